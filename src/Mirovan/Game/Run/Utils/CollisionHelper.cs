using Mirovan.Engine.Core;
using Mirovan.Engine.Math;
using Mirovan.Engine.Physics;

namespace Mirovan.Game.Run;

/// <summary>An overlap check for the level-authoring brush.</summary>
public static class CollisionHelper
{
    /// <summary>
    /// True when <paramref name="target"/> has no collider, or when the collider of another live object of
    /// <paramref name="objects"/> closer than <paramref name="distance"/> (centre to centre) penetrates the target's
    /// collider where both stand now.
    /// </summary>
    public static bool DoesIntersectWithOtherSpawnedObjects(GameObject target, List<GameObject> objects, float distance)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(objects);
        Collider? targetCollider = target.GetComponent<Collider>();
        if (targetCollider == null)
        {
            return true;
        }

        Vector3 centre = target.transform.position;
        foreach (GameObject other in objects)
        {
            if (other == target || !EngineObject.Exists(other) || Vector3.Distance(centre, other.transform.position) >= distance)
            {
                continue;
            }

            Collider? otherCollider = other.GetComponent<Collider>();
            if (otherCollider != null && Physics.ComputePenetration(
                targetCollider, centre, target.transform.rotation,
                otherCollider, other.transform.position, other.transform.rotation,
                out _, out _))
            {
                return true;
            }
        }

        return false;
    }
}
