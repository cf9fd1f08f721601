using Mirovan.Engine.Core;
using Mirovan.Engine.Math;

namespace Mirovan.Engine.Physics;

/// <summary>
/// Queries and settings of the current host's physics. Queries see colliders as their transforms stand now
/// (see <see cref="autoSyncTransforms"/>), honour layer masks and enabled flags, and order several hits by distance,
/// then by a stable collider id. Without a host they find nothing.
/// </summary>
public static class Physics
{
    public const int IgnoreRaycastLayer = 1 << 2;
    public const int DefaultRaycastLayers = ~IgnoreRaycastLayer;
    public const int AllLayers = ~0;

    private static readonly Vector3 s_defaultGravity = new(0f, -9.81f, 0f);
    private static readonly List<PhysicsHit> s_hits = [];
    private static readonly List<int> s_ids = [];

    static Physics() => StaticState.Register(ResetScratch);

    public static Vector3 gravity
    {
        get => PhysicsSystem.Current?.world.gravity ?? s_defaultGravity;
        set
        {
            if (PhysicsSystem.Ensure() is { } s)
            {
                s.world.gravity = value;
            }
        }
    }

    /// <summary>Whether queries that follow the default see trigger colliders (true by default).</summary>
    public static bool queriesHitTriggers
    {
        get => PhysicsSystem.Current?.world.queriesHitTriggers ?? true;
        set
        {
            if (PhysicsSystem.Ensure() is { } s)
            {
                s.world.queriesHitTriggers = value;
            }
        }
    }

    /// <summary>Relative speed below which contacts do not bounce (2 by default).</summary>
    public static float bounceThreshold
    {
        get => PhysicsSystem.Current?.world.bounceThreshold ?? 2f;
        set
        {
            if (PhysicsSystem.Ensure() is { } s)
            {
                s.world.bounceThreshold = value;
            }
        }
    }

    /// <summary>Whether queries first bring colliders up to date with moved transforms (true by default).</summary>
    public static bool autoSyncTransforms
    {
        get => PhysicsSystem.Current?.autoSyncTransforms ?? true;
        set
        {
            if (PhysicsSystem.Ensure() is { } s)
            {
                s.autoSyncTransforms = value;
            }
        }
    }

