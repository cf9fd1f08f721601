using Mirovan.Engine.Math;

namespace Mirovan.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>Whether a body moves farther in one step than half the thickness of its thinnest solid collider.</summary>
    private bool NeedsSweep(int body, Vector3 delta)
    {
        float d2 = delta.sqrMagnitude;
        if (d2 < 1e-6f)
        {
            return false;
        }

        int c = bodies[body].firstCollider;
        while (c >= 0)
        {
            ref ColliderData col = ref colliders[c];
            if (col.enabled && !col.isTrigger)
            {
                float half = 0.5f * Thickness(col.shape);
                if (d2 > half * half)
                {
                    return true;
                }
            }

            c = col.nextInBody;
        }

        return false;
    }

    private static float Thickness(in WorldShape s) =>
        s.type == ShapeType.Box ? MathF.Min(s.halfExtents.x, MathF.Min(s.halfExtents.y, s.halfExtents.z)) : s.radius;

    /// <summary>
    /// Sweeps the body's solid colliders along its motion (a box by its inscribed sphere) against what they collide
    /// with, and shortens the motion to stop just short of the first hit; the contact then acts in the next step.
    /// </summary>
    private Vector3 Sweep(int body, Vector3 delta)
    {
        float length = delta.magnitude;
        if (length < 1e-6f)
        {
            return delta;
        }

        Vector3 dir = delta / length;
        float best = length;
        int c = bodies[body].firstCollider;
        while (c >= 0)
        {
            ref ColliderData col = ref colliders[c];
            if (col.enabled && !col.isTrigger)
            {
                ref WorldShape s = ref col.shape;
                float r = s.type == ShapeType.Box ? Thickness(s) : s.radius;
                Aabb swept = col.aabb.Swept(delta);
                sweepCandidates.Clear();
                var gather = new Gatherer { list = sweepCandidates };
                trees[FixedSolidTree].Query(swept, ref gather);
                trees[DynamicTree].Query(swept, ref gather);
                foreach (int o in sweepCandidates)
                {
                    ref ColliderData other = ref colliders[o];
                    if (other.body == body || !other.enabled || other.isTrigger || !LayersCollide(col.layer, other.layer))
                    {
                        continue;
                    }

                    if (ShapeQueries.Cast(s.p0, s.p1, r, dir, best, other.shape, out float t, out _, out _, out bool start) && !start && t < best)
                    {
                        best = t;
                    }
                }
            }

            c = col.nextInBody;
        }

        if (best >= length)
        {
            return delta;
        }

        return dir * MathF.Max(0f, best - penetrationSlop);
    }

    private struct Gatherer : ITreeVisitor
    {
        public List<int> list;

        public readonly bool Visit(int proxy, int item)
        {
            list.Add(item);
            return true;
        }
    }
}
