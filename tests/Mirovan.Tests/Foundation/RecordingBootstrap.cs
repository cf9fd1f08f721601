using Mirovan.Analytics;
using Mirovan.Engine.Core;
using Mirovan.Foundation;

namespace Mirovan.Tests.Foundation;

/// <summary>
/// A start-up component whose analytics services keep every event they are sent, and which notes the
/// frames in which the load-screen-closed event is raised.
/// </summary>
internal sealed class RecordingBootstrap : Bootstrap
{
    /// <summary>The frame numbers of every load-screen-closed event since the start.</summary>
    public List<int> LoadScreenClosedFrames { get; } = [];

    /// <summary>Schema events in the order they were sent (instant ones and closed open ones).</summary>
    public List<BaseSchema> SchemaEvents { get; } = [];

    /// <summary>Named events with their parameters, in the order they were sent.</summary>
    public List<(string Name, AnalyticsHandler.Param[] Parameters)> NamedEvents { get; } = [];

    /// <summary>Progression events as "STATE level stage score", in the order they were sent.</summary>
    public List<string> ProgressionEvents { get; } = [];

    /// <summary>Every sound the audio service was asked to play, with its channel, in order.</summary>
    public List<(VLAudio.AudioClipReference? Clip, int Channel)> SoundsPlayed { get; } = [];

    /// <summary>The parameters of the named events called <paramref name="name"/>, as name-value tables in order.</summary>
    public List<List<KeyValuePair<string, object>>> Named(string name) =>
        [.. NamedEvents.Where(e => e.Name == name).Select(e => e.Parameters.Select(p => KeyValuePair.Create(p.name, p.value)).ToList())];

    /// <summary>The data of the schema events called <paramref name="eventName"/>, in order.</summary>
    public List<Dictionary<string, object>> Schemas(string eventName) =>
        [.. SchemaEvents.Where(s => s.EventName == eventName).Select(s => s.GetDataDictionary())];

    protected override void Awake()
    {
        VLLoadEvents.LoadScreenClosedEvent += () => LoadScreenClosedFrames.Add(Time.frameCount);
        base.Awake();
    }

    protected override TService CreateService<TService>()
    {
        object? service = typeof(TService).Name switch
        {
            nameof(AnalyticsManager) => new RecordingAnalyticsManager(SchemaEvents),
            nameof(AnalyticsHandler) => new RecordingAnalyticsHandler(NamedEvents, ProgressionEvents),
            nameof(VLAudio.AudioManager) => new RecordingAudioManager(SoundsPlayed),
            _ => null,
        };
        return service as TService ?? base.CreateService<TService>();
    }

    private sealed class RecordingAnalyticsManager(List<BaseSchema> sent) : AnalyticsManager
    {
        public override void LogEvent(BaseSchema schema) => sent.Add(schema);
    }

    private sealed class RecordingAnalyticsHandler(List<(string, AnalyticsHandler.Param[])> sent, List<string> progression) : AnalyticsHandler
    {
        public override void SendEvent(string eventName) => sent.Add((eventName, []));

        public override void SendEvent(string eventName, string paramName, object paramVal) =>
            sent.Add((eventName, [new Param(paramName, paramVal)]));

        public override void SendEvent(string eventName, Param[] moreParams) => sent.Add((eventName, moreParams));

        public override void SendProgressionEvent(int levelNumber, int stageNumber, ProgressPhase progressPhase, ProgressState progressState, int score) =>
            progression.Add($"{progressState} {levelNumber} {stageNumber} {score}");
    }

    private sealed class RecordingAudioManager(List<(VLAudio.AudioClipReference?, int)> played) : VLAudio.AudioManager
    {
        public override void Play(VLAudio.AudioClipReference? clipRef, int channel, ulong delay, bool force, bool looping,
            Action? callback, float pitch)
        {
            played.Add((clipRef, channel));
            base.Play(clipRef, channel, delay, force, looping, callback, pitch);
        }
    }
}
