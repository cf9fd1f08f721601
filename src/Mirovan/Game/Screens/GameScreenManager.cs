using VLUserInterface;

namespace Mirovan.Game.Screens;

/// <summary>
/// The game's table over the screen stack: it turns a screen id into the resource path of the screen's
/// template and has the stack push, replace or pop. The game's screens replace one another rather than
/// stack: the level intro pushes the start screen, the tap replaces it by the gameplay screen and the end
/// of the run replaces that by the level-complete screen.
/// </summary>
public static class GameScreenManager
{
    public enum ScreenID
    {
        NONE = 0,
        START_SCREEN = 1,
        GAMEPLAY_SCREEN = 2,
        LEVEL_COMPLETE = 3,
        GAME_OVER = 4,
        LEVEL_SELECT = 5,
    }

    /// <summary>The template path of each screen id, indexed by the id's value.</summary>
    public static readonly IReadOnlyList<string> ScreenNames =
    [
        "NONE",
        "Prefabs/Screens/StartScreen",
        "Prefabs/Screens/GameScreen",
        "Prefabs/Screens/LevelCompleteScreen",
        "Prefabs/Screens/GameOverScreenn",
        "Prefabs/Screens/LevelSelectScreen",
    ];

    /// <summary>Pushes the screen on the stack; the previous top is switched off. None when it cannot be made.</summary>
    public static Screen? PushScreen(ScreenID screen, bool pushBehind) =>
        ScreenManager.Instance?.PushScreen(GetScreenName(screen), pushBehind);

    /// <summary>Makes the screen the stack's top in place of the current top, which is destroyed. None when it cannot be made.</summary>
    public static Screen? ReplaceScreen(ScreenID screen, bool pushBehind) =>
        ScreenManager.Instance?.ReplaceScreen(GetScreenName(screen), pushBehind);

    /// <summary>Destroys the stack's top screen.</summary>
    public static void PopScreen() => ScreenManager.Instance?.PopScreen();

    /// <summary>The template path of <paramref name="screen"/>; "NONE" for an id outside the table.</summary>
    public static string GetScreenName(ScreenID screen)
    {
        int index = (int)screen;
        return index >= 0 && index < ScreenNames.Count ? ScreenNames[index] : ScreenNames[0];
    }
}
