/*
 * Drives the mediated ads provider on its own against the simulated SDK and checks what it asks of
 * the SDK and what it reports back. A ProviderHarness deals the chosen ad kinds and scripts fills,
 * latency and show outcomes; tests then call the provider and step frames. Hub entries are the
 * reports sent to the ad systems, while schemas and uploads carry the impression data. The last
 * tests check the network accounts and unit ids in the settings and the defaults of the provider
 * base class.
 */
using System.Text.RegularExpressions;
using Mirovan.Engine.Core;
using Mirovan.Engine.Vendors;
using VLAds.Ads;
using VLGameSettings.GameSettings;

namespace Mirovan.Tests.Ads;

/// <summary>
/// Time scale, hub events and the current SDK are static, so these tests must not overlap with
/// others that use the game host.
/// </summary>
[Collection("GameHost")]
public class AdsProviderMediatedTests
{
    public static TheoryData<AdFormat> FullScreenFormats => new() { AdFormat.Interstitial, AdFormat.RewardedVideo };

    /// <summary>
    /// Consecutive failures lengthen the wait until it stays at 60 s, and one successful load puts
    /// it back to 5 s. The test measures from a failure to the request that follows it, for both
    /// full-screen kinds.
    /// </summary>
    [Theory]
    [MemberData(nameof(FullScreenFormats))]
    public void Failed_loads_are_retried_after_5_15_35_60_and_60_s_of_unscaled_time_and_a_success_starts_the_steps_again(AdFormat format)
    {
        using var h = new ProviderHarness(script: sdk =>
        {
            sdk.Script(format).fills = false;
            // With no latency a request fails without a scripted delay, so load time does not blur
            // the measured waits.
            sdk.Script(format).loadLatency = 0f;
        });
        Time.timeScale = 0f;
        var failures = new List<double>();
        var requests = new List<double>();
        if (format == AdFormat.Interstitial)
        {
            h.Sdk.InterstitialFailed += (_, _) => failures.Add(Time.realtimeSinceStartupAsDouble);
        }
        else
        {
            h.Sdk.RewardedVideoLoadFailed += (_, _) => failures.Add(Time.realtimeSinceStartupAsDouble);
        }

        // Steps frame by frame and notes the time whenever the SDK's request counter has grown.
        // Real time is used because the time scale is zero; two requests inside one frame would be
        // noted once.
        void RunNoting(float seconds)
        {
            double end = Time.realtimeSinceStartupAsDouble + seconds;
            while (Time.realtimeSinceStartupAsDouble < end)
            {
                int before = h.Sdk.LoadRequests(format);
                h.Host.Step();
                if (h.Sdk.LoadRequests(format) > before)
                {
                    requests.Add(Time.realtimeSinceStartupAsDouble);
                }
            }
        }

        // The five waits add up to 175 s and the extra second lets the last retry fall inside the
        // run. The first request plus five retries make six.
        RunNoting(5f + 15f + 35f + 60f + 60f + 1f);
        Assert.Equal(6, requests.Count);
        // Failure i is paired with request i + 1, the retry it caused. Rounding to a tenth absorbs
        // the frame length.
        double[] waits = [.. Enumerable.Range(0, 5).Select(i => requests[i + 1] - failures[i])];
        Assert.Equal([5d, 15d, 35d, 60d, 60d], waits.Select(w => Math.Round(w, 1)));

        h.Sdk.Script(format).fills = true;
        // The sixth failure is followed by another 60 s wait, so 61 s covers the retry that now
        // fills.
        RunNoting(61f);
        Assert.True(format == AdFormat.Interstitial ? h.Provider.IsInterstitialReady() : h.Provider.IsRewardedVideoAvailable("any"));

        // The loaded ad is used and the next load fails: the first step again.
        h.Sdk.Script(format).fills = false;
        // A show of no length ends quickly, which brings the reload and its failure early into the
        // run below.
        h.Sdk.Script(format).showLength = 0f;
        if (format == AdFormat.Interstitial)
        {
            h.Provider.ShowInterstitial("game_over");
        }
        else
        {
            h.Provider.ShowRewardedVideo("boost_upgrade");
        }

        int failed = failures.Count;
        RunNoting(10f);
        // Within 10 s the reload fails and its retry fails 5 s later; the third attempt would need
        // another 15 s. Had the steps not started again, the 60 s wait would allow one failure.
        Assert.Equal(failed + 2, failures.Count);
        Assert.Equal(5d, Math.Round(requests[^1] - failures[failed], 1));
    }

