using Mirovan.Engine.Core;

namespace VLAds.Ads;

/// <summary>
/// An ad provider: the operations through which the ad systems load and show ads and pass consent on, and
/// the static hub through which a provider reports what its ad network did. The hub is static, so a report
/// reaches every subscribed system whichever provider raised it; a raising operation without listeners does
/// nothing. A provider that overrides nothing reports every interstitial ready, every rewarded video
/// available and no location capped, and its show, load and banner operations do nothing.
/// </summary>
public abstract class AdsProviderBase
{
    protected bool m_providingInt;
    protected bool m_providingBanner;
    protected bool m_providingRV;

    static AdsProviderBase()
    {
        StaticState.Register(ResetHub);
    }

    public static event Action? OnInterstitialAdReadyEvent;

    public static event Action<string>? OnInterstitialAdLoadFailedEvent;

    public static event Action? OnInterstitialAdShowSucceededEvent;

    public static event Action<string>? OnInterstitialAdShowFailedEvent;

    public static event Action? OnInterstitialAdClickedEvent;

    public static event Action? OnInterstitialAdStartedEvent;

    /// <summary>The dismissed interstitial's ad unit id.</summary>
    public static event Action<string>? OnInterstitialAdFinishedEvent;

    public static event Action? OnBannerAdLoadedEvent;

    public static event Action<string>? OnBannerAdLoadFailedEvent;

    public static event Action? OnBannerAdClickedEvent;

    public static event Action? OnBannerAdScreenPresentedEvent;

    public static event Action? OnBannerAdScreenDismissedEvent;

    public static event Action? OnBannerAdLeftApplicationEvent;

    public static event Action? OnRewardedVideoAdStartedEvent;

    public static event Action<AdSystemRewardVideos.AdPlacement>? OnRewardedVideoAdRewardedEvent;

    /// <summary>The error code and the error text.</summary>
    public static event Action<int, string>? OnRewardedVideoAdShowFailedEvent;

    public static event Action<AdSystemRewardVideos.AdPlacement>? OnRewardedVideoAdClickedEvent;

    public static event Action? OnRewardedVideoAdSkippedEvent;

    /// <summary>Called once by the ads manager after it created the provider, with the manager's object.</summary>
    public virtual void Init(GameObject? parentObject)
    {
    }

    public virtual void OnProviderEnable()
    {
    }

    public virtual void OnProviderDisable()
    {
    }

    public abstract string GetProviderName();

    public virtual bool IsInterstitialReady() => true;

    public virtual void DealInterstial() => m_providingInt = true;

    public virtual void DealRewards() => m_providingRV = true;

    public virtual void DealBanners() => m_providingBanner = true;

    public virtual void ShowInterstitial(string location)
    {
    }

    public virtual bool IsInterstitialPlacementCapped(string location) => false;

    public virtual bool IsRewardedVideoAvailable(string location) => true;

    public virtual void ShowRewardedVideo(string location)
    {
    }

    public virtual void OnProviderPause(bool paused)
    {
    }

    /// <summary>Called every frame with the unscaled seconds since the last frame.</summary>
    public virtual void Tick(float time)
    {
    }

    public virtual void LoadInterstitial()
    {
    }

    public virtual void LoadBanner()
    {
    }

    public virtual void SetBannerPosition(AdSystemBanners.BannerPosition pos)
    {
    }

    public virtual void SetBannerSize(AdSystemBanners.BannerSize size)
    {
    }

    public virtual void DestroyBanner()
    {
    }

    public virtual void SetConsent(bool consented)
    {
    }

    public bool ProvidingInterstitial() => m_providingInt;

    public bool ProvidingRewardVideo() => m_providingRV;

    public bool ProvidingBanner() => m_providingBanner;

    public static void OnInterstitialAdReady() => OnInterstitialAdReadyEvent?.Invoke();

    public static void OnInterstitialAdLoadFailed(string error) => OnInterstitialAdLoadFailedEvent?.Invoke(error);

    public static void OnInterstitialAdShowSucceeded() => OnInterstitialAdShowSucceededEvent?.Invoke();

    public static void OnInterstitialAdShowFailed(string error) => OnInterstitialAdShowFailedEvent?.Invoke(error);

    public static void OnInterstitialAdClicked() => OnInterstitialAdClickedEvent?.Invoke();

    public static void OnInterstitialAdStarted() => OnInterstitialAdStartedEvent?.Invoke();

    public static void OnInterstitialAdFinished(string adUnitId) => OnInterstitialAdFinishedEvent?.Invoke(adUnitId);

    public static void OnBannerAdLoaded() => OnBannerAdLoadedEvent?.Invoke();

    public static void OnBannerAdLoadFailed(string error) => OnBannerAdLoadFailedEvent?.Invoke(error);

    public static void OnBannerAdClicked() => OnBannerAdClickedEvent?.Invoke();

    public static void OnBannerAdScreenPresented() => OnBannerAdScreenPresentedEvent?.Invoke();

    public static void OnBannerAdScreenDismissed() => OnBannerAdScreenDismissedEvent?.Invoke();

    public static void OnBannerAdLeftApplication() => OnBannerAdLeftApplicationEvent?.Invoke();

    public static void OnRewardedVideoAdStarted() => OnRewardedVideoAdStartedEvent?.Invoke();

    public static void OnRewardedVideoAdRewarded(AdSystemRewardVideos.AdPlacement placement) =>
        OnRewardedVideoAdRewardedEvent?.Invoke(placement);

    public static void OnRewardedVideoAdShowFailed(int errorCode, string error) =>
        OnRewardedVideoAdShowFailedEvent?.Invoke(errorCode, error);

    public static void OnRewardedVideoAdClicked(AdSystemRewardVideos.AdPlacement placement) =>
        OnRewardedVideoAdClickedEvent?.Invoke(placement);

    public static void OnRewardedVideoAdSkipped() => OnRewardedVideoAdSkippedEvent?.Invoke();

    private static void ResetHub()
    {
        OnInterstitialAdReadyEvent = null;
        OnInterstitialAdLoadFailedEvent = null;
        OnInterstitialAdShowSucceededEvent = null;
        OnInterstitialAdShowFailedEvent = null;
        OnInterstitialAdClickedEvent = null;
        OnInterstitialAdStartedEvent = null;
        OnInterstitialAdFinishedEvent = null;
        OnBannerAdLoadedEvent = null;
        OnBannerAdLoadFailedEvent = null;
        OnBannerAdClickedEvent = null;
        OnBannerAdScreenPresentedEvent = null;
        OnBannerAdScreenDismissedEvent = null;
        OnBannerAdLeftApplicationEvent = null;
        OnRewardedVideoAdStartedEvent = null;
        OnRewardedVideoAdRewardedEvent = null;
        OnRewardedVideoAdShowFailedEvent = null;
        OnRewardedVideoAdClickedEvent = null;
        OnRewardedVideoAdSkippedEvent = null;
    }
}
