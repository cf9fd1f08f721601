/*
 * Passes haptic requests to a component that may be null, in which case pulses are skipped and
 * both queries answer false.
 */
using VLHaptics.Haptics;

namespace Mirovan.Foundation;

public sealed partial class Corvane
{
    /// <summary>Haptic pulses through the haptics component.</summary>
    public sealed class HapticsAccess
    {
        private readonly HapticsManager? m_hapticsManager;

        internal HapticsAccess(HapticsManager? hapticsManager)
        {
            m_hapticsManager = hapticsManager;
        }

        public void Trigger(HapticsManager.HapticType hapticType) => m_hapticsManager?.Trigger(hapticType);

        /// <summary>
        /// With the defaults, 15 pulses have 14 gaps of 0.1 between them, about 1.4 in all.
        /// </summary>
        public void TriggerBurst(int hapticBurstAmount = 15, float timeBetweenHapticsBurst = 0.1f,
            HapticsManager.HapticType hapticType = HapticsManager.HapticType.MEDIUM, bool useRealTime = false) =>
            m_hapticsManager?.TriggerBurst(hapticBurstAmount, timeBetweenHapticsBurst, hapticType, useRealTime);

        /// <summary>
        /// False can mean an unsupported device or no component at all.
        /// </summary>
        public bool GetSupported() => m_hapticsManager?.Supported ?? false;

        public bool GetEnabled() => m_hapticsManager?.Enabled ?? false;

        /// <summary>
        /// Without a component the choice is not remembered, and GetEnabled stays false.
        /// </summary>
        public void SetEnabled(bool enabled)
        {
            if (m_hapticsManager != null)
            {
                m_hapticsManager.Enabled = enabled;
            }
        }
    }
}