    [Fact]
    public void A_retry_that_comes_due_while_an_ad_is_loaded_requests_nothing()
    {
        using var h = new ProviderHarness(script: sdk => sdk.Script(AdFormat.Interstitial).fills = false);
        h.RunUntil(() => h.Sdk.LoadRequests(AdFormat.Interstitial) == 1 && !h.Sdk.IsLoaded(AdFormat.Interstitial), 2f, "the first request");
        // The condition above already holds while the first request is under way, so this second
        // gives it time to fail before fills is switched on.
        h.Host.RunFor(1f);
        h.Sdk.Script(AdFormat.Interstitial).fills = true;

        h.Host.RunFor(5f);
        Assert.Equal(2, h.Sdk.LoadRequests(AdFormat.Interstitial));
        // This run outlasts even the longest 60 s step, so a retry timer left over from the
        // failure would come due and show up as a third request.
        h.Host.RunFor(70f);
        Assert.Equal(2, h.Sdk.LoadRequests(AdFormat.Interstitial));
        Assert.True(h.Provider.IsInterstitialReady());
    }

    /// <summary>
    /// The provider keeps the position, size and load request until the SDK reports ready, then
    /// sends them together. Both rows use the rectangular size, which becomes 320 by 50.
    /// </summary>
    [Theory]
    [InlineData(AdSystemBanners.BannerPosition.BOTTOM, BannerScreenPosition.BottomCenter)]
    [InlineData(AdSystemBanners.BannerPosition.TOP, BannerScreenPosition.TopCenter)]
    public void A_banner_asked_for_before_the_sdk_is_ready_is_requested_once_it_is(AdSystemBanners.BannerPosition position,
        BannerScreenPosition drawnAt)
    {
        using var h = new ProviderHarness(interstitials: false, rewarded: false, initialiseAfterFrames: 30);
        h.Provider.SetBannerPosition(position);
        h.Provider.SetBannerSize(AdSystemBanners.BannerSize.RECTANGULAR);
        h.Provider.LoadBanner();
        // The SDK needs 30 frames to start, so after 10 the request must still be held back. A
        // zero droppedCount shows that nothing was sent too early and lost.
        h.Host.StepFrames(10);
        Assert.DoesNotContain("RequestBanner", h.Sdk.calls);
        Assert.Equal(0, h.Sdk.droppedCount);

        h.RunUntil(() => h.Hub.Contains("OnBannerAdLoaded"), 2f, "the banner to load");
        Assert.Equal(1, h.Sdk.LoadRequests(AdFormat.Banner));
        Assert.Equal((drawnAt, new BannerAdSize(320, 50)), (h.Sdk.bannerPosition, h.Sdk.bannerSize));
        // The other two kinds are not dealt, so the banner's unit is the only one handed to the
        // SDK.
        Assert.Equal(["6c1b4304e08358f2804b1ea8ea7e0be1"], h.Sdk.pluginUnits);
        Assert.Single(h.SchemasNamed("ad_impression"));

        h.Sdk.Click(AdFormat.Banner);
        h.Sdk.ExpandBanner(true);
        h.Sdk.ExpandBanner(false);
        h.Provider.DestroyBanner();
        Assert.False(h.Sdk.IsShowing(AdFormat.Banner));
        // Expanding and collapsing map to presented and dismissed, and destroying the banner adds
        // no report of its own.
        Assert.Equal(["OnBannerAdLoaded", "OnBannerAdClicked", "OnBannerAdScreenPresented", "OnBannerAdScreenDismissed"], h.Hub);
    }

