/*
 * Drives the cross-promotion popup and player view frame by frame against a local web fixture.
 * InitializeAsync starts the fixture, puts the settings in place and then initialises the manager;
 * after that a test feeds ads and locations through Campaigns, which hands the manager a decoded
 * answer without a request. Popup tests go on through Display and OpenPopup, player tests through
 * View and PlayAd. Time passes only when the host is stepped, so waits are counted in frames and
 * the measured times are repeatable. Videos are never downloaded: CachedVideo places them in the
 * cache and describes their length to the video library.
 */
using System.Collections;
using Mirovan.Ads;
using Mirovan.Content;
using Mirovan.Engine.Core;
using Mirovan.Engine.Device;
using Mirovan.Engine.Math;
using Mirovan.Engine.Rendering;
using Mirovan.Engine.UI;
using Mirovan.Foundation;
using Mirovan.Tests.Foundation;
using Mirovan.TestBackend;
using VLAds.Ads;
using VLGameSettings.GameSettings;
using VLServer.Server;

namespace Mirovan.Tests.Ads;

/// <summary>The boot interstitial popup and the player view: pacing, the close countdown, loops and the still-image fallback.</summary>
[Collection("GameHost")]
public sealed class CrossPromotionViewTests : IAsyncLifetime
{
    private const string STILL_IMAGE = "images/still.png";

    /// <summary>Frames of 1/60 s that every bounded wait of the popup may take: 5 s.</summary>
    private const int POPUP_FRAME_BUDGET = 300;

    private readonly ServerCache m_serverCache = new VLServer.Server.Server().GetServerCache();
    /// <summary>
    /// Set in InitializeAsync, which the test framework awaits before each test, so the tests may
    /// use it without a null check.
    /// </summary>
    private WebFixture m_web = null!;
    private CrossPromotionManager m_manager = null!;

    public async Task InitializeAsync()
    {
        m_web = await WebFixture.StartAsync();
        // The settings must be there before Initialise below: the 10000 ms given here come out as
        // a MaxWaitTime of 10 seconds.
        m_web.Settings.crossPromotionSettings = new CrossPromotionSettings { maxAdDownloadTime = 10000, ambientImageBackupDisplayTime = 5000 };
        m_manager = new CrossPromotionManager();
        m_manager.Initialise();
        Assert.Equal(10, CrossPromotionManager.MaxWaitTime);
        // The ads name their images by relative path, so the base address has to lead to the
        // fixture's file server for STILL_IMAGE to be found.
        CrossPromotionLocation.ContentBaseURL = m_web.Backend.FileUrl("");
        m_web.Backend.ServeFile(STILL_IMAGE, TestImages.Png(4, 4, TestImages.Gradient(4, 4)), "image/png");
    }

    public async Task DisposeAsync() => await m_web.DisposeAsync();

