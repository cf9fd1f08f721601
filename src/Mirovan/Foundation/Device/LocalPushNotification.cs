namespace VLCore.Utils;

/// <summary>Schedules and cancels local notifications through the platform's notification plug-in.</summary>
public class LocalPushNotification
{
    public virtual void Initialise() => CancelAllLocalNotifications();

    public virtual int SendLocalPushNotification(long inMilisecons, string title, string messageBody,
        string cancelKey) => -1;

    public virtual void CancelLocalNotification(string cancelKey, int notificationId)
    {
    }

    public virtual void CancelAllLocalNotifications()
    {
    }

    public virtual void DoOnApplicationPause(bool paused)
    {
        if (!paused)
        {
            CancelAllLocalNotifications();
        }
    }
}
