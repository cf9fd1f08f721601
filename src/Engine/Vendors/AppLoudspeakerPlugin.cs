using Mirovan.Engine.Device;

namespace Mirovan.Engine.Vendors;

/// <summary>
/// Stand-in for the maker's Android class "com.vuradodezizezi.apploudspeaker.Broadcast", which relays
/// application notifications into the program as messages to the object "AppDelegateLoudspeaker".
/// It answers the class's static Start() on the plugin bridge; from then on a test can raise any of the
/// notifications, which arrive at the next frame's message delivery. Before Start() nothing is relayed.
/// </summary>
public sealed class AppLoudspeakerPlugin
{
    public const string ClassName = "com.vuradodezizezi.apploudspeaker.Broadcast";
    public const string ReceiverObject = "AppDelegateLoudspeaker";

    public const string RegisteredForRemoteNotifications = "_BroadcastUIApplicationDidRegisterForRemoteNotificationsNotification";
    public const string FailedToRegisterForRemoteNotifications = "_BroadcastUIApplicationDidFailToRegisterForRemoteNotificationsNotification";
    public const string ReceivedRemoteNotification = "_BroadcastUIApplicationDidReceiveRemoteNotificationNotification";
    public const string ReceivedLocalNotification = "_BroadcastUIApplicationDidReceiveLocalNotificationNotification";
    public const string OpenURL = "_BroadcastUIApplicationDidOpenURL";
    public const string ReceivedMemoryWarning = "_BroadcastUIApplicationDidReceiveMemoryWarningNotification";
    public const string SignificantTimeChange = "_BroadcastUIApplicationSignificantTimeChangeNotification";
    public const string WillChangeStatusBarFrame = "_BroadcastUIApplicationWillChangeStatusBarFrameNotification";
    public const string WillChangeStatusBarOrientation = "_BroadcastUIApplicationWillChangeStatusBarOrientationNotification";
    public const string DidFinishLaunching = "_BroadcastUIApplicationDidFinishLaunchingNotification";
    public const string DidBecomeActive = "_BroadcastUIApplicationDidBecomeActiveNotification";
    public const string WillResignActive = "_BroadcastUIApplicationWillResignActiveNotification";
    public const string WillTerminate = "_BroadcastUIApplicationWillTerminateNotification";

    private static readonly HashSet<string> Messages =
    [
        RegisteredForRemoteNotifications, FailedToRegisterForRemoteNotifications, ReceivedRemoteNotification,
        ReceivedLocalNotification, OpenURL, ReceivedMemoryWarning, SignificantTimeChange, WillChangeStatusBarFrame,
        WillChangeStatusBarOrientation, DidFinishLaunching, DidBecomeActive, WillResignActive, WillTerminate,
    ];

    private readonly PluginMessageBridge m_messages;

    /// <summary>Installs the class's Start() answer on the bridge.</summary>
    public AppLoudspeakerPlugin(AndroidPluginBridge bridge, PluginMessageBridge messages)
    {
        ArgumentNullException.ThrowIfNull(bridge);
        ArgumentNullException.ThrowIfNull(messages);
        m_messages = messages;
        bridge.SetStaticAnswer(ClassName, "Start", _ =>
        {
            startCount++;
            return null;
        });
    }

    /// <summary>Calls of Start() so far; notifications are relayed once it has been called.</summary>
    public int startCount { get; private set; }

    public bool started => startCount > 0;

    /// <summary>Notifications raised before Start() and so never relayed.</summary>
    public int droppedCount { get; private set; }

    /// <summary>Installs the stand-in on a device's bridges.</summary>
    public static AppLoudspeakerPlugin Install(DeviceServices device)
    {
        ArgumentNullException.ThrowIfNull(device);
        return new AppLoudspeakerPlugin(device.AndroidPlugins, device.Plugins);
    }

    /// <summary>
    /// Raises one notification of the table with its text argument (empty for those without one);
    /// false when it was dropped because Start() has not been called.
    /// </summary>
    /// <exception cref="ArgumentException">The name is not one of the class's notifications.</exception>
    public bool Raise(string message, string argument = "")
    {
        if (!Messages.Contains(message))
        {
            throw new ArgumentException("The relay class sends no message named " + message + ".", nameof(message));
        }

        if (!started)
        {
            droppedCount++;
            return false;
        }

        m_messages.SendMessage(ReceiverObject, message, argument ?? string.Empty);
        return true;
    }
}
