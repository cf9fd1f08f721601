using System.Collections;

namespace Mirovan.Analytics;

/// <summary>
/// Base of the named-event providers, one per destination. Each filters named events through a white
/// list and a black list that the settings' sampling lists give it by its name: an event passes when the
/// white list is missing or names it, and the black list is missing or does not name it (names compare
/// ordinally, case-sensitively).
/// </summary>
public abstract class Provider
{
    protected string? m_providerName;
    protected string? m_userId;
    protected string[]? m_whiteList;
    protected string[]? m_blackList;

    /// <summary>The player id this provider was last given; none at first.</summary>
    public string? UserId => m_userId;

    public abstract void StartSession();

    public abstract void FlushSession();

    /// <summary>Progression events ignore the sampling lists; the base passes them nowhere.</summary>
    public virtual void SendProgressionEvent(int levelNumber, int stageNumber, AnalyticsHandler.ProgressPhase progressPhase,
        AnalyticsHandler.ProgressState progressState, int score)
    {
    }

    public virtual void SetUserId(string? userId) => m_userId = userId;

    /// <summary>The name the sampling lists address this provider by; none when it has no name.</summary>
    public string? GetName() => m_providerName;

    public bool CanSendEvent(string eventName) =>
        (m_whiteList == null || IsEventOnWhiteList(eventName)) && (m_blackList == null || !IsEventOnBlackList(eventName));

    public void LogAdEvent(string eventName)
    {
        if (CanSendEvent(eventName))
        {
            LogAdEventInternal(eventName);
        }
    }

    public void LogEvent(string eventName, Hashtable? parameters)
    {
        if (CanSendEvent(eventName))
        {
            LogEventInternal(eventName, parameters);
        }
    }

    public void LogErrorEvent(string eventName, string errorDescription)
    {
        if (CanSendEvent(eventName))
        {
            LogErrorEventInternal(eventName, errorDescription);
        }
    }

    public void StartTimedEvent(string eventName, Hashtable? parameters)
    {
        if (CanSendEvent(eventName))
        {
            StartTimedEventInternal(eventName, parameters);
        }
    }

    public void StopTimedEvent(string eventName)
    {
        if (CanSendEvent(eventName))
        {
            StopTimedEventInternal(eventName);
        }
    }

    /// <summary>Both lists become missing: every event passes.</summary>
    public void ClearLists()
    {
        m_whiteList = null;
        m_blackList = null;
    }

    /// <summary>The list is kept as given, not copied.</summary>
    public void SetWhiteList(string[]? list) => m_whiteList = list;

    /// <summary>The list is kept as given, not copied.</summary>
    public void SetBlackList(string[]? list) => m_blackList = list;

    public bool IsEventOnWhiteList(string eventName) => m_whiteList != null && Array.IndexOf(m_whiteList, eventName) >= 0;

    public bool IsEventOnBlackList(string eventName) => m_blackList != null && Array.IndexOf(m_blackList, eventName) >= 0;

    protected abstract void LogAdEventInternal(string eventName);

    protected abstract void LogEventInternal(string eventName, Hashtable? parameters);

    protected abstract void LogErrorEventInternal(string eventName, string errorDescription);

    protected abstract void StartTimedEventInternal(string eventName, Hashtable? parameters);

    protected abstract void StopTimedEventInternal(string eventName);
}
