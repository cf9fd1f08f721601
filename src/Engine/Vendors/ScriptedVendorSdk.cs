namespace Mirovan.Engine.Vendors;

/// <summary>
/// Base of the vendor SDK stand-ins whose start a test scripts (at once, after some frames, never): it
/// records every call and counts the calls the SDK refuses because it has not started yet.
/// </summary>
public abstract class ScriptedVendorSdk
{
    private readonly ScriptedStart m_start = new();
    private readonly List<string> m_calls = [];

    /// <summary>Frames between the first initialisation call and the SDK being ready; 0 is at once.</summary>
    public int initialiseAfterFrames
    {
        get => m_start.startAfterFrames;
        set => m_start.startAfterFrames = value;
    }

    /// <summary>While false the SDK never becomes initialised.</summary>
    public bool initialises
    {
        get => m_start.starts;
        set => m_start.starts = value;
    }

    public bool isInitialized => m_start.started;

    /// <summary>Every call in order, by the SDK's method name.</summary>
    public IReadOnlyList<string> calls => m_calls;

    /// <summary>Calls refused because the SDK was not initialised yet.</summary>
    public int droppedCount { get; private set; }

    internal void AdvanceFrame() => m_start.AdvanceFrame();

    /// <summary>Records the call and begins the start; the callback runs once the SDK is initialised.</summary>
    protected void BeginStart(string call, Action? onStarted)
    {
        m_calls.Add(call);
        m_start.Begin(onStarted);
    }

    /// <summary>Records a call the SDK takes whether or not it has started.</summary>
    protected void Record(string call) => m_calls.Add(call);

    /// <summary>Records the call; true when the SDK takes it, false (and counted) before it is initialised.</summary>
    protected bool Accept(string call)
    {
        m_calls.Add(call);
        if (m_start.started)
        {
            return true;
        }

        droppedCount++;
        return false;
    }
}
