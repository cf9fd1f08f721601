/*
 * Plays a booted game to the end of a run and then acts on the level-complete screen as a player
 * would: stopping the dial, collecting, or taking a video. Settings and stored flags are changed
 * before EndRun, since they shape the screen it returns. The bank is read right after that as the
 * baseline for payments. Most tests then wait until the screen has handed over to the menu and
 * compare the bank, the reported statistics and the ads shown.
 */
using Mirovan.Analytics;
using Mirovan.Engine.Core;
using Mirovan.Engine.Device;
using Mirovan.Engine.Vendors;
using Mirovan.Foundation;
using Mirovan.Game.Run;
using Mirovan.Game.Screens;
using VLGameplay;
using VLUserInterface;

namespace Mirovan.Tests.Game.Screens;

/// <summary>The level-complete screen that ends a booted game's run: the dial, the plain collect, payment, statistics and the hand-over.</summary>
[Collection("GameHost")]
public sealed class LevelCompleteScreenTests : IDisposable
{
    /// <summary>Arrow angles of the dial's three stages (progress 0.5, 0.25 and 1).</summary>
    private const float STAGE_0 = 45f;
    /// <summary>
    /// Angle 0 reads as progress 0.5, between the cut-offs 0.47 and 0.86. The 45 degrees of stage 0
    /// read as 0.25, below the first cut-off.
    /// </summary>
    private const float STAGE_1 = 0f;
    /// <summary>
    /// 270 degrees count as -90, which is progress 1, the far end of the dial.
    /// </summary>
    private const float STAGE_2 = 270f;

    private readonly BootedScreens m_game = new();

    public void Dispose() => m_game.Dispose();

    /// <summary>
    /// The stored flag reads as true when nothing was saved, so a fresh game still has its free
    /// dial. Tests write false to act as a player who has used it.
    /// </summary>
    private static bool FirstQte
    {
        get => Velmora.GetBool(BucketGameplay.FIRST_QTE, true);
        set => Velmora.SetBool(BucketGameplay.FIRST_QTE, value);
    }

    private static int RewardedVideosShown => VendorServices.current.adMediation.ShownCount(AdFormat.RewardedVideo);

    /// <summary>
    /// Both conditions are needed: the screen is destroyed and the game is back in the menu state.
    /// Tests may still read values such as Multiplier afterwards, because the managed object
    /// outlives its destruction in the engine.
    /// </summary>
    private static bool HandedOver(LevelCompleteScreen screen) => !screen.IsAlive && GameManager.instance!.GameState == GameState.Menu;

    /// <summary>
    /// A won run gets the dial whatever its number, and the first dial costs no video. That is why
    /// the ad icon is off and no plain collect is shown beside it.
    /// </summary>
    [Fact]
    public void TheFirstDialIsFreeItPaysItsStageAndAWonRunHandsOverToTheNextLevel()
    {
        LevelCompleteScreen screen = m_game.EndRun(fellHeadquarters: true);
        long bank = BootedScreens.Bank;
        long amount = LevelCompleteScreen.OfferedAmount(LevelManager.instance!.coinsGained);

        Assert.Equal(amount, screen.Amount);
        Assert.True(screen.m_multiplierQTE!.activeInHierarchy);
        Assert.False(screen.m_adIcon!.activeSelf);
        Assert.False(screen.m_collect!.gameObject.activeSelf);
        Assert.True(screen.m_evilTowerDestroyedFX!.activeSelf);
        Assert.Equal(["x1.5", "x2", "x3"], screen.m_multiplierTexts.Select(t => t.text));
        Assert.Equal(1, Corvane.Core!.GetUseStats()!.GetTotalNumberOfPlays());

        BootedScreens.StopDialAt(screen, STAGE_1);
        // The free dial pays nothing during its first 1.5 seconds and then the whole double
        // amount. A dial with a video pays in two parts instead.
        m_game.Host.RunFor(1.5f);
        Assert.Equal(bank, BootedScreens.Bank);
        m_game.Await(() => HandedOver(screen), "the hand-over after the first dial", 2f);

        Assert.Equal(bank + (amount * 2), BootedScreens.Bank);
        Assert.Equal(2f, screen.Multiplier);
        Assert.False(FirstQte);
        Assert.Equal(0, RewardedVideosShown);
        // Single also proves that the run was reported exactly once.
        Assert.Equal("x2.00", Assert.Single(m_game.RunStatistics())["game_stage_reward_type"]);
        Assert.Contains(
            new ProductAnalyticsProgression(ProductAnalyticsProgressionStatus.Complete, "game", "level_1", " Stars earned: " + LevelManager.instance.coinsGained, null),
            VendorServices.current.productAnalytics.progressionEvents);
        // Levels count from 0 here while the reported names count from 1, so completing level_1
        // moves the current level from 0 to 1.
        Assert.Equal(1, GameProgressManager.CurrentLevel);
        Assert.True(m_game.Autopilot.WaitForMenu(), "the next level's intro never ended");
        Assert.IsType<StartScreen>(ScreenManager.Instance!.GetCurrentScreen());
        // A count of one means that the level-complete screen did not stay on the stack beneath
        // the start screen.
        Assert.Equal(1, ScreenManager.Instance.GetScreenStackCount());
        Assert.Equal(LevelManager.instance.GetLevelInfo(1)!.scene, LevelManager.instance.CurrentLevelScene!.scene.name);
    }

