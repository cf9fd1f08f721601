using GameRequests;
using Mirovan.Game.Screens;
using Mirovan.Server;

namespace Mirovan.Game.Run;

/// <summary>The game's server interface: registers the level documents before the SDK's own types.</summary>
public class GameServerInterface : ServerInterface
{
    public override void RegisterServerObjects()
    {
        ServerObjectFactory.RegisterType<Level>(Level.OBJECT_TYPE);
        ServerObjectFactory.RegisterType<LevelOrder>(LevelOrder.OBJECT_TYPE);
    }
}