    /// <summary>
    /// Unlike the full-screen kinds, a banner has no retry steps in the provider; 70 s exceeds the
    /// longest of those steps and still shows one request.
    /// </summary>
    [Fact]
    public void A_failed_banner_is_reported_with_its_error_and_not_retried_by_the_provider()
    {
        using var h = new ProviderHarness(interstitials: false, rewarded: false, script: sdk => sdk.Script(AdFormat.Banner).fills = false);
        h.Provider.LoadBanner();
        h.Host.RunFor(70f);
        Assert.Equal(["OnBannerAdLoadFailed NO_FILL"], h.Hub);
        Assert.Equal(1, h.Sdk.LoadRequests(AdFormat.Banner));
    }

    /// <summary>
    /// The scripted amount 2.7 arrives as 2, so the fraction is cut off and not rounded. A video
    /// that fails to play sends nothing to the hub, which is why the rewarded system relies on its
    /// watchdog for that case; the error appears in a schema instead.
    /// </summary>
    [Theory]
    [InlineData(AdShowOutcome.Complete, new[] { "OnRewardedVideoAdStarted", "OnRewardedVideoAdRewarded 731c2201932f5da6bc026dc2142caf82 : coins : 2" })]
    [InlineData(AdShowOutcome.CloseWithoutReward, new[] { "OnRewardedVideoAdStarted", "OnRewardedVideoAdSkipped" })]
    [InlineData(AdShowOutcome.FailToPlay, new string[0])]
    public void A_rewarded_video_reports_its_outcome_once_and_a_new_video_is_requested(AdShowOutcome outcome, string[] reports)
    {
        using var h = new ProviderHarness(interstitials: false, banners: false, script: sdk =>
        {
            sdk.Script(AdFormat.RewardedVideo).showOutcome = outcome;
            sdk.Script(AdFormat.RewardedVideo).rewardAmount = 2.7f;
        });
        h.RunUntil(() => h.Provider.IsRewardedVideoAvailable("double_coins_qte"), 2f, "a rewarded video");

        h.Provider.ShowRewardedVideo("double_coins_qte");
        // The video still counts as available right after the show call, while an interstitial
        // stops being ready at that moment.
        Assert.True(h.Provider.IsRewardedVideoAvailable("double_coins_qte"));
        h.Host.RunFor(3f);

        Assert.Equal(reports, h.Hub);
        // One request loaded the video and one follows its end, whatever the outcome, so a failed
        // show does not leave the provider empty.
        Assert.Equal(2, h.Sdk.LoadRequests(AdFormat.RewardedVideo));
        Assert.True(h.Provider.IsRewardedVideoAvailable("double_coins_qte"));
        Assert.Equal(outcome == AdShowOutcome.FailToPlay ? 1 : 0, h.SchemasNamed("ad_impression_error").Count);
    }

    [Fact]
    public void A_rewarded_video_click_is_reported_with_its_ad_unit_and_no_reward()
    {
        using var h = new ProviderHarness(interstitials: false, banners: false);
        h.RunUntil(() => h.Provider.IsRewardedVideoAvailable("x"), 2f, "a rewarded video");
        h.Provider.ShowRewardedVideo("x");
        h.Host.Step();
        h.Sdk.Click(AdFormat.RewardedVideo);
        // A click carries no reward, so the label between the colons is empty and the amount is 0.
        Assert.Contains("OnRewardedVideoAdClicked 731c2201932f5da6bc026dc2142caf82 :  : 0", h.Hub);
    }