    [Fact]
    public void ALaterDialShowsItsIconAndCollectAfterTheDelayAndItsVideoDecidesOnlyWhenTheScreenMovesOn()
    {
        FirstQte = false;
        LevelCompleteScreen screen = m_game.EndRun(fellHeadquarters: true);
        long bank = BootedScreens.Bank;

        Assert.True(screen.m_adIcon!.activeSelf);
        Assert.False(screen.m_collect!.gameObject.activeSelf);
        // The collect button is held back at first so the dial gets the attention; by 1.1 seconds
        // it must be there.
        m_game.Host.RunFor(1.1f);
        Assert.True(screen.m_collect.gameObject.activeSelf);

        BootedScreens.StopDialAt(screen, STAGE_2);
        // The base amount is paid before the video has finished, so the player keeps it whatever
        // the video does. ButtonPressed stays false until the outcome is known, and that is what
        // holds the screen.
        m_game.Await(() => screen.MoneyGiven, "the dial's payout", 3f);
        Assert.Equal(bank + screen.Amount, BootedScreens.Bank);
        Assert.False(screen.ButtonPressed);
        m_game.Await(() => HandedOver(screen), "the hand-over after the dial's video", 10f);

        Assert.Equal(3f, screen.Multiplier);
        // The total is three times the offer: one share came with the stop of the dial and the
        // finished video adds the other two.
        Assert.Equal(bank + (LevelCompleteScreen.OfferedAmount(LevelManager.instance!.coinsGained) * 3), BootedScreens.Bank);
        Assert.Equal(1, RewardedVideosShown);
        Assert.Equal("x3.00", Assert.Single(m_game.RunStatistics())["game_stage_reward_type"]);
    }

