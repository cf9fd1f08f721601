/*
 * Walks the analytics handler through a run and inspects the event that reaches the kit's recorded
 * schemas. SendOrvalisLevelStartedEvent opens the event, UpdateOrvalisGameOverEvent (called
 * through EndRun) fills in the run's figures, and SendOrvalisGameOverEvent adds the reward and
 * sends it. The handler is static, so RVUsed and FuelLeft are shared state that a test sets before
 * the call that reads them. An event still open when the next run starts is sent at that point,
 * without a reward.
 */
using Mirovan.Analytics;
using Mirovan.Engine.Core;
using Mirovan.Game.Run;
using Mirovan.Game.Screens;
using Mirovan.Tests.Kit;
using VLGameplay;
using VLHaptics.Haptics;

namespace Mirovan.Tests.Game.Screens;

/// <summary>The run's "game_over_stats" event from the run's start to its reward, and "cosmetics_pressed".</summary>
[Collection("GameHost")]
public sealed class ProjectAnalyticsHandlerTests : IDisposable
{
    private const string EVENT = "game_over_stats";

    /// <summary>
    /// Field initialisers run before the constructor body, so the kit's host already exists when
    /// the constructor creates its game objects.
    /// </summary>
    private readonly KitHost m_kit = new();
    private readonly LevelManager m_levels;

    public ProjectAnalyticsHandlerTests()
    {
        var levelObject = new GameObject("LevelManager");
        // The object is inactive before the component is added, and the constructor assigns
        // LevelManager.instance itself instead of relying on activation to do it.
        levelObject.SetActive(false);
        m_levels = levelObject.AddComponent<LevelManager>();
        m_levels.m_levels = [new LevelManager.LevelInfo { clientID = "suburbs" }];
        LevelManager.instance = m_levels;
        CosmeticManager cosmetics = new GameObject("Cosmetics").AddComponent<CosmeticManager>();
        cosmetics.m_cosmetics = [new CosmeticData { clientID = "rocket_gold" }];
        cosmetics.m_defaultCosmetic = cosmetics.m_cosmetics[0];
        // The frame is stepped only once the cosmetic list and its default are in place; the
        // default's rocket_gold is the id the event later reports.
        m_kit.Host.Step();
    }

    public void Dispose() => m_kit.Dispose();

    private IEnumerable<Dictionary<string, object>> Sent => m_kit.Schemas.Named(EVENT);

    /// <summary>
    /// The update reads the level manager's coins and the static FuelLeft, so these must be written
    /// before it is called; values set afterwards would miss the event.
    /// </summary>
    private void EndRun(int minigameCoins, int coins, float fuelLeft)
    {
        m_levels.coinsPerMinigames = minigameCoins;
        m_levels.coinsGained = coins;
        ProjectAnalyticsHandler.FuelLeft = fuelLeft;
        ProjectAnalyticsHandler.UpdateOrvalisGameOverEvent();
    }

    /// <summary>
    /// The score is minigame coins as a percentage of the run's coins, with halves rounded to the
    /// even number: 1 of 8 is 12.5 and gives 12, while 3 of 8 is 37.5 and gives 38. No coins at all
    /// gives 0, not a division error. Health is the fuel fraction as a percentage with its decimals
    /// cut off, so 0.257 gives 25 and 0.999 gives 99.
    /// </summary>
    [Theory]
    [InlineData(30, 90, 0.257f, "none", 33, 25)]
    [InlineData(45, 90, 1f, "drill", 50, 100)]
    [InlineData(1, 8, 0f, "boost", 12, 0)]
    [InlineData(3, 8, 0.5f, "both", 38, 50)]
    [InlineData(0, 0, 0.999f, "none", 0, 99)]
    [InlineData(0, 120, 0.1f, "boost", 0, 10)]
    public void TheRunsFiguresAreReportedWithItsRewardOnceTheRewardIsChosen(int minigameCoins, int coins, float fuelLeft, string videos, int score, int health)
    {
        ProjectAnalyticsHandler.SendOrvalisLevelStartedEvent();
        // Starting a level only opens the event; nothing goes out until a reward is given or
        // another run starts.
        Assert.Empty(Sent);
        m_kit.Clock.Advance(TimeSpan.FromSeconds(42.5));
        ProjectAnalyticsHandler.RVUsed = videos;

        EndRun(minigameCoins, coins, fuelLeft);
        ProjectAnalyticsHandler.SendOrvalisGameOverEvent("x1.50");

        Dictionary<string, object> sent = Assert.Single(Sent);
        Assert.Equal("suburbs", sent["game_level_id"]);
        Assert.Equal(0, sent["game_level_value"]);
        Assert.Equal(0, sent["game_stage_value"]);
        Assert.False(sent.ContainsKey("game_stage_id"));
        Assert.Equal(string.Empty, sent["game_level_type"]);
        Assert.Equal(score, sent["game_stage_score"]);
        // The clock moved 42.5 s after the level start, so the duration is counted in
        // milliseconds.
        Assert.Equal(42500L, sent["game_stage_duration"]);
        Assert.Equal(videos, sent["game_stage_player_object_type"]);
        Assert.Equal("rocket_gold", sent["game_stage_player_object_id"]);
        Assert.Equal("on", sent["game_stage_env_object_id"]);
        Assert.Equal(health, sent["game_stage_env_object_health"]);
        Assert.Equal("x1.50", sent["game_stage_reward_type"]);
        // Sending resets the static RVUsed, so a video watched in this run is not reported again
        // for the next one.
        Assert.Equal(ProjectAnalyticsHandler.RV_NONE, ProjectAnalyticsHandler.RVUsed);
    }

