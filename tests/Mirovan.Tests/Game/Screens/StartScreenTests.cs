/*
 * Checks the start screen both through its pure drill rule, ShouldOfferDrill, and by tapping
 * through the booted game. A booted test waits for the start screen, changes settings or saved
 * progress, and then taps. A tap either is refused by the connection rule, opens the drill offer
 * or starts the run, and closing the offer starts the run as well. OfferDrillOnNextTap prepares
 * the saved values that make the next tap open the offer.
 */
using Mirovan.Content;
using Mirovan.Engine.Core;
using Mirovan.Engine.Device;
using Mirovan.Foundation;
using Mirovan.Game.Run;
using Mirovan.Game.Screens;
using VLCore.UI;
using VLGameplay;
using VLGameSettings.GameSettings;
using VLUserInterface;

namespace Mirovan.Tests.Game.Screens;

/// <summary>The start screen of the booted game: its level text, its show event, the tap's connection rule, the drill offer and the run start.</summary>
[Collection("GameHost")]
public sealed class StartScreenTests : IDisposable
{
    private readonly ScreenWorld m_world = new();

    public void Dispose() => m_world.Dispose();

    /// <summary>
    /// The offer comes when plays divides evenly by the interval: with 2, the counts 0, 2 and 4
    /// qualify and 1 and 3 do not. An interval of 1 offers at any count. An interval of 0 must not
    /// divide by zero; only a count of 0 qualifies then.
    /// </summary>
    [Theory]
    [InlineData(2, 0, true)]
    [InlineData(2, 1, false)]
    [InlineData(2, 2, true)]
    [InlineData(2, 3, false)]
    [InlineData(2, 4, true)]
    [InlineData(3, 3, true)]
    [InlineData(3, 4, false)]
    [InlineData(1, 7, true)]
    [InlineData(0, 0, true)]
    [InlineData(0, 2, false)]
    public void TheDrillIsOfferedWhenTheCountOfRunsIsAMultipleOfTheInterval(int everyX, int plays, bool offered)
    {
        var drill = new GameSettings.DrillSettings { offerDrillEveryxRuns = everyX };

        Assert.Equal(offered, StartScreen.ShouldOfferDrill(true, true, drill, plays));
    }

    /// <summary>
    /// Each row turns off one of the three conditions. The play count is 0, a multiple of any
    /// interval, so the refusal can only come from that condition.
    /// </summary>
    [Theory]
    [InlineData(false, true, true)]
    [InlineData(true, false, true)]
    [InlineData(true, true, false)]
    public void NoDrillIsOfferedForANewCosmeticANewPlayerOrWithTheDrillSwitchedOff(bool cosmeticPlayed, bool tutorialDone, bool drillOn)
    {
        var drill = new GameSettings.DrillSettings { drillSystemOn = drillOn };

        Assert.False(StartScreen.ShouldOfferDrill(cosmeticPlayed, tutorialDone, drill, 0));
    }

    [Fact]
    public void TheLevelTextReadsTheLevelIndexPlusOneAndFollowsUpdates()
    {
        StartScreen screen = m_world.WaitForStartScreen();
        Assert.Equal("Level 1", screen.m_level!.text);

        // The level index counts from zero, so index 4 reads "Level 5"; the event is what asks the
        // screen to refresh its text.
        GameProgressManager.Instance!.OverrideLevel(4);
        GameplayEvents.SendUpdateGUIEvent();

        Assert.Equal("Level 5", screen.m_level.text);
    }

    [Fact]
    public void GameStartedIsSentEachTimeTheStartScreenIsShown()
    {
        StartScreen screen = m_world.WaitForStartScreen();
        Assert.Equal(1, m_world.GameStarted);

        // Pushing another screen deactivates the start screen without destroying it, and popping
        // shows the same instance again, which raises the count from 1 to 2.
        Screen over = GameScreenManager.PushScreen(GameScreenManager.ScreenID.GAME_OVER, false)!;
        m_world.Host.Step();
        Assert.False(screen.gameObject.activeSelf);
        GameScreenManager.PopScreen();
        m_world.Host.Step();

        Assert.False(over.IsAlive);
        Assert.True(screen.gameObject.activeInHierarchy);
        Assert.Equal(2, m_world.GameStarted);
    }

