using System.Collections;
using Mirovan.Foundation;
using Mirovan.Server;
using VLCore.Utils;

namespace Mirovan.Analytics;

/// <summary>
/// The provider that feeds the maker's backend. It turns every named event that passes its lists into an
/// event record (session time, name, parameters, device time, order) and keeps the records in memory;
/// while the recording flag is off only the mandatory events are kept. A batch is flushed at the 30th
/// record, at the session start and at every session flush: to the backend's analytics upload once the
/// provider has a player id, else (or when the upload cannot be queued) into a page of its local storage.
/// </summary>
public class PellixProvider : Provider
{
    public const string PROVIDER_NAME = "Pellix";
    public const int MAX_CACHE_ENTRY_COUNT = 30;

    protected AnalyticLocalStorage m_localStorage = new();
    protected List<Hashtable> m_eventCache = [];
    protected int m_order;
    protected internal bool m_logEvents = true;
    protected string[]? m_pellixList;

    public PellixProvider()
    {
        m_providerName = PROVIDER_NAME;
        m_localStorage.Init();
    }

    /// <summary>The pages of batches kept while there is no player.</summary>
    public AnalyticLocalStorage LocalStorage => m_localStorage;

    /// <summary>The records kept since the last flush, in arrival order.</summary>
    public IReadOnlyList<Hashtable> EventCache => m_eventCache;

    /// <summary>Whether every event is recorded (true) or only the mandatory ones (false).</summary>
    public bool RecordsEveryEvent => m_logEvents;

    public override void StartSession() => FlushCache();

    public override void FlushSession() => FlushCache();

    /// <summary>The events kept while recording is off; the list is kept as given.</summary>
    public virtual void SetMandatoryList(string[]? mandatoryList) => m_pellixList = mandatoryList;

    public void SetRecordAnalytics(bool log) => m_logEvents = log;

    public bool IsEventOnPellixMandatoryList(string eventName) => m_pellixList != null && Array.IndexOf(m_pellixList, eventName) >= 0;

    /// <summary>Appends the event's record to the cache.</summary>
    public void CacheEvent(string eventName, Hashtable? parameters) => m_eventCache.Add(CreateEvent(eventName, parameters));

    /// <summary>The record of one event; it takes the next order number.</summary>
    public Hashtable CreateEvent(string eventName, Hashtable? parameters) => new()
    {
        ["cumulative_session_time"] = Corvane.Core?.GetUseStats()?.GetAccumulativeSessionTimeSeconds() ?? 0L,
        ["event_type"] = eventName,
        ["parameters"] = parameters,
        ["device_time_ms"] = TimeUtils.GetEpochTimeMills(),
        ["order"] = m_order++,
    };

    /// <summary>
    /// Sends the cache as one upload, or writes it as a page while there is no player id or the upload is
    /// not queued, and empties it; an empty cache does nothing. The upload's outcome is not looked at.
    /// </summary>
    public void FlushCache()
    {
        if (m_eventCache.Count == 0)
        {
            return;
        }

        var batch = new ArrayList(m_eventCache);
        m_eventCache = [];
        if (string.IsNullOrEmpty(m_userId) || !ServerAnalytics.Send(new ServerAnalytics.AnalyticsOptions(batch, false), null, null))
        {
            m_localStorage.SaveEvents(batch);
        }
    }

    protected override void LogEventInternal(string eventName, Hashtable? parameters)
    {
        if (!m_logEvents && !IsEventOnPellixMandatoryList(eventName))
        {
            return;
        }

        CacheEvent(eventName, parameters);
        if (m_eventCache.Count >= MAX_CACHE_ENTRY_COUNT)
        {
            FlushCache();
        }
    }

    protected override void LogAdEventInternal(string eventName)
    {
    }

    protected override void LogErrorEventInternal(string eventName, string errorDescription)
    {
    }

    protected override void StartTimedEventInternal(string eventName, Hashtable? parameters)
    {
    }

    protected override void StopTimedEventInternal(string eventName)
    {
    }
}
