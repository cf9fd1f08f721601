/*
 * Checks the staged creative player from its documents up to its events. The first tests cover how
 * texts and timers in the documents are read and how a query's answer becomes campaigns and
 * creatives. The next ones run XPromoStateMachineManager directly: a test calls OnSkipped,
 * OnUrlOpened or OnExit on a stage and looks at the callbacks, the "ad_touches" records and the
 * opened addresses. The last ones run the timer and button controls on a stepped host and follow
 * the static events they send. Those events link controls and stages, so a test subscribes before
 * it triggers anything.
 */
using System.Collections;
using System.Text.Json.Nodes;
using Mirovan.Ads;
using Mirovan.Content;
using Mirovan.Engine.Core;
using Mirovan.Engine.Device;
using Mirovan.Engine.UI;
using Mirovan.Foundation;
using Mirovan.Server;
using Mirovan.Tests.Foundation;
using Mirovan.Tests.Server;
using VLAds.Ads;
using VLGameSettings.GameSettings;
using VLServer.Requests;
using VLServer.Server;

namespace Mirovan.Tests.Ads;

/// <summary>The staged creative player: its documents and request, its stages and state machine, its timer and button controls.</summary>
[Collection("GameHost")]
public sealed class XPromoTests
{
    /// <summary>
    /// Each group has exact matches and near misses. Case counts: "Boost" is not "boost" and falls
    /// back to DISABLED, "LANDSCAPE" falls back to PORTRAIT. An unknown word gets the fallback of
    /// its group, so "video" gives BANNER and "jpeg" gives HTML5.
    /// </summary>
    [Theory]
    [InlineData("campaign", "ml", "ORDERED")]
    [InlineData("campaign", "testing", "TESTING")]
    [InlineData("campaign", "boost", "BOOST")]
    [InlineData("campaign", "Boost", "DISABLED")]
    [InlineData("campaign", null, "DISABLED")]
    [InlineData("ad", "int", "INTERSTITIAL")]
    [InlineData("ad", "rv", "REWARD")]
    [InlineData("ad", "ban", "BANNER")]
    [InlineData("ad", "bigban", "BIG_BANNER")]
    [InlineData("ad", "video", "BANNER")]
    [InlineData("orientation", "portrait", "PORTRAIT")]
    [InlineData("orientation", "landscape", "LANDSCAPE")]
    [InlineData("orientation", "LANDSCAPE", "PORTRAIT")]
    [InlineData("asset", "gif", "GIF")]
    [InlineData("asset", "jpg", "JPG")]
    [InlineData("asset", "mp4", "MP4")]
    [InlineData("asset", "png", "PNG")]
    [InlineData("asset", "html5", "HTML5")]
    [InlineData("asset", "jpeg", "HTML5")]
    public void TextsMapToTheirValuesExactlyAndAnythingElseToTheFallback(string helper, string? text, string expected)
    {
        // The enum values are boxed so that one comparison by name serves all four types. Any
        // helper word but the first three ends in the asset branch.
        object value = helper switch
        {
            "campaign" => new XPromoCampaign { type = text }.GetCampaignType(),
            "ad" => new XPromoCreative { adType = text }.GetAdType(),
            "orientation" => new XPromoCreative { orientation = text }.GetOrientation(),
            _ => new XPromoCreative.Stage { assetType = text }.GetAssetType(),
        };

        Assert.Equal(expected, value.ToString());
    }

    [Fact]
    public void ATimerIsTheFirstOneNamedLikeItsTypeAndMissingTimersGiveMinusOne()
    {
        // The entries are arranged as traps: one without a key, which must be passed over, two
        // named "skip", of which the first wins with 5000, and one in capitals. The keys are
        // expected in lower case, so "DURATION" does not answer for TimerType.DURATION and the
        // result is -1.
        var stage = new XPromoCreative.Stage
        {
            timers =
            [
                new XPromoCreative.Timer { value = 1 },
                new XPromoCreative.Timer { key = "skip", value = 5000 },
                new XPromoCreative.Timer { key = "skip", value = 7000 },
                new XPromoCreative.Timer { key = "DURATION", value = 9000 },
            ],
        };

        Assert.Equal(5000, stage.GetTimerValue(XPromoCreative.TimerType.SKIP));
        Assert.Equal(-1, stage.GetTimerValue(XPromoCreative.TimerType.CLOSE));
        Assert.Equal(-1, stage.GetTimerValue(XPromoCreative.TimerType.DURATION));
        // A stage whose timer list was never set gives -1 as well and does not throw.
        Assert.Equal(-1, new XPromoCreative.Stage().GetTimerValue(XPromoCreative.TimerType.SKIP));
    }

