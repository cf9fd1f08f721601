using Mirovan.Engine.Math;

namespace Mirovan.Engine.Physics;

/// <summary>Rays, sweeps and overlap tests of one probe against one shape.</summary>
internal static class ShapeQueries
{
    private const float CastTolerance = 1e-4f;
    private const int CastIterations = 40;

    /// <summary>Entry of the ray o + d t (d unit) into the shape; a ray that starts inside does not hit.</summary>
    public static bool Raycast(in WorldShape s, Vector3 o, Vector3 d, float maxT, out float t, out Vector3 normal)
    {
        switch (s.type)
        {
            case ShapeType.Sphere:
                if (Geometry.RaySphere(o, d, s.center, s.radius, maxT, out t))
                {
                    normal = (o + (d * t) - s.center).normalized;
                    return true;
                }

                normal = default;
                return false;
            case ShapeType.Capsule:
                return Geometry.RayCapsule(o, d, s.p0, s.p1, s.radius, maxT, out t, out normal);
            default:
                {
                    Vector3 lo = s.ToLocal(o), ld = s.axes.MulT(d);
                    if (Geometry.RayBox(lo, ld, s.halfExtents, maxT, out t, out Vector3 ln))
                    {
                        normal = s.axes.Mul(ln);
                        return true;
                    }

                    normal = default;
                    return false;
                }
        }
    }

    /// <summary>
    /// Sweeps the capsule around core a-b (a sphere when a == b) of radius r along unit dir up to maxT against the
    /// shape. Reports a start overlap (t = 0) separately. The gap between two convex shapes moved along a line is
    /// convex in the distance moved, so Newton steps from the start never pass the first contact.
    /// </summary>
    public static bool Cast(Vector3 a, Vector3 b, float r, Vector3 dir, float maxT, in WorldShape s, out float t, out Vector3 point, out Vector3 normal, out bool startOverlap)
    {
        float reach = r + s.radius;
        t = 0f;
        startOverlap = false;
        point = default;
        normal = default;
        for (int iter = 0; iter < CastIterations; iter++)
        {
            Vector3 offset = dir * t;
            float dist = Geometry.CoreDistance(a + offset, b + offset, s, out _, out Vector3 onShape, out Vector3 n);
            float gap = dist - reach;
            if (iter == 0 && gap <= 0f)
            {
                startOverlap = true;
                point = onShape + (n * s.radius);
                normal = -dir;
                return true;
            }

            if (gap <= CastTolerance)
            {
                point = onShape + (n * s.radius);
                normal = n;
                return true;
            }

            float approach = -Vector3.Dot(dir, n);
            if (approach <= 1e-7f)
            {
                return false;
            }

            t += gap / approach;
            if (t > maxT)
            {
                return false;
            }
        }

        return false;
    }

    /// <summary>Whether the probe shape and the shape overlap (touching counts).</summary>
    public static bool Overlap(in WorldShape probe, in WorldShape s)
    {
        if (probe.type == ShapeType.Box && s.type == ShapeType.Box)
        {
            return Narrowphase.BoxesOverlap(probe, s);
        }

        if (probe.type == ShapeType.Box)
        {
            return Overlap(s, probe);
        }

        float dist = Geometry.CoreDistance(probe.p0, probe.p1, s, out _, out _, out _);
        return dist <= probe.radius + s.radius;
    }

    /// <summary>The point of the shape nearest to p (p itself when inside).</summary>
    public static Vector3 ClosestPoint(in WorldShape s, Vector3 p)
    {
        if (s.type == ShapeType.Box)
        {
            return s.ToWorld(Geometry.ClampToBox(s.ToLocal(p), s.halfExtents));
        }

        Vector3 core = Geometry.ClosestOnSegment(p, s.p0, s.p1, out _);
        Vector3 d = p - core;
        float len = d.magnitude;
        return len <= s.radius ? p : core + (d * (s.radius / len));
    }
}
