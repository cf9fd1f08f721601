namespace Mirovan.Game.Screens;

/// <summary>Whether a panel fades with the screen times or the popup times of the GUI configuration.</summary>
public enum PanelType
{
    Screen = 0,
    Popup = 1,
}
