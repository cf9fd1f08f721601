/*
 * Checks two managers through what the SDKs of VendorServices.current have recorded:
 * ProductAnalyticsManager, which turns level and stage calls into progression events, and
 * SocialSdkManager, which starts the social SDK, activates the app, stops game time while the game
 * is hidden and logs tutorial events. Each test adds the manager to a new object and steps the
 * host so that it can start. Where a test scripts the SDK's start, it does so before the manager
 * exists.
 */
using Mirovan.Engine.Core;
using Mirovan.Engine.Vendors;
using Mirovan.Game.Screens;

namespace Mirovan.Tests.Game.Screens;

/// <summary>The product-analytics progression of the game and its levels, and the social SDK's start and visibility.</summary>
[Collection("GameHost")]
public sealed class GameAnalyticsManagersTests : IDisposable
{
    private readonly GameHost m_host = new(new GameHostOptions());

    public void Dispose() => m_host.Dispose();

    private static ProductAnalyticsSdk Product => VendorServices.current.productAnalytics;

    private static SocialNetworkSdk Social => VendorServices.current.socialNetwork;

    /// <summary>
    /// Tuples compare by value, so one assertion covers the events, their order and their number.
    /// The nullable score keeps an event without a score apart from one with a score of 0.
    /// </summary>
    private static (ProductAnalyticsProgressionStatus, string, string, string, int?)[] Progressions() =>
        [.. Product.progressionEvents.Select(e => (e.status, e.progression01, e.progression02, e.progression03, e.score))];

    [Fact]
    public void TheGameStartsOnTheFirstFrameTheLevelsReportUnderItAndAPauseCompletesIt()
    {
        var holder = new GameObject("GameAnalytics");
        ProductAnalyticsManager manager = holder.AddComponent<ProductAnalyticsManager>();
        ProductAnalyticsManager duplicate = new GameObject("Copy").AddComponent<ProductAnalyticsManager>();
        m_host.Step();

        // The numbers end up in the progression names: level 3 gives "level_3" under "game", and
        // stage (1, 2, 3) gives "level_1" with "2_3" below it. A level's 1250 stars go into the
        // third name as text and leave the score empty, while a stage's true or false becomes a
        // score of 1 or 0.
        manager.LevelStartEvent(3);
        manager.LevelCompleteEvent(3, 1250);
        manager.LevelFailedEvent(12);
        manager.StageStartEvent(1, 2, 3);
        manager.StageCompleteEvent(1, 2, 3, true);
        manager.StageCompleteEvent(1, 2, 3, false);
        manager.StageFailedEvent(1, 2, 3);
        // The pause completes "game" as the last event, and the return from it must add nothing to
        // the list.
        m_host.Pause(true);
        m_host.Pause(false);

        // The later manager removes only its own component; the object that held it lives on.
        Assert.False(duplicate.IsAlive);
        Assert.True(duplicate.gameObject.IsAlive);
        Assert.Same(manager, ProductAnalyticsManager.instance);
        Assert.Equal(
            [
                (ProductAnalyticsProgressionStatus.Start, "game", "", "", null),
                (ProductAnalyticsProgressionStatus.Start, "game", "level_3", "", null),
                (ProductAnalyticsProgressionStatus.Complete, "game", "level_3", " Stars earned: 1250", null),
                (ProductAnalyticsProgressionStatus.Fail, "game", "level_12", "", null),
                (ProductAnalyticsProgressionStatus.Start, "game", "level_1", "2_3", null),
                (ProductAnalyticsProgressionStatus.Complete, "game", "level_1", "2_3", 1),
                (ProductAnalyticsProgressionStatus.Complete, "game", "level_1", "2_3", 0),
                (ProductAnalyticsProgressionStatus.Fail, "game", "level_1", "2_3", null),
                (ProductAnalyticsProgressionStatus.Complete, "game", "", "", null),
            ],
            Progressions());
    }

    [Theory]
    [InlineData(0, true, 1)]
    [InlineData(3, true, 1)]
    [InlineData(0, false, 0)]
    public void TheSocialSdkIsStartedAndTheAppActivatedOnceItIsInitialised(int afterFrames, bool initialises, int activations)
    {
        Social.initialiseAfterFrames = afterFrames;
        Social.initialises = initialises;
        new GameObject("GameAnalytics").AddComponent<SocialSdkManager>();

        // Five frames cover the slowest case, which is ready after three. In the case that does
        // not initialise, the same frames must bring no activation.
        m_host.StepFrames(5);

        Assert.Equal("Init", Social.calls[0]);
        Assert.Equal(activations, Social.activationCount);
        Assert.Equal(0, Social.droppedCount);
    }

    [Fact]
    public void AnSdkStartedBeforeIsOnlyActivatedAndASecondManagerRemovesItself()
    {
        // This call records the one "Init" of the list. The managers must add only "ActivateApp",
        // and the duplicate must not add a second one.
        Social.Init(null);
        new GameObject("GameAnalytics").AddComponent<SocialSdkManager>();
        SocialSdkManager duplicate = new GameObject("Copy").AddComponent<SocialSdkManager>();

        m_host.StepFrames(2);

        Assert.Equal(["Init", "ActivateApp"], Social.calls);
        Assert.False(duplicate.IsAlive);
    }

    [Fact]
    public void GameTimeStandsStillWhileTheSocialSdkHidesTheGame()
    {
        Social.initialiseAfterFrames = 2;
        new GameObject("GameAnalytics").AddComponent<SocialSdkManager>();
        // Four frames take the SDK past its initialisation after two, so the manager is ready to
        // be told that the game is hidden.
        m_host.StepFrames(4);

        Social.SetGameShown(false);
        Assert.Equal(0f, Time.timeScale);
        Social.SetGameShown(true);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void TheTutorialEventsLogTheStandardAppEvents()
    {
        SocialSdkManager manager = new GameObject("GameAnalytics").AddComponent<SocialSdkManager>();
        m_host.Step();

        // The overloads log different events: without a level it is the completed tutorial with no
        // value, with 7 it is the achieved level carrying 7.
        manager.TutorialDoneEvent();
        manager.TutorialDoneEvent(7);

        Assert.Equal(
            [(SocialNetworkSdk.EVENT_COMPLETED_TUTORIAL, (float?)null), (SocialNetworkSdk.EVENT_ACHIEVED_LEVEL, 7f)],
            Social.appEvents.Select(e => (e.name, e.valueToSum)));
    }
}
