using Mirovan.Engine.Core;

namespace Mirovan.Game.Run;

/// <summary>The number of a building piece within its level, given by the level's serializer; destroyed pieces are remembered by it.</summary>
public class SerializableGO : Behaviour
{
    public int ID;
}
