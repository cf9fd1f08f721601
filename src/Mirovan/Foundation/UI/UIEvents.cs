using Mirovan.Engine.Core;

namespace VLCore.Events;

/// <summary>
/// Announces the number of open popups whenever one is shown or closed. A send without listeners does
/// nothing.
/// </summary>
public static class UIEvents
{
    public delegate void BasicEvent1ArgInt(int totalActivePopUps);

    static UIEvents()
    {
        StaticState.Register(Reset);
    }

    public static event BasicEvent1ArgInt? PopUpShown;

    public static event BasicEvent1ArgInt? PopUpClosed;

    public static void SendPopUpShownEvent(int totalActivePopUps) => PopUpShown?.Invoke(totalActivePopUps);

    public static void SendPopUpClosedEvent(int totalActivePopUps) => PopUpClosed?.Invoke(totalActivePopUps);

    private static void Reset()
    {
        PopUpShown = null;
        PopUpClosed = null;
    }
}
