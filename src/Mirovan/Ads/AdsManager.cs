/*
 * Entry point through which the game asks for ads, and the place where ad systems and providers
 * are created and joined. Initialise builds the three systems, picks a provider for each through
 * ChooseProvider and subscribes to consent and inventory events. Until it has run, the system
 * fields are null and both lists are empty, so queries answer false and the loops do nothing.
 * Afterwards Update drives providers and watchdogs each frame, while the public operations pass
 * requests on to the system concerned or straight to its provider.
 */
using Mirovan.Consent;
using Mirovan.Economy;
using Mirovan.Engine.Core;
using Mirovan.Foundation;

namespace VLAds.Ads;

/// <summary>
/// The ads service, a component on the persistent object "AdsManager". It owns the interstitial, rewarded-video
/// and banner systems, gives each the provider its waterfall in the settings names (one provider object per
/// name, started once; the choice is made once per launch), forwards frame time, pause, enable and disable
/// and the delayed consent decision to the providers, and applies the ads on/off switch: ads are off once
/// the player bought the product "no_ads".
/// </summary>
public class AdsManager : Behaviour
{
    /// <summary>The client id of the product that switches interstitials and banners off.</summary>
    public const string NO_ADS_PRODUCT_CLIENT_ID = "no_ads";

    /// <summary>
    /// Failed is zero, so a default VideoResult reads as a failure and not as an earned reward.
    /// </summary>
    public enum VideoResult
    {
        Failed = 0,
        FailedNoInternet = 1,
        Skipped = 2,
        Finished = 3,
    }

    protected AdSystemInterstitials? m_intsSystem;
    protected AdSystemRewardVideos? m_rvsSystem;
    protected AdSystemBanners? m_bannersSystem;
    /// <summary>
    /// Holds the same three objects as the fields above, for calls that go to all systems alike.
    /// </summary>
    protected List<AdSystemBase> m_adSystems = [];
    /// <summary>
    /// Filled only by InitializeProvider, which keeps out duplicates. Systems may share a provider,
    /// so this list can be shorter than m_adSystems.
    /// </summary>
    protected List<AdsProviderBase> m_providers = [];

    public AdSystemInterstitials? Interstitials => m_intsSystem;

    public AdSystemRewardVideos? RewardVideos => m_rvsSystem;

    public AdSystemBanners? Banners => m_bannersSystem;

    public IReadOnlyList<AdsProviderBase> Providers => m_providers;

    public bool BannerAdsEnabled => m_bannersSystem?.BannerAdsEnabled ?? false;

    public virtual void Initialise(AdSystemRewardVideos.IDelegate? rvDel, AdSystemInterstitials.IDelegate? intDel)
    {
        m_intsSystem = new AdSystemInterstitials();
        m_rvsSystem = new AdSystemRewardVideos();
        m_bannersSystem = new AdSystemBanners();
        m_adSystems = [m_intsSystem, m_rvsSystem, m_bannersSystem];
        // Shared by the three choices below and dropped afterwards. When all three waterfalls lead
        // to the same name, the first choice creates the provider and the other two receive that
        // same object.
        var table = new Dictionary<string, AdsProviderBase>(StringComparer.Ordinal);
        m_intsSystem.Initialise(ChooseProvider(m_intsSystem, table), intDel);
        m_rvsSystem.Initialise(ChooseProvider(m_rvsSystem, table), rvDel);
        m_bannersSystem.Initialise(ChooseProvider(m_bannersSystem, table));
        // Subscribed after the providers are chosen, so a consent decision that arrives through
        // the event finds them in m_providers.
        GDPREvents.DelayedGDPRCanTrackEvent += SetConsent;
        MarketEvents.InventoryFetched += HandleProductsStateUpdated;
    }

    /// <summary>
    /// Only the interstitial system receives the manager. Call it after Initialise, since an
    /// earlier call has no system to reach and is not remembered.
    /// </summary>
    public virtual void SetGDPRManager(GDPRManager? gdprManager) => m_intsSystem?.SetGDPRManager(gdprManager);

    public virtual void CoreInitialisationCompleted()
    {
        foreach (AdSystemBase system in m_adSystems)
        {
            system.CoreInitialisationCompleted();
        }
    }

    public virtual void DoOnApplicationPause(bool isPaused)
    {
        foreach (AdsProviderBase provider in m_providers)
        {
            provider.OnProviderPause(isPaused);
        }
    }

    public virtual bool CanShowIntersitial(string location) => m_intsSystem?.CanShowIntersitial(location) ?? false;

    public virtual void TryToShowInterstitial(string location, Action? onFinish = null)
    {
        if (m_intsSystem == null)
        {
            // The callback runs even when there is no system, so a caller that waits for it before
            // going on is not left hanging.
            onFinish?.Invoke();
            return;
        }

        m_intsSystem.TryToShowInterstitial(location, onFinish);
    }

    /// <summary>
    /// Asks the provider directly; without a system or a provider the answer is false.
    /// </summary>
    public virtual bool CanShowRewardAd(string location) => m_rvsSystem?.Provider?.IsRewardedVideoAvailable(location) ?? false;

    public virtual void ShowRewardAdAd(string location, Action<VideoResult>? onFinish)
    {
        if (m_rvsSystem == null)
        {
            // Before Initialise the caller still gets its one answer, Failed, without any attempt
            // being started.
            onFinish?.Invoke(VideoResult.Failed);
            return;
        }

        m_rvsSystem.ShowRewardAd(location, onFinish);
    }

