/*
 * Checks when an interstitial may be shown and how an attempt to show one ends. The pacing tests
 * set delays, cooldowns, consent or location settings on an AdsHarness and ask the manager whether
 * a show is allowed. The others script the SDK's fill, latency or outcome, call ShowInterstitial,
 * and compare the harness journal, whose order tells when the caller's callback ("finished") ran
 * relative to the ad's start, success or failure. Settings and delays are in milliseconds, while
 * the harness runs in seconds.
 */
using Mirovan.Content;
using Mirovan.Engine.Device;
using Mirovan.Engine.Vendors;
using Mirovan.Foundation;
using VLAds.Ads;
using VLAds.UI;
using VLGameSettings.GameSettings;

namespace Mirovan.Tests.Ads;

[Collection("GameHost")]
public class AdSystemInterstitialsTests
{
    /// <summary>
    /// Each delay is probed half a second either side: 60000 ms on a first boot, 30000 ms once the
    /// stored boot count is 2.
    /// </summary>
    [Theory]
    [InlineData(false, 59.5f, false)]
    [InlineData(false, 60.5f, true)]
    [InlineData(true, 29.5f, false)]
    [InlineData(true, 30.5f, true)]
    public void The_start_delays_hold_on_the_first_boot_and_the_shorter_one_on_later_boots(bool laterBoot, float seconds, bool allowed)
    {
        using var h = new AdsHarness();
        h.NoPacing();
        h.AdSettings.firstTimeInterstitialStartDelay = 60000;
        h.AdSettings.interstitialStartDelay = 30000;
        if (laterBoot)
        {
            Corvane.Core!.SetInt(UseStatsManager.STATS_BOOT_COUNT, 2);
        }

        h.Host.RunFor(seconds);

        Assert.Equal(allowed, h.Manager.CanShowIntersitial("game_over"));
        h.ShowInterstitial("game_over");
        // A refused attempt still calls back at once, so the caller is not left waiting. An
        // allowed one has only started, since no frame has run since the call.
        Assert.Equal(allowed ? ["AdStartedShow"] : ["finished"], h.Journal);
    }

    /// <summary>
    /// Each row sets one cooldown and leaves the other two at 0, so the result can only come from
    /// that one.
    /// </summary>
    public static TheoryData<string, long, long, long, float, bool> Cooldowns => new()
    {
        // name, reward cooldown, global cooldown, location cooldown, seconds after the last ad, allowed
        { "reward 30 s, 10 s after a video", 30000, 0, 0, 10f, false },
        { "reward 30 s, 31 s after a video", 30000, 0, 0, 31f, true },
        { "global 45 s, 40 s after an interstitial", 0, 45000, 0, 40f, false },
        { "global 45 s, 46 s after an interstitial", 0, 45000, 0, 46f, true },
        { "location 90 s, 60 s after", 0, 0, 90000, 60f, false },
        { "location 90 s, 91 s after", 0, 0, 90000, 91f, true },
    };

    [Theory]
    [MemberData(nameof(Cooldowns))]
    public void Cooldowns_after_the_last_video_and_interstitial_compare_strictly_with_the_device_clock(string name, long reward, long global,
        long location, float seconds, bool allowed)
    {
        var clock = new DeviceClock();
        // With the clock frozen, the frames run below add nothing to the cooldown; Advance alone
        // sets the elapsed time.
        clock.Freeze();
        using var h = new AdsHarness(clock: clock);
        h.NoPacing();
        h.BlockerOff();
        h.WaitForAds();
        if (reward > 0)
        {
            h.ShowRewardAd("boost_upgrade");
            h.RunFor(1.5f);
            Assert.Single(h.Results);
        }
        else
        {
            h.ShowInterstitial("game_over");
            h.RunFor(1.5f);
            Assert.Contains("InterstitialAdShown game_over", h.Journal);
        }

        // The cooldowns are set only after the first ad has been shown, so they apply to the next
        // interstitial alone.
        h.AdSettings.rewardAdInterstitialCooldown = reward;
        h.AdSettings.interstitialGlobalCoolDown = global;
        h.AdSettings.interstitialLocationSettings![0].cooldown = location;
        clock.Advance(TimeSpan.FromSeconds(seconds));
        // Waits until another interstitial is loaded, so that a refusal comes from the cooldown
        // and not from a missing ad.
        h.RunUntil(h.Manager.IsInterstitialReady, 2f, "the next interstitial");

        Assert.True(allowed == h.Manager.CanShowIntersitial("game_over"), name);
    }

    /// <summary>
    /// The multiplier needs both consent switched on and consent not given: 120000 × 1.5 = 180000.
    /// In the other two rows the cooldown stays at 120000.
    /// </summary>
    [Theory]
    [InlineData(true, false, 180000L)]
    [InlineData(true, true, 120000L)]
    [InlineData(false, false, 120000L)]
    public void A_player_who_refused_consent_waits_the_global_cooldown_times_the_multiplier(bool consentOn, bool consented, long expected)
    {
        using var h = new AdsHarness(configure: bootstrap =>
        {
            DeviceServices.Current!.Locale.Region = "US";
            bootstrap.m_gdprInterface!.m_gdprData = ConsentTemplates.BuildGDPRData();
        });
        Corvane.Core!.SetInt(BucketGDPR.AGREED, consented ? 1 : 0, ConsentTemplates.CONSENT_VERSION);
        h.Settings.gdpr!.enabled = consentOn;
        h.Settings.gdpr.interstitialGlobalCoolDownNoConsentMultiplier = 1.5f;
        h.AdSettings.interstitialGlobalCoolDown = 120000;

        Assert.Equal(expected, h.Manager.Interstitials!.Pacing!.GetInterstitialGlobalCoolDown());
    }