    [Fact]
    public void AfterASkippedDialVideoTheDialButtonAsksForAnotherAndNothingMoreIsPaid()
    {
        FirstQte = false;
        // The scripted outcome applies to both videos of this test, so neither one earns the
        // multiple.
        VendorServices.current.adMediation.Script(AdFormat.RewardedVideo).showOutcome = AdShowOutcome.CloseWithoutReward;
        LevelCompleteScreen screen = m_game.EndRun(fellHeadquarters: true);
        long bank = BootedScreens.Bank;

        BootedScreens.StopDialAt(screen, STAGE_1);
        // The count alone is not enough, as the video may still be on screen when it has risen.
        // Waiting for both conditions means it was shown and closed again.
        m_game.Await(() => RewardedVideosShown == 1 && !Corvane.Ads!.IsAdShowing(), "the first skipped video", 10f);
        long paid = BootedScreens.Bank;
        Assert.Equal(bank + screen.Amount, paid);
        // A second video has to load before the dial's button can offer one, so pressing earlier
        // would not test the retry.
        m_game.Await(() => Corvane.Ads!.CanShowRewardAd(AdLocations.DOUBLE_COINS_QTE), "the next video to load", 10f);
        Assert.True(screen.m_videoGet!.IsInteractable());

        screen.m_videoGet.Press();
        m_game.Await(() => RewardedVideosShown == 2 && !Corvane.Ads!.IsAdShowing(), "the second skipped video", 10f);
        Assert.False(screen.ButtonPressed);
        // The button must be visible as well as interactable before it is pressed, as either state
        // alone would not let a player use it.
        m_game.Await(() => screen.m_collect!.IsInteractable() && screen.m_collect.gameObject.activeSelf, "the plain collect", 2f);
        screen.m_collect!.Press();

        m_game.Await(() => HandedOver(screen), "the hand-over after the collect", 1f);
        // The base was already paid when the dial stopped, so the collect only moves the screen on
        // and adds nothing.
        Assert.Equal(paid, BootedScreens.Bank);
        // The report names the stage where the dial stopped, x2.00, even though only the base was
        // paid.
        Assert.Equal("x2.00", Assert.Single(m_game.RunStatistics())["game_stage_reward_type"]);
    }

    /// <summary>
    /// Forcing the dial lowers stage 0 to x1, which leaves nothing for a video to add. Both a new
    /// player and one who has used the free dial must therefore get the same result.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AForcedDialStoppedInStageZeroPaysTheBaseAndHandsOverWithoutAVideo(bool firstQte)
    {
        FirstQte = firstQte;
        BootedScreens.Dial.qteEarningsForcesUse = true;
        LevelCompleteScreen screen = m_game.EndRun(fellHeadquarters: true);
        long bank = BootedScreens.Bank;
        // This wait is longer than the delay after which an unforced dial shows its collect
        // button, so the button's absence is due to the forced setting.
        m_game.Host.RunFor(1.5f);

        Assert.False(screen.m_collect!.gameObject.activeSelf);
        Assert.Equal("x1", screen.m_multiplierTexts[0].text);
        BootedScreens.StopDialAt(screen, STAGE_0);
        m_game.Await(() => HandedOver(screen), "the hand-over after a forced x1 dial", 3f);

        Assert.Equal(bank + screen.Amount, BootedScreens.Bank);
        // An x1 stop does not use up the free dial: the stored flag keeps whichever value it had
        // before the run.
        Assert.Equal(firstQte, FirstQte);
        Assert.Equal(0, RewardedVideosShown);
        Assert.Equal("x1.00", Assert.Single(m_game.RunStatistics())["game_stage_reward_type"]);
    }

    [Fact]
    public void AForcedDialWithoutAVideoShowsThePlainCollectSoThePlayerCanMoveOn()
    {
        FirstQte = false;
        BootedScreens.Dial.qteEarningsForcesUse = true;
        LevelCompleteScreen screen = m_game.EndRun(fellHeadquarters: true);
        // The connection is cut only after the screen is up, so the dial is still offered and the
        // failure comes when its video is asked for.
        m_game.Host.Device.Reachability.InternetReachability = NetworkReachability.NotReachable;
        long bank = BootedScreens.Bank;

        BootedScreens.StopDialAt(screen, STAGE_2);
        // A forced dial normally hides the collect button. It must appear once the video has
        // failed, or the player would be stuck on this screen with the base paid and no way on.
        m_game.Await(() => screen.m_collect!.gameObject.activeSelf, "the plain collect after the failed video", 3f);
        Assert.True(screen.MoneyGiven);
        Assert.False(screen.ButtonPressed);
        // The player is told about the missing video through an information popup.
        Assert.NotNull(EngineObject.FindObjectOfType<VLCore.UI.PopUpInfo>());
        screen.m_collect!.Press();

        Assert.True(screen.ButtonPressed);
        m_game.Await(() => HandedOver(screen), "the hand-over after the plain collect", 1f);
        // The stop in stage 2 asked for x3, but without a video only the base is paid, and the
        // collect does not pay it again.
        Assert.Equal(bank + screen.Amount, BootedScreens.Bank);
        Assert.Equal(0, RewardedVideosShown);
    }