    [Fact]
    public void An_interstitial_reports_ready_started_succeeded_and_finished_and_is_reloaded_when_dismissed()
    {
        using var h = new ProviderHarness(rewarded: false, banners: false);
        h.RunUntil(h.Provider.IsInterstitialReady, 2f, "an interstitial");
        Assert.False(h.Provider.IsInterstitialPlacementCapped("game_over"));

        h.Provider.ShowInterstitial("game_over");
        // Readiness drops inside the show call, before a frame has run. That makes the second call
        // below a no-op, and the SDK sees one show.
        Assert.False(h.Provider.IsInterstitialReady());
        h.Provider.ShowInterstitial("game_over");
        Assert.Single(h.Sdk.calls, c => c == "ShowInterstitialAd");
        h.Host.Step();
        h.Sdk.Click(AdFormat.Interstitial);
        // Six entries are awaited but five compared, so the run continues past the finished report
        // until something further arrives.
        h.RunUntil(() => h.Hub.Count >= 6, 3f, "the interstitial to close");

        Assert.Equal(["OnInterstitialAdReady", "OnInterstitialAdStarted", "OnInterstitialAdShowSucceeded", "OnInterstitialAdClicked",
            "OnInterstitialAdFinished c08819ee48cfd6049959c8ea6441ccba"], h.Hub.Take(5));
        Assert.Equal(2, h.Sdk.LoadRequests(AdFormat.Interstitial));
        h.RunUntil(h.Provider.IsInterstitialReady, 2f, "the next interstitial");
    }

    [Fact]
    public void An_interstitial_that_expires_while_ready_is_replaced_by_a_new_request()
    {
        // The ad loads and then expires after 2 s without being shown, so the second request
        // cannot come from a dismissal.
        using var h = new ProviderHarness(rewarded: false, banners: false, script: sdk => sdk.Script(AdFormat.Interstitial).expireAfter = 2f);
        h.RunUntil(h.Provider.IsInterstitialReady, 2f, "an interstitial");

        h.RunUntil(() => h.Sdk.LoadRequests(AdFormat.Interstitial) == 2, 3f, "the request after the expiry");
        Assert.False(h.Provider.IsInterstitialReady());
        h.RunUntil(h.Provider.IsInterstitialReady, 2f, "the replacement");
        // Each loaded ad reports its own impression data, the expired one as well as its
        // replacement.
        Assert.Equal(2, h.SchemasNamed("ad_impression_loaded").Count);
    }

