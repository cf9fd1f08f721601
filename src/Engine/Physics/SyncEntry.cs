using Mirovan.Engine.Core;

namespace Mirovan.Engine.Physics;

/// <summary>What the physics system polls for one rigid body, kept side by side so that the poll walks memory in order.</summary>
internal struct SyncEntry
{
    public Rigidbody body;
    public Transform transform;
    public GameObject gameObject;
    public long version;
    public int layer;
    public Collider? own;
}
