using Mirovan.Engine.Core;

namespace VLAds.Interface;

/// <summary>The ads asset: the templates of the reward-ad blocker and of the clear-interstitial popup.</summary>
public class AdsInterface : Behaviour
{
    public GameObject? m_rewardAdBlocker;
    public GameObject? m_interstitialClearTemplate;

    public GameObject? GetRewardAdBlocker() => m_rewardAdBlocker;

    public GameObject? GetInterstitialClearTemplate() => m_interstitialClearTemplate;
}
