using Mirovan.Engine.Math;
using Mirovan.Engine.Vendors;

namespace Mirovan.Engine.Tests.Vendors;

public class VendorStandInTests
{
    [Fact]
    public void NotificationsAreRecordedWithTheirArgumentsAndCancelled()
    {
        var plugin = new LocalNotifications();
        int first = plugin.SendNotification(1, "Title", "Body", LocalNotificationIcon.Bell, Color.clear, true);
        int second = plugin.SendNotification(3600, "Later", "Come back", LocalNotificationIcon.Bell, Color.clear, true);
        // Ids count up from 1 in scheduling order, and the cancellation below relies on the
        // returned id.
        Assert.Equal([1, 2], new[] { first, second });
        Assert.Equal(new ScheduledNotification(1, 1, "Title", "Body", LocalNotificationIcon.Bell, Color.clear, true), plugin.scheduled[0]);

        plugin.CancelNotification(first);
        Assert.Equal([2], plugin.pending.Select(n => n.id));
        plugin.CancelAllNotifications();
        Assert.Empty(plugin.pending);
        Assert.Equal(["schedule 1", "schedule 2", "cancel 1", "cancel all"], plugin.calls);
    }

    [Fact]
    public void AFailingPluginAnswersMinusOneAndKeepsNothing()
    {
        var plugin = new LocalNotifications { failScheduling = true };
        // A failed call reports -1 in place of an id and leaves no entry behind.
        Assert.Equal(-1, plugin.SendNotification(5, "t", "b", LocalNotificationIcon.Bell, Color.clear, false));
        Assert.Empty(plugin.scheduled);
    }

    [Fact]
    public void AThrowingSwitchKeepsItsValueAndTheOthersStillTake()
    {
        var analytics = new EngineUsageAnalytics();
        // Only this one switch is armed, so the setters before and after it must still work.
        analytics.ThrowOnSet(EngineUsageAnalytics.DeviceStatsEnabled);
        analytics.enabled = false;
        Assert.Throws<InvalidOperationException>(() => analytics.deviceStatsEnabled = false);
        analytics.limitUserTracking = true;

        Assert.False(analytics.enabled);
        Assert.True(analytics.deviceStatsEnabled);
        Assert.True(analytics.limitUserTracking);
        // Each entry holds the switch, the value asked for and whether it took effect. The middle
        // one is logged with false as its last member although its setter threw.
        Assert.Equal(
            [
                new SwitchChange(EngineUsageAnalytics.Enabled, false, true),
                new SwitchChange(EngineUsageAnalytics.DeviceStatsEnabled, false, false),
                new SwitchChange(EngineUsageAnalytics.LimitUserTracking, true, true),
            ],
            analytics.changes);
    }

    [Fact]
    public void HapticFeedbackRecordsTheConstantAndNeedsAPlayerView()
    {
        var haptics = new AndroidHapticFeedback();
        int key = AndroidHapticFeedback.GetConstant("VIRTUAL_KEY");
        Assert.True(haptics.PerformHapticFeedback(key));
        // The looked-up constant is 1 and is recorded unchanged.
        Assert.Equal([1], haptics.performed);
        Assert.Throws<InvalidOperationException>(() => AndroidHapticFeedback.GetConstant("NO_SUCH"));

        // The view is checked on each perform call, so a key obtained earlier does not help once
        // the view is gone.
        haptics.hasPlayerView = false;
        Assert.Throws<InvalidOperationException>(() => haptics.PerformHapticFeedback(key));
    }
}
