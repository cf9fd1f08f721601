using Mirovan.Engine.Core;
using VLCore.UI;

namespace Mirovan.Foundation;

/// <summary>
/// Process-wide notifications of the SDK: the system back button, popups opening and closing, the
/// application's pause and quit around the SDK's own handling, and a recorded play. Listeners are called in
/// the order they were added; a send without listeners does nothing.
/// </summary>
public static class CoreEvents
{
    public delegate void BasicEvent();

    public delegate void PopupEvent(PopUpBase popUpBase);

    public delegate void PauseEvent(bool pause);

    static CoreEvents()
    {
        StaticState.Register(Reset);
    }

    public static event BasicEvent? SystemBackPressed;

    public static event PopupEvent? PopupShown;

    public static event PopupEvent? PopupClosed;

    public static event PauseEvent? highPriorityOnApplicationPause;

    public static event PauseEvent? lowPriorityOnApplicationPause;

    public static event BasicEvent? highPriorityOnApplicationQuit;

    public static event BasicEvent? lowPriorityOnApplicationQuit;

    public static event BasicEvent? newPlayRecorded;

    public static void SendSystemBackPressedEvent() => SystemBackPressed?.Invoke();

    public static void SendPopupShownEvent(PopUpBase popUpBase) => PopupShown?.Invoke(popUpBase);

    public static void SendPopupClosedEvent(PopUpBase popUpBase) => PopupClosed?.Invoke(popUpBase);

    public static void SendHighPriorityOnApplicationPauseEvent(bool pause) =>
        highPriorityOnApplicationPause?.Invoke(pause);

    public static void SendLowPriorityOnApplicationPauseEvent(bool pause) =>
        lowPriorityOnApplicationPause?.Invoke(pause);

    public static void SendHighPriorityOnApplicationQuitEvent() => highPriorityOnApplicationQuit?.Invoke();

    public static void SendLowPriorityOnApplicationQuitEvent() => lowPriorityOnApplicationQuit?.Invoke();

    public static void SendNewPlayRecordedEvent() => newPlayRecorded?.Invoke();

    private static void Reset()
    {
        SystemBackPressed = null;
        PopupShown = null;
        PopupClosed = null;
        highPriorityOnApplicationPause = null;
        lowPriorityOnApplicationPause = null;
        highPriorityOnApplicationQuit = null;
        lowPriorityOnApplicationQuit = null;
        newPlayRecorded = null;
    }
}
