/*
 * Drives an analytics handler from start to flush and checks which provider receives which call.
 * The harness supplies settings, preferences and recorded vendor SDKs, Started builds the handler
 * on top of them, and results are read from the backend provider's cached events, the social SDK's
 * app events or inserted probe providers. Settings and preferences that should count from the
 * start must be in place before Started runs. Later changes reach the handler only through the
 * settings-updated event, and only in part.
 */
using System.Collections;
using Mirovan.Analytics;
using Mirovan.Engine.Core;
using Mirovan.Engine.Device;
using Mirovan.Engine.Vendors;
using VLGameSettings.GameSettings;
using Param = Mirovan.Analytics.AnalyticsHandler.Param;

namespace Mirovan.Tests.Analytics;

/// <summary>
/// One shared collection keeps these tests from running in parallel with the others in it, which
/// matters because the vendor services, preferences and facade are static.
/// </summary>
[Collection("GameHost")]
public sealed class AnalyticsHandlerTests : IDisposable
{
    /// <summary>
    /// Sent by each sampling case, so an expected list shows what the sampling entries left of A, B
    /// and C.
    /// </summary>
    private static readonly string[] s_sent = ["A", "B", "C"];

    private readonly AnalyticsHarness m_harness = new();

    public void Dispose() => m_harness.Dispose();

    private static (bool, string[], string[]) White(string providers, string events) => (true, Split(providers), Split(events));

    private static (bool, string[], string[]) Black(string providers, string events) => (false, Split(providers), Split(events));

    /// <summary>
    /// Splitting an empty string would give an array holding one empty name. The cases with no
    /// events or no providers need a truly empty array.
    /// </summary>
    private static string[] Split(string list) => list.Length == 0 ? [] : list.Split(',');

    /// <summary>
    /// Initialises the handler against whatever the harness holds at this moment, so a test decides
    /// by the order of its calls whether a setting is seen at the start.
    /// </summary>
    private static OpenAnalyticsHandler Started(string? userId = null)
    {
        var handler = new OpenAnalyticsHandler();
        handler.Initialize(userId);
        return handler;
    }

    /// <summary>
    /// Each row holds the reason, the entries, the events expected at the backend and those
    /// expected at the social provider. With a white list "A,B" and a black list "B" on Facebook,
    /// only A gets through there, while Pellix, named by neither, still gets all three.
    /// </summary>
    public static TheoryData<string, (bool, string[], string[])[], string[], string[]> SamplingCases => new()
    {
        { "no entries: everything passes", [], s_sent, s_sent },
        { "a white list on the social provider", [White("Facebook", "A")], s_sent, ["A"] },
        { "the later white list of one provider wins", [White("Facebook", "A"), White("Facebook", "B")], s_sent, ["B"] },
        { "a white and a black list on one provider", [White("Facebook", "A,B"), Black("Facebook", "B")], s_sent, ["A"] },
        { "a black list on two providers", [Black("Pellix,Facebook", "B")], ["A", "C"], ["A", "C"] },
        { "an entry with no events is ignored", [White("Facebook", "A"), White("Facebook", "")], s_sent, ["A"] },
        { "an entry with no providers is ignored", [Black("", "A")], s_sent, s_sent },
        { "provider names compare case-sensitively", [Black("facebook", "A")], s_sent, s_sent },
        { "event names compare case-sensitively", [White("Facebook", "a,b")], s_sent, [] },
    };

    [Theory]
    [MemberData(nameof(SamplingCases))]
    public void SamplingListsChooseWhichProviderGetsWhichEvent(string because, (bool, string[], string[])[] entries, string[] toBackend, string[] toSocial)
    {
        // Has to come before Started, since no settings-updated event is sent here to apply the
        // lists afterwards.
        m_harness.SetSampling(entries);
        OpenAnalyticsHandler handler = Started();

        foreach (string name in s_sent)
        {
            handler.SendEvent(name);
        }

        Assert.True(toBackend.SequenceEqual(handler.PellixEvents), because);
        Assert.True(toSocial.SequenceEqual(AnalyticsHarness.SocialEvents), because);
    }

