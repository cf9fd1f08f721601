/*
 * Drives the minigame manager's recording coroutine frame by frame and reads the lists it fills
 * straight from m_playerPaths. Most tests put a rocket in flight with FlyingRocket, start
 * PlayerPathRecorderCO, take the open path from the manager and let RecordFor step frames while
 * noting when waypoints appear. The path reference is taken before the flight ends, because a
 * dropped flight leaves m_playerPaths. After changing the rocket's state, a test runs one snapping
 * interval plus 0.1 s, so that the recorder has passed another sampling point before the outcome
 * is checked.
 */
using Mirovan.Content;
using Mirovan.Engine.Core;
using Mirovan.Engine.Math;
using Mirovan.Game.Run;
using Mirovan.Game.Screens;

namespace Mirovan.Tests.Game.Screens;

/// <summary>
/// The minigame manager's flight recorder over a rocket controller that a test moves along +z at a known
/// speed and whose flight state the test sets: when waypoints are taken, which flights are kept, and what
/// the minigames make of the kept ones.
/// </summary>
[Collection("GameHost")]
public sealed class PlayerPathRecorderTests : IDisposable
{
    /// <summary>World units per second of the test rocket's glide.</summary>
    private const float SPEED = 10f;

    /// <summary>
    /// With z at 0, a waypoint's z is simply the distance glided since launch, while the non-zero x
    /// and y tell a rocket's pose from one left at the origin.
    /// </summary>
    private static readonly Vector3 s_launch = new(3f, 20f, 0f);

    private readonly MinigameHost m_run = new();
    private readonly BonusMinigameManager m_manager;

    public PlayerPathRecorderTests()
    {
        GameObject root = MinigameContent.Build();
        root.SetActive(true);
        m_manager = root.GetComponent<BonusMinigameManager>()!;
    }

    public void Dispose() => m_run.Dispose();

    private GameHost Host => m_run.Host;

    [Fact]
    public void TheFirstWaypointComesAfterTheStartDelayAndEachNextOneASnappingIntervalLaterOnTheRocketsPose()
    {
        PlayerControllerTransformMovement rocket = FlyingRocket();
        m_manager.StartRoutine(m_manager.PlayerPathRecorderCO());
        List<Waypoint> path = Assert.Single(m_manager.m_playerPaths);
        Assert.Empty(path);

        // The list is still empty at this point, so taken[n] is the time at which path[n]
        // appeared.
        List<float> taken = RecordFor(path, 3f);

        float[] expected = [.. Enumerable.Range(0, 3).Select(n => BonusMinigameManager.TIME_BEFORE_START_RECORDING + (n * BonusMinigameManager.RECORDING_SNAPPING_TIME))];
        Assert.Equal(expected.Length, taken.Count);
        for (int n = 0; n < expected.Length; n++)
        {
            // A waypoint can only appear on a frame boundary, so it may come up to one frame after
            // its nominal time but not before it; the 1e-4 covers float rounding.
            Assert.InRange(taken[n], expected[n] - 1e-4f, expected[n] + Host.FrameLength + 1e-4f);
            // The position has to belong to the very frame in which the waypoint appeared: one
            // seen 1.5 s into the flight must lie at z = 0 + 10 * 1.5 = 15. A pose from one frame
            // earlier would miss by SPEED times the frame length.
            Assert.Equal(s_launch.z + (SPEED * taken[n]), path[n].position.z, 3);
            Assert.Equal(new Vector3(s_launch.x, s_launch.y, 0f), path[n].position with { z = 0f });
            Assert.Equal(Vector3.forward, path[n].direction);
        }

        Assert.Same(rocket, m_manager.m_player);
    }

    /// <summary>A flight is kept with three waypoints or more and a rocket that ran out of fuel; otherwise the recorder drops it.</summary>
    [Theory]
    [InlineData(3.0f, rocketState.falling, 3)]
    [InlineData(2.0f, rocketState.falling, 0)]
    [InlineData(0.2f, rocketState.falling, 0)]
    [InlineData(3.0f, rocketState.exploided, 0)]
    [InlineData(3.0f, rocketState.grounded, 0)]
    public void OnlyALongEnoughFlightThatRanOutOfFuelIsKept(float flight, rocketState ending, int kept)
    {
        PlayerControllerTransformMovement rocket = FlyingRocket();
        m_manager.StartRoutine(m_manager.PlayerPathRecorderCO());
        // Holding the list itself lets the last assertion ask whether this very flight survived,
        // even after the manager has removed it.
        List<Waypoint> path = m_manager.m_playerPaths[0];

        RecordFor(path, flight);
        rocket.currentState = ending;
        Host.RunFor(BonusMinigameManager.RECORDING_SNAPPING_TIME + 0.1f);

        // The sum is 0 for a removed path and for an empty one left behind alike; the Contains
        // check below tells those two apart.
        Assert.Equal(kept, m_manager.m_playerPaths.Sum(recorded => recorded.Count));
        Assert.Equal(kept > 0, m_manager.m_playerPaths.Contains(path));
    }

    [Fact]
    public void ARocketThatGoesMidFlightDropsItsPath()
    {
        PlayerControllerTransformMovement rocket = FlyingRocket();
        m_manager.StartRoutine(m_manager.PlayerPathRecorderCO());
        RecordFor(m_manager.m_playerPaths[0], 3f);

        // Three seconds and an end in falling would keep this flight, as the theory above shows,
        // so the destroyed rocket is the only reason left for the path to be dropped.
        rocket.currentState = rocketState.falling;
        EngineObject.Destroy(rocket.gameObject);
        Host.RunFor(BonusMinigameManager.RECORDING_SNAPPING_TIME + 0.1f);

        Assert.Empty(m_manager.m_playerPaths);
    }

