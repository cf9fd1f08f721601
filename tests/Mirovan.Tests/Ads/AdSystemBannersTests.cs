/*
 * Checks when banner ads are requested, retried, destroyed and reported, by driving the ad manager
 * through simulated game time. Most tests build an AdsHarness, script how its SDK answers, switch
 * banners on or off through the manager and step the host, then compare request counts, flags and
 * sent schemas. The layout test instead hands a recording provider straight to a new
 * AdSystemBanners and reads back the numbers it received.
 */
using Mirovan.Engine.Core;
using Mirovan.Engine.Vendors;
using VLAds.Ads;

namespace Mirovan.Tests.Ads;

/// <summary>
/// Sharing one xUnit collection keeps these tests from running in parallel with the others in it;
/// they depend on static state such as Time.timeScale and AdSystemBase.IsAdShowing.
/// </summary>
[Collection("GameHost")]
public class AdSystemBannersTests
{
    [Fact]
    public void The_first_banner_is_requested_5_s_of_game_time_after_enabling_and_not_while_time_stands()
    {
        using var h = new AdsHarness();
        Time.timeScale = 0f;
        h.Manager.EnableBannerAds(true);
        h.RunFor(10f);
        Assert.Equal(0, h.Sdk.LoadRequests(AdFormat.Banner));

        // The 10 s spent at scale 0 must not count towards the delay: 4.9 s more still gives no
        // request, and the next 0.2 s crosses 5 s.
        Time.timeScale = 1f;
        h.RunFor(4.9f);
        Assert.Equal(0, h.Sdk.LoadRequests(AdFormat.Banner));
        h.RunFor(0.2f);
        Assert.Equal(1, h.Sdk.LoadRequests(AdFormat.Banner));
        h.RunFor(1f);
        Assert.True(h.Sdk.IsShowing(AdFormat.Banner));
        Assert.True(h.Manager.Banners!.BannerLoaded);
    }

    [Fact]
    public void Failed_banners_are_retried_after_doubling_waits_and_a_loaded_one_resets_the_wait()
    {
        using var h = new AdsHarness(sdk =>
        {
            sdk.Script(AdFormat.Banner).fills = false;
            sdk.Script(AdFormat.Banner).loadLatency = 0f;
        });
        var requests = new List<double>();
        var failures = new List<double>();
        h.Sdk.BannerFailed += (_, _) => failures.Add(Time.timeAsDouble);
        // Steps frame by frame, because a request's time can only be noted in the frame where the
        // count rises.
        void RunNoting(float seconds)
        {
            double end = Time.timeAsDouble + seconds;
            while (Time.timeAsDouble < end)
            {
                int before = h.Sdk.LoadRequests(AdFormat.Banner);
                h.Host.Step();
                if (h.Sdk.LoadRequests(AdFormat.Banner) > before)
                {
                    requests.Add(Time.timeAsDouble);
                }
            }
        }

        h.Manager.EnableBannerAds(true);
        // Requests fall near 5, 15, 35 and 75 s, so 76 s holds four. Gaps run from each failure to
        // the next request, rounded to 0.1 s to absorb the frame length.
        RunNoting(5f + 10f + 20f + 40f + 1f);
        Assert.Equal(4, requests.Count);
        Assert.Equal([10d, 20d, 40d], Enumerable.Range(0, 3).Select(i => Math.Round(requests[i + 1] - failures[i], 1)));

        h.Sdk.Script(AdFormat.Banner).fills = true;
        // The fourth failure doubles the wait to 80 s, so 81 s reaches the retry, which now fills
        // and puts ReloadTime back to its constant.
        RunNoting(81f);
        Assert.True(h.Manager.Banners!.BannerLoaded);
        Assert.Equal(AdSystemBanners.AD_RELOAD_WAIT_TIME, h.Manager.Banners.ReloadTime);
    }