    [Fact]
    public void APlainCollectPaysTheBaseReportsCollectAndHandsOverAfterTheInterstitial()
    {
        FirstQte = false;
        LevelCompleteScreen screen = m_game.EndRun(fellHeadquarters: true);
        long bank = BootedScreens.Bank;
        // Waits out the delay that holds back the collect button of an unforced dial.
        m_game.Host.RunFor(1.1f);

        screen.m_collect!.Press();
        // The second press comes before any frame has run. It must change nothing, so the bank
        // rises by one base amount only and a single report is sent.
        screen.m_collect.Press();
        m_game.Await(() => HandedOver(screen), "the hand-over after a plain collect", 10f);

        Assert.Equal(bank + screen.Amount, BootedScreens.Bank);
        Assert.Equal(1f, screen.Multiplier);
        Assert.Equal("COLLECT", Assert.Single(m_game.RunStatistics())["game_stage_reward_type"]);
    }

    [Fact]
    public void TheProgressRewardFollowsEveryXPlaysAndCountsItsOffers()
    {
        // With an interval of 1 the very first play qualifies. The unlock order names one cosmetic
        // as the item the reward works toward.
        BootedScreens.Settings.gameplaySettings!.showProgressRewardEveryX = 1;
        BootedScreens.Settings.gameplaySettings.progressRewardSettings!.isEnabled = true;
        BootedScreens.Settings.gameplaySettings.cosmeticSettings!.cosmeticUnlockOrder = [CosmeticManager.Instance!.GetAllCosmetics()[1].clientID];
        LevelCompleteScreen screen = m_game.EndRun(fellHeadquarters: true);

        BootedScreens.StopDialAt(screen, STAGE_0);
        m_game.Await(() => PopUpProgressReward.IsShowing, "the progress-reward popup", 3f);
        // The hand-over has to wait for the popup, so the screen is still alive beneath it. The
        // offer is already counted while the popup is showing.
        Assert.True(screen.IsAlive);
        Assert.Equal(1, Velmora.GetInt(BucketGameplay.TIMES_PROGRESS_OFFERED, 0));
        // The test presses nothing after the dial, so the popup has to run its course and close
        // without input.
        m_game.Await(() => HandedOver(screen), "the hand-over after the progress reward", 10f);
        m_game.Await(() => !PopUpProgressReward.IsShowing, "the progress-reward popup to close", 1f);
    }

    [Fact]
    public void EachEndedRunOfACosmeticPlayedBeforeCountsTowardTheDrillOffer()
    {
        string cosmetic = CosmeticManager.Instance!.GetClientIDOfCurrentCosmetic();
        Assert.False(Velmora.GetBool(BucketGameplay.COSMETIC_PLAYED, false, cosmetic));

        LevelCompleteScreen first = m_game.EndRun(fellHeadquarters: true);
        Assert.True(Velmora.GetBool(BucketGameplay.COSMETIC_PLAYED, false, cosmetic));
        // The first run only marks the cosmetic as played. The count rises when a run ends with
        // that mark already set, so two runs give 1.
        Assert.Equal(0, Velmora.GetInt(BucketGameplay.PLAYS_FOR_DRILL_RV, 0));
        BootedScreens.StopDialAt(first, STAGE_0);
        // The first screen must be gone before the next run is ended, or the second EndRun would
        // start from an unfinished hand-over.
        m_game.Await(() => HandedOver(first), "the first hand-over", 3f);

        m_game.EndRun(fellHeadquarters: true);
        Assert.Equal(1, Velmora.GetInt(BucketGameplay.PLAYS_FOR_DRILL_RV, 0));
    }

