/*
 * Pins down when GameSettingsManager sends a request, which document a read returns and when the
 * update event fires, using a scripted server and a frozen clock. The constructor resets the
 * static server state, builds the host on that clock, installs the server through Corvane and
 * subscribes a recording listener. Each test then reads settings and plays the server's part by
 * calling Finished, Cache or Fail on a recorded call. Time is moved by Advance, so age limits can
 * be met to the millisecond. Listeners and server are reached through statics, hence the reset on
 * both entry and disposal.
 */
using Mirovan.Engine.Core;
using Mirovan.Engine.Device;
using Mirovan.Foundation;
using Mirovan.Server;
using VLGameSettings.GameSettings;
using VLGameSettings.Interface;
using VLServer.Requests;

namespace Mirovan.Tests.Settings;

[Collection("GameHost")]
public sealed class GameSettingsManagerTests : IDisposable
{
    private static readonly DateTime START = new(2024, 3, 5, 12, 0, 0, DateTimeKind.Utc);

    private readonly DeviceClock m_clock = new(() => START);
    private readonly GameHost m_host;
    private readonly ScriptedSettingsServer m_server = new();
    private readonly GameSettingsManager m_manager = new();
    private readonly List<GameSettings> m_updates = [];

    public GameSettingsManagerTests()
    {
        m_clock.Freeze();
        ServerStaticState.Reset();
        m_host = new GameHost(new GameHostOptions { Clock = m_clock });
        Corvane.InitialiseServerCorvane(m_server, null, null);
        // Must come after the host is built, because constructing a GameHost drops the listeners
        // already attached. The listener reads through the manager, so an event raised before the
        // document was swapped would record the old one.
        GameSettingsEvents.GameSettingsUpdated += () => m_updates.Add(m_manager.GetGameSettings());
    }

    public void Dispose()
    {
        m_host.Dispose();
        ServerStaticState.Reset();
    }

    private void Advance(long milliseconds) => m_clock.Advance(TimeSpan.FromMilliseconds(milliseconds));

    /// <summary>Initialises on built-in defaults and has the first read answered by the server at the start time.</summary>
    private GameSettings StartWithAnswer()
    {
        m_manager.Initialise(null);
        // The result is ignored; the read is made because it sends the request that m_server.Last
        // answers below.
        m_manager.GetGameSettings();
        GameSettings fetched = SettingsAnswers.Document(12f);
        m_server.Last.Finished(SettingsAnswers.Hit(fetched));
        // Drops the event raised by this first answer, so a test sees only the updates it causes
        // itself.
        m_updates.Clear();
        return fetched;
    }

    [Fact]
    public void Initialise_takes_the_interface_document_and_asks_nothing()
    {
        var asset = new GameSettingsScriptable { gameSettings = SettingsAnswers.Document(17f) };
        GameSettingsInterface supplier = new GameObject("GameSettingsInterface").AddComponent<GameSettingsInterface>();
        supplier.m_gameSettingsScriptable = asset;

        m_manager.Initialise(supplier);

        // Checked ahead of the read further down, since a first read can itself send a request.
        // HasSettings is false although a document is present: it reports an answer from the
        // server, not a default.
        Assert.Empty(m_server.Calls);
        Assert.False(m_manager.HasSettings());
        Assert.Same(asset.gameSettings, m_manager.GetGameSettings());
    }

    public static TheoryData<string> MissingDefaults => ["no interface", "no asset", "destroyed interface"];

    [Theory]
    [MemberData(nameof(MissingDefaults))]
    public void Without_a_default_document_the_settings_hold_their_built_in_defaults(string missing)
    {
        GameSettingsInterface supplier = new GameObject("GameSettingsInterface").AddComponent<GameSettingsInterface>();
        supplier.m_gameSettingsScriptable = missing == "no asset" ? null : new GameSettingsScriptable { gameSettings = SettingsAnswers.Document(17f) };
        if (missing == "destroyed interface")
        {
            // The destroyed supplier still carries a valid asset, so getting the defaults shows
            // that destruction alone makes it count as missing.
            EngineObject.DestroyImmediate(supplier.gameObject);
        }

        m_manager.Initialise(missing == "no interface" ? null : supplier);

        GameSettings settings = m_manager.GetGameSettings();
        Assert.NotNull(settings.gdpr);
        Assert.NotNull(settings.ratingsSettings);
        // The built-in defaults are only partly filled: these two sections stay null until a
        // document supplies them.
        Assert.Null(settings.gameplaySettings);
        Assert.Null(settings.upgrades);
    }

