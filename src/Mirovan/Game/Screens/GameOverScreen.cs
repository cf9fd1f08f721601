using VLUserInterface;

namespace Mirovan.Game.Screens;

/// <summary>A game-over screen that nothing shows; its one operation puts the start screen in its place.</summary>
public class GameOverScreen : Screen
{
    public void ResetGame() => GameScreenManager.ReplaceScreen(GameScreenManager.ScreenID.START_SCREEN, false);
}
