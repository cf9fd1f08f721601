/*
 * Follows the gameplay screen through a whole run in a booted ScreenWorld: start, steering
 * tutorial, fuel, boost video, progress bar and removal. Most tests begin with StartRun, which
 * waits for the start screen, sets the tutorial flag and taps. They then send GameplayEvents or
 * tap buttons and check the screen together with what it changes elsewhere: the time scale, the
 * physics step, InputManager's fill bar and the run's analytics mark. Those outlive the screen, so
 * several tests check that they are put back.
 */
using Mirovan.Content;
using Mirovan.Engine.Core;
using Mirovan.Engine.Math;
using Mirovan.Engine.Vendors;
using Mirovan.Game.Run;
using Mirovan.Game.Screens;
using VLGameplay;
using VLGameSettings.GameSettings;

namespace Mirovan.Tests.Game.Screens;

/// <summary>The gameplay screen of a run started by a tap on the booted game's start screen.</summary>
[Collection("GameHost")]
public sealed class GameScreenTests : IDisposable
{
    private readonly ScreenWorld m_world = new();

    public void Dispose() => m_world.Dispose();

    [Fact]
    public void ABootedGameStartedOnlyByTapsBuysAnUpgradeThroughItsButtonAndPlaysARun()
    {
        StartScreen screen = m_world.WaitForStartScreen();
        SimpleBank.Instance!.AddMoney(100000, "test");
        UpgradeButton explosion = ScreenWorld.Child<UpgradeButton>(screen, ProjectUpgradeManager.EXPLOSION);
        // Read before the tap, as the purchase may move the button on to the price of the next
        // level.
        long cost = explosion.m_upgradeCost;
        Assert.True(cost > 0);

        m_world.Tap(explosion);

        Assert.Equal(1, UpgradeManager.Instance!.GetLevel(ProjectUpgradeManager.EXPLOSION));
        Assert.Equal(100000 - cost, SimpleBank.Instance.Money);
        // The start screen also reacts to taps, so the tap on the upgrade button must not have
        // begun the run.
        Assert.False(screen.RunStarted);

        m_world.TapToStart(screen);
        Assert.IsType<GameScreen>(ScreenWorld.Current);
        // The input manager works on the screen's own fuel bar; once the screen is removed, the
        // reference must be gone again.
        Assert.Same(((GameScreen)ScreenWorld.Current!).m_fuelBar, InputManager.instance!.m_fillBar);
        // Unsteered, the first run flies and falls in the tutorial's slow motion.
        m_world.Await(() => ScreenWorld.Game.GameState == GameState.GameOverWin, "the run to end with the rocket's impact", 180f);

        Assert.Equal(1, ScreenWorld.Game.Progress.globalLevelDoneCount);
        // The run's end puts the level-complete screen in the gameplay screen's place, whose removal is the game over.
        Assert.IsType<LevelCompleteScreen>(ScreenWorld.Current);
        m_world.Host.Step();
        Assert.Equal(1, m_world.GameOver);
    }

    [Fact]
    public void TheTutorialSlowsTimeAndThePhysicsStepTogetherAndItsEndRestoresBothOnce()
    {
        GameScreen screen = StartRun();
        // Taken before the slowdown, as the reference for both the slowed and the restored step.
        float step = Time.fixedDeltaTime;
        Assert.False(ScreenWorld.Game.Progress.tutorialDone);
        Assert.False(screen.boostButton!.gameObject.activeSelf);

        m_world.Await(() => screen.tutorialVisible, "the steering tutorial once the rocket flies", 10f);

        Assert.Equal(GameScreen.TUTORIAL_TIME_SCALE, Time.timeScale);
        // The physics step shrinks by the same factor as time, so the number of physics steps in a
        // real second stays what it was at full speed.
        Assert.Equal(step * GameScreen.TUTORIAL_TIME_SCALE, Time.fixedDeltaTime, 6);
        m_world.Host.RunFor(1f);
        Assert.True(screen.tutorialPanelAnim!.isPanelVisible, "the tutorial panel fades in on real time");

        int finished = ScreenWorld.Game.Progress.finishedTutorials;
        GameplayEvents.SendHideTutorialEvent();
        // The second event finds the tutorial already hidden: the finished count rises by 1 and
        // not by 2, and the physics step is not scaled up again.
        GameplayEvents.SendHideTutorialEvent();

        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(step, Time.fixedDeltaTime, 6);
        Assert.Equal(finished + 1, ScreenWorld.Game.Progress.finishedTutorials);
    }

    [Fact]
    public void OutOfFuelInSlowMotionHidesTheBoostAndItsPanelGoesAfterTwoRealSecondsAndASettingsUpdateBringsTheBoostBack()
    {
        GameScreen screen = StartRun(tutorialDone: true);
        Assert.True(screen.boostButton!.gameObject.activeSelf);
        // The tutorial is shown only to bring in slow motion. The panel's two seconds must pass in
        // real time even so: it is still there at 1.9 s and gone at 2.1 s.
        screen.ShowTutorial();

        GameplayEvents.SendOutOfEnergyEvent();
        // A repeated event must leave the panel and its timing as one event would.
        GameplayEvents.SendOutOfEnergyEvent();

        Assert.True(screen.outOfEnergyPanel!.activeSelf);
        Assert.False(screen.boostButton.gameObject.activeSelf);
        m_world.Host.RunFor(1.9f);
        Assert.True(screen.outOfEnergyPanel.activeSelf);
        m_world.Host.RunFor(0.2f);
        Assert.False(screen.outOfEnergyPanel.activeSelf);
        Assert.False(screen.feedbackIsVisible);

        GameSettingsEvents.SendGameSettingsUpdatedEvent();

        Assert.True(screen.boostButton.gameObject.activeSelf);
    }

