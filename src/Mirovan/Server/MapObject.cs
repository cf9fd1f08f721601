using System.Reflection;

namespace Mirovan.Server;

/// <summary>One binding of a server object's key map: the bound field and whether the key is uploadable.</summary>
public sealed class MapObject
{
    public readonly FieldInfo field;
    public readonly bool uploadable;

    internal MapObject(FieldInfo field, bool uploadable)
    {
        this.field = field;
        this.uploadable = uploadable;
        Kind = FieldKind.Of(field.FieldType);
    }

    internal FieldKind Kind { get; }
}
