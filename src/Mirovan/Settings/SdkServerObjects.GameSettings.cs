/*
 * Registers GameSettings with the server object factory under the name "game".
 */
using VLGameSettings.GameSettings;

namespace Mirovan.Server;

internal static partial class SdkServerObjects
{
    static partial void RegisterGameSettings()
    {
        ServerObjectFactory.RegisterType<GameSettings>("game");
    }
}
