using Mirovan.Engine.Core;

namespace Mirovan.Game.Screens;

/// <summary>A marker that removes itself (not its object) on its first frame.</summary>
public class DesktopApp : Behaviour
{
    protected override void Start() => Destroy(this);
}
