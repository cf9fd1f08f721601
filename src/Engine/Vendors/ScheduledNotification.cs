using Mirovan.Engine.Math;

namespace Mirovan.Engine.Vendors;

/// <summary>One notification handed to the local-notification plug-in, as it was asked for.</summary>
public sealed record ScheduledNotification(
    int id,
    long delaySeconds,
    string title,
    string body,
    LocalNotificationIcon icon,
    Color color,
    bool silent)
{
    /// <summary>Cancelled by id or by cancel-all.</summary>
    public bool cancelled { get; internal set; }
}
