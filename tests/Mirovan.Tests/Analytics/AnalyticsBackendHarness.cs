using Mirovan.Analytics;
using Mirovan.Foundation;
using Mirovan.Tests.Foundation;
using Mirovan.Tests.Server;
using VLGameSettings.GameSettings;

namespace Mirovan.Tests.Analytics;

/// <summary>
/// A started server client against the loopback backend with the facade's save store, server access and a
/// settings document the test fills; the default stream endpoint points at the backend's stream.
/// </summary>
internal static class AnalyticsBackendHarness
{
    public static async Task<(ServerHarness Server, GameSettings Document)> StartAsync()
    {
        ServerHarness h = await ServerHarness.StartAsync();
        var document = new GameSettings();
        Corvane.InitialiseCoreCorvane(DeviceFixture.NewManager(), null, null, null, null, null, null, null, null);
        Corvane.InitialiseGameSettingsCorvane(new FixedSettings(document));
        Corvane.InitialiseServerCorvane(h.Server, null, null);
        AnalyticsBuildSettings.StreamEndPoint = h.Backend.StreamUrl;
        return (h, document);
    }

    /// <summary>Answers the given document and never asks the server.</summary>
    private sealed class FixedSettings(GameSettings document) : GameSettingsManager
    {
        public override GameSettings GetGameSettings() => document;
    }
}