    /// <summary>
    /// The loaded ad's data must leave before the SDK takes over the screen, and schema, upload and
    /// event must carry the same id so that they can be joined later.
    /// </summary>
    [Theory]
    [InlineData(AdFormat.Interstitial)]
    [InlineData(AdFormat.RewardedVideo)]
    public void Impression_data_go_out_before_the_show_as_early_schema_record_event_with_one_unique_id(AdFormat format)
    {
        using var h = new ProviderHarness(banners: false, script: sdk =>
        {
            // The two kinds get different JSON, so data taken from the wrong pending wrapper would
            // be noticed.
            sdk.Script(AdFormat.Interstitial).impressionJson = "{\"kind\":\"interstitial\"}";
            sdk.Script(AdFormat.RewardedVideo).impressionJson = "{\"kind\":\"rewarded\"}";
        });
        h.RunUntil(() => h.Provider.IsInterstitialReady() && h.Provider.IsRewardedVideoAvailable("x"), 2f, "both ads");
        ImpressionDataWrapper wrapper = format == AdFormat.Interstitial ? h.Provider.PendingIntData : h.Provider.PendingRVData;
        // The id exists once the ad is loaded and is read before the show, because it is the value
        // that the show's records have to repeat.
        string id = wrapper.GetAdUniqueID()!;
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", id);
        h.Journal.Clear();
        // Starting at true makes the later check fail if the event never fires, not just if it
        // fires too late.
        bool shownBeforeEvent = true;
        MediatedAdEvents.EarlyImpression += _ => shownBeforeEvent = h.Sdk.calls.Contains(format == AdFormat.Interstitial ? "ShowInterstitialAd" : "ShowRewardedVideo");

        if (format == AdFormat.Interstitial)
        {
            h.Provider.ShowInterstitial("game_over");
        }
        else
        {
            h.Provider.ShowRewardedVideo("boost_upgrade");
        }

        // No frame has run since the show call, so these three steps happen inside it and in this
        // order; the load's own entries were cleared above.
        Assert.Equal(["schema ad_impression_early", "upload mopub-impressions", "early " + id], h.Journal);
        Assert.False(shownBeforeEvent);
        Assert.EndsWith(format == AdFormat.Interstitial ? "ShowInterstitialAd" : "ShowRewardedVideo", h.Sdk.calls[^1]);

        string json = format == AdFormat.Interstitial ? "{\"kind\":\"interstitial\"}" : "{\"kind\":\"rewarded\"}";
        System.Collections.Hashtable args = h.Uploads.Single().requestData.args;
        Assert.Equal(("POST", json, id), (h.Uploads[0].method, (string)args["ildr_response"]!, (string)args["client_unique_id"]!));
        Assert.False(string.IsNullOrEmpty((string?)args["vendor_id"]));
        Assert.IsType<long>(args["device_time_ms"]);
        // Both kinds were loaded and each sent a loaded schema, so the JSON is used to pick the
        // one for this format.
        Dictionary<string, object> loaded = h.SchemasNamed("ad_impression_loaded").Single(s => (string)s["app_ad_mopub_json"] == json);
        Dictionary<string, object> early = h.SchemasNamed("ad_impression_early").Single();
        Assert.Equal((id, id, json), ((string)loaded["app_ad_unique_id"], (string)early["app_ad_unique_id"], (string)early["app_ad_mopub_json"]));
        Assert.IsType<long>(loaded["app_ad_load_time"]);
        // The load time belongs to the loaded schema alone, though both share the unique id.
        Assert.False(early.ContainsKey("app_ad_load_time"));

        // The ordinary impression comes from the SDK after the show has begun, so it has to be
        // waited for, and it goes out without the unique id.
        h.RunUntil(() => h.SchemasNamed("ad_impression").Count == 1, 1f, "the tracked impression");
        Assert.False(h.SchemasNamed("ad_impression")[0].ContainsKey("app_ad_unique_id"));
    }

    /// <summary>
    /// The two placeholders tell the cases apart: data that arrived with blank JSON gives
    /// "emptyJsonRepresentation", while data that never arrived gives "empty".
    /// </summary>
    [Theory]
    [InlineData("", true, "emptyJsonRepresentation")]
    [InlineData(null, false, "empty")]
    public void An_upload_carries_a_placeholder_when_the_impression_has_no_json_or_has_not_arrived(string? json, bool sendsData, string uploaded)
    {
        using var h = new ProviderHarness(interstitials: false, banners: false, script: sdk =>
        {
            sdk.Script(AdFormat.RewardedVideo).impressionJson = json;
            sdk.Script(AdFormat.RewardedVideo).sendsImpressionData = sendsData;
        });
        h.RunUntil(() => h.Provider.IsRewardedVideoAvailable("x"), 2f, "a rewarded video");

        h.Provider.ShowRewardedVideo("x");

        Assert.Equal(uploaded, h.Uploads.Single().requestData.args["ildr_response"]);
        // Without data from the SDK there is no loaded schema; with blank JSON the schema is sent
        // and carries the same placeholder as the upload.
        Assert.Equal(sendsData ? 1 : 0, h.SchemasNamed("ad_impression_loaded").Count(s => (string)s["app_ad_mopub_json"] == uploaded));
    }

