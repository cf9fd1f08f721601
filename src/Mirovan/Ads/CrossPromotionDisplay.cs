/*
 * Stands between the game and the promotion placements: it looks up a location's settings in the
 * manager, applies checks such as connection, ads switch and pacing, then creates the placement
 * from a template the delegate supplies. Initialise has to run first, since without a delegate or
 * manager no placement is created. The interstitial's shown time is kept in the core's storage and
 * drives the cooldown, while the boot attempt and the current banner are remembered in this
 * object.
 */
using Mirovan.Analytics;
using Mirovan.Engine.Core;
using Mirovan.Engine.UI;
using Mirovan.Foundation;
using VLCore.UI;
using VLCore.Utils;

namespace Mirovan.Ads;

/// <summary>
/// Decides when a cross-promotion may appear and creates its placement: the boot interstitial (tried once, on the
/// start-up's first frame), the interstitial popup, ambient spots and the banner.
/// </summary>
public class CrossPromotionDisplay
{
    /// <summary>The analytics location of the boot interstitial.</summary>
    public const string BOOT_ANALYTICS_LOCATION = "boot";

    /// <summary>The analytics location of ambients the display starts.</summary>
    public const string AMBIENT_ANALYTICS_LOCATION = "demo_loc";

    /// <summary>
    /// Supplies the templates and location names. Templates are asked for at each attempt, and a
    /// null one stops that placement; names are read once in Initialise, where a null or empty one
    /// gives way to the default in CrossPromotionTypes.
    /// </summary>
    public interface IDelegate
    {
        GameObject? GetPrefabCrossPromotionAmbient();

        GameObject? GetPrefabCrossPromotionInterstitial();

        GameObject? GetPrefabCrossPromotionBanner();

        string? GetCrossPromotionInterstitialLocation();

        string? GetCrossPromotionBootInterstitialLocation();

        string? GetCrossPromotionBannerLocation();
    }

    protected IDelegate? m_delegate;
    protected CrossPromotionManager? m_crossPromotionManager;
    protected string m_crossPromotionInterstitialLocation = CrossPromotionTypes.INTERSTITIAL;
    protected string m_crossPromotionBootInterstitialLocation = CrossPromotionTypes.BOOT_INTERS;
    protected string m_crossPromotionBannerLocation = CrossPromotionTypes.BANNER;
    protected bool m_bootCrossPromoInterstititalRequested;
    protected CrossPromotionBanner? m_crossPromotionBanner;

    public virtual void Initialise(IDelegate? del, CrossPromotionManager? crossPromotionManager)
    {
        m_delegate = del;
        m_crossPromotionManager = crossPromotionManager;
        m_crossPromotionInterstitialLocation = NameOr(del?.GetCrossPromotionInterstitialLocation(), CrossPromotionTypes.INTERSTITIAL);
        m_crossPromotionBootInterstitialLocation = NameOr(del?.GetCrossPromotionBootInterstitialLocation(), CrossPromotionTypes.BOOT_INTERS);
        m_crossPromotionBannerLocation = NameOr(del?.GetCrossPromotionBannerLocation(), CrossPromotionTypes.BANNER);
    }

    /// <summary>
    /// The boot interstitial: decided at most once per process by the boot location's boot pacing; the popup plays
    /// the interstitial location's ads under the analytics location "boot".
    /// </summary>
    public virtual bool TryShowBootPromotionInterstitial(Action? onFinish = null)
    {
        if (m_delegate?.GetPrefabCrossPromotionInterstitial() == null)
        {
            return false;
        }

        // A missing ads service counts as ads enabled. When ads are off, the noAdsGivesBootAds
        // setting can still let the boot interstitial through.
        bool adsAllowed = (Corvane.Ads?.AdsEnabled() ?? true)
            || (Corvane.GameSettings?.GetGameSettings()?.crossPromotionSettings?.noAdsGivesBootAds ?? false);
        if (!DeviceAccess.IsInternetReachable() || m_bootCrossPromoInterstititalRequested || !adsAllowed)
        {
            return false;
        }

        CrossPromotionLocation? boot = GetLocation(m_crossPromotionBootInterstitialLocation);
        // Set before the pacing check, so a missing location or a pacing refusal uses up the only
        // attempt. The earlier exits, for no template, no connection or ads not allowed, leave the
        // attempt open for a later call.
        m_bootCrossPromoInterstititalRequested = true;
        if (boot == null || !boot.CanShow_BootsBetween())
        {
            return false;
        }

        ShowCrossPromotionInterstitial(onFinish, BOOT_ANALYTICS_LOCATION);
        return true;
    }

    /// <summary>Opens the interstitial popup on the interstitial location and stores when it was shown.</summary>
    public virtual void ShowCrossPromotionInterstitial(Action? onFinish, string analyticsLocation)
    {
        GameObject? template = m_delegate?.GetPrefabCrossPromotionInterstitial();
        CrossPromotionLocation? location = GetLocation(m_crossPromotionInterstitialLocation);
        if (template == null || location == null)
        {
            return;
        }

        CrossPromotionInterstitialPopup? popup = PopUpBase.ShowPopup<CrossPromotionInterstitialPopup>(template, onFinish);
        popup?.Init(location, analyticsLocation);
        // Stored in whole seconds, the unit in which IsCrossPromotionCoolingDown compares it.
        Corvane.Core?.SetLong(BucketCrossPromotion.INTERSTITITAL_SHOWN_TIMESTAMP, TimeUtils.GetEpochTimeMills() / 1000);
    }

