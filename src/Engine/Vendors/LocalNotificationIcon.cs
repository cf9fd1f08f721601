namespace Mirovan.Engine.Vendors;

/// <summary>The small icons the local-notification plug-in ships, in its own order.</summary>
public enum LocalNotificationIcon
{
    Bell,
    Star,
    Heart,
    Clock,
    Gift,
    Coin,
}