    [Theory]
    [InlineData("game_over", false, false)]
    [InlineData("not_listed", true, false)]
    [InlineData("game_over", true, true)]
    public void A_location_shows_only_when_listed_and_switched_on(string location, bool canShow, bool allowed)
    {
        using var h = new AdsHarness();
        h.NoPacing();
        h.AdSettings.interstitialLocationSettings![0].canShow = canShow;
        // An ad is ready before the question is asked, so a refusal is due to the location alone.
        h.WaitForAds();

        Assert.Equal(allowed, h.Manager.CanShowIntersitial(location));
    }

    [Fact]
    public void An_interstitial_shown_calls_back_once_when_it_closes_and_counts_as_watched()
    {
        using var h = new AdsHarness();
        h.NoPacing();
        h.WaitForAds();
        // The id is taken from the pending ad before the show, to prove that the shown and closed
        // schemas both belong to that same ad.
        string id = h.Provider.PendingIntData.GetAdUniqueID()!;

        h.ShowInterstitial("game_over");
        h.RunFor(2f);

        // The callback runs before the two shown events, and once only.
        Assert.Equal(["AdStartedShow", "finished", "InterstitialAdShown game_over", "AdShown game_over"], h.Journal);
        Assert.Equal(["shown", "closed"], h.Schemas("ad_interstitial").Select(s => (string)s["app_ad_type"]));
        Assert.All(h.Schemas("ad_interstitial"), s => Assert.Equal(id, s["app_ad_unique_id"]));
        Assert.Single(h.Named(AdSystemInterstitials.EVENT_DISPLAYED));
        Assert.Single(h.Named(AdSystemInterstitials.EVENT_CLOSED));
        Assert.Equal(1, Corvane.Core!.GetInt(BucketUseStats.INTERSTITIALS_WATCHED, 0));
        Assert.False(AdSystemBase.IsAdShowing);
    }

    [Fact]
    public void Without_an_interstitial_ready_the_attempt_records_no_fill_and_ends_as_failed_within_the_call()
    {
        using var h = new AdsHarness(sdk => sdk.Script(AdFormat.Interstitial).fills = false);
        h.NoPacing();
        h.RunFor(1f);

        h.ShowInterstitial("game_over");

        // No frame is run after the call, so the whole failed attempt, callback included, must
        // finish inside ShowInterstitial and leave no popup behind.
        Assert.Equal(["AdStartedShow", "finished", "AdFailedShow"], h.Journal);
        Assert.Single(h.Schemas("no_fill"));
        Assert.Null(h.Manager.Interstitials!.ClearPopUp);
    }

    [Fact]
    public void An_interstitial_that_hangs_is_ended_by_the_watchdog_and_the_player_can_close_the_clear_popup_meanwhile()
    {
        using var h = new AdsHarness(sdk =>
        {
            // The 10 s show latency outlasts the 5000 ms watchdog, so the ad has not started when
            // the attempt is ended.
            sdk.Script(AdFormat.Interstitial).showLatency = 10f;
            sdk.Script(AdFormat.Interstitial).showOutcome = AdShowOutcome.Hang;
        });
        h.NoPacing();
        h.AdSettings.adShowWatchdogTimeout = 5000;
        h.WaitForAds();

        h.ShowInterstitial("game_over");
        h.RunFor(0.6f);
        ClearInterstitialPopUp popUp = h.Manager.Interstitials!.ClearPopUp!;
        Assert.Same(popUp, ClearInterstitialPopUp.s_thisPopup);
        popUp.OnClosePressed();
        h.Host.Step();
        // Closing the popup releases the caller but leaves the attempt open; neither success nor
        // failure is reported yet.
        Assert.Equal(["AdStartedShow", "finished"], h.Journal);

        // The attempt is now past 5 s, so the watchdog fails it without calling back a second
        // time.
        h.RunFor(5f);
        Assert.Equal(["AdStartedShow", "finished", "AdFailedShow"], h.Journal);
        Assert.False(h.Manager.Interstitials.IsAttemptOpen);
    }

    [Fact]
    public void A_load_failure_while_an_attempt_waits_ends_it_with_the_callback_and_a_failed_show()
    {
        // The ad loads normally and then fails to play, which must end the attempt with the same
        // journal as having no ad.
        using var h = new AdsHarness(sdk => sdk.Script(AdFormat.Interstitial).showOutcome = AdShowOutcome.FailToPlay);
        h.NoPacing();
        h.WaitForAds();

        h.ShowInterstitial("game_over");
        h.RunFor(1f);

        Assert.Equal(["AdStartedShow", "finished", "AdFailedShow"], h.Journal);
    }

    [Fact]
    public void An_interstitial_that_starts_while_the_clear_popup_is_up_calls_back_at_its_start()
    {
        using var h = new AdsHarness(sdk => sdk.Script(AdFormat.Interstitial).showLatency = 1f);
        h.NoPacing();
        h.WaitForAds();

        h.ShowInterstitial("game_over");
        // The ad starts 1 s after the call, so at 0.7 s the popup is still up, and at 1.2 s the ad
        // has replaced it.
        h.RunFor(0.7f);
        Assert.NotNull(h.Manager.Interstitials!.ClearPopUp);
        h.RunFor(0.5f);

        // Here the callback comes at the ad's start; the shown events still wait for the ad to
        // close, which the last 1.5 s allows for.
        Assert.Equal(["AdStartedShow", "finished"], h.Journal);
        Assert.Null(h.Manager.Interstitials.ClearPopUp);
        h.RunFor(1.5f);
        Assert.Equal(["AdStartedShow", "finished", "InterstitialAdShown game_over", "AdShown game_over"], h.Journal);
    }
}