    [Fact]
    public void TheBootPopupPlaysTheInterstitialAdsUnderBootCountsDownThreeTwoOneAndItsTapOpensTheStore()
    {
        // The ad shown belongs to the Interstitial location, while the Boot location only lets the
        // popup appear; its own ad must not be the one displayed, which the name "hero" checks
        // below.
        Campaigns(
            [CrossPromotionLocationTests.Ad("i1", "locI", "hero", "\"backup_image_url\": \"" + STILL_IMAGE + "\", \"actioned_url\": \"https://store.example/hero\""),
                CrossPromotionLocationTests.Ad("b1", "locB", "bootAd")],
            CrossPromotionLocationTests.Location("locI", "Interstitial", customSettings: "{\"delayBeforeClose\": 3000}"),
            CrossPromotionLocationTests.Location("locB", "Boot", "\"show_ads\": false"));
        var shown = new List<string>();
        AdEvents.CrossPromotionAdShown += shown.Add;
        CrossPromotionDisplay display = Display();

        Assert.True(display.TryShowBootPromotionInterstitial());
        Assert.False(display.TryShowBootPromotionInterstitial()); // decided once a process

        CrossPromotionInterstitialPopup popup = OpenPopup();
        Assert.Equal("boot", popup.AnalyticsLocation);
        Assert.Equal(CrossPromotionTypes.INTERSTITIAL, popup.LocationName);
        // The default is 0 and the range starts at 1, so this fails if the popup did not store its
        // time.
        Assert.InRange(Corvane.Core!.GetLong("interstitial_shown_timestamp", 0), 1, long.MaxValue);
        Assert.Equal([new KeyValuePair<string, object>("name", "hero"), new KeyValuePair<string, object>("location", "boot")],
            Assert.Single(m_web.Sdk.Bootstrap.Named(CrossPromotionInterstitialPopup.DISPLAYED_EVENT)));

        // The countdown runs on real time, also with the game's time stopped.
        Time.timeScale = 0f;
        float opened = Time.unscaledTime;
        // Holds each text once, when it changes: about 180 frames of countdown shrink to the three
        // entries "3", "2" and "1".
        var seconds = new List<string>();
        for (int frame = 0; frame < POPUP_FRAME_BUDGET && popup.m_closeButtonTimerObject!.activeSelf; frame++)
        {
            string text = popup.m_closeButtonTimerText!.text;
            if (seconds.Count == 0 || seconds[^1] != text)
            {
                seconds.Add(text);
            }

            // The close icon must stay hidden for as long as the countdown is visible.
            Assert.False(popup.m_closeButtonIconObject!.activeSelf);
            m_web.Host.Step();
        }

        Assert.Equal(["3", "2", "1"], seconds);
        Assert.True(popup.m_closeButtonIconObject!.activeSelf, "the close button never showed");
        // The location's delayBeforeClose of 3000 ms gives 3 s; the margin of 0.05 s is three
        // frames.
        Assert.InRange(Time.unscaledTime - opened, 2.95f, 3.05f);
        Time.timeScale = 1f;

        CrossPromotion view = popup.m_crossPromotion!;
        RunUntil(() => view.m_visualContainer!.activeSelf, "the still image");
        // The served picture is 4 by 4 pixels, so the width shows that the downloaded image is in
        // place and not some other texture.
        Assert.Equal(4, view.m_image!.texture!.width);

        popup.PressedAdd();
        // Closing takes some frames after the tap, so the popup is polled until the engine no
        // longer counts it as existing. The budget ends the loop if it stays open, and the
        // assertion below then names the reason.
        for (int frame = 0; frame < POPUP_FRAME_BUDGET && EngineObject.Exists(popup); frame++)
        {
            m_web.Host.Step();
        }

        Assert.False(EngineObject.Exists(popup), "the tapped popup never closed");
        Assert.Equal(["https://store.example/hero"], DeviceServices.Current!.Urls.Opened);
        Assert.Single(m_web.Sdk.Bootstrap.Named(CrossPromotionInterstitialPopup.CLICKED_EVENT));
        // The event reports the location whose ad was played, Interstitial, whereas the analytics
        // location checked above is "boot".
        Assert.Equal(["Interstitial"], shown);
    }

    [Theory]
    [InlineData(true, false, false)]
    [InlineData(false, true, true)]
    [InlineData(false, false, false)]
    public void WithAdsSwitchedOffTheBootPopupNeedsNoAdsGivesBootAds(bool adsEnabled, bool noAdsGivesBootAds, bool shows)
    {
        // The first row has ads on, and the popup is expected whatever the third argument says.
        // With ads off, the third argument decides: true only where noAdsGivesBootAds is set.
        Campaigns([CrossPromotionLocationTests.Ad("i1", "locI", "hero"), CrossPromotionLocationTests.Ad("b1", "locB", "bootAd")],
            CrossPromotionLocationTests.Location("locI", "Interstitial"), CrossPromotionLocationTests.Location("locB", "Boot"));
        // Replaces the settings made in InitializeAsync before the display is built, so the row's
        // switch is the one that counts.
        m_web.Settings.crossPromotionSettings = new CrossPromotionSettings { noAdsGivesBootAds = noAdsGivesBootAds };
        m_web.Sdk.Bootstrap.m_adsManager!.SetAdsEnabled(adsEnabled);

        Assert.Equal(adsEnabled || shows, Display().TryShowBootPromotionInterstitial());
    }