    [Fact]
    public void The_sdk_starts_with_the_settings_unit_ids_and_the_networks_and_nothing_loads_before_it_is_ready()
    {
        using var h = new ProviderHarness(initialiseAfterFrames: 20);
        Assert.False(h.Provider.IsInterstitialReady());
        Assert.False(h.Provider.IsRewardedVideoAvailable("x"));
        // Shows requested before the SDK is ready are dropped by the provider, so the call list
        // below holds only the start and the location switch.
        h.Provider.ShowRewardedVideo("x");
        h.Provider.ShowInterstitial("game_over");
        Assert.Equal(["InitializeSdk", "DisableLocationSupport"], h.Sdk.calls);

        AdMediationConfiguration config = h.Sdk.configuration!;
        // The SDK is started with the interstitial's unit, the same id that the finished report of
        // an interstitial carries.
        Assert.Equal(("c08819ee48cfd6049959c8ea6441ccba", AdMediationLogLevel.None), (config.adUnitId, config.logLevel));
        Assert.Equal(15, config.mediatedNetworks.Count);
        Assert.False(h.Sdk.locationSupportEnabled);

        h.RunUntil(() => h.Provider.IsInterstitialReady() && h.Provider.IsRewardedVideoAvailable("x"), 2f, "both ads");
        // The early show call must not have queued a load of its own, so one request is expected.
        Assert.Equal(1, h.Sdk.LoadRequests(AdFormat.RewardedVideo));
    }

