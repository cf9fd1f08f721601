/*
 * Follows analytics schemas from opening to sending, along with the session id and install event
 * that the manager looks after. A schema is opened by class or by key, filled, and sent to the
 * registered providers when it is closed or the application pauses; instant events go straight
 * out. A probe provider records what arrives, and the harness's frozen clock makes pauses and
 * timestamps exact. Relaunching the harness stands for a new start of the program on the same
 * saved data.
 */
using System.Collections;
using System.Text.RegularExpressions;
using Mirovan.Analytics;
using VLGameSettings.GameSettings;
using P = Mirovan.Analytics.AnalyticParameterTypes;
using VLCore.Utils;

namespace Mirovan.Tests.Analytics;

[Collection("GameHost")]
public sealed partial class AnalyticsManagerTests : IDisposable
{
    private readonly AnalyticsHarness m_harness = new();
    private readonly SchemaProbe m_probe = new();

    public void Dispose() => m_harness.Dispose();

    /// <summary>
    /// Session ids are 32 upper-case hexadecimal digits without hyphens, unlike the join ids below.
    /// </summary>
    [GeneratedRegex("^[0-9A-F]{32}$")]
    private static partial Regex SessionIdPattern();

    /// <summary>
    /// Join ids are lower-case and hyphenated in groups of 8, 4, 4, 4 and 12 digits.
    /// </summary>
    [GeneratedRegex("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$")]
    private static partial Regex JoinIdPattern();

    /// <summary>
    /// The probe is registered after Initialize, so it records nothing that is sent during
    /// initialisation. A test that needs those events has to listen in another way.
    /// </summary>
    private AnalyticsManager Started()
    {
        var manager = new AnalyticsManager();
        manager.Initialize(null);
        manager.RegisterProvider(m_probe);
        return manager;
    }

    /// <summary>
    /// The limit is inclusive: a pause of exactly 120000 ms keeps the id and one millisecond more
    /// replaces it. Both directions send an app_session event, whatever happens to the id.
    /// </summary>
    [Theory]
    [InlineData(120000, true)]
    [InlineData(120001, false)]
    [InlineData(1000, true)]
    public void TheSessionIdSurvivesOnlyAPauseWithinTheResumeWindow(int pauseMs, bool same)
    {
        AnalyticsManager manager = Started();
        string first = manager.GetGameSessionID()!;
        Assert.Matches(SessionIdPattern(), first);

        manager.DoOnApplicationPause(true);
        m_harness.Clock.Advance(TimeSpan.FromMilliseconds(pauseMs));
        manager.DoOnApplicationPause(false);

        Assert.Equal(same, first == manager.GetGameSessionID());
        Assert.Matches(SessionIdPattern(), manager.GetGameSessionID()!);
        Assert.Equal(["app_session", "app_session"], m_probe.Names);
        Assert.Equal(["ENDED", "STARTED"], m_probe.Sent.Select(t => t["app_action_context"]));
        // The STARTED event carries the id in force after the resume, so the choice between old
        // and new id has to be made before it is sent.
        Assert.Equal(manager.GetGameSessionID(), m_probe.Sent[1]["game_session_id"]);
    }

    [Fact]
    public void AColdStartMakesANewSessionId()
    {
        string first = Started().GetGameSessionID()!;
        // One second is well inside the resume window, so the new id comes from the restart and
        // not from the time that passed.
        m_harness.Clock.Advance(TimeSpan.FromSeconds(1));
        m_harness.Relaunch();
        Assert.Null(AnalyticsManager.SESSION_ID);

        Assert.NotEqual(first, Started().GetGameSessionID());
    }

    /// <summary>
    /// Pausing sends the session end first, then the schemas opened by class, then the keyed one,
    /// although the popup was opened before the ad schema. Sending also closes them. A later
    /// request for a class that was sent this way gets a new schema with the old join id, which
    /// lets the two halves be matched.
    /// </summary>
    [Fact]
    public void APauseSendsTheOpenSchemasAfterTheSessionEndAndAFillAfterTheResumeJoinsThem()
    {
        AnalyticsManager manager = Started();
        var stats = new GameOverStatsSchema("level-a", 3, null, 0);
        manager.AddOpenEvent(stats);
        int popupKey = manager.AddOpenEventWithKey(new PlayerPopupSchema("shop"));
        // No schema of this class was opened before, so one is created on the spot, and it goes
        // out without a join id.
        manager.GetOpenOrJoinEvent<RewardAdOfferedSchema>().OfferedCount++;

        manager.DoOnApplicationPause(true);

        Assert.Equal(["app_session", "game_over_stats", "ad_reward_offered", "player_popup"], m_probe.Names);
        Assert.Equal(1, m_probe.Flushes);
        string joinId = (string)m_probe.Named("game_over_stats")[0]["event_join_id"]!;
        Assert.Matches(JoinIdPattern(), joinId);
        Assert.False(m_probe.Named("ad_reward_offered")[0].ContainsKey("event_join_id"));
        Assert.Null(manager.GetOpenEvent<GameOverStatsSchema>());
        Assert.Null(manager.GetOpenEventWithKey<PlayerPopupSchema>(popupKey));

        manager.DoOnApplicationPause(false);
        GameOverStatsSchema joined = manager.GetOpenOrJoinEvent<GameOverStatsSchema>();
        Assert.NotSame(stats, joined);
        joined.SetGameStageScore(40);
        manager.CloseOpenEvent<GameOverStatsSchema>();

        Hashtable second = m_probe.Named("game_over_stats")[1];
        Assert.Equal(joinId, second["event_join_id"]);
        Assert.Equal(40, second["game_stage_score"]);
    }

