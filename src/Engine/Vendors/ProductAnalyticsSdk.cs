namespace Mirovan.Engine.Vendors;

/// <summary>
/// Stand-in for the product-analytics SDK: a one-call initialisation, progression events and design
/// events. A test scripts when the initialisation completes; every call is recorded ("Initialize",
/// "AddProgressionEvent", "AddDesignEvent"), and events handed over before the SDK is initialised are
/// dropped and counted.
/// </summary>
public sealed class ProductAnalyticsSdk : ScriptedVendorSdk
{
    private readonly List<ProductAnalyticsProgression> m_progressions = [];
    private readonly List<string> m_designEvents = [];

    /// <summary>The progression events the initialised SDK took, in order.</summary>
    public IReadOnlyList<ProductAnalyticsProgression> progressionEvents => m_progressions;

    /// <summary>The design events the initialised SDK took, in order.</summary>
    public IReadOnlyList<string> designEvents => m_designEvents;

    /// <summary>Starts the SDK; a repeated call is recorded and changes nothing.</summary>
    public void Initialize() => BeginStart("Initialize", null);

    public void AddProgressionEvent(ProductAnalyticsProgressionStatus status, string progression01, string progression02, string progression03) =>
        AddProgression(new ProductAnalyticsProgression(status, progression01 ?? string.Empty, progression02 ?? string.Empty, progression03 ?? string.Empty, null));

    public void AddProgressionEvent(ProductAnalyticsProgressionStatus status, string progression01, string progression02, string progression03, int score) =>
        AddProgression(new ProductAnalyticsProgression(status, progression01 ?? string.Empty, progression02 ?? string.Empty, progression03 ?? string.Empty, score));

    public void AddDesignEvent(string eventName)
    {
        ArgumentNullException.ThrowIfNull(eventName);
        if (Accept("AddDesignEvent"))
        {
            m_designEvents.Add(eventName);
        }
    }

    private void AddProgression(ProductAnalyticsProgression progression)
    {
        if (Accept("AddProgressionEvent"))
        {
            m_progressions.Add(progression);
        }
    }
}
