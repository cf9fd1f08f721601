using Mirovan.Consent;
using Mirovan.Engine.Core;
using VLAds.Interface;

namespace VLAds.Ads;

/// <summary>
/// The ads service, a component on the persistent object "AdsManager". Until an ad provider is chosen no ad
/// can be shown: the questions answer false, an interstitial attempt is refused at once and a rewarded video
/// that is not loaded reports nothing.
/// </summary>
public class AdsManager : Behaviour
{
    public enum VideoResult
    {
        Failed = 0,
        FailedNoInternet = 1,
        Skipped = 2,
        Finished = 3,
    }

    protected AdsInterface? m_rvDelegate;
    protected AdsInterface? m_intDelegate;
    protected GDPRManager? m_gdprManager;
    protected bool m_bannerAdsEnabled;
    protected bool m_coreInitialisationCompleted;

    public bool BannerAdsEnabled => m_bannerAdsEnabled;

    public bool CoreInitialisationHasCompleted => m_coreInitialisationCompleted;

    public virtual void Initialise(AdsInterface? rvDel, AdsInterface? intDel)
    {
        m_rvDelegate = rvDel;
        m_intDelegate = intDel;
    }

    public virtual void SetGDPRManager(GDPRManager? gdprManager) => m_gdprManager = gdprManager;

    public virtual void CoreInitialisationCompleted() => m_coreInitialisationCompleted = true;

    public virtual void DoOnApplicationPause(bool isPaused)
    {
    }

    public virtual bool CanShowIntersitial(string location) => false;

    public virtual void TryToShowInterstitial(string location, Action? onFinish = null) => onFinish?.Invoke();

    public virtual bool CanShowRewardAd(string location) => false;

    public virtual void ShowRewardAdAd(string location, Action<VideoResult>? onFinish)
    {
    }

    public virtual void EnableBannerAds(bool enabled) => m_bannerAdsEnabled = enabled;

    public virtual void SetBannerSizeToRegular()
    {
    }

    public virtual void SetBannerSizeToRectangular()
    {
    }
}
