using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Mirovan.Engine.Serialization;

/// <summary>
/// Which types the plain-record JSON handles and which members of a record it writes. Only the
/// declared types of the members are ever constructed, so the text cannot choose a type.
/// </summary>
internal static class PlainJsonTypes
{
    private static readonly ConcurrentDictionary<Type, PlainJsonMember[]> s_members = new();

    public static bool IsNumber(Type type) =>
        type == typeof(int) || type == typeof(long) || type == typeof(float) || type == typeof(double)
        || type == typeof(short) || type == typeof(ushort) || type == typeof(byte) || type == typeof(sbyte)
        || type == typeof(uint) || type == typeof(ulong) || type == typeof(decimal);

    /// <summary>The element type of a T[] or List&lt;T&gt;, or null for any other type.</summary>
    public static Type? ElementOf(Type type)
    {
        if (type.IsArray)
        {
            return type.GetArrayRank() == 1 ? type.GetElementType() : null;
        }

        return type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) ? type.GetGenericArguments()[0] : null;
    }

    /// <summary>A class or struct of the program's own with public data members and a constructor without arguments.</summary>
    public static bool IsRecord(Type type)
    {
        if (type.IsPrimitive || type.IsEnum || type.IsPointer || type.IsByRef || type.IsArray
            || type.IsAbstract || type.IsInterface || type.ContainsGenericParameters || typeof(Delegate).IsAssignableFrom(type))
        {
            return false;
        }

        string ns = type.Namespace ?? "";
        if (ns == "System" || ns.StartsWith("System.", StringComparison.Ordinal)
            || ns == "Microsoft" || ns.StartsWith("Microsoft.", StringComparison.Ordinal))
        {
            return false;
        }

        return type.IsValueType || type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is not null;
    }

    public static bool IsSupported(Type type)
    {
        if (type == typeof(string) || type == typeof(bool) || type.IsEnum || IsNumber(type))
        {
            return true;
        }

        Type? element = ElementOf(type);
        return element is not null ? IsSupported(element) : IsRecord(type);
    }

    /// <summary>
    /// The record's members: base types first, each type's fields then auto-properties in declaration
    /// order; a member hidden by a derived one of the same name is left out.
    /// </summary>
    public static PlainJsonMember[] MembersOf(Type type) => s_members.GetOrAdd(type, Collect);

    private static PlainJsonMember[] Collect(Type type)
    {
        var chain = new Stack<Type>();
        for (Type? t = type; t is not null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType)
        {
            chain.Push(t);
        }

        var members = new List<PlainJsonMember>();
        const BindingFlags declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly;
        foreach (Type t in chain)
        {
            members.AddRange(t.GetFields(declared)
                .Where(f => !f.IsInitOnly && !f.IsDefined(typeof(NonSerializedAttribute), inherit: false) && IsSupported(f.FieldType))
                .OrderBy(f => f.MetadataToken)
                .Select(f => new PlainJsonMember(f)));
            members.AddRange(t.GetProperties(declared)
                .Where(p => p.GetIndexParameters().Length == 0
                    && p.GetMethod is { IsPublic: true } getter
                    && getter.IsDefined(typeof(CompilerGeneratedAttribute), inherit: false)
                    && p.SetMethod is { IsPublic: true }
                    && IsSupported(p.PropertyType))
                .OrderBy(p => p.MetadataToken)
                .Select(p => new PlainJsonMember(p)));
        }

        return [.. members.Where((m, i) => !members.Skip(i + 1).Any(later => later.Name == m.Name))];
    }
}