    public bool IsInterstitialReady() => m_intsSystem?.Provider?.IsInterstitialReady() ?? false;

    public virtual void EnableBannerAds(bool enabled) => m_bannersSystem?.EnableBannerAds(enabled);

    public virtual void SetBannerSizeToRegular() => m_bannersSystem?.Provider?.SetBannerSize(AdSystemBanners.BannerSize.REGULAR);

    public virtual void SetBannerSizeToRectangular() => m_bannersSystem?.Provider?.SetBannerSize(AdSystemBanners.BannerSize.RECTANGULAR);

    public void SetBannerSize(AdSystemBanners.BannerSize size) => m_bannersSystem?.Provider?.SetBannerSize(size);

    public void SetBannerPosition(AdSystemBanners.BannerPosition pos) => m_bannersSystem?.Provider?.SetBannerPosition(pos);

    /// <summary>
    /// Passes the switch to all systems, rewarded videos included; what it changes is up to each
    /// system.
    /// </summary>
    public void SetAdsEnabled(bool enabled)
    {
        foreach (AdSystemBase system in m_adSystems)
        {
            system.SetAdsEnabled(enabled);
        }
    }

    /// <summary>Ads are off once the player bought the no-ads product.</summary>
    public void ConfigureAdsEnabled() =>
        SetAdsEnabled(!(Corvane.Market?.HasPurchasedProductWithClientID(NO_ADS_PRODUCT_CLIENT_ID) ?? false));

    /// <summary>
    /// Runs on each fetched inventory. The switch is set first, so the systems already have the new
    /// state when ProductsStateUpdated reaches them.
    /// </summary>
    public void HandleProductsStateUpdated()
    {
        ConfigureAdsEnabled();
        foreach (AdSystemBase system in m_adSystems)
        {
            system.ProductsStateUpdated();
        }
    }

    /// <summary>Passes the consent decision to every provider; one that throws does not keep it from the others.</summary>
    public void SetConsent(bool canTrack)
    {
        foreach (AdsProviderBase provider in m_providers)
        {
            try
            {
                provider.SetConsent(canTrack);
            }
#pragma warning disable CA1031 // one provider's failure must not keep consent from the others
            catch (Exception e)
#pragma warning restore CA1031
            {
                Log.Exception(e, "Passing consent to " + provider.GetProviderName());
            }
        }
    }

    /// <summary>
    /// Ignores null and a provider already in the list, so Init runs once for each provider. This
    /// component's own object is handed over as the parent.
    /// </summary>
    public void InitializeProvider(AdsProviderBase? provider)
    {
        if (provider == null || m_providers.Contains(provider))
        {
            return;
        }

        m_providers.Add(provider);
        provider.Init(gameObject);
    }

    /// <summary>
    /// Sets the switch from the purchases known at this moment; without a market the product counts
    /// as not bought and ads are on. HandleProductsStateUpdated corrects it once the inventory
    /// arrives.
    /// </summary>
    protected override void Start() => ConfigureAdsEnabled();

    protected override void Update()
    {
        // Unscaled time keeps retries and watchdogs counting while game time is slowed or stopped.
        float frame = Time.unscaledDeltaTime;
        // Providers go before the systems, so an outcome reported during Tick is handled before
        // the watchdog counts this frame.
        foreach (AdsProviderBase provider in m_providers)
        {
            provider.Tick(frame);
        }

        foreach (AdSystemBase system in m_adSystems)
        {
            system.TickWatchdog(frame);
        }
    }

    protected override void OnEnable()
    {
        foreach (AdsProviderBase provider in m_providers)
        {
            provider.OnProviderEnable();
        }
    }

    protected override void OnDisable()
    {
        foreach (AdsProviderBase provider in m_providers)
        {
            provider.OnProviderDisable();
        }
    }

    /// <summary>
    /// The event is static and would otherwise keep calling this component after its destruction.
    /// </summary>
    protected override void OnDestroy() => MarketEvents.InventoryFetched -= HandleProductsStateUpdated;

    /// <summary>The provider the system's waterfall names first among those this program has; none otherwise.</summary>
    private AdsProviderBase? ChooseProvider(AdSystemBase system, Dictionary<string, AdsProviderBase> table)
    {
        string[]? waterfall = system.GetProvidersWaterfall();
        // A system without a waterfall gets no provider, and Initialise accepts null for it.
        if (waterfall == null || waterfall.Length == 0)
        {
            return null;
        }

        string? chosen = null;
        // The name is read right after this call returns, so the checker has to invoke the
        // callback before then; otherwise chosen stays null and the system gets no provider.
        new AdsProviderChecker().GetAvailableProvider(waterfall, name => chosen = name);
        return ClassifyProvider(table, chosen);
    }

    /// <summary>
    /// Turns a name into a provider object. The comparison is ordinal, so a name in different case
    /// gives null, as do null and any name other than AdsProviderMediated.PROVIDER_NAME. A further
    /// provider type needs its own branch here.
    /// </summary>
    private AdsProviderBase? ClassifyProvider(Dictionary<string, AdsProviderBase> table, string? providerName)
    {
        if (!string.Equals(providerName, AdsProviderMediated.PROVIDER_NAME, StringComparison.Ordinal))
        {
            return null;
        }

        // Only the first request for the name creates and starts the provider; later ones take it
        // from the table.
        if (!table.TryGetValue(providerName!, out AdsProviderBase? provider))
        {
            provider = new AdsProviderMediated();
            table[providerName!] = provider;
            InitializeProvider(provider);
        }

        return provider;
    }
}
