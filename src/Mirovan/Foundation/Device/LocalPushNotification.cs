using System.Globalization;
using Mirovan.Engine.Core;
using Mirovan.Engine.Math;
using Mirovan.Engine.Vendors;
using Mirovan.Foundation;
using VLGameSettings.GameSettings;

namespace VLCore.Utils;

/// <summary>
/// Schedules and cancels local notifications through the platform's notification plug-in. A pause schedules one
/// notification for each entry of the settings' notification list (once until the next resume), a resume
/// cancels every pending one, and game code can schedule its own.
/// </summary>
public class LocalPushNotification
{
    // Set once a pause has scheduled the settings' notifications, cleared by the resume that cancels them,
    // so that a second pause without a resume does not schedule the same notifications again.
    private bool m_scheduledOnPause;

    /// <summary>Cancels every notification still pending from an earlier run.</summary>
    public virtual void Initialise()
    {
        m_scheduledOnPause = false;
        CancelAllLocalNotifications();
    }

    /// <summary>
    /// Schedules a silent notification after the delay, in whole seconds (truncated toward zero); a delay of 0 ms
    /// or less schedules nothing. Answers the notification's id, or -1 when nothing was scheduled.
    /// </summary>
    public virtual int SendLocalPushNotification(long inMilisecons, string title, string messageBody,
        string cancelKey)
    {
        LocalNotifications? plugIn = PlugIn;
        if (inMilisecons == 0 || plugIn == null)
        {
            return -1;
        }

        if (inMilisecons < 0)
        {
            Log.Warning("A local notification with a negative delay (" + inMilisecons.ToString(CultureInfo.InvariantCulture)
                + " ms) is not scheduled");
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

    /// <summary>
    /// A resume cancels every pending notification; a pause schedules each entry of the settings'
    /// notification list in order, with its localised title and text.
    /// </summary>
    public virtual void DoOnApplicationPause(bool paused)
    {
        if (!paused)
        {
            m_scheduledOnPause = false;
            CancelAllLocalNotifications();
            return;
        }

        PushNotificationInfo?[]? infos = Corvane.GameSettings?.GetGameSettings()?.pushNotificationInfos;
        if (infos == null || m_scheduledOnPause)
        {
            return;
        }

        m_scheduledOnPause = true;
        foreach (PushNotificationInfo? info in infos)
        {
            if (info == null || info.timeInMilliSeconds == 0)
            {
                continue;
            }

            SendLocalPushNotification(info.timeInMilliSeconds, Localised(info.title), Localised(info.message), string.Empty);
        }
    }

    private static string Localised(string? key) =>
        key == null ? string.Empty : Corvane.Localisation?.GetLocalisedString(key) ?? key;

    private static LocalNotifications? PlugIn => GameHost.Current != null ? VendorServices.current.localNotifications : null;
}
