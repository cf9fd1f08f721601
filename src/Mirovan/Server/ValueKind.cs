namespace Mirovan.Server;

/// <summary>The kinds of field that a server object key can be bound to.</summary>
internal enum ValueKind
{
    Bool,
    Int,
    Long,
    Float,
    Text,
    RawTable,
    ServerObject,
    Array,
    Dictionary,
    Other,
}