    [Fact]
    public async Task TheQueryCarriesTheSdkVersionAndItsAnswerIsTheCampaignSetWithItsCreatives()
    {
        await using ServerHarness h = await ServerHarness.StartAsync();
        // The document types must be known before the answer arrives, or it could not be turned
        // into XPromoStruct and XPromoCreative objects.
        SdkServerObjects.RegisterTypes();
        ServerRequests.Set(h.Server);
        h.Register();
        // "cr-1" appears in both lists and has a creative, "cr-2" has none. The campaign type
        // "off" is no known one and is expected as DISABLED below.
        h.Backend.ServeXPromo(
            new JsonObject
            {
                ["current_ltv"] = 1.5,
                ["max_impressions_per_session"] = 3,
                ["impression_cooldown_count"] = 2,
                ["impression_cooldown_ms"] = 60000,
                ["ordered_campaigns"] = new JsonArray(Campaign("cr-1", "ml", 0.25)),
                ["weighted_campaigns"] = new JsonArray(Campaign("cr-1", "boost", 0.75), Campaign("cr-2", "off", 0)),
            },
            new JsonObject
            {
                ["object_id"] = "cr-1",
                ["name"] = "Spring sale",
                ["ad_type"] = "rv",
                ["target_game_id"] = "game-2",
                ["orientation"] = "landscape",
                ["stages"] = new JsonArray(
                    new JsonObject
                    {
                        ["url"] = "https://cdn.example/spring.mp4",
                        ["asset_type"] = "mp4",
                        ["timers"] = new JsonArray(new JsonObject { ["key"] = "skip", ["value"] = 5000 }, new JsonObject { ["key"] = "close", ["value"] = 15000 }),
                    },
                    new JsonObject { ["url"] = "https://cdn.example/end.png", ["asset_type"] = "png" }),
            });
        var answers = new XPromoAnswers();

        new XPromoServer(answers).GetXPromo("4.2.0");
        // A failure ends the wait too, so the test stops at the assertions and does not first use
        // up its time.
        h.RunUntil(() => answers.Fresh.Count > 0 || answers.Failures > 0, what: "the creative player's campaigns");

        Mirovan.TestBackend.BackendRequest query = Assert.Single(h.Backend.Requests, r => r.Endpoint == XPromoRequest.ENDPOINT);
        Assert.Equal("GET", query.Method);
        Assert.Equal("4.2.0", (string?)query.Args![XPromoRequest.SDK_VERSION_ARG]);
        ResponseObjectHandler answer = Assert.Single(answers.Fresh);
        // The answer to this query must not be kept on disk.
        Assert.False(answer.ShouldWriteToDisk());
        XPromoStruct set = answer.GetHitFromIndex<XPromoStruct>(0)!;
        // The names differ on the two sides: impression_cooldown_count and impression_cooldown_ms
        // arrive in cooldownCount and cooldownMs.
        Assert.Equal((1.5f, 3, 2, 60000), (set.currentLtv, set.maxImpressionsPerSession, set.cooldownCount, set.cooldownMs));
        XPromoCampaign ordered = Assert.Single(set.orderedCampaigns!);
        // The values come from the Campaign helper, for example "c-" plus the creative's id, and
        // max_bid arrives as bid. The fractions 0.25, 0.5 and 1.75 are exact in binary, so the
        // floats can be compared without a margin.
        Assert.Equal(("cr-1", "c-cr-1", "https://store.example/cr-1", "spring", 4, 0.25f, 0.5f, 1.75f),
            (ordered.creativeID, ordered.campaignID, ordered.clickUrl, ordered.tenjinCampaignName, ordered.impressionIndex, ordered.probability,
                ordered.minLtv, ordered.bid));
        Assert.Equal([XPromoCampaign.CampaignType.BOOST, XPromoCampaign.CampaignType.DISABLED], set.weightedCampaigns!.Select(c => c.GetCampaignType()));
        // The table uses the field names of the class, such as creativeID, and not the names of
        // the answer, such as xpromo_creative_id.
        Hashtable fields = ordered.GetHashtable()!;
        Assert.Equal("cr-1", fields["creativeID"]);
        Assert.Equal("ml", fields["type"]);

        // The set is a hit of the answer, but the creatives come as helper objects and are found
        // by the id a campaign names.
        XPromoCreative creative = answer.GetHelperObject<XPromoCreative>("cr-1")!;
        Assert.Equal(("Spring sale", XPromoCreative.AdType.REWARD, "game-2", XPromoCreative.Orientation.LANDSCAPE),
            (creative.name, creative.GetAdType(), creative.targetGameID, creative.GetOrientation()));
        Assert.Equal([XPromoCreative.AssetType.MP4, XPromoCreative.AssetType.PNG], creative.stages!.Select(s => s.GetAssetType()));
        Assert.Equal((5000, 15000, -1), (creative.stages![0].GetTimerValue(XPromoCreative.TimerType.SKIP),
            creative.stages[0].GetTimerValue(XPromoCreative.TimerType.CLOSE), creative.stages[0].GetTimerValue(XPromoCreative.TimerType.DURATION)));
        Assert.Equal("Spring sale", creative.GetHashtable()!["name"]);
    }