    public static void SyncTransforms() => PhysicsSystem.Current?.SyncTransforms();

    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) =>
        PhysicsSystem.Ensure()?.world.IgnoreLayerCollision(layer1, layer2, ignore);

    public static bool GetIgnoreLayerCollision(int layer1, int layer2) =>
        PhysicsSystem.Current?.world.GetIgnoreLayerCollision(layer1, layer2) ?? false;

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Raycast(origin, direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>The nearest collider along the ray; a collider that contains the origin is not hit.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        hitInfo = default;
        PhysicsSystem? s = Ready();
        return s is not null && s.world.Raycast(origin, direction, out PhysicsHit hit, maxDistance, layerMask, queryTriggerInteraction) && ToHit(s, hit, out hitInfo);
    }

    public static bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Raycast(ray.origin, ray.direction, out hitInfo, maxDistance, layerMask, queryTriggerInteraction);

    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Raycast(ray.origin, ray.direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>Every collider along the ray, nearest first.</summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        PhysicsSystem? s = Ready();
        if (s is null)
        {
            return [];
        }

        s.world.RaycastAll(origin, direction, s_hits, maxDistance, layerMask, queryTriggerInteraction);
        return ToHits(s);
    }

    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        RaycastAll(ray.origin, ray.direction, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>The first collider a sphere moved along the direction touches; colliders it overlaps at the start are not seen.</summary>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        hitInfo = default;
        PhysicsSystem? s = Ready();
        return s is not null && s.world.SphereCast(origin, radius, direction, out PhysicsHit hit, maxDistance, layerMask, queryTriggerInteraction) && ToHit(s, hit, out hitInfo);
    }

    public static bool SphereCast(Ray ray, float radius, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        SphereCast(ray.origin, radius, ray.direction, out hitInfo, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>Every collider the moving sphere touches, nearest first; those it overlaps at the start come first, at distance 0.</summary>
    public static RaycastHit[] SphereCastAll(Vector3 origin, float radius, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        PhysicsSystem? s = Ready();
        if (s is null)
        {
            return [];
        }

        s.world.SphereCastAll(origin, radius, direction, s_hits, maxDistance, layerMask, queryTriggerInteraction);
        return ToHits(s);
    }

    public static RaycastHit[] SphereCastAll(Ray ray, float radius, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        SphereCastAll(ray.origin, radius, ray.direction, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>The first collider a capsule (its end spheres centred at point1 and point2) moved along the direction touches; start overlaps are not seen.</summary>
    public static bool CapsuleCast(Vector3 point1, Vector3 point2, float radius, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        hitInfo = default;
        PhysicsSystem? s = Ready();
        return s is not null && s.world.CapsuleCast(point1, point2, radius, direction, out PhysicsHit hit, maxDistance, layerMask, queryTriggerInteraction) && ToHit(s, hit, out hitInfo);
    }

    /// <summary>Every collider the moving capsule touches, nearest first, including those it overlaps at the start (distance 0).</summary>
    public static RaycastHit[] CapsuleCastAll(Vector3 point1, Vector3 point2, float radius, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        PhysicsSystem? s = Ready();
        if (s is null)
        {
            return [];
        }

        s.world.CapsuleCastAll(point1, point2, radius, direction, s_hits, maxDistance, layerMask, queryTriggerInteraction);
        return ToHits(s);
    }

    /// <summary>Colliders overlapping the sphere, by id.</summary>
    public static Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        PhysicsSystem? s = Ready();
        if (s is null)
        {
            return [];
        }

        s.world.OverlapSphere(position, radius, s_ids, layerMask, queryTriggerInteraction);
        return ToColliders(s);
    }

    /// <summary>Colliders overlapping the box of the given half extents, turned by <paramref name="orientation"/>, by id.</summary>
    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        PhysicsSystem? s = Ready();
        if (s is null)
        {
            return [];
        }

        s.world.OverlapBox(center, halfExtents, orientation, s_ids, layerMask, queryTriggerInteraction);
        return ToColliders(s);
    }

    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents) => OverlapBox(center, halfExtents, Quaternion.identity);

    /// <summary>Colliders overlapping the capsule whose end spheres are centred at point0 and point1, by id.</summary>
    public static Collider[] OverlapCapsule(Vector3 point0, Vector3 point1, float radius, int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        PhysicsSystem? s = Ready();
        if (s is null)
        {
            return [];
        }

        s.world.OverlapCapsule(point0, point1, radius, s_ids, layerMask, queryTriggerInteraction);
        return ToColliders(s);
    }

    public static bool CheckSphere(Vector3 position, float radius, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        OverlapSphere(position, radius, layerMask, queryTriggerInteraction).Length > 0;

    /// <summary>
    /// Whether two colliders, put at the given poses, overlap; if so the direction to move the first and how far,
    /// so that they just touch. Colliders that are not in the world (not yet enabled) never overlap.
    /// </summary>
    public static bool ComputePenetration(Collider colliderA, Vector3 positionA, Quaternion rotationA, Collider colliderB, Vector3 positionB, Quaternion rotationB, out Vector3 direction, out float distance)
    {
        direction = default;
        distance = 0f;
        PhysicsSystem? s = PhysicsSystem.Current;
        if (s is null || colliderA.m_id < 0 || colliderB.m_id < 0)
        {
            return false;
        }

        // The world keeps attached colliders relative to their bodies; put the frames where the caller says.
        return s.world.ComputePenetration(colliderA.m_id, positionA, rotationA, colliderB.m_id, positionB, rotationB, out direction, out distance);
    }

    private static PhysicsSystem? Ready()
    {
        PhysicsSystem? s = PhysicsSystem.Current;
        if (s is not null && s.autoSyncTransforms)
        {
            s.SyncTransforms();
        }

        return s;
    }

    private static bool ToHit(PhysicsSystem s, in PhysicsHit hit, out RaycastHit result)
    {
        Collider? c = s.ColliderOf(hit.collider);
        result = c is null ? default : new RaycastHit(c, hit.point, hit.normal, hit.distance);
        return c is not null;
    }

    private static RaycastHit[] ToHits(PhysicsSystem s)
    {
        var result = new RaycastHit[s_hits.Count];
        int n = 0;
        foreach (PhysicsHit hit in s_hits)
        {
            if (ToHit(s, hit, out RaycastHit h))
            {
                result[n++] = h;
            }
        }

        return n == result.Length ? result : result[..n];
    }

    private static Collider[] ToColliders(PhysicsSystem s)
    {
        var result = new List<Collider>(s_ids.Count);
        foreach (int id in s_ids)
        {
            if (s.ColliderOf(id) is { } c)
            {
                result.Add(c);
            }
        }

        return [.. result];
    }

    private static void ResetScratch()
    {
        s_hits.Clear();
        s_ids.Clear();
    }
}
