using Mirovan.Engine.Math;

namespace Mirovan.Engine.Physics;

/// <summary>A point of a reported contact: the normal points from the event's first collider towards its second.</summary>
public struct ContactPointData
{
    public Vector3 point;
    public Vector3 normal;
    public float separation;
    public float impulse;
}
