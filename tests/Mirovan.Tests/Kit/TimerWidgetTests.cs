/*
 * Checks TimerWidget counting up and down, its display formats and the actions it fires at given
 * seconds. The Widget helper builds a configured timer, and the tests start it and advance the
 * host in frames of a quarter second. Fired actions are recorded in m_fired together with the
 * timer's value at that moment, so their exact frame can be asserted.
 */
using Mirovan.Engine.Core;
using Mirovan.Engine.UI;
using VLGameplay;

namespace Mirovan.Tests.Kit;

[Collection("GameHost")]
public sealed class TimerWidgetTests : IDisposable
{
    /// <summary>
    /// A quarter is exact in binary floating point, so sums of frames carry no rounding error and
    /// times can be compared for equality.
    /// </summary>
    private const float Frame = 0.25f;
    private readonly GameHost m_host = new(new GameHostOptions { FrameLength = Frame });
    private readonly List<(string Action, float Timer, int ActionTime)> m_fired = [];

    public void Dispose() => m_host.Dispose();

    private TimerWidget Widget(TimerWidget.Format format, params int[] actionTimes)
    {
        var go = new GameObject("Timer");
        // The object stays inactive until display, format and actions are in place, so the widget
        // first becomes active fully configured.
        go.SetActive(false);
        Text display = go.AddComponent<Text>();
        TimerWidget widget = go.AddComponent<TimerWidget>();
        widget.m_display = display;
        widget.m_displayFormat = format;
        foreach (int time in actionTimes)
        {
            var action = new PersistentEvent();
            // Reads the time and the static ActionTime while the action runs, since both belong to
            // that moment.
            action.AddListener(() => m_fired.Add(($"at {time}", widget.GetTime(), TimerWidget.ActionTime)));
            widget.m_timeActions.Add(new TimerWidget.TimeAction(time, action));
        }

        go.SetActive(true);
        return widget;
    }

    /// <summary>
    /// Fractions are cut off, not rounded: 59.99 gives "00:59". 754.3 is 12 × 60 + 34.3, and 6000
    /// seconds run to 100 minutes as there is no hour part. SECONDS_PLUS_1 adds 1 after the cut, so
    /// 7.9 gives 8 and 0 gives 1.
    /// </summary>
    [Theory]
    [InlineData(754.3f, TimerWidget.Format.MINUTES_SECONDS, "12:34")]
    [InlineData(0f, TimerWidget.Format.MINUTES_SECONDS, "00:00")]
    [InlineData(59.99f, TimerWidget.Format.MINUTES_SECONDS, "00:59")]
    [InlineData(6000f, TimerWidget.Format.MINUTES_SECONDS, "100:00")]
    [InlineData(7.9f, TimerWidget.Format.SECONDS, "7")]
    [InlineData(7.9f, TimerWidget.Format.SECONDS_PLUS_1, "8")]
    [InlineData(0f, TimerWidget.Format.SECONDS_PLUS_1, "1")]
    public void EachFormatShowsTheTimeAsSpecified(float seconds, TimerWidget.Format format, string text)
    {
        Assert.Equal(text, TimerWidget.FormatTime(seconds, format));
    }

    [Fact]
    public void ACountUpShowsTheElapsedTimeInMinutesAndSeconds()
    {
        TimerWidget widget = Widget(TimerWidget.Format.MINUTES_SECONDS);
        widget.StartTimer();
        widget.AddTime(754f);

        m_host.StepFrames(2);

        Assert.Equal("12:34", widget.m_display!.text);
        // 754 added plus two frames of 0.25.
        Assert.Equal(754.5f, widget.GetTime());
    }

    [Fact]
    public void ACountDownFiresItsActionsWhenTheWholeSecondFirstReachesThemAndThenItsCallback()
    {
        TimerWidget widget = Widget(TimerWidget.Format.SECONDS, 0, 5);
        bool finished = false;
        widget.StartCountDown(10f, () => finished = true);

        m_host.Await("the count-down's callback", 60f, () => finished);

        // At 6.0 the whole second is still 6; the next frame, 5.75, is the first with whole second
        // 5. In the same way the action at 0 fires at 0.75, before the count-down ends.
        Assert.Equal([("at 5", 5.75f, 5), ("at 0", 0.75f, 0)], m_fired);
        Assert.Equal((0f, false, "0"), (widget.GetTime(), widget.IsRunning(), widget.m_display!.text));
    }

