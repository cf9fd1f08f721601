namespace Mirovan.Engine.Serialization;

/// <summary>
/// The declared type of a class member or of an array's elements: its kind, and the primitive
/// type or the class name (with its library for a program class) where the kind needs one.
/// </summary>
public readonly record struct NrbfMemberType(NrbfBinaryType Kind, NrbfPrimitiveType Primitive, string? ClassName, string? LibraryName)
{
    public static NrbfMemberType String => new(NrbfBinaryType.String, NrbfPrimitiveType.None, null, null);

    public static NrbfMemberType Object => new(NrbfBinaryType.Object, NrbfPrimitiveType.None, null, null);

    public static NrbfMemberType ObjectArray => new(NrbfBinaryType.ObjectArray, NrbfPrimitiveType.None, null, null);

    public static NrbfMemberType StringArray => new(NrbfBinaryType.StringArray, NrbfPrimitiveType.None, null, null);

    public static NrbfMemberType Of(NrbfPrimitiveType primitive) => new(NrbfBinaryType.Primitive, primitive, null, null);

    public static NrbfMemberType ArrayOf(NrbfPrimitiveType primitive) => new(NrbfBinaryType.PrimitiveArray, primitive, null, null);

    /// <summary>A class of the platform's class library, named by its full name.</summary>
    public static NrbfMemberType SystemClass(string className) => new(NrbfBinaryType.SystemClass, NrbfPrimitiveType.None, className, null);

    /// <summary>A class of the library <paramref name="libraryName"/>.</summary>
    public static NrbfMemberType Class(string className, string libraryName) =>
        new(NrbfBinaryType.Class, NrbfPrimitiveType.None, className, libraryName);

    /// <summary>True for the three kinds whose values are arrays written as records of their own.</summary>
    public bool IsArrayKind => Kind is NrbfBinaryType.ObjectArray or NrbfBinaryType.StringArray or NrbfBinaryType.PrimitiveArray;
}
