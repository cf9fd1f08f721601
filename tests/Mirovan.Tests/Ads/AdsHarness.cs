using Mirovan.Content;
using Mirovan.Engine.Core;
using Mirovan.Engine.Device;
using Mirovan.Engine.Vendors;
using Mirovan.Foundation;
using Mirovan.Tests.Foundation;
using VLAds.Ads;
using VLGameSettings.GameSettings;

namespace Mirovan.Tests.Ads;

/// <summary>
/// The SDK started on the shipped settings (every ad kind from "Mopub") with the ad popup templates, over the
/// ad-mediation stand-in. The full-screen ad events and the video results go into <see cref="Journal"/> in
/// the order they happen; the constructor's <c>configure</c> runs before the start (scripts, consent asset).
/// </summary>
internal sealed class AdsHarness : IDisposable
{
    private readonly SdkHarness m_sdk;

    public AdsHarness(Action<AdMediationSdk>? script = null, Action<RecordingBootstrap>? configure = null, DeviceClock? clock = null)
    {
        m_sdk = new SdkHarness(clock: clock, configure: bootstrap =>
        {
            AdsTemplates.Register();
            bootstrap.m_gameSettingsInterface!.m_gameSettingsScriptable = GameSettingsScriptable.Load();
            bootstrap.m_adsInterface!.m_rewardAdBlocker = Resources.Load<GameObject>(AdsTemplates.REWARD_AD_BLOCKER_PATH);
            bootstrap.m_adsInterface.m_interstitialClearTemplate = Resources.Load<GameObject>(AdsTemplates.CLEAR_INTERSTITIAL_PATH);
            Subscribe();
            script?.Invoke(VendorServices.current.adMediation);
            configure?.Invoke(bootstrap);
        }, shippedResources: true);
    }

    public GameHost Host => m_sdk.Host;

    public RecordingBootstrap Bootstrap => m_sdk.Bootstrap;

    public AdsManager Manager => m_sdk.Bootstrap.m_adsManager!;

    public AdMediationSdk Sdk => VendorServices.current.adMediation;

    public AdsProviderMediated Provider => (AdsProviderMediated)Manager.Providers.Single();

    public GameSettings Settings => Corvane.GameSettings!.GetGameSettings()!;

    public AdSettings AdSettings => Settings.adSettings!;

    /// <summary>"AdStartedShow", "AdShown LOCATION", "AdFailedShow", "RewardAdShown LOCATION", "InterstitialAdShown LOCATION", "result RESULT", "finished".</summary>
    public List<string> Journal { get; } = [];

    public List<AdsManager.VideoResult> Results { get; } = [];

    /// <summary>Real seconds since the start, for timing what the journal notes.</summary>
    public static double Now => Time.realtimeSinceStartupAsDouble;

    public List<List<KeyValuePair<string, object>>> Named(string name) => m_sdk.Bootstrap.Named(name);

    public List<Dictionary<string, object>> Schemas(string eventName) => m_sdk.Bootstrap.Schemas(eventName);

    /// <summary>A rewarded-video request whose results go into <see cref="Results"/> and the journal.</summary>
    public void ShowRewardAd(string location) => Manager.ShowRewardAdAd(location, result =>
    {
        Results.Add(result);
        Journal.Add("result " + result);
    });

    public void ShowInterstitial(string location) => Manager.TryToShowInterstitial(location, () => Journal.Add("finished"));

    /// <summary>Switches the pacing's start delays and cooldowns off (the shipped settings have them).</summary>
    public void NoPacing()
    {
        AdSettings.interstitialStartDelay = 0;
        AdSettings.firstTimeInterstitialStartDelay = 0;
        AdSettings.rewardAdInterstitialCooldown = 0;
        AdSettings.interstitialGlobalCoolDown = 0;
        AdSettings.interstitialLocationSettings = [new InterstitialLocation { location = "game_over", canShow = true, cooldown = 0 }];
    }

    public void BlockerOff() => AdSettings.rewardAdBlockerSettings = null;

    public void RunFor(float seconds) => Host.RunFor(seconds);

    public void RunUntil(Func<bool> condition, float budgetSeconds, string what) => m_sdk.Await(what, budgetSeconds, condition);

    public void WaitForAds() =>
        RunUntil(() => Manager.CanShowRewardAd("x") && Manager.IsInterstitialReady(), 3f, "a rewarded video and an interstitial to load");

    public void Dispose() => m_sdk.Dispose();

    private void Subscribe()
    {
        AdEvents.AdStartedShow += () => Journal.Add("AdStartedShow");
        AdEvents.AdShown += l => Journal.Add("AdShown " + l);
        AdEvents.AdFailedShow += () => Journal.Add("AdFailedShow");
        AdEvents.RewardAdShown += l => Journal.Add("RewardAdShown " + l);
        AdEvents.InterstitialAdShown += l => Journal.Add("InterstitialAdShown " + l);
    }
}
