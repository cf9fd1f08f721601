namespace Mirovan.Analytics;

/// <summary>
/// The named-event front end of analytics. Providers that deliver the events plug in behind it; until they
/// exist an event is accepted and dropped.
/// </summary>
public class AnalyticsHandler
{
    /// <summary>A named event parameter; the value keeps its type (text, 32- or 64-bit integer, bool).</summary>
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

    protected string? m_userId;
    protected bool m_initialised;

    public string? UserId => m_userId;

    public bool IsInitialised => m_initialised;

    public virtual void Initialize(string? userId = null)
    {
        if (!string.IsNullOrEmpty(userId))
        {
            m_userId = userId;
        }

        m_initialised = true;
    }

    public virtual void SendEvent(string eventName) => SendEvent(eventName, Array.Empty<Param>());

    public virtual void SendEvent(string eventName, string paramName, object paramVal) =>
        SendEvent(eventName, new[] { new Param(paramName, paramVal) });

    public virtual void SendEvent(string eventName, Param[] moreParams)
    {
    }

    public virtual void SendProgressionEvent(int levelNumber, int stageNumber, ProgressPhase progressPhase,
        ProgressState progressState, int score)
    {
    }

    public virtual void SetUserId(string userId) => m_userId = userId;

    public virtual void DoOnApplicationPause(bool paused)
    {
    }

    public virtual void DoOnApplicationQuit()
    {
    }
}
