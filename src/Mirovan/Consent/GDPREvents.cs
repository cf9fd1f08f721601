using Mirovan.Engine.Core;

namespace Mirovan.Consent;

/// <summary>
/// The can-track decision of the consent manager: <see cref="GDPRCanTrackEvent"/> at once, and
/// <see cref="DelayedGDPRCanTrackEvent"/> 2 s of game time later, which the ads subsystem listens to.
/// </summary>
public static class GDPREvents
{
    public delegate void CanTrackEvent(bool canTrack);

    static GDPREvents()
    {
        StaticState.Register(() =>
        {
            GDPRCanTrackEvent = null;
            DelayedGDPRCanTrackEvent = null;
        });
    }

    public static event CanTrackEvent? GDPRCanTrackEvent;

    public static event CanTrackEvent? DelayedGDPRCanTrackEvent;

    public static void SendGDPRCanTrackEvent(bool canTrack) => GDPRCanTrackEvent?.Invoke(canTrack);

    public static void SendDelayedGDPRCanTrackEvent(bool canTrack) => DelayedGDPRCanTrackEvent?.Invoke(canTrack);
}
