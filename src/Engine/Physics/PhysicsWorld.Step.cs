using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Mirovan.Engine.Math;
using NVector3 = System.Numerics.Vector3;

namespace Mirovan.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private const float MatchDistanceSqr = 0.02f * 0.02f;
    private const float MaxSpeculative = 2f;
    private const int PackedIdLimit = 1 << 21;
    private const int PackedIndexLimit = 1 << 22;

    private readonly List<int> updatePairs = [];
    private readonly List<int> solverPairs = [];
    private readonly List<int> islandBodies = [];
    private readonly List<int> islandStarts = [];
    private readonly List<bool> islandKeepsAwake = [];
    private int[] dfsStack = new int[64];
    private readonly List<int> kinematicTargets = [];
    private readonly List<int> movedKinematics = [];
    private readonly List<int> movedBodies = [];
    private readonly List<int> sweepCandidates = [];
    private readonly List<PairEvent> events = [];
    private readonly List<ContactPointData> eventContacts = [];
    private SolverBody[] solverBodies = new SolverBody[64];
    private int solverBodyCount;
    private SolverContact[] solverContacts = new SolverContact[64];
    private int solverContactCount;

    // The points of the prepared contacts, each contact's together and in contact order.
    private SolverPoint[] solverPoints = new SolverPoint[256];
    private int solverPointCount;
    private int stepIndex;
    private EventKey[] eventKeys = new EventKey[16];
    private ulong[] packedEventKeys = new ulong[16];
    private PairEvent[] eventSort = new PairEvent[16];

    /// <summary>Contact and trigger events of the last step, ordered by collider ids.</summary>
    public ReadOnlySpan<PairEvent> Events => CollectionsMarshal.AsSpan(events);

    /// <summary>The contact points that <see cref="Events"/> refer to.</summary>
    public ReadOnlySpan<ContactPointData> EventContacts => CollectionsMarshal.AsSpan(eventContacts);

    /// <summary>Bodies that the last step moved (simulated dynamic bodies and kinematic bodies moved over the step), by id.</summary>
    public ReadOnlySpan<int> MovedBodies => CollectionsMarshal.AsSpan(movedBodies);

    /// <summary>Number of steps taken.</summary>
    public int StepCount => stepIndex;

    /// <summary>Advances the simulation by <paramref name="dt"/> seconds.</summary>
    public void Step(float dt)
    {
        events.Clear();
        eventContacts.Clear();
        if (!(dt > 0f) || float.IsInfinity(dt))
        {
            return;
        }

        stepIndex++;
        movedBodies.Clear();
        events.AddRange(pendingEvents);
        pendingEvents.Clear();
        FlushProxies();
        PrepareBodies(dt);
        FindNewPairs();
        IntegrateVelocities(dt);
        UpdateContacts(dt);
        BuildIslands();
        Solve(dt);
        IntegratePositions(dt);
        MoveKinematicBodies();
        UpdateSleep(dt);
        EmitEvents();
        foreach (int id in releasedColliders)
        {
            freeColliders.Add(id);
        }

        releasedColliders.Clear();
    }

    private void PrepareBodies(float dt)
    {
        if (awakeDirty)
        {
            awake.Sort();
            for (int i = 0; i < awake.Count; i++)
            {
                bodies[awake[i]].awakeIndex = i;
            }

            awakeDirty = false;
        }

        foreach (int id in awake)
        {
            UpdateMassProperties(id);
        }

        foreach (int id in movedKinematics)
        {
            bodies[id].kinematicVelocity = default;
            bodies[id].kinematicAngularVelocity = default;
        }

        movedKinematics.Clear();
        foreach (int id in kinematicTargets)
        {
            ref BodyData b = ref bodies[id];
            if (!b.alive || b.type != BodyType.Kinematic || !b.hasTarget)
            {
                continue;
            }

            UpdateMassProperties(id);
            Vector3 com1 = b.targetPosition + (b.targetRotation * b.localCenterOfMass);
            b.kinematicVelocity = (com1 - b.worldCenterOfMass) / dt;
            Quaternion dq = b.targetRotation * Quaternion.Inverse(b.rotation);
            if (dq.w < 0f)
            {
                dq = new Quaternion(-dq.x, -dq.y, -dq.z, -dq.w);
            }

            b.kinematicAngularVelocity = new Vector3(dq.x, dq.y, dq.z) * (2f / dt);
            movedKinematics.Add(id);
        }

        kinematicTargets.Clear();
    }

    /// <summary>Applies the step's impulses and damping; gravity and continuous forces act in the solver's substeps.</summary>
    private void IntegrateVelocities(float dt)
    {
        foreach (int id in awake)
        {
            ref BodyData b = ref bodies[id];
            float invM = 1f / b.mass;
            Vector3 v = b.velocity + (b.impulse * invM) + b.velocityChange;
            Vector3 w = b.angularVelocity + b.invInertiaWorld.Mul(b.angularImpulse) + b.angularVelocityChange;
            b.stepAcceleration = (b.force * invM) + b.acceleration + (b.useGravity ? gravity : Vector3.zero);
            b.stepAngularAcceleration = b.invInertiaWorld.Mul(b.torque) + b.angularAcceleration;
            ClearForces(ref b);
            v *= 1f / (1f + (dt * b.drag));
            w *= 1f / (1f + (dt * b.angularDrag));
            b.velocity = Vector3.Scale(v, FreeAxes(b.constraints));
            b.angularVelocity = ConstrainAngular(ref b, Vector3.ClampMagnitude(w, b.maxAngularVelocity));
        }
    }

    private Vector3 ColliderVelocity(int collider)
    {
        int body = colliders[collider].body;
        if (body < 0)
        {
            return default;
        }

        ref BodyData b = ref bodies[body];
        return b.type == BodyType.Dynamic ? b.velocity : b.kinematicVelocity;
    }

    /// <summary>Narrow phase for every pair that may have changed: those of awake bodies and of colliders moved or changed since the last step.</summary>
    private void UpdateContacts(float dt)
    {
        updatePairs.Clear();
        foreach (int id in awake)
        {
            int c = bodies[id].firstCollider;
            while (c >= 0)
            {
                CollectPairs(c);
                c = colliders[c].nextInBody;
            }
        }

        foreach (int c in touched)
        {
            if (colliders[c].alive)
            {
                CollectPairs(c);
            }
        }

        touched.Clear();
        stamp++;
        foreach (int p in updatePairs)
        {
            UpdatePair(p, dt);
        }
    }

    private void CollectPairs(int collider)
    {
        int p = colliders[collider].firstPair;
        while (p >= 0)
        {
            ref ContactPair pair = ref pairs[p];
            if (pair.updateStamp != stepIndex)
            {
                pair.updateStamp = stepIndex;
                updatePairs.Add(p);
            }

            p = NextPair(p, collider);
        }
    }

    private void UpdatePair(int id, float dt)
    {
        ref ContactPair p = ref pairs[id];
        if (!p.alive)
        {
            return;
        }

        ref ColliderData a = ref colliders[p.a];
        ref ColliderData b = ref colliders[p.b];
        // Whether the two may pair at all is checked whenever that can change (see FilterChanged); here only whether they are still near.
        if (!trees[TreeOf(p.a)].GetBox(a.proxy).Overlaps(trees[TreeOf(p.b)].GetBox(b.proxy)))
        {
            DestroyPair(id, events);
            return;
        }

        p.wasTouching = p.touching;
        Vector3 va = ColliderVelocity(p.a), vb = ColliderVelocity(p.b);
        p.relativeVelocity = vb - va;
        p.impulse = default;
        if (p.trigger)
        {
            p.touching = ShapeQueries.Overlap(a.shape, b.shape);
            p.count = 0;
            SetTriggerTouching(id, p.touching);
            return;
        }

        Measure(ref p, ref a, ref b, (vb - va).magnitude * dt);
        p.friction = 0.5f * (a.friction + b.friction);
        p.restitution = 0.5f * (a.bounciness + b.bounciness);
        if (p.touching)
        {
            WakeSleeping(a.body);
            WakeSleeping(b.body);
        }
    }

    private void Measure(ref ContactPair p, ref ColliderData a, ref ColliderData b, float approach)
    {
        float margin = contactOffset + MathF.Min(approach, MaxSpeculative);
        var m = default(Manifold);

        // Enlarged boxes overlap far more often than the shapes come near: their own boxes tell first.
        if (a.aabb.Expanded(margin).Overlaps(b.aabb))
        {
            Narrowphase.Collide(a.shape, b.shape, margin, ref m);
        }

        bool keep = p.count > 0 && Vector3.Dot(p.normal, m.normal) > 0.95f;
        int oldCount = keep ? p.count : 0;
        var old = default(OldPoints);
        for (int j = 0; j < oldCount; j++)
        {
            old.anchors[j] = p.points[j].anchor;
            old.impulses[j] = p.points[j].normalImpulse;
        }

        // Anchors are in the frame of a's body (the world for a static collider).
        bool anchored = a.body >= 0;
        Quaternion toBody = anchored ? Quaternion.Inverse(bodies[a.body].rotation) : default;
        Vector3 bodyPosition = anchored ? bodies[a.body].position : default;
        int used = 0;
        bool touching = false;
        int n = System.Math.Min(m.count, Manifold.MaxPoints);
        for (int i = 0; i < n; i++)
        {
            ref ManifoldPoint mp = ref m.points[i];
            var point = new PairPoint
            {
                position = mp.position,
                separation = mp.separation,
                anchor = anchored ? toBody * (mp.position - bodyPosition) : mp.position,
            };
            int best = -1;
            float bestD = MatchDistanceSqr;
            for (int j = 0; j < oldCount; j++)
            {
                float d = (old.anchors[j] - point.anchor).sqrMagnitude;
                if ((used & (1 << j)) == 0 && d < bestD)
                {
                    bestD = d;
                    best = j;
                }
            }

            if (best >= 0)
            {
                used |= 1 << best;
                point.normalImpulse = old.impulses[best];
            }

            p.points[i] = point;
            touching |= mp.separation <= contactOffset;
        }

        if (!keep)
        {
            p.tangentImpulse1 = 0f;
            p.tangentImpulse2 = 0f;
            p.twistImpulse = 0f;
        }

        p.count = n;
        p.normal = m.normal;
        p.touching = touching;
    }

    private void WakeSleeping(int body)
    {
        if (body >= 0 && bodies[body].sleeping)
        {
            WakeBody(body);
        }
    }

    /// <summary>What matching a pair's new points to its old ones reads of the old: anchors and impulses.</summary>
    private struct OldPoints
    {
        public Anchors4 anchors;
        public Floats4 impulses;
    }

    [InlineArray(4)]
    private struct Anchors4
    {
        private Vector3 element;
    }

    [InlineArray(4)]
    private struct Floats4
    {
        private float element;
    }

    /// <summary>Groups awake bodies with the dynamic bodies they touch (waking those), and gathers the contacts to solve.</summary>
    private void BuildIslands()
    {
        islandBodies.Clear();
        islandStarts.Clear();
        islandKeepsAwake.Clear();
        solverPairs.Clear();
        solverBodyCount = 1;
        solverBodies[0] = new SolverBody { dq = Quaternion.identity, body = -1, maxPush = float.PositiveInfinity };
        for (int i = 0; i < awake.Count; i++)
        {
            int seed = awake[i];
            if (bodies[seed].islandStamp == stepIndex)
            {
                continue;
            }

            islandStarts.Add(islandBodies.Count);
            bool keepAwake = false;
            bodies[seed].islandStamp = stepIndex;
            int top = 0;
            dfsStack[top++] = seed;
            while (top > 0)
            {
                int id = dfsStack[--top];
                islandBodies.Add(id);
                SolverIndexOf(id);
                int c = bodies[id].firstCollider;
                while (c >= 0)
                {
                    int p = colliders[c].firstPair;
                    while (p >= 0)
                    {
                        ref ContactPair pair = ref pairs[p];
                        int next = pair.a == c ? pair.nextA : pair.nextB;
                        if (!pair.trigger && pair.count > 0 && pair.solveStamp != stepIndex)
                        {
                            pair.solveStamp = stepIndex;
                            solverPairs.Add(p);
                            int other = pair.a == c ? pair.b : pair.a;
                            int ob = colliders[other].body;
                            if (ob >= 0 && bodies[ob].type == BodyType.Dynamic)
                            {
                                if (bodies[ob].sleeping)
                                {
                                    WakeBody(ob);
                                }

                                if (bodies[ob].islandStamp != stepIndex)
                                {
                                    bodies[ob].islandStamp = stepIndex;
                                    if (top == dfsStack.Length)
                                    {
                                        Array.Resize(ref dfsStack, dfsStack.Length * 2);
                                    }

                                    dfsStack[top++] = ob;
                                }
                            }
                            else if (ob >= 0 && pair.touching && bodies[ob].hasTarget)
                            {
                                keepAwake = true;
                            }
                        }

                        p = next;
                    }

                    c = colliders[c].nextInBody;
                }
            }

            islandKeepsAwake.Add(keepAwake);
        }
    }

    private static NVector3 N(Vector3 v) => new(v.x, v.y, v.z);

    private static Vector3 E(NVector3 v) => new(v.X, v.Y, v.Z);

    private int SolverIndexOf(int body)
    {
        if (body < 0)
        {
            return 0;
        }

        ref BodyData b = ref bodies[body];
        if (b.solverStamp == stepIndex)
        {
            return b.solverIndex;
        }

        if (solverBodyCount == solverBodies.Length)
        {
            Array.Resize(ref solverBodies, solverBodies.Length * 2);
        }

        int index = solverBodyCount++;
        b.solverStamp = stepIndex;
        b.solverIndex = index;
        ref SolverBody s = ref solverBodies[index];
        s.body = body;
        s.com = N(b.worldCenterOfMass);
        s.dp = default;
        s.dtheta = default;
        s.dq = Quaternion.identity;
        if (b.type == BodyType.Dynamic)
        {
            s.dynamic = true;
            s.v = N(b.velocity);
            s.w = N(b.angularVelocity);
            s.invMass = N(b.invMassAxes);
            s.i0 = N(b.invInertiaWorld.c0);
            s.i1 = N(b.invInertiaWorld.c1);
            s.i2 = N(b.invInertiaWorld.c2);
            s.freeAxes = N(FreeAxes(b.constraints));
            s.maxAngularVelocity = b.maxAngularVelocity;
            s.acceleration = N(b.stepAcceleration);
            s.angularAcceleration = N(b.stepAngularAcceleration);
            s.maxPush = b.maxDepenetrationVelocity;
        }
        else
        {
            s.dynamic = false;
            s.v = N(b.kinematicVelocity);
            s.w = N(b.kinematicAngularVelocity);
            s.invMass = default;
            s.i0 = default;
            s.i1 = default;
            s.i2 = default;
            s.freeAxes = default;
            s.maxPush = float.PositiveInfinity;
        }

        return index;
    }

    private static void TangentBasis(Vector3 n, out Vector3 t1, out Vector3 t2)
    {
        t1 = MathF.Abs(n.x) >= 0.57735f ? new Vector3(n.y, -n.x, 0f).normalized : new Vector3(0f, n.z, -n.y).normalized;
        t2 = Vector3.Cross(n, t1);
    }

    private static float EffectiveMass(in SolverBody a, in SolverBody b, NVector3 rA, NVector3 rB, NVector3 dir)
    {
        NVector3 ra = NVector3.Cross(rA, dir), rb = NVector3.Cross(rB, dir);
        float k = NVector3.Dot(dir, a.invMass * dir) + NVector3.Dot(dir, b.invMass * dir)
            + NVector3.Dot(ra, a.InvI(ra)) + NVector3.Dot(rb, b.InvI(rb));
        return k > 1e-12f ? 1f / k : 0f;
    }

    /// <summary>
    /// Contacts are solved in substeps: each substep applies gravity, warm-starts, solves the contacts as stiff springs
    /// (soft constraints that push overlapping bodies apart smoothly), moves the bodies, and then relaxes the contacts
    /// without the push so that it leaves no velocity behind. Separations are tracked from the bodies' movement.
    /// </summary>
    private void Solve(float dt)
    {
        solverContactCount = 0;
        solverPointCount = 0;
        if (solverContacts.Length < solverPairs.Count)
        {
            Array.Resize(ref solverContacts, System.Math.Max(solverPairs.Count, solverContacts.Length * 2));
        }

        if (solverPoints.Length < solverPairs.Count * Manifold.MaxPoints)
        {
            Array.Resize(ref solverPoints, System.Math.Max(solverPairs.Count * Manifold.MaxPoints, solverPoints.Length * 2));
        }

        int substeps = System.Math.Max(1, solverSubsteps);
        float h = dt / substeps;
        float invH = 1f / h;
        float hertz = MathF.Min(contactHertz, 0.25f * invH);
        float omega = 2f * MathF.PI * hertz;
        float a1 = (2f * contactDampingRatio) + (h * omega);
        float a2 = h * omega * a1;
        var soft = new Softness { biasRate = omega / a1, massScale = a2 / (1f + a2), impulseScale = 1f / (1f + a2) };
        foreach (int pid in solverPairs)
        {
            if (CannotClose(pid, dt))
            {
                pairs[pid].impulse = default;
                continue;
            }

            PrepareContact(pid);
        }

        SolverContact[] contacts = solverContacts;
        int count = solverContactCount;
        for (int step = 0; step < substeps; step++)
        {
            for (int i = 1; i < solverBodyCount; i++)
            {
                ref SolverBody sb = ref solverBodies[i];
                if (sb.dynamic)
                {
                    sb.v += sb.acceleration * (h * sb.freeAxes);
                    sb.w += sb.angularAcceleration * h;
                }
            }

            for (int k = 0; k < count; k++)
            {
                WarmStart(ref contacts[k]);
            }

            bool backwards = (step & 1) == 1;
            for (int it = 0; it < solverIterations; it++)
            {
                for (int k = 0; k < count; k++)
                {
                    SolveContact(ref contacts[backwards ? count - 1 - k : k], invH, soft, useBias: true, accumulate: false);
                }
            }

            for (int i = 1; i < solverBodyCount; i++)
            {
                ref SolverBody sb = ref solverBodies[i];
                if (sb.dynamic)
                {
                    float w2 = sb.w.LengthSquared();
                    if (w2 > sb.maxAngularVelocity * sb.maxAngularVelocity)
                    {
                        sb.w *= sb.maxAngularVelocity / MathF.Sqrt(w2);
                    }
                }

                sb.dp += sb.v * h;
                sb.dtheta += sb.w * h;
                sb.dq = Integrate(sb.dq, E(sb.w), h);
            }

            // The last relaxing pass leaves each contact's impulses as the substep ends; it adds them to the step's totals.
            int relax = System.Math.Max(0, relaxIterations);
            for (int it = 0; it < relax; it++)
            {
                for (int k = 0; k < count; k++)
                {
                    SolveContact(ref contacts[backwards ? k : count - 1 - k], invH, soft, useBias: false, accumulate: it == relax - 1);
                }
            }

            if (relax == 0)
            {
                for (int k = 0; k < count; k++)
                {
                    ref SolverContact sc = ref contacts[k];
                    Span<SolverPoint> points = solverPoints.AsSpan(sc.firstPoint, sc.count);
                    for (int i = 0; i < points.Length; i++)
                    {
                        points[i].totalImpulse += points[i].normalImpulse;
                    }
                }
            }
        }

        for (int k = 0; k < count; k++)
        {
            SolveBounce(ref contacts[k]);
        }

        for (int k = 0; k < count; k++)
        {
            ref SolverContact sc = ref contacts[k];
            ref ContactPair p = ref pairs[sc.pair];
            Span<SolverPoint> points = solverPoints.AsSpan(sc.firstPoint, sc.count);
            NVector3 total = (sc.tangent1 * (sc.tangentImpulse1 * substeps)) + (sc.tangent2 * (sc.tangentImpulse2 * substeps));
            bool pushed = false;
            for (int i = 0; i < points.Length; i++)
            {
                p.points[i].normalImpulse = points[i].normalImpulse;
                p.points[i].totalImpulse = points[i].totalImpulse;
                total += sc.normal * points[i].totalImpulse;
                pushed |= points[i].totalImpulse > 0f;
            }

            p.tangentImpulse1 = sc.tangentImpulse1;
            p.tangentImpulse2 = sc.tangentImpulse2;
            p.twistImpulse = sc.twistImpulse;
            p.impulse = E(total);

            // A gap that the solver closed (it had to push) is a touch, even if it was open when measured.
            p.touching |= pushed;
        }
    }

    private static Quaternion Integrate(Quaternion q, Vector3 w, float h)
    {
        var spin = new Quaternion(w.x, w.y, w.z, 0f) * q;
        float k = 0.5f * h;
        return new Quaternion(q.x + (spin.x * k), q.y + (spin.y * k), q.z + (spin.z * k), q.w + (spin.w * k)).normalized;
    }

    /// <summary>Whether every point of a pair is apart and too far for the bodies' speeds (and a step of their accelerations) to close it this step.</summary>
    private bool CannotClose(int pid, float dt)
    {
        ref ContactPair p = ref pairs[pid];
        int ba = colliders[p.a].body, bb = colliders[p.b].body;

        // Most pairs touch at their first point: what the bodies may fall is only worked out when needed.
        float fall = 0f;
        for (int i = 0; i < p.count; i++)
        {
            ref PairPoint pp = ref p.points[i];
            if (pp.separation <= contactOffset)
            {
                return false;
            }

            if (i == 0)
            {
                fall = (Acceleration(ba) + Acceleration(bb)) * dt * dt * 2f;
            }

            Vector3 dv = PointVelocity(bb, pp.position) - PointVelocity(ba, pp.position);
            float vn = Vector3.Dot(dv, p.normal);
            if (pp.separation + (MathF.Min(vn, 0f) * dt) <= fall)
            {
                return false;
            }
        }

        for (int i = 0; i < p.count; i++)
        {
            p.points[i].normalImpulse = 0f;
            p.points[i].totalImpulse = 0f;
        }

        return true;
    }

    private float Acceleration(int body) =>
        body >= 0 && bodies[body].type == BodyType.Dynamic ? bodies[body].stepAcceleration.magnitude : 0f;

    private Vector3 PointVelocity(int body, Vector3 point)
    {
        if (body < 0)
        {
            return default;
        }

        ref BodyData b = ref bodies[body];
        return b.type == BodyType.Dynamic
            ? b.velocity + Vector3.Cross(b.angularVelocity, point - b.worldCenterOfMass)
            : b.kinematicVelocity + Vector3.Cross(b.kinematicAngularVelocity, point - b.worldCenterOfMass);
    }

    private void PrepareContact(int pid)
    {
        ref ContactPair p = ref pairs[pid];
        ref SolverContact sc = ref solverContacts[solverContactCount++];
        sc.pair = pid;
        sc.bodyA = SolverIndexOf(colliders[p.a].body);
        sc.bodyB = SolverIndexOf(colliders[p.b].body);
        sc.count = p.count;
        sc.firstPoint = solverPointCount;
        solverPointCount += p.count;
        Span<SolverPoint> points = solverPoints.AsSpan(sc.firstPoint, sc.count);
        sc.normal = N(p.normal);
        sc.friction = p.friction;
        sc.restitution = p.restitution;
        TangentBasis(p.normal, out Vector3 t1, out Vector3 t2);
        sc.tangent1 = N(t1);
        sc.tangent2 = N(t2);
        ref SolverBody a = ref solverBodies[sc.bodyA];
        ref SolverBody b = ref solverBodies[sc.bodyB];
        sc.maxPush = MathF.Min(a.maxPush, b.maxPush);
        NVector3 center = default;
        for (int i = 0; i < p.count; i++)
        {
            center += N(p.points[i].position);
        }

        center /= System.Math.Max(1, p.count);
        float radius = 0f;
        for (int i = 0; i < p.count; i++)
        {
            ref PairPoint pp = ref p.points[i];
            ref SolverPoint sp = ref points[i];
            NVector3 pos = N(pp.position);
            radius += (pos - center).Length();
            sp.rA = pos - a.com;
            sp.rB = pos - b.com;
            sp.baseSeparation = pp.separation;
            sp.normalMass = EffectiveMass(a, b, sp.rA, sp.rB, sc.normal);
            sp.normalImpulse = pp.normalImpulse;
            sp.totalImpulse = 0f;
            sp.maxImpulse = 0f;
            NVector3 dv = b.v + NVector3.Cross(b.w, sp.rB) - a.v - NVector3.Cross(a.w, sp.rA);
            sp.approachSpeed = NVector3.Dot(dv, sc.normal);
        }

        sc.rA = center - a.com;
        sc.rB = center - b.com;
        sc.tangentMass1 = EffectiveMass(a, b, sc.rA, sc.rB, sc.tangent1);
        sc.tangentMass2 = EffectiveMass(a, b, sc.rA, sc.rB, sc.tangent2);
        float kt = NVector3.Dot(sc.normal, a.InvI(sc.normal)) + NVector3.Dot(sc.normal, b.InvI(sc.normal));
        sc.twistMass = kt > 1e-12f ? 1f / kt : 0f;
        sc.twistRadius = p.count > 1 ? radius / p.count : 0f;
        sc.tangentImpulse1 = p.tangentImpulse1;
        sc.tangentImpulse2 = p.tangentImpulse2;
        sc.twistImpulse = p.twistImpulse;
    }

    private static void Apply(ref SolverBody a, ref SolverBody b, NVector3 rA, NVector3 rB, NVector3 impulse)
    {
        a.v -= a.invMass * impulse;
        a.w -= a.InvI(NVector3.Cross(rA, impulse));
        b.v += b.invMass * impulse;
        b.w += b.InvI(NVector3.Cross(rB, impulse));
    }

    private void WarmStart(ref SolverContact sc)
    {
        ref SolverBody a = ref solverBodies[sc.bodyA];
        ref SolverBody b = ref solverBodies[sc.bodyB];
        var m = new PairVelocities(a, b);
        Span<SolverPoint> points = solverPoints.AsSpan(sc.firstPoint, sc.count);
        for (int i = 0; i < points.Length; i++)
        {
            ref SolverPoint sp = ref points[i];
            m.Apply(a, b, sp.rA, sp.rB, sc.normal * sp.normalImpulse);
        }

        m.Apply(a, b, sc.rA, sc.rB, (sc.tangent1 * sc.tangentImpulse1) + (sc.tangent2 * sc.tangentImpulse2));
        m.ApplyTwist(a, b, sc.normal * sc.twistImpulse);
        m.Store(ref a, ref b);
    }

    private void SolveContact(ref SolverContact sc, float invH, in Softness soft, bool useBias, bool accumulate)
    {
        ref SolverBody a = ref solverBodies[sc.bodyA];
        ref SolverBody b = ref solverBodies[sc.bodyB];
        var m = new PairVelocities(a, b);
        NVector3 n = sc.normal;
        NVector3 moved = b.dp - a.dp;
        float totalNormal = 0f;
        Span<SolverPoint> points = solverPoints.AsSpan(sc.firstPoint, sc.count);
        for (int i = 0; i < points.Length; i++)
        {
            ref SolverPoint sp = ref points[i];

            // The gap now, from how far both bodies have moved (and turned, to first order) since it was measured.
            NVector3 d = moved + NVector3.Cross(b.dtheta, sp.rB) - NVector3.Cross(a.dtheta, sp.rA);
            float s = sp.baseSeparation + NVector3.Dot(d, n);
            float bias = 0f, massScale = 1f, impulseScale = 0f;
            if (s > 0f)
            {
                bias = s * invH;
            }
            else if (useBias)
            {
                bias = MathF.Max(soft.biasRate * s, -sc.maxPush);
                massScale = soft.massScale;
                impulseScale = soft.impulseScale;
            }

            NVector3 dv = m.vb + NVector3.Cross(m.wb, sp.rB) - m.va - NVector3.Cross(m.wa, sp.rA);
            float vn = NVector3.Dot(dv, n);
            float lambda = (-sp.normalMass * massScale * (vn + bias)) - (impulseScale * sp.normalImpulse);
            float newImpulse = MathF.Max(sp.normalImpulse + lambda, 0f);
            lambda = newImpulse - sp.normalImpulse;
            sp.normalImpulse = newImpulse;
            sp.maxImpulse = MathF.Max(sp.maxImpulse, newImpulse);
            totalNormal += newImpulse;
            m.Apply(a, b, sp.rA, sp.rB, n * lambda);
        }

        float maxF = sc.friction * totalNormal;
        NVector3 dvc = m.vb + NVector3.Cross(m.wb, sc.rB) - m.va - NVector3.Cross(m.wa, sc.rA);
        float l = -sc.tangentMass1 * NVector3.Dot(dvc, sc.tangent1);
        float ni = MathX.Clamp(sc.tangentImpulse1 + l, -maxF, maxF);
        float l1 = ni - sc.tangentImpulse1;
        sc.tangentImpulse1 = ni;
        l = -sc.tangentMass2 * NVector3.Dot(dvc, sc.tangent2);
        ni = MathX.Clamp(sc.tangentImpulse2 + l, -maxF, maxF);
        float l2 = ni - sc.tangentImpulse2;
        sc.tangentImpulse2 = ni;
        m.Apply(a, b, sc.rA, sc.rB, (sc.tangent1 * l1) + (sc.tangent2 * l2));

        if (sc.twistMass > 0f)
        {
            float maxT = maxF * sc.twistRadius;
            l = -sc.twistMass * NVector3.Dot(m.wb - m.wa, n);
            ni = MathX.Clamp(sc.twistImpulse + l, -maxT, maxT);
            l = ni - sc.twistImpulse;
            sc.twistImpulse = ni;
            m.ApplyTwist(a, b, n * l);
        }

        m.Store(ref a, ref b);
        if (accumulate)
        {
            for (int i = 0; i < points.Length; i++)
            {
                points[i].totalImpulse += points[i].normalImpulse;
            }
        }
    }

    /// <summary>
    /// The velocities of a contact's two bodies held in locals while the contact is solved, stored back once at its
    /// end. The two are always different bodies, so the result is the same as updating them in place.
    /// </summary>
    private struct PairVelocities(in SolverBody a, in SolverBody b)
    {
        public NVector3 va = a.v;
        public NVector3 wa = a.w;
        public NVector3 vb = b.v;
        public NVector3 wb = b.w;

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public void Apply(in SolverBody a, in SolverBody b, NVector3 rA, NVector3 rB, NVector3 impulse)
        {
            va -= a.invMass * impulse;
            wa -= a.InvI(NVector3.Cross(rA, impulse));
            vb += b.invMass * impulse;
            wb += b.InvI(NVector3.Cross(rB, impulse));
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public void ApplyTwist(in SolverBody a, in SolverBody b, NVector3 angularImpulse)
        {
            wa -= a.InvI(angularImpulse);
            wb += b.InvI(angularImpulse);
        }

        public readonly void Store(ref SolverBody a, ref SolverBody b)
        {
            a.v = va;
            a.w = wa;
            b.v = vb;
            b.w = wb;
        }
    }

    /// <summary>Bounce: points that closed faster than the threshold and pushed leave at the restitution share of that speed.</summary>
    private void SolveBounce(ref SolverContact sc)
    {
        if (sc.restitution <= 0f)
        {
            return;
        }

        ref SolverBody a = ref solverBodies[sc.bodyA];
        ref SolverBody b = ref solverBodies[sc.bodyB];
        Span<SolverPoint> points = solverPoints.AsSpan(sc.firstPoint, sc.count);
        for (int i = 0; i < points.Length; i++)
        {
            ref SolverPoint sp = ref points[i];
            if (sp.approachSpeed > -bounceThreshold || sp.maxImpulse <= 0f)
            {
                continue;
            }

            NVector3 dv = b.v + NVector3.Cross(b.w, sp.rB) - a.v - NVector3.Cross(a.w, sp.rA);
            float vn = NVector3.Dot(dv, sc.normal);
            float lambda = -sp.normalMass * (vn + (sc.restitution * sp.approachSpeed));
            float newImpulse = MathF.Max(sp.normalImpulse + lambda, 0f);
            lambda = newImpulse - sp.normalImpulse;
            sp.normalImpulse = newImpulse;
            sp.totalImpulse += lambda;
            Apply(ref a, ref b, sp.rA, sp.rB, sc.normal * lambda);
        }
    }

    private void IntegratePositions(float dt)
    {
        movedBodies.AddRange(islandBodies);
        foreach (int id in islandBodies)
        {
            ref BodyData b = ref bodies[id];
            ref SolverBody s = ref solverBodies[b.solverIndex];
            Vector3 free = E(s.freeAxes);
            b.velocity = Vector3.Scale(E(s.v), free);
            b.angularVelocity = ConstrainAngular(ref b, Vector3.ClampMagnitude(E(s.w), b.maxAngularVelocity));
            Vector3 delta = Vector3.Scale(E(s.dp), free);
            if (b.continuous || NeedsSweep(id, delta))
            {
                delta = Sweep(id, delta);
            }

            Vector3 com = E(s.com) + delta;
            b.rotation = (s.dq * b.rotation).normalized;
            b.position = com - (b.rotation * b.localCenterOfMass);
            b.worldCenterOfMass = com;
            UpdateWorldInertia(ref b);
            Vector3 predicted = b.velocity * dt;
            int c = b.firstCollider;
            while (c >= 0)
            {
                ref ColliderData col = ref colliders[c];
                RefreshShape(c);
                if (col.proxy >= 0)
                {
                    Aabb fat = col.aabb.Expanded(AabbMargin).Swept(predicted);
                    if (trees[DynamicTree].MoveProxy(col.proxy, col.aabb, fat))
                    {
                        QueueMove(c);
                    }
                }

                c = col.nextInBody;
            }
        }
    }

    private struct Softness
    {
        public float biasRate;
        public float massScale;
        public float impulseScale;
    }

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

    private void MoveKinematicBodies()
    {
        foreach (int id in movedKinematics)
        {
            ref BodyData b = ref bodies[id];
            if (!b.alive || b.type != BodyType.Kinematic || !b.hasTarget)
            {
                continue;
            }

            b.position = b.targetPosition;
            b.rotation = b.targetRotation;
            b.hasTarget = false;
            movedBodies.Add(id);
            UpdateBodyFrame(ref b);
            int c = b.firstCollider;
            while (c >= 0)
            {
                Moved(c);
                c = colliders[c].nextInBody;
            }
        }
    }

    private void UpdateSleep(float dt)
    {
        if (timeToSleep <= 0f)
        {
            return;
        }

        for (int k = 0; k < islandStarts.Count; k++)
        {
            int start = islandStarts[k];
            int end = k + 1 < islandStarts.Count ? islandStarts[k + 1] : islandBodies.Count;
            float minTime = float.PositiveInfinity;
            for (int i = start; i < end; i++)
            {
                ref BodyData b = ref bodies[islandBodies[i]];
                float energy = 0.5f * MathF.Max(b.velocity.sqrMagnitude, b.angularVelocity.sqrMagnitude);
                b.sleepTime = energy <= sleepThreshold && !islandKeepsAwake[k] ? b.sleepTime + dt : 0f;
                minTime = MathF.Min(minTime, b.sleepTime);
            }

            if (minTime >= timeToSleep)
            {
                for (int i = start; i < end; i++)
                {
                    PutToSleep(islandBodies[i]);
                }
            }
        }
    }

    private void EmitEvents()
    {
        foreach (int id in updatePairs)
        {
            ref ContactPair p = ref pairs[id];
            if (!p.alive || p.updateStamp != stepIndex)
            {
                continue;
            }

            PairEventKind kind;
            if (p.touching)
            {
                kind = p.wasTouching ? PairEventKind.Stay : PairEventKind.Enter;
            }
            else if (p.wasTouching)
            {
                kind = PairEventKind.Exit;
            }
            else
            {
                continue;
            }

            var e = new PairEvent
            {
                kind = kind,
                colliderA = p.a,
                colliderB = p.b,
                isTrigger = p.trigger,
                contactStart = eventContacts.Count,
                relativeVelocity = p.relativeVelocity,
                impulse = p.impulse,
            };
            if (!p.trigger && p.touching)
            {
                for (int i = 0; i < p.count; i++)
                {
                    ref PairPoint pp = ref p.points[i];
                    if (pp.separation <= contactOffset || pp.totalImpulse > 0f)
                    {
                        eventContacts.Add(new ContactPointData { point = pp.position, normal = p.normal, separation = pp.separation, impulse = pp.totalImpulse });
                    }
                }
            }

            e.contactCount = eventContacts.Count - e.contactStart;
            events.Add(e);
        }

        foreach (int id in touchingTriggers)
        {
            ref ContactPair p = ref pairs[id];
            if (p.updateStamp != stepIndex)
            {
                events.Add(new PairEvent { kind = PairEventKind.Stay, colliderA = p.a, colliderB = p.b, isTrigger = true, contactStart = eventContacts.Count });
            }
        }

        SortEvents();
    }

    /// <summary>Orders the events by their pair of collider ids, keeping the order of events of one pair.</summary>
    private void SortEvents()
    {
        int n = events.Count;
        if (n < 2)
        {
            return;
        }

        if (eventSort.Length < n)
        {
            eventSort = new PairEvent[n * 2];
        }

        Span<PairEvent> list = CollectionsMarshal.AsSpan(events);
        list.CopyTo(eventSort);
        if (colliderCount <= PackedIdLimit && n <= PackedIndexLimit)
        {
            // Both ids and the index fit in one number whose order is theirs: a plain sort of numbers.
            if (packedEventKeys.Length < n)
            {
                packedEventKeys = new ulong[n * 2];
            }

            for (int i = 0; i < n; i++)
            {
                packedEventKeys[i] = ((ulong)list[i].colliderA << 43) | ((ulong)list[i].colliderB << 22) | (uint)i;
            }

            Array.Sort(packedEventKeys, 0, n);
            for (int i = 0; i < n; i++)
            {
                list[i] = eventSort[(int)(packedEventKeys[i] & (PackedIndexLimit - 1))];
            }

            return;
        }

        if (eventKeys.Length < n)
        {
            eventKeys = new EventKey[n * 2];
        }

        for (int i = 0; i < n; i++)
        {
            eventKeys[i] = new EventKey(PairKey(list[i].colliderA, list[i].colliderB), i);
        }

        Array.Sort(eventKeys, 0, n);
        for (int i = 0; i < n; i++)
        {
            list[i] = eventSort[eventKeys[i].index];
        }
    }

    private readonly record struct EventKey(long pair, int index) : IComparable<EventKey>
    {
        public int CompareTo(EventKey other) => pair != other.pair ? pair.CompareTo(other.pair) : index.CompareTo(other.index);
    }
}
