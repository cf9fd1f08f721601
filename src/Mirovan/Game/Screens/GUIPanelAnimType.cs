namespace Mirovan.Game.Screens;

/// <summary>How a panel hides: a fade, or a pop (alpha 0 at once).</summary>
public enum GUIPanelAnimType
{
    Fade = 0,
    Pop = 1,
}