    [Fact]
    public void NoBootLocationMeansNoBootPopupForTheWholeProcess()
    {
        Campaigns([CrossPromotionLocationTests.Ad("i1", "locI", "hero")], CrossPromotionLocationTests.Location("locI", "Interstitial"));
        CrossPromotionDisplay display = Display();

        Assert.False(display.TryShowBootPromotionInterstitial());
        // The Boot location arrives only after the first question, and the same display must still
        // answer no: the first decision is kept.
        Campaigns([CrossPromotionLocationTests.Ad("i1", "locI", "hero"), CrossPromotionLocationTests.Ad("b1", "locB", "bootAd")],
            CrossPromotionLocationTests.Location("locI", "Interstitial"), CrossPromotionLocationTests.Location("locB", "Boot"));
        Assert.False(display.TryShowBootPromotionInterstitial());
    }

    [Fact]
    public void AnAdWithLoopCountTwoPlaysThreeTimesInAContinuedPlayThenTheNextAdPlays()
    {
        // Each cached video lasts one second, 30 frames at 30 a second, so four plays end quickly.
        string first = CachedVideo("https://cdn.example/first.mp4");
        string second = CachedVideo("https://cdn.example/second.mp4");
        Campaigns(
            [CrossPromotionLocationTests.Ad("a", "locA", "first", "\"video_url\": \"" + first + "\", \"loop_count\": 2"),
                CrossPromotionLocationTests.Ad("b", "locA", "second", "\"video_url\": \"" + second + "\"")],
            CrossPromotionLocationTests.Location("locA", "Ambient", "\"show_ads\": true, \"mute\": true"));
        // The videos are ready without any preparation frames, so the wait for a slow video plays
        // no part here.
        VideoLibrary.framesToPrepare = 0;
        CrossPromotion view = View(out CrossPromotionLocation location);
        var played = new List<string>();

        // The callback asks the location for its current ad when a play ends, so the rotation must
        // still stand on the ad that has just finished. A loop count of 2 means two repeats after
        // the first play: three times "first", then "second".
        view.PlayAd(() => played.Add(location.GetAd()!.name!), null, true);
        RunUntil(() => played.Count == 4, "four plays");

        Assert.Equal(["first", "first", "first", "second"], played);
        Assert.Null(view.Audio); // a muted location plays without an audio source
    }

    [Fact]
    public void APauseSlotHidesTheViewForItsTimeThenTheNextAdPlays()
    {
        // Both entries have the status "empty" and name neither video nor image; they differ in
        // their timers, 3000 and 1000 ms.
        Campaigns(
            [CrossPromotionLocationTests.Ad("p", "locA", "pause", "\"status\": \"empty\", \"timer_ms\": 3000"),
                CrossPromotionLocationTests.Ad("b", "locA", "still", "\"status\": \"empty\", \"timer_ms\": 1000")],
            CrossPromotionLocationTests.Location("locA", "Ambient"));
        CrossPromotion view = View(out CrossPromotionLocation location);
        var played = new List<(string Name, float Time)>();

        view.PlayAd(() => played.Add((location.GetAd()!.name!, Time.time)), null, true);
        // Checked before any frame is stepped: the view is hidden within the PlayAd call itself.
        Assert.False(view.m_visualContainer!.activeSelf);
        RunUntil(() => played.Count == 2, "the pause and the still image");

        Assert.Equal("pause", played[0].Name);
        // The time is compared with the clock itself and not with a start time, so the play has to
        // begin when the host's clock is still close to zero.
        Assert.InRange(played[0].Time, 2.95f, 3.1f);
        Assert.Equal("still", played[1].Name);
    }

    [Fact]
    public void AVideoNotReadyWithinTheWaitFallsBackToTheStillImageAndAMissingImageReportsAnError()
    {
        string video = CachedVideo("https://cdn.example/slow.mp4");
        Campaigns([CrossPromotionLocationTests.Ad("a", "locA", "slow", "\"video_url\": \"" + video + "\", \"backup_image_url\": \"images/missing.png\"")],
            CrossPromotionLocationTests.Location("locA", "Banner"));
        // At 60 frames a second, 1200 frames are 20 s.
        VideoLibrary.framesToPrepare = 1200; // not ready within the 10 s wait
        CrossPromotion view = View(out _);
        int errors = 0;

        view.PlayAd(null, () => errors++, false);
        // The single error comes at the end of a chain: the video wait runs out, the still image
        // is tried, and its path is not served.
        RunUntil(() => errors == 1, "the error");

        Assert.False(view.m_visualContainer!.activeSelf);
        Assert.Null(view.m_image!.texture);
    }

