using Mirovan.Engine.Core;
using Mirovan.Engine.Vendors;
using Mirovan.Foundation;
using VLGameSettings.GameSettings;

namespace VLAds.Ads;

/// <summary>
/// The ad provider over the ad-mediation SDK ("Mopub" in the provider waterfall and the ad schemas). It
/// starts the SDK with the settings' ad unit ids and network accounts, keeps one interstitial and one
/// rewarded video loaded, reloads after a failed load on a stepped timer (5, 15, 35, then 60 s of unscaled
/// time; a successful load starts the steps again), shows ads on request, turns the SDK's reports into the
/// provider hub's events and records every ad's impression data (<see cref="ImpressionDataWrapper"/>).
/// Until the SDK reports that it is initialised nothing is loaded or shown and banner requests are held.
/// </summary>
public partial class AdsProviderMediated : AdsProviderBase
{
    public const string PROVIDER_NAME = "Mopub";

    /// <summary>The SDK's value for "no location" of a rewarded-video request.</summary>
    private const double NO_LOCATION = 99999;

    private string[] _interstitialAdUnits = [];
    private string[] _bannerAdUnits = [];
    private string[] _rewardedVideoAdUnits = [];
    private readonly BannerAdSize m_bannerSize = new(320, 50);
    private BannerScreenPosition m_bannerPosition = BannerScreenPosition.BottomCenter;
    private bool m_pendingBannerLoadRequest;
    private bool m_initialised;
    private bool m_isInterstitialReady;
    private bool m_isRewardedReady;
    private bool m_rewardedVideoLoading;
    private bool m_rewardAdRewarded;
    private AdSystemRewardVideos.AdPlacement? m_rewardAdPlacement;
    private ExponentialRetry? m_exponentialRetryRV;
    private ExponentialRetry? m_exponentialRetryInt;
    private AdsServer? m_adsServer;
    private readonly ImpressionDataWrapper m_pendingImpressionDataInt = new();
    private readonly ImpressionDataWrapper m_pendingImpressionDataRV = new();
    private AdMediationSdk? m_sdk;

    /// <summary>The impression data of the last interstitial loaded.</summary>
    public ImpressionDataWrapper PendingIntData => m_pendingImpressionDataInt;

    /// <summary>The impression data of the last rewarded video loaded.</summary>
    public ImpressionDataWrapper PendingRVData => m_pendingImpressionDataRV;

    /// <summary>Whether the SDK reported that it is initialised.</summary>
    public bool IsInitialised => m_initialised;

    private string InterstitialUnit => FirstUnit(_interstitialAdUnits);

    private string BannerUnit => FirstUnit(_bannerAdUnits);

    private string RewardedUnit => FirstUnit(_rewardedVideoAdUnits);

    /// <summary>Answers at once: this provider can always be used.</summary>
    public static void CanUseProvider(Action<bool>? canUseCallback) => canUseCallback?.Invoke(true);

    /// <summary>True for no array or an empty one.</summary>
    public static bool IsAdUnitArrayNullOrEmpty(string[]? array) => array == null || array.Length == 0;

    public override void Init(GameObject? parentObject)
    {
        AdMediationSettings accounts = Corvane.GameSettings?.GetGameSettings()?.adMediationSettings.OrDefaults() ?? new AdMediationSettings();
        _interstitialAdUnits = [accounts.interstitialAdUnitId ?? string.Empty];
        _bannerAdUnits = [accounts.bannerAdUnitId ?? string.Empty];
        _rewardedVideoAdUnits = [accounts.rewardedVideoAdUnitId ?? string.Empty];
        m_sdk = VendorServices.current.adMediation;
        m_sdk.SdkInitialized += OnSDKInitialised;
        m_sdk.ImpressionTracked += OnImpressionTrackedEvent;
        m_adsServer = new AdsServer();
        InitMediationSdk(accounts);
    }

    public override string GetProviderName() => PROVIDER_NAME;

    public override void DealInterstial()
    {
        base.DealInterstial();
        if (m_sdk == null)
        {
            return;
        }

        m_sdk.InterstitialLoaded += OnInterstitialLoaded;
        m_sdk.InterstitialFailed += OnInterstitialFailed;
        m_sdk.InterstitialShown += OnInterstitialShown;
        m_sdk.InterstitialClicked += OnInterstitialClicked;
        m_sdk.InterstitialDismissed += OnInterstitialDismissed;
        m_sdk.InterstitialExpired += OnInterstitialExpired;
        m_sdk.InterstitialImpressionDataLoaded += RewardedVelmoraIntLoaded;

        // Dealt after the SDK became ready: start loading as the ready report would have.
        if (m_initialised)
        {
            StartInterstitials();
        }
    }

    public override void DealRewards()
    {
        base.DealRewards();
        if (m_sdk == null)
        {
            return;
        }

        m_sdk.RewardedVideoLoaded += OnRewardedLoaded;
        m_sdk.RewardedVideoLoadFailed += OnRewardedLoadFailed;
        m_sdk.RewardedVideoShown += OnRewardedShown;
        m_sdk.RewardedVideoClicked += OnRewardedClicked;
        m_sdk.RewardedVideoReceivedReward += OnRewardedReceivedReward;
        m_sdk.RewardedVideoClosed += OnRewardedClosed;
        m_sdk.RewardedVideoFailedToPlay += OnRewardedFailedToPlay;
        m_sdk.RewardedVideoImpressionDataLoaded += RewardedVelmoraRVLoaded;
        if (m_initialised)
        {
            StartRewardedVideos();
        }
    }

