using Mirovan.Engine.Core;

namespace Mirovan.Game.Run;

/// <summary>A marker placed in the level scenes; it has no behaviour.</summary>
public class DestroyableProp : Behaviour
{
}
