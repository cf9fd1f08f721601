/*
 * Checks the GameManager's state changes, its run counter and the saving of its progress. A
 * StateRecorder listens to the broadcasts before and after each change and notes the new state,
 * the previous state and the frame. The usual path is Menu, StartLevel, PreGameplay, Gameplay, an
 * end state and Menu again. Progress changes in memory first and reaches the file on the return to
 * the menu, on a pause or on quitting, so the tests compare the manager's Progress with the JSON
 * on disk.
 */
using System.Text.Json;
using Mirovan.Engine.Core;
using Mirovan.Game.Run;

namespace Mirovan.Tests.Game.Run;

[Collection("GameHost")]
public sealed class GameManagerTests : IDisposable
{
    private readonly RunHost m_run = new();

    public void Dispose() => m_run.Dispose();

    [Fact]
    public void TheFirstFrameBroadcastsMenuAsBothTheNewAndThePreviousState()
    {
        var states = new StateRecorder();
        GameManager manager = RunHost.NewGameManager();
        // Until the first frame has run the manager still reports the splash screen, yet the
        // broadcast below names Menu as the previous state.
        Assert.Equal(GameState.SplashScreen, manager.GameState);

        m_run.Host.StepFrames(3);

        // The third value is the frame number. Three frames are stepped but only one entry may
        // appear, so the menu is announced once.
        Assert.Equal([(GameState.Menu, GameState.Menu, 1)], states.Pre);
        Assert.Equal([(GameState.Menu, GameState.Menu, 1)], states.Post);
        Assert.Equal(60, Time.targetFrameRate);
    }

    [Fact]
    public void ARunEntersPreGameplayAtTheEndOfTheTapsFrameAndGameplayOneFrameLater()
    {
        GameManager manager = RunHost.NewGameManager();
        new GameObject("Tap").AddComponent<StartOnFrame>().frame = 5;
        m_run.Host.StepFrames(2);
        // Created after the first frames, the recorder leaves out the change to the menu and holds
        // only those of the run.
        var states = new StateRecorder();

        m_run.Host.StepFrames(10);

        // The tap comes in frame 5, and PreGameplay is entered within that same frame; Gameplay
        // follows in frame 6.
        Assert.Equal(
            [(GameState.PreGameplay, GameState.Menu, 5), (GameState.Gameplay, GameState.PreGameplay, 6)],
            states.Pre);
        Assert.Equal(states.Pre, states.Post);
        Assert.Equal(GameState.Gameplay, manager.GameState);
        Assert.Equal(GameState.PreGameplay, manager.PreviousGameState);
        Assert.Equal(1, manager.Progress.globalLevelDoneCount);
    }

    [Fact]
    public void TwoStartsInOneFrameStartOneRun()
    {
        GameManager manager = RunHost.NewGameManager();
        StartOnFrame tap = new GameObject("Tap").AddComponent<StartOnFrame>();
        tap.frame = 3;
        // The second call arrives in the same frame as the first, and must neither repeat the
        // states nor raise the counter again.
        tap.calls = 2;
        var states = new StateRecorder();

        m_run.Host.StepFrames(8);

        Assert.Equal([GameState.Menu, GameState.PreGameplay, GameState.Gameplay], states.States);
        Assert.Equal(1, manager.Progress.globalLevelDoneCount);
    }

    [Fact]
    public void EachRunRaisesTheRunCounterOnceAndItReachesTheDiskWhenTheRunReturnsToTheMenu()
    {
        GameManager manager = RunHost.NewGameManager();
        m_run.Host.Step();
        for (int run = 1; run <= 3; run++)
        {
            manager.StartLevel();
            m_run.Host.StepFrames(3);
            manager.OnLevelWin(false);
            Assert.Equal(run, manager.Progress.globalLevelDoneCount);
            // The counter rises in memory when a run starts, but the file lags one run behind
            // until GoToMenu. In the first round there is no file yet, which counts as 0.
            Assert.Equal(run - 1, StoredRunCount());
            manager.GoToMenu();
            Assert.Equal(run, StoredRunCount());
        }

        // Only leaving a run's end writes: the menu again, or a run that is under way, leaves the file alone.
        manager.GoToMenu();
        manager.StartLevel();
        m_run.Host.StepFrames(3);
        // The fourth run has already been counted in memory, while the file must still say 3.
        Assert.Equal(3, StoredRunCount());

        // The quit writes the run under way too.
        m_run.Relaunch();
        Assert.Equal(4, RunHost.NewGameManager().Progress.globalLevelDoneCount);
    }

