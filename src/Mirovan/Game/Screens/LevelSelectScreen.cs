using VLUserInterface;

namespace Mirovan.Game.Screens;

/// <summary>A level-select screen that nothing shows; it has no behaviour of its own.</summary>
public class LevelSelectScreen : Screen
{
}
