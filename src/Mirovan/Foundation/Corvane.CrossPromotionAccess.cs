/*
 * Shows promotions through the display and hands out the manager separately; the two are
 * independent, and either may be null. The three show methods pass on the display's own answer, or
 * false when there is no display.
 */
using Mirovan.Engine.Core;
using Mirovan.Ads;

namespace Mirovan.Foundation;

public sealed partial class Corvane
{
    /// <summary>Cross-promotion views through the cross-promotion display.</summary>
    public sealed class CrossPromotionAccess
    {
        private readonly CrossPromotionDisplay? m_crossPromotionDisplay;
        private readonly CrossPromotionManager? m_crossPromotionManager;

        internal CrossPromotionAccess(CrossPromotionManager? crossPromotionManager,
            CrossPromotionDisplay? crossPromotionDisplay)
        {
            m_crossPromotionManager = crossPromotionManager;
            m_crossPromotionDisplay = crossPromotionDisplay;
        }

        /// <summary>
        /// None of the show methods here use the manager, so a non-null value does not mean that a
        /// promotion can be shown.
        /// </summary>
        public CrossPromotionManager? Manager => m_crossPromotionManager;

        /// <summary>
        /// Takes a container to show the view in, while the overload below takes an ambient
        /// behaviour directly.
        /// </summary>
        public bool TryShowCrossPromotionAmbient(Transform containerTransform) =>
            m_crossPromotionDisplay?.TryShowCrossPromotionAmbient(containerTransform) ?? false;

        public bool TryShowCrossPromotionAmbient(CrossPromotionAmbient ambientBehaviour) =>
            m_crossPromotionDisplay?.TryShowCrossPromotionAmbient(ambientBehaviour) ?? false;

        public bool TryShowCrossPromotionBootInterstitial() =>
            m_crossPromotionDisplay?.TryShowBootPromotionInterstitial() ?? false;
    }
}
