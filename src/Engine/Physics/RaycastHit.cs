using Mirovan.Engine.Core;
using Mirovan.Engine.Math;

namespace Mirovan.Engine.Physics;

/// <summary>What a ray or sweep hit.</summary>
public struct RaycastHit
{
    internal RaycastHit(Collider collider, Vector3 point, Vector3 normal, float distance)
    {
        this.collider = collider;
        this.point = point;
        this.normal = normal;
        this.distance = distance;
    }

    public Collider collider { get; }

    /// <summary>Where the surface was hit; for a sweep that starts overlapping, the nearest point of the collider.</summary>
    public Vector3 point { get; set; }

    public Vector3 normal { get; set; }

    /// <summary>How far along the query the hit lies (0 for a sweep that starts overlapping).</summary>
    public float distance { get; set; }

    public Rigidbody? rigidbody => collider?.attachedRigidbody;

    /// <summary>The hit rigid body's transform, or the collider's own when it has none.</summary>
    public Transform? transform => rigidbody is { } body ? body.transform : collider?.transform;
}
