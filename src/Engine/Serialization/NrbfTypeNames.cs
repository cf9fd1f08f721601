using System.Reflection.Metadata;
using System.Text;

namespace Mirovan.Engine.Serialization;

/// <summary>
/// Type names as MS-NRBF streams carry them: full names with "+" before a nested class name,
/// generic arguments as assembly-qualified names in double brackets, and the short form that
/// readers compare, without any library name.
/// </summary>
public static class NrbfTypeNames
{
    /// <summary>The library name of the platform's class library in type names.</summary>
    public const string SystemLibrary = "mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089";

    /// <summary>"Name, Library"; a null library stands for the platform's class library.</summary>
    public static string Qualified(string name, string? libraryName)
    {
        ArgumentNullException.ThrowIfNull(name);
        return name + ", " + (libraryName ?? SystemLibrary);
    }

    /// <summary>A generic class name, for example "System.Collections.Generic.List`1[[System.String, mscorlib, ...]]".</summary>
    public static string Generic(string definition, params NrbfTypeArgument[] arguments)
    {
        ArgumentNullException.ThrowIfNull(definition);
        ArgumentNullException.ThrowIfNull(arguments);
        var name = new StringBuilder(definition);
        name.Append('[');
        for (int i = 0; i < arguments.Length; i++)
        {
            if (i > 0)
            {
                name.Append(',');
            }

            name.Append('[').Append(Qualified(arguments[i].Name, arguments[i].LibraryName)).Append(']');
        }

        return name.Append(']').ToString();
    }

    /// <summary>
    /// The name without library names, generic arguments included: "Dictionary`2[[System.String],[X]]"
    /// for a dictionary of (string, X), "X[]" for an array of X.
    /// </summary>
    public static string ShortName(TypeName typeName)
    {
        ArgumentNullException.ThrowIfNull(typeName);
        var text = new StringBuilder();
        AppendShortName(text, typeName, 0);
        return text.ToString();
    }

    /// <summary>The short name of a type name written as text; the text itself when it does not parse.</summary>
    public static string ShortName(string typeName)
    {
        ArgumentNullException.ThrowIfNull(typeName);
        return TypeName.TryParse(typeName, out TypeName? parsed) ? ShortName(parsed) : typeName;
    }

    private static void AppendShortName(StringBuilder text, TypeName typeName, int depth)
    {
        if (depth > 16)
        {
            throw new NrbfFormatException("A type name is nested too deep");
        }

        if (typeName.IsSZArray)
        {
            AppendShortName(text, typeName.GetElementType(), depth + 1);
            text.Append("[]");
            return;
        }

        if (typeName.IsConstructedGenericType)
        {
            text.Append(typeName.GetGenericTypeDefinition().FullName).Append('[');
            var arguments = typeName.GetGenericArguments();
            for (int i = 0; i < arguments.Length; i++)
            {
                if (i > 0)
                {
                    text.Append(',');
                }

                text.Append('[');
                AppendShortName(text, arguments[i], depth + 1);
                text.Append(']');
            }

            text.Append(']');
            return;
        }

        text.Append(typeName.FullName);
    }
}
