using Mirovan.Analytics;
using Mirovan.Engine.Core;
using Mirovan.Foundation;
using VLGameSettings.GameSettings;

namespace VLAds.Ads;

/// <summary>
/// Keeps one banner on screen while the game wants one and ads are on. The first request waits 5 s of game
/// time, each failed one waits twice the previous wait (a banner that loads sets the next wait back to 5 s),
/// and no request goes out while a full-screen ad is up. Switching banners or ads off removes the banner.
/// </summary>
public partial class AdSystemBanners : AdSystemBase
{
    public const float AD_RELOAD_WAIT_TIME = 5.0f;
    public const string EVENT_CLICKED = "ad_banner_clicked";

    protected bool m_bannerAdsEnabled;
    protected bool m_bannerLoadingOrShowing;
    protected bool m_bannerLoaded;
    protected bool m_firstTimeBannerInit = true;
    protected float m_adReloadTime = AD_RELOAD_WAIT_TIME;

    // The wait started by the last failed load, stopped when another failure starts a new one.
    private Routine? m_failureReloadRoutine;

    public AdSystemBanners()
        : base("Banners")
    {
    }

    public bool BannerAdsEnabled => m_bannerAdsEnabled;

    public bool BannerLoaded => m_bannerLoaded;

    public bool BannerLoadingOrShowing => m_bannerLoadingOrShowing;

    /// <summary>Seconds of the next reload wait.</summary>
    public float ReloadTime => m_adReloadTime;

    public override void Initialise(AdsProviderBase? adsProvider)
    {
        base.Initialise(adsProvider);
        AdsProviderBase.OnBannerAdLoadedEvent += OnLoaded;
        AdsProviderBase.OnBannerAdLoadFailedEvent += _ => OnLoadFailed();
        AdsProviderBase.OnBannerAdClickedEvent += OnClicked;
        AdsProviderBase.OnBannerAdScreenPresentedEvent += () => SendOrvalisAdEvent(false, AdInteraction.SHOWN);
        AdsProviderBase.OnBannerAdScreenDismissedEvent += OnDismissed;
    }

    public override string[]? GetWaterfallFromAdsPlacementProvider(AdPlacementProviderWaterfall adsPlacementProvider) =>
        adsPlacementProvider.banner;

    public override void DealProviderAd() => m_adsProvider?.DealBanners();

    public override AdSchema GetNewAdSchema(bool isXPromoAd) => new AdBannerSchema(GetMediatorName(isXPromoAd) ?? string.Empty);

    public override void SetAdsEnabled(bool enabled)
    {
        base.SetAdsEnabled(enabled);
        if (!enabled)
        {
            DestroyBanner();
        }
    }

    public override void ProductsStateUpdated() => LoadBanner();

    public void EnableBannerAds(bool enabled)
    {
        if (enabled == m_bannerAdsEnabled)
        {
            return;
        }

        m_bannerAdsEnabled = enabled;
        LoadBanner();
    }

    public void LoadBanner()
    {
        if (m_adsProvider == null)
        {
            return;
        }

        if (m_firstTimeBannerInit)
        {
            CoroutineHelper.Instance?.Run(ReloadWait());
            return;
        }

        if (m_adsEnabled && m_bannerAdsEnabled)
        {
            if (!m_bannerLoadingOrShowing)
            {
                m_bannerLoadingOrShowing = true;
                m_adsProvider.LoadBanner();
            }

            return;
        }

        DestroyBanner();
    }

    public void DestroyBanner()
    {
        m_adsProvider?.DestroyBanner();
        m_bannerLoadingOrShowing = false;
        m_bannerLoaded = false;
    }

    public void SetBannerSizeToRegular() => m_adsProvider?.SetBannerSize(BannerSize.REGULAR);

    public void SetBannerSizeToRectangular() => m_adsProvider?.SetBannerSize(BannerSize.RECTANGULAR);

    public void SetBannerSize(BannerSize size) => m_adsProvider?.SetBannerSize(size);

    public void SetBannerPosition(BannerPosition pos) => m_adsProvider?.SetBannerPosition(pos);

    protected override void OnWatchdogExpired()
    {
    }

    private System.Collections.IEnumerator ReloadWait()
    {
        yield return new WaitForSeconds(m_adReloadTime);
        while (IsAdShowing)
        {
            yield return null;
        }

        m_firstTimeBannerInit = false;
        m_adReloadTime *= 2f;
        LoadBanner();
    }

    private void OnLoaded()
    {
        m_bannerLoaded = true;
        m_adReloadTime = AD_RELOAD_WAIT_TIME;
        if (!m_bannerAdsEnabled || !m_adsEnabled)
        {
            m_adsProvider?.DestroyBanner();
            m_bannerLoaded = false;
            m_bannerLoadingOrShowing = false;
        }
    }

    private void OnLoadFailed()
    {
        m_bannerLoadingOrShowing = false;
        if (m_failureReloadRoutine != null)
        {
            CoroutineHelper.Instance?.Stop(m_failureReloadRoutine);
        }

        m_failureReloadRoutine = CoroutineHelper.Instance?.Run(ReloadWait());
    }

    private void OnClicked()
    {
        SendOrvalisAdEvent(false, AdInteraction.CLICKED);
        Corvane.Analytics?.SendEvent(EVENT_CLICKED);
    }

    private void OnDismissed()
    {
        SendOrvalisAdEvent(false, AdInteraction.CLOSED);
        m_bannerLoadingOrShowing = false;
        LoadBanner();
    }
}
