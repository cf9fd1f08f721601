using BenchmarkDotNet.Attributes;
using Mirovan.Engine.Core;
using Mirovan.Engine.Math;
using Mirovan.Engine.Physics;

namespace Mirovan.Bench.Engine;

/// <summary>
/// The physics world under the loads of a level: thousands of resting kinematic pieces with one fast body, piles
/// of awake boxes, long sweeps and building the broad phase. Step benchmarks report the time of one 0.02 s step.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBenchmarks
{
    private const float Step = 0.02f;
    private const int PileSteps = 100;

    private readonly List<PhysicsHit> m_hits = [];
    private PhysicsWorld m_field = null!;
    private int m_capsule;
    private PhysicsWorld m_pile = null!;
    private int m_pileBodies;
    private GameHost m_host = null!;
    private Rigidbody m_rocket = null!;

    [GlobalSetup]
    public void Setup()
    {
        m_field = new PhysicsWorld();
        AddField(m_field, kinematic: true);
        m_capsule = m_field.CreateBody(BodyType.Dynamic, new Vector3(0f, 1.2f, 50.3f), Quaternion.identity);
        m_field.CreateCapsule(m_capsule, Vector3.zero, Quaternion.identity, Vector3.zero, 0.25f, 1.2f, 0);
        m_field.SetUseGravity(m_capsule, false);
        m_field.Step(Step);

        m_host = new GameHost(new GameHostOptions());
        for (int i = 0; i < 10_000; i++)
        {
            var piece = new GameObject("piece");
            piece.transform.position = FieldPosition(i);
            piece.AddComponent<BoxCollider>().size = FieldSize(i);
            piece.AddComponent<Rigidbody>().isKinematic = true;
        }

        var rocket = new GameObject("rocket");
        rocket.transform.position = new Vector3(0f, 1.2f, 50.3f);
        rocket.AddComponent<CapsuleCollider>().direction = 0;
        m_rocket = rocket.AddComponent<Rigidbody>();
        m_rocket.useGravity = false;
        m_host.Step(Step);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The awake piles have no host.
        if (m_host is not null)
        {
            m_host.Dispose();
        }
    }

    /// <summary>(a) 10,000 resting kinematic boxes and one capsule flying through them at 40 units a second.</summary>
    [Benchmark]
    public void KinematicFieldWithFlyingCapsule()
    {
        if (m_field.GetPosition(m_capsule).x > 140f)
        {
            m_field.SetPose(m_capsule, new Vector3(0f, 1.2f, 50.3f), Quaternion.identity);
        }

        m_field.SetVelocity(m_capsule, new Vector3(40f, 0f, 0f));
        m_field.Step(Step);
    }

    /// <summary>(a) The same through the object model: 10,000 kinematic objects followed by their transforms, one frame with one physics step.</summary>
    [Benchmark]
    public void KinematicFieldWithFlyingCapsuleOnTheHost()
    {
        if (m_rocket.position.x > 140f)
        {
            m_rocket.position = new Vector3(0f, 1.2f, 50.3f);
        }

        m_rocket.velocity = new Vector3(40f, 0f, 0f);
        m_host.Step(Step);
    }

    /// <summary>(a) A ray across the field through the object model, which first brings colliders up to date with their transforms.</summary>
    [Benchmark]
    public bool RaycastOnTheHost() => Physics.Raycast(new Vector3(-2f, 0.5f, 20.25f), Vector3.right, out _, 200f);

    [GlobalSetup(Target = nameof(Pile300AwakeStep))]
    public void SetupAwake300() => SetupAwake(300);

    [GlobalSetup(Target = nameof(Pile1000AwakeStep))]
    public void SetupAwake1000() => SetupAwake(1000);

    /// <summary>(b) One step of the 300 boxes after their first two seconds, every box kept awake.</summary>
    [Benchmark]
    public void Pile300AwakeStep() => StepAwake();

    /// <summary>(b) The same with 1,000 boxes.</summary>
    [Benchmark]
    public void Pile1000AwakeStep() => StepAwake();

    [IterationSetup(Target = nameof(Pile300Collapse))]
    public void SetupPile300() => m_pile = MakePile(300);

    [IterationSetup(Target = nameof(Pile1000Collapse))]
    public void SetupPile1000() => m_pile = MakePile(1000);

    /// <summary>(b) 300 turned boxes in four layers collapsing into a pile: the mean step over the first two seconds.</summary>
    [Benchmark(OperationsPerInvoke = PileSteps)]
    public void Pile300Collapse() => RunPile();

    /// <summary>(b) The same with 1,000 boxes.</summary>
    [Benchmark(OperationsPerInvoke = PileSteps)]
    public void Pile1000Collapse() => RunPile();

    /// <summary>(c) A sphere swept 100 units across the field of 10,000 colliders, every hit.</summary>
    [Benchmark]
    public int SphereSweepAll() => m_field.SphereCastAll(new Vector3(-2f, 2f, 20.2f), 0.5f, new Vector3(1f, 0f, 0.3f), m_hits, 100f);

    /// <summary>(c) The same sweep, nearest hit only.</summary>
    [Benchmark]
    public bool SphereSweepNearest() => m_field.SphereCast(new Vector3(-2f, 2f, 20.2f), 0.5f, new Vector3(1f, 0f, 0.3f), out _, 100f);

    /// <summary>(d) Making 20,000 colliders and building the broad phase over them (with the first step's pair search).</summary>
    [Benchmark]
    public int BuildBroadPhase()
    {
        var world = new PhysicsWorld();
        for (int i = 0; i < 20_000; i++)
        {
            world.CreateBox(-1, new Vector3(i % 100 * 1.5f, 0.5f, i / 100 * 1.5f), Quaternion.identity, Vector3.zero, Vector3.one);
        }

        world.Step(Step);
        return world.PairCount;
    }

    private PhysicsWorld MakePile(int count)
    {
        m_pileBodies = count;
        var world = new PhysicsWorld();
        world.CreateBox(-1, new Vector3(0f, -0.5f, 0f), Quaternion.identity, Vector3.zero, new Vector3(200f, 1f, 200f));
        var random = new Random(7);
        int side = (int)MathF.Ceiling(MathF.Sqrt(count / 4f));
        for (int i = 0; i < count; i++)
        {
            int layer = i / (side * side), cell = i % (side * side);
            var p = new Vector3(((cell % side) - (side / 2f)) * 1.1f, 0.6f + (layer * 1.1f), ((cell / side) - (side / 2f)) * 1.1f);
            int body = world.CreateBody(BodyType.Dynamic, p, Quaternion.Euler((float)random.NextDouble() * 30f, (float)random.NextDouble() * 90f, 0f), 1f);
            world.CreateBox(body, Vector3.zero, Quaternion.identity, Vector3.zero, Vector3.one);
        }

        world.Step(Step);
        return world;
    }

    private void SetupAwake(int count)
    {
        m_pile = MakePile(count);
        RunPile();
    }

    private void StepAwake()
    {
        for (int body = 0; body < m_pileBodies; body++)
        {
            m_pile.WakeUp(body);
        }

        m_pile.Step(Step);
    }

    private void RunPile()
    {
        for (int i = 0; i < PileSteps; i++)
        {
            m_pile.Step(Step);
        }
    }

    /// <summary>A 100 x 100 grid of boxes 1.5 apart: most 1 high, every seventh a pillar 3 high.</summary>
    private static void AddField(PhysicsWorld world, bool kinematic)
    {
        for (int i = 0; i < 10_000; i++)
        {
            int body = kinematic ? world.CreateBody(BodyType.Kinematic, FieldPosition(i), Quaternion.identity) : -1;
            world.CreateBox(body, kinematic ? Vector3.zero : FieldPosition(i), Quaternion.identity, Vector3.zero, FieldSize(i));
        }
    }

    private static Vector3 FieldPosition(int i) => new(i % 100 * 1.5f, i % 7 == 0 ? 1.5f : 0.5f, i / 100 * 1.5f);

    private static Vector3 FieldSize(int i) => i % 7 == 0 ? new Vector3(1f, 3f, 1f) : Vector3.one;
}