    [Fact]
    public void AWatchedBoostDuringADrillRunMarksTheRunBothAndBoostsTheRocket()
    {
        GameScreen screen = StartRun(tutorialDone: true);
        int boosts = 0;
        GameplayEvents.ActivateBoost += () => boosts++;
        // Marks the run as one with a watched drill video, so that the boost video has to turn the
        // mark into RV_BOTH instead of overwriting it with its own.
        ProjectAnalyticsHandler.RVUsed = ProjectAnalyticsHandler.RV_DRILL;
        // The tap needs a video that is ready to show, so the test waits until the ads manager
        // allows one for this location.
        m_world.Await(() => Mirovan.Foundation.Corvane.Ads?.CanShowRewardAd(AdLocations.BOOST_UPGRADE) == true, "a loaded boost video", 10f);

        m_world.Tap(screen.boostButton!);
        m_world.Await(() => boosts == 1, "the boost after its video", 10f);

        Assert.Equal(ProjectAnalyticsHandler.RV_BOTH, ProjectAnalyticsHandler.RVUsed);
        Assert.False(screen.boostButton!.gameObject.activeSelf);
    }

    [Fact]
    public void ABoostVideoThatFinishesAfterTheRunHasEndedNeitherBoostsNorMarksTheRun()
    {
        GameScreen screen = StartRun(tutorialDone: true);
        int boosts = 0;
        GameplayEvents.ActivateBoost += () => boosts++;
        m_world.Await(() => Mirovan.Foundation.Corvane.Ads?.CanShowRewardAd(AdLocations.BOOST_UPGRADE) == true, "a loaded boost video", 10f);
        // Five seconds keep the video on screen long enough for the gameplay screen to be replaced
        // underneath it.
        VendorServices.current.adMediation.Script(AdFormat.RewardedVideo).showLength = 5f;

        m_world.Tap(screen.boostButton!);
        m_world.Await(() => Mirovan.Foundation.Corvane.Ads!.IsAdShowing(), "the boost video on screen", 2f);
        GameScreenManager.ReplaceScreen(GameScreenManager.ScreenID.START_SCREEN, false);
        m_world.Await(() => !Mirovan.Foundation.Corvane.Ads!.IsAdShowing(), "the boost video to finish", 10f);
        // Two more frames let a late reward callback arrive; it must find its screen gone and do
        // nothing.
        m_world.Host.StepFrames(2);

        Assert.False(screen.IsAlive);
        Assert.Equal(0, boosts);
        Assert.Equal(ProjectAnalyticsHandler.RV_NONE, ProjectAnalyticsHandler.RVUsed);
    }

    [Fact]
    public void RemovingTheGameplayScreenSendsGameOverAndLeavesNoSlowMotion()
    {
        GameScreen screen = StartRun();
        // Slow motion is on when the screen goes, so a time scale of 1 afterwards can only come
        // from the removal itself.
        screen.ShowTutorial();

        GameScreenManager.ReplaceScreen(GameScreenManager.ScreenID.START_SCREEN, false);
        m_world.Host.Step();

        Assert.False(screen.IsAlive);
        Assert.Equal(1, m_world.GameOver);
        Assert.Equal(1f, Time.timeScale);
        Assert.Null(InputManager.instance!.m_fillBar);
    }

    [Fact]
    public void TheProgressBarFillsAsTheRocketClosesInAndNeverMovesBack()
    {
        GameScreen screen = StartRun();
        ProgressBar bar = screen.GetComponentInChildren<ProgressBar>()!;
        Assert.Equal("1", bar.m_levelNum!.text);
        Assert.Equal("2", bar.m_nextLevelNum!.text);
        float last = 0f;
        m_world.Await(
            () =>
            {
                // The condition is evaluated again while the wait goes on, so the rule that the
                // fill does not fall is checked all along the way and not just at its end.
                Assert.True(bar.Fill >= last, $"the bar moved back from {last} to {bar.Fill}");
                last = bar.Fill;
                return last > 0.2f;
            },
            "the bar to fill a fifth of the way",
            20f);
        // The widget sits at the bar's left edge plus the filled share of its width. On a bar 300
        // wide centred at 0, a fill of 0.2 puts it at -150 + 60 = -90.
        float widgetX = bar.m_widget!.transform.localPosition.x;
        float half = bar.m_bar!.rect.width * 0.5f;
        Assert.Equal(bar.m_bar.transform.localPosition.x - half + (2f * half * bar.Fill), widgetX, 2);

        Transform rocket = PlayerControllerTransformMovement.instance!.transform;
        // Throws the rocket 200 units back along z, against its flight. The distance left grows,
        // but the bar and its widget must hold the furthest point they reached.
        rocket.position += new Vector3(0f, 0f, -200f);
        m_world.Host.StepFrames(3);

        Assert.True(bar.Fill >= last);
        Assert.True(bar.m_widget.transform.localPosition.x >= widgetX);
    }

    private GameScreen StartRun(bool tutorialDone = false)
    {
        StartScreen start = m_world.WaitForStartScreen();
        // Set before the tap, so that the run begins with it: false hides the boost button and
        // brings the steering tutorial, true shows the button from the start.
        ScreenWorld.Game.Progress.tutorialDone = tutorialDone;
        m_world.TapToStart(start);
        return Assert.IsType<GameScreen>(ScreenWorld.Current);
    }
}
