/*
 * Checks how the level and stage counters move, when a finished level is announced and reported,
 * and what a relaunch keeps of them. A test sets the counters through the manager or writes a
 * level straight into the save store, makes its calls, then reads the static counters and the
 * lists that the kit's analytics recorded. xUnit builds a new instance for each test, so each one
 * starts on its own KitHost, which Dispose closes. The relaunch tests rely on the host writing the
 * save store before the program quits.
 */
using Mirovan.Analytics;
using Mirovan.Engine.Core;
using Mirovan.Foundation;
using VLGameplay;

namespace Mirovan.Tests.Kit;

[Collection("GameHost")]
public sealed class GameProgressManagerTests : IDisposable
{
    private readonly KitHost m_kit = new();

    public void Dispose() => m_kit.Dispose();

    /// <summary>
    /// Looked up on each use, so a test that relaunches goes on with the current manager instead of
    /// one held from before.
    /// </summary>
    private static GameProgressManager Progress => GameProgressManager.Instance!;

    [Fact]
    public void AFirstStartIsAtLevelAndStageZero()
    {
        Assert.Equal(0, GameProgressManager.CurrentLevel);
        Assert.Equal(0, GameProgressManager.CurrentStage);
    }

    // Each row: the level size, then per call the answer and the counters after it.
    public static TheoryData<int, (bool Completed, int Level, int Stage)[]> Stages => new()
    {
        { 1, [(true, 1, 0), (true, 2, 0), (true, 3, 0)] },
        { 3, [(false, 0, 1), (false, 0, 2), (true, 1, 0), (false, 1, 1)] },
        { 0, [(false, 0, 1), (false, 0, 2), (false, 0, 3)] },
        { -2, [(false, 0, 1), (false, 0, 2)] },
    };

    [Theory]
    [MemberData(nameof(Stages))]
    public void CompletingStagesCompletesALevelOnlyAtItsSize(int levelSize, (bool Completed, int Level, int Stage)[] calls)
    {
        int raised = 0;
        GameProgressManager.LevelCompleted += () => raised++;
        int expectedRaised = 0;

        // With a size of 3, the third call raises the level to 1 and sets the stage back to 0, and
        // the fourth counts the first stage of the next level. In the rows with a size of 0 or
        // below no call completes a level, so the stage goes on counting.
        foreach ((bool completed, int level, int stage) in calls)
        {
            Assert.Equal(completed, Progress.CompleteStage(levelSize));
            // The expected count rises only on a completing call, so an event raised twice, or
            // raised for a plain stage, fails the row.
            expectedRaised += completed ? 1 : 0;
            Assert.Equal((level, stage, expectedRaised), (GameProgressManager.CurrentLevel, GameProgressManager.CurrentStage, raised));
        }
    }

    [Fact]
    public void ListenersSeeTheNewLevelAndTheReportNamesTheFinishedOne()
    {
        Progress.OverrideLevel(3);
        (int, int, int)? seen = null;
        // Also notes how many progression events were recorded by then: the 0 expected below means
        // that listeners run before the report is sent.
        GameProgressManager.LevelCompleted += () => seen = (GameProgressManager.CurrentLevel, GameProgressManager.CurrentStage, m_kit.Analytics.Progressions.Count);

        Assert.True(Progress.CompleteStage(1, 40));

        Assert.Equal((4, 0, 0), seen);
        // The counter already stands at 4 when this is sent, yet the report must carry 3, the
        // level just finished.
        Assert.Equal([(3, 0, AnalyticsHandler.ProgressPhase.LEVEL_PROGRESS, AnalyticsHandler.ProgressState.COMPLETE, 40)], m_kit.Analytics.Progressions);
        Dictionary<string, object> schema = Assert.Single(m_kit.Schemas.Named("game_level_progress"));
        Assert.Equal((3, 0, "complete"), (schema["game_level_value"], schema["game_stage_value"], schema["game_stage_context"]));
    }

    [Fact]
    public void StartingAndFailingAStageReportIt_andChangeNothing()
    {
        Progress.OverrideLevel(2);
        Progress.OverrideStage(1);

        Progress.StartStage();
        Progress.FailStage();

        Assert.Equal((2, 1), (GameProgressManager.CurrentLevel, GameProgressManager.CurrentStage));
        Assert.Equal(
            [(2, 1, AnalyticsHandler.ProgressPhase.LEVEL_PROGRESS, AnalyticsHandler.ProgressState.START, 0),
             (2, 1, AnalyticsHandler.ProgressPhase.LEVEL_PROGRESS, AnalyticsHandler.ProgressState.FAIL, -1)],
            m_kit.Analytics.Progressions);
        Assert.Equal(["start", "fail"], m_kit.Schemas.Named("game_level_progress").Select(p => p["game_stage_context"]));
    }

    [Fact]
    public void TheCountersSurviveARelaunch()
    {
        Progress.CompleteStage(3);
        // One stage is already done, so this call makes it two against a size of 1: passing the
        // size completes the level just as meeting it does.
        Progress.CompleteStage(1);
        Assert.Equal((1, 0), (GameProgressManager.CurrentLevel, GameProgressManager.CurrentStage));
        Progress.CompleteStage(2);

        m_kit.Relaunch();

        Assert.Equal((1, 1), (GameProgressManager.CurrentLevel, GameProgressManager.CurrentStage));
    }

    [Fact]
    public void WinningPastLevelOneHundredThousandKeepsTheLevelAcrossARelaunch()
    {
        Progress.OverrideLevel(100_000);
        Assert.True(Progress.CompleteStage(1));

        m_kit.Relaunch();

        Assert.Equal(100_001, GameProgressManager.CurrentLevel);
        Assert.False(m_kit.Logged(LogLevel.Warning, "saved level"));
    }

    [Theory]
    [InlineData(SavedRange.MAX_LEVEL, SavedRange.MAX_LEVEL, "")]
    [InlineData(SavedRange.MAX_LEVEL + 1, SavedRange.MAX_LEVEL, "The saved level 1000000001 is above 1000000000; it counts as 1000000000")]
    [InlineData(int.MaxValue, SavedRange.MAX_LEVEL, "The saved level 2147483647 is above 1000000000")]
    [InlineData(-1, 0, "The saved level -1 is outside 0 to 1000000000; it counts as 0")]
    public void ASavedLevelAboveTheRangeIsKeptAtItsTopAndNeverReset(int saved, int level, string logged)
    {
        // Writes to the store past the manager, so that the next launch has to deal with the value
        // when it loads.
        m_kit.SaveData.SetInt(GameProgressManager.LEVEL_KEY, null, saved);

        m_kit.Relaunch();

        Assert.Equal(level, GameProgressManager.CurrentLevel);
        Assert.Equal(logged.Length > 0, m_kit.Logged(LogLevel.Warning, logged.Length > 0 ? logged : "saved level"));
        Assert.True(Progress.CompleteStage(1));
        // The top of the range is applied on loading, not on winning: from a saved 1000000000 the
        // next win gives 1000000001.
        Assert.Equal(level + 1, GameProgressManager.CurrentLevel);
    }
}
