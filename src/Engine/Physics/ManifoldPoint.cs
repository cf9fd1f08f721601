using Mirovan.Engine.Math;

namespace Mirovan.Engine.Physics;

/// <summary>One point of contact: midway between the two surfaces, with their signed gap (negative when they overlap).</summary>
internal struct ManifoldPoint
{
    public Vector3 position;
    public float separation;
}
