using Mirovan.Engine.Math;

namespace Mirovan.Engine.Physics;

/// <summary>A point of a solid contact as one side sees it: the normal points from the other collider towards this one.</summary>
public readonly struct ContactPoint
{
    public ContactPoint(Vector3 point, Vector3 normal, float separation, float impulse, Collider thisCollider, Collider otherCollider)
    {
        this.point = point;
        this.normal = normal;
        this.separation = separation;
        this.impulse = impulse;
        this.thisCollider = thisCollider;
        this.otherCollider = otherCollider;
    }

    public Vector3 point { get; }

    public Vector3 normal { get; }

    /// <summary>Gap between the surfaces at the point (negative when they overlap).</summary>
    public float separation { get; }

    /// <summary>Impulse along the normal at this point during the step.</summary>
    public float impulse { get; }

    public Collider thisCollider { get; }

    public Collider otherCollider { get; }
}
