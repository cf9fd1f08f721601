using Mirovan.Analytics;
using Mirovan.Engine.Core;
using Mirovan.Foundation;

namespace VLGameplay;

/// <summary>
/// The player's progress as a level (levels completed so far) and a stage within it, saved on every
/// change. Every stage start, completion and failure is reported as a progression event; finishing the
/// last stage of a level raises <see cref="LevelCompleted"/>.
/// </summary>
public class GameProgressManager : MonoSingleton<GameProgressManager>
{
    public const string LEVEL_KEY = "progress_manager_level";
    public const string STAGE_KEY = "progress_manager_stage";

    private int m_currentLevel;
    private int m_currentStage;

    static GameProgressManager()
    {
        StaticState.Register(() => LevelCompleted = null);
    }

    /// <summary>Raised when a level is complete, after the level has gone up and the stage back to 0.</summary>
    public static event BasicDelegate? LevelCompleted;

    public static int CurrentLevel => Instance?.m_currentLevel ?? 0;

    public static int CurrentStage => Instance?.m_currentStage ?? 0;

    public static void SendLevelCompletedEvent() => LevelCompleted?.Invoke();

    /// <summary>Reports the start of the current stage; nothing changes.</summary>
    public void StartStage() => Report(m_currentLevel, m_currentStage, AnalyticsHandler.ProgressState.START, 0);

    /// <summary>
    /// Counts the stage done. With a positive <paramref name="levelSize"/> the level is complete once
    /// that many stages are: the level goes up, the stage returns to 0, <see cref="LevelCompleted"/> is
    /// raised and the answer is true. The completion report names the level and stage that were played.
    /// </summary>
    public bool CompleteStage(int levelSize = 1, int score = -1)
    {
        int level = m_currentLevel;
        int stage = m_currentStage;
        OverrideStage(stage + 1);
        bool levelComplete = levelSize > 0 && m_currentStage >= levelSize;
        if (levelComplete)
        {
            OverrideStage(0);
            OverrideLevel(level + 1);
            SendLevelCompletedEvent();
        }

        Report(level, stage, AnalyticsHandler.ProgressState.COMPLETE, score);
        return levelComplete;
    }

    /// <summary>Reports a failure of the current stage; nothing changes.</summary>
    public void FailStage(int score = -1) => Report(m_currentLevel, m_currentStage, AnalyticsHandler.ProgressState.FAIL, score);

    public void OverrideLevel(int level)
    {
        m_currentLevel = level;
        Velmora.SetInt(LEVEL_KEY, level);
    }

    public void OverrideStage(int stage)
    {
        m_currentStage = stage;
        Velmora.SetInt(STAGE_KEY, stage);
    }

    protected override void Init()
    {
        m_currentLevel = SavedRange.CheckProgress("level", Velmora.GetInt(LEVEL_KEY, 0), 0, SavedRange.MAX_LEVEL, 0);
        m_currentStage = SavedRange.Check("stage", Velmora.GetInt(STAGE_KEY, 0), 0, SavedRange.MAX_LEVEL, 0);
    }

    private static void Report(int level, int stage, AnalyticsHandler.ProgressState state, int score)
    {
        Corvane.Analytics?.SendProgressionEvent(level, stage, AnalyticsHandler.ProgressPhase.LEVEL_PROGRESS, state, score);
        Corvane.Analytics?.AddEvent(new GameLevelProgressSchema(level, stage, state));
    }
}
