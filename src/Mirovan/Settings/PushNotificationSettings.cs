/*
 * Binds one switch and three counts to keys of the same names through AddMappings.
 */
using VLServer.Requests;

namespace VLGameSettings.GameSettings;

/// <summary>Nothing reads this section.</summary>
public class PushNotificationSettings : ServerObjectBase
{
    /// <summary>
    /// Without initialisers, a newly constructed section holds false here and 0 in the three counts
    /// below.
    /// </summary>
    public bool registerForNotifications;
    public int bootsRequired;
    public int sessionsRequired;
    public int playsRequired;

    protected override void AddMappings()
    {
        AddMapping("registerForNotifications", () => registerForNotifications, false);
        AddMapping("bootsRequired", () => bootsRequired, false);
        AddMapping("sessionsRequired", () => sessionsRequired, false);
        AddMapping("playsRequired", () => playsRequired, false);
    }
}
