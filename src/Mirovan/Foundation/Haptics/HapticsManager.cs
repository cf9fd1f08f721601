using Mirovan.Engine.Core;
using Mirovan.Foundation;

namespace VLHaptics.Haptics;

/// <summary>
/// The haptics service, a component on the persistent object "Haptics". It honours the player's switch
/// "haptic_enabled" (default on); until a platform backend is attached no pulse is played.
/// </summary>
public class HapticsManager : Behaviour
{
    public const string HAPTIC_ENABLED_KEY = "haptic_enabled";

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

    protected bool m_supported;

    public bool Supported => m_supported;

    public bool Enabled
    {
        get => Corvane.Core?.GetBool(HAPTIC_ENABLED_KEY, true) ?? true;
        set => Corvane.Core?.SetBool(HAPTIC_ENABLED_KEY, value);
    }

    public virtual void Initialise()
    {
    }

    public virtual void Trigger(HapticType type)
    {
    }

    public virtual void TriggerBurst(int hapticBurstAmount, float timeBetweenHapticsBurst, HapticType hapticType,
        bool useRealTime)
    {
    }
}
