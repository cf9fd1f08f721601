/*
 * Plays rewarded videos through the booted ads manager and checks that an attempt closes with one
 * result for the caller, one end event and the showing flag down. Each test builds an AdsHarness,
 * whose script decides how the simulated SDK fills and ends a video, then requests videos and runs
 * simulated time. The harness journal keeps events and results in one list, so tests can compare
 * their order. Some tests raise reports on the static AdsProviderBase hub by hand to time a
 * failure or a duplicate exactly.
 */
using Mirovan.Engine.Core;
using Mirovan.Engine.Vendors;
using VLAds.Ads;
using VLAds.UI;
using VLGameSettings.GameSettings;
using R = VLAds.Ads.AdsManager.VideoResult;

namespace Mirovan.Tests.Ads;

/// <summary>
/// xUnit does not run tests of one collection in parallel. These need that, because
/// AdSystemBase.IsAdShowing, AdEvents and Time.timeScale are static and shared.
/// </summary>
[Collection("GameHost")]
public class AdSystemRewardVideosTests
{
    /// <summary>
    /// The order depends on the ending: a completed video raises its shown events before Finished,
    /// a skipped one gives Skipped first and the shown events after it, and a failure gives Failed
    /// followed by AdFailedShow.
    /// </summary>
    public static TheoryData<string, AdShowOutcome, bool, string[]> Outcomes => new()
    {
        { "fill", AdShowOutcome.Complete, true, ["AdStartedShow", "RewardAdShown boost_upgrade", "AdShown boost_upgrade", "result Finished"] },
        { "skip", AdShowOutcome.CloseWithoutReward, true, ["AdStartedShow", "result Skipped", "RewardAdShown boost_upgrade", "AdShown boost_upgrade"] },
        { "no fill", AdShowOutcome.Complete, false, ["AdStartedShow", "result Failed", "AdFailedShow"] },
        { "hang past the watchdog", AdShowOutcome.Hang, true, ["AdStartedShow", "result Failed", "AdFailedShow"] },
        { "fails to play", AdShowOutcome.FailToPlay, true, ["AdStartedShow", "result Failed", "AdFailedShow"] },
    };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void Every_attempt_ends_in_one_result_and_one_end_event_and_clears_the_ad_flag(string name, AdShowOutcome outcome, bool fills,
        string[] journal)
    {
        using var h = new AdsHarness(sdk =>
        {
            sdk.Script(AdFormat.RewardedVideo).showOutcome = outcome;
            sdk.Script(AdFormat.RewardedVideo).fills = fills;
        });
        h.BlockerOff();
        // The watchdog waits 20 s and the run after the request lasts 25 s, so the hanging video
        // is ended inside the run.
        h.AdSettings.adShowWatchdogTimeout = 20000;
        h.RunFor(2f);

        h.ShowRewardAd("boost_upgrade");
        h.RunFor(25f);

        Assert.True(journal.SequenceEqual(h.Journal), name + ": " + string.Join(", ", h.Journal));
        Assert.False(AdSystemBase.IsAdShowing);
        Assert.False(h.Manager.RewardVideos!.IsAttemptOpen);
        // Hanging or failing to play had a video, so neither may be counted as no_fill.
        Assert.Equal(fills ? 0 : 1, h.Schemas("no_fill").Count);
        // The displayed event is expected once in every row, even without a video, and the inner
        // Single demands that the location is its sole parameter.
        Assert.Equal(["boost_upgrade"], h.Named(AdSystemRewardVideos.EVENT_DISPLAYED).Select(p => (string)p.Single().Value));
    }

    /// <summary>
    /// The callback must find the flag still up in both endings. A completed video raises its shown
    /// events under the flag too, while a skipped one raises them after the flag has dropped.
    /// </summary>
    [Theory]
    [InlineData(AdShowOutcome.Complete, new[] { "RewardAdShown showing", "AdShown showing", "result Finished showing" })]
    [InlineData(AdShowOutcome.CloseWithoutReward, new[] { "result Skipped showing", "RewardAdShown ended", "AdShown ended" })]
    public void The_caller_gets_its_result_while_the_video_still_counts_as_on_screen(AdShowOutcome outcome, string[] seen)
    {
        using var h = new AdsHarness(sdk => sdk.Script(AdFormat.RewardedVideo).showOutcome = outcome);
        h.BlockerOff();
        h.WaitForAds();
        var journal = new List<string>();
        string Flag() => AdSystemBase.IsAdShowing ? "showing" : "ended";
        AdEvents.RewardAdShown += _ => journal.Add("RewardAdShown " + Flag());
        AdEvents.AdShown += _ => journal.Add("AdShown " + Flag());

        h.Manager.ShowRewardAdAd("boost_upgrade", result => journal.Add("result " + result + " " + Flag()));
        h.RunUntil(() => journal.Count == 3, 5f, "the video's result and its two shown events");

        Assert.Equal(seen, journal);
        Assert.False(AdSystemBase.IsAdShowing);
        Assert.False(h.Manager.RewardVideos!.IsAttemptOpen);
    }