    /// <summary>
    /// The handler starts without lists. The first update brings in the white list for A, so A
    /// passes and B is held back. The second update is ignored, so the same happens again and the
    /// result is A, A; had it applied, the result would be A, B.
    /// </summary>
    [Fact]
    public void TheFirstFreshSettingsApplySamplingAgainAndLaterOnesDoNot()
    {
        OpenAnalyticsHandler handler = Started();
        m_harness.SetSampling(White("Facebook", "A"));
        GameSettingsEvents.SendGameSettingsUpdatedEvent();
        handler.SendEvent("A");
        handler.SendEvent("B");

        m_harness.SetSampling(White("Facebook", "B"));
        GameSettingsEvents.SendGameSettingsUpdatedEvent();
        handler.SendEvent("A");
        handler.SendEvent("B");

        Assert.Equal(["A", "A"], AnalyticsHarness.SocialEvents);
    }

    /// <summary>
    /// Characters are replaced one for one, without merging runs: "a//b--c  d" becomes
    /// "a__b__c__d". Numbers, booleans and null come through unchanged.
    /// </summary>
    [Theory]
    [InlineData("top-left corner/1", "top_left_corner_1")]
    [InlineData("a//b--c  d", "a__b__c__d")]
    [InlineData("plain", "plain")]
    [InlineData(7, 7)]
    [InlineData(7L, 7L)]
    [InlineData(true, true)]
    [InlineData(null, null)]
    public void TextValuesHaveSlashesHyphensAndSpacesTurnedIntoUnderscores(object? value, object? expected)
    {
        OpenAnalyticsHandler handler = Started();

        // The name-and-value overload and the array overload must treat the value alike, so each
        // leaves one record for the same checks.
        handler.SendEvent("pop-up shown", "place-name", value!);
        handler.SendEvent("pop-up shown", [new Param("place-name", value!)]);

        Assert.Equal(2, handler.Pellix.EventCache.Count);
        Assert.All(handler.Pellix.EventCache, record =>
        {
            // The event name and the parameter name keep their hyphens and spaces; the rewriting
            // touches values alone.
            Assert.Equal("pop-up shown", record["event_type"]);
            var parameters = (Hashtable)record["parameters"]!;
            Assert.Equal(expected, parameters["place-name"]);
        });
    }

    /// <summary>
    /// One bad element is enough to drop the whole event. In the last row "a" appears twice with
    /// different values, and neither is preferred over the other.
    /// </summary>
    public static TheoryData<string, Param[]?> MalformedParameterArrays => new()
    {
        { "a missing array", null },
        { "a missing element", [new Param("a", 1), null!] },
        { "two elements of one name", [new Param("a", 1), new Param("b", 2), new Param("a", 3)] },
    };

    [Theory]
    [MemberData(nameof(MalformedParameterArrays))]
    public void AMalformedParameterArraySendsNothingAndSaysWhy(string because, Param[]? parameters)
    {
        OpenAnalyticsHandler handler = Started();

        handler.SendEvent("shop", parameters!);

        Assert.True(handler.Pellix.EventCache.Count == 0, because);
        // The social SDK records other calls too, such as its initialisation, so the check looks
        // for app event calls instead of an empty list.
        Assert.DoesNotContain(AnalyticsHarness.Social.calls, c => c.StartsWith("LogAppEvent", StringComparison.Ordinal));
        Assert.True(m_harness.Logged(LogLevel.Error, "Analytic event shop with Param array contained errors. "), because);
    }

    [Fact]
    public void AMissingParameterNameSendsNothingAndSaysWhy()
    {
        OpenAnalyticsHandler handler = Started();

        handler.SendEvent("shop", null!, "coins");

        Assert.Empty(handler.Pellix.EventCache);
        // The two spaces after "param" are where the null name prints as nothing.
        Assert.True(m_harness.Logged(LogLevel.Error, "Analytic event shop with param  and value coins contained errors. "));
    }