    [Fact]
    public void A_failure_while_a_video_is_on_screen_retries_only_after_the_video_closed()
    {
        using var h = new AdsHarness(sdk =>
        {
            sdk.Script(AdFormat.Banner).fills = false;
            sdk.Script(AdFormat.RewardedVideo).showLength = 30f;
        });
        h.BlockerOff();
        h.Manager.EnableBannerAds(true);
        h.RunFor(5.6f);
        Assert.Equal(1, h.Sdk.LoadRequests(AdFormat.Banner));
        h.ShowRewardAd("x");
        // The retry falls due about 10 s after the failure, within these 12 s, but the 30 s video
        // holds it back.
        h.RunFor(12f);
        Assert.True(AdSystemBase.IsAdShowing);
        Assert.Equal(1, h.Sdk.LoadRequests(AdFormat.Banner));

        h.RunUntil(() => h.Results.Count == 1, 30f, "the video to end");
        h.Host.Step();
        h.Host.Step();
        Assert.Equal(2, h.Sdk.LoadRequests(AdFormat.Banner));
    }

    [Fact]
    public void Banners_switched_off_while_loading_are_destroyed_and_a_late_banner_is_destroyed_at_once()
    {
        using var h = new AdsHarness(sdk => sdk.Script(AdFormat.Banner).loadLatency = 2f);
        h.Manager.EnableBannerAds(true);
        h.RunFor(5.5f);
        Assert.Equal(1, h.Sdk.LoadRequests(AdFormat.Banner));

        h.Manager.EnableBannerAds(false);
        h.RunFor(3f);

        Assert.False(h.Sdk.IsShowing(AdFormat.Banner));
        Assert.False(h.Manager.Banners!.BannerLoadingOrShowing);
        h.Manager.EnableBannerAds(true);
        // With a 2 s load, showing within 3 s leaves about 1 s for the request, so switching on
        // again does not repeat the 5 s wait.
        h.RunFor(3f);
        Assert.True(h.Sdk.IsShowing(AdFormat.Banner));
    }

    [Fact]
    public void Switching_banners_on_twice_loads_once_and_off_then_on_loads_again()
    {
        using var h = new AdsHarness();
        h.Manager.EnableBannerAds(true);
        h.Manager.EnableBannerAds(true);
        h.RunFor(6f);
        Assert.Equal(1, h.Sdk.LoadRequests(AdFormat.Banner));

        h.Manager.EnableBannerAds(false);
        h.Manager.EnableBannerAds(true);
        h.RunFor(1f);
        Assert.Equal(2, h.Sdk.LoadRequests(AdFormat.Banner));
    }

    [Fact]
    public void A_banners_schemas_carry_only_its_mediator_and_a_click_sends_its_event()
    {
        using var h = new AdsHarness();
        h.Manager.EnableBannerAds(true);
        h.RunFor(6f);

        h.Sdk.Click(AdFormat.Banner);
        h.Sdk.ExpandBanner(true);
        h.Sdk.ExpandBanner(false);

        // Expanding reports shown and collapsing reports closed; loading the banner adds no
        // ad_banner schema.
        Assert.Equal(["clicked", "shown", "closed"], h.Schemas("ad_banner").Select(s => (string)s["app_ad_type"]));
        Assert.All(h.Schemas("ad_banner"), s => Assert.False(s.ContainsKey("app_ad_unique_id") || s.ContainsKey("app_ad_location")));
        Assert.Single(h.Named(AdSystemBanners.EVENT_CLICKED));
    }

    [Fact]
    public void Banner_sizes_and_positions_are_forwarded_to_the_provider_as_their_numbers()
    {
        using var h = new AdsHarness();
        var provider = new LayoutRecorder();
        var banners = new AdSystemBanners();
        banners.Initialise(provider);

        banners.SetBannerSizeToRectangular();
        banners.SetBannerSizeToRegular();
        banners.SetBannerPosition(AdSystemBanners.BannerPosition.TOP);

        Assert.Equal([3, 1, 101], provider.Calls);
        Assert.True(provider.ProvidingBanner());
    }

    /// <summary>
    /// Keeps both kinds of call in one ordered list; positions get 100 added, so TOP, number 1,
    /// reads 101 and cannot pass for a size.
    /// </summary>
    private sealed class LayoutRecorder : AdsProviderBase
    {
        public List<int> Calls { get; } = [];

        public override string GetProviderName() => "Recorder";

        public override void SetBannerSize(AdSystemBanners.BannerSize size) => Calls.Add((int)size);

        public override void SetBannerPosition(AdSystemBanners.BannerPosition pos) => Calls.Add(100 + (int)pos);
    }
}
