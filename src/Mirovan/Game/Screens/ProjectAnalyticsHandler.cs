using Mirovan.Engine.Core;
using Mirovan.Foundation;
using VLCore.Utils;

namespace Mirovan.Game.Screens;

/// <summary>The game's analytics glue: values of the current run that its statistics event reports.</summary>
public static class ProjectAnalyticsHandler
{
    public const string RV_NONE = "none";
    public const string RV_DRILL = "drill";
    public const string RV_BOOST = "boost";
    public const string RV_BOTH = "both";
    public const string COSMETICS_PRESSED_EVENT = "cosmetics_pressed";

    static ProjectAnalyticsHandler() => StaticState.Register(() =>
    {
        FuelLeft = 0f;
        RVUsed = RV_NONE;
        StartTime = 0;
    });

    /// <summary>Fraction of the fuel left (0 to 1), written by the fuel meter whenever it shows a new level.</summary>
    public static float FuelLeft { get; set; }

    /// <summary>The rewarded videos used for the current run: "none", "drill", "boost" or "both".</summary>
    public static string RVUsed { get; set; } = RV_NONE;

    /// <summary>Epoch milliseconds of the current run's start.</summary>
    public static long StartTime { get; set; }

    /// <summary>Sent when the cosmetic button is pressed.</summary>
    public static void SendCosmeticPressedEvent() => Corvane.Analytics?.SendEvent(COSMETICS_PRESSED_EVENT);

    /// <summary>Called by the game manager when a run enters its gameplay state: the run's start time is taken.</summary>
    public static void SendOrvalisLevelStartedEvent() => StartTime = TimeUtils.GetEpochTimeMills();
}
