/*
 * Checks the named counters that ResourcesManager keeps and stores in the device preferences, and
 * the widget that counts its text towards such a value. Changes go through the manager, which
 * announces them; m_heard records the announcements, while the widget moves its shown value
 * towards the target as frames are stepped. A widget needs its resource registered before it is
 * activated, otherwise it stays blank.
 */
using System.Globalization;
using Mirovan.Engine.Core;
using Mirovan.Engine.Device;
using Mirovan.Engine.UI;
using VLGameplay;
using VLHaptics.Haptics;

namespace Mirovan.Tests.Kit;

[Collection("GameHost")]
public sealed class ResourcesTests : IDisposable
{
    private readonly KitHost m_kit = new();
    private readonly List<(string Name, long Value)> m_heard = [];

    public ResourcesTests()
    {
        ResourcesManager.ResourceValueChanged += (name, value) => m_heard.Add((name, value));
    }

    public void Dispose() => m_kit.Dispose();

    /// <summary>
    /// Looked up on each use, so no case holds on to the instance of an earlier host.
    /// </summary>
    private static ResourcesManager Resources => ResourcesManager.Instance!;

    private ResourcesWidget Widget(string resource, Action<ResourcesWidget>? configure = null)
    {
        // The object stays inactive until the resource name and the options are set, because the
        // widget looks up its resource when it starts.
        var gameObject = new GameObject("Counter");
        gameObject.SetActive(false);
        ResourcesWidget widget = gameObject.AddComponent<ResourcesWidget>();
        widget.m_currentValue = gameObject.AddComponent<Text>();
        widget.m_resource = resource;
        configure?.Invoke(widget);
        gameObject.SetActive(true);
        return widget;
    }

    /// <summary>Steps until the counter shows its target and answers every value it showed on the way.</summary>
    private List<long> CountToTarget(ResourcesWidget widget)
    {
        // Begins with the value shown before any step and appends only changes, so a frame without
        // movement adds no duplicate.
        var shown = new List<long> { widget.ShownValue };
        m_kit.Await("the counter to reach its target", 5f, () =>
        {
            if (shown[^1] != widget.ShownValue)
            {
                shown.Add(widget.ShownValue);
            }

            return widget.ShownValue == widget.TargetValue;
        });
        return shown;
    }

    /// <summary>
    /// Registration announces 0 but writes no key. The two additions then give 25 - 40 = -15, so a
    /// value may go below zero through Add, and it is stored as text.
    /// </summary>
    [Fact]
    public void AFreshResourceAnnouncesZeroAndStoresNothingUntilItChanges()
    {
        Resources.RegisterResource("gems");

        Assert.Equal([("gems", 0L)], m_heard);
        Assert.False(DevicePreferences.HasKey("Resource_gems"));

        Resources.Add("gems", 25);
        Resources.Add("gems", -40);

        Assert.Equal("-15", DevicePreferences.GetString("Resource_gems"));
        Assert.Equal(-15, Resources.GetResource("gems"));
    }

    /// <summary>
    /// A cost equal to the value is paid and leaves 0. One unit more is refused outright: nothing
    /// is taken and nothing announced.
    /// </summary>
    [Theory]
    [InlineData(100, 100, true, 0)]
    [InlineData(100, 99, true, 1)]
    [InlineData(100, 101, false, 100)]
    public void APurchasePaysOnlyWhatTheValueCovers(long value, long cost, bool paid, long left)
    {
        Resources.OverrideValue("wood", value);
        // Drops what was heard during the setup, so the list below holds only the purchase's own
        // announcement.
        m_heard.Clear();

        Assert.Equal(paid, Resources.Purchase("wood", cost));

        Assert.Equal(left, Resources.GetResource("wood"));
        Assert.Equal(left, PlayerPrefsExtension.GetLong("Resource_wood"));
        Assert.Equal(paid ? [("wood", left)] : [], m_heard);
        Assert.Equal(left >= 1, Resources.CanAfford("wood", 1));
    }

    [Fact]
    public void AnUnregisteredResourceIsAnErrorAndASecondRegistrationIsRefused()
    {
        Resources.Add("stone", 5);
        // Even a cost of zero is refused when the name is unknown.
        Assert.False(Resources.Purchase("stone", 0));
        Assert.False(Resources.CanAfford("stone", 0));
        Assert.True(m_kit.Logged(LogLevel.Error, "\"stone\" was never registered"));
        Assert.False(DevicePreferences.HasKey("Resource_stone"));

        // OverrideValue registers an unknown name as it sets it, which is why the registration
        // after it is refused and the 9 survives.
        Resources.OverrideValue("stone", 9);
        Resources.RegisterResource("stone");

        Assert.Equal(9, Resources.GetResource("stone"));
        Assert.True(m_kit.Logged(LogLevel.Error, "\"stone\" is already registered"));
    }

