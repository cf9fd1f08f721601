using System.Globalization;
using Mirovan.Content;
using Mirovan.Engine.Core;
using Mirovan.Engine.Device;
using Mirovan.Engine.Math;
using Mirovan.Engine.Vendors;
using Mirovan.Game.Run;
using Mirovan.Game.Screens;
using Mirovan.Host;
using VLGameplay;

namespace Mirovan.Tests.Host;

/// <summary>The program's boot scene played by the autopilot over a data folder that survives relaunches.</summary>
[Collection("GameHost")]
public sealed class PlayedRunsTests : IDisposable
{
    private const int MAX_RUNS = 6;

    private readonly string m_folder = Directory.CreateTempSubdirectory("mirovan-played").FullName;
    private readonly DeviceClock m_clock = new(() => new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc));
    private GameHost m_host;
    private Autopilot m_autopilot;

    public PlayedRunsTests()
    {
        (m_host, m_autopilot) = Boot();
    }

    public void Dispose()
    {
        m_host.Dispose();
        Directory.Delete(m_folder, recursive: true);
    }

    [Fact]
    public void RunsArePlayedUntilALevelIsWonAndTheNextLevelIsThereAfterARelaunch()
    {
        var reports = new List<RunReport>();
        while (reports.Count < MAX_RUNS && reports.LastOrDefault() is not { HeadquartersDestroyed: true })
        {
            reports.Add(m_autopilot.PlayRun() ?? throw new InvalidOperationException("the game offered no run"));
        }

        Assert.True(reports[^1].HeadquartersDestroyed, "no run destroyed the headquarters");
        Assert.All(reports, report => Assert.Equal(0, report.Level));
        Assert.All(reports, report => Assert.True(report.Coins > 0 && report.Pieces > 0));
        long collected = reports.Sum(report => report.Collected - report.Spent);
        Assert.Equal(collected, SimpleBank.Instance!.Money);
        Assert.True(m_autopilot.WaitForMenu());
        Assert.Equal(1, GameProgressManager.CurrentLevel);
        Assert.Equal(LevelSceneOf(1), LevelManager.instance!.CurrentLevelScene!.scene.name);
        Assert.Empty(GameManager.instance!.Progress.destroyedExplosives);
        Assert.Equal(reports.Count, GameManager.instance.Progress.globalLevelDoneCount);

        Relaunch();

        Assert.Equal(collected, SimpleBank.Instance!.Money);
        Assert.Equal(1, GameProgressManager.CurrentLevel);
        Assert.Equal(LevelSceneOf(1), LevelManager.instance!.CurrentLevelScene!.scene.name);
        Assert.Equal(reports.Count, GameManager.instance!.Progress.globalLevelDoneCount);
    }

    [Fact]
    public void AFailedRunKeepsTheLevelWithItsPiecesGoneAndARelaunchHidesThemAgain()
    {
        Assert.True(m_autopilot.WaitForMenu());
        DestructibleObject building = NearestBuilding();
        Vector3 aim = building.transform.position + new Vector3(0f, 1f, 0f);
        m_autopilot.Aim = () => aim;

        RunReport report = m_autopilot.PlayRun()!;

        Assert.False(report.HeadquartersDestroyed);
        Assert.True(m_autopilot.WaitForMenu());
        Assert.Equal(0, GameProgressManager.CurrentLevel);
        Assert.Equal(LevelSceneOf(0), LevelManager.instance!.CurrentLevelScene!.scene.name);
        List<int> destroyed = [.. GameManager.instance!.Progress.destroyedExplosives.Distinct()];
        Assert.NotEmpty(destroyed);
        Assert.All(destroyed, id => Assert.False(Piece(id) is { activeInHierarchy: true }, $"piece {id} is still standing"));

        Relaunch();

        Assert.Equal(destroyed, GameManager.instance!.Progress.destroyedExplosives.Distinct());
        Assert.All(destroyed, id => Assert.False(Piece(id)!.activeInHierarchy, $"piece {id} came back"));
        Assert.True(Piece(destroyed[0])!.GetComponentInParent<DestructibleObject>(true)!.m_hasExploded);
    }

    [Fact]
    public void AKillRightAfterARunsCollectLosesNeitherItsCoinsNorItsPieces()
    {
        RunReport report = m_autopilot.PlayRun()!;
        long bank = SimpleBank.Instance!.Money;
        Assert.Equal(report.Collected, bank);
        int level = GameProgressManager.CurrentLevel;
        List<int> destroyed = [.. GameManager.instance!.Progress.destroyedExplosives];

        // The disk as a kill leaves it: no pause, no quit, nothing flushed after the run's end.
        string killed = Directory.CreateTempSubdirectory("mirovan-killed").FullName;
        try
        {
            foreach (string file in Directory.GetFiles(m_folder, "*", SearchOption.AllDirectories))
            {
                string target = Path.Combine(killed, Path.GetRelativePath(m_folder, file));
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                File.Copy(file, target);
            }

            m_host.Dispose();
            (m_host, m_autopilot) = Boot(killed);
            Assert.True(m_autopilot.WaitForMenu(), "the game launched after the kill never reached its menu");

            Assert.Equal(bank, SimpleBank.Instance!.Money);
            Assert.Equal(level, GameProgressManager.CurrentLevel);
            Assert.Equal(destroyed, GameManager.instance!.Progress.destroyedExplosives);
        }
        finally
        {
            m_host.Dispose();
            Directory.Delete(killed, recursive: true);
        }
    }

    [Theory]
    [InlineData(NetworkReachability.ReachableViaLocalAreaNetwork, 1)]
    [InlineData(NetworkReachability.NotReachable, 0)]
    public void TheAutopilotStopsTheDialInItsBestStageAndSitsThroughTheVideoOfTheSecondDial(NetworkReachability reachability, int videos)
    {
        m_host.Device.Reachability.InternetReachability = reachability;
        var watched = new List<string>();
        VLAds.Ads.AdEvents.RewardAdShown += watched.Add;
        Assert.True(m_autopilot.WaitForMenu());

        RunReport first = m_autopilot.PlayRun()!;
        RunReport second = m_autopilot.PlayRun()!;

        // Both runs felled the headquarters, so both end on the dial; the first dial is free of a video.
        Assert.All([first, second], report => Assert.True(report.HeadquartersDestroyed));
        Assert.All([first, second], report => Assert.Equal("dial x3", report.Reward));
        Assert.Equal(LevelCompleteScreen.OfferedAmount(first.Coins) * 3, first.Collected);
        Assert.Equal(LevelCompleteScreen.OfferedAmount(second.Coins) * 3, second.Collected);
        // The second run is offered the drill (its cosmetic has ended a run) and, once the first run has
        // finished the tutorial, the boost; the autopilot asks for both videos and for the second dial's.
        // Offline each request ends on the info popup, which the autopilot closes.
        Assert.Equal(videos, m_autopilot.BoostsTaken);
        Assert.Equal(videos == 1 ? ["drill_upgrade", "boost_upgrade", "double_coins_qte"] : [], watched);
        Assert.Equal(3 * (1 - videos), m_autopilot.Popups.InfoAcknowledged);
        Assert.Equal(first.Collected + second.Collected - first.Spent - second.Spent, SimpleBank.Instance!.Money);
        Assert.False(VLAds.Ads.AdSystemBase.IsAdShowing);
    }

    [Fact]
    public void TenWonRunsLeaveNoMoreObjectsInTheBootSceneThanOne()
    {
        RunReport first = m_autopilot.PlayRun()!;
        Assert.True(first.HeadquartersDestroyed, "the first run did not destroy the headquarters");
        Assert.True(m_autopilot.WaitForMenu(), "the game never went back to its menu after the first run");
        Dictionary<string, int> afterOne = BootSceneObjects();

        for (int run = 2; run <= 10; run++)
        {
            RunReport report = m_autopilot.PlayRun() ?? throw new InvalidOperationException($"the game offered no run {run}");
            Assert.True(report.HeadquartersDestroyed, $"run {run} did not destroy the headquarters");
            Assert.True(m_autopilot.WaitForMenu(), $"the game never went back to its menu after run {run}");
        }

        Dictionary<string, int> afterTen = BootSceneObjects();
        string[] grown = [.. afterOne.Keys.Union(afterTen.Keys)
            .Where(name => afterOne.GetValueOrDefault(name) != afterTen.GetValueOrDefault(name))
            .Select(name => $"{name}: {afterOne.GetValueOrDefault(name)} after one run, {afterTen.GetValueOrDefault(name)} after ten")];
        Assert.Empty(grown);
    }

    /// <summary>
    /// Every object alive in the boot scene (children too), counted by name, leaving out the rocket's one
    /// explosion effect, which is made at the first ordinary explosion, whichever run that is, and then reused.
    /// </summary>
    private static Dictionary<string, int> BootSceneObjects()
    {
        GameObject? reused = EngineObject.FindObjectOfType<PlayerExplosion>(true)?.m_reusedParticle;
        return SceneManager.GetSceneByName(BootScene.NAME).GetRootGameObjects()
            .Where(root => root != reused)
            .SelectMany(root => root.GetComponentsInChildren<Transform>(true))
            .GroupBy(transform => transform.gameObject.name, StringComparer.Ordinal)
            .ToDictionary(group => group.Key, group => group.Count(), StringComparer.Ordinal);
    }

    [Fact]
    public void AStopBetweenAnUpgradeTapsPressAndReleaseKeepsTheRunsPurchasesAndNothingIsBoughtAfterTheFingerIsLifted()
    {
        Assert.NotNull(m_autopilot.PlayRun());
        Mirovan.Engine.Input.InputScript finger = Mirovan.Engine.Input.InputSystem.Of(m_host).script;

        // The second visit of the start screen buys upgrades; the stop comes while a tap's release is still to play.
        bool stop = false;
        int taps = 0;
        m_autopilot.StopRequested = () => stop |= finger.pendingFrames == 1 && GameManager.instance is { GameState: GameState.Menu } && ++taps == 3;
        Assert.Null(m_autopilot.PlayRun());
        Assert.True(stop, "the autopilot never tapped the start screen three times");
        RunReport cut = m_autopilot.UnfinishedRun ?? throw new InvalidOperationException("the cut run was not reported");
        string[] types = [.. cut.Upgrades.Distinct()];
        int[] levels = [.. types.Select(type => UpgradeManager.Instance!.GetLevel(type))];

        // As the program does before the game closes (online it steps frames for the last transfers).
        m_autopilot.LiftFinger();
        m_host.StepFrames(30);

        Assert.NotEmpty(cut.Upgrades);
        Assert.Equal(levels, types.Select(type => UpgradeManager.Instance!.GetLevel(type)));
        Assert.Contains("not finished: interrupted", cut.DescribeUnfinished(2, "interrupted"), StringComparison.Ordinal);
    }

    [Fact]
    public void ARunOnLevel4000001CountsAndPaysItsCoinsPastThe32BitRange()
    {
        Assert.True(m_autopilot.WaitForMenu());
        GameProgressManager.Instance!.OverrideLevel(4_000_000);
        Relaunch();
        Assert.True(m_autopilot.WaitForMenu(), "the game never reached its menu on the late level");
        float multiplier = EngineObject.FindObjectOfType<MainEvil>()!.GetComponent<DestructibleObject>()!.m_coinMultiplier;

        RunReport report = m_autopilot.PlayRun() ?? throw new InvalidOperationException("the game offered no run");

        // A headquarters piece pays (1.1 × 4,000,000 + 8) × the headquarters' multiplier, and the dial triples the run's coins.
        Assert.True(report.HeadquartersDestroyed, "the run did not destroy the headquarters");
        long coins = report.Pieces * (long)(4_400_008m * (decimal)multiplier);
        Assert.True(coins > int.MaxValue, $"the run's {coins} coins stay inside the 32-bit range");
        Assert.Equal((coins, "dial x3", coins * 3), (report.Coins, report.Reward, report.Collected));
        Assert.Equal(coins * 3, SimpleBank.Instance!.Money);
        Assert.Contains($"coins {coins}, ", report.Describe(1), StringComparison.Ordinal);
    }

    private static string LevelSceneOf(int level) => LevelManager.instance!.GetLevelInfo(level)!.scene;

    private static DestructibleObject NearestBuilding() =>
        EngineObject.FindObjectsOfType<DestructibleObject>()
            .Where(building => building.GetComponentInParent<MainEvil>() is null)
            .OrderBy(building => Vector3.Distance(building.transform.position, new Vector3(0f, 0f, 30f)))
            .First();

    private static GameObject? Piece(int id) =>
        EngineObject.FindObjectsOfType<SerializableGO>(includeInactive: true).FirstOrDefault(piece => piece.ID == id)?.gameObject;

    /// <summary>The autopilot takes the double video when one is loaded by the time collect shows, as a player would.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ARelaunchAfterHoursAwayOpensTheOfflinePopupAndCollectingPaysIntoTheBank(bool videoLoads)
    {
        Assert.True(m_autopilot.WaitForMenu());
        RunReport run = m_autopilot.PlayRun() ?? throw new InvalidOperationException("the game offered no run");
        Assert.True(m_autopilot.WaitForMenu());
        long reminderCoins = OfflineEarningsManager.MaxEarnings(7200000, UpgradeManager.Instance!.GetValue(ProjectUpgradeManager.OFFLINE_EARNINGS));
        m_host.Pause(true);
        Assert.Contains(VendorServices.current.localNotifications.pending,
            n => n.delaySeconds == 7200 && n.title == "Vault full!" && n.body.Contains(reminderCoins.ToString(CultureInfo.CurrentCulture), StringComparison.Ordinal));
        m_clock.Advance(TimeSpan.FromHours(5));

        Relaunch(ads => ads.Script(AdFormat.RewardedVideo).fills = videoLoads);

        long perMinute = OfflineEarningsPopUp.Amount(60, UpgradeManager.Instance!.GetValue(ProjectUpgradeManager.OFFLINE_EARNINGS));
        Assert.True(perMinute > 0, "the shipped offline upgrade earns nothing");
        Assert.Equal(1, m_autopilot.Popups.OfflineEarningsCollected);
        Assert.Equal(videoLoads ? 1 : 0, m_autopilot.Popups.OfflineEarningsVideos);
        Assert.False(OfflineEarningsPopUp.IsShowing);
        Assert.Equal(run.Collected + (perMinute * 120 * (videoLoads ? 2 : 1)), SimpleBank.Instance!.Money);
    }

    private (GameHost Host, Autopilot Autopilot) Boot(string? folder = null, Action<AdMediationSdk>? script = null)
    {
        var host = new GameHost(new GameHostOptions { DataFolder = folder ?? m_folder, Clock = m_clock, ResourcesFolder = Path.Combine(AppContext.BaseDirectory, "Resources") });
        script?.Invoke(VendorServices.current.adMediation);
        BootScene.Register();
        SceneManager.LoadScene(BootScene.NAME);
        return (host, new Autopilot(host));
    }

    private void Relaunch(Action<AdMediationSdk>? script = null)
    {
        m_host.Quit();
        m_host.Dispose();
        (m_host, m_autopilot) = Boot(script: script);
        Assert.True(m_autopilot.WaitForMenu(), "the relaunched game never reached its menu");
    }
}
