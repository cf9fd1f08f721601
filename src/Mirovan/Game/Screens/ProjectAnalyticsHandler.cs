using Mirovan.Analytics;
using Mirovan.Engine.Core;
using Mirovan.Foundation;
using Mirovan.Game.Run;
using VLCore.Utils;
using VLGameplay;

namespace Mirovan.Game.Screens;

/// <summary>
/// The game's analytics glue. Each run keeps one "game_over_stats" event open from the moment it enters
/// its gameplay state until the player chooses the reward on the level-complete screen: it opens with the
/// level, the level-complete screen adds the run's figures on its first frame, and the reward choice adds
/// the reward type and sends it. The cosmetic button reports itself as "cosmetics_pressed".
/// </summary>
public static class ProjectAnalyticsHandler
{
    public const string COSMETICS_PRESSED_EVENT = "cosmetics_pressed";

    /// <summary>Values of <see cref="RVUsed"/>: the rewarded videos a run used.</summary>
    public const string RV_NONE = "none";
    public const string RV_DRILL = "drill";
    public const string RV_BOOST = "boost";
    public const string RV_BOTH = "both";

    /// <summary>What the event reports for the haptics switch.</summary>
    public const string HAPTICS_ON = "on";
    public const string HAPTICS_OFF = "off";

    /// <summary>The reward type of the plain collect button.</summary>
    public const string REWARD_COLLECT = "COLLECT";

    /// <summary>The reward types of a finished double and triple video.</summary>
    public const string REWARD_DOUBLE = "x2";
    public const string REWARD_TRIPLE = "x3";

    static ProjectAnalyticsHandler() => StaticState.Register(() =>
    {
        FuelLeft = 0f;
        RVUsed = RV_NONE;
        StartTime = 0;
    });

    /// <summary>Fraction of the fuel left (0 to 1), written by the fuel meter whenever it shows a new level.</summary>
    public static float FuelLeft { get; set; }

    /// <summary>
    /// The rewarded videos of the current run: "none", "drill" (the drill offer before the run), "boost"
    /// (the boost during it) or "both". Back to "none" when the run's event is sent and when the
    /// level-complete screen hands over.
    /// </summary>
    public static string RVUsed { get; set; } = RV_NONE;

    /// <summary>Epoch milliseconds of the current run's start.</summary>
    public static long StartTime { get; set; }

    /// <summary>
    /// A run entered its gameplay state: opens its event with the level's id, the level number and stage
    /// value 0. An event left open by the run before (its reward was never chosen, as after a skipped
    /// video and a plain collect) is sent first, so it neither blocks this run's event nor is lost.
    /// </summary>
    public static void SendOrvalisLevelStartedEvent()
    {
        StartTime = TimeUtils.GetEpochTimeMills();
        if (Corvane.Analytics is not { } analytics)
        {
            return;
        }

        SendCloseEvent();
        string levelID = LevelManager.instance?.GetLevelID() ?? string.Empty;
        analytics.AddEvent(new GameOverStatsSchema(levelID, GameProgressManager.CurrentLevel, null, 0));
    }

    /// <summary>The level-complete screen is shown: adds the run's figures to the open event; nothing when none is open.</summary>
    public static void UpdateOrvalisGameOverEvent()
    {
        if (Corvane.Analytics?.GetOpenEvent<GameOverStatsSchema>() is not { } schema)
        {
            return;
        }

        LevelManager? levels = LevelManager.instance;
        schema.SetGameLevelType(CurrentMinigameName());
        schema.SetGameStageScore(MinigameShare(levels?.CoinsPerMinigamePercentage ?? 0f));
        schema.SetGameStageDuration(TimeUtils.GetEpochTimeMills() - StartTime);
        schema.SetGameStagePlayerObjectType(RVUsed);
        schema.SetGameStagePlayerObjectID(CosmeticManager.Instance?.GetClientIDOfCurrentCosmetic() ?? string.Empty);
        schema.SetGameStageEnvObjectID(Corvane.Haptics?.GetEnabled() == true ? HAPTICS_ON : HAPTICS_OFF);
        schema.GameStageEnvObjectHealth = FuelHealth(FuelLeft);
    }

    /// <summary>The reward was chosen: adds its type to the open event and sends it; the run's videos are forgotten.</summary>
    public static void SendOrvalisGameOverEvent(string rewardType)
    {
        ArgumentNullException.ThrowIfNull(rewardType);
        Corvane.Analytics?.GetOpenEvent<GameOverStatsSchema>()?.SetGameStageRewardType(rewardType);
        SendCloseEvent();
        RVUsed = RV_NONE;
    }

    /// <summary>Sends the open event, when there is one.</summary>
    public static void SendCloseEvent()
    {
        if (Corvane.Analytics is { } analytics && analytics.GetOpenEvent<GameOverStatsSchema>() is not null)
        {
            analytics.CloseEvent<GameOverStatsSchema>();
        }
    }

    public static void SendCosmeticPressedEvent() => Corvane.Analytics?.SendEvent(COSMETICS_PRESSED_EVENT);

    /// <summary>
    /// The minigames' share of the run's coins (a fraction, 0 when the run gained nothing) in percent, rounded
    /// to the nearest whole number with halves to even (30 of 90 gives 33). Worked in 32-bit floats.
    /// </summary>
    public static int MinigameShare(float fraction) => (int)MathF.Round(fraction * 100f, MidpointRounding.ToEven);

    /// <summary>The fuel left in whole percent, truncated toward zero (0.257 gives 25).</summary>
    public static int FuelHealth(float fuelLeft) => (int)(fuelLeft * 100f);

    /// <summary>The object name of the minigame started last since launch (also on a run without one); "" before the first.</summary>
    private static string CurrentMinigameName() =>
        BonusMinigameManager.Exist ? BonusMinigameManager.Instance!.GetCurrentMinigameName() : string.Empty;
}
