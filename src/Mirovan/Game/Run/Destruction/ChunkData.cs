using Mirovan.Engine.Core;
using Mirovan.Engine.Math;
using Mirovan.Engine.Physics;
using Mirovan.Engine.Rendering;

namespace Mirovan.Game.Run;

/// <summary>One recorded chunk of a building: its parts and where its body stood when recorded.</summary>
[CopyByValue]
public struct ChunkData
{
    public MeshRenderer? meshRenderer;
    public Rigidbody? rigidbody;
    public FracturedChunk? fracturedChunk;
    public SerializableGO? serializableGO;
    public Vector3 startPosition;

    /// <summary>True while its renderer and its body still exist.</summary>
    public readonly bool IsValid => EngineObject.Exists(meshRenderer) && EngineObject.Exists(rigidbody);
}
