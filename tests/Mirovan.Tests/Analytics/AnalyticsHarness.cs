using Mirovan.Engine.Core;
using Mirovan.Engine.Device;
using Mirovan.Engine.Vendors;
using Mirovan.Foundation;
using Mirovan.Game.Screens;
using VLGameSettings.GameSettings;

namespace Mirovan.Tests.Analytics;

/// <summary>
/// A game host over a temporary folder with the facade's save store, a settings document the test fills,
/// an unstarted server client whose identity the test sets, and a device clock that stands still until a
/// test moves it. <see cref="Relaunch"/> starts the program again on the same folder and clock.
/// </summary>
internal sealed class AnalyticsHarness : IDisposable
{
    public static readonly DateTime Start = new(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);

    private readonly string m_root = Directory.CreateTempSubdirectory("mirovan-analytics").FullName;

    public AnalyticsHarness()
    {
        Clock.Freeze();
        Host = Launch();
    }

    public GameHost Host { get; private set; }

    public DeviceClock Clock { get; } = new(() => Start);

    public SaveDataManager SaveData { get; private set; } = null!;

    public VLServer.Server.Server Server { get; private set; } = null!;

    /// <summary>The document every settings read answers; it survives a relaunch.</summary>
    public GameSettings Document { get; set; } = new();

    public static VendorServices Vendors => VendorServices.current;

    public static ProductAnalyticsSdk ProductAnalytics => VendorServices.current.productAnalytics;

    public static SocialNetworkSdk Social => VendorServices.current.socialNetwork;

    /// <summary>The names of the app events the social SDK took, in order.</summary>
    public static List<string> SocialEvents => [.. Social.appEvents.Select(e => e.name)];

    public void Relaunch()
    {
        SaveData.Save();
        Host.Quit();
        Host.Dispose();
        Host = Launch();
    }

    public bool Logged(LogLevel level, string text) =>
        Host.LogLines.Any(line => line.Level == level && line.Message.Contains(text, StringComparison.Ordinal));

    /// <summary>Sampling entries as the settings hold them: "W" or "B", the providers, the events.</summary>
    public void SetSampling(params (bool WhiteList, string[] Providers, string[] Events)[] entries) =>
        Sampling.samplingLists = [.. entries.Select(e => new AnalyticsSamplingSettings.List { isWhiteList = e.WhiteList, providers = e.Providers, events = e.Events })];

    public AnalyticsSamplingSettings Sampling => Document.analitycsSamplingSettings ??= new AnalyticsSamplingSettings();

    public void Dispose()
    {
        Host.Dispose();
        if (Directory.Exists(m_root))
        {
            Directory.Delete(m_root, recursive: true);
        }
    }

    private GameHost Launch()
    {
        var host = new GameHost(new GameHostOptions { DataFolder = m_root, Clock = Clock });
        SaveData = new SaveDataManager();
        SaveData.Initialise(new GameObject("SaveData").AddComponent<ProjectSaveDataInterface>());
        Corvane.InitialiseCoreCorvane(SaveData, null, null, null, null, null, null, null, null);
        Corvane.InitialiseGameSettingsCorvane(new FixedSettings(this));
        Server = new VLServer.Server.Server();
        Server.AuthDetails.authInstallId = "install-1";
        Corvane.InitialiseServerCorvane(Server, null, null);
        return host;
    }

    /// <summary>Answers the harness's <see cref="Document"/> and never asks the server.</summary>
    private sealed class FixedSettings(AnalyticsHarness harness) : GameSettingsManager
    {
        public override GameSettings GetGameSettings() => harness.Document;
    }
}
