using GameRequests;
using Mirovan.Game.Screens;
using Mirovan.Server;

namespace Mirovan.Game.Run;

/// <summary>The game's server interface: registers the level list's document types before the SDK's own.</summary>
public class GameServerInterface : ServerInterface
{
    public override void RegisterServerObjects()
    {
        base.RegisterServerObjects();
        RegisterLevelTypes();
    }

    /// <summary>"mirovan_level" (<see cref="Level"/>) and "level_order" (<see cref="LevelOrder"/>).</summary>
    public static void RegisterLevelTypes()
    {
        ServerObjectFactory.RegisterType<Level>(Level.OBJECT_TYPE);
        ServerObjectFactory.RegisterType<LevelOrder>(LevelOrder.OBJECT_TYPE);
    }
}
