using Mirovan.Engine.Core;
using Mirovan.Engine.Math;
using Mirovan.Engine.Physics;

namespace Mirovan.Game.Run;

/// <summary>Random points inside colliders and bounds, drawn from the shared random generator.</summary>
public static class ColliderExtension
{
    /// <summary>A point inside the sphere: its object's position plus a random point of the unit sphere scaled by the radius times the local x scale.</summary>
    public static Vector3 RandomPointInSphere(this SphereCollider sphere)
    {
        ArgumentNullException.ThrowIfNull(sphere);
        return sphere.transform.position + (SharedRandom.insideUnitSphere * (sphere.radius * sphere.transform.localScale.x));
    }

    /// <summary>A point whose coordinates are each drawn between the bounds' minimum and maximum.</summary>
    public static Vector3 RandomPointInBounds(this Bounds bounds) => new(
        SharedRandom.Range(bounds.min.x, bounds.max.x),
        SharedRandom.Range(bounds.min.y, bounds.max.y),
        SharedRandom.Range(bounds.min.z, bounds.max.z));
}