    public override void DealBanners()
    {
        base.DealBanners();
        if (m_sdk == null)
        {
            return;
        }

        m_sdk.BannerLoaded += OnBannerLoaded;
        m_sdk.BannerFailed += OnBannerFailed;
        m_sdk.BannerClicked += OnBannerClicked;
        m_sdk.BannerExpanded += OnBannerExpanded;
        m_sdk.BannerCollapsed += OnBannerCollapsed;
        if (m_initialised)
        {
            m_sdk.LoadPluginsForAdUnits(_bannerAdUnits);
        }
    }

    public override bool IsInterstitialReady() => m_initialised && m_isInterstitialReady;

    public override bool IsInterstitialPlacementCapped(string location) => false;

    public override bool IsRewardedVideoAvailable(string location) => m_initialised && m_isRewardedReady;

    public override void ShowInterstitial(string location)
    {
        if (!m_initialised || !m_isInterstitialReady || m_sdk == null)
        {
            return;
        }

        m_isInterstitialReady = false;
        SendEarlyImpression(m_pendingImpressionDataInt);
        m_sdk.ShowInterstitialAd(InterstitialUnit);
    }

    /// <summary>The video stays marked ready until it rewards, closes without a reward or fails to play.</summary>
    public override void ShowRewardedVideo(string location)
    {
        if (!IsRewardedVideoAvailable(location) || m_sdk == null)
        {
            return;
        }

        SendEarlyImpression(m_pendingImpressionDataRV);
        m_sdk.ShowRewardedVideo(RewardedUnit, null);
    }

    public override void LoadBanner()
    {
        if (!m_initialised || m_sdk == null)
        {
            m_pendingBannerLoadRequest = true;
            return;
        }

        m_sdk.RequestBanner(BannerUnit, m_bannerPosition, m_bannerSize);
    }

    public override void DestroyBanner()
    {
        if (m_initialised)
        {
            m_sdk?.DestroyBanner(BannerUnit);
        }
    }

    public override void SetBannerPosition(AdSystemBanners.BannerPosition pos) =>
        m_bannerPosition = pos == AdSystemBanners.BannerPosition.TOP ? BannerScreenPosition.TopCenter : BannerScreenPosition.BottomCenter;

    public override void SetConsent(bool consented)
    {
        if (consented)
        {
            m_sdk?.GrantConsent();
        }
        else
        {
            m_sdk?.RevokeConsent();
        }
    }

    /// <summary>Drives the reload timers with the unscaled frame time.</summary>
    public override void Tick(float time)
    {
        m_exponentialRetryRV?.Tick(time);
        m_exponentialRetryInt?.Tick(time);
    }

    /// <summary>Requests an interstitial unless the SDK is not ready or one is loaded.</summary>
    public override void LoadInterstitial()
    {
        if (!m_initialised || m_isInterstitialReady || m_sdk == null)
        {
            return;
        }

        m_pendingImpressionDataInt.StartLoad();
        m_sdk.RequestInterstitialAd(InterstitialUnit, string.Empty);
    }

    /// <summary>Requests a rewarded video unless the SDK is not ready, one is loading or one is loaded.</summary>
    public void LoadRewardedVideo()
    {
        if (!m_initialised || m_rewardedVideoLoading || m_isRewardedReady || m_sdk == null)
        {
            return;
        }

        m_rewardedVideoLoading = true;
        m_pendingImpressionDataRV.StartLoad();
        m_sdk.RequestRewardedVideo(RewardedUnit, string.Empty, NO_LOCATION, NO_LOCATION);
    }

    private static string FirstUnit(string[] units) => units.Length > 0 ? units[0] : string.Empty;

    private void InitMediationSdk(AdMediationSettings accounts)
    {
        m_sdk!.InitializeSdk(new AdMediationConfiguration(InterstitialUnit, AdMediationLogLevel.None,
            VelmoraMediatedNetworks.GetMediatedNetworks(accounts)));
        m_sdk.DisableLocationSupport();
    }

    private void OnSDKInitialised(string adUnitId)
    {
        m_initialised = true;
        if (m_providingBanner)
        {
            m_sdk!.LoadPluginsForAdUnits(_bannerAdUnits);
            if (m_pendingBannerLoadRequest)
            {
                LoadBanner();
            }
        }

        if (m_providingInt)
        {
            StartInterstitials();
        }

        if (m_providingRV)
        {
            StartRewardedVideos();
        }
    }

    private void StartInterstitials()
    {
        m_exponentialRetryInt ??= new ExponentialRetry(LoadInterstitial);
        m_sdk!.LoadPluginsForAdUnits(_interstitialAdUnits);
        LoadInterstitial();
    }

    private void StartRewardedVideos()
    {
        m_exponentialRetryRV ??= new ExponentialRetry(LoadRewardedVideo);
        m_sdk!.LoadPluginsForAdUnits(_rewardedVideoAdUnits);
        LoadRewardedVideo();
    }
}
