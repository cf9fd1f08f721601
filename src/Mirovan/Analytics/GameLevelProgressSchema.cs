namespace Mirovan.Analytics;

/// <summary>The event "game_level_progress": a level and stage started, completed or failed.</summary>
public class GameLevelProgressSchema : ClosedSchema
{
    public GameLevelProgressSchema(int level, int stage, AnalyticsHandler.ProgressState progressState)
        : base("game_level_progress")
    {
        SetDictValue("game_level_value", level);
        SetDictValue("game_stage_value", stage);
        SetDictValue("game_stage_context", progressState.ToString().ToLowerInvariant());
    }
}
