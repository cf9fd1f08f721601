using Mirovan.Engine.Core;
using Mirovan.Engine.Math;
using Mirovan.Engine.UI;
using VLAds.Interface;
using VLAds.UI;

namespace Mirovan.Content;

/// <summary>The ads' popup templates: the reward-ad blocker and the clear-interstitial popup, and the ads asset that holds them.</summary>
public static class AdsTemplates
{
    public const string REWARD_AD_BLOCKER_PATH = "Prefabs/Ads/RewardAdBlocker";
    public const string CLEAR_INTERSTITIAL_PATH = "Prefabs/Ads/ClearInterstitialPopUp";
    public const string WAITING_TEXT_KEY = "LoadingScreen.Loading";

    public static void Register()
    {
        Templates.Register(REWARD_AD_BLOCKER_PATH, BuildRewardAdBlocker());
        Templates.Register(CLEAR_INTERSTITIAL_PATH, BuildClearInterstitialPopUp());
    }

    /// <summary>Adds the ads asset with both templates to the start-up object.</summary>
    public static AdsInterface AddInterface(GameObject bootObject)
    {
        ArgumentNullException.ThrowIfNull(bootObject);
        AdsInterface ads = bootObject.AddComponent<AdsInterface>();
        ads.m_rewardAdBlocker = Resources.Load<GameObject>(REWARD_AD_BLOCKER_PATH);
        ads.m_interstitialClearTemplate = Resources.Load<GameObject>(CLEAR_INTERSTITIAL_PATH);
        return ads;
    }

    /// <summary>A backdrop that takes every tap and a waiting text.</summary>
    public static GameObject BuildRewardAdBlocker()
    {
        GameObject template = Templates.Create("RewardAdBlocker");
        UITemplateParts.Stretch(template);
        template.AddComponent<RewardAdBlocker>();
        UITemplateParts.FullScreenImage("Backdrop", template.transform, UITemplateParts.Backdrop);
        UITemplateParts.Label("Waiting", template.transform, Vector2.zero, new Vector2(820f, 160f), WAITING_TEXT_KEY, 56);
        return template;
    }

    /// <summary>A backdrop that takes every tap, a waiting text and a close button.</summary>
    public static GameObject BuildClearInterstitialPopUp()
    {
        GameObject template = Templates.Create("ClearInterstitialPopUp");
        UITemplateParts.Stretch(template);
        ClearInterstitialPopUp popUp = template.AddComponent<ClearInterstitialPopUp>();
        UITemplateParts.FullScreenImage("Backdrop", template.transform, UITemplateParts.Backdrop);
        UITemplateParts.Label("Waiting", template.transform, Vector2.zero, new Vector2(820f, 160f), WAITING_TEXT_KEY, 56);
        Button close = UITemplateParts.Button("CloseButton", template.transform, new Vector2(420f, 840f), new Vector2(140f, 140f), "X");
        close.onClick.AddPersistentListener(popUp, nameof(ClearInterstitialPopUp.OnClosePressed));
        return template;
    }
}
