using System.Collections;
using Mirovan.Foundation;
using VLCore.Utils;

namespace Mirovan.Analytics;

/// <summary>
/// The provider that feeds the maker's backend. It turns every named event that passes its lists into an
/// event record (session time, name, parameters, device time, order) and keeps the records in memory;
/// while the recording flag is off only the mandatory events are kept. A batch is flushed at the 30th
/// record, at the session start and at every session flush. The upload of flushed batches and the pages
/// kept while no player id exists are not built yet: a flushed batch is dropped.
/// </summary>
public class PellixProvider : Provider
{
    public const string PROVIDER_NAME = "Pellix";
    public const int MAX_CACHE_ENTRY_COUNT = 30;

    protected List<Hashtable> m_eventCache = [];
    protected int m_order;
    protected internal bool m_logEvents = true;
    protected string[]? m_pellixList;

    public PellixProvider()
    {
        m_providerName = PROVIDER_NAME;
    }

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

    /// <summary>Empties the cache; an empty cache does nothing.</summary>
    public void FlushCache()
    {
        if (m_eventCache.Count == 0)
        {
            return;
        }

        m_eventCache = [];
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
