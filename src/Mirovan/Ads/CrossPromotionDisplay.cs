using Mirovan.Engine.Core;

namespace Mirovan.Ads;

/// <summary>Shows cross-promotion views: ambient spots, banners and the boot interstitial.</summary>
public class CrossPromotionDisplay
{
    public const string DEFAULT_INTERSTITIAL_LOCATION = "Interstitial";
    public const string DEFAULT_BOOT_LOCATION = "Boot";
    public const string DEFAULT_BANNER_LOCATION = "Banner";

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
    protected string m_interstitialLocation = DEFAULT_INTERSTITIAL_LOCATION;
    protected string m_bootLocation = DEFAULT_BOOT_LOCATION;
    protected string m_bannerLocation = DEFAULT_BANNER_LOCATION;
    protected bool m_bootInterstitialTried;

    public virtual void Initialise(IDelegate? del, CrossPromotionManager? crossPromotionManager)
    {
        m_delegate = del;
        m_crossPromotionManager = crossPromotionManager;
        m_interstitialLocation = del?.GetCrossPromotionInterstitialLocation() ?? DEFAULT_INTERSTITIAL_LOCATION;
        m_bootLocation = del?.GetCrossPromotionBootInterstitialLocation() ?? DEFAULT_BOOT_LOCATION;
        m_bannerLocation = del?.GetCrossPromotionBannerLocation() ?? DEFAULT_BANNER_LOCATION;
    }

    /// <summary>Tries the boot interstitial, at most once per process; false when it is not shown.</summary>
    public virtual bool TryShowBootPromotionInterstitial(Action? onFinish = null)
    {
        if (m_bootInterstitialTried)
        {
            return false;
        }

        m_bootInterstitialTried = true;
        if (m_delegate?.GetPrefabCrossPromotionInterstitial() == null)
        {
            return false;
        }

        return m_crossPromotionManager?.GetBootLocationSettings() != null && ShowBootInterstitial(onFinish);
    }

    public virtual bool TryShowCrossPromotionAmbient(Transform containerTransform) => false;

    public virtual bool TryShowCrossPromotionAmbient(CrossPromotionAmbient ambientBehaviour) => false;

    protected virtual bool ShowBootInterstitial(Action? onFinish) => false;
}
