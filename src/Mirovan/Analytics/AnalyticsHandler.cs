using System.Collections;
using Mirovan.Engine.Core;
using Mirovan.Engine.Device;
using Mirovan.Foundation;
using VLGameSettings.GameSettings;

namespace Mirovan.Analytics;

/// <summary>
/// The named-event front end of analytics. It keeps an ordered list of providers (the maker's backend,
/// attribution events, product analytics, the social network) and passes every call to each in order,
/// each call in its own guard so that a failing provider never reaches the caller nor stops the next
/// one. The settings' sampling lists give each provider its white and black lists; the stored recording
/// flag restricts the backend provider to its mandatory events.
/// </summary>
public class AnalyticsHandler
{
    public const string RECORD_ANALYTICS_PREF = "prefs_recordAnalytics";

    /// <summary>A named event parameter; the value keeps its type (text, 32- or 64-bit integer, real, bool).</summary>
    public class Param
    {
        public string name;
        public object value;

        public Param(string name, object value)
        {
            this.name = name;
            this.value = value;
        }
    }

    public enum ProgressPhase
    {
        LEVEL_PROGRESS = 0,
        FIGHT_WITH_BOSS = 1,
    }

    public enum ProgressState
    {
        START = 0,
        COMPLETE = 1,
        FAIL = 2,
    }

    /// <summary>The providers in registration order.</summary>
    protected List<Provider> s_providersList = [];

    /// <summary>While false, named, ad, error, timed-start and progression events go nowhere.</summary>
    protected bool s_enabled = true;

    protected bool m_initialised;

    public IReadOnlyList<Provider> Providers => s_providersList;

    public bool IsInitialised => m_initialised;

    /// <summary>
    /// Builds the provider list afresh (flushing any earlier providers), gives them the player id, starts
    /// their sessions, applies the sampling lists (again at the first fresh settings) and the recording flag.
    /// </summary>
    public virtual void Initialize(string? userId = null)
    {
        ForEachProvider(provider => provider.FlushSession());
        s_providersList.Clear();
        var pellix = new PellixProvider();
        s_providersList.Add(pellix);
        s_providersList.Add(new AttributionEventsProvider());
        s_providersList.Add(new ProductAnalyticsProvider());
        s_providersList.Add(new SocialProvider());
        SetUserId(userId);
        ForEachProvider(provider => provider.StartSession());
        SetSampling();
        GameSettingsEvents.GameSettingsUpdated -= GameSettingsReceived;
        GameSettingsEvents.GameSettingsUpdated += GameSettingsReceived;
        bool record = DevicePreferences.GetInt(RECORD_ANALYTICS_PREF, 1) != 0;
        SetPellixMandatoryEvents(pellix, record);
        m_initialised = true;
    }

    /// <summary>The same as <see cref="Initialize"/>.</summary>
    public void ChangePlayerID(string? userId) => Initialize(userId);

    public virtual void SendEvent(string eventName) => LogEvent(eventName, null);

