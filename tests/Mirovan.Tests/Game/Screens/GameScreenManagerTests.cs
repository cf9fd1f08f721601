/*
 * Checks that GetScreenName maps each ScreenID to a template path, and that PushScreen,
 * ReplaceScreen and PopScreen reach the ScreenManager's stack through those paths. The stack test
 * registers its own plain templates under the mapped names, so it needs no shipped screens.
 */
using Mirovan.Engine.Core;
using Mirovan.Game.Screens;
using Mirovan.Tests.Foundation;
using VLUserInterface;
using static Mirovan.Game.Screens.GameScreenManager;

namespace Mirovan.Tests.Game.Screens;

/// <summary>The game's screen ids turned into template paths, and the stack operations through them.</summary>
[Collection("GameHost")]
public sealed class GameScreenManagerTests : IDisposable
{
    private readonly GameHost m_host = new(new GameHostOptions());

    public void Dispose() => m_host.Dispose();

    /// <summary>
    /// 99 is not a member of the enum; it falls back to the same "NONE" as the NONE id does.
    /// </summary>
    [Theory]
    [InlineData(ScreenID.NONE, "NONE")]
    [InlineData(ScreenID.START_SCREEN, "Prefabs/Screens/StartScreen")]
    [InlineData(ScreenID.GAMEPLAY_SCREEN, "Prefabs/Screens/GameScreen")]
    [InlineData(ScreenID.LEVEL_COMPLETE, "Prefabs/Screens/LevelCompleteScreen")]
    [InlineData(ScreenID.GAME_OVER, "Prefabs/Screens/GameOverScreenn")]
    [InlineData(ScreenID.LEVEL_SELECT, "Prefabs/Screens/LevelSelectScreen")]
    [InlineData((ScreenID)99, "NONE")]
    public void EachIdNamesItsTemplatePath(ScreenID id, string path) => Assert.Equal(path, GetScreenName(id));

    [Fact]
    public void ScreensArePushedReplacedAndPoppedByTheirIds()
    {
        foreach (ScreenID id in new[] { ScreenID.START_SCREEN, ScreenID.GAMEPLAY_SCREEN, ScreenID.LEVEL_SELECT })
        {
            // The template bears its id as its name, so the name of a pushed screen tells which
            // template it was made from.
            GameObject template = Templates.Create(id.ToString());
            template.AddComponent<Screen>();
            Templates.Register(GetScreenName(id), template);
        }

        ScreenManager.Instance!.SetRootCanvas(UITestKit.NewScreenCanvas());
        Screen start = PushScreen(ScreenID.START_SCREEN, false)!;
        Screen below = PushScreen(ScreenID.LEVEL_SELECT, false)!;
        // The replacement takes only the top screen away: the level select goes, the start screen
        // stays below, and the count is still 2.
        Screen game = ReplaceScreen(ScreenID.GAMEPLAY_SCREEN, false)!;
        m_host.Step();

        Assert.Equal("GAMEPLAY_SCREEN", game.name.Replace("(Clone)", string.Empty, StringComparison.Ordinal));
        Assert.False(below.IsAlive);
        Assert.Equal(2, ScreenManager.Instance.GetScreenStackCount());

        PopScreen();
        m_host.Step();

        Assert.False(game.IsAlive);
        Assert.Same(start, ScreenManager.Instance.GetCurrentScreen());
        // No template was registered under this id's path, so the push answers null.
        Assert.Null(PushScreen(ScreenID.LEVEL_COMPLETE, false));
    }
}