    [Fact]
    public void SecondsPlusOneShowsTheFullLengthAtTheStartAndOneInTheLastSecond()
    {
        TimerWidget widget = Widget(TimerWidget.Format.SECONDS_PLUS_1);
        var shown = new List<string>();
        widget.StartCountDown(10f);

        // 40 frames of 0.25 cover the 10 seconds exactly.
        for (int i = 0; i < 40; i++)
        {
            m_host.Step();
            shown.Add(widget.m_display!.text);
        }

        // The first frame leaves 9.75, shown as 9 + 1. Entry 35 is at exactly 1.0 and reads "2";
        // entries 36 to 39 run from 0.75 down to 0 and read "1".
        Assert.Equal("10", shown[0]);
        Assert.Equal(["1", "1", "1", "1"], shown.Skip(36).Take(4));
        Assert.Equal("2", shown[35]);
    }

    [Fact]
    public void ActionsSharingASecondFireOnSuccessiveChangesAndAreUsedUp()
    {
        TimerWidget widget = Widget(TimerWidget.Format.SECONDS, 8, 8, 3);
        widget.StartCountDown(10f);
        m_host.Await("the count-down to stop", 60f, () => !widget.IsRunning());
        // One action fires per change of the whole second, so the second action for 8 waits until
        // 7.75. ActionTime then holds the second just reached, 7, not the 8 the action was set
        // for.
        Assert.Equal([("at 8", 8.75f, 8), ("at 8", 7.75f, 7), ("at 3", 3.75f, 3)], m_fired);

        m_fired.Clear();
        // The same widget counts the same seconds again, but its actions were used up in the first
        // run.
        widget.StartCountDown(10f);
        m_host.Await("the count-down to stop", 60f, () => !widget.IsRunning());

        Assert.Empty(m_fired);
    }

    [Fact]
    public void APausedTimerNeitherAdvancesNorRefreshesItsDisplay()
    {
        TimerWidget widget = Widget(TimerWidget.Format.SECONDS);
        widget.StartTimer();
        m_host.StepFrames(8);
        widget.PauseTimer();
        widget.AddTime(30f);

        m_host.StepFrames(8);
        // Eight frames gave 2 seconds. AddTime raises the value to 32 during the pause, yet the
        // display keeps its old "2" until a frame runs after ResumeTimer.
        Assert.Equal(("2", 32f, false), (widget.m_display!.text, widget.GetTime(), widget.IsRunning()));

        widget.ResumeTimer();
        m_host.Step();
        Assert.Equal("32", widget.m_display.text);
    }

    [Theory]
    [InlineData(true, 30f)]
    [InlineData(false, 0f)]
    public void ResetPutsTheStartValueBackAndKeepsRunning(bool countDown, float start)
    {
        TimerWidget widget = Widget(TimerWidget.Format.SECONDS);
        if (countDown)
        {
            widget.StartCountDown(30f);
        }
        else
        {
            widget.StartTimer();
        }

        // Three seconds pass, leaving 27 or reaching 3, so both cases differ from their start
        // value before Reset.
        m_host.StepFrames(12);
        widget.Reset();

        Assert.Equal((start, true), (widget.GetTime(), widget.IsRunning()));
    }

    [Fact]
    public void AnotherDisplayCanBeSetAndNoneIsFine()
    {
        TimerWidget widget = Widget(TimerWidget.Format.SECONDS);
        Text other = new GameObject("Other").AddComponent<Text>();
        widget.StartTimer();

        widget.SetDisplay(other);
        m_host.StepFrames(4);
        widget.SetDisplay(null);
        m_host.StepFrames(4);

        // The replaced display stops at "1", its value after four frames, while the timer counts
        // on to 2 without any display.
        Assert.Equal(("1", 2f), (other.text, widget.GetTime()));
    }
}
