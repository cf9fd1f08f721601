using System.Reflection;
using Mirovan.Engine.Serialization;

namespace Mirovan.Server;

/// <summary>One member of a snapshot class: its name in the stream, the field behind it (none when this build lacks the field) and its declared type in the stream.</summary>
internal sealed record SnapshotMember(string Name, FieldInfo? Field, Type FieldType, NrbfMemberType StreamType);
