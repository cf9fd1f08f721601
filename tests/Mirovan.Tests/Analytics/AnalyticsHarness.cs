using System.Collections;
using Mirovan.Analytics;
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

/// <summary>A named-event handler whose provider list a test can extend.</summary>
internal sealed class OpenAnalyticsHandler : AnalyticsHandler
{
    public void Insert(int index, Provider provider) => s_providersList.Insert(index, provider);

    public PellixProvider Pellix => (PellixProvider)s_providersList.Single(p => p is PellixProvider);

    /// <summary>The event names the backend provider keeps, in order.</summary>
    public List<string> PellixEvents => [.. Pellix.EventCache.Select(record => (string)record["event_type"]!)];
}

/// <summary>A named-event provider that notes every call reaching it, and can be made to throw on each.</summary>
internal sealed class ProbeProvider : Provider
{
    private readonly bool m_throws;

    public ProbeProvider(string? name, bool throws = false)
    {
        m_providerName = name;
        m_throws = throws;
    }

    public List<string> Calls { get; } = [];

    public override void StartSession() => Note("start");

    public override void FlushSession() => Note("flush");

    public override void SendProgressionEvent(int levelNumber, int stageNumber, AnalyticsHandler.ProgressPhase progressPhase,
        AnalyticsHandler.ProgressState progressState, int score) => Note($"progression {levelNumber}");

    public override void SetUserId(string? userId)
    {
        base.SetUserId(userId);
        Note("user " + userId);
    }

    protected override void LogAdEventInternal(string eventName) => Note("ad " + eventName);

    protected override void LogEventInternal(string eventName, Hashtable? parameters) => Note("event " + eventName);

    protected override void LogErrorEventInternal(string eventName, string errorDescription) => Note("error " + eventName);

    protected override void StartTimedEventInternal(string eventName, Hashtable? parameters) => Note("timed " + eventName);

    protected override void StopTimedEventInternal(string eventName) => Note("stop " + eventName);

    private void Note(string call)
    {
        Calls.Add(call);
        if (m_throws)
        {
            throw new InvalidOperationException("probe provider fails on " + call);
        }
    }
}

/// <summary>A schema provider that keeps every schema's table, and can be made to throw on each.</summary>
internal sealed class SchemaProbe(bool throws = false) : BaseProvider
{
    public List<Hashtable> Sent { get; } = [];

    public List<bool> Suspends { get; } = [];

    public int Flushes { get; private set; }

    public List<string> Names => [.. Sent.Select(t => (string)t["event_info_type"]!)];

    public List<Hashtable> Named(string name) => [.. Sent.Where(t => (string)t["event_info_type"]! == name)];

    public override void StartSession()
    {
    }

    public override void FlushSession() => Flushes++;

    public override void AppSuspendHasBegun(bool suspend) => Suspends.Add(suspend);

    protected override void LogEventInternal(BaseSchema baseSchema)
    {
        Sent.Add(baseSchema.GetDataHastable());
        if (throws)
        {
            throw new InvalidOperationException("schema probe fails");
        }
    }
}
