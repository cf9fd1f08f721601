using Mirovan.Engine.Math;

namespace Mirovan.Engine.Physics;

/// <summary>What a ray or sweep hit: the collider, its body (-1 when static), where, the surface normal and the distance along the query.</summary>
public struct PhysicsHit
{
    public int collider;
    public int body;
    public Vector3 point;
    public Vector3 normal;
    public float distance;
}