    /// <summary>
    /// Text that is no number, the empty string included, reads as 0, so the added unit gives 1. At
    /// long.MaxValue the addition stays at the maximum instead of wrapping to a negative value.
    /// </summary>
    [Theory]
    [InlineData("12", 12)]
    [InlineData("", 0)]
    [InlineData("lots", 0)]
    [InlineData("9223372036854775807", long.MaxValue)]
    public void TheStoredTextIsReadBackAfterARestart(string stored, long value)
    {
        DevicePreferences.SetString("Resource_gold", stored);
        DevicePreferences.Save();
        m_kit.Relaunch();

        ResourcesManager.Instance!.RegisterResource("gold");
        ResourcesManager.Instance.Add("gold", 1);

        Assert.Equal(value == long.MaxValue ? long.MaxValue : value + 1, ResourcesManager.Instance.GetResource("gold"));
    }

    [Fact]
    public void TheCounterClosesAQuarterOfTheGapAStepAndAtLeastOne()
    {
        Resources.RegisterResource("gems");
        ResourcesWidget widget = Widget("gems", w => w.m_resourcePrefix = "x");
        Assert.Equal("x0", widget.m_currentValue!.text);

        Resources.Add("gems", 1000);
        List<long> shown = CountToTarget(widget);

        // Each step adds the gap divided by four, rounded down: 1000 / 4 = 250, then 750 / 4 = 187
        // gives 437, then 563 / 4 = 140 gives 577. Once the gap is below four the minimum of one
        // takes over, and the 26 entries are the starting 0 and 25 steps.
        Assert.Equal([0, 250, 437, 577, 682, 761, 820], shown.Take(7));
        Assert.Equal(1000, shown[^1]);
        Assert.Equal(26, shown.Count);
        Assert.Equal(shown.Order(), shown);
    }

    [Fact]
    public void ASecondChangeJumpsToTheFirstTargetAndCountsOnFromThere()
    {
        Resources.RegisterResource("gems");
        ResourcesWidget widget = Widget("gems");

        Resources.Add("gems", 100);
        m_kit.Host.RunFor(0.05f);
        Assert.InRange(widget.ShownValue, 1, 99);
        // Arrives while the counter is still on its way to 100. The shown value jumps to that
        // first target at once, and counting resumes from 100 towards 200.
        Resources.Add("gems", 100);

        Assert.Equal(100, widget.ShownValue);
        Assert.Equal(200, widget.TargetValue);
        Assert.Equal(200, CountToTarget(widget)[^1]);

        widget.SetValue(50, false);
        Assert.Equal(50, widget.ShownValue);
        // Changes another resource, which must leave this widget's target alone.
        Resources.OverrideValue("wood", 1);
        Assert.Equal(50, widget.TargetValue);
    }

    [Fact]
    public void CountingTicksHapticsAtItsInterval()
    {
        Resources.RegisterResource("gems");
        ResourcesWidget widget = Widget("gems", w =>
        {
            w.m_hapticsEnabled = true;
            w.m_hapticType = HapticsManager.HapticType.MEDIUM;
            // With a divisor this large the gap of 100 yields less than one unit, so the counter
            // moves by the minimum of one per step and runs long enough for several ticks.
            w.m_valueInterpSpeed = 1000;
        });

        Resources.Add("gems", 100);
        CountToTarget(widget);

        // Passes on an empty list too; the count below is what proves that there were ticks.
        Assert.All(m_kit.Haptics.Triggered, type => Assert.Equal(HapticsManager.HapticType.MEDIUM, type));
        // 100 one-unit steps, each adding one frame (1/60 s) to the timer: a tick every 0.2 s of that.
        Assert.InRange(m_kit.Haptics.Triggered.Count, 7, 8);
    }

    [Fact]
    public void NumbersShowWithTheCulturesGroupSeparatorsAndNoDecimals()
    {
        Resources.OverrideValue("gems", 1234567);
        ResourcesWidget widget = Widget("gems", w => w.m_resourceSuffix = " gems");

        Assert.Equal(1234567L.ToString("n0", CultureInfo.CurrentCulture) + " gems", widget.m_currentValue!.text);
    }

    [Fact]
    public void ACounterOfAnUnregisteredResourceStaysBlank()
    {
        ResourcesWidget widget = Widget("ghost");
        // Registers the resource too late: the widget does not pick it up, and its text stays null
        // or empty.
        Resources.OverrideValue("ghost", 5);
        m_kit.Host.StepFrames(3);

        Assert.Equal(string.Empty, widget.m_currentValue!.text ?? string.Empty);
        Assert.True(m_kit.Logged(LogLevel.Error, "\"ghost\", which is not registered"));
    }
}
