using Mirovan.Engine.Core;

namespace Mirovan.Engine.Physics;

/// <summary>What the physics system remembers of one rigid body to tell whether its transform or layer moved on since the last sync.</summary>
internal struct SyncEntry
{
    public Rigidbody body;
    public Transform transform;
    public GameObject gameObject;
    public long version;
    public int layer;
    public Collider? own;
}
