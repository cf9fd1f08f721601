/*
 * Forwards ad requests to an ads component that may be missing from the start or go away later.
 * The forwarding members go through Live, which checks the component again at every call, so
 * queries then give a fixed answer and commands do nothing. IsAdShowing stands apart: it reads a
 * static flag and works without a component.
 */
using Mirovan.Engine.Core;
using VLAds.Ads;

namespace Mirovan.Foundation;

public sealed partial class Corvane
{
    /// <summary>Ads through the ads component; every call first checks that the component still exists.</summary>
    public sealed class AdsAccess
    {
        private readonly AdsManager? m_adsManager;

        internal AdsAccess(AdsManager? adsManager)
        {
            m_adsManager = adsManager;
        }

        /// <summary>
        /// Turns a component that no longer exists into a plain null, since ?. tests only the
        /// reference and cannot see that.
        /// </summary>
        private AdsManager? Live => EngineObject.Exists(m_adsManager) ? m_adsManager : null;

        /// <summary>Whether the ads component exists; without it ad requests do nothing and call nothing back.</summary>
        public bool HasAdsManager => Live is not null;

        public bool CanShowInterstitialAd(string location) => Live?.CanShowIntersitial(location) ?? false;

        public void ShowInterstitialAd(string location, Action? interstitalFinished = null) =>
            Live?.TryToShowInterstitial(location, interstitalFinished);

        public bool CanShowRewardAd(string location) => Live?.CanShowRewardAd(location) ?? false;

        public void ShowRewardAd(string location, Action<AdsManager.VideoResult> rewardAdFinished) =>
            Live?.ShowRewardAdAd(location, rewardAdFinished);

        public void SetBannerAdsEnabled(bool enabled) => Live?.EnableBannerAds(enabled);

        public void SetBannerSizeToRegular() => Live?.SetBannerSizeToRegular();

        public void SetBannerSizeToRectangular() => Live?.SetBannerSizeToRectangular();

        /// <summary>
        /// Answers true without a component, where the other queries fall back to false, so true
        /// here does not mean an ad can be shown.
        /// </summary>
        public bool AdsEnabled() => Live?.AdsEnabled ?? true;

        public bool IsAdShowing() => AdSystemBase.s_isAdShowing;
    }
}
