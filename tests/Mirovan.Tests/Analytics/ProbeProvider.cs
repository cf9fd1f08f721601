/*
 * Records provider calls as short strings such as "event shop", in arrival order, so a test can
 * compare the whole sequence. The overrides funnel into Note, which stores the text and then
 * throws if the probe was built to fail. A failing call therefore still shows up in Calls.
 */
using System.Collections;
using Mirovan.Analytics;

namespace Mirovan.Tests.Analytics;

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

    /// <summary>
    /// Keeps the level number alone; stage, phase, state and score are not recorded.
    /// </summary>
    public override void SendProgressionEvent(int levelNumber, int stageNumber, AnalyticsHandler.ProgressPhase progressPhase,
        AnalyticsHandler.ProgressState progressState, int score) => Note($"progression {levelNumber}");

    public override void SetUserId(string? userId)
    {
        // The base call comes first, so it has run even when Note throws.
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
        // Added before the throw, so tests can see that a failing provider was reached.
        Calls.Add(call);
        if (m_throws)
        {
            throw new InvalidOperationException("probe provider fails on " + call);
        }
    }
}