    [Fact]
    public void The_first_read_asks_for_the_settings_without_accepting_a_cached_answer_as_fresh()
    {
        m_manager.Initialise(null);

        m_manager.GetGameSettings();

        ScriptedSettingsServer.Call call = Assert.Single(m_server.Calls);
        Assert.Equal("GET", call.Request.method);
        Assert.Equal("games-settings", call.Request.endpoint);
        Assert.Equal(new[] { "settings" }, call.Request.cacheObjectIDs);
        Assert.True(call.Request.cacheToDisk);
        Assert.Equal(0L, call.CacheTimeout);
        Assert.Equal(-1f, call.ResponseTimeout);
    }

    /// <summary>
    /// The limit is exclusive: at an age of exactly 600000 ms the answer still counts as current,
    /// and one millisecond more triggers a request.
    /// </summary>
    [Theory]
    [InlineData(599999, false)]
    [InlineData(600000, false)]
    [InlineData(600001, true)]
    [InlineData(3600000, true)]
    public void A_read_asks_again_only_more_than_ten_minutes_after_the_last_answer(long later, bool asks)
    {
        StartWithAnswer();

        Advance(later);
        m_manager.GetGameSettings();

        Assert.Equal(asks ? 2 : 1, m_server.Calls.Count);
        if (asks)
        {
            // Later requests accept a cached answer up to nine minutes old, one minute under the
            // re-ask limit. The answer that has just expired is 600001 ms old, so it cannot pass
            // as fresh again.
            Assert.Equal(540000L, m_server.Last.CacheTimeout);
        }
    }

    [Fact]
    public void While_a_request_is_outstanding_reads_ask_nothing_more()
    {
        m_manager.Initialise(null);
        m_manager.GetGameSettings();

        // An hour is far past the ten-minute limit, so only the unanswered request can be holding
        // the second read back.
        Advance(3600000);
        m_manager.GetGameSettings();

        Assert.Single(m_server.Calls);
    }

    [Fact]
    public void After_a_failure_the_next_read_asks_again_at_once_and_keeps_the_document()
    {
        GameSettings fetched = StartWithAnswer();
        Advance(600001);
        m_manager.GetGameSettings();

        m_server.Last.Fail();
        GameSettings afterFailure = m_manager.GetGameSettings();

        Assert.Same(fetched, afterFailure);
        // The calls are the first read, the expired read and the one after the failure. The clock
        // did not move before the third, so a failure ends the wait without renewing the answer's
        // age. The timeout stays at 540000 rather than 0, because the earlier success still
        // counts.
        Assert.Equal(3, m_server.Calls.Count);
        Assert.Equal(540000L, m_server.Last.CacheTimeout);
        Assert.Empty(m_updates);
    }

    [Fact]
    public void A_cached_answer_replaces_the_document_quietly_and_the_network_answer_announces_its_own()
    {
        m_manager.Initialise(null);
        GameSettings cached = SettingsAnswers.Document(11f);
        GameSettings fresh = SettingsAnswers.Document(13f);
        // The answer is given while the request is being sent, so the same read already returns
        // the cached document.
        m_server.AnswerAtOnce = call => call.Cache(SettingsAnswers.Hit(cached));

        GameSettings read = m_manager.GetGameSettings();

        Assert.Same(cached, read);
        Assert.True(m_manager.HasSettings());
        Assert.Empty(m_updates);
        Assert.Equal(0, m_server.CacheWrites);
        m_manager.GetGameSettings();
        Assert.Single(m_server.Calls);

        // The same call is answered a second time: a cached answer does not close the request, and
        // only the network answer raises the event and writes the cache.
        m_server.Last.Finished(SettingsAnswers.Hit(fresh));

        Assert.Same(fresh, m_manager.GetGameSettings());
        Assert.Equal([fresh], m_updates);
        Assert.Equal(1, m_server.CacheWrites);
        Assert.Single(m_server.Calls);
    }

    [Fact]
    public void A_cached_answer_without_settings_keeps_the_document()
    {
        m_manager.Initialise(null);
        GameSettings before = m_manager.GetGameSettings();

        m_server.Last.Cache(SettingsAnswers.With([]));

        Assert.Same(before, m_manager.GetGameSettings());
        Assert.True(m_manager.HasSettings());
    }

    [Fact]
    public void A_success_without_a_settings_document_changes_only_the_flags()
    {
        m_manager.Initialise(null);
        GameSettings before = m_manager.GetGameSettings();

        // The objectID matches but the type is Player, so the id alone is not enough for a
        // document to be taken.
        m_server.Last.Finished(SettingsAnswers.With([new Player { objectID = "settings" }]));

        Assert.Same(before, m_manager.GetGameSettings());
        Assert.True(m_manager.HasSettings());
        Assert.Empty(m_updates);
        Assert.Equal(0, m_server.CacheWrites);
        // Exactly ten minutes after the answer no request goes out, so a success without a
        // document still renews the age.
        Advance(600000);
        m_manager.GetGameSettings();
        Assert.Single(m_server.Calls);
    }

