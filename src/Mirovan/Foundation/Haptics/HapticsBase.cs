using VLHaptics.Haptics;

/// <summary>A platform's haptic feedback.</summary>
public abstract class HapticsBase
{
    /// <summary>Whether this device gives haptic feedback.</summary>
    public abstract bool IsSupported();

    /// <summary>Plays one pulse of the kind.</summary>
    public abstract void Trigger(HapticsManager.HapticType type);
}
