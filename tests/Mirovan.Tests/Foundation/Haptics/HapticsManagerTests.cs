/*
 * Counts the pulses that reach the Android player view when haptics are requested by code, in
 * bursts or by pressing a control. A field initialiser starts the whole SDK for each test, and
 * Relaunch replaces it when the device must be set up before start-up. Requests enter through
 * Velmora or a tap, HapticsManager decides whether they pass, and the tests read performed and
 * performedAt on the view. Bursts spread over frames, so the host has to run before they are
 * counted.
 */
using Mirovan.Engine.Core;
using Mirovan.Engine.Device;
using Mirovan.Engine.Math;
using Mirovan.Engine.UI;
using Mirovan.Engine.Vendors;
using Mirovan.Foundation;
using VLHaptics.Haptics;

namespace Mirovan.Tests.Foundation.Haptics;

/// <summary>The haptics service of a started SDK, read back from the Android player view stand-in.</summary>
[Collection("GameHost")]
public sealed class HapticsManagerTests : IDisposable
{
    private readonly int m_virtualKey = AndroidHapticFeedback.GetConstant("VIRTUAL_KEY");
    private SdkHarness m_sdk = new();

    /// <summary>
    /// Looked up on each use, because Relaunch replaces the SDK and a stored manager would belong
    /// to the old one.
    /// </summary>
    private HapticsManager Haptics => m_sdk.Bootstrap.m_hapticsManager!;

    private AndroidHapticFeedback PlayerView => VendorServices.current.hapticFeedback;

    public void Dispose() => m_sdk.Dispose();

    [Fact]
    public void AFreshInstallPulsesAndTurningHapticsOffIsSavedAndReported()
    {
        Assert.True(Haptics.Enabled && Haptics.Supported);
        Assert.Equal("Haptics", Haptics.gameObject.name);

        Velmora.TriggerHaptics(HapticsManager.HapticType.HEAVY);
        Assert.Equal([m_virtualKey], PlayerView.performed);

        Corvane.Haptics!.SetEnabled(false);
        Velmora.TriggerHaptics(HapticsManager.HapticType.HEAVY);

        // Still the one pulse from before: the request made after switching off added nothing.
        Assert.Single(PlayerView.performed);
        // The fallback passed in is true, so false can only come from the saved value.
        Assert.False(Corvane.Core!.GetBool(HapticsManager.HAPTIC_ENABLED_KEY, true));
        Dictionary<string, object> interaction = Assert.Single(m_sdk.Bootstrap.Schemas("player_interaction"));
        Assert.Equal(("Haptics", "TOGGLED", 0), ((string)interaction["app_action_context"], (string)interaction["app_action_type"], (int)interaction["app_action_value"]));
    }

    /// <summary>
    /// The gate lies between 1023 and 1024 megabytes: 1023 stays silent and 1024 pulses.
    /// </summary>
    [Theory]
    [InlineData(512, false)]
    [InlineData(1023, false)]
    [InlineData(1024, true)]
    [InlineData(4096, true)]
    public void ADeviceAtOrUnderTheMemoryGateNeverPulses(int memoryMegabytes, bool pulses)
    {
        Relaunch(device => device.Info.SystemMemorySize = memoryMegabytes);

        Velmora.TriggerHaptics(HapticsManager.HapticType.LIGHT);
        Velmora.TriggerHapticsBurst(3, 0.1f);
        PressButton("Button", tag: null);
        m_sdk.Host.RunFor(1f);

        Assert.Equal(pulses, Haptics.Supported);
        // Five is one direct pulse, three from the burst and one from the button press.
        Assert.Equal(pulses ? 5 : 0, PlayerView.performed.Count);
    }

    [Theory]
    [InlineData(3, 3)]
    [InlineData(1, 1)]
    [InlineData(0, 0)]
    [InlineData(-2, 0)]
    public void ABurstGivesItsCountOfPulsesSeparatedByRandomWaitsUnderTheGivenTime(int count, int pulses)
    {
        Velmora.TriggerHapticsBurst(count, 0.5f, HapticsManager.HapticType.SUCCESS);
        // Three pulses have two waits of at most 0.5 seconds between them, so two seconds is
        // enough for the longest burst.
        m_sdk.Host.RunFor(2f);

        Assert.Equal(pulses, PlayerView.performed.Count);
        double[] times = [.. PlayerView.performedAt];
        for (int i = 1; i < times.Length; i++)
        {
            // A wait can only end on a frame, so a gap may exceed the limit by one frame of 1/60
            // second.
            Assert.InRange(times[i] - times[i - 1], 0d, 0.5d + (1d / 60d));
        }
    }

    [Theory]
    [InlineData(true, 3)]
    [InlineData(false, 1)]
    public void ABurstInRealTimeGoesOnWhileGameTimeStands(bool useRealTime, int pulses)
    {
        // With game time stopped, the first pulse still comes at once, but scaled waits never end.
        // That leaves one pulse, while real-time waits let all three through.
        Time.timeScale = 0f;

        Velmora.TriggerHapticsBurst(3, 0.2f, HapticsManager.HapticType.MEDIUM, useRealTime);
        m_sdk.Host.RunFor(1f);

        Assert.Equal(pulses, PlayerView.performed.Count);
    }

    [Theory]
    [InlineData(null, true, 1)]
    [InlineData("DontTriggerHaptic", true, 0)]
    [InlineData(null, false, 0)]
    public void PressingASelectableGivesOneSelectionPulseUnlessTaggedOrSwitchedOff(string? tag, bool enabled, int pulses)
    {
        // Switched off through the property, so the last case shows that presses obey the switch
        // as direct requests do.
        Haptics.Enabled = enabled;

        PressButton("Button", tag);

        Assert.Equal(pulses, PlayerView.performed.Count);
    }

    [Fact]
    public void ATapBesideEveryControlGivesNoPulse()
    {
        Canvas canvas = UITestKit.NewScreenCanvas();
        // A button exists but lies away from the tap, so the test shows that a touch alone is not
        // enough; it must land on a control.
        UITestKit.NewButton("Far", canvas.transform, new Vector2(-400f, 800f));
        m_sdk.Host.Step();

        UITestKit.Tap(m_sdk.Host, canvas);

        Assert.Empty(PlayerView.performed);
    }

    [Fact]
    public void WithoutAPlayerViewNothingPulsesAndTheStartUpSaysSo()
    {
        // This has to happen during start-up configuration, since the warning checked below is
        // logged while the SDK starts.
        Relaunch(_ => VendorServices.current.hapticFeedback.hasPlayerView = false);

        Velmora.TriggerHaptics(HapticsManager.HapticType.FAIL);

        Assert.Empty(PlayerView.performed);
        Assert.True(m_sdk.Logged(LogLevel.Warning, "Haptics: the current activity has no player view"));
    }

    private void PressButton(string name, string? tag)
    {
        Canvas canvas = UITestKit.NewScreenCanvas();
        Button button = UITestKit.NewButton(name, canvas.transform, Vector2.zero);
        // Null leaves the button with the tag it was created with.
        if (tag != null)
        {
            button.gameObject.tag = tag;
        }

        m_sdk.Host.Step();
        UITestKit.Tap(m_sdk.Host, button);
    }

    private void Relaunch(Action<DeviceServices> configureDevice)
    {
        // The old SDK goes first, because host and device are reached through statics. The
        // callback ignores its argument and uses DeviceServices.Current, which is the new device
        // by the time it runs.
        m_sdk.Dispose();
        m_sdk = new SdkHarness(configure: _ => configureDevice(DeviceServices.Current!));
    }
}
