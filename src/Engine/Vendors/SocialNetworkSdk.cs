namespace Mirovan.Engine.Vendors;

/// <summary>
/// Stand-in for the social-network SDK: an initialisation that reports back through a callback, app
/// activation and app events. A test scripts when the initialisation completes. Every call is recorded
/// ("Init", "ActivateApp", "LogAppEvent " + the event name); activations and app events before the SDK is
/// initialised are dropped and counted, as the SDK refuses them. The SDK tells the game when its own views
/// hide the game and show it again; a test plays that with <see cref="SetGameShown"/>.
/// </summary>
public sealed class SocialNetworkSdk : ScriptedVendorSdk
{
    private readonly List<SocialAppEvent> m_appEvents = [];

    /// <summary>The app events the initialised SDK took, in order.</summary>
    public IReadOnlyList<SocialAppEvent> appEvents => m_appEvents;

    /// <summary>Activations the initialised SDK took.</summary>
    public int activationCount { get; private set; }

    /// <summary>The standard app events: a finished tutorial, and a level reached (its number as the value to sum).</summary>
    public const string EVENT_COMPLETED_TUTORIAL = "completed_tutorial";
    public const string EVENT_ACHIEVED_LEVEL = "achieved_level";

    private Action<bool>? m_onGameShown;

    /// <summary>Starts the SDK; the callback runs once it is initialised (at once when it already is, never when it never is).</summary>
    public void Init(Action? onInitComplete) => BeginStart("Init", onInitComplete);

    /// <summary>
    /// Starts the SDK as <see cref="Init(Action?)"/> and keeps <paramref name="onGameShown"/>, which hears
    /// true when the game is shown again and false when the SDK's views hide it (the last one given is kept).
    /// </summary>
    public void Init(Action? onInitComplete, Action<bool>? onGameShown)
    {
        m_onGameShown = onGameShown;
        BeginStart("Init", onInitComplete);
    }

    /// <summary>Plays the SDK showing (false) or closing (true) a view of its own over the game.</summary>
    public void SetGameShown(bool shown) => m_onGameShown?.Invoke(shown);

    public void ActivateApp()
    {
        if (Accept("ActivateApp"))
        {
            activationCount++;
        }
    }

    /// <summary>Logs an app event; the parameters are copied as they are at the call.</summary>
    public void LogAppEvent(string logEvent, float? valueToSum = null, IReadOnlyDictionary<string, object>? parameters = null)
    {
        ArgumentNullException.ThrowIfNull(logEvent);
        if (Accept("LogAppEvent " + logEvent))
        {
            m_appEvents.Add(new SocialAppEvent(logEvent, valueToSum, parameters == null ? null : new Dictionary<string, object>(parameters, StringComparer.Ordinal)));
        }
    }
}
