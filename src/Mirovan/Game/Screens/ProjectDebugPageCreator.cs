using Mirovan.Engine.Core;

namespace Mirovan.Game.Screens;

/// <summary>A placeholder for the game's own debugger pages; it adds none.</summary>
public class ProjectDebugPageCreator : Behaviour
{
}