    [Fact]
    public void ATapRefusedByTheConnectionRuleStartsNothingAndATapOnceOnlineStartsTheRun()
    {
        StartScreen screen = m_world.WaitForStartScreen();
        m_world.Boot.Device.Reachability.InternetReachability = NetworkReachability.NotReachable;
        // The rule needs both parts, a device without a connection and the setting enabled, before
        // it refuses a tap.
        Corvane.GameSettings!.GetGameSettings()!.forceConnectionSettings = new ForceConnectionSettings { enabled = true };

        m_world.TapToStart(screen);
        m_world.Host.StepFrames(5);

        Assert.Same(screen, ScreenWorld.Current);
        Assert.False(screen.RunStarted);
        Assert.Equal(GameState.Menu, ScreenWorld.Game.GameState);
        Assert.Equal(0, ScreenWorld.Game.Progress.globalLevelDoneCount);
        Assert.NotNull(EngineObject.FindObjectOfType<PopUpForceConnection>());

        m_world.Boot.Device.Reachability.InternetReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        // The popup closes by itself once the device is online. The second tap has to wait for
        // that, because the popup would otherwise still be open over the start screen.
        m_world.Await(() => !PopUpBase.IsTherePopupActive(), "the force-connection popup to close once online", 5f);
        m_world.TapToStart(screen);

        m_world.Await(() => ScreenWorld.Game.GameState == GameState.Gameplay, "the run's gameplay state", 1f);
        Assert.IsType<GameScreen>(ScreenWorld.Current);
        // This counter goes up when a run starts, not when its level is finished: it stayed 0
        // after the refused tap and is 1 as soon as gameplay begins.
        Assert.Equal(1, ScreenWorld.Game.Progress.globalLevelDoneCount);
    }

    [Fact]
    public void ADeclinedDrillOfferStartsTheRunWithoutTheDrillAndOnlyOneOfferIsOpenAtATime()
    {
        StartScreen screen = m_world.WaitForStartScreen();
        OfferDrillOnNextTap();

        m_world.TapToStart(screen);
        DrillRocketRVPopup popup = screen.DrillPopup!;
        Assert.NotNull(popup);
        Assert.False(screen.RunStarted);
        // Hiding the offer by hand lets the next tap reach the start screen while the offer still
        // exists. The screen must then show that same popup again and not create a second one.
        popup.gameObject.SetActive(false);
        m_world.TapToStart(screen);

        Assert.Single(EngineObject.FindObjectsOfType<DrillRocketRVPopup>(includeInactive: true));
        Assert.True(popup.gameObject.activeSelf);

        m_world.Tap(ScreenWorld.Child<Engine.UI.Button>(popup, GamePopupTemplates.CLOSE_BUTTON));
        m_world.Await(() => ScreenWorld.Game.GameState == GameState.Gameplay, "the run after the declined offer", 1f);

        Assert.Equal(DrillRocketRVPopup.Result.RewardRejected, popup.m_result);
        Assert.Equal(0, m_world.DrillsActivated);
        Assert.False(PlayerControllerTransformMovement.instance!.GetComponent<PlayerExplosion>()!.m_drillSystemOn);
    }

    [Fact]
    public void AWatchedDrillVideoStartsTheRunAndThenGivesItTheDrill()
    {
        StartScreen screen = m_world.WaitForStartScreen();
        // The reward video loads some time after boot, and the offer's video button depends on it,
        // so the test waits until one can be shown.
        m_world.Await(() => Corvane.Ads?.CanShowRewardAd(AdLocations.DRILL_UPGRADE) == true, "a loaded drill video", 10f);
        OfferDrillOnNextTap();
        m_world.TapToStart(screen);
        DrillRocketRVPopup popup = screen.DrillPopup!;

        m_world.Tap(ScreenWorld.Child<Engine.UI.Button>(popup, GamePopupTemplates.VIDEO_BUTTON));
        // While the video plays the popup is only hidden; it stays alive to receive the result and
        // is destroyed afterwards.
        Assert.False(popup.gameObject.activeSelf);
        m_world.Await(() => !popup.IsAlive, "the drill offer to close after its video", 10f);

        Assert.Equal(DrillRocketRVPopup.Result.AdRewardShown, popup.m_result);
        Assert.Equal(1, m_world.DrillsActivated);
        Assert.Equal(ProjectAnalyticsHandler.RV_DRILL, ProjectAnalyticsHandler.RVUsed);
        Assert.True(PlayerControllerTransformMovement.instance!.GetComponent<PlayerExplosion>()!.m_drillSystemOn);
        m_world.Await(() => ScreenWorld.Game.GameState == GameState.Gameplay, "the drill run's gameplay state", 1f);
    }

