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
/// test moves it. <see cref="TestHost.Relaunch"/> starts the program again on the same folder and clock.
/// </summary>
internal sealed class AnalyticsHarness : TestHost
{
    public static readonly DateTime StartTime = new(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);

    public AnalyticsHarness()
        : base("mirovan-analytics")
    {
        Clock.Freeze();
        Start();
    }

    public DeviceClock Clock { get; } = new(() => StartTime);

    public SaveDataManager SaveData { get; private set; } = null!;

    public VLServer.Server.Server Server { get; private set; } = null!;

    /// <summary>The document every settings read answers; it survives a relaunch.</summary>
    public GameSettings Document { get; set; } = new();

    public static VendorServices Vendors => VendorServices.current;

    public static ProductAnalyticsSdk ProductAnalytics => VendorServices.current.productAnalytics;

    public static SocialNetworkSdk Social => VendorServices.current.socialNetwork;

    /// <summary>The names of the app events the social SDK took, in order.</summary>
    public static List<string> SocialEvents => [.. Social.appEvents.Select(e => e.name)];

    /// <summary>Sampling entries as the settings hold them: "W" or "B", the providers, the events.</summary>
    public void SetSampling(params (bool WhiteList, string[] Providers, string[] Events)[] entries) =>
        Sampling.samplingLists = [.. entries.Select(e => new AnalyticsSamplingSettings.List { isWhiteList = e.WhiteList, providers = e.Providers, events = e.Events })];

    public AnalyticsSamplingSettings Sampling => Document.analitycsSamplingSettings ??= new AnalyticsSamplingSettings();

    /// <summary>Writes the save store before the program quits.</summary>
    protected override void EndLaunch(GameHost host)
    {
        SaveData.Save();
        base.EndLaunch(host);
    }

    protected override GameHost Launch()
    {
        var host = new GameHost(new GameHostOptions { DataFolder = Folder, Clock = Clock });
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
