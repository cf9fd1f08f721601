using Mirovan.Engine.Serialization;

namespace Mirovan.Server;

/// <summary>A class that a cache snapshot may hold: the platform type, its class name in the stream and its members in order.</summary>
internal sealed class SnapshotClass
{
    public SnapshotClass(Type type, string streamName, IReadOnlyList<SnapshotMember> members)
    {
        Type = type;
        StreamName = streamName;
        Members = members;
        Layout = new NrbfClass(
            streamName, CacheSnapshotSerializer.LIBRARY, members.Select(member => member.Name).ToArray(), members.Select(member => member.StreamType).ToArray());
        ByName = members.ToDictionary(member => member.Name, StringComparer.Ordinal);
    }

    public Type Type { get; }

    public string StreamName { get; }

    public IReadOnlyList<SnapshotMember> Members { get; }

    public NrbfClass Layout { get; }

    public IReadOnlyDictionary<string, SnapshotMember> ByName { get; }

    /// <summary>A new object with the class's defaults; the type comes from the catalogue, never from a stream.</summary>
    public object Create() => Activator.CreateInstance(Type, nonPublic: true)!;
}