    [Fact]
    public void APlayThatDoesNotContinueShowsTheDownloadedStillImageForItsTimeThenKeepsIt()
    {
        // The second ad is there to be left alone: if the play went on by itself, a second entry
        // would turn up in the list of plays.
        Campaigns(
            [CrossPromotionLocationTests.Ad("s", "locA", "still", "\"backup_image_url\": \"" + STILL_IMAGE + "\", \"timer_ms\": 2000"),
                CrossPromotionLocationTests.Ad("n", "locA", "next", "\"backup_image_url\": \"" + STILL_IMAGE + "\"")],
            CrossPromotionLocationTests.Location("locA", "Banner"));
        CrossPromotion view = View(out CrossPromotionLocation location);
        var played = new List<float>();
        int errors = 0;

        view.PlayAd(() => played.Add(Time.time), () => errors++, false);
        RunUntil(() => view.m_visualContainer!.activeSelf, "the still image");
        // Taken when the picture appears and not when PlayAd is called, so the download time does
        // not count towards the 2 s the image is shown.
        float shownAt = Time.time;
        RunUntil(() => played.Count == 1, "the end of the still image");
        // Two more seconds, time enough for an unwanted second play to start and be noticed.
        m_web.Host.StepFrames(120);

        Assert.Equal(0, errors);
        Assert.Single(played);
        // The ad's timer_ms of 2000 gives 2 s, with three frames allowed either way.
        Assert.InRange(played[0] - shownAt, 1.95f, 2.05f);
        Assert.True(view.m_visualContainer!.activeSelf); // the view keeps its last picture
        Texture2D picture = Assert.IsType<Texture2D>(view.m_image!.texture);
        Assert.Equal((4, 4), (picture.width, picture.height));
        Assert.Equal(Color.white, view.m_image.color);

        // The top-left pixel of the served picture: no red, no green (the top row is row 3 from the bottom).
        Color topLeft = picture.GetPixel(0, 3);
        Assert.Equal((0f, 0f, 64f / 255f, 1f), (topLeft.r, topLeft.g, topLeft.b, topLeft.a));
        // Both ads name the same picture, so one hit means it was loaded once and the next ad
        // fetched nothing.
        Assert.Equal(1, m_web.Backend.FileHits(STILL_IMAGE));
        Assert.Equal(1, location.Index); // the rotation moved on, but nothing more plays
    }

    [Fact]
    public void AnotherAdStartingMutesAnUnmutedVideoAndItsEndUnmutesIt()
    {
        string video = CachedVideo("https://cdn.example/loud.mp4");
        Campaigns([CrossPromotionLocationTests.Ad("a", "locA", "loud", "\"video_url\": \"" + video + "\"")],
            CrossPromotionLocationTests.Location("locA", "Ambient"));
        VideoLibrary.framesToPrepare = 0;
        CrossPromotion view = View(out _);

        view.PlayAd(null, null, false);
        // The sound can only be checked once the video plays, because the player and its audio
        // source are set up on the way there.
        RunUntil(() => view.Player is { isPlaying: true }, "the video");
        AdEvents.SendAdStartedShowEvent();
        Assert.True(view.Audio!.mute);
        // Despite its name, this event marks the end of the other ad, and it is what gives the
        // video its sound back.
        AdEvents.SendAdShownEvent("Interstitial");
        Assert.False(view.Audio!.mute);
    }