    [Fact]
    public void A_video_that_fails_to_play_is_reloaded_and_the_next_request_plays_it()
    {
        using var h = new AdsHarness(sdk => sdk.Script(AdFormat.RewardedVideo).showOutcome = AdShowOutcome.FailToPlay);
        h.BlockerOff();
        // The SDK gives the provider no failure to pass on here, so the 3 s watchdog has to end
        // the attempt; the 4 s run outlasts it.
        h.AdSettings.adShowWatchdogTimeout = 3000;
        h.WaitForAds();
        h.ShowRewardAd("x");
        h.RunFor(4f);
        h.Sdk.Script(AdFormat.RewardedVideo).showOutcome = AdShowOutcome.Complete;

        h.ShowRewardAd("x");
        h.RunFor(3f);

        Assert.Equal([R.Failed, R.Finished], h.Results);
    }

    /// <summary>
    /// Both rows send the same text, so the code alone picks the result: 520 gives
    /// FailedNoInternet, 7 gives Failed.
    /// </summary>
    [Theory]
    [InlineData(520, R.FailedNoInternet)]
    [InlineData(7, R.Failed)]
    public void A_show_failure_without_the_blocker_ends_the_attempt_with_its_result_and_the_message_of_code_and_text(int code, R result)
    {
        // A hanging video sends no ending of its own, which leaves the reports raised below as the
        // sole cause of the result.
        using var h = new AdsHarness(sdk => sdk.Script(AdFormat.RewardedVideo).showOutcome = AdShowOutcome.Hang);
        h.BlockerOff();
        h.WaitForAds();
        h.ShowRewardAd("drill_upgrade");

        AdsProviderBase.OnRewardedVideoAdShowFailed(code, "no connection");
        // The repeated report finds the attempt closed and must add nothing to the results or the
        // journal.
        AdsProviderBase.OnRewardedVideoAdShowFailed(code, "no connection");

        Assert.Equal([result], h.Results);
        Assert.Equal(["AdStartedShow", "result " + result, "AdFailedShow"], h.Journal);
        Assert.Equal(code + "no connection", h.Named(AdSystemRewardVideos.EVENT_FAILED)[0].Single(p => p.Key == "message").Value);
    }

    [Fact]
    public void Duplicate_reports_of_the_sdk_give_no_second_result_and_no_second_end()
    {
        using var h = new AdsHarness();
        h.BlockerOff();
        h.WaitForAds();
        h.ShowRewardAd("double_coins_qte");
        h.RunFor(2f);

        // The attempt has already finished, so a late reward, skip and failure must all be
        // ignored.
        AdsProviderBase.OnRewardedVideoAdRewarded(new AdSystemRewardVideos.AdPlacement("unit", "coins", 1));
        AdsProviderBase.OnRewardedVideoAdSkipped();
        AdsProviderBase.OnRewardedVideoAdShowFailed(520, "late");

        Assert.Equal([R.Finished], h.Results);
        // The ordinal prefix does not match "RewardAdShown", so this counts end events alone: one
        // AdShown and no AdFailedShow.
        Assert.Equal(1, h.Journal.Count(e => e.StartsWith("AdShown", StringComparison.Ordinal) || e == "AdFailedShow"));
    }

    [Fact]
    public void The_schemas_of_a_video_carry_its_impressions_unique_id_and_the_watched_count_logs_every_fifth()
    {
        using var h = new AdsHarness();
        h.BlockerOff();
        h.WaitForAds();
        // Each video adds a shown and a rewarded step, so steps 0 and 1 belong to the first video
        // and step 2 opens the second. Six videos pass the fifth, where the count is logged, and
        // show that the sixth logs nothing more.
        for (int i = 0; i < 6; i++)
        {
            h.RunUntil(() => h.Manager.CanShowRewardAd("x"), 2f, "the next video");
            h.ShowRewardAd("x");
            h.RunFor(1.5f);
        }

        Assert.Equal(Enumerable.Repeat(R.Finished, 6), h.Results);
        List<Dictionary<string, object>> steps = h.Schemas("ad_reward");
        Assert.Equal(["shown", "rewarded"], steps.Take(2).Select(s => (string)s["app_ad_type"]));
        Assert.All(steps, s => Assert.Equal("Mopub", s["app_ad_context"]));
        Assert.Equal(steps[0]["app_ad_unique_id"], steps[1]["app_ad_unique_id"]);
        Assert.NotEqual(steps[0]["app_ad_unique_id"], steps[2]["app_ad_unique_id"]);
        Assert.Equal(["ads_watched_5"], h.Host.Device.CrashReporter.Events.Where(e => e.StartsWith(AdsWatchedTracker.EVENT_PREFIX, StringComparison.Ordinal)));
        Assert.Equal(6, Mirovan.Foundation.Corvane.Core!.GetInt(Mirovan.Foundation.BucketAds.CUSTOM_FIREBASE_AD, 0));
    }