    [Fact]
    public void AStateMachineWithoutStagesFailsAtOnceAndRecordsNothing()
    {
        using var sdk = new SdkHarness();
        var calls = new List<string>();

        // The failure is reported from within the constructor, so the object itself is not needed.
        // An empty list and a missing one are treated alike, and the second call shows that the
        // other callbacks may be null.
        _ = new XPromoStateMachineManager("ad-1", [], () => calls.Add("failed"), () => calls.Add("skipped"), () => calls.Add("finished"), () => calls.Add("clicked"));
        _ = new XPromoStateMachineManager("ad-2", null, () => calls.Add("failed"), null, null, null);

        Assert.Equal(["failed", "failed"], calls);
        Assert.Empty(sdk.Bootstrap.Schemas("ad_touches"));
    }

    [Fact]
    public void SkipsWalkTheStagesClicksCountPartitionsAndTheLastSkipOrAnExitFinishes()
    {
        using var sdk = new SdkHarness();
        var calls = new List<string>();
        XPromoState first = Stage();
        XPromoState second = Stage();
        XPromoState third = Stage();
        // The first stage is current as soon as the constructor returns; no separate start call is
        // needed.
        var machine = new XPromoStateMachineManager("ad-1", [first, second, third], () => calls.Add("failed"), () => calls.Add("skipped"),
            () => calls.Add("finished"), () => calls.Add("clicked"));
        Assert.Same(first, machine.CurrentStage);

        first.OnSkipped();
        Assert.Same(second, machine.CurrentStage);
        second.OnUrlOpened("https://store.example/a", false);
        second.OnUrlOpened("https://store.example/b", false);
        second.OnUrlOpened("https://example.org/privacy", true); // an info link is no click-through
        second.OnSkipped();
        first.OnSkipped(); // an ended stage reports nothing more
        Assert.Same(third, machine.CurrentStage);
        third.OnExit();

        // The skipped callback stays silent although two stages were skipped: skipping only moves
        // on to the next stage here.
        Assert.Equal(["clicked", "clicked", "finished"], calls);
        // The stage index counts from 1 and the partition from 0. Starting a stage records
        // partition 0, so the stages give (1, 0), (2, 0) and (3, 0); the two clicks on the second
        // stage add (2, 1) and (2, 2). The info link and the late skip add nothing.
        Assert.Equal(
            [(1, 0), (2, 0), (2, 1), (2, 2), (3, 0)],
            sdk.Bootstrap.Schemas("ad_touches").Select(s => ((int)s["app_ad_stage_index"], (int)s["app_ad_partition_index"])));
        Assert.All(sdk.Bootstrap.Schemas("ad_touches"), s => Assert.Equal("ad-1", s["app_ad_id"]));
        // The info link is opened like the others, even though it counts as no click.
        Assert.Equal(["https://store.example/a", "https://store.example/b", "https://example.org/privacy"], DeviceServices.Current!.Urls.Opened);

        // With a single stage there is nothing to move on to, so its skip finishes the whole ad,
        // as an exit does.
        var last = new XPromoStateMachineManager("ad-2", [Stage()], null, null, () => calls.Add("finished 2"), null);
        last.CurrentStage!.OnSkipped();
        Assert.Equal("finished 2", calls[^1]);
    }