    [Fact]
    public void AStartScreenStartsOneRunAndIgnoresAnOfferClosedAfterItIsGone()
    {
        StartScreen screen = m_world.WaitForStartScreen();
        OfferDrillOnNextTap();
        m_world.TapToStart(screen);
        DrillRocketRVPopup popup = screen.DrillPopup!;

        // The screen is replaced while its offer is open, so the close that follows reports to a
        // screen already destroyed and must not start a run.
        StartScreen replacement = (StartScreen)GameScreenManager.ReplaceScreen(GameScreenManager.ScreenID.START_SCREEN, false)!;
        m_world.Host.Step();
        Assert.False(screen.IsAlive);
        popup.OnClosedPopUpPressed();
        m_world.Host.StepFrames(3);

        Assert.Equal(GameState.Menu, ScreenWorld.Game.GameState);
        Assert.Same(replacement, ScreenWorld.Current);

        replacement.StartLevel();
        replacement.StartLevel();
        // The run has already started by now, so this late reward must neither activate the drill
        // nor start another run; the count of 1 below also covers the doubled StartLevel.
        replacement.HandleDrillPopupClosed(DrillRocketRVPopup.Result.AdRewardShown);
        m_world.Host.StepFrames(3);

        Assert.Equal(1, ScreenManager.Instance!.GetScreenStackCount());
        Assert.Single(EngineObject.FindObjectsOfType<GameScreen>());
        Assert.Equal(0, m_world.DrillsActivated);
        Assert.Equal(1, ScreenWorld.Game.Progress.globalLevelDoneCount);
    }

    [Fact]
    public void WithoutAGameplaySettingsSectionTheDrillAndTheBoostFollowTheirDefaults()
    {
        StartScreen screen = m_world.WaitForStartScreen();
        // Only the gameplay section is removed, so both the drill offer and the boost button have
        // to fall back to defaults that leave them switched on.
        Corvane.GameSettings!.GetGameSettings()!.gameplaySettings = null;
        OfferDrillOnNextTap();

        m_world.TapToStart(screen);
        Assert.NotNull(screen.DrillPopup);
        m_world.Tap(ScreenWorld.Child<Engine.UI.Button>(screen.DrillPopup!, GamePopupTemplates.CLOSE_BUTTON));
        m_world.Await(() => ScreenWorld.Current is GameScreen, "the gameplay screen", 1f);
        m_world.Host.Step();

        Assert.True(((GameScreen)ScreenWorld.Current!).boostButton!.gameObject.activeSelf);
    }

    [Fact]
    public void TheSettingsButtonOpensTheSettingsPopup()
    {
        StartScreen screen = m_world.WaitForStartScreen();

        m_world.Tap(ScreenWorld.Child<Engine.UI.Button>(screen, ScreenTemplates.SETTINGS_BUTTON));

        Assert.NotNull(EngineObject.FindObjectOfType<PopUpSettings>());
        // A tap on the settings button must not count as a tap to start as well.
        Assert.False(screen.RunStarted);
    }

    [Theory]
    [InlineData("https://publisher.mirovan.example/games", true)]
    [InlineData(null, false)]
    public void TheSettingsPopupOfTheBootedGameShowsThePublishingButtonWhenTheSettingsCarryALink(string? link, bool shown)
    {
        StartScreen screen = m_world.WaitForStartScreen();
        Corvane.GameSettings!.GetGameSettings()!.links = new Links { publishingLink = link };

        m_world.Tap(ScreenWorld.Child<Engine.UI.Button>(screen, ScreenTemplates.SETTINGS_BUTTON));
        m_world.Host.StepFrames(2);

        PopUpSettings popUp = EngineObject.FindObjectOfType<PopUpSettings>()!;
        Assert.Equal(shown, popUp.GetComponentInChildren<PublishButton>(includeInactive: true)!.gameObject.activeSelf);
    }

    /// <summary>
    /// Meets the conditions that ShouldOfferDrill takes from saved state: tutorial done, current
    /// cosmetic already played, and a play count of 0, which suits any interval. The played flag is
    /// stored per cosmetic id, so the cosmetic must not change before the tap. Call it only after
    /// the start screen is up, since it uses the game and cosmetic managers. Whether the drill is
    /// switched on is left to the settings.
    /// </summary>
    private static void OfferDrillOnNextTap()
    {
        ScreenWorld.Game.Progress.tutorialDone = true;
        Velmora.SetBool(BucketGameplay.COSMETIC_PLAYED, true, CosmeticManager.Instance!.GetClientIDOfCurrentCosmetic());
        Velmora.SetInt(BucketGameplay.PLAYS_FOR_DRILL_RV, 0);
    }
}
