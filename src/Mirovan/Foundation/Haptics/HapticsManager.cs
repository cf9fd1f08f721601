using System.Collections;
using Mirovan.Analytics;
using Mirovan.Engine.Core;
using Mirovan.Engine.Device;
using Mirovan.Engine.Input;
using Mirovan.Engine.UI;
using Mirovan.Foundation;

namespace VLHaptics.Haptics;

/// <summary>
/// The haptics service, a component on the persistent object "Haptics": single pulses by kind, bursts at random
/// intervals, and a selection pulse whenever the player presses a selectable control (unless it is tagged
/// "DontTriggerHaptic"). It honours the player's switch "haptic_enabled" (default on, read at every pulse) and
/// stays silent on devices the backend does not support.
/// </summary>
public class HapticsManager : Behaviour
{
    public const string HAPTIC_ENABLED_KEY = "haptic_enabled";
    public const string DONT_TRIGGER_HAPTIC_TAG = "DontTriggerHaptic";
    public const string HAPTICS_INTERACTION = "Haptics";

    public enum HapticType
    {
        SELECTION = 0,
        LIGHT = 1,
        MEDIUM = 2,
        HEAVY = 3,
        NOTIFICATION = 4,
        SUCCESS = 5,
        WARNING = 6,
        FAIL = 7,
    }

    protected HapticsBase? m_haptics;
    protected bool m_supported;

    public bool Supported => m_supported;

    public bool Enabled
    {
        get => Corvane.Core?.GetBool(HAPTIC_ENABLED_KEY, true) ?? true;
        set
        {
            Corvane.Core?.SetBool(HAPTIC_ENABLED_KEY, value);
            Corvane.Analytics?.AddEvent(new PlayerInteractionSchema(HAPTICS_INTERACTION, PlayerInteractionSchema.InteractionAction.TOGGLED, value ? 1 : 0));
        }
    }

    /// <summary>Creates the platform backend and asks it once whether the device is supported.</summary>
    public virtual void Initialise()
    {
        m_haptics = new HapticsAndroid();
        m_supported = m_haptics.IsSupported();
    }

    /// <summary>One pulse, when the device is supported and haptics are switched on.</summary>
    public virtual void Trigger(HapticType type)
    {
        if (m_haptics != null && m_supported && Enabled)
        {
            m_haptics.Trigger(type);
        }
    }

    /// <summary>
    /// <paramref name="hapticBurstAmount"/> pulses, each followed by a wait of a random part of
    /// <paramref name="timeBetweenHapticsBurst"/> seconds, in real time or in game time.
    /// </summary>
    public virtual void TriggerBurst(int hapticBurstAmount, float timeBetweenHapticsBurst, HapticType hapticType,
        bool useRealTime) =>
        StartRoutine(Burst(hapticBurstAmount, timeBetweenHapticsBurst, hapticType, useRealTime));

    protected override void Update()
    {
        if (!PointerInput.GetMouseButtonDown(0))
        {
            return;
        }

        GameObject? selected = EventSystem.current?.currentSelectedGameObject;
        if (selected == null || selected.GetComponent<Selectable>() == null || selected.CompareTag(DONT_TRIGGER_HAPTIC_TAG) || !Enabled)
        {
            return;
        }

        Corvane.Haptics?.Trigger(HapticType.SELECTION);
    }

    private IEnumerator Burst(int count, float timeBetween, HapticType type, bool useRealTime)
    {
        var random = new RandomGenerator(ClockSeed());
        for (int i = 0; i < count; i++)
        {
            Trigger(type);
            float wait = timeBetween * random.value;
            yield return useRealTime ? new WaitForSecondsRealtime(wait) : new WaitForSeconds(wait);
        }
    }

    private static int ClockSeed()
    {
        long ticks = (DeviceServices.Current?.Clock.UtcNow ?? DateTime.UtcNow).Ticks;
        return (int)(ticks ^ (ticks >> 32));
    }
}
