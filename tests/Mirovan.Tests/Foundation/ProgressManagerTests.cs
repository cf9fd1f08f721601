/*
 * Exercises level and stage counting through the Corvane facade, with the events and analytics
 * schemas each step sends. Tests place the counter with the override calls or a raw saved value,
 * act on it, and relaunch the harness to show that the result was saved and not merely held in
 * memory.
 */
using Mirovan.Foundation;

namespace Mirovan.Tests.Foundation;

/// <summary>The SDK's level and stage counter through the facade, its saved values and its progression events.</summary>
[Collection("GameHost")]
public sealed class ProgressManagerTests : IDisposable
{
    private readonly SdkHarness m_sdk = new();
    private int m_levelsCompleted;

    public ProgressManagerTests()
    {
        GameCoreEvents.LevelCompleted += () => m_levelsCompleted++;
    }

    private static Corvane.GameCoreAccess.ProgressManagerAccess Progress => Corvane.GameCore!.ProgressManager;

    public void Dispose() => m_sdk.Dispose();

    /// <summary>
    /// With 3 stages per level, finishing stage 2 gives 2 + 1 = 3 and moves on to level 5, stage 0.
    /// A level size of 0 never ends the level, so stage 7 leads to 8.
    /// </summary>
    [Theory]
    [InlineData(3, 2, true, 5, 0)]
    [InlineData(3, 0, false, 4, 1)]
    [InlineData(0, 7, false, 4, 8)]
    public void CompletingTheLastStageOfALevelMovesToTheNextLevel(int levelSize, int stage, bool levelDone, int level, int nextStage)
    {
        Progress.OverrideLevel(4);
        Progress.OverrideStage(stage);

        Assert.Equal(levelDone, Progress.CompleteStage(levelSize, 120));

        Assert.Equal((level, nextStage), (Progress.GetCurrentLevel(), Progress.GetCurrentStage()));
        Assert.Equal(levelDone ? 1 : 0, m_levelsCompleted);
        // The event names the stage just completed, not the one the counter moved to.
        Assert.Equal([$"COMPLETE 4 {stage} 120"], m_sdk.Bootstrap.ProgressionEvents);
        Dictionary<string, object> schema = Assert.Single(m_sdk.Bootstrap.Schemas("game_level_progress"));
        Assert.Equal<object>([4, stage, "complete"], [schema["game_level_value"], schema["game_stage_value"], schema["game_stage_context"]]);

        m_sdk.Relaunch();
        Assert.Equal((level, nextStage), (Progress.GetCurrentLevel(), Progress.GetCurrentStage()));
    }

    [Fact]
    public void StartingAndFailingReportTheCurrentStage()
    {
        Progress.OverrideStage(2);

        Progress.StartStage();
        Progress.FailStage(35);

        // A start has no score to report and sends -1 in its place.
        Assert.Equal(["START 0 2 -1", "FAIL 0 2 35"], m_sdk.Bootstrap.ProgressionEvents);
        Assert.Equal(["start", "fail"], m_sdk.Bootstrap.Schemas("game_level_progress").Select(s => s["game_stage_context"]));
        Assert.Equal(0, m_levelsCompleted);
    }

    [Theory]
    [InlineData(100_000, 100_001)]
    [InlineData(int.MaxValue, SavedRange.MAX_LEVEL)]
    public void ALevelPastTheOldLimitOrAboveTheRangeIsKeptNotReset(int saved, int afterAWin)
    {
        // Written under the raw key and followed by a relaunch, because the level is read at
        // launch.
        Corvane.Core!.SetInt(ProgressManager.LEVEL_KEY, saved);
        m_sdk.Relaunch();
        Assert.Equal(saved > SavedRange.MAX_LEVEL, m_sdk.Logged(Mirovan.Engine.Core.LogLevel.Warning, $"The saved level index {saved} is above"));

        // With one stage per level, the first completion already finishes the level. From
        // int.MaxValue the result is MAX_LEVEL, neither an overflow nor a reset to 0.
        Assert.True(Progress.CompleteStage(1));
        m_sdk.Relaunch();

        Assert.Equal(afterAWin, Progress.GetCurrentLevel());
    }
}