    /// <summary>
    /// Opening a class that is already open does not replace its schema. The first one stays, with
    /// its own level id, but takes over the join id of the second.
    /// </summary>
    [Fact]
    public void ASecondOpeningOfOneClassKeepsTheFirstSchemaWithTheSecondJoinId()
    {
        AnalyticsManager manager = Started();
        var first = new GameOverStatsSchema("first", 1, null, 0);
        var second = new GameOverStatsSchema("second", 2, null, 0);
        manager.AddOpenEvent(first);
        // Read now, because the second opening overwrites the join id on this same schema.
        string firstJoin = (string)first.GetDataHastable()["event_join_id"]!;

        manager.AddOpenEvent(second);

        Assert.Same(first, manager.GetOpenOrJoinEvent<GameOverStatsSchema>());
        manager.CloseOpenEvent<GameOverStatsSchema>();
        // The schema has already gone, so this close sends nothing and does not throw; the single
        // sent event below proves it.
        manager.CloseOpenEvent<GameOverStatsSchema>();
        Hashtable sent = Assert.Single(m_probe.Sent);
        Assert.Equal("first", sent["game_level_id"]);
        Assert.NotEqual(firstJoin, sent["event_join_id"]);
        Assert.Equal(second.GetDataHastable()["event_join_id"], sent["event_join_id"]);
    }

    /// <summary>
    /// Keys count up from 0. Closing a key under another class sends nothing and leaves the schema
    /// open, which is why popup "a" can still be closed later.
    /// </summary>
    [Fact]
    public void KeyedSchemasTakeTheNextKeyAndAreClosedOnlyAsTheirOwnClass()
    {
        AnalyticsManager manager = Started();

        Assert.Equal(0, manager.AddOpenEventWithKey(new PlayerPopupSchema("a")));
        Assert.Equal(1, manager.AddOpenEventWithKey(new PlayerPopupSchema("b")));

        manager.CloseOpenEventWithKey<GameOverStatsSchema>(0);
        Assert.Empty(m_probe.Sent);

        // Key 1 holds popup "b". Asking for another class there puts a new schema in its place,
        // and "b" is never sent.
        GameOverStatsSchema replacing = manager.GetOpenOrJoinEventWithKey<GameOverStatsSchema>(1);
        Assert.Same(replacing, manager.GetOpenOrJoinEventWithKey<GameOverStatsSchema>(1));
        manager.CloseOpenEventWithKey<PlayerPopupSchema>(1);
        manager.CloseOpenEventWithKey<PlayerPopupSchema>(0);
        manager.CloseOpenEventWithKey<GameOverStatsSchema>(1);
        manager.CloseOpenEventWithKey<GameOverStatsSchema>(1);

        Assert.Equal(["player_popup", "game_over_stats"], m_probe.Names);
        Assert.Equal("a", m_probe.Sent[0]["app_action_type"]);
        // Keys 0 and 1 are both closed by now, yet the next key is 2: closed keys are not handed
        // out again.
        Assert.Equal(2, manager.AddOpenEventWithKey(new PlayerPopupSchema("c")));
    }

