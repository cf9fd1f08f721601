using P = Mirovan.Analytics.AnalyticParameterTypes;

namespace Mirovan.Analytics;

/// <summary>The event "game_level_progress": a level and stage started, completed or failed.</summary>
public class GameLevelProgressSchema : ClosedSchema
{
    public enum ProgressState
    {
        START = 0,
        COMPLETE = 1,
        FAIL = 2,
    }

    /// <summary>The stage context goes on the wire in lower case: "start", "complete" or "fail".</summary>
    public GameLevelProgressSchema(int level, int stage, ProgressState progressState)
        : base("game_level_progress")
    {
        SetDictValue<P.GameLevelValue>(level);
        SetDictValue<P.GameStageValue>(stage);
        SetDictValue<P.GameStageContext>(progressState.ToString().ToLowerInvariant());
    }

    /// <summary>The same event from a progression state of the named-event pipeline.</summary>
    public GameLevelProgressSchema(int level, int stage, AnalyticsHandler.ProgressState progressState)
        : this(level, stage, progressState switch
        {
            AnalyticsHandler.ProgressState.START => ProgressState.START,
            AnalyticsHandler.ProgressState.COMPLETE => ProgressState.COMPLETE,
            _ => ProgressState.FAIL,
        })
    {
    }
}
