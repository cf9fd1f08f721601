using Mirovan.Engine.Math;
using Mirovan.Engine.Physics;
using Mirovan.Engine.Rendering;

namespace Mirovan.Game.Run;

/// <summary>
/// One chunk of a pre-broken building as the building recorded it: its renderer, body, chunk behaviour,
/// piece id and where its body stood when recorded. Valid while its renderer and its body still exist.
/// </summary>
public struct ChunkData
{
    public MeshRenderer meshRenderer;
    public Rigidbody rigidbody;
    public FracturedChunk fracturedChunk;
    public SerializableGO serializableGO;
    public Vector3 startPosition;

    public ChunkData(MeshRenderer meshRenderer, Rigidbody rigidbody, FracturedChunk fracturedChunk, SerializableGO serializableGO, Vector3 startPosition)
    {
        this.meshRenderer = meshRenderer;
        this.rigidbody = rigidbody;
        this.fracturedChunk = fracturedChunk;
        this.serializableGO = serializableGO;
        this.startPosition = startPosition;
    }

    public readonly bool IsValid => meshRenderer is { IsAlive: true } && rigidbody is { IsAlive: true };
}
