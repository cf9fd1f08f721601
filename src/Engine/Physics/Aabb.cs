using System.Runtime.CompilerServices;
using Mirovan.Engine.Math;

namespace Mirovan.Engine.Physics;

/// <summary>An axis-aligned box by its corners, the broad phase's unit.</summary>
internal struct Aabb
{
    public Vector3 min;
    public Vector3 max;

    public Aabb(Vector3 min, Vector3 max)
    {
        this.min = min;
        this.max = max;
    }

    public readonly Vector3 Center => (min + max) * 0.5f;

    public readonly Vector3 Extents => (max - min) * 0.5f;

    /// <summary>Half the surface area: the cost the tree minimises.</summary>
    public readonly float Perimeter
    {
        get
        {
            float dx = max.x - min.x, dy = max.y - min.y, dz = max.z - min.z;
            return (dx * dy) + (dy * dz) + (dz * dx);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Aabb Union(in Aabb a, in Aabb b) => new(
        new Vector3(MathF.Min(a.min.x, b.min.x), MathF.Min(a.min.y, b.min.y), MathF.Min(a.min.z, b.min.z)),
        new Vector3(MathF.Max(a.max.x, b.max.x), MathF.Max(a.max.y, b.max.y), MathF.Max(a.max.z, b.max.z)));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly bool Overlaps(in Aabb o) =>
        min.x <= o.max.x && max.x >= o.min.x && min.y <= o.max.y && max.y >= o.min.y && min.z <= o.max.z && max.z >= o.min.z;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly bool Contains(in Aabb o) =>
        min.x <= o.min.x && min.y <= o.min.y && min.z <= o.min.z && max.x >= o.max.x && max.y >= o.max.y && max.z >= o.max.z;

    public readonly Aabb Expanded(float margin)
    {
        var m = new Vector3(margin, margin, margin);
        return new Aabb(min - m, max + m);
    }

    public readonly Aabb Expanded(Vector3 margin) => new(min - margin, max + margin);

    /// <summary>This box grown to also cover itself moved by <paramref name="d"/>.</summary>
    public readonly Aabb Swept(Vector3 d) => new(
        new Vector3(d.x < 0f ? min.x + d.x : min.x, d.y < 0f ? min.y + d.y : min.y, d.z < 0f ? min.z + d.z : min.z),
        new Vector3(d.x > 0f ? max.x + d.x : max.x, d.y > 0f ? max.y + d.y : max.y, d.z > 0f ? max.z + d.z : max.z));

    /// <summary>
    /// Slab test of the segment origin + dir * t, t in [0, maxT], using precomputed reciprocals of dir;
    /// returns the entry parameter or a negative value when it misses.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly float RayEntry(Vector3 origin, Vector3 invDir, float maxT)
    {
        float t1 = (min.x - origin.x) * invDir.x, t2 = (max.x - origin.x) * invDir.x;
        float tmin = MathF.Min(t1, t2), tmax = MathF.Max(t1, t2);
        t1 = (min.y - origin.y) * invDir.y;
        t2 = (max.y - origin.y) * invDir.y;
        tmin = MathF.Max(tmin, MathF.Min(t1, t2));
        tmax = MathF.Min(tmax, MathF.Max(t1, t2));
        t1 = (min.z - origin.z) * invDir.z;
        t2 = (max.z - origin.z) * invDir.z;
        tmin = MathF.Max(tmin, MathF.Min(t1, t2));
        tmax = MathF.Min(tmax, MathF.Max(t1, t2));
        tmin = MathF.Max(tmin, 0f);
        return tmax >= tmin && tmin <= maxT ? tmin : -1f;
    }

    /// <summary>Reciprocals of a direction; a zero component gets a huge finite value so the slab test stays free of NaN.</summary>
    public static Vector3 SafeInverse(Vector3 d) => new(
        d.x == 0f ? 1e30f : 1f / d.x,
        d.y == 0f ? 1e30f : 1f / d.y,
        d.z == 0f ? 1e30f : 1f / d.z);
}
