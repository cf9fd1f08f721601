/*
 * Holds the three cross-promotion prefabs and hands them out through the CrossPromotionDisplay
 * delegate interface; a prefab getter returns null while its field is unassigned.
 */
using Mirovan.Engine.Core;

namespace Mirovan.Ads;

/// <summary>The cross-promotion asset: the ambient, interstitial and banner templates.</summary>
public class CrossPromotionInterface : Behaviour, CrossPromotionDisplay.IDelegate
{
    public GameObject? m_prefabCrossPromotionAmbient;
    public GameObject? m_prefabCrossPromotionInterstitial;
    public GameObject? m_prefabCrossPromotionBanner;

    public GameObject? GetPrefabCrossPromotionAmbient() => m_prefabCrossPromotionAmbient;

    public GameObject? GetPrefabCrossPromotionInterstitial() => m_prefabCrossPromotionInterstitial;

    public GameObject? GetPrefabCrossPromotionBanner() => m_prefabCrossPromotionBanner;

    /// <summary>
    /// This and the two getters below return null, so this delegate names no location for these
    /// placements.
    /// </summary>
    public string? GetCrossPromotionInterstitialLocation() => null;

    public string? GetCrossPromotionBootInterstitialLocation() => null;

    public string? GetCrossPromotionBannerLocation() => null;
}
