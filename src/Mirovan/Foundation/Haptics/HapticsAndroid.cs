using Mirovan.Engine.Core;
using Mirovan.Engine.Device;
using Mirovan.Engine.Vendors;
using VLHaptics.Haptics;

/// <summary>
/// Haptic feedback on Android: the player view's "performHapticFeedback" with the constant VIRTUAL_KEY of
/// "android.view.HapticFeedbackConstants". Every kind gives the same feedback. Devices with 1023 MB of memory or
/// less are left without.
/// </summary>
public class HapticsAndroid : HapticsBase
{
    /// <summary>The most system memory, in MB, of a device that gets no haptics.</summary>
    public const int MEMORY_GATE_MB = 1023;

    public const string FEEDBACK_CONSTANT = "VIRTUAL_KEY";

    public int HapticFeedbackConstantsKey;
    public AndroidHapticFeedback? PlayerView;

    public HapticsAndroid()
    {
        HapticFeedbackConstantsKey = AndroidHapticFeedback.GetConstant(FEEDBACK_CONSTANT);
        if (GameHost.Current != null && VendorServices.current.hapticFeedback is { hasPlayerView: true } view)
        {
            PlayerView = view;
        }
        else
        {
            Log.Warning("Haptics: the current activity has no player view; no haptic feedback is played.");
        }
    }

    public override bool IsSupported() => (DeviceServices.Current?.Info.SystemMemorySize ?? 0) > MEMORY_GATE_MB;

    public override void Trigger(HapticsManager.HapticType type)
    {
        if (PlayerView == null)
        {
            return;
        }

        try
        {
            PlayerView.PerformHapticFeedback(HapticFeedbackConstantsKey);
        }
        catch (InvalidOperationException e)
        {
            Log.Exception(e, "Haptics: playing a pulse on the player view; the pulse is skipped");
        }
    }
}
