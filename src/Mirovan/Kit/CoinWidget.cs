using System.Collections;
using System.Globalization;
using Mirovan.Engine.Core;
using Mirovan.Engine.UI;
using Mirovan.Foundation;
using VLHaptics.Haptics;

namespace VLGameplay;

/// <summary>
/// The on-screen coin counter. It follows the bank's balance and counts towards each new balance in
/// small steps: every <see cref="m_valueDelay"/> seconds it closes 1 / <see cref="m_valueInterpSpeed"/>
/// of the remaining gap, and at least one coin, optionally with a light haptic tick.
/// </summary>
public class CoinWidget : Behaviour
{
    public const string MONEY_FORMAT = "Generic.MoneyFormat";

    public Text? m_currentMoney;
    public string? m_currencySuffix;
    public string? m_currencyPrefix;
    public int m_valueInterpSpeed = 4;
    public float m_valueDelay = 0.03f;
    public bool m_hapticsEnabled;
    public float m_timeBetweenHaptics = 0.2f;
    public HapticsManager.HapticType m_hapticType = HapticsManager.HapticType.LIGHT;
    public float m_hapticTimer;
    public bool m_localised;

    private long m_value;
    private long m_followValue;
    private bool m_subscribed;

    /// <summary>The balance the counter is heading for.</summary>
    public long TargetValue => m_value;

    /// <summary>The number on screen.</summary>
    public long ShownValue => m_followValue;

    /// <summary>
    /// A new balance: a count still running finishes at once (the shown value jumps to the old target)
    /// and counting starts again towards the new one.
    /// </summary>
    public void HandleMoneyEarned(long money)
    {
        if (money != m_value)
        {
            m_followValue = m_value;
            m_value = money;
        }

        WriteValue();
    }

    /// <summary>Counts towards <paramref name="value"/>, or with <paramref name="animate"/> false shows it at once.</summary>
    public void SetValue(long value, bool animate = true)
    {
        if (animate)
        {
            HandleMoneyEarned(value);
            return;
        }

        m_value = value;
        m_followValue = value;
        WriteValue();
    }

    /// <summary>The next shown value: the gap divided by the speed (cut toward zero), and at least one step towards the target.</summary>
    internal static long CountStep(long target, long shown, int speed)
    {
        Int128 gap = (Int128)target - shown;
        Int128 step = gap / System.Math.Max(speed, 1);
        if (step == 0)
        {
            step = Int128.Sign(gap);
        }

        return (long)(shown + step);
    }

    protected override void Start()
    {
        SimpleBank.MoneyValueChanged += HandleMoneyEarned;
        m_subscribed = true;
        SetMoneyText();
        StartRoutine(Count());
        m_valueInterpSpeed = System.Math.Max(m_valueInterpSpeed, 1);
    }

    protected override void OnDestroy()
    {
        if (m_subscribed)
        {
            SimpleBank.MoneyValueChanged -= HandleMoneyEarned;
            m_subscribed = false;
        }
    }

    private void SetMoneyText()
    {
        long money = SimpleBank.Instance?.Money ?? 0;
        m_value = money;
        m_followValue = money;
        WriteValue();
    }

    private IEnumerator Count()
    {
        while (true)
        {
            if (m_value != m_followValue)
            {
                m_followValue = CountStep(m_value, m_followValue, m_valueInterpSpeed);
                TickHaptics();
                WriteValue();
            }

            yield return new WaitForSeconds(m_valueDelay);
        }
    }

    private void TickHaptics() => m_hapticTimer = TickHaptics(m_hapticsEnabled, m_hapticTimer, m_timeBetweenHaptics, m_hapticType);

    /// <summary>Advances a counting widget's haptics clock by this frame and pulses once each time it passes the interval; answers the new clock.</summary>
    internal static float TickHaptics(bool enabled, float timer, float interval, HapticsManager.HapticType type)
    {
        if (!enabled)
        {
            return timer;
        }

        timer += Time.deltaTime;
        if (timer >= interval)
        {
            Velmora.TriggerHaptics(type);
            timer -= interval;
        }

        return timer;
    }

    private void WriteValue()
    {
        if (m_currentMoney == null)
        {
            return;
        }

        m_currentMoney.text = m_localised ? FormatLocalised(m_followValue) : (m_currencyPrefix ?? string.Empty) + m_followValue.ToString(CultureInfo.InvariantCulture) + (m_currencySuffix ?? string.Empty);
    }

    private static string FormatLocalised(long value)
    {
        string? format = Velmora.GetLocalisedText(MONEY_FORMAT);
        try
        {
            return value.ToString(format, CultureInfo.InvariantCulture);
        }
        catch (FormatException)
        {
            Log.Warning($"The money format \"{format}\" is not a number format; the counter shows plain digits.");
            return value.ToString(CultureInfo.InvariantCulture);
        }
    }
}
