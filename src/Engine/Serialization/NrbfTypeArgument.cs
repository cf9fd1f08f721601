namespace Mirovan.Engine.Serialization;

/// <summary>
/// A type argument of a generic collection class: its full name, its library (null for the
/// platform's class library) and how a member holding one of its values is declared.
/// </summary>
public readonly record struct NrbfTypeArgument(string Name, string? LibraryName, NrbfMemberType SlotType)
{
    public static NrbfTypeArgument String => new("System.String", null, NrbfMemberType.String);

    public static NrbfTypeArgument Int32 => new("System.Int32", null, NrbfMemberType.Of(NrbfPrimitiveType.Int32));

    /// <summary>A class of the library <paramref name="libraryName"/>.</summary>
    public static NrbfTypeArgument Class(string name, string libraryName) => new(name, libraryName, NrbfMemberType.Class(name, libraryName));

    /// <summary>The qualified name of the argument, as it stands inside a generic class name.</summary>
    public string QualifiedName => NrbfTypeNames.Qualified(Name, LibraryName);
}
