/*
 * Checks how a CoinWidget follows the balance of the shared SimpleBank: the steps it counts in,
 * how it writes the number, its haptic ticks and its end. Widget sets the balance, builds the
 * label and counter and runs one frame. A test then changes the bank or the widget, and
 * CountToTarget steps the host while recording the texts shown. The bank is reached through a
 * static Instance, so the balance is set before each widget is built.
 */
using Mirovan.Engine.Core;
using Mirovan.Engine.UI;
using VLGameplay;
using VLHaptics.Haptics;

namespace Mirovan.Tests.Kit;

[Collection("GameHost")]
public sealed class CoinWidgetTests : IDisposable
{
    private readonly KitHost m_kit = new();

    public void Dispose() => m_kit.Dispose();

    private static SimpleBank Bank => SimpleBank.Instance!;

    /// <summary>
    /// The configure callback runs before the first frame, so the counter's first text already
    /// reflects the changed settings.
    /// </summary>
    private CoinWidget Widget(long balance, Action<CoinWidget>? configure = null)
    {
        Bank.OverrideMoney(balance);
        var gameObject = new GameObject("Coins");
        Text text = gameObject.AddComponent<Text>();
        CoinWidget widget = gameObject.AddComponent<CoinWidget>();
        widget.m_currentMoney = text;
        configure?.Invoke(widget);
        m_kit.Host.Step();
        return widget;
    }

    /// <summary>Steps until the counter shows the target and answers every number it showed on the way.</summary>
    private List<string> CountToTarget(CoinWidget widget)
    {
        var shown = new List<string> { widget.m_currentMoney!.text };
        // The condition also does the recording: each time it is polled it adds the text if it
        // differs from the last one, so frames without a change leave no duplicates.
        m_kit.Await(
            "the counter to show the target",
            84f,
            () =>
            {
                if (shown[^1] != widget.m_currentMoney.text)
                {
                    shown.Add(widget.m_currentMoney.text);
                }

                return widget.ShownValue == widget.TargetValue;
            });
        return shown;
    }

    /// <summary>
    /// Each step adds a quarter of the remaining gap, rounded down: 100 / 4 = 25 gives 125, 75 / 4
    /// = 18 gives 143, 57 / 4 = 14 gives 157. The numbers must also never go backwards.
    /// </summary>
    [Fact]
    public void ItCountsAQuarterOfTheGapAtATimeAndEndsOnTheBalance()
    {
        CoinWidget widget = Widget(100);
        Assert.Equal("100", widget.m_currentMoney!.text);

        Bank.AddMoney(100, null);
        List<string> shown = CountToTarget(widget);

        Assert.Equal(["100", "125", "143", "157"], shown.Take(4));
        Assert.Equal("200", shown[^1]);
        Assert.Equal(shown.Select(long.Parse).Order(), shown.Select(long.Parse));
    }

    /// <summary>
    /// The speed divides the gap. A gap of 2 at speed 4 would round to a step of 0, so the step is
    /// at least one coin. Counting down works alike: 500 - 125 = 375, then 375 - 93 = 282. Speed 0
    /// jumps from 100 to 900 in one step.
    /// </summary>
    [Theory]
    [InlineData(4, 100, 99, new[] { "100", "99" })]
    [InlineData(4, 100, 102, new[] { "100", "101", "102" })]
    [InlineData(0, 100, 900, new[] { "100", "900" })]
    [InlineData(4, 500, 0, new[] { "500", "375", "282", "212", "159" })]
    public void SmallGapsCountInSingleCoinsAndASpeedBelowOneTakesTheWholeGap(int speed, long from, long to, string[] firstShown)
    {
        CoinWidget widget = Widget(from, w => w.m_valueInterpSpeed = speed);

        Bank.OverrideMoney(to);
        List<string> shown = CountToTarget(widget);

        Assert.Equal(firstShown, shown.Take(firstShown.Length));
        Assert.Equal(to.ToString(System.Globalization.CultureInfo.InvariantCulture), shown[^1]);
    }

    [Fact]
    public void ASecondPaymentFinishesTheRunningCountAtOnce()
    {
        CoinWidget widget = Widget(100);
        Bank.AddMoney(100, null);
        m_kit.Host.StepFrames(4);
        Assert.InRange(widget.ShownValue, 101, 199);

        // No frame runs between this payment and the check, so the jump to the old target of 200
        // must happen inside the bank's notification, before the count to 1200 begins.
        Bank.AddMoney(1000, null);

        Assert.Equal(("200", 1200L), (widget.m_currentMoney!.text, widget.TargetValue));
        Assert.Equal("1200", CountToTarget(widget)[^1]);
    }

    [Fact]
    public void SettingAValueWithoutAnimationShowsItAtOnce()
    {
        CoinWidget widget = Widget(10);

        widget.SetValue(777, animate: false);

        Assert.Equal(("777", 777L), (widget.m_currentMoney!.text, widget.ShownValue));
    }

    [Theory]
    [InlineData(false, "$", " coins", "$1500 coins")]
    [InlineData(false, null, null, "1500")]
    [InlineData(true, null, null, "1,500")]
    public void TheNumberIsWrittenPlainOrInTheLocalisedFormat(bool localised, string? prefix, string? suffix, string text)
    {
        // The format is in the table for the plain rows too, which shows that it is ignored unless
        // m_localised is set. A null prefix or suffix adds nothing.
        m_kit.Texts.Table[CoinWidget.MONEY_FORMAT] = "#,##0";

        CoinWidget widget = Widget(1500, w =>
        {
            w.m_localised = localised;
            w.m_currencyPrefix = prefix;
            w.m_currencySuffix = suffix;
        });

        Assert.Equal(text, widget.m_currentMoney!.text);
    }

    [Fact]
    public void ABrokenLocalisedFormatFallsBackToPlainDigits()
    {
        // Q is no standard .NET numeric specifier, so formatting a number with it throws a
        // FormatException. The widget must turn that into plain digits and a logged warning.
        m_kit.Texts.Table[CoinWidget.MONEY_FORMAT] = "Q9";

        CoinWidget widget = Widget(42, w => w.m_localised = true);

        Assert.Equal("42", widget.m_currentMoney!.text);
        Assert.True(m_kit.Logged(LogLevel.Warning, "not a number format"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void CountingTicksTheChosenHapticOnlyWhenSwitchedOn(bool enabled)
    {
        CoinWidget widget = Widget(0, w =>
        {
            w.m_hapticsEnabled = enabled;
            w.m_hapticType = HapticsManager.HapticType.MEDIUM;
        });

        Bank.AddMoney(5000, null);
        CountToTarget(widget);

        Assert.Equal(enabled, m_kit.Haptics.Triggered.Count > 0);
        // Assert.All passes on an empty list, so this line only has weight in the row with haptics
        // switched on.
        Assert.All(m_kit.Haptics.Triggered, type => Assert.Equal(HapticsManager.HapticType.MEDIUM, type));
    }

    [Fact]
    public void ADestroyedCounterNoLongerFollowsTheBank()
    {
        CoinWidget widget = Widget(5);
        // The label is fetched first so that its text can still be read once the counter's object
        // is destroyed.
        Text text = widget.m_currentMoney!;
        EngineObject.Destroy(widget.gameObject);
        m_kit.Host.Step();

        Bank.AddMoney(10, null);

        Assert.Equal("5", text.text);
    }
}
