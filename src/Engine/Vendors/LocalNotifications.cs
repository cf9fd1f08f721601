using Mirovan.Engine.Math;

namespace Mirovan.Engine.Vendors;

/// <summary>
/// Stand-in for the platform's local-notification plug-in. Schedules are kept with the arguments they
/// were given, ids count up from <see cref="nextId"/>, and every call is recorded in order. A test can
/// make scheduling fail (the plug-in then answers -1 and keeps nothing).
/// </summary>
public sealed class LocalNotifications
{
    private readonly List<ScheduledNotification> m_scheduled = [];
    private readonly List<string> m_calls = [];

    /// <summary>Id the next scheduled notification receives.</summary>
    public int nextId { get; set; } = 1;

    /// <summary>While set, scheduling answers -1 and keeps nothing.</summary>
    public bool failScheduling { get; set; }

    /// <summary>Every notification scheduled, cancelled ones included, in order.</summary>
    public IReadOnlyList<ScheduledNotification> scheduled => m_scheduled;

    /// <summary>The notifications not cancelled.</summary>
    public IReadOnlyList<ScheduledNotification> pending => [.. m_scheduled.Where(n => !n.cancelled)];

    /// <summary>Every call in order: "schedule 3", "cancel 3", "cancel all", "schedule failed".</summary>
    public IReadOnlyList<string> calls => m_calls;

    public int cancelAllCount { get; private set; }

    /// <summary>Shows a notification after delaySeconds; answers its id, or -1 when the plug-in refused.</summary>
    public int SendNotification(long delaySeconds, string title, string body, LocalNotificationIcon icon, Color color, bool silent)
    {
        if (failScheduling)
        {
            m_calls.Add("schedule failed");
            return -1;
        }

        int id = nextId++;
        m_scheduled.Add(new ScheduledNotification(id, System.Math.Max(0L, delaySeconds), title ?? string.Empty, body ?? string.Empty, icon, color, silent));
        m_calls.Add("schedule " + id.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return id;
    }

    /// <summary>Cancels one notification; an unknown or already cancelled id changes nothing.</summary>
    public void CancelNotification(int id)
    {
        m_calls.Add("cancel " + id.ToString(System.Globalization.CultureInfo.InvariantCulture));
        foreach (ScheduledNotification n in m_scheduled)
        {
            if (n.id == id)
            {
                n.cancelled = true;
            }
        }
    }

    public void CancelAllNotifications()
    {
        m_calls.Add("cancel all");
        cancelAllCount++;
        foreach (ScheduledNotification n in m_scheduled)
        {
            n.cancelled = true;
        }
    }
}
