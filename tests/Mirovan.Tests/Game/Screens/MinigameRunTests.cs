/*
 * Boots the whole program into a throwaway data folder and lets an autopilot play runs, checking
 * which minigame a run carries, what it pays and when the next one is due. A test first awaits the
 * minigame manager, then overwrites its counters, and only then waits for the menu, because those
 * counters decide what the coming run carries. PlayRun returns a report that is compared with the
 * manager, the level manager's coin counters and the bank. Checks on what remains after a run
 * first wait for the gameplay screen to go.
 */
using Mirovan.Content;
using Mirovan.Engine.Core;
using Mirovan.Engine.Device;
using Mirovan.Game.Run;
using Mirovan.Game.Screens;
using Mirovan.Host;
using VLGameplay;

namespace Mirovan.Tests.Game.Screens;

/// <summary>The program's boot scene played by the autopilot, with the bonus minigame due on the first run.</summary>
[Collection("GameHost")]
public sealed class MinigameRunTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for every test case, so each case starts with an
    /// empty folder. The check that the bank holds exactly one run's collected coins relies on
    /// this.
    /// </summary>
    private readonly string m_folder = Directory.CreateTempSubdirectory("mirovan-minigame").FullName;
    private readonly GameHost m_host;
    private readonly Autopilot m_autopilot;

    public MinigameRunTests()
    {
        // The clock stands still at a fixed UTC noon, so nothing read from it depends on when the
        // tests are run.
        var clock = new DeviceClock(() => new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc));
        m_host = new GameHost(new GameHostOptions { DataFolder = m_folder, Clock = clock, ResourcesFolder = Path.Combine(AppContext.BaseDirectory, "Resources") });
        BootScene.Register();
        SceneManager.LoadScene(BootScene.NAME);
        m_autopilot = new Autopilot(m_host);
    }

    public void Dispose()
    {
        // The host goes first: it was given this folder for its data, and deleting the folder
        // under a live host could hit a file still in use.
        m_host.Dispose();
        Directory.Delete(m_folder, recursive: true);
    }

    [Fact]
    public void AFailedMinigameRunEndsItsMinigameAndTheNextOneWaitsItsTurn()
    {
        m_host.Await("the start-up to switch the minigame manager on", 10f, () => BonusMinigameManager.Exist);
        BonusMinigameManager manager = BonusMinigameManager.Instance!;
        manager.m_runsToLaunchMinigame = 0;
        // With 0 runs to go the first run carries a minigame, and the equal bounds pin the next
        // wait to 2. After the blimp run the countdown reads 1, so the second run carries nothing
        // and the third carries the rings.
        manager.m_runsBeforeLaunchingMinigame = (2, 2);
        Assert.True(m_autopilot.WaitForMenu(), "the game never reached its menu");
        // The building nearest the start that is not part of a MainEvil: hitting it ends the run
        // without destroying the headquarters. The position is looked up once, so the aim does not
        // depend on the building surviving.
        Mirovan.Engine.Math.Vector3 aim = EngineObject.FindObjectsOfType<DestructibleObject>()
            .Where(building => building.GetComponentInParent<MainEvil>() is null)
            .OrderBy(building => building.transform.position.z)
            .First().transform.position;
        m_autopilot.Aim = () => aim;

        RunReport failed = m_autopilot.PlayRun()!;
        WaitForTheGameplayScreenToGo();

        Assert.False(failed.HeadquartersDestroyed);
        Assert.Equal(BonusMinigameManager.MINIGAMES_BLIMP, failed.Minigame);
        // The current name still reads as the blimp although no minigame object is active any
        // more, so the name alone does not tell whether one is running.
        Assert.Equal(BonusMinigameManager.MINIGAMES_BLIMP, manager.GetCurrentMinigameName());
        Assert.Equal(1, manager.m_runsToLaunchMinigame);
        Assert.False(manager.GetComponentsInChildren<PathMinigameBase>(true).Any(game => game.gameObject.activeSelf), "a minigame is on for a run without one");
        m_autopilot.Aim = null;
        Assert.Null(m_autopilot.PlayRun()!.Minigame);
        Assert.Equal(BonusMinigameManager.MINIGAMES_RINGS, m_autopilot.PlayRun()!.Minigame);
    }

    [Theory]
    [InlineData(0, BonusMinigameManager.MINIGAMES_BLIMP)]
    [InlineData(1, BonusMinigameManager.MINIGAMES_RINGS)]
    [InlineData(2, BonusMinigameManager.MINIGAMES_COINS_SNAKE)]
    public void ARunCarryingAMinigamePaysItsCoinsIntoTheRunAndTheBank(int previous, string minigame)
    {
        // Due before the level's intro shows the start screen, which starts the coming run's minigame.
        m_host.Await("the start-up to switch the minigame manager on", 10f, () => BonusMinigameManager.Exist);
        BonusMinigameManager manager = BonusMinigameManager.Instance!;
        Assert.Equal(["Blimp", "Rings", "Coins"], manager.m_minigames.Select(game => game.name));
        Assert.Null(EngineObject.FindObjectOfType<StartScreen>());
        // The manager moves on by one when it launches, so it is seeded one below the index
        // expected to play: 0 seeds -1 and gives the blimp, 2 seeds 1 and gives the coins.
        manager.m_nextMinigame = previous - 1;
        manager.m_runsToLaunchMinigame = 0;
        manager.m_runsBeforeLaunchingMinigame = (2, 2);
        Assert.True(m_autopilot.WaitForMenu(), "the game never reached its menu");
        Assert.Equal(minigame, manager.GetCurrentMinigameName());
        Assert.True(manager.m_minigames[previous].gameObject.activeSelf, "the start screen showed without the run's minigame");

        RunReport report = m_autopilot.PlayRun() ?? throw new InvalidOperationException("the game offered no run");

        Assert.Equal(minigame, report.Minigame);
        Assert.True(report.MinigameCoins > 0, $"the {minigame} paid nothing");
        Assert.Contains($"minigame {minigame} paid {report.MinigameCoins}", report.Describe(1), StringComparison.Ordinal);
        LevelManager levels = LevelManager.instance!;
        Assert.Equal(report.Coins, levels.coinsPerDestruction + levels.coinsPerMinigames);
        Assert.Equal(report.Collected, SimpleBank.Instance!.Money);
        Assert.True(report.Collected >= report.Coins);
        // The blimp pays its whole payout in one go, so its amount is known exactly. Rings and
        // snake pay coin by coin as the rocket gathers them, so for those only a payment above
        // zero is required.
        if (minigame == BonusMinigameManager.MINIGAMES_BLIMP)
        {
            Assert.Equal(manager.GetComponentInChildren<BlimpMinigame>(true)!.Payout(), report.MinigameCoins);
        }

        WaitForTheGameplayScreenToGo();
        Assert.False(manager.GetComponentsInChildren<PathMinigameBase>(true).Any(game => game.gameObject.activeSelf), "the minigame stayed on after its run");
        RunReport next = m_autopilot.PlayRun()!;
        Assert.Null(next.Minigame);
        Assert.Equal(0, next.MinigameCoins);
    }

    [Fact]
    public void AFlightThatRanOutOfFuelIsRecordedFromTheRocketAndTheNextRunsRingsFollowIt()
    {
        m_host.Await("the start-up to switch the minigame manager on", 10f, () => BonusMinigameManager.Exist);
        BonusMinigameManager manager = BonusMinigameManager.Instance!;
        manager.m_nextMinigame = 0;
        // One run to go leaves the first flight without a minigame, and a last index of 0 makes
        // the following run take index 1, the rings.
        manager.m_runsToLaunchMinigame = 1;
        bool recording = false;
        GameplayEvents.RocketStartsFlying += () =>
        {
            // The handler stays subscribed after the first flight; the flag keeps a later take-off
            // from starting a second recorder, so a single path is expected.
            if (!recording)
            {
                recording = true;
                manager.StartRoutine(manager.PlayerPathRecorderCO());
            }
        };
        Assert.True(m_autopilot.WaitForMenu(), "the game never reached its menu");

        // Over everything and far beyond the level, until the fuel is spent.
        m_autopilot.Aim = () => new Mirovan.Engine.Math.Vector3(0f, 0f, 5000f);
        RunReport flight = m_autopilot.PlayRun()!;
        WaitForTheGameplayScreenToGo();

        Assert.False(flight.HeadquartersDestroyed);
        Assert.Null(flight.Minigame);
        List<Waypoint> path = Assert.Single(manager.m_playerPaths);
        Assert.True(path.Count >= BonusMinigameManager.MINIMUN_PATH_NODES, $"only {path.Count} waypoints were kept");
        Assert.Same(PlayerControllerTransformMovement.instance, manager.m_player);
        for (int n = 1; n < path.Count; n++)
        {
            Assert.True(path[n].position.z > path[n - 1].position.z, $"waypoint {n} is not further on than the one before");
        }

        m_autopilot.Aim = null;
        Assert.True(m_autopilot.WaitForMenu(), "the game never returned to its menu");
        PathMinigameBase rings = manager.m_minigames[1];
        Assert.Equal(BonusMinigameManager.MINIGAMES_RINGS, manager.GetCurrentMinigameName());
        Assert.True(rings.gameObject.activeSelf, "the rings are not on for the run after the recorded flight");
        // The rings take over the recorded waypoints unchanged instead of growing a path of their
        // own.
        Assert.Equal(path, rings.Waypoints);
    }

    /// <summary>The gameplay screen is gone: the level-complete screen took its place when the run ended.</summary>
    private void WaitForTheGameplayScreenToGo() =>
        m_host.Await("the gameplay screen to go", 5f, () => EngineObject.FindObjectOfType<GameScreen>() is null);
}
