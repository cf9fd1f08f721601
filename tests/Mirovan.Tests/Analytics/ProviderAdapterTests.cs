/*
 * Follows analytics calls through the handler, or through the scene component, to the fake social,
 * product analytics and crash reporting SDKs, and checks what the on-screen debug provider
 * displays. The SDK fakes are reached through static members of AnalyticsHarness, while frames and
 * pauses are driven through its Host. Settings that shape a fake's start, such as
 * initialiseAfterFrames, must be in place before Started or AddComponent runs, because those begin
 * initialisation.
 */
using System.Collections;
using Mirovan.Analytics;
using Mirovan.Engine.Core;
using Mirovan.Engine.UI;
using Mirovan.Engine.Vendors;

namespace Mirovan.Tests.Analytics;

[Collection("GameHost")]
public sealed class ProviderAdapterTests : IDisposable
{
    private readonly AnalyticsHarness m_harness = new();

    public void Dispose() => m_harness.Dispose();

    private static OpenAnalyticsHandler Started()
    {
        var handler = new OpenAnalyticsHandler();
        handler.Initialize(null);
        return handler;
    }

    [Fact]
    public void NamedEventsReachTheSocialSdkWithTheirParametersByNameOrWithout()
    {
        OpenAnalyticsHandler handler = Started();

        handler.SendEvent("upgrade_pressed", "upgrade_level", 3);
        handler.SendEvent("no_internet_connection");
        handler.SendAdEvent("rv_shown");

        // Parameters are blanked for this comparison because a record compares a dictionary member
        // by reference; their contents are checked separately below.
        Assert.Equal(
            [
                new SocialAppEvent("upgrade_pressed", null, null),
                new SocialAppEvent("no_internet_connection", null, null),
                new SocialAppEvent("rv_shown", null, null),
            ],
            AnalyticsHarness.Social.appEvents.Select(e => e with { parameters = null }));
        Assert.Equal(new Dictionary<string, object> { ["upgrade_level"] = 3 }, AnalyticsHarness.Social.appEvents[0].parameters);
        // An event sent without parameters passes null on, not an empty dictionary.
        Assert.Null(AnalyticsHarness.Social.appEvents[1].parameters);
        Assert.Null(AnalyticsHarness.Social.appEvents[2].parameters);
        Assert.Equal(1, AnalyticsHarness.Social.activationCount);
    }

    [Theory]
    [InlineData(0, true, 1)]
    [InlineData(3, true, 1)]
    [InlineData(0, false, 0)]
    public void TheSocialSdkTakesEventsOnlyOnceItHasInitialisedAndActivatesTheAppThen(int afterFrames, bool initialises, int activations)
    {
        AnalyticsHarness.Social.initialiseAfterFrames = afterFrames;
        AnalyticsHarness.Social.initialises = initialises;
        OpenAnalyticsHandler handler = Started();
        handler.SendEvent("early");

        // One frame more than the delay, so a fake set to 3 frames has finished by the time "late"
        // is sent.
        m_harness.Host.StepFrames(afterFrames + 1);
        handler.SendEvent("late");

        // With delay 0 both events arrive. With delay 3 "early" is lost rather than queued,
        // leaving "late". Without initialisation nothing arrives.
        Assert.Equal(afterFrames == 0 && initialises ? ["early", "late"] : initialises ? ["late"] : [], AnalyticsHarness.SocialEvents);
        Assert.Equal(activations, AnalyticsHarness.Social.activationCount);
        Assert.Equal(initialises, AnalyticsHarness.Social.isInitialized);
        // The handler's own list holds both events in all three cases, so the social SDK's
        // readiness does not hold it back.
        Assert.Equal(["early", "late"], handler.PellixEvents);
    }

    [Fact]
    public void AdEventsBecomeOneFixedDesignEventOfTheProductAnalyticsSdk()
    {
        OpenAnalyticsHandler handler = Started();

        handler.SendAdEvent("rv_shown");
        handler.SendEvent("not_for_product_analytics");

        // The ad event's name is replaced by the constant, and the plain named event adds nothing.
        Assert.Equal([ProductAnalyticsProvider.AD_DESIGN_EVENT], AnalyticsHarness.ProductAnalytics.designEvents);
    }

