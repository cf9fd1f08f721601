using Mirovan.Engine.Core;

namespace VLAds.Ads;

/// <summary>
/// The ads' static event hub. Every <see cref="AdStartedShow"/> is followed, for the same ad, by one
/// <see cref="AdShown"/> or <see cref="AdFailedShow"/>.
/// </summary>
public static class AdEvents
{
    public delegate void BasicEvent();

    public delegate void LocationEvent(string location);

    static AdEvents()
    {
        StaticState.Register(Reset);
    }

    public static event LocationEvent? RewardAdShown;

    public static event LocationEvent? RewardAdSkipped;

    public static event LocationEvent? InterstitialAdShown;

    public static event LocationEvent? CrossPromotionAdShown;

    public static event LocationEvent? AdShown;

    public static event BasicEvent? AdStartedShow;

    public static event BasicEvent? AdFailedShow;

    public static void SendRewardAdShownEvent(string location) => RewardAdShown?.Invoke(location);

    public static void SendRewardAdSkipped(string location) => RewardAdSkipped?.Invoke(location);

    public static void SendInterstitialAdShownEvent(string location) => InterstitialAdShown?.Invoke(location);

    public static void SendCrossPromotionAdShownEvent(string location) => CrossPromotionAdShown?.Invoke(location);

    public static void SendAdShownEvent(string location) => AdShown?.Invoke(location);

    public static void SendAdStartedShowEvent() => AdStartedShow?.Invoke();

    public static void SendAdFailedShowEvent() => AdFailedShow?.Invoke();

    private static void Reset()
    {
        RewardAdShown = null;
        RewardAdSkipped = null;
        InterstitialAdShown = null;
        CrossPromotionAdShown = null;
        AdShown = null;
        AdStartedShow = null;
        AdFailedShow = null;
    }
}