    /// <summary>
    /// The failing probe stands before the four real providers and the other probe after them, so a
    /// call reaches the last one only if the exception is contained for each provider separately.
    /// </summary>
    [Fact]
    public void AThrowingProviderStopsNeitherTheCallerNorTheProvidersAfterIt()
    {
        OpenAnalyticsHandler handler = Started();
        var failing = new ProbeProvider("Broken", throws: true);
        var after = new ProbeProvider("After");
        handler.Insert(0, failing);
        handler.Insert(handler.Providers.Count, after);

        handler.SendEvent("A");
        handler.SendProgressionEvent(3, 1, AnalyticsHandler.ProgressPhase.LEVEL_PROGRESS, AnalyticsHandler.ProgressState.START, -1);
        handler.SendAdEvent("ad");
        handler.LogErrorEvent("err", "why");
        handler.StartTimeEvent("t", null);
        handler.StopTimedEvent("t", null);
        handler.SetUserId("p-1");
        handler.DoOnApplicationPause(true);

        string[] calls = ["event A", "progression 3", "ad ad", "error err", "timed t", "stop t", "user p-1", "flush"];
        // The failing probe lists the full sequence as well, which shows that a provider is still
        // called after it has thrown.
        Assert.Equal(calls, failing.Calls);
        Assert.Equal(calls, after.Calls);
        Assert.Equal(["A", "ad"], AnalyticsHarness.SocialEvents);
        Assert.Single(AnalyticsHarness.ProductAnalytics.progressionEvents);
        Assert.All(handler.Providers, provider => Assert.Equal("p-1", provider.UserId));
    }

    /// <summary>
    /// The second Initialize flushes the old list and then replaces it, so the earlier probe sees a
    /// flush and nothing else. The null id replaces "p-9" instead of leaving it in force.
    /// </summary>
    [Fact]
    public void InitialisingBuildsTheFourProvidersInOrderWithTheIdAndFlushesAnEarlierList()
    {
        OpenAnalyticsHandler handler = Started("p-9");
        var earlier = new ProbeProvider("Earlier");
        handler.Insert(0, earlier);

        handler.Initialize(null);

        Assert.Equal(["flush"], earlier.Calls);
        Assert.Equal(
            [typeof(PellixProvider), typeof(AttributionEventsProvider), typeof(ProductAnalyticsProvider), typeof(SocialProvider)],
            handler.Providers.Select(p => p.GetType()));
        Assert.Equal(["Pellix", null, "GA", "Facebook"], handler.Providers.Select(p => p.GetName()));
        Assert.All(handler.Providers, provider => Assert.Null(provider.UserId));
        // One call comes from Started and one from the second Initialize: the SDKs are initialised
        // again with each new provider list.
        Assert.Equal(2, AnalyticsHarness.ProductAnalytics.calls.Count(c => c == "Initialize"));
        Assert.Equal(2, AnalyticsHarness.Social.calls.Count(c => c == "Init"));
    }

    /// <summary>
    /// With 0 stored, the backend keeps only mandatory events; with 1 it keeps everything. The
    /// social provider gets both events either way.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { "X" })]
    [InlineData(1, new[] { "X", "Y" })]
    public void TheStoredRecordingFlagKeepsTheBackendToItsMandatoryEvents(int recordPreference, string[] kept)
    {
        DevicePreferences.SetInt(AnalyticsHandler.RECORD_ANALYTICS_PREF, recordPreference);
        m_harness.Sampling.pellixMandatoryEvents = ["X"];
        OpenAnalyticsHandler handler = Started();
        // The mandatory list is taken at the start. Even after this change and the update event, X
        // is the one kept and Y the one dropped when the flag is 0.
        m_harness.Sampling.pellixMandatoryEvents = ["Y"];
        GameSettingsEvents.SendGameSettingsUpdatedEvent();

        handler.SendEvent("X");
        handler.SendEvent("Y");

        Assert.Equal(kept, handler.PellixEvents);
        Assert.Equal(["X", "Y"], AnalyticsHarness.SocialEvents);
        // The default of -1 tells a missing entry from a stored 0, and the check shows that
        // starting up does not overwrite the preference.
        Assert.Equal(recordPreference, DevicePreferences.GetInt(AnalyticsHandler.RECORD_ANALYTICS_PREF, -1));
    }