    /// <summary>
    /// The schema is built before the player id is known and sent five seconds later. Its created
    /// time stays at the moment of building, while the submitted time and player id are filled in
    /// on sending.
    /// </summary>
    [Fact]
    public void EverySchemaCarriesTheCommonParametersAndThePlayerIdOfTheMomentItIsSent()
    {
        AnalyticsManager manager = Started();
        var early = new ProgressionSchema("fuel");
        Assert.Equal(string.Empty, early.GetDictValue<P.GamePlayerID, string>());

        m_harness.Server.AuthDetails.authPlayerId = "player-7";
        m_harness.Clock.Advance(TimeSpan.FromSeconds(5));
        manager.AddInstantEvent(early);

        Hashtable sent = Assert.Single(m_probe.Sent);
        long created = new DateTimeOffset(AnalyticsHarness.StartTime).ToUnixTimeMilliseconds();
        Assert.Equal(created, sent["event_info_created"]);
        Assert.Equal(created + 5000, sent["event_info_submitted"]);
        // The offset depends on the time zone of the machine, so only its type can be checked.
        Assert.IsType<int>(sent["event_info_timezone_offset"]);
        Assert.Equal(AnalyticsHarness.Vendors.usageAnalytics.sessionId, sent["app_session_id"]);
        Assert.Equal(manager.GetGameSessionID(), sent["game_session_id"]);
        Assert.Equal("mirovan", sent["game_info_id"]);
        Assert.Equal("player-7", sent["game_player_id"]);
        Assert.Equal("install-1", sent["app_install_id"]);
        Assert.Equal(m_harness.SaveData.GetString(Mirovan.Foundation.BucketDevice.VENDOR_ID, null, string.Empty), sent["game_vendor_id"]);
        Assert.StartsWith(VendorID.PREFIX, (string)sent["game_vendor_id"]!, StringComparison.Ordinal);
        Assert.Equal("progression", sent["event_info_type"]);
    }

    /// <summary>
    /// The missing name becomes an empty string under the type key, so the key is still present in
    /// what is sent.
    /// </summary>
    [Fact]
    public void ASchemaWithoutANameIsSentWithAnEmptyType()
    {
        AnalyticsManager manager = Started();
        var generic = new GenericEvent();
        generic.SetIntParam(1, 5);
        manager.AddOpenEvent(generic);

        manager.CloseOpenEvent<GenericEvent>();

        Hashtable sent = Assert.Single(m_probe.Sent);
        Assert.Equal(string.Empty, sent["event_info_type"]);
        Assert.Equal(5, sent["generic_int_1"]);
    }

    /// <summary>
    /// The value kind holds an int, so a long or a float is dropped without an exception, and so is
    /// a null. Reading a stored int as a long gives 0, not a converted 5.
    /// </summary>
    [Fact]
    public void AValueOfAnotherTypeThanItsKindIsNotStored()
    {
        var schema = new ProgressionSchema("fuel");

        schema.SetDictValue<P.AppActionValue>(5L);
        schema.SetDictValue<P.AppActionValue>(5.0f);
        schema.SetDictValue<P.AppActionContext>(null);
        Assert.False(schema.GetDataDictionary().ContainsKey("app_action_value"));
        Assert.False(schema.GetDataDictionary().ContainsKey("app_action_context"));

        schema.SetValue(5);
        Assert.Equal(5, schema.GetDictValue<P.AppActionValue, int>());
        Assert.Equal(0L, schema.GetDictValue<P.AppActionValue, long>());
    }

    /// <summary>
    /// Built by hand because the failing probe must be registered ahead of the recording one. It
    /// has one sent schema itself, so it was reached before it threw.
    /// </summary>
    [Fact]
    public void AThrowingSchemaProviderStopsNeitherTheCallerNorTheNextProvider()
    {
        var manager = new AnalyticsManager();
        manager.Initialize(null);
        var failing = new SchemaProbe(throws: true);
        manager.RegisterProvider(failing);
        manager.RegisterProvider(m_probe);

        manager.AddInstantEvent(new GameItemSchema("gem", 2, "reward"));
        manager.AppSuspendHasBegun(true);

        Assert.Single(failing.Sent);
        Assert.Single(m_probe.Sent);
        Assert.Equal([true], m_probe.Suspends);
    }

    /// <summary>
    /// The saved flag is set on the first start even with streaming off. That install therefore
    /// never sends the event, not even when streaming is on at the next launch.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheInstallEventGoesOutOncePerInstallAndOnlyWithStreamingOn(bool streaming)
    {
        m_harness.Document.firehoseSettings = new FirehoseSettings { enabled = streaming };
        var received = new List<Hashtable>();
        // Subscribed before Initialize, because the install event goes out during that call.
        DebugProvider.DebugAnalyticSent += received.Add;

        var manager = new AnalyticsManager();
        manager.Initialize(null);

        Assert.Equal(streaming ? [typeof(FirehoseProvider), typeof(DebugProvider)] : [], manager.Providers.Select(p => p.GetType()));
        Assert.Equal(streaming ? ["player_install"] : [], received.Select(t => t["event_info_type"]));
        Assert.True(m_harness.SaveData.GetBool(Mirovan.Foundation.BucketAnalytics.SENT_PLAYER_INSTALL_EVENT, null, false));

        // Ending the launch writes the save store, which carries the flag into the next one.
        m_harness.Relaunch();
        m_harness.Document.firehoseSettings = new FirehoseSettings { enabled = true };
        var later = new List<Hashtable>();
        DebugProvider.DebugAnalyticSent += later.Add;
        new AnalyticsManager().Initialize(null);
        Assert.Empty(later);
    }
}