    public virtual bool TryShowCrossPromotionAmbient(Transform containerTransform)
    {
        GameObject? template = m_delegate?.GetPrefabCrossPromotionAmbient();
        if (template == null || !CanShowAmbient())
        {
            return false;
        }

        GameObject ambient = EngineObject.Instantiate(template, containerTransform);
        ambient.GetComponent<CrossPromotionAmbient>()?.Init(GetLocation(CrossPromotionTypes.AMBIENT), AMBIENT_ANALYTICS_LOCATION, null);
        return true;
    }

    /// <summary>
    /// Called by an ambient spot from its own OnEnable, so it configures the existing object
    /// instead of creating one. On false the spot's Init is not called and its location stays as it
    /// was.
    /// </summary>
    public virtual bool TryShowCrossPromotionAmbient(CrossPromotionAmbient ambientBehaviour)
    {
        ArgumentNullException.ThrowIfNull(ambientBehaviour);
        if (m_delegate == null || !CanShowAmbient())
        {
            return false;
        }

        ambientBehaviour.Init(GetLocation(CrossPromotionTypes.AMBIENT), AMBIENT_ANALYTICS_LOCATION, null);
        return true;
    }

    /// <summary>Online, the interstitial location can show and its interstitial-count pacing passes.</summary>
    public virtual bool CanShowCrossPromotionInterstitial() =>
        DeviceAccess.IsInternetReachable() && GetLocation(m_crossPromotionInterstitialLocation) is { } location
        && location.CanShow() && location.CanShow_AdsBetween();

    /// <summary>
    /// Advances the counter behind CanShow_AdsBetween, which CanShowCrossPromotionInterstitial
    /// consults.
    /// </summary>
    public virtual void OtherInsterstitialShown() => GetLocation(m_crossPromotionInterstitialLocation)?.IncreaseAdsBetweenCounter();

    public virtual bool IsCrossPromotionCoolingDown()
    {
        if (GetLocation(m_crossPromotionInterstitialLocation) is not { } location)
        {
            return false;
        }

        // The cooldown parameter is in milliseconds and the stored time in seconds. With a
        // cooldown of 90000 and a popup shown at second 1000, the limit is 90: at second 1090 the
        // difference is 90 and it is still cooling down, at 1091 it is over. If nothing was ever
        // shown, 0 is used and the difference is the whole epoch time.
        long shown = Corvane.Core?.GetLong(BucketCrossPromotion.INTERSTITITAL_SHOWN_TIMESTAMP, 0) ?? 0;
        return location.GetIntParam(CrossPromotionLocation.EXTRAPARAM_COOLDOWN) / 1000 >= TimeUtils.GetEpochTimeSeconds() - shown;
    }

    public virtual bool CanShowCrossPromotionBanner()
    {
        if (!DeviceAccess.IsInternetReachable() || !(Corvane.Ads?.AdsEnabled() ?? true)
            || GetLocation(m_crossPromotionBannerLocation) is not { } location)
        {
            return false;
        }

        if (location.CanShow() && location.CanShow_AdsBetween())
        {
            return true;
        }

        // Asking has a side effect: a refusal by either check above advances the counter, so call
        // this once per real banner opportunity. Refusals for no connection, disabled ads or an
        // unknown location return earlier and do not count.
        location.IncreaseAdsBetweenCounter();
        return false;
    }

    public virtual void ShowCrossPromotionBanner(Action? callback, Action? failCallback)
    {
        // The previous banner goes first, so this object tracks at most one; it is removed even
        // when no new one can be created.
        BannerDestroy();
        GameObject? template = m_delegate?.GetPrefabCrossPromotionBanner();
        Canvas? canvas = Corvane.Core?.GetCanvas();
        if (template == null || canvas == null)
        {
            return;
        }

        m_crossPromotionBanner = EngineObject.Instantiate(template, canvas.transform).GetComponent<CrossPromotionBanner>();
        // Init hands over the callbacks here because the banner's Start plays the ad with whatever
        // has been stored by then.
        m_crossPromotionBanner?.Init(GetLocation(m_crossPromotionBannerLocation), callback, failCallback);
    }

    public virtual void BannerDestroy()
    {
        // A banner destroys itself once its ad has played or failed, so the field can still refer
        // to an object that no longer exists.
        if (m_crossPromotionBanner != null && EngineObject.Exists(m_crossPromotionBanner))
        {
            EngineObject.Destroy(m_crossPromotionBanner.gameObject);
        }

        m_crossPromotionBanner = null;
    }

    private static string NameOr(string? name, string fallback) => string.IsNullOrEmpty(name) ? fallback : name;

    private CrossPromotionLocation? GetLocation(string name) => m_crossPromotionManager?.GetLocationSettings(name);

    private bool CanShowAmbient() => m_crossPromotionManager?.CanShowCrossPromotionAtLocation(CrossPromotionTypes.AMBIENT) ?? false;
}
