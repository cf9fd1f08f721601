using Mirovan.Engine.Core;

namespace Mirovan.Game.Run;

/// <summary>
/// The pre-broken piece's own behaviour from the fracturing toolkit: one on every chunk of a building.
/// It is switched on while the chunk is physical and off while the chunk stands frozen in its building.
/// </summary>
public class FracturedChunk : Behaviour
{
}