    [Theory]
    [InlineData("javascript:alert(1)")]
    [InlineData("file:///data/secret")]
    [InlineData("   ")]
    [InlineData(null)]
    public void AClickThroughReportsTheClickButOpensOnlyAnHttpHttpsOrStoreAddress(string? url)
    {
        using var sdk = new SdkHarness();
        int clicks = 0;
        var machine = new XPromoStateMachineManager("ad-1", [Stage()], null, null, null, () => clicks++);

        // Reporting and opening are separate steps: the click is counted once for each of these
        // texts, null and blanks included, while no address is opened.
        machine.CurrentStage!.OnUrlOpened(url, false);

        Assert.Equal(1, clicks);
        Assert.Empty(DeviceServices.Current!.Urls.Opened);
    }

    [Fact]
    public void ThePrivacyLinkOpensTheSettingsAddressAsAnInfoLink()
    {
        using var sdk = new SdkHarness();
        int clicks = 0;
        var machine = new XPromoStateMachineManager("ad-1", [Stage()], null, null, null, () => clicks++);
        // No privacy address has been set at this point, so the call has nothing to open and must
        // pass quietly.
        machine.CurrentStage!.GoToPrivateURL();
        Assert.Empty(DeviceServices.Current!.Urls.Opened);

        Corvane.GameSettings!.GetGameSettings()!.xPromoSettings = new XPromoSettings { privacyURL = "https://maker.example/privacy" };
        // The same stage finds the address now, so it is read from the settings at each call and
        // not when the stage is made.
        machine.CurrentStage.GoToPrivateURL();

        Assert.Equal(["https://maker.example/privacy"], DeviceServices.Current.Urls.Opened);
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void TheDurationCounterSkipsItsStageWhenItEndsAndGoesWithTheStage()
    {
        using var sdk = new SdkHarness();
        var calls = new List<string>();
        // The fourth argument is the duration: 2900 ms are cut to 2 whole seconds, not rounded to
        // 3, as the counter's TotalTime shows below.
        var stage = new XPromoState("https://cdn.example/a.png", 0, 0, 2900, true, false, null);
        var next = Stage();
        var machine = new XPromoStateMachineManager("ad-1", [stage, next], null, null, () => calls.Add("finished"), null);
        int ended = 0;
        XPromoDisplayDriverEvents.OnDurationTimerEndedEvent += () => ended++;

        stage.CreateDurationCounter();
        // The stage creates the counter by itself and returns nothing, so the object is found by
        // its name.
        GameObject counter = Assert.IsType<GameObject>(GameObject.Find(XPromoState.DURATION_COUNTER_NAME));
        Assert.Equal(2f, counter.GetComponent<DurationTimer>()!.TotalTime); // whole seconds
        // After 1.9 s the 2 s are not over and the stage must still be current; 0.2 s more passes
        // the end.
        sdk.Host.RunFor(1.9f);
        Assert.Same(stage, machine.CurrentStage);
        sdk.Host.RunFor(0.2f);

        Assert.Equal(1, ended);
        Assert.Same(next, machine.CurrentStage);
        // The ended counter needs one more frame before the engine counts it as gone.
        sdk.Host.Step();
        Assert.False(EngineObject.Exists(counter));

        // A stage that exits before its duration takes its counter along; the counter's event is gone too.
        next.CreateDurationCounter();
        next.OnExit();
        // Sent by hand after the stage has ended. A stage still listening would react a second
        // time, but "finished" may appear only once.
        XPromoDisplayDriverEvents.SendDurationTimerEndedEvent();
        Assert.Equal(["finished"], calls);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ACountdownShowsItsSecondsAndFillThenItsButtonWhichSendsItsEvent(bool close)
    {
        using var sdk = new SdkHarness();
        // The templates have to be registered first, so that the resource paths below lead to
        // their prefabs.
        CrossPromotionTemplates.Register();
        GameObject control = EngineObject.Instantiate(Resources.Load<GameObject>(close ? XPromoTemplates.CLOSE_COUNTER_PATH : XPromoTemplates.SKIP_COUNTER_PATH)!);
        BaseTimerCount counter = control.GetComponent<BaseTimerCount>()!;
        Assert.IsType(close ? typeof(CloseCounterController) : typeof(SkipCounterController), counter);
        var sent = new List<string>();
        XPromoDisplayDriverEvents.OnExitButtonPressedEvent += () => sent.Add("exit");
        XPromoDisplayDriverEvents.OnSkipButtonPressedEvent += () => sent.Add("skip");
        Text seconds = counter.m_timerTextObject!.GetComponent<Text>()!;
        Image ring = counter.m_timerSpriteObject!.GetComponent<Image>()!;
        counter.SetTotalTime(3f);
        counter.StartTimer();
        // One frame lets the control write its first text and fill before the loop starts to
        // sample them.
        sdk.Host.Step();

        var shown = new List<string>();
        var fills = new List<float>();
        // The frame limit keeps a countdown that never ends from hanging the test; the check of
        // the button after the loop then fails.
        for (int frame = 0; frame < 300 && counter.IsRunning; frame++)
        {
            // Notes a text only when it changes, so three seconds of frames leave just "3", "2"
            // and "1".
            if (shown.Count == 0 || shown[^1] != seconds.text)
            {
                shown.Add(seconds.text);
            }

            fills.Add(ring.fillAmount);
            Assert.False(counter.m_buttonObject!.activeSelf);
            sdk.Host.Step();
        }

        Assert.Equal(["3", "2", "1"], shown);
        // A list that equals its own descending order never rises, so the ring only empties;
        // neighbouring frames may have the same fill.
        Assert.Equal(fills.OrderByDescending(f => f), fills);
        Assert.True(counter.m_buttonObject!.activeSelf, "the button never showed");
        Assert.False(counter.m_timerTextObject.activeSelf);

        counter.m_buttonObject.GetComponent<Button>()!.Press();
        // Both events are listened to, so this also shows that the button does not send the other
        // control's event.
        Assert.Equal([close ? "exit" : "skip"], sent);
    }

    [Fact]
    public void ACountdownStandsStillWhileGameTimeIsStoppedOrTheTimerIsSwitchedOff()
    {
        using var sdk = new SdkHarness();
        DurationTimer timer = new GameObject("Timer").AddComponent<DurationTimer>();
        Assert.Equal(BaseTimerCount.DEFAULT_TOTAL_TIME, timer.TotalTime);
        int ended = 0;
        XPromoDisplayDriverEvents.OnDurationTimerEndedEvent += () => ended++;
        // The timer is set to 1 s, and each of the two stops below lasts 2 s, long enough for a
        // running timer to end.
        timer.SetTotalTime(1f);
        timer.StartTimer();

        Time.timeScale = 0f;
        sdk.Host.RunFor(2f);
        Time.timeScale = 1f;
        timer.EnableTimer(false);
        sdk.Host.RunFor(2f);
        // The remaining time is still the full second, so neither stop took even part of a frame
        // from it.
        Assert.Equal((0, 1f), (ended, timer.RemainingTime));

        timer.EnableTimer(true);
        // Three seconds are three times the timer's length, and the event still comes once: the
        // timer does not start over.
        sdk.Host.RunFor(3f);
        Assert.Equal(1, ended);
    }

    [Fact]
    public void TheSoundSwitchSwapsItsIconsAndAnnouncesEachStateAndTheInfoButtonTogglesThePolicy()
    {
        using var sdk = new SdkHarness();
        CrossPromotionTemplates.Register();
        AdAudioController audio = EngineObject.Instantiate(Resources.Load<GameObject>(XPromoTemplates.AUDIO_BUTTON_PATH)!).GetComponent<AdAudioController>()!;
        InfoButtonController info = EngineObject.Instantiate(Resources.Load<GameObject>(XPromoTemplates.INFO_BUTTON_PATH)!).GetComponent<InfoButtonController>()!;
        var statuses = new List<bool>();
        XPromoDisplayDriverEvents.OnAudioButtonClickedEvent += statuses.Add;

        // The sound starts switched on, so the first toggle announces false and shows the off
        // icon.
        audio.ToggleAudio();
        Assert.Equal((false, true), (audio.m_audioOnObject!.activeSelf, audio.m_audioOffObject!.activeSelf));
        audio.ToggleAudio();
        Assert.Equal((true, false), (audio.m_audioOnObject.activeSelf, audio.m_audioOffObject.activeSelf));
        Assert.Equal([false, true], statuses);

        Assert.False(info.m_policyObject!.activeSelf);
        info.OpenPolicy();
        Assert.True(info.m_policyObject.activeSelf);
        // The control hands out the very button of its prefab, so a caller can attach its own
        // action to it.
        Assert.Same(info.m_policyButton, info.GetPolicyClickButton());
        info.OpenPolicy();
        Assert.False(info.m_policyObject.activeSelf);
    }

    [Fact]
    public void TheCreativePlayersAdEventsReachTheInterstitialAndRewardedSystemsAsCrossPromotionAds()
    {
        // The ad systems must exist before the events are sent, because the static events reach
        // only those already listening.
        using var h = new AdsHarness();

        XPromoEvents.SendOnInterstitialAdStartedEvent();
        XPromoEvents.SendOnInterstitialAdClickedEvent();
        XPromoEvents.SendOnInterstitialAdFinishedEvent();
        XPromoEvents.SendOnRewardAdStartedEvent();
        XPromoEvents.SendOnRewardAdClickedEvent();
        XPromoEvents.SendOnRewardAdRewardedEvent();

        // The finished event of an interstitial is logged as "closed", while the rewarded ad ends
        // with "rewarded".
        Assert.Equal(["shown", "clicked", "closed"], h.Schemas("ad_interstitial").Select(s => (string)s["app_ad_type"]));
        Assert.Equal(["shown", "clicked", "rewarded"], h.Schemas("ad_reward").Select(s => (string)s["app_ad_type"]));
        Assert.All(h.Schemas("ad_interstitial").Concat(h.Schemas("ad_reward")),
            s => Assert.Equal(AdSystemBase.VELMORA_XPROMO_ANALYTICS_NAME, s["app_ad_context"]));
        // A click on a cross-promotion ad shows up in the schema alone; the interstitial system's
        // own click event is not sent for it.
        Assert.Empty(h.Named(AdSystemInterstitials.EVENT_CLICKED));
        Assert.Contains("AdStartedShow", h.Journal);
    }

    /// <summary>
    /// Makes a new stage each time, since a stage that has ended reports nothing more. Skip and
    /// close times are 5000 and 15000 ms and the duration is 0, so tests that need a duration build
    /// their own.
    /// </summary>
    private static XPromoState Stage() => new("https://cdn.example/stage.png", 5000, 15000, 0, true, true, "https://store.example/x");

    /// <summary>
    /// Several values are built from the creative's id, so campaigns can be told apart; index,
    /// lowest value and bid are the same in all of them.
    /// </summary>
    private static JsonObject Campaign(string creative, string type, double probability) => new()
    {
        ["xpromo_creative_id"] = creative,
        ["xpromo_campaign_id"] = "c-" + creative,
        ["campaign_type"] = type,
        ["click_url"] = "https://store.example/" + creative,
        ["tenjin_campaign_name"] = "spring",
        ["xpromo_campaign_impression_index"] = 4,
        ["probability"] = probability,
        ["min_ltv"] = 0.5,
        ["max_bid"] = 1.75,
    };

    private sealed class XPromoAnswers : XPromoServer.IDelegate
    {
        /// <summary>
        /// Holds only answers that came from the server. Together with the empty cache callback
        /// below, a stored answer can neither end the wait nor pass for a new one.
        /// </summary>
        public List<ResponseObjectHandler> Fresh { get; } = [];

        public int Failures { get; private set; }

        public void GetXPromoFromServerSuccess(ResponseObjectHandler handler) => Fresh.Add(handler);

        public void GetXPromoCacheFromServer(ResponseObjectHandler handler)
        {
        }

        public void GetXPromoFromServerFail() => Failures++;
    }
}