    [Fact]
    public void ProgressionBeforeTheProductAnalyticsSdkHasInitialisedIsDroppedByTheSdk()
    {
        AnalyticsHarness.ProductAnalytics.initialises = false;
        OpenAnalyticsHandler handler = Started();

        handler.SendProgressionEvent(0, 0, AnalyticsHandler.ProgressPhase.LEVEL_PROGRESS, AnalyticsHandler.ProgressState.START, -1);

        Assert.Empty(AnalyticsHarness.ProductAnalytics.progressionEvents);
        Assert.Equal(1, AnalyticsHarness.ProductAnalytics.droppedCount);
        // AddProgressionEvent appears among the calls, which shows that the provider forwards
        // without checking readiness and the drop happens inside the SDK.
        Assert.Equal(["Initialize", "AddProgressionEvent"], AnalyticsHarness.ProductAnalytics.calls);
    }

    [Theory]
    [InlineData(CrashReporter.DependenciesAvailable, 0, true, null)]
    [InlineData(CrashReporter.DependenciesAvailable, 4, true, null)]
    [InlineData("UnavailableUpdateRequired", 0, false, "Could not resolve all crash reporter dependencies: UnavailableUpdateRequired")]
    public void TheSceneComponentStartsTheSdksAndTheCrashReporterOnceItsDependenciesAreThere(string status, int answerAfterFrames, bool started, string? error)
    {
        CrashReporter reporter = m_harness.Host.Device.CrashReporter;
        reporter.DependencyStatus = status;
        reporter.DependencyCheckAfterFrames = answerAfterFrames;
        // Set to something other than 60, so the next assertion proves that adding the component
        // changes it, before any frame is stepped.
        Time.targetFrameRate = 30;

        new GameObject("Analytics").AddComponent<VLGameplay.Analytics>();
        Assert.Equal(60, Time.targetFrameRate);
        // Steps past the frame in which the dependency answer comes, leaving room for the
        // component to act on it.
        m_harness.Host.StepFrames(answerAfterFrames + 2);

        Assert.Equal(started, reporter.Started);
        Assert.Equal(1, reporter.DependencyCheckCount);
        // With a null error both sides are false and the log is not searched; otherwise the
        // message must have been logged.
        Assert.Equal(error != null, error != null && m_harness.Logged(LogLevel.Error, error));
        // Expected in all three cases, so an unavailable crash reporter dependency does not stop
        // the other SDKs from starting.
        Assert.Equal(["Initialize"], AnalyticsHarness.ProductAnalytics.calls);
        Assert.True(AnalyticsHarness.ProductAnalytics.isInitialized);
        Assert.Equal(["Init", "ActivateApp"], AnalyticsHarness.Social.calls);
    }

    [Fact]
    public void TheSceneComponentActivatesTheSocialAppAgainOnEveryResumeOnceInitialised()
    {
        AnalyticsHarness.Social.initialiseAfterFrames = 5;
        new GameObject("Analytics").AddComponent<VLGameplay.Analytics>();
        m_harness.Host.Step();

        m_harness.Host.Pause(true);
        m_harness.Host.Pause(false);
        // A resume during the five-frame wait must not activate the app.
        Assert.Equal(0, AnalyticsHarness.Social.activationCount);

        m_harness.Host.StepFrames(6);
        m_harness.Host.Pause(true);
        m_harness.Host.Pause(false);

        // One activation comes from initialisation finishing and one from the resume after it; the
        // earlier resume adds none.
        Assert.Equal(2, AnalyticsHarness.Social.activationCount);
    }

    [Fact]
    public void TheDebugProviderShowsTheTextsOfTheLastTenSecondsWhileSwitchedOn()
    {
        // The debug text is expected to be parented to an object of this name, so it exists before
        // the provider draws.
        var canvas = new GameObject(AnalyticDebugProvider.CANVAS_OBJECT_NAME);
        var debug = new AnalyticDebugProvider();
        debug.LogEvent("hidden", null);
        // While switched off, logging does not even create the text object.
        Assert.Null(GameObject.Find(AnalyticDebugProvider.OBJECT_NAME));

        AnalyticDebugProvider.EnableOnScreenDebug(true);
        debug.StartSession();
        m_harness.Host.RunFor(6f);
        debug.LogEvent("shop", new Hashtable { ["item"] = null });
        debug.LogErrorEvent("load", "timeout");
        m_harness.Host.RunFor(5f);
        // By now 11 seconds have passed since StartSession and 5 since the shop and load entries,
        // so the ten-second window keeps those two and this one.
        debug.StartTimedEvent("level", null);

        Text text = GameObject.Find(AnalyticDebugProvider.OBJECT_NAME)!.GetComponent<Text>()!;
        Assert.Same(canvas.transform, text.transform.parent);
        // Lines run oldest first, and a null parameter value is written as the word null.
        Assert.Equal("shop:- item = null\nERROR EVENT: load, timeout\nSTART TIMED EVENT: level", text.text);
        Assert.Equal(AnalyticDebugProvider.FONT_SIZE, text.fontSize);
    }
}