    [Fact]
    public void A_helper_settings_document_is_taken_before_the_hit()
    {
        m_manager.Initialise(null);
        m_manager.GetGameSettings();
        GameSettings hit = SettingsAnswers.Document(11f);
        hit.objectID = "settings";
        GameSettings helper = SettingsAnswers.Document(14f);
        helper.objectID = "settings_helper";

        // Both lists hold a usable document, and the helper one wins even behind an unrelated
        // Player.
        m_server.Last.Finished(SettingsAnswers.With([hit], [new Player { objectID = "p1" }, helper]));

        Assert.Same(helper, m_manager.GetGameSettings());
    }

    [Fact]
    public void A_fresh_cached_answer_arrives_during_the_read_that_asks_for_it()
    {
        StartWithAnswer();
        GameSettings fresh = SettingsAnswers.Document(15f);
        m_server.AnswerAtOnce = call => call.Finished(SettingsAnswers.Hit(fresh));
        Advance(600001);

        GameSettings read = m_manager.GetGameSettings();

        Assert.Same(fresh, read);
        Assert.Equal([fresh], m_updates);
        // Without a renewed age the last answer would now be 600002 ms old and this read would
        // send a third request.
        Advance(1);
        m_manager.GetGameSettings();
        Assert.Equal(2, m_server.Calls.Count);
    }

    [Fact]
    public void A_new_player_asks_again_at_once_even_with_a_request_outstanding()
    {
        StartWithAnswer();
        Advance(600001);
        m_manager.GetGameSettings();

        ServerEvents.SendNewPlayerEvent(new Player());

        // The event sends the third request itself, with no read in between, and puts the manager
        // back to its state before any answer: timeout 0 and HasSettings false.
        Assert.Equal(3, m_server.Calls.Count);
        Assert.Equal(0L, m_server.Last.CacheTimeout);
        Assert.False(m_manager.HasSettings());
    }

    [Fact]
    public void An_invalidation_has_the_next_read_ask_without_a_fresh_cached_answer()
    {
        StartWithAnswer();

        m_manager.InvalidateSettings();
        // The clock has not moved since the answer, so without the invalidation this read would
        // send nothing.
        m_manager.GetGameSettings();

        Assert.Equal(2, m_server.Calls.Count);
        Assert.Equal(0L, m_server.Last.CacheTimeout);
    }

    [Fact]
    public void The_repeat_routine_waits_for_the_outstanding_request_then_reads_once()
    {
        m_manager.Initialise(null);
        m_manager.GetGameSettings();
        System.Collections.IEnumerator routine = m_manager.RepeatGameSettings();

        Assert.True(routine.MoveNext());
        Assert.True(routine.MoveNext());
        // Failing the request makes the routine's closing read visible as a second call; after a
        // success, a read this soon would send nothing.
        m_server.Last.Fail();

        Assert.False(routine.MoveNext());
        Assert.Equal(2, m_server.Calls.Count);
    }

    [Fact]
    public void A_listener_that_throws_stops_none_of_the_later_ones()
    {
        var heard = new List<string>();
        GameSettingsEvents.GameSettingsUpdated += () => heard.Add("first");
        // Sits between two working listeners because a plain delegate invocation would stop at the
        // exception and never reach the third. The exception must end up in the host's log
        // instead.
        GameSettingsEvents.GameSettingsUpdated += () => throw new InvalidOperationException("broken listener");
        GameSettingsEvents.GameSettingsUpdated += () => heard.Add("third");
        m_manager.Initialise(null);
        m_manager.GetGameSettings();

        m_server.Last.Finished(SettingsAnswers.Hit(SettingsAnswers.Document(12f)));

        Assert.Equal(["first", "third"], heard);
        Assert.Single(m_updates);
        Assert.Contains(m_host.LogLines, line => line.Level == LogLevel.Exception && line.Message.Contains("broken listener", StringComparison.Ordinal));
    }

    [Fact]
    public void A_new_host_drops_the_listeners_of_the_last()
    {
        using var next = new GameHost(new GameHostOptions { Clock = m_clock });

        // Raised directly, so the empty list can only come from the second host having removed the
        // constructor's listener.
        GameSettingsEvents.SendGameSettingsUpdatedEvent();

        Assert.Empty(m_updates);
    }
}
