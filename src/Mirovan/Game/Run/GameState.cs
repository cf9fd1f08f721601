namespace Mirovan.Game.Run;

/// <summary>
/// The states of the game. A run goes Menu, PreGameplay, Gameplay, GameOverWin and back to Menu;
/// SplashScreen is the state before the game manager's first frame.
/// </summary>
public enum GameState
{
    SplashScreen = 0,
    Menu = 1,
    Settings = 2,
    PreGameplay = 3,
    Gameplay = 4,
    PostGameplay = 5,
    Pause = 6,
    GameOverWin = 7,
    GameOverLose = 8,
}
