using System.Collections;
using System.Globalization;
using Mirovan.Engine.Core;
using Mirovan.Engine.UI;
using Mirovan.Foundation;
using VLHaptics.Haptics;

namespace VLGameplay;

/// <summary>
/// A counter of one resource that rolls its number towards each new value: every
/// <see cref="m_valueDelay"/> seconds it closes 1 / <see cref="m_valueInterpSpeed"/> of the remaining
/// gap, and at least 1, optionally with haptic ticks.
/// </summary>
public class ResourcesWidget : Behaviour
{
    public Text? m_currentValue;
    public string m_resource = string.Empty;
    public string m_resourceSuffix = string.Empty;
    public string m_resourcePrefix = string.Empty;
    public int m_valueInterpSpeed = 4;
    public float m_valueDelay = 0.03f;
    public bool m_hapticsEnabled;
    public float m_timeBetweenHaptics = 0.2f;
    public HapticsManager.HapticType m_hapticType = HapticsManager.HapticType.LIGHT;
    public float m_hapticTimer;

    private long m_value;
    private long m_followValue;
    private bool m_subscribed;

    /// <summary>The value the counter is heading for.</summary>
    public long TargetValue => m_value;

    /// <summary>The number on screen.</summary>
    public long ShownValue => m_followValue;

    /// <summary>
    /// Shows <paramref name="newValue"/> at once, or counts towards it from the last announced value (a
    /// count still running finishes at once first).
    /// </summary>
    public void SetValue(long newValue, bool animate)
    {
        if (!animate)
        {
            m_value = newValue;
            m_followValue = newValue;
        }
        else if (newValue != m_value)
        {
            m_followValue = m_value;
            m_value = newValue;
        }

        WriteValue();
    }

    protected override void Awake()
    {
        base.Awake();
        ResourcesManager? manager = ResourcesManager.Instance;
        if (manager == null || !manager.IsRegistered(m_resource))
        {
            Log.Error($"Resource counter \"{name}\" shows \"{m_resource}\", which is not registered; it stays blank");
            return;
        }

        ResourcesManager.ResourceValueChanged += OnResourceValueChanged;
        m_subscribed = true;
        SetValue(manager.GetResource(m_resource), false);
        StartRoutine(Count());
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (m_subscribed)
        {
            ResourcesManager.ResourceValueChanged -= OnResourceValueChanged;
            m_subscribed = false;
        }
    }

    private void OnResourceValueChanged(string name, long longInteger)
    {
        if (name == m_resource)
        {
            SetValue(longInteger, true);
        }
    }

    private IEnumerator Count()
    {
        while (true)
        {
            if (m_value != m_followValue)
            {
                // A speed of 0 moves one unit a step; a negative one counts as 1 so the count never runs away.
                m_followValue = m_valueInterpSpeed == 0
                    ? m_followValue + Math.Sign(m_value.CompareTo(m_followValue))
                    : CoinWidget.CountStep(m_value, m_followValue, m_valueInterpSpeed);
                TickHaptics();
                WriteValue();
            }

            yield return new WaitForSeconds(m_valueDelay);
        }
    }

    private void TickHaptics() => m_hapticTimer = CoinWidget.TickHaptics(m_hapticsEnabled, m_hapticTimer, m_timeBetweenHaptics, m_hapticType);

    private void WriteValue()
    {
        if (m_currentValue != null)
        {
            m_currentValue.text = m_resourcePrefix + string.Format(CultureInfo.CurrentCulture, "{0:n0}", m_followValue) + m_resourceSuffix;
        }
    }
}
