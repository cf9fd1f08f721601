/*
 * Turns messages sent to a component into static events, so that listeners need no reference to
 * the component. SetReadyForMessages raises the readiness event and then starts the plugin; from
 * there each _Broadcast method raises its one event, synchronously and with the text where the
 * event carries one. Nothing is stored, so a listener that subscribes late misses what came
 * before. The subscriptions are static and outlive the component until they are removed or Reset
 * clears them.
 */
using Mirovan.Engine.Core;

namespace VLCore.Utils;

/// <summary>
/// Relays the application notifications that the platform's broadcast plugin sends as messages to the
/// object "AppDelegateLoudspeaker" as static events. Every message carries a text; notifications without an
/// argument ignore it.
/// </summary>
public class AppDelegateLoudspeaker : Behaviour
{
    /// <summary>
    /// For notifications where only the fact that they happened counts; the text that came with the
    /// message is dropped.
    /// </summary>
    public delegate void BasicEvent();

    public delegate void RegisteredForRemoteNotificationsDelegate(string token);

    /// <summary>
    /// The payload is handed over as the unparsed text that arrived, so reading it is the
    /// subscriber's task.
    /// </summary>
    public delegate void ReceivedRemoteNotificationDelegate(string payload);

    public delegate void OpenURLDelegate(string url);

    public const string BROADCAST_CLASS = "com.vuradodezizezi.apploudspeaker.Broadcast";

    /// <summary>
    /// Runs before the first subscription or the first instance, so the reset is in place before
    /// there is a handler to clear.
    /// </summary>
    static AppDelegateLoudspeaker()
    {
        StaticState.Register(Reset);
    }

    /// <summary>
    /// Being static, the event keeps a subscriber's object reachable until it unsubscribes, so
    /// short-lived listeners must remove their handlers.
    /// </summary>
    public static event RegisteredForRemoteNotificationsDelegate? RegisteredForRemoteNotifications;

    public static event BasicEvent? FailedToRegisterForRemoteNotifications;

    public static event ReceivedRemoteNotificationDelegate? ReceivedRemoteNotification;

    public static event BasicEvent? ReceivedLocalNotification;

    public static event OpenURLDelegate? OpenURL;

    public static event BasicEvent? ReceivedMemoryWarning;

    public static event BasicEvent? SignificantTimeChange;

    public static event BasicEvent? WillChangeStatusBarFrame;

    public static event BasicEvent? WillChangeStatusBarOrientation;

    public static event BasicEvent? ApplicationDidFinishLaunching;

    public static event BasicEvent? ApplicationDidBecomeActive;

    public static event BasicEvent? ApplicationWillResignActive;

    public static event BasicEvent? ApplicationWillTerminate;

    public static event BasicEvent? ApplicationReadyToRecieveMessages;

    /// <summary>Announces readiness and asks the broadcast plugin to start delivering its messages.</summary>
    public void SetReadyForMessages()
    {
        // Raised before the plugin starts, which gives subscribers the chance to attach their
        // handlers before messages arrive. An exception from a handler leaves this method, and the
        // plugin is then not started.
        ApplicationReadyToRecieveMessages?.Invoke();
        Mirovan.Foundation.DeviceAccess.CallPlugin(BROADCAST_CLASS, "Start");
    }

    /// <summary>
    /// Messages find their receiver by method name, so renaming this method or changing its single
    /// string parameter would cut off delivery. The same holds for the other _Broadcast methods.
    /// </summary>
    public void _BroadcastUIApplicationDidRegisterForRemoteNotificationsNotification(string token) =>
        RegisteredForRemoteNotifications?.Invoke(token);

    public void _BroadcastUIApplicationDidFailToRegisterForRemoteNotificationsNotification(string message) =>
        FailedToRegisterForRemoteNotifications?.Invoke();

    public void _BroadcastUIApplicationDidReceiveRemoteNotificationNotification(string payload) =>
        ReceivedRemoteNotification?.Invoke(payload);

    public void _BroadcastUIApplicationDidReceiveLocalNotificationNotification(string message) =>
        ReceivedLocalNotification?.Invoke();

    /// <summary>
    /// Without subscribers the null-conditional call does nothing and the address is lost, so a
    /// listener has to be attached before the message comes.
    /// </summary>
    public void _BroadcastUIApplicationDidOpenURL(string url) => OpenURL?.Invoke(url);

    public void _BroadcastUIApplicationDidReceiveMemoryWarningNotification(string message) =>
        ReceivedMemoryWarning?.Invoke();

    public void _BroadcastUIApplicationSignificantTimeChangeNotification(string message) =>
        SignificantTimeChange?.Invoke();

    public void _BroadcastUIApplicationWillChangeStatusBarFrameNotification(string message) =>
        WillChangeStatusBarFrame?.Invoke();

    public void _BroadcastUIApplicationWillChangeStatusBarOrientationNotification(string message) =>
        WillChangeStatusBarOrientation?.Invoke();

    public void _BroadcastUIApplicationDidFinishLaunchingNotification(string message) =>
        ApplicationDidFinishLaunching?.Invoke();

    public void _BroadcastUIApplicationDidBecomeActiveNotification(string message) =>
        ApplicationDidBecomeActive?.Invoke();

    public void _BroadcastUIApplicationWillResignActiveNotification(string message) =>
        ApplicationWillResignActive?.Invoke();

    public void _BroadcastUIApplicationWillTerminateNotification(string message) => ApplicationWillTerminate?.Invoke();

    /// <summary>
    /// An event can be set to null only inside its declaring class, so the clearing has to happen
    /// here. Each event above has its line; a new event needs one too, or its handlers would
    /// survive a reset.
    /// </summary>
    private static void Reset()
    {
        RegisteredForRemoteNotifications = null;
        FailedToRegisterForRemoteNotifications = null;
        ReceivedRemoteNotification = null;
        ReceivedLocalNotification = null;
        OpenURL = null;
        ReceivedMemoryWarning = null;
        SignificantTimeChange = null;
        WillChangeStatusBarFrame = null;
        WillChangeStatusBarOrientation = null;
        ApplicationDidFinishLaunching = null;
        ApplicationDidBecomeActive = null;
        ApplicationWillResignActive = null;
        ApplicationWillTerminate = null;
        ApplicationReadyToRecieveMessages = null;
    }
}
