using Mirovan.Engine.Math;

namespace Mirovan.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private static readonly Comparison<PhysicsHit> HitOrder = (x, y) =>
        x.distance != y.distance ? x.distance.CompareTo(y.distance) : x.collider.CompareTo(y.collider);

    /// <summary>The nearest collider along a ray; colliders that contain the origin are not hit.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out PhysicsHit hit, float maxDistance = float.PositiveInfinity, int layerMask = -1, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        Vector3 dir = direction.normalized;
        if (dir == Vector3.zero || !(maxDistance >= 0f))
        {
            return false;
        }

        FlushProxies();
        var v = new RayVisitor { world = this, origin = origin, dir = dir, mask = layerMask, hitTriggers = HitsTriggers(triggers), hits = new HitKeeper { nearest = true } };
        float maxT = maxDistance;
        for (int t = 0; t < 3; t++)
        {
            trees[t].RayCast(origin, dir, maxT, Vector3.zero, ref v);
            if (v.hits.found)
            {
                maxT = v.hits.best.distance;
            }
        }

        hit = v.hits.best;
        return v.hits.found;
    }

    /// <summary>Every collider along a ray, nearest first (ties by collider id); returns the number added to <paramref name="results"/>.</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, List<PhysicsHit> results, float maxDistance = float.PositiveInfinity, int layerMask = -1, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        results.Clear();
        Vector3 dir = direction.normalized;
        if (dir == Vector3.zero || !(maxDistance >= 0f))
        {
            return 0;
        }

        FlushProxies();
        var v = new RayVisitor { world = this, origin = origin, dir = dir, mask = layerMask, hitTriggers = HitsTriggers(triggers), hits = new HitKeeper { all = results } };
        for (int t = 0; t < 3; t++)
        {
            trees[t].RayCast(origin, dir, maxDistance, Vector3.zero, ref v);
        }

        results.Sort(HitOrder);
        return results.Count;
    }

    /// <summary>The first collider that a sphere moved along the direction touches; colliders it overlaps at the start are not seen.</summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out PhysicsHit hit, float maxDistance = float.PositiveInfinity, int layerMask = -1, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        CapsuleCast(origin, origin, radius, direction, out hit, maxDistance, layerMask, triggers);

    /// <summary>Every collider that the moving sphere touches, including those it overlaps at the start (distance 0).</summary>
    public int SphereCastAll(Vector3 origin, float radius, Vector3 direction, List<PhysicsHit> results, float maxDistance = float.PositiveInfinity, int layerMask = -1, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        CapsuleCastAll(origin, origin, radius, direction, results, maxDistance, layerMask, triggers);

    /// <summary>The first collider that a capsule (core from point1 to point2) moved along the direction touches; start overlaps are not seen.</summary>
    public bool CapsuleCast(Vector3 point1, Vector3 point2, float radius, Vector3 direction, out PhysicsHit hit, float maxDistance = float.PositiveInfinity, int layerMask = -1, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        Vector3 dir = direction.normalized;
        if (dir == Vector3.zero || !(maxDistance >= 0f) || !(radius >= 0f))
        {
            return false;
        }

        FlushProxies();
        var v = new CastVisitor { world = this, p0 = point1, p1 = point2, radius = radius, dir = dir, mask = layerMask, hitTriggers = HitsTriggers(triggers), hits = new HitKeeper { nearest = true } };
        Vector3 mid = (point1 + point2) * 0.5f;
        Vector3 grow = CastGrow(point1, point2, radius);
        float maxT = maxDistance;
        for (int t = 0; t < 3; t++)
        {
            trees[t].RayCast(mid, dir, maxT, grow, ref v);
            if (v.hits.found)
            {
                maxT = v.hits.best.distance;
            }
        }

        hit = v.hits.best;
        return v.hits.found;
    }

    /// <summary>Every collider that the moving capsule touches, including those it overlaps at the start (distance 0), nearest first.</summary>
    public int CapsuleCastAll(Vector3 point1, Vector3 point2, float radius, Vector3 direction, List<PhysicsHit> results, float maxDistance = float.PositiveInfinity, int layerMask = -1, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        results.Clear();
        Vector3 dir = direction.normalized;
        if (dir == Vector3.zero || !(maxDistance >= 0f) || !(radius >= 0f))
        {
            return 0;
        }

        FlushProxies();
        var v = new CastVisitor { world = this, p0 = point1, p1 = point2, radius = radius, dir = dir, mask = layerMask, hitTriggers = HitsTriggers(triggers), hits = new HitKeeper { all = results } };
        Vector3 mid = (point1 + point2) * 0.5f;
        Vector3 grow = CastGrow(point1, point2, radius);
        for (int t = 0; t < 3; t++)
        {
            trees[t].RayCast(mid, dir, maxDistance, grow, ref v);
        }

        results.Sort(HitOrder);
        return results.Count;
    }

    /// <summary>A ray against one collider (whatever its layer or trigger flag).</summary>
    public bool RaycastCollider(int collider, Vector3 origin, Vector3 direction, float maxDistance, out PhysicsHit hit)
    {
        hit = default;
        ref ColliderData c = ref Collider(collider);
        Vector3 dir = direction.normalized;
        if (!c.enabled || dir == Vector3.zero || !(maxDistance >= 0f) || !ShapeQueries.Raycast(c.shape, origin, dir, maxDistance, out float t, out Vector3 n))
        {
            return false;
        }

        hit = new PhysicsHit { collider = collider, body = c.body, point = origin + (dir * t), normal = n, distance = t };
        return true;
    }

    /// <summary>Colliders overlapping a sphere, by collider id.</summary>
    public int OverlapSphere(Vector3 center, float radius, List<int> results, int layerMask = -1, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var probe = WorldShape.Build(ShapeType.Sphere, center, Quaternion.identity, Vector3.zero, default, radius, 0f, 1);
        return Overlap(probe, results, layerMask, triggers);
    }

    /// <summary>Colliders overlapping a (rotated) box given by its centre and half extents, by collider id.</summary>
    public int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, List<int> results, int layerMask = -1, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var probe = WorldShape.Build(ShapeType.Box, center, orientation.normalized, Vector3.zero, halfExtents, 0f, 0f, 1);
        return Overlap(probe, results, layerMask, triggers);
    }

    /// <summary>Colliders overlapping a capsule whose core runs from point0 to point1, by collider id.</summary>
    public int OverlapCapsule(Vector3 point0, Vector3 point1, float radius, List<int> results, int layerMask = -1, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var probe = new WorldShape
        {
            type = ShapeType.Capsule,
            center = (point0 + point1) * 0.5f,
            axes = Mat3.Identity,
            rotation = Quaternion.identity,
            radius = MathF.Abs(radius),
            p0 = point0,
            p1 = point1,
        };
        return Overlap(probe, results, layerMask, triggers);
    }

    /// <summary>
    /// Whether two colliders overlap as they stand now; if so, the direction to move the first and how far, so that they just touch.
    /// </summary>
    public bool ComputePenetration(int colliderA, int colliderB, out Vector3 direction, out float distance) =>
        Penetration(Collider(colliderA).shape, Collider(colliderB).shape, out direction, out distance);

    /// <summary>As <see cref="ComputePenetration(int, int, out Vector3, out float)"/>, with each collider's frame put at the given pose.</summary>
    public bool ComputePenetration(int colliderA, Vector3 positionA, Quaternion rotationA, int colliderB, Vector3 positionB, Quaternion rotationB, out Vector3 direction, out float distance)
    {
        ref ColliderData a = ref Collider(colliderA);
        ref ColliderData b = ref Collider(colliderB);
        WorldShape sa = WorldShape.Build(a.type, positionA, rotationA.normalized, a.center, a.halfExtents, a.radius, a.height, a.direction);
        WorldShape sb = WorldShape.Build(b.type, positionB, rotationB.normalized, b.center, b.halfExtents, b.radius, b.height, b.direction);
        return Penetration(sa, sb, out direction, out distance);
    }

    private static bool Penetration(in WorldShape a, in WorldShape b, out Vector3 direction, out float distance)
    {
        direction = default;
        distance = 0f;
        var m = default(Manifold);
        if (!Narrowphase.Collide(a, b, 0f, ref m))
        {
            return false;
        }

        float deepest = 0f;
        for (int i = 0; i < m.count; i++)
        {
            deepest = MathF.Min(deepest, m.points[i].separation);
        }

        if (deepest >= 0f)
        {
            return false;
        }

        direction = -m.normal;
        distance = -deepest;
        return true;
    }

    private int Overlap(in WorldShape probe, List<int> results, int layerMask, QueryTriggerInteraction triggers)
    {
        results.Clear();
        FlushProxies();
        var v = new OverlapVisitor { world = this, probe = probe, mask = layerMask, hitTriggers = HitsTriggers(triggers), results = results };
        Aabb box = probe.ComputeAabb();
        for (int t = 0; t < 3; t++)
        {
            trees[t].Query(box, ref v);
        }

        results.Sort();
        return results.Count;
    }

    private static Vector3 CastGrow(Vector3 p0, Vector3 p1, float radius)
    {
        Vector3 half = (p1 - p0) * 0.5f;
        return new Vector3(MathF.Abs(half.x) + radius, MathF.Abs(half.y) + radius, MathF.Abs(half.z) + radius);
    }

    private bool HitsTriggers(QueryTriggerInteraction q) => q switch
    {
        QueryTriggerInteraction.Ignore => false,
        QueryTriggerInteraction.Collide => true,
        _ => queriesHitTriggers,
    };

    private bool Accepts(int collider, int mask, bool hitTriggers)
    {
        ref ColliderData c = ref colliders[collider];
        return c.alive && c.enabled && (mask & (1 << c.layer)) != 0 && (hitTriggers || !c.isTrigger);
    }

    private struct RayVisitor : ITreeRayVisitor
    {
        public PhysicsWorld world;
        public Vector3 origin;
        public Vector3 dir;
        public int mask;
        public bool hitTriggers;
        public HitKeeper hits;

        public float Visit(int proxy, int item, float maxT)
        {
            if (!world.Accepts(item, mask, hitTriggers))
            {
                return maxT;
            }

            ref ColliderData c = ref world.colliders[item];
            if (!ShapeQueries.Raycast(c.shape, origin, dir, maxT, out float t, out Vector3 n))
            {
                return maxT;
            }

            return hits.Keep(new PhysicsHit { collider = item, body = c.body, point = origin + (dir * t), normal = n, distance = t }, maxT);
        }
    }

    private struct CastVisitor : ITreeRayVisitor
    {
        public PhysicsWorld world;
        public Vector3 p0;
        public Vector3 p1;
        public float radius;
        public Vector3 dir;
        public int mask;
        public bool hitTriggers;
        public HitKeeper hits;

        public float Visit(int proxy, int item, float maxT)
        {
            if (!world.Accepts(item, mask, hitTriggers))
            {
                return maxT;
            }

            ref ColliderData c = ref world.colliders[item];
            if (!ShapeQueries.Cast(p0, p1, radius, dir, maxT, c.shape, out float t, out Vector3 point, out Vector3 n, out bool start))
            {
                return maxT;
            }

            return hits.Keep(new PhysicsHit { collider = item, body = c.body, point = point, normal = n, distance = t }, maxT, start);
        }
    }

    /// <summary>What a ray or cast query keeps of its hits: every hit into a list, or only the nearest (ties by collider id).</summary>
    private struct HitKeeper
    {
        public bool nearest;
        public bool found;
        public PhysicsHit best;
        public List<PhysicsHit> all;

        /// <summary>
        /// Keeps the hit and returns how far the query still looks: the nearest hit so far when keeping only the nearest.
        /// A hit at the start of a cast is kept in the list but never as the nearest.
        /// </summary>
        public float Keep(in PhysicsHit hit, float maxT, bool atStart = false)
        {
            if (!nearest)
            {
                all.Add(hit);
                return maxT;
            }

            if (atStart)
            {
                return maxT;
            }

            if (!found || hit.distance < best.distance || (hit.distance == best.distance && hit.collider < best.collider))
            {
                best = hit;
                found = true;
            }

            return hit.distance;
        }
    }

    private struct OverlapVisitor : ITreeVisitor
    {
        public PhysicsWorld world;
        public WorldShape probe;
        public int mask;
        public bool hitTriggers;
        public List<int> results;

        public readonly bool Visit(int proxy, int item)
        {
            if (world.Accepts(item, mask, hitTriggers) && ShapeQueries.Overlap(probe, world.colliders[item].shape))
            {
                results.Add(item);
            }

            return true;
        }
    }
}