    [Fact]
    public void TheLevelTypeIsTheMinigameStartedLastSinceLaunch()
    {
        var holder = new GameObject("BonusMinigames");
        BonusMinigameManager minigames = holder.AddComponent<BonusMinigameManager>();
        var coins = new GameObject("Coins", holder.transform);
        coins.SetActive(false);
        minigames.m_minigames = [coins.AddComponent<CoinsSnakeMinigame>()];
        Assert.Same(minigames, BonusMinigameManager.Instance);

        ProjectAnalyticsHandler.SendOrvalisLevelStartedEvent();
        EndRun(0, 10, 0f);
        ProjectAnalyticsHandler.SendOrvalisGameOverEvent(ProjectAnalyticsHandler.REWARD_COLLECT);
        // The test starts no minigame itself; setting the index is what changes the reported type
        // from empty to "Coins", the name given to the minigame's object.
        minigames.m_nextMinigame = 0;
        ProjectAnalyticsHandler.SendOrvalisLevelStartedEvent();
        EndRun(0, 10, 0f);
        ProjectAnalyticsHandler.SendOrvalisGameOverEvent(ProjectAnalyticsHandler.REWARD_COLLECT);

        Assert.Equal(["", "Coins"], Sent.Select(e => e["game_level_type"]));
    }

    [Fact]
    public void HapticsSwitchedOffReportOffAndALevelWithoutAnIdLeavesTheIdOut()
    {
        m_levels.m_levels = [new LevelManager.LevelInfo { clientID = string.Empty }];
        m_kit.Haptics.Enabled = false;
        ProjectAnalyticsHandler.SendOrvalisLevelStartedEvent();
        EndRun(0, 10, 0f);
        ProjectAnalyticsHandler.SendOrvalisGameOverEvent(ProjectAnalyticsHandler.REWARD_COLLECT);

        Dictionary<string, object> sent = Assert.Single(Sent);
        // An empty client id drops the key altogether, unlike the level type, which is sent as an
        // empty string when there is none.
        Assert.False(sent.ContainsKey("game_level_id"));
        Assert.Equal("off", sent["game_stage_env_object_id"]);
        Assert.Equal("COLLECT", sent["game_stage_reward_type"]);
    }

    [Fact]
    public void WithoutAnOpenEventTheUpdateAndTheRewardSendNothingButTheVideosAreForgotten()
    {
        // RVUsed gets a value other than none first, so that the last assertion can show it was
        // reset even though no event was open to be sent.
        ProjectAnalyticsHandler.RVUsed = ProjectAnalyticsHandler.RV_DRILL;

        EndRun(10, 20, 0.5f);
        ProjectAnalyticsHandler.SendOrvalisGameOverEvent("x2");
        ProjectAnalyticsHandler.SendCloseEvent();

        Assert.Empty(Sent);
        Assert.Equal(ProjectAnalyticsHandler.RV_NONE, ProjectAnalyticsHandler.RVUsed);
    }

    [Fact]
    public void AnEventLeftOpenByARunWithoutARewardIsSentAtTheNextRunsStartAndTheNextRunReportsItsOwnFigures()
    {
        ProjectAnalyticsHandler.SendOrvalisLevelStartedEvent();
        ProjectAnalyticsHandler.RVUsed = ProjectAnalyticsHandler.RV_BOOST;
        EndRun(0, 50, 0.2f);
        // A skipped double video and a plain collect: no reward type; the screen's hand-over forgets the videos.
        ProjectAnalyticsHandler.RVUsed = ProjectAnalyticsHandler.RV_NONE;
        m_kit.Clock.Advance(TimeSpan.FromSeconds(10));

        ProjectAnalyticsHandler.SendOrvalisLevelStartedEvent();
        Dictionary<string, object> stale = Assert.Single(Sent);
        // RVUsed was already back to none when this event went out, so "boost" must have been
        // copied into it by the update in EndRun.
        Assert.Equal("boost", stale["game_stage_player_object_type"]);
        Assert.False(stale.ContainsKey("game_stage_reward_type"));

        m_kit.Clock.Advance(TimeSpan.FromSeconds(3));
        EndRun(0, 70, 0.9f);
        ProjectAnalyticsHandler.SendOrvalisGameOverEvent(ProjectAnalyticsHandler.REWARD_DOUBLE);

        Assert.Equal(2, Sent.Count());
        Dictionary<string, object> next = Sent.Last();
        Assert.Equal("none", next["game_stage_player_object_type"]);
        // The result is 3000 and not 13000: the second level start began a new duration, and the
        // 10 s that passed before it belong to the earlier event.
        Assert.Equal(3000L, next["game_stage_duration"]);
        Assert.Equal(90, next["game_stage_env_object_health"]);
        Assert.Equal("x2", next["game_stage_reward_type"]);
    }

    [Fact]
    public void TheCosmeticButtonSendsItsNamedEventWithoutParameters()
    {
        // Unlike the run's event, this one needs no level start and goes out at once, through the
        // kit's Analytics list and not through its Schemas.
        ProjectAnalyticsHandler.SendCosmeticPressedEvent();

        (string name, AnalyticsHandler.Param[] parameters) = Assert.Single(m_kit.Analytics.Events);
        Assert.Equal("cosmetics_pressed", name);
        Assert.Empty(parameters);
    }
}
