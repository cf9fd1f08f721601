/*
 * Checks how the ads manager turns the settings' provider waterfalls into running providers and
 * how it passes consent, the ads switch and frame time on to them. Most tests use the manager
 * booted by AdsHarness; the waterfall tests change the settings first and then initialise a second
 * manager in the same host. Results are read from the simulated SDK's call list and load counters,
 * which both managers share, so counts are taken relative to the first start where it matters.
 */
using Mirovan.Engine.Core;
using Mirovan.Engine.Vendors;
using Mirovan.Consent;
using VLAds.Ads;
using VLGameSettings.GameSettings;

namespace Mirovan.Tests.Ads;

/// <summary>
/// The shared collection keeps these tests from running beside others that replace the static host,
/// settings and SDK.
/// </summary>
[Collection("GameHost")]
public class AdsManagerTests
{
    [Fact]
    public void The_booted_manager_starts_one_mediated_provider_for_all_three_systems()
    {
        using var h = new AdsHarness();

        AdsProviderBase provider = Assert.Single(h.Manager.Providers);
        Assert.IsType<AdsProviderMediated>(provider);
        Assert.All(new AdSystemBase[] { h.Manager.Interstitials!, h.Manager.RewardVideos!, h.Manager.Banners! }, s => Assert.Same(provider, s.Provider));
        Assert.Single(h.Sdk.calls, c => c == "InitializeSdk");
        Assert.Equal((true, true, true), (provider.ProvidingInterstitial(), provider.ProvidingRewardVideo(), provider.ProvidingBanner()));
    }

    /// <summary>
    /// The rows show the matching rules: unknown and null names are passed over, "mopub" in lower
    /// case does not match, a repeated name changes nothing, and a null or empty list leaves the
    /// system without a provider.
    /// </summary>
    public static TheoryData<string[]?, string[]?, string[]?, bool, bool, bool> Waterfalls => new()
    {
        { ["Other", "Mopub"], ["Mopub"], [], true, true, false },
        { ["Other"], ["mopub"], [null!, "Another"], false, false, false },
        { null, null, null, false, false, false },
        { [], ["Other", "Mopub", "Mopub"], ["Mopub"], false, true, true },
    };

    [Theory]
    [MemberData(nameof(Waterfalls))]
    public void Each_system_takes_the_first_usable_name_of_its_waterfall_and_the_systems_share_one_provider(string[]? interstitial,
        string[]? reward, string[]? banner, bool hasInt, bool hasRv, bool hasBanner)
    {
        using var h = new AdsHarness();
        h.Settings.adPlacementProviderWaterfall = new AdPlacementProviderWaterfall { interstitial = interstitial, reward = reward, banner = banner };
        // Booting the harness has already started the SDK once, so the second manager's start is
        // measured against this count.
        int starts = h.Sdk.calls.Count(c => c == "InitializeSdk");

        AdsManager manager = new GameObject("SecondAdsManager").AddComponent<AdsManager>();
        manager.Initialise(null, null);
        // All three kinds become usable only after Initialise. The expectations still follow the
        // earlier lists, so the choice is made during Initialise and later changes do not alter
        // it.
        h.Settings.adPlacementProviderWaterfall = new AdPlacementProviderWaterfall { interstitial = ["Mopub"], reward = ["Mopub"], banner = ["Mopub"] };

        Assert.Equal((hasInt, hasRv, hasBanner), (manager.Interstitials!.Provider != null, manager.RewardVideos!.Provider != null, manager.Banners!.Provider != null));
        bool any = hasInt || hasRv || hasBanner;
        Assert.Equal(any ? 1 : 0, manager.Providers.Count);
        Assert.All(new AdSystemBase[] { manager.Interstitials, manager.RewardVideos, manager.Banners },
            s => Assert.True(s.Provider == null || ReferenceEquals(s.Provider, manager.Providers[0])));
        // Systems that found the same name share one provider, so two usable kinds still add one
        // SDK start; with none usable the SDK is not started again.
        Assert.Equal(starts + (any ? 1 : 0), h.Sdk.calls.Count(c => c == "InitializeSdk"));
    }

