/*
 * Checks that the plugin relays application notifications only after its static Start has been
 * called through the Android bridge. The constructor, which xUnit runs afresh for each test, wires
 * the plugin to a message bridge whose Delivery writes object, method and text into a list.
 */
using Mirovan.Engine.Device;
using Mirovan.Engine.Vendors;

namespace Mirovan.Engine.Tests.Vendors;

public class AppLoudspeakerPluginTests
{
    private readonly DeviceLog m_log = new();
    private readonly AndroidPluginBridge m_bridge;
    private readonly PluginMessageBridge m_messages;
    private readonly AppLoudspeakerPlugin m_plugin;
    private readonly List<string> m_delivered = [];

    public AppLoudspeakerPluginTests()
    {
        m_bridge = new AndroidPluginBridge(m_log);
        m_messages = new PluginMessageBridge(m_log)
        {
            Delivery = (obj, method, text) =>
            {
                m_delivered.Add($"{obj}.{method}({text})");
                return true;
            },
        };
        m_plugin = new AppLoudspeakerPlugin(m_bridge, m_messages);
    }

    [Fact]
    public void NothingIsRelayedBeforeStartAndEverythingAfter()
    {
        Assert.False(m_plugin.Raise(AppLoudspeakerPlugin.ReceivedMemoryWarning));
        m_bridge.CallStatic(AppLoudspeakerPlugin.ClassName, "Start");
        Assert.True(m_plugin.Raise(AppLoudspeakerPlugin.OpenURL, "mirovan://open"));
        m_messages.DeliverMessages();

        // The warning raised before Start is counted as dropped and not replayed later, so the URL
        // is the only message delivered.
        Assert.Equal(1, m_plugin.droppedCount);
        Assert.Equal(["AppDelegateLoudspeaker._BroadcastUIApplicationDidOpenURL(mirovan://open)"], m_delivered);
        Assert.Contains(m_bridge.Calls, c => c.ClassName == AppLoudspeakerPlugin.ClassName && c.Method == "Start" && c.IsStatic);
    }

    [Fact]
    public void AnUnknownNotificationIsRefused()
    {
        // Starting first rules out the not-started case, where Raise returns false, so the
        // exception can only concern the name.
        m_bridge.CallStatic(AppLoudspeakerPlugin.ClassName, "Start");
        Assert.Throws<ArgumentException>(() => m_plugin.Raise("_BroadcastSomethingElse"));
    }
}
