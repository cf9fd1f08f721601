/*
 * Checks that delays in milliseconds reach the notification plug-in as whole seconds, that pausing
 * and resuming the app schedules and cancels the configured notifications, and that native app
 * messages come out as events. The constructor starts an SDK for each test and installs the relay
 * while configuring it; tests then call the API or pause the host and inspect the plug-in's lists.
 * "scheduled" holds what was sent, while "pending" is what a resume empties.
 */
using Mirovan.Engine.Device;
using Mirovan.Engine.Vendors;
using Mirovan.Foundation;
using VLCore.Utils;
using VLGameSettings.GameSettings;

namespace Mirovan.Tests.Foundation;

/// <summary>Local notifications on the plug-in stand-in, and the app-delegate relay's messages as events.</summary>
[Collection("GameHost")]
public sealed class LocalPushNotificationTests : IDisposable
{
    private readonly SdkHarness m_sdk;
    private AppLoudspeakerPlugin? m_relay;

    public LocalPushNotificationTests()
    {
        // The relay is installed inside the configure callback, where the device services already
        // exist, and kept in the field for the tests that raise messages through it.
        m_sdk = new SdkHarness(configure: _ => m_relay = AppLoudspeakerPlugin.Install(DeviceServices.Current!));
    }

    private static LocalNotifications PlugIn => VendorServices.current.localNotifications;

    public void Dispose() => m_sdk.Dispose();

    /// <summary>
    /// The sign is tested on the milliseconds, before the division: 999 is positive and is sent
    /// with a delay of 0 seconds, while 0 and -1000 send nothing and return -1. Fractions are cut,
    /// so 1999 gives 1.
    /// </summary>
    [Theory]
    [InlineData(1999L, 1L)]
    [InlineData(999L, 0L)]
    [InlineData(86400000L, 86400L)]
    [InlineData(0L, null)]
    [InlineData(-1000L, null)]
    public void DelaysAreWholeSecondsAndOnlyPositiveOnesAreScheduled(long milliseconds, long? seconds)
    {
        int id = new LocalPushNotification().SendLocalPushNotification(milliseconds, "Title", "Body", "key");

        if (seconds is null)
        {
            Assert.Equal(-1, id);
            Assert.Empty(PlugIn.scheduled);
            return;
        }

        ScheduledNotification sent = Assert.Single(PlugIn.scheduled);
        Assert.Equal((id, seconds.Value, "Title", "Body", LocalNotificationIcon.Bell, true), (sent.id, sent.delaySeconds, sent.title, sent.body, sent.icon, sent.silent));
        Assert.Equal(0f, sent.color.a);
        Assert.True(m_sdk.Logged(Mirovan.Engine.Core.LogLevel.Warning, "Set NOTIFICATION " + seconds));
    }

    /// <summary>
    /// Of the four entries, those with a time of 0 or below are dropped. The reminder comes first
    /// because it was created before the pause, so the order is that of creation and not of delay:
    /// 3600, 7200, then 90 from 90500.
    /// </summary>
    [Fact]
    public void APauseSchedulesTheSettingsNotificationsOnceAndAResumeCancelsThemWithTheGamesReminders()
    {
        Corvane.GameSettings!.GetGameSettings()!.pushNotificationInfos =
        [
            Info(7200000, "Notifications.A", "Notifications.AText"),
            Info(0, "Notifications.Zero", "Notifications.ZeroText"),
            Info(-60000, "Notifications.Negative", "Notifications.NegativeText"),
            Info(90500, "Notifications.B", "Notifications.BText"),
        ];
        Corvane.Core!.CreateLocalPushNotification(3600000, "reminder", "come back", "offline");

        m_sdk.Host.Pause(true);
        // A second pause without a resume between must not schedule the entries again.
        m_sdk.Host.Pause(true);

        Assert.Equal(
            [(3600L, "reminder"), (7200L, Corvane.Localisation!.GetLocalisedString("Notifications.A")!), (90L, Corvane.Localisation.GetLocalisedString("Notifications.B")!)],
            PlugIn.pending.Select(n => (n.delaySeconds, n.title)));

        m_sdk.Host.Pause(false);

        Assert.Empty(PlugIn.pending);
        m_sdk.Host.Pause(true);
        // Two and not three: the resume cancelled the reminder as well, and a pause recreates just
        // the entries from the settings.
        Assert.Equal(2, PlugIn.pending.Count);
    }

    [Fact]
    public void WithoutANotificationListAPauseSchedulesNothing()
    {
        Corvane.GameSettings!.GetGameSettings()!.pushNotificationInfos = null;

        m_sdk.Host.Pause(true);

        Assert.Empty(PlugIn.scheduled);
    }

    /// <summary>
    /// All six handlers write to one list, so a message that also set off another event would fail
    /// the comparison.
    /// </summary>
    [Theory]
    [InlineData(AppLoudspeakerPlugin.RegisteredForRemoteNotifications, "token-1", "registered token-1")]
    [InlineData(AppLoudspeakerPlugin.ReceivedRemoteNotification, "{\"p\":1}", "remote {\"p\":1}")]
    [InlineData(AppLoudspeakerPlugin.OpenURL, "mirovan://open", "url mirovan://open")]
    [InlineData(AppLoudspeakerPlugin.FailedToRegisterForRemoteNotifications, "", "failed")]
    [InlineData(AppLoudspeakerPlugin.DidBecomeActive, "", "active")]
    [InlineData(AppLoudspeakerPlugin.WillTerminate, "", "terminate")]
    public void TheRelaysMessagesArriveAsItsEventsWithTheirArgument(string message, string argument, string heard)
    {
        var events = new List<string>();
        AppDelegateLoudspeaker.RegisteredForRemoteNotifications += token => events.Add("registered " + token);
        AppDelegateLoudspeaker.ReceivedRemoteNotification += payload => events.Add("remote " + payload);
        AppDelegateLoudspeaker.OpenURL += url => events.Add("url " + url);
        AppDelegateLoudspeaker.FailedToRegisterForRemoteNotifications += () => events.Add("failed");
        AppDelegateLoudspeaker.ApplicationDidBecomeActive += () => events.Add("active");
        AppDelegateLoudspeaker.ApplicationWillTerminate += () => events.Add("terminate");

        Assert.True(m_relay!.started);
        Assert.True(m_relay.Raise(message, argument));
        // The events are checked after one host step, which gives the raised message a frame in
        // which to be delivered.
        m_sdk.Host.Step();

        Assert.Equal([heard], events);
    }

    private static PushNotificationInfo Info(long milliseconds, string title, string message) =>
        new() { timeInMilliSeconds = milliseconds, title = title, message = message };
}
