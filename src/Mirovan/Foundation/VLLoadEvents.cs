/*
 * Keeps one static event for the whole process; the reset action registered before first use drops
 * its subscribers, who must then subscribe again.
 */
using Mirovan.Engine.Core;
namespace Mirovan.Foundation;

/// <summary>The loading gate's load-screen-closed event.</summary>
public static class VLLoadEvents
{
    public delegate void BasicEvent();

    static VLLoadEvents()
    {
        StaticState.Register(() => LoadScreenClosedEvent = null);
    }

    public static event BasicEvent? LoadScreenClosedEvent;

    public static void SendLoadScreenClosedEvent() => LoadScreenClosedEvent?.Invoke();
}