    /// <summary>
    /// The stored number of refused doubles picks the offer: with 0 the row offers the double, with
    /// 3 the triple.
    /// </summary>
    [Theory]
    [InlineData(0, VideoEarningsButtons.ButtonTypePressed.DOUBLE, 2, "x2")]
    [InlineData(3, VideoEarningsButtons.ButtonTypePressed.TRIPLE, 3, "x3")]
    public void TheDoubleAndTripleVideosPayTheirMultipleTheBaseAtThePressAndTheRestOnceFinished(
        int turnedDown, VideoEarningsButtons.ButtonTypePressed offered, int multiple, string rewardType)
    {
        // Switching the dial system off brings up the row of video buttons in its place, even
        // after a won run.
        BootedScreens.Dial.qteEarningsSystemOn = false;
        Velmora.SetInt(BucketGameplaySubmodule.DOUBLE_BUTTON_IGNORE_COUNT, turnedDown, "level_complete");
        LevelCompleteScreen screen = m_game.EndRun(fellHeadquarters: true);
        long bank = BootedScreens.Bank;
        VideoEarningsButtons row = screen.m_videoButton!;
        // Waits for a loaded video, because pressing without one would not lead to the payout
        // under test.
        m_game.Await(() => Corvane.Ads!.CanShowRewardAd(row.m_settings.adLocationDouble!), "a loaded video", 5f);

        Assert.False(screen.m_multiplierGroup!.activeSelf);
        Assert.True(row.gameObject.activeInHierarchy);
        Assert.Equal(offered, row.m_videoRewardTryingToShow);
        (offered == VideoEarningsButtons.ButtonTypePressed.TRIPLE ? row.m_tripleButton : row.m_doubleButton).m_button!.Press();
        // The press pays the base at once. The finished video adds the rest, which is one more
        // share for the double and two for the triple.
        Assert.Equal(bank + screen.Amount, BootedScreens.Bank);
        m_game.Await(() => HandedOver(screen), "the hand-over after the finished video", 10f);

        Assert.Equal(bank + (screen.Amount * multiple), BootedScreens.Bank);
        Assert.Equal(1, RewardedVideosShown);
        Assert.False(row.gameObject.activeSelf);
        // The video buttons report x2 or x3 without decimals, unlike the dial's x2.00 and x3.00.
        Assert.Equal(rewardType, Assert.Single(m_game.RunStatistics())["game_stage_reward_type"]);
    }

    [Fact]
    public void ADoubleWhoseVideoIsSkippedThenCollectedPaysTheBaseOnlyWithoutAnInterstitialOrARewardType()
    {
        BootedScreens.Dial.qteEarningsSystemOn = false;
        VendorServices.current.adMediation.Script(AdFormat.RewardedVideo).showOutcome = AdShowOutcome.CloseWithoutReward;
        // A value other than RV_NONE is set first, so the check near the end proves that this
        // run's ending resets it.
        ProjectAnalyticsHandler.RVUsed = ProjectAnalyticsHandler.RV_DRILL;
        LevelCompleteScreen screen = m_game.EndRun(fellHeadquarters: true);
        // Remembers a value from the event that is still open, so that the same event can be
        // recognised when it is sent later.
        object videos = Corvane.Analytics!.GetOpenEvent<GameOverStatsSchema>()!.GetDataDictionary()["game_stage_player_object_type"];
        long bank = BootedScreens.Bank;
        VideoEarningsButtons row = screen.m_videoButton!;
        m_game.Await(() => Corvane.Ads!.CanShowRewardAd(row.m_settings.adLocationDouble!), "a loaded video", 5f);

        row.m_doubleButton.m_button!.Press();
        m_game.Await(() => !Corvane.Ads!.IsAdShowing() && VendorServices.current.adMediation.ShownCount(AdFormat.RewardedVideo) == 1, "the skipped video", 10f);
        // An extra second after the skipped video shows that the screen does not move on by itself
        // and waits for the collect.
        m_game.Host.RunFor(1f);
        Assert.False(screen.ButtonPressed);
        row.m_collectButton.m_button!.Press();

        Assert.True(screen.ButtonPressed);
        m_game.Await(() => HandedOver(screen), "the hand-over after the collect", 1f);
        Assert.Equal(bank + screen.Amount, BootedScreens.Bank);
        // A player who has just sat through a video is not shown an interstitial on top of it,
        // unlike after a plain collect.
        Assert.Equal(0, VendorServices.current.adMediation.ShownCount(AdFormat.Interstitial));
        // Without a reward type the event is not sent at the hand-over but stays open.
        Assert.Empty(m_game.RunStatistics());
        Assert.Equal(ProjectAnalyticsHandler.RV_NONE, ProjectAnalyticsHandler.RVUsed);

        // The run's event, left open without a reward, goes out when the next run starts.
        m_game.EndRun(fellHeadquarters: true);
        // The entries are copied into a typed dictionary so that the test can show the reward type
        // to be absent, not merely null.
        Dictionary<string, object?> stale = m_game.RunStatistics().Single().Cast<System.Collections.DictionaryEntry>().ToDictionary(e => (string)e.Key, e => e.Value);
        Assert.Equal(videos, stale["game_stage_player_object_type"]);
        Assert.False(stale.ContainsKey("game_stage_reward_type"));
    }

