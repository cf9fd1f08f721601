/*
 * Checks the simulated ad SDK, whose time moves only when a test calls `AdvanceFrame` with the
 * seconds to pass. A test subscribes to events, sets outcomes through `Script` for one ad format,
 * makes requests and compares the collected reports. Ad calls count only after initialisation, so
 * the tests of loading and showing begin with `Started`.
 */
using Mirovan.Engine.Vendors;

namespace Mirovan.Engine.Tests.Vendors;

public class AdMediationSdkTests
{
    private const string UNIT = "unit";

    [Fact]
    public void The_sdk_reports_ready_a_frame_after_initialisation_and_refuses_and_counts_ad_calls_before()
    {
        var sdk = new AdMediationSdk();
        var ready = new List<string>();
        sdk.SdkInitialized += ready.Add;

        sdk.InitializeSdk(new AdMediationConfiguration(UNIT, AdMediationLogLevel.None, []));
        // The SDK is not ready yet, so this request is dropped: it raises `droppedCount` and does
        // not appear among the load requests.
        sdk.RequestInterstitialAd(UNIT);
        Assert.Empty(ready);
        sdk.AdvanceFrame(0.1f);
        // A second initialisation changes nothing: the configuration keeps the first unit and
        // readiness is reported once.
        sdk.InitializeSdk(new AdMediationConfiguration("other", AdMediationLogLevel.Debug, []));

        Assert.Equal([UNIT], ready);
        Assert.Equal(UNIT, sdk.configuration!.adUnitId);
        Assert.Equal(1, sdk.droppedCount);
        Assert.Equal(0, sdk.LoadRequests(AdFormat.Interstitial));
    }

    [Fact]
    public void A_load_answers_once_its_latency_of_real_time_has_passed_with_its_impression_data()
    {
        AdMediationSdk sdk = Started();
        sdk.Script(AdFormat.Interstitial).loadLatency = 1f;
        var reports = new List<string>();
        sdk.InterstitialLoaded += u => reports.Add("loaded " + u);
        sdk.InterstitialImpressionDataLoaded += (u, d) => reports.Add("data " + d.adUnitId + " " + d.adUnitFormat);

        sdk.RequestInterstitialAd(UNIT);
        // A request made while the same format is loading starts no second load, so one request is
        // counted and one set of reports arrives.
        sdk.RequestInterstitialAd(UNIT);
        sdk.AdvanceFrame(0.5f);
        Assert.Empty(reports);
        sdk.AdvanceFrame(0.5f);

        Assert.Equal(["loaded unit", "data unit Fullscreen"], reports);
        Assert.Equal(1, sdk.LoadRequests(AdFormat.Interstitial));
        Assert.True(sdk.IsLoaded(AdFormat.Interstitial));
    }

    [Fact]
    public void A_hanging_video_is_shown_and_then_never_reports_again()
    {
        AdMediationSdk sdk = Started();
        // A hang lets the show begin and then withholds the close and the reward. After 100 more
        // seconds the video still counts as showing.
        sdk.Script(AdFormat.RewardedVideo).showOutcome = AdShowOutcome.Hang;
        var reports = new List<string>();
        sdk.RewardedVideoShown += _ => reports.Add("shown");
        sdk.ImpressionTracked += (_, _) => reports.Add("impression");
        sdk.RewardedVideoClosed += _ => reports.Add("closed");
        sdk.RewardedVideoReceivedReward += (_, _, _) => reports.Add("reward");
        sdk.RequestRewardedVideo(UNIT);
        sdk.AdvanceFrame(1f);

        sdk.ShowRewardedVideo(UNIT);
        for (int i = 0; i < 100; i++)
        {
            sdk.AdvanceFrame(1f);
        }

        Assert.Equal(["shown", "impression"], reports);
        Assert.True(sdk.IsShowing(AdFormat.RewardedVideo));
    }

    [Fact]
    public void An_expired_video_is_gone_and_showing_it_fails_to_play()
    {
        AdMediationSdk sdk = Started();
        sdk.Script(AdFormat.RewardedVideo).expireAfter = 3f;
        var reports = new List<string>();
        sdk.RewardedVideoExpired += _ => reports.Add("expired");
        sdk.RewardedVideoFailedToPlay += (_, e) => reports.Add("failed " + e);
        sdk.RequestRewardedVideo(UNIT);
        sdk.AdvanceFrame(1f);
        // Expiry counts from the load, not from the request. Loaded after the first second, the
        // video is 2 seconds old here and reaches its limit of 3 on the next advance.
        sdk.AdvanceFrame(2f);
        Assert.Empty(reports);
        sdk.AdvanceFrame(1f);

        sdk.ShowRewardedVideo(UNIT);
        // A frame of zero length is enough to deliver the failure, since it has no latency to wait
        // for.
        sdk.AdvanceFrame(0f);

        Assert.Equal(["expired", "failed NO_AD_READY"], reports);
        Assert.False(sdk.IsLoaded(AdFormat.RewardedVideo));
    }

    [Fact]
    public void A_banner_destroyed_while_loading_never_reports_loaded()
    {
        AdMediationSdk sdk = Started();
        int loaded = 0;
        sdk.BannerLoaded += (_, _) => loaded++;

        sdk.RequestBanner(UNIT, BannerScreenPosition.TopCenter, new BannerAdSize(320, 50));
        // The banner is destroyed before any time passes, so the pending load must be cancelled
        // too. The requested position can still be read afterwards.
        sdk.DestroyBanner(UNIT);
        sdk.AdvanceFrame(5f);

        Assert.Equal(0, loaded);
        Assert.False(sdk.IsShowing(AdFormat.Banner));
        Assert.Equal(BannerScreenPosition.TopCenter, sdk.bannerPosition);
    }

    private static AdMediationSdk Started()
    {
        // With zero frames to wait, the SDK accepts ad calls as soon as `InitializeSdk` returns,
        // so callers need no extra frame that would shift their timings.
        var sdk = new AdMediationSdk { initialiseAfterFrames = 0 };
        sdk.InitializeSdk(new AdMediationConfiguration(UNIT, AdMediationLogLevel.None, []));
        return sdk;
    }
}
