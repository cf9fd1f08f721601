/*
 * Checks that SdkServerObjects.RegisterTypes ties the type name "game" to GameSettings in both
 * directions, creating an instance from the name and finding the name from the type, with static
 * server state reset around the test.
 */
using Mirovan.Foundation;
using Mirovan.Server;
using Mirovan.Tests.Server;
using VLGameSettings.GameSettings;

namespace Mirovan.Tests.Settings;

[Collection("GameHost")]
public sealed class GameSettingsRegistrationTests : IDisposable
{
    public GameSettingsRegistrationTests()
    {
        ServerStaticState.Reset();
    }

    public void Dispose()
    {
        ServerStaticState.Reset();
    }

    [Fact]
    public void Game_documents_are_made_as_settings()
    {
        SdkServerObjects.RegisterTypes();

        Assert.IsType<GameSettings>(ServerObjectFactory.CreateInstance("game"));
        Assert.Equal("game", ServerObjectFactory.GetObjectType(typeof(GameSettings)));
    }
}