    /// <summary>
    /// With 2500 ms of overtime the expected 5.5 s is the plain sum of both settings. With no
    /// overtime the expected time is 4.0 s, not 3.0 s, so the limit is not simply that sum.
    /// </summary>
    [Theory]
    [InlineData(3000, 0, 4.0)]
    [InlineData(3000, 2500, 5.5)]
    public void The_blocker_gives_up_after_its_duration_and_overtime_of_unscaled_time(long duration, long overtime, double seconds)
    {
        using var h = new AdsHarness(sdk => sdk.Script(AdFormat.RewardedVideo).fills = false);
        h.AdSettings.rewardAdBlockerSettings = new RewardAdBlockerSettings { enabled = true, duration = duration, overtimeToKill = overtime, retryInterval = 500 };
        // Game time stands still, so a blocker that counted scaled time would never give up and
        // the wait below would run out of budget.
        Time.timeScale = 0f;
        double start = AdsHarness.Now;
        double? failedAt = null;
        h.Manager.ShowRewardAdAd("boost_upgrade", r => failedAt ??= AdsHarness.Now);
        Assert.NotNull(h.Manager.RewardVideos!.Blocker);
        Assert.Equal(["AdStartedShow"], h.Journal);

        h.RunUntil(() => failedAt != null, 10f, "the blocker to give up");

        Assert.Equal(seconds, failedAt!.Value - start, 1);
        Assert.Null(h.Manager.RewardVideos.Blocker);
        // This caller does not use the harness callback, so its result is absent from the journal.
        Assert.Equal(["AdStartedShow", "AdFailedShow"], h.Journal);
    }

    [Fact]
    public void A_video_that_loads_while_the_blocker_waits_ends_the_blocker_when_it_starts()
    {
        // The load takes 1 s, so the request finds no video and the blocker goes up.
        using var h = new AdsHarness(sdk => sdk.Script(AdFormat.RewardedVideo).loadLatency = 1f);
        h.AdSettings.rewardAdBlockerSettings = new RewardAdBlockerSettings { enabled = true, duration = 3000, overtimeToKill = 1000, retryInterval = 500 };
        h.ShowRewardAd("boost_upgrade");
        Assert.NotNull(h.Manager.RewardVideos!.Blocker);

        // The provider reports no show failure; a failure report lets the blocker retry once the video is there.
        h.RunFor(1.2f);
        AdsProviderBase.OnRewardedVideoAdShowFailed(1, "not ready");
        h.RunFor(3f);

        Assert.Equal([R.Finished], h.Results);
        Assert.Null(h.Manager.RewardVideos.Blocker);
        // The blocker's retry belongs to the same attempt and must not announce a second start.
        Assert.Equal(1, h.Journal.Count(e => e == "AdStartedShow"));
    }

    [Fact]
    public void A_second_request_while_the_blocker_is_up_removes_the_old_blocker_and_answers_the_first_caller()
    {
        using var h = new AdsHarness(sdk => sdk.Script(AdFormat.RewardedVideo).fills = false);
        h.AdSettings.rewardAdBlockerSettings = new RewardAdBlockerSettings { enabled = true, duration = 3000, overtimeToKill = 0, retryInterval = 500 };
        var first = new List<R>();
        h.Manager.ShowRewardAdAd("boost_upgrade", first.Add);
        RewardAdBlocker old = h.Manager.RewardVideos!.Blocker!;

        h.ShowRewardAd("drill_upgrade");
        h.Host.Step();

        Assert.Equal([R.Skipped], first);
        Assert.False(old.IsAlive);
        Assert.Single(EngineObject.FindObjectsOfType<RewardAdBlocker>());
        h.RunFor(5f);
        Assert.Equal([R.Failed], h.Results);
        // The first AdFailedShow closes the replaced attempt although its caller got Skipped; that
        // result went to the separate list. The second start then runs into its own blocker limit
        // and fails.
        Assert.Equal(["AdStartedShow", "AdFailedShow", "AdStartedShow", "result Failed", "AdFailedShow"], h.Journal);
    }

    [Fact]
    public void A_callback_that_throws_is_logged_and_the_attempt_still_ends()
    {
        using var h = new AdsHarness();
        h.BlockerOff();
        h.WaitForAds();
        h.Manager.ShowRewardAdAd("x", _ => throw new InvalidOperationException("caller fails"));
        h.RunFor(2f);

        Assert.Contains(h.Host.LogLines, l => l.Level == LogLevel.Exception && l.Message.Contains("caller fails", StringComparison.Ordinal));
        Assert.Equal(["AdStartedShow", "RewardAdShown x", "AdShown x"], h.Journal);
        // The flag drops after the callback of a completed video, so an exception that escaped the
        // callback would leave it up.
        Assert.False(AdSystemBase.IsAdShowing);
    }
}
