using System.Globalization;
using Mirovan.Engine.Core;
using Mirovan.Engine.UI;

namespace VLGameplay;

/// <summary>
/// Counts up or down in game time, shows the time in one of three formats and, during a count-down, fires
/// editor-set actions as the whole second reaches each action's time (highest first, one a frame, each once).
/// A paused or stopped timer neither advances nor refreshes its display.
/// </summary>
public class TimerWidget : Behaviour
{
    private static int s_actionTime;

    public Text? m_display;
    public Format m_displayFormat;
    public List<TimeAction> m_timeActions = [];

    /// <summary>The running time in seconds: elapsed, or remaining in a count-down.</summary>
    public float m_timer;

    public bool m_running;
    public bool m_countDown;

    /// <summary>Length of the last count-down started, seconds.</summary>
    public float m_time;

    public int m_lastSecond = -1;
    public Action? m_countDownFinishedCallback;

    static TimerWidget() => StaticState.Register(() => s_actionTime = 0);

    public enum Format
    {
        /// <summary>Whole minutes and seconds, two digits each: 754.3 s shows "12:34".</summary>
        MINUTES_SECONDS = 0,

        /// <summary>Whole seconds.</summary>
        SECONDS = 1,

        /// <summary>Whole seconds plus one, so a count-down shows 3, 2, 1 rather than 2, 1, 0.</summary>
        SECONDS_PLUS_1 = 2,
    }

    /// <summary>The whole second at which the last time action fired, shared by all timers.</summary>
    public static int ActionTime => s_actionTime;

    public void StartTimer()
    {
        m_timer = 0f;
        m_running = true;
        m_countDown = false;
    }

    public void StartCountDown(float seconds, Action? callback = null)
    {
        m_time = m_timer = seconds;
        m_running = true;
        m_countDown = true;
        m_countDownFinishedCallback = callback;
    }

    public void PauseTimer() => m_running = false;

    public void ResumeTimer() => m_running = true;

    /// <summary>Back to the start value (the count-down's length, or 0 when counting up); running or paused stays.</summary>
    public void Reset() => m_timer = m_countDown ? m_time : 0f;

    /// <summary>Extends a count-down or advances a count-up.</summary>
    public void AddTime(float seconds) => m_timer += seconds;

    public void SetDisplay(Text? display) => m_display = display;

    public bool IsRunning() => m_running;

    public float GetTime() => m_timer;

    /// <summary>The text <paramref name="format"/> shows for <paramref name="seconds"/>.</summary>
    public static string FormatTime(float seconds, Format format)
    {
        int s = (int)MathF.Floor(seconds);
        return format switch
        {
            Format.MINUTES_SECONDS => string.Create(CultureInfo.InvariantCulture, $"{(int)MathF.Floor(seconds / 60f):00}:{s % 60:00}"),
            Format.SECONDS_PLUS_1 => (s + 1).ToString(CultureInfo.InvariantCulture),
            _ => s.ToString(CultureInfo.InvariantCulture),
        };
    }

    protected override void Awake()
    {
        base.Awake();
        m_timeActions.Sort((a, b) => b.time.CompareTo(a.time));
    }

    protected override void Update()
    {
        base.Update();
        if (!m_running)
        {
            return;
        }

        if (m_countDown)
        {
            m_timer -= Time.deltaTime;
            if (m_timer <= 0f)
            {
                m_timer = 0f;
                m_running = false;
                m_countDownFinishedCallback?.Invoke();
            }
        }
        else
        {
            m_timer += Time.deltaTime;
        }

        int second = (int)MathF.Floor(m_timer);
        if (m_display is { IsAlive: true } display)
        {
            display.text = FormatTime(m_timer, m_displayFormat);
        }

        if (m_timeActions.Count > 0 && second != m_lastSecond)
        {
            TimeAction next = m_timeActions[0];
            if (second <= next.time)
            {
                s_actionTime = second;
                m_timeActions.RemoveAt(0);
                next.action?.Invoke();
            }

            m_lastSecond = second;
        }
    }

    /// <summary>An action fired when a count-down's whole second first reaches <see cref="time"/>.</summary>
    public struct TimeAction
    {
        public int time;
        public PersistentEvent? action;

        public TimeAction(int time, PersistentEvent? action)
        {
            this.time = time;
            this.action = action;
        }
    }
}
