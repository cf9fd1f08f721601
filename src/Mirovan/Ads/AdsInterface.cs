using Mirovan.Engine.Core;
using VLAds.Ads;

namespace VLAds.Interface;

/// <summary>The ads asset: the templates of the reward-ad blocker and of the clear-interstitial popup.</summary>
public class AdsInterface : Behaviour, AdSystemRewardVideos.IDelegate, AdSystemInterstitials.IDelegate
{
    public GameObject? m_rewardAdBlocker;
    public GameObject? m_interstitialClearTemplate;

    public GameObject? GetRewardAdBlocker() => m_rewardAdBlocker;

    public GameObject? GetInterstitialClearTemplate() => m_interstitialClearTemplate;
}
