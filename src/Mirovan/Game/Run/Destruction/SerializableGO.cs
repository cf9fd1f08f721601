using Mirovan.Engine.Core;

namespace Mirovan.Game.Run;

/// <summary>
/// The number of a destructible piece within its level, given by the level's serializer. The ids of
/// destroyed pieces are kept in the player progress record, so a level loaded again shows them destroyed.
/// </summary>
public class SerializableGO : Behaviour
{
    public int ID;
}
