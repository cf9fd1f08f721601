using Mirovan.Engine.Vendors;

namespace Mirovan.Engine.Tests.Vendors;

public class AnalyticsSdkStandInTests
{
    [Theory]
    [InlineData(0, true, 0)]
    [InlineData(2, true, 2)]
    [InlineData(1, false, -1)]
    public void TheSocialSdkInitialisesAtOnceLaterOrNeverAndRunsEveryWaitingCallbackOnce(int afterFrames, bool initialises, int readyAfterFrame)
    {
        var sdk = new SocialNetworkSdk { initialiseAfterFrames = afterFrames, initialises = initialises };
        var ran = new List<string>();

        sdk.Init(() => ran.Add("first"));
        sdk.Init(() => ran.Add("second"));
        for (int frame = 1; frame <= 5; frame++)
        {
            // The check precedes the advance, so frame - 1 frames have passed: with a delay of 2
            // it first expects true at frame 3. A readyAfterFrame of -1 means never.
            Assert.Equal(readyAfterFrame >= 0 && frame - 1 >= readyAfterFrame, sdk.isInitialized);
            sdk.AdvanceFrame();
        }

        Assert.Equal(initialises ? ["first", "second"] : [], ran);
        // Once initialised, a further Init runs its callback without another frame; an SDK that
        // never initialises keeps it waiting, yet still records the call.
        sdk.Init(() => ran.Add("third"));
        Assert.Equal(initialises ? ["first", "second", "third"] : [], ran);
        Assert.Equal(["Init", "Init", "Init"], sdk.calls);
    }

    [Fact]
    public void TheSocialSdkRefusesActivationAndEventsBeforeItIsInitialisedAndKeepsACopyOfTheParameters()
    {
        var sdk = new SocialNetworkSdk { initialiseAfterFrames = 1 };
        sdk.Init(null);
        sdk.ActivateApp();
        sdk.LogAppEvent("early");
        sdk.AdvanceFrame();
        var parameters = new Dictionary<string, object> { ["a"] = 1 };

        sdk.ActivateApp();
        sdk.LogAppEvent("late", 2f, parameters);
        // Changing the dictionary after logging shows that the event holds its own copy: it must
        // still read 1.
        parameters["a"] = 2;

        Assert.Equal(2, sdk.droppedCount);
        Assert.Equal(1, sdk.activationCount);
        SocialAppEvent late = Assert.Single(sdk.appEvents);
        Assert.Equal(("late", 2f, 1), (late.name, late.valueToSum, late.parameters!["a"]));
        Assert.Equal(["Init", "ActivateApp", "LogAppEvent early", "ActivateApp", "LogAppEvent late"], sdk.calls);
    }

    [Fact]
    public void TheProductAnalyticsSdkDropsEventsUntilItsLaterInitialisation()
    {
        var sdk = new ProductAnalyticsSdk { initialiseAfterFrames = 2 };
        sdk.Initialize();
        sdk.AddDesignEvent("early");
        sdk.AdvanceFrame();
        // A repeated Initialize must not restart the two-frame wait, or both progression events
        // below would be dropped too.
        sdk.Initialize();
        sdk.AdvanceFrame();

        sdk.AddProgressionEvent(ProductAnalyticsProgressionStatus.Start, "Level_1", "Stage_0", "Level_Progress");
        sdk.AddProgressionEvent(ProductAnalyticsProgressionStatus.Fail, "Level_1", "Stage_0", "Level_Progress", 12);

        Assert.Equal(1, sdk.droppedCount);
        Assert.Empty(sdk.designEvents);
        Assert.Equal(
            [
                new ProductAnalyticsProgression(ProductAnalyticsProgressionStatus.Start, "Level_1", "Stage_0", "Level_Progress", null),
                new ProductAnalyticsProgression(ProductAnalyticsProgressionStatus.Fail, "Level_1", "Stage_0", "Level_Progress", 12),
            ],
            sdk.progressionEvents);
        Assert.Equal(["Initialize", "AddDesignEvent", "Initialize", "AddProgressionEvent", "AddProgressionEvent"], sdk.calls);
    }

    [Theory]
    [InlineData(0, true, 0)]
    [InlineData(3, true, 3)]
    [InlineData(0, false, -1)]
    public void TheCrashReporterAnswersItsDependencyCheckAtOnceLaterOrNever(int afterFrames, bool answers, int answeredAfterFrame)
    {
        var reporter = new CrashReporter { DependencyCheckAfterFrames = afterFrames, AnswersDependencyCheck = answers };
        var answered = new List<(int Frame, string Status)>();
        // The callback captures this variable, not its value, so 0 in an answer means it came
        // inside the request itself.
        int frame = 0;

        reporter.CheckAndFixDependencies(status => answered.Add((frame, status)));
        // Set after the request, so an immediate answer still carries the available status while
        // one delivered at frame 3 carries this one.
        reporter.DependencyStatus = "UnavailableOther";
        for (frame = 1; frame <= 5; frame++)
        {
            reporter.DeliverDue();
        }

        Assert.Equal(answeredAfterFrame < 0 ? [] : [(answeredAfterFrame, answeredAfterFrame == 0 ? CrashReporter.DependenciesAvailable : "UnavailableOther")], answered);
        Assert.Equal(1, reporter.DependencyCheckCount);
        // Answering the check does not start the reporter; fetching the default instance does.
        Assert.False(reporter.Started);
        Assert.Same(reporter, reporter.GetDefaultInstance());
        Assert.True(reporter.Started);
    }
}
