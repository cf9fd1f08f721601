using Mirovan.Content;
using Mirovan.Engine.Core;
using Mirovan.Engine.Math;
using Mirovan.Engine.Physics;
using Mirovan.Game.Run;

namespace Mirovan.Tests.Game.Run;

/// <summary>
/// A small playing field: the game manager, level manager, fuel meter and cameras, optionally the
/// ground, and the rocket on its pad at the origin, settled in the menu.
/// </summary>
internal sealed class RocketWorld : IDisposable
{
    public static readonly Vector3 s_start = new(0f, 1f, 0f);

    private readonly RunHost m_run = new();

    public RocketWorld(bool ground = true)
    {
        Manager = RunHost.NewGameManager();
        Levels = new GameObject("LevelManager").AddComponent<LevelManager>();
        Fuel = new GameObject("InputManager").AddComponent<InputManager>();
        if (ground)
        {
            Ground = new GameObject("Ground") { tag = Tags.GROUND, layer = Layers.GROUND_INT };
            Ground.transform.position = new Vector3(0f, -0.5f, 100f);
            Ground.AddComponent<BoxCollider>().size = new Vector3(400f, 1f, 400f);
        }

        Rocket = RocketContent.Build(s_start, Vector3.zero);
        Rocket.SetActive(true);
        Controller = Rocket.GetComponent<PlayerControllerTransformMovement>()!;
        Explosion = Rocket.GetComponent<PlayerExplosion>()!;
        Body = Rocket.GetComponent<Rigidbody>()!;
        CameraRig.Build(Rocket.transform);
        GameplayEvents.LevelComplete += () => LevelCompleteEvents++;
        GameplayEvents.RocketLaunched += () => Launched ??= Time.timeAsDouble;
        GameplayEvents.RocketStartsFlying += () => StartedFlying ??= Time.timeAsDouble;
        Host.StepFrames(2);
    }

    public GameHost Host => m_run.Host;

    public RunHost Run => m_run;

    public GameManager Manager { get; }

    public LevelManager Levels { get; }

    public InputManager Fuel { get; }

    public GameObject? Ground { get; }

    public GameObject Rocket { get; }

    public PlayerControllerTransformMovement Controller { get; }

    public PlayerExplosion Explosion { get; }

    public Rigidbody Body { get; }

    public int LevelCompleteEvents { get; private set; }

    /// <summary>Game time of the first <see cref="GameplayEvents.RocketLaunched"/>.</summary>
    public double? Launched { get; private set; }

    /// <summary>Game time of the first <see cref="GameplayEvents.RocketStartsFlying"/>.</summary>
    public double? StartedFlying { get; private set; }

    public List<int> Destroyed => Manager.Progress.destroyedExplosives;

    /// <summary>Starts a run and steps until the rocket flies freely; answers the game time the run started at.</summary>
    public double StartRunAndFly()
    {
        double start = StartRun();
        m_run.Await("the rocket to leave the launch and fly", 10f, () => Controller.currentState == rocketState.flying);
        return start;
    }

    /// <summary>Starts a run and steps until its state is <see cref="GameState.Gameplay"/>; answers the game time of the start.</summary>
    public double StartRun()
    {
        double start = Time.timeAsDouble;
        Manager.StartLevel();
        m_run.Await("the run to reach gameplay", 10 / 60f, () => Manager.GameState == GameState.Gameplay);
        return start;
    }

    /// <summary>A headquarters at <paramref name="origin"/>: a column of unit chunks, ids from <paramref name="firstId"/>.</summary>
    public static MainEvil Headquarters(Vector3 origin, int floors, int firstId)
    {
        var root = new GameObject("Headquarters");
        root.transform.position = origin;
        for (int i = 0; i < floors; i++)
        {
            BuildingFixture.Chunk(root.transform, origin + new Vector3(0f, 0.5f + i, 0f), firstId + i);
        }

        return root.AddComponent<MainEvil>();
    }

    public void Dispose() => m_run.Dispose();
}