    /// <summary>
    /// A lost first run meets none of the conditions for a dial, so the video buttons appear
    /// although the dial system was left on.
    /// </summary>
    [Fact]
    public void AFailedRunOnTheVideoButtonsReportsTheFailedLevelAndStaysOnIt()
    {
        LevelCompleteScreen screen = m_game.EndRun(fellHeadquarters: false);
        long bank = BootedScreens.Bank;
        VideoEarningsButtons row = screen.m_videoButton!;

        Assert.False(screen.m_evilTowerDestroyedFX!.activeSelf);
        Assert.True(row.gameObject.activeInHierarchy);
        // The collect visual appears only after a delay, so the press waits for it.
        m_game.Await(() => row.m_collectButton.m_visual!.activeSelf, "the collect button", 2f);
        row.m_collectButton.m_button!.Press();
        m_game.Await(() => HandedOver(screen), "the hand-over after a failed run's collect", 10f);
        Assert.IsType<StartScreen>(ScreenManager.Instance!.GetCurrentScreen());
        Assert.Equal(1, ScreenManager.Instance.GetScreenStackCount());
        Assert.Equal(CameraType.Menu_00, CameraManager.instance!.currentCameraType);

        Assert.Equal(bank + screen.Amount, BootedScreens.Bank);
        // A lost run leaves the level index at 0, so the same level is played again, while the
        // report still names it level_1.
        Assert.Equal(0, GameProgressManager.CurrentLevel);
        Assert.Contains(
            new ProductAnalyticsProgression(ProductAnalyticsProgressionStatus.Fail, "game", "level_1", "", null),
            VendorServices.current.productAnalytics.progressionEvents);
    }

    [Fact]
    public void OnTheVideoButtonsTheAutopilotCollectsPlainlyAndOnEverySecondRunTakesTheVideoOffer()
    {
        BootedScreens.Dial.qteEarningsSystemOn = false;
        Velmora.SetInt(BucketGameplaySubmodule.DOUBLE_BUTTON_IGNORE_COUNT, 2, "level_complete");

        // The runs must be played in this order, because the first changes the stored refusal
        // count that the second one's offer depends on.
        Mirovan.Host.RunReport first = m_game.Autopilot.PlayRun()!;
        Mirovan.Host.RunReport second = m_game.Autopilot.PlayRun()!;

        // The first run's plain collect turns its double down a third time, so the second run is offered the triple.
        Assert.Equal(("plain", LevelCompleteScreen.OfferedAmount(first.Coins)), (first.Reward, first.Collected));
        // The collected figure is the full total of base and video, so a triple reports three
        // times the offered amount.
        Assert.Equal(("triple", LevelCompleteScreen.OfferedAmount(second.Coins) * 3), (second.Reward, second.Collected));
        Assert.Equal(["COLLECT", "x3"], m_game.RunStatistics().Select(t => t["game_stage_reward_type"]));
    }
}