    [Fact]
    public void OfflineTheViewHidesAndRunsBothCallbacks()
    {
        Campaigns([CrossPromotionLocationTests.Ad("a", "locA", "x")], CrossPromotionLocationTests.Location("locA", "Ambient"));
        CrossPromotion view = View(out _);
        // Switched off only after the view is built, so it is PlayAd that meets the missing
        // network.
        m_web.Host.Device.Reachability.InternetReachability = NetworkReachability.NotReachable;
        var calls = new List<string>();

        view.PlayAd(() => calls.Add("played"), () => calls.Add("error"), false);

        // No frame is stepped in between, so both callbacks run inside PlayAd, the one for a
        // finished play first.
        Assert.Equal(["played", "error"], calls);
        Assert.False(view.m_visualContainer!.activeSelf);
    }

    private void Campaigns(string[] ads, params string[] locations)
    {
        // Each ad is the text of a JSON member, so what stands before its first colon is the
        // quoted id and serves directly as an entry of the order. An entry that begins "i1": {...}
        // gives "i1", quotes included. The id itself must therefore contain no colon.
        string order = string.Join(", ", ads.Select(a => a[..a.IndexOf(':', StringComparison.Ordinal)]));
        string json = "{\"hits\": {" + string.Join(", ", ads) + "}, \"order\": [" + order + "], \"helper_objects\": {"
            + string.Join(", ", locations) + "}}";
        // The answer goes straight to the manager's success callback, so the locations can be used
        // as soon as this returns.
        m_manager.GetCrossPromotionSuccess(new ResponseObjectHandler((Hashtable)JSON.JsonDecode(json)!, m_serverCache));
    }

    private CrossPromotionDisplay Display()
    {
        // Every call makes a new display, so a test about a remembered decision has to keep hold
        // of one and ask it twice.
        var display = new CrossPromotionDisplay();
        CrossPromotionInterface asset = new GameObject("CrossPromotionAsset").AddComponent<CrossPromotionInterface>();
        asset.m_prefabCrossPromotionInterstitial = CrossPromotionTemplates.BuildInterstitialPopup();
        display.Initialise(asset, m_manager);
        return display;
    }

    private CrossPromotionInterstitialPopup OpenPopup()
    {
        // The popup is looked for one frame after it was requested. Single also fails if two
        // popups were opened.
        m_web.Host.Step();
        return Assert.Single(m_web.Sdk.CoreCanvas.GetComponentsInChildren<CrossPromotionInterstitialPopup>());
    }

    private CrossPromotion View(out CrossPromotionLocation location)
    {
        // Works only if the test supplied exactly one location; Single throws for none or several.
        location = m_manager.GetLocationSettings(m_manager.LocationNames.Single())!;
        var spot = new GameObject("Spot");
        CrossPromotion view = spot.AddComponent<CrossPromotion>();
        // The visual part hangs below the spot, so hiding it leaves the view itself active and
        // able to go on with the next ad. Container and image must be assigned before Initialize.
        view.m_visualContainer = new GameObject("Visual", spot.transform);
        view.m_image = view.m_visualContainer.AddComponent<RawImage>();
        view.Initialize(location, null);
        return view;
    }

    /// <summary>A video already in the cache: its file and its list entry, 30 frames at 30 frames a second.</summary>
    private static string CachedVideo(string url)
    {
        string file = CrossPromotionCache.ComposeVideoPath(url, "mp4")!;
        // The three bytes only make the file exist. They hold no video; its length and size come
        // from the description given at the end.
        File.WriteAllBytes(file, [1, 2, 3]);
        var known = new List<CPCacheData>();
        string list = DeviceServices.Current!.PersistentDataPath + CrossPromotionCache.LIST_PATH;
        // An existing list is read first because File.Create below empties the file; otherwise a
        // test's second video would drop the first one's entry. The read stream closes with this
        // block, before the file is opened for writing.
        if (File.Exists(list))
        {
            using FileStream read = File.OpenRead(list);
            known = CrossPromotionCache.ReadList(read);
        }

        known.Add(new CPCacheData { URL = url, timeStamp = 1, format = "mp4" });
        // The block closes the stream before the method returns, so the complete list is on disk
        // when a view looks for the video.
        using (FileStream write = File.Create(list))
        {
            CrossPromotionCache.WriteList(known, write);
        }

        VideoLibrary.Describe("file://" + file, new VideoFileInfo(30, 30f, 720, 1280));
        return url;
    }

    private void RunUntil(Func<bool> condition, string what) => m_web.RunUntil(condition, what);
}