    [Fact]
    public void WithoutARocketTheRecorderWaitsAndTimesItsFirstWaypointFromTheRocketsArrival()
    {
        m_manager.StartRoutine(m_manager.PlayerPathRecorderCO());
        Host.RunFor(1f);
        Assert.Empty(m_manager.m_playerPaths);
        Assert.Null(m_manager.m_player);

        // FlyingRocket steps a frame of its own, and the recorder already finds the rocket and
        // opens a path in it, which is why the path exists before RecordFor runs.
        FlyingRocket();
        List<Waypoint> path = Assert.Single(m_manager.m_playerPaths);
        List<float> taken = RecordFor(path, 1f);

        float first = Assert.Single(taken);
        // The recorder's clock may have started in the frame that FlyingRocket stepped, before
        // RecordFor began counting, so the first waypoint may seem one frame early. The tolerance
        // therefore sits on the lower bound here, not on the upper one.
        Assert.InRange(first, BonusMinigameManager.TIME_BEFORE_START_RECORDING - Host.FrameLength - 1e-4f, BonusMinigameManager.TIME_BEFORE_START_RECORDING + 1e-4f);
    }

    [Fact]
    public void AKeptFlightIsWhatTheRingsFollowWhileTheBlimpStillMakesItsOwnAndAFinishedLevelForgetsIt()
    {
        PlayerControllerTransformMovement rocket = FlyingRocket();
        m_manager.StartRoutine(m_manager.PlayerPathRecorderCO());
        List<Waypoint> path = m_manager.m_playerPaths[0];
        RecordFor(path, 4f);
        rocket.currentState = rocketState.falling;
        Host.RunFor(BonusMinigameManager.RECORDING_SNAPPING_TIME + 0.1f);
        Assert.Equal(4, path.Count);

        m_manager.StartMinigame(0);
        PathMinigameBase blimp = m_manager.m_minigames[0];
        // The blimp's path begins at its own position although a kept flight is available, so the
        // recording does not replace the path it makes.
        Assert.Equal(blimp.transform.position, blimp.Waypoints[0].position);
        m_manager.StartMinigame(1);
        PathMinigameBase rings = m_manager.m_minigames[1];
        Assert.Equal(path, rings.Waypoints);
        // The rings hold the same waypoints in a list of their own, so emptying or extending the
        // recorder's list later cannot change a path they already follow.
        Assert.NotSame(path, rings.m_waypoints);

        GameplayEvents.SendLevelCompleteEvent();
        Assert.Empty(m_manager.m_playerPaths);
    }

    [Fact]
    public void AFlightWhoseRecordingTheStartScreenStoppedIsNeverHandedToAMinigame()
    {
        FlyingRocket();
        m_manager.StartRoutine(m_manager.PlayerPathRecorderCO());
        List<Waypoint> path = m_manager.m_playerPaths[0];
        RecordFor(path, 2f);
        Assert.Equal(2, path.Count);
        // With the index at 0 and no runs left to wait for, the game-started event below launches
        // the minigame at index 1, the rings, which is the one that would follow a recorded path.
        m_manager.m_nextMinigame = 0;
        m_manager.m_runsToLaunchMinigame = 0;

        GameplayEvents.SendGameStartedEvent();
        Host.RunFor(2f);

        PathMinigameBase rings = m_manager.m_minigames[1];
        Assert.True(rings.gameObject.activeSelf);
        // Starting at the rings' own position shows that they made their own path; had they
        // received the stopped recording, they would start at its first waypoint.
        Assert.Equal(rings.transform.position, rings.Waypoints[0].position);
        // Two more seconds have passed and the count is still 2, so the event really stopped the
        // coroutine and did not just hide its path.
        Assert.Equal(2, path.Count);
    }

    /// <summary>A rocket controller flying along +z from <see cref="s_launch"/> at <see cref="SPEED"/>.</summary>
    private PlayerControllerTransformMovement FlyingRocket()
    {
        // The frame comes first so that the new controller has run once; pose and state are set
        // afterwards and override whatever that frame did to them. Glide is also added after it,
        // so the rocket is still exactly at s_launch when the caller starts counting time.
        GameObject rocket = MinigameHost.Rocket(s_launch);
        Host.Step();
        PlayerControllerTransformMovement controller = rocket.GetComponent<PlayerControllerTransformMovement>()!;
        rocket.transform.SetPositionAndRotation(s_launch, Quaternion.identity);
        rocket.AddComponent<Glide>().m_velocity = Vector3.forward * SPEED;
        controller.currentState = rocketState.flying;
        return controller;
    }

    /// <summary>Steps frames for <paramref name="seconds"/> and answers when, in seconds since the call, each new waypoint of <paramref name="path"/> appeared.</summary>
    private List<float> RecordFor(List<Waypoint> path, float seconds)
    {
        var taken = new List<float>();
        // Rounding guards against a float quotient just under a whole number: at a frame length of
        // 1/60 s, 3 s must give 180 frames, not 179.
        int frames = (int)MathF.Round(seconds / Host.FrameLength);
        for (int frame = 1; frame <= frames; frame++)
        {
            int before = path.Count;
            Host.Step();
            // A frame that adds two waypoints yields two equal times and one that adds none yields
            // nothing, which keeps the times aligned with the waypoints added during the call.
            for (int n = before; n < path.Count; n++)
            {
                taken.Add(frame * Host.FrameLength);
            }
        }

        return taken;
    }

    /// <summary>Moves its object at a constant velocity in game time.</summary>
    private sealed class Glide : Behaviour
    {
        public Vector3 m_velocity;

        protected override void Update() => transform.position += m_velocity * Time.deltaTime;
    }
}
