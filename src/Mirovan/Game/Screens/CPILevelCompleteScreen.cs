using Mirovan.Engine.Core;

namespace Mirovan.Game.Screens;

/// <summary>The level-complete screen of an advertising creative: its continue button starts the creative over.</summary>
public class CPILevelCompleteScreen : Behaviour
{
    /// <summary>Reloads the active scene by its name, replacing everything loaded.</summary>
    public void PressedContinue() => SceneManager.LoadScene(SceneManager.GetActiveScene().name);
}
