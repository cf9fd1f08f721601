namespace Mirovan.Engine.Vendors;

/// <summary>
/// Stand-in for the product-analytics SDK: a one-call initialisation, progression events and design
/// events. A test scripts when the initialisation completes (at once, after some frames, never); every
/// call is recorded in <see cref="calls"/>, and events handed over before the SDK is initialised are
/// dropped and counted.
/// </summary>
public sealed class ProductAnalyticsSdk
{
    private readonly ScriptedStart m_start = new();
    private readonly List<string> m_calls = [];
    private readonly List<ProductAnalyticsProgression> m_progressions = [];
    private readonly List<string> m_designEvents = [];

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

    /// <summary>Every call in order: "Initialize", "AddProgressionEvent", "AddDesignEvent".</summary>
    public IReadOnlyList<string> calls => m_calls;

    /// <summary>The progression events the initialised SDK took, in order.</summary>
    public IReadOnlyList<ProductAnalyticsProgression> progressionEvents => m_progressions;

    /// <summary>The design events the initialised SDK took, in order.</summary>
    public IReadOnlyList<string> designEvents => m_designEvents;

    /// <summary>Events handed over before the SDK was initialised.</summary>
    public int droppedCount { get; private set; }

    /// <summary>Starts the SDK; a repeated call is recorded and changes nothing.</summary>
    public void Initialize()
    {
        m_calls.Add("Initialize");
        m_start.Begin(null);
    }

    public void AddProgressionEvent(ProductAnalyticsProgressionStatus status, string progression01, string progression02, string progression03) =>
        AddProgression(new ProductAnalyticsProgression(status, progression01 ?? string.Empty, progression02 ?? string.Empty, progression03 ?? string.Empty, null));

    public void AddProgressionEvent(ProductAnalyticsProgressionStatus status, string progression01, string progression02, string progression03, int score) =>
        AddProgression(new ProductAnalyticsProgression(status, progression01 ?? string.Empty, progression02 ?? string.Empty, progression03 ?? string.Empty, score));

    public void AddDesignEvent(string eventName)
    {
        ArgumentNullException.ThrowIfNull(eventName);
        m_calls.Add("AddDesignEvent");
        if (Accept())
        {
            m_designEvents.Add(eventName);
        }
    }

    internal void AdvanceFrame() => m_start.AdvanceFrame();

    private void AddProgression(ProductAnalyticsProgression progression)
    {
        m_calls.Add("AddProgressionEvent");
        if (Accept())
        {
            m_progressions.Add(progression);
        }
    }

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