    /// <summary>One parameter; a text value has "/", "-" and " " turned into "_". A missing name sends nothing and logs why.</summary>
    public virtual void SendEvent(string eventName, string paramName, object paramVal)
    {
        Hashtable table;
        try
        {
            table = new Hashtable { { paramName, Filter(paramVal) } };
        }
        catch (ArgumentNullException e)
        {
            Log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture,
                "Analytic event {0} with param {1} and value {2} contained errors. ", eventName, paramName, paramVal) + e.Message);
            return;
        }

        LogEvent(eventName, table);
    }

    /// <summary>
    /// Several parameters in array order, text values filtered. A missing array, a missing element or two
    /// elements of the same name send nothing and log why.
    /// </summary>
    public virtual void SendEvent(string eventName, Param[] moreParams)
    {
        var table = new Hashtable();
        try
        {
            ArgumentNullException.ThrowIfNull(moreParams);
            foreach (Param param in moreParams)
            {
                ArgumentNullException.ThrowIfNull(param, nameof(moreParams));
                table.Add(param.name, Filter(param.value));
            }
        }
        catch (ArgumentException e)
        {
            Log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture,
                "Analytic event {0} with Param array contained errors. ", eventName) + e.Message);
            return;
        }

        LogEvent(eventName, table);
    }

    /// <summary>A score of -1 passes no score on. Progression events ignore the sampling lists.</summary>
    public virtual void SendProgressionEvent(int levelNumber, int stageNumber, ProgressPhase progressPhase,
        ProgressState progressState, int score)
    {
        if (s_enabled)
        {
            ForEachProvider(provider => provider.SendProgressionEvent(levelNumber, stageNumber, progressPhase, progressState, score));
        }
    }

    /// <summary>The common road of the named events: every provider whose lists let the event through gets it.</summary>
    public virtual void LogEvent(string eventName, Hashtable? parameters)
    {
        if (s_enabled)
        {
            ForEachProvider(provider => provider.LogEvent(eventName, parameters));
        }
    }

    public void SendAdEvent(string eventName)
    {
        if (s_enabled)
        {
            ForEachProvider(provider => provider.LogAdEvent(eventName));
        }
    }

    public void LogErrorEvent(string eventName, string description)
    {
        if (s_enabled)
        {
            ForEachProvider(provider => provider.LogErrorEvent(eventName, description));
        }
    }

    public void StartTimeEvent(string eventName, Hashtable? parameters)
    {
        if (s_enabled)
        {
            ForEachProvider(provider => provider.StartTimedEvent(eventName, parameters));
        }
    }

    /// <summary>Runs also while events are switched off; the parameters are not passed on.</summary>
    public void StopTimedEvent(string eventName, Hashtable? parameters) =>
        ForEachProvider(provider => provider.StopTimedEvent(eventName));

    public void EnableEvents(bool enabled) => s_enabled = enabled;

    /// <summary>Gives the player id to every provider.</summary>
    public virtual void SetUserId(string? userId) => ForEachProvider(provider => provider.SetUserId(userId));

    /// <summary>Sets the recording flag of every backend provider and stores it.</summary>
    public void SetPlayerRecordPellixAnalytics(bool recordAnalitycs)
    {
        foreach (Provider provider in s_providersList.ToArray())
        {
            if (provider.GetType() == typeof(PellixProvider))
            {
                SetPellixMandatoryEvents((PellixProvider)provider, recordAnalitycs);
            }
        }
    }

    /// <summary>
    /// Sets the backend provider's recording flag and stores it; when recording is off the mandatory list
    /// comes from the settings present now (a later settings document does not change it).
    /// </summary>
    public void SetPellixMandatoryEvents(PellixProvider provider, bool recordEvents)
    {
        ArgumentNullException.ThrowIfNull(provider);
        provider.m_logEvents = recordEvents;
        DevicePreferences.SetInt(RECORD_ANALYTICS_PREF, recordEvents ? 1 : 0);
        if (!recordEvents && Corvane.GameSettings?.GetGameSettings()?.analitycsSamplingSettings is { } sampling)
        {
            Guard(() => provider.SetMandatoryList(sampling.pellixMandatoryEvents));
        }
    }

    /// <summary>
    /// Clears every provider's lists, then applies the settings' sampling entries in order: an entry with
    /// events and providers gives its events, as a white or a black list, to each provider it names. A later
    /// entry of the same kind replaces an earlier one.
    /// </summary>
    public void SetSampling()
    {
        ForEachProvider(provider => provider.ClearLists());
        AnalyticsSamplingSettings.List[]? entries = Corvane.GameSettings?.GetGameSettings()?.analitycsSamplingSettings?.samplingLists;
        if (entries == null || entries.Length == 0)
        {
            return;
        }

        foreach (AnalyticsSamplingSettings.List? entry in entries)
        {
            if (entry?.events is not { Length: > 0 } events || entry.providers is not { Length: > 0 } providers)
            {
                continue;
            }

            foreach (Provider provider in s_providersList)
            {
                if (provider.GetName() is { } name && DoesListContainsProvider(providers, name))
                {
                    if (entry.isWhiteList)
                    {
                        provider.SetWhiteList(events);
                    }
                    else
                    {
                        provider.SetBlackList(events);
                    }
                }
            }
        }
    }

    /// <summary>Sampling is applied once more, from the first fresh settings after an initialisation.</summary>
    public void GameSettingsReceived()
    {
        SetSampling();
        GameSettingsEvents.GameSettingsUpdated -= GameSettingsReceived;
    }

    /// <summary>A text has every "/", "-" and " " replaced by "_"; any other value is returned unchanged.</summary>
    public static object? Filter(object? param) =>
        param is string text ? text.Replace('/', '_').Replace('-', '_').Replace(' ', '_') : param;

    /// <summary>Ordinal, case-sensitive.</summary>
    public static bool DoesListContainsProvider(string[] providers, string provider) =>
        providers != null && Array.IndexOf(providers, provider) >= 0;

    public virtual void DoOnApplicationPause(bool paused)
    {
        if (paused)
        {
            FlushSession();
        }
    }

    public virtual void DoOnApplicationQuit() => FlushSession();

    public void FlushSession() => ForEachProvider(provider => provider.FlushSession());

    private void ForEachProvider(Action<Provider> call)
    {
        foreach (Provider provider in s_providersList.ToArray())
        {
            Guard(() => call(provider));
        }
    }

    /// <summary>Analytics never fails its caller: a provider's exception is dropped.</summary>
    private static void Guard(Action call)
    {
        try
        {
            call();
        }
#pragma warning disable CA1031 // a provider's failure must reach neither the caller nor the next provider
        catch (Exception)
#pragma warning restore CA1031
        {
        }
    }
}
