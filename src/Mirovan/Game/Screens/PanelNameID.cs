namespace Mirovan.Game.Screens;

/// <summary>The ids of the panels of the GUI panel framework.</summary>
public enum PanelNameID
{
    Menu = 0,
    Settings = 1,
    Gameplay = 2,
    GameoverWin = 3,
    GameoverLose = 4,
    Pause = 5,
}