    /// <summary>
    /// A missing file counts as zero runs, as is the case before the first return to the menu.
    /// </summary>
    private int StoredRunCount() =>
        File.Exists(m_run.ProgressFile) ? JsonDocument.Parse(m_run.ReadProgressJson()).RootElement.GetProperty("globalLevelDoneCount").GetInt32() : 0;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheEndOfARunSetsGameOverWinAndOnlyAFallenHeadquartersClearsThePiecesAndCompletesTheLevel(bool hqDestroyed)
    {
        GameManager manager = RunHost.NewGameManager();
        m_run.Host.Step();
        manager.StartLevel();
        m_run.Host.StepFrames(3);
        // The repeated 4 shows that the list is left exactly as it was, duplicates included, when
        // the headquarters still stands.
        manager.Progress.destroyedExplosives.AddRange([4, 9, 4]);
        int completions = 0;
        GameplayEvents.LevelComplete += () => completions++;
        var states = new StateRecorder();

        manager.OnLevelWin(hqDestroyed);

        // The state becomes GameOverWin in the very frame of the call, whether or not the
        // headquarters fell; the flag decides only about the pieces and the level.
        Assert.Equal([(GameState.GameOverWin, GameState.Gameplay, Time.frameCount)], states.Pre);
        Assert.Equal(hqDestroyed ? 1 : 0, completions);
        Assert.Equal(hqDestroyed ? [] : [4, 9, 4], manager.Progress.destroyedExplosives);
        manager.GoToMenu();
        Assert.Equal((GameState.Menu, GameState.GameOverWin), (states.Pre[^1].Next, states.Pre[^1].Previous));
    }

    [Fact]
    public void WritingTheCurrentStateAgainBroadcastsAgain()
    {
        GameManager manager = RunHost.NewGameManager();
        m_run.Host.Step();
        var states = new StateRecorder();

        // A change to the state already in force is not filtered out, so listeners must cope with
        // equal new and previous states. The three calls give three broadcasts.
        manager.GoToMenu();
        manager.OnLevelLose();
        manager.OnLevelLose();

        Assert.Equal(
            [(GameState.Menu, GameState.Menu), (GameState.GameOverLose, GameState.Menu), (GameState.GameOverLose, GameState.GameOverLose)],
            states.Pre.Select(change => (change.Next, change.Previous)));
    }

    [Fact]
    public void PausingWritesTheProgressWithTheQuitTimeAndResumingWritesNothing()
    {
        GameManager manager = RunHost.NewGameManager();
        m_run.Host.Step();
        // Changed only in memory, so finding the 2 in the file proves that the pause wrote it.
        manager.Progress.finishedTutorials = 2;

        m_run.Host.Pause(true);

        JsonElement stored = JsonDocument.Parse(m_run.ReadProgressJson()).RootElement;
        // The quit time is in minutes: 738,945 whole days of 1,440 minutes plus 750 minutes, which
        // is half past twelve.
        Assert.Equal(1064081550d, stored.GetProperty("appQuitTime").GetDouble());
        Assert.Equal(2, stored.GetProperty("finishedTutorials").GetInt32());

        // With the file deleted, a write on resuming would show as a new file.
        File.Delete(m_run.ProgressFile);
        m_run.Clock.Advance(TimeSpan.FromMinutes(30));
        m_run.Host.Pause(false);
        Assert.False(File.Exists(m_run.ProgressFile));
    }

    [Fact]
    public void TheQuitTimeIsLocalMinutesSinceYearOneAndReadsBackAsTheLocalDate()
    {
        RunHost.NewGameManager();
        m_run.Host.Step();

        // The relaunch ends the first host, and that quit stores the time which the second manager
        // reads back.
        m_run.Relaunch();
        GameManager manager = RunHost.NewGameManager();

        Assert.Equal(1064081550d, manager.Progress.appQuitTime);
        Assert.Equal(new DateTime(2024, 3, 1, 12, 30, 0), manager.Progress.appQuitDateTime);
    }

    [Fact]
    public void ASecondGameManagerDestroysItsOwnObjectAndTheFirstKeepsRunning()
    {
        GameManager first = RunHost.NewGameManager();
        m_run.Host.Step();
        // Recording starts after the first manager's menu broadcast, so an entry could only come
        // from the second manager's start.
        var states = new StateRecorder();

        GameManager second = RunHost.NewGameManager();
        m_run.Host.StepFrames(2);

        Assert.False(second.gameObject.IsAlive);
        Assert.Same(first, GameManager.instance);
        Assert.Empty(states.Pre);
        // The deleted file must reappear on a pause, which shows that the first manager still gets
        // the host's events after the second has gone.
        File.Delete(m_run.ProgressFile);
        m_run.Host.Pause(true);
        Assert.True(File.Exists(m_run.ProgressFile));
    }
}