    /// <summary>
    /// The switch takes effect at once and is written to the preferences in the same call. An event
    /// sent while recording is off is lost, not held back until it is on again.
    /// </summary>
    [Fact]
    public void SwitchingRecordingOffAndOnIsStoredForTheNextStart()
    {
        OpenAnalyticsHandler handler = Started();

        handler.SetPlayerRecordPellixAnalytics(false);
        Assert.False(handler.Pellix.RecordsEveryEvent);
        Assert.Equal(0, DevicePreferences.GetInt(AnalyticsHandler.RECORD_ANALYTICS_PREF, -1));

        handler.SendEvent("dropped");
        handler.SetPlayerRecordPellixAnalytics(true);
        handler.SendEvent("kept");

        Assert.Equal(["kept"], handler.PellixEvents);
        Assert.Equal(1, DevicePreferences.GetInt(AnalyticsHandler.RECORD_ANALYTICS_PREF, -1));
    }

    /// <summary>
    /// A score of -1 means no score and is sent as null, while 0 is a real score and is sent as 0.
    /// Level 3 and stage 1 become "Level_3" and "Stage_1".
    /// </summary>
    [Theory]
    [InlineData(AnalyticsHandler.ProgressPhase.LEVEL_PROGRESS, AnalyticsHandler.ProgressState.COMPLETE, -1, ProductAnalyticsProgressionStatus.Complete, "Level_Progress", null)]
    [InlineData(AnalyticsHandler.ProgressPhase.LEVEL_PROGRESS, AnalyticsHandler.ProgressState.COMPLETE, 250, ProductAnalyticsProgressionStatus.Complete, "Level_Progress", 250)]
    [InlineData(AnalyticsHandler.ProgressPhase.LEVEL_PROGRESS, AnalyticsHandler.ProgressState.START, 0, ProductAnalyticsProgressionStatus.Start, "Level_Progress", 0)]
    [InlineData(AnalyticsHandler.ProgressPhase.FIGHT_WITH_BOSS, AnalyticsHandler.ProgressState.FAIL, -1, ProductAnalyticsProgressionStatus.Fail, "Fight_With_Boss", null)]
    public void ProgressionReachesTheProductAnalyticsSdkWhateverTheSamplingLists(AnalyticsHandler.ProgressPhase phase,
        AnalyticsHandler.ProgressState state, int score, ProductAnalyticsProgressionStatus status, string phaseText, int? sentScore)
    {
        // This white list admits only an event that is never sent, so it would block ordinary
        // events at all three named providers; progression has to get past it.
        m_harness.SetSampling(White("GA,Pellix,Facebook", "nothing"));
        OpenAnalyticsHandler handler = Started();

        handler.SendProgressionEvent(3, 1, phase, state, score);

        Assert.Equal([new ProductAnalyticsProgression(status, "Level_3", "Stage_1", phaseText, sentScore)], AnalyticsHarness.ProductAnalytics.progressionEvents);
    }

    /// <summary>
    /// Switching events off holds back plain, ad and progression events. Stopping a timed event and
    /// setting the user id still go through, so a timer already running can be ended and the id
    /// stays current.
    /// </summary>
    [Fact]
    public void SwitchedOffEventsGoNowhereButTimedStopsAndIdsStillDo()
    {
        OpenAnalyticsHandler handler = Started();
        var probe = new ProbeProvider("Probe");
        handler.Insert(0, probe);

        handler.EnableEvents(false);
        handler.SendEvent("A");
        handler.SendAdEvent("ad");
        handler.SendProgressionEvent(1, 0, AnalyticsHandler.ProgressPhase.LEVEL_PROGRESS, AnalyticsHandler.ProgressState.START, -1);
        handler.StopTimedEvent("t", new Hashtable { ["x"] = 1 });
        handler.SetUserId("p-2");

        Assert.Equal(["stop t", "user p-2"], probe.Calls);
    }

    /// <summary>
    /// The backend provider holds its events until a flush, so its list doubles as the sign of one:
    /// A survives the resume call, the pause empties the list, and quitting does the same for B.
    /// </summary>
    [Fact]
    public void APauseFlushesTheProvidersAndAResumeDoesNot()
    {
        OpenAnalyticsHandler handler = Started();
        handler.SendEvent("A");

        handler.DoOnApplicationPause(false);
        Assert.Equal(["A"], handler.PellixEvents);

        handler.DoOnApplicationPause(true);
        Assert.Empty(handler.PellixEvents);

        handler.SendEvent("B");
        handler.DoOnApplicationQuit();
        Assert.Empty(handler.PellixEvents);
    }
}