    [Fact]
    public void A_system_without_a_provider_answers_at_once()
    {
        using var h = new AdsHarness();
        h.Settings.adPlacementProviderWaterfall = null;
        AdsManager manager = new GameObject("SecondAdsManager").AddComponent<AdsManager>();
        manager.Initialise(null, null);
        h.NoPacing();
        var results = new List<AdsManager.VideoResult>();
        bool finished = false;

        manager.ShowRewardAdAd("x", results.Add);
        manager.TryToShowInterstitial("game_over", () => finished = true);

        // No frame runs between the requests and these checks, so both callbacks must come from
        // inside the calls.
        Assert.Equal([AdsManager.VideoResult.Failed], results);
        Assert.True(finished);
        Assert.False(manager.CanShowRewardAd("x") || manager.IsInterstitialReady() || manager.CanShowIntersitial("game_over"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Every_delayed_consent_decision_reaches_the_provider(bool canTrack)
    {
        using var h = new AdsHarness();
        h.RunFor(0.2f);
        // The opposite decision goes first, so the final value cannot be a leftover default, and
        // the two recorded calls prove that the second decision was not dropped.
        GDPREvents.SendDelayedGDPRCanTrackEvent(!canTrack);
        GDPREvents.SendDelayedGDPRCanTrackEvent(canTrack);

        Assert.Equal(canTrack, h.Sdk.partnerConsent);
        Assert.Equal(2, h.Sdk.calls.Count(c => c is "GrantConsent" or "RevokeConsent"));
    }

    [Fact]
    public void With_ads_switched_off_interstitials_call_back_at_once_without_a_start_and_the_banner_goes()
    {
        using var h = new AdsHarness();
        h.NoPacing();
        h.Manager.EnableBannerAds(true);
        h.RunFor(6f);
        Assert.True(h.Sdk.IsShowing(AdFormat.Banner));

        h.Manager.SetAdsEnabled(false);
        h.ShowInterstitial("game_over");
        h.Manager.Banners!.LoadBanner();
        h.RunFor(6f);

        // The callback arrives without AdStartedShow: callers may continue their flow, but nothing
        // is announced as shown.
        Assert.Equal(["finished"], h.Journal);
        Assert.False(h.Manager.CanShowIntersitial("game_over"));
        Assert.False(h.Sdk.IsShowing(AdFormat.Banner));
        // The single request dates from before the switch, so the LoadBanner call made with ads
        // off never reached the SDK.
        Assert.Equal(1, h.Sdk.LoadRequests(AdFormat.Banner));
    }

    [Fact]
    public void An_inventory_fetch_applies_the_no_ads_switch_again()
    {
        using var h = new AdsHarness();
        Assert.True(h.Manager.Interstitials!.AdsEnabled);

        h.Manager.SetAdsEnabled(false);
        Mirovan.Economy.MarketEvents.SendInventoryFetchedEvent();

        // The manual false does not outlast the event: the manager sets the switch anew when the
        // inventory arrives, and here it comes out true.
        Assert.True(h.Manager.Interstitials.AdsEnabled);
    }

    [Fact]
    public void The_providers_reload_timers_count_unscaled_frame_time()
    {
        using var h = new AdsHarness(sdk => sdk.Script(AdFormat.Interstitial).fills = false);
        Time.timeScale = 0f;
        h.RunFor(1f);
        // The first load fails and its retry is due 5 s later, so one second shows one request and
        // six seconds show two. The next wait is 15 s, which keeps a third out of the run.
        Assert.Equal(1, h.Sdk.LoadRequests(AdFormat.Interstitial));
        h.RunFor(5f);
        Assert.Equal(2, h.Sdk.LoadRequests(AdFormat.Interstitial));
    }
}
