using System.Globalization;
using Mirovan.Engine.Core;
using Mirovan.Engine.Math;
using Mirovan.Engine.Vendors;

namespace VLCore.Utils;

/// <summary>Schedules and cancels local notifications through the platform's notification plug-in.</summary>
public class LocalPushNotification
{
    /// <summary>Cancels every notification still pending from an earlier run.</summary>
    public virtual void Initialise() => CancelAllLocalNotifications();

    /// <summary>
    /// Schedules a silent notification after the delay, in whole seconds (truncated); a delay of exactly 0 ms
    /// schedules nothing. Answers the notification's id, or -1 when nothing was scheduled.
    /// </summary>
    public virtual int SendLocalPushNotification(long inMilisecons, string title, string messageBody,
        string cancelKey)
    {
        LocalNotifications? plugIn = PlugIn;
        if (inMilisecons == 0 || plugIn == null)
        {
            return -1;
        }

        long seconds = inMilisecons / 1000;
        Log.Warning("Set NOTIFICATION " + seconds.ToString(CultureInfo.InvariantCulture));
        int id = plugIn.SendNotification(seconds, title, messageBody, LocalNotificationIcon.Bell,
            new Color(0f, 0f, 0f, 0f), true);
        Log.Warning("Notification Send with ID: " + id.ToString(CultureInfo.InvariantCulture));
        return id;
    }

    public virtual void CancelLocalNotification(string cancelKey, int notificationId) =>
        PlugIn?.CancelNotification(notificationId);

    public virtual void CancelAllLocalNotifications() => PlugIn?.CancelAllNotifications();

    /// <summary>A resume cancels every pending notification.</summary>
    public virtual void DoOnApplicationPause(bool paused)
    {
        if (!paused)
        {
            CancelAllLocalNotifications();
        }
    }

    private static LocalNotifications? PlugIn => GameHost.Current != null ? VendorServices.current.localNotifications : null;
}