    [Fact]
    public void A_kind_dealt_after_the_sdk_is_ready_starts_loading_at_once()
    {
        using var h = new ProviderHarness(interstitials: false, rewarded: false, banners: false);
        h.RunUntil(() => h.Provider.IsInitialised, 1f, "the SDK");

        // There is no ready event left to wait for at this point, so dealing a kind must itself
        // start the first load.
        h.Provider.DealInterstial();
        h.Provider.DealRewards();

        h.RunUntil(() => h.Provider.IsInterstitialReady() && h.Provider.IsRewardedVideoAvailable("x"), 2f, "both ads");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Consent_is_granted_or_revoked_on_the_sdk(bool consented)
    {
        using var h = new ProviderHarness();
        h.RunUntil(() => h.Provider.IsInitialised, 1f, "the SDK");
        // The opposite value goes in first, so the result shows that the later call wins and not
        // what the SDK began with.
        h.Provider.SetConsent(!consented);
        h.Provider.SetConsent(consented);
        Assert.Equal(consented, h.Sdk.partnerConsent);
    }

    /// <summary>
    /// The position in this list matters, because the tests address networks by index. Values given
    /// in the settings, such as the signature and the zone ids, must appear under their own
    /// network's keys.
    /// </summary>
    [Fact]
    public void The_network_list_carries_each_account_of_the_settings_in_its_networks_order()
    {
        var accounts = new AdMediationSettings { chartboostAppSignature = "signature-from-server", adColonyZoneIds = ["vz1", "vz2"] };

        IReadOnlyList<MediatedNetworkConfiguration> networks = VelmoraMediatedNetworks.GetMediatedNetworks(accounts);

        Assert.Equal(["AppLovin", "Facebook Audience Network", "AdMob", "ironSource", "Tapjoy", "EngineAds", "Vungle", "Verizon",
            "AdColony", "Chartboost", "Snap", VelmoraMediatedNetworks.PANGLE_ADAPTER, VelmoraMediatedNetworks.INMOBI_ADAPTER,
            VelmoraMediatedNetworks.FYBER_ADAPTER, VelmoraMediatedNetworks.MYTARGET_ADAPTER], networks.Select(n => n.name));
        Assert.Equal("signature-from-server", networks[9].configuration["appSignature"]);
        // The zone ids travel as one string holding a JSON array, so the value is parsed here and
        // its spacing does not matter.
        Assert.Equal(["vz1", "vz2"], System.Text.Json.JsonSerializer.Deserialize<string[]>(networks[8].configuration["allZoneIds"])!);
        Assert.Empty(networks[1].configuration);
        Assert.Empty(networks[14].configuration);
    }

    /// <summary>
    /// The number is the position in the list whose order the preceding test fixes, so inserting a
    /// network shifts these rows. The patterns check the shape of a value and not the value itself,
    /// and key spelling differs between networks: appid, appId, app_id, appID.
    /// </summary>
    [Theory]
    [InlineData(0, "sdk_key", "^[A-Za-z0-9_-]{86}$")]
    [InlineData(2, "appid", "^ca-app-pub-[0-9]{16}~[0-9]{10}$")]
    [InlineData(3, "applicationKey", "^[0-9a-f]{8}$")]
    [InlineData(4, "sdkKey", "^[A-Za-z0-9]{60}$")]
    [InlineData(5, "gameId", "^[0-9]{7}$")]
    [InlineData(6, "appId", "^[0-9a-f]{24}$")]
    [InlineData(7, "siteId", "^$")]
    [InlineData(8, "appId", "^app[0-9a-f]{18}$")]
    [InlineData(8, "allZoneIds", "^\\[\"vz[0-9a-f]{18}\", ?\"vz[0-9a-f]{18}\"\\]$")]
    [InlineData(9, "appId", "^[0-9a-f]{24}$")]
    [InlineData(9, "appSignature", "^[0-9a-f]{40}$")]
    [InlineData(10, "appId", "^$")]
    [InlineData(11, "app_id", "^[0-9]{7}$")]
    [InlineData(12, "accountid", "^[0-9a-f]{32}$")]
    [InlineData(13, "appID", "^[0-9]{6}$")]
    public void The_shipped_accounts_have_their_networks_forms(int network, string key, string form)
    {
        IReadOnlyList<MediatedNetworkConfiguration> networks = VelmoraMediatedNetworks.GetMediatedNetworks(new AdMediationSettings());
        Assert.Matches(new Regex(form), networks[network].configuration[key]);
    }

    [Fact]
    public void The_shipped_ad_unit_ids_are_32_lower_case_hex_digits_each()
    {
        var accounts = new AdMediationSettings();
        string?[] units = [accounts.interstitialAdUnitId, accounts.bannerAdUnitId, accounts.rewardedVideoAdUnitId];
        Assert.All(units, u => Assert.Matches("^[0-9a-f]{32}$", u));
        // Three distinct ids rule out one unit pasted into two fields, which the pattern above
        // would accept.
        Assert.Equal(3, units.Distinct().Count());
    }

    /// <summary>
    /// The base class answers ready and uncapped by default, so a provider that cannot serve a kind
    /// has to override that. Which kinds it provides is separate: dealing banners turns on that one
    /// alone.
    /// </summary>
    [Fact]
    public void A_provider_that_overrides_nothing_has_everything_ready_and_the_hub_without_listeners_does_nothing()
    {
        using var host = new GameHost(new GameHostOptions());
        var provider = new BareProvider();
        Assert.True(provider.IsInterstitialReady());
        Assert.True(provider.IsRewardedVideoAvailable("x"));
        Assert.False(provider.IsInterstitialPlacementCapped("x"));
        provider.DealBanners();
        Assert.Equal((false, true, false), (provider.ProvidingInterstitial(), provider.ProvidingBanner(), provider.ProvidingRewardVideo()));

        // These calls have no assertion: with nobody subscribed to the static events, the test
        // passes if none of them throws.
        AdsProviderBase.OnInterstitialAdFinished("unit");
        AdsProviderBase.OnRewardedVideoAdRewarded(new AdSystemRewardVideos.AdPlacement("unit", "coins", 1));
        AdsProviderBase.OnRewardedVideoAdShowFailed(520, "no internet");
        AdsProviderBase.OnBannerAdLeftApplication();
        MediatedAdEvents.SendEarlyImpressionEvent(new ImpressionDataWrapper());
    }

    /// <summary>
    /// Overrides the name and nothing else, so the answers checked above come from AdsProviderBase
    /// itself.
    /// </summary>
    private sealed class BareProvider : AdsProviderBase
    {
        public override string GetProviderName() => "Bare";
    }
}
