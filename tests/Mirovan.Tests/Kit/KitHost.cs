using VLCore.UI;
using Mirovan.Engine.UI;
using Mirovan.Analytics;
using Mirovan.Engine.Core;
using Mirovan.Engine.Device;
using Mirovan.Foundation;
using Mirovan.Game.Screens;
using VLGameSettings.GameSettings;
using VLHaptics.Haptics;
using VLLocalisation.Localisation;

namespace Mirovan.Tests.Kit;

/// <summary>
/// A game host over a temporary folder with the facade's save store (with the game's buckets), a core canvas for popups, analytics, localisation and
/// haptics in place, each recording what it is asked, a settings document the test fills, and a
/// device clock that stands still until a test moves it. <see cref="TestHost.Relaunch"/> starts the program
/// again on the same folder and clock.
/// </summary>
internal sealed class KitHost : TestHost
{
    private readonly DeviceClock m_clock = new(() => new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc));

    public KitHost()
        : base("mirovan-kit")
    {
        Start();
    }

    public SaveDataManager SaveData { get; private set; } = null!;

    public RecordingAnalytics Analytics { get; private set; } = null!;

    public RecordingSchemas Schemas { get; private set; } = null!;

    public TableTexts Texts { get; private set; } = null!;

    public RecordingHaptics Haptics { get; private set; } = null!;

    public FixedSettings Settings { get; private set; } = null!;

    /// <summary>The document every settings read answers; it survives a relaunch.</summary>
    public GameSettings Document { get; set; } = new();

    public DeviceClock Clock => m_clock;

    /// <summary>Writes the save store before the program quits.</summary>
    protected override void EndLaunch(GameHost host)
    {
        SaveData.Save();
        base.EndLaunch(host);
    }

    protected override GameHost Launch()
    {
        m_clock.Freeze();
        var host = new GameHost(new GameHostOptions { DataFolder = Folder, Clock = m_clock });
        SaveData = new SaveDataManager();
        SaveData.Initialise(new GameObject("SaveData").AddComponent<ProjectSaveDataInterface>());
        Analytics = new RecordingAnalytics();
        Schemas = new RecordingSchemas();
        Texts = new TableTexts();
        var coreUI = new CoreUI();
        CoreUIInterface canvas = new GameObject("CoreCanvas").AddComponent<CoreUIInterface>();
        canvas.m_canvas = canvas.gameObject.AddComponent<Canvas>();
        coreUI.Initialise(canvas);
        Corvane.InitialiseCoreCorvane(SaveData, null, null, null, coreUI, null, null, null, null);
        Corvane.InitialiseAnalyticsCorvane(Analytics, Schemas);
        Corvane.InitialiseLocalisationCorvane(Texts);
        var hapticsObject = new GameObject("Haptics");
        Haptics = hapticsObject.AddComponent<RecordingHaptics>();
        Corvane.InitialiseHapticsCorvane(Haptics);
        Settings = new FixedSettings(this);
        Corvane.InitialiseGameSettingsCorvane(Settings);
        return host;
    }

    /// <summary>The named events and progression events the kit sends.</summary>
    internal sealed class RecordingAnalytics : AnalyticsHandler
    {
        public List<(string Name, Param[] Parameters)> Events { get; } = [];

        public List<(int Level, int Stage, ProgressPhase Phase, ProgressState State, int Score)> Progressions { get; } = [];

        public override void SendEvent(string eventName) => Events.Add((eventName, []));

        public override void SendEvent(string eventName, Param[] moreParams) => Events.Add((eventName, moreParams));

        public override void SendProgressionEvent(int levelNumber, int stageNumber, ProgressPhase progressPhase, ProgressState progressState, int score) =>
            Progressions.Add((levelNumber, stageNumber, progressPhase, progressState, score));
    }

    /// <summary>The schema events the kit queues or closes, with their parameters.</summary>
    internal sealed class RecordingSchemas : AnalyticsManager
    {
        public List<BaseSchema> Sent { get; } = [];

        public override void AddInstantEvent(BaseSchema schema) => Sent.Add(schema);

        /// <summary>An open schema that is closed goes here.</summary>
        public override void LogEvent(BaseSchema schema) => Sent.Add(schema);

        public IEnumerable<Dictionary<string, object>> Named(string eventName) =>
            Sent.Where(schema => schema.EventName == eventName).Select(schema => schema.GetDataDictionary());
    }

    /// <summary>Localised texts from a table; a missing key answers null as without localisation.</summary>
    internal sealed class TableTexts : TextManager
    {
        public Dictionary<string, string> Table { get; } = [];

        public override string Get(string key) => Table.GetValueOrDefault(key)!;
    }

    /// <summary>Answers the host's <see cref="Document"/> and never asks the server.</summary>
    internal sealed class FixedSettings(KitHost kit) : GameSettingsManager
    {
        public override GameSettings GetGameSettings() => kit.Document;
    }

    internal sealed class RecordingHaptics : HapticsManager
    {
        public List<HapticType> Triggered { get; } = [];

        public override void Trigger(HapticType type) => Triggered.Add(type);
    }
}
