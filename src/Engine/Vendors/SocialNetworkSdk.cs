namespace Mirovan.Engine.Vendors;

/// <summary>
/// Stand-in for the social-network SDK: an initialisation that reports back through a callback, app
/// activation and app events. A test scripts when the initialisation completes (at once, after some
/// frames, never). Every call is recorded in <see cref="calls"/>; activations and app events before the
/// SDK is initialised are dropped and counted, as the SDK refuses them.
/// </summary>
public sealed class SocialNetworkSdk
{
    private readonly ScriptedStart m_start = new();
    private readonly List<string> m_calls = [];
    private readonly List<SocialAppEvent> m_appEvents = [];

    /// <summary>Frames between the first initialisation call and the SDK being ready; 0 is at once.</summary>
    public int initialiseAfterFrames
    {
        get => m_start.startAfterFrames;
        set => m_start.startAfterFrames = value;
    }

    /// <summary>While false the SDK never becomes initialised and no initialisation callback runs.</summary>
    public bool initialises
    {
        get => m_start.starts;
        set => m_start.starts = value;
    }

    public bool isInitialized => m_start.started;

    /// <summary>Every call in order: "Init", "ActivateApp", "LogAppEvent " + the event name.</summary>
    public IReadOnlyList<string> calls => m_calls;

    /// <summary>The app events the initialised SDK took, in order.</summary>
    public IReadOnlyList<SocialAppEvent> appEvents => m_appEvents;

    /// <summary>Activations the initialised SDK took.</summary>
    public int activationCount { get; private set; }

    /// <summary>Activations and app events handed over before the SDK was initialised.</summary>
    public int droppedCount { get; private set; }

    /// <summary>Starts the SDK; the callback runs once it is initialised (at once when it already is).</summary>
    public void Init(Action? onInitComplete)
    {
        m_calls.Add("Init");
        m_start.Begin(onInitComplete);
    }

    public void ActivateApp()
    {
        m_calls.Add("ActivateApp");
        if (Accept())
        {
            activationCount++;
        }
    }

    /// <summary>Logs an app event; the parameters are copied as they are at the call.</summary>
    public void LogAppEvent(string logEvent, float? valueToSum = null, IReadOnlyDictionary<string, object>? parameters = null)
    {
        ArgumentNullException.ThrowIfNull(logEvent);
        m_calls.Add("LogAppEvent " + logEvent);
        if (Accept())
        {
            m_appEvents.Add(new SocialAppEvent(logEvent, valueToSum, parameters == null ? null : new Dictionary<string, object>(parameters, StringComparer.Ordinal)));
        }
    }

    internal void AdvanceFrame() => m_start.AdvanceFrame();

    private bool Accept()
    {
        if (m_start.started)
        {
            return true;
        }

        droppedCount++;
        return false;
    }
}
