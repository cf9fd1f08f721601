/*
 * Plays the booted game through ScreenWorld to check what happens around a run's beginning and a
 * restart. Each test waits for the start screen first, since the game manager and its menu state
 * are only ready then. A restart is requested on the manager and takes effect over the following
 * frames, so the tests step the host before they look at scenes and state.
 */
using Mirovan.Engine.Core;
using Mirovan.Game.Run;
using Mirovan.Game.Screens;
using VLCore.Utils;

namespace Mirovan.Tests.Game.Screens;

/// <summary>What the game run hands the screens' glue: the level-start report, the run's start time and a restart.</summary>
[Collection("GameHost")]
public sealed class RunHooksTests : IDisposable
{
    private readonly ScreenWorld m_world = new();

    public void Dispose() => m_world.Dispose();

    [Fact]
    public void EachRunTakesItsStartTimeWhenItsGameplayBegins()
    {
        StartScreen screen = m_world.WaitForStartScreen();

        m_world.TapToStart(screen);
        m_world.Await(() => ScreenWorld.Game.GameState == GameState.Gameplay, "the run's gameplay state", 1f);

        // Both values are epoch milliseconds, so a start time left at zero or taken back at boot
        // would fall far outside the 100 ms window.
        Assert.InRange(TimeUtils.GetEpochTimeMills() - ProjectAnalyticsHandler.StartTime, 0, 100);
    }

    [Fact]
    public void ARestartLoadsTheLaunchSceneAgainAndKeepsTheOneGameManager()
    {
        m_world.WaitForStartScreen();
        GameManager game = ScreenWorld.Game;

        game.RestartGame();
        m_world.Host.StepFrames(3);

        Assert.Same(game, GameManager.instance);
        Assert.Equal(GameState.Menu, game.GameState);
        // The reload must neither replace the surviving manager nor leave a second one beside it.
        Assert.Single(EngineObject.FindObjectsOfType<GameManager>());
    }

    [Fact]
    public void ARestartLoadsTheBuildsFirstSceneWhateverSceneTheGameManagerCameFrom()
    {
        m_world.WaitForStartScreen();
        GameManager game = ScreenWorld.Game;
        int titleLoads = 0;
        SceneManager.RegisterScene("Title", "Scenes/Title", _ => titleLoads++);
        // Title now stands before Boot in the build order. The game came from Boot, so one load of
        // Title shows that the restart goes by that order and not by the scene it came from.
        SceneManager.SetBuildScenes("Title", "Boot");

        game.RestartGame();
        m_world.Host.StepFrames(3);

        Assert.Equal(1, titleLoads);
        Assert.Equal("Title", SceneManager.GetActiveScene().name);
        Assert.False(SceneManager.GetSceneByName("Boot").IsValid());
        Assert.Same(game, GameManager.instance);
        Assert.Equal(GameState.Menu, game.GameState);
    }

    private sealed class LevelStartProbe : ProductAnalyticsManager
    {
        public List<int> Levels { get; } = [];

        public override void LevelStartEvent(int level) => Levels.Add(level);
    }
}
