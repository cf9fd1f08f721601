/*
 * Runs FirehoseProvider against a loopback backend and checks when it posts, what the body holds
 * and which events stay behind. The asynchronous tests start a ServerHarness, adjust
 * firehoseSettings in its settings document, log events and then pump frames with RunFor or
 * RunUntil, since a post arrives only while the host runs. The two synchronous tests need no
 * backend and look at the chosen endpoint or the event cache under an AnalyticsHarness. Bodies are
 * taken apart by Texts, because a post is a run of JSON objects and not a JSON array.
 */
using System.Collections;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Mirovan.Analytics;
using Mirovan.Engine.Core;
using Mirovan.Foundation;
using Mirovan.TestBackend;
using Mirovan.Tests.Server;
using Backend = Mirovan.TestBackend.TestBackend;
using VLGameSettings.GameSettings;

namespace Mirovan.Tests.Analytics;

/// <summary>The streaming provider's posts to the collection endpoint of the loopback backend.</summary>
[Collection("GameHost")]
public sealed class FirehoseStreamTests
{
    /// <summary>The JSON texts of a body, checking that each starts right where the one before it ended.</summary>
    private static List<JsonObject> Texts(string body)
    {
        // The reader's positions count UTF-8 bytes, not characters, so the length compared at the
        // end must be that of the byte array.
        byte[] bytes = Encoding.UTF8.GetBytes(body);
        // Without this option the reader would throw on the second top-level object.
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { AllowMultipleValues = true });
        var texts = new List<JsonObject>();
        long end = 0;
        while (reader.Read())
        {
            // Any separator, even a newline, would move the start past the previous end. In
            // {"a":1}{"b":2} the first object ends at 7 and the second must start at 7.
            Assert.Equal(end, reader.TokenStartIndex);
            texts.Add(Assert.IsType<JsonObject>(JsonNode.Parse(ref reader)));
            end = reader.BytesConsumed;
        }

        // Catches trailing bytes after the last object, which the loop cannot see because no
        // further token starts there.
        Assert.Equal(bytes.Length, end);
        return texts;
    }

    private static FirehoseSettings Streaming(GameSettings document, int countToSend, string? apiEndPoint = null) =>
        document.firehoseSettings = new FirehoseSettings { enabled = true, countToSend = countToSend, apiEndPoint = apiEndPoint };

    /// <summary>
    /// The loop index ends up as game_boot_count, which lets the tests check order and completeness
    /// by number.
    /// </summary>
    private static void LogLoaded(BaseProvider provider, int from, int count)
    {
        for (int i = from; i < from + count; i++)
        {
            provider.LogEvent(new GameLoadedSchema(0.5f, i));
        }
    }

    [Fact]
    public async Task TheFifthOfFiveEventsPostsTheirJsonTextsBackToBackWithThePlayerId()
    {
        (ServerHarness h, GameSettings document) = await AnalyticsBackendHarness.StartAsync();
        await using (h)
        {
            Streaming(document, 5);
            var provider = new FirehoseProvider();
            LogLoaded(provider, 0, 4);
            h.RunFor(1.5f);
            Assert.Empty(h.Backend.StreamPosts);
            // Registered after four events are already waiting, yet all five texts must carry this
            // player's id. The id therefore has to be filled in later than the moment an event is
            // logged.
            BackendPlayer player = h.Register();

            LogLoaded(provider, 4, 1);
            h.RunUntil(() => h.Backend.StreamPosts.Count == 1, what: "the stream post");

            BackendRequest post = Assert.Single(h.Backend.Requests, r => r.Endpoint == Backend.StreamEndpoint);
            Assert.Equal("POST", post.Method);
            Assert.Empty(post.Query);
            List<JsonObject> texts = Texts(post.Body);
            Assert.Equal(Enumerable.Range(0, 5), texts.Select(t => (int)t["game_boot_count"]!));
            Assert.All(texts, t => Assert.Equal("game_loaded", (string?)t["event_info_type"]));
            Assert.All(texts, t => Assert.Equal(player.PlayerId, (string?)t["game_player_id"]));
            Assert.Empty(provider.EventCache);
            Assert.NotNull(GameObject.Find(FirehoseProvider.OBJECT_NAME));
        }
    }

    [Fact]
    public async Task APauseSendsTheWaitingEventsWithTheSessionEndInOneBodyAndStoredEventsLast()
    {
        (ServerHarness h, GameSettings document) = await AnalyticsBackendHarness.StartAsync();
        await using (h)
        {
            // Ten is more than this test ever logs, so the count cannot trigger a post and only
            // the pause can.
            Streaming(document, 10);
            // Two leftovers of an earlier run, of which the second cannot be parsed. It must be
            // skipped without costing the first one or blocking the post.
            Corvane.Core!.SetInt(BucketAnalyticsProviderLocalStorage.ITEM_COUNT, 2);
            Corvane.Core.SetString(BucketAnalyticsProviderLocalStorage.ITEM_JSON, "{\"event_info_type\":\"stored\",\"game_player_id\":\"earlier\"}", "0");
            Corvane.Core.SetString(BucketAnalyticsProviderLocalStorage.ITEM_JSON, "not json", "1");
            var manager = new AnalyticsManager();
            manager.Initialize(null);
            var provider = Assert.IsType<FirehoseProvider>(manager.Providers[0]);
            LogLoaded(provider, 0, 3);

            // Suspension is announced before the pause itself, and from then on arriving events
            // wait for a flush. This order lets the session end share one body with the events
            // already cached.
            manager.AppSuspendHasBegun(true);
            manager.DoOnApplicationPause(true);
            h.RunUntil(() => h.Backend.StreamPosts.Count == 1, what: "the stream post of the pause");

            List<JsonObject> texts = Texts(h.Backend.StreamPosts[0]);
            Assert.Equal(["player_install", "game_loaded", "game_loaded", "game_loaded", "app_session", "stored"], texts.Select(t => (string?)t["event_info_type"]));
            Assert.Equal("ENDED", (string?)texts[4]["app_action_context"]);
            // A stored event keeps the player id it was saved with and is not stamped with the
            // current one.
            Assert.Equal("earlier", (string?)texts[5]["game_player_id"]);
            // The default of -1 tells a count reset to 0 from a key that is missing.
            Assert.Equal(0, Corvane.Core.GetInt(BucketAnalyticsProviderLocalStorage.ITEM_COUNT, -1));
        }
    }

    [Fact]
    public async Task OutsideTheLiveEnvironmentAFlushEmptiesTheCacheAndSendsNothing()
    {
        (ServerHarness h, GameSettings document) = await AnalyticsBackendHarness.StartAsync();
        await using (h)
        {
            // Moves the server client from the live environment to UAT, as the assertion below
            // confirms.
            h.Server.ProcessRedirect();
            Streaming(document, 2);
            var provider = new FirehoseProvider();

            // With a threshold of 2, three events cover both ways out of the cache: the second
            // event reaches the count, and the third is left for the explicit flush. Either way
            // the events are discarded, not kept for later.
            LogLoaded(provider, 0, 3);
            provider.FlushSession();
            h.RunFor(1.5f);

            Assert.Equal(VLServer.Server.Server.ServerEnviromentID.UAT, h.Server.CurrentEnvironment);
            Assert.Empty(provider.EventCache);
            Assert.Empty(h.Backend.Requests);
        }
    }

    [Fact]
    public async Task AFailedPostIsReportedToTheLogAndTheCrashReporter()
    {
        (ServerHarness h, GameSettings document) = await AnalyticsBackendHarness.StartAsync();
        await using (h)
        {
            // Without a settings section a single event is enough to cause a post, so one logged
            // event meets the scripted 500.
            document.firehoseSettings = null;
            h.Backend.Script(BackendScript.Status(500, BackendScript.ForEndpoint(Backend.StreamEndpoint)));
            var provider = new FirehoseProvider();

            LogLoaded(provider, 0, 1);
            h.RunUntil(() => h.Device.CrashReporter.NonFatalExceptions.Count > 0, what: "the crash report of the failed post");

            Assert.Equal(["EventErrorCallback statusCode: 500, vendorID: " + VLCore.Utils.VendorID.get()], h.Device.CrashReporter.LogLines);
            Assert.Equal("EventErrorCallback", h.Device.CrashReporter.NonFatalExceptions[0].Message);
            Assert.Contains(h.Host.LogLines, line => line.Level == LogLevel.Error && line.Message == "EventErrorCallback");
        }
    }

    /// <summary>
    /// Being absolute is not enough, since ftp and javascript addresses parse as absolute URIs too,
    /// and on Unix .NET even reads "/events" as a file URI. The scheme has to be https as well, and
    /// anything else falls back to StreamEndPoint without an error.
    /// </summary>
    [Theory]
    [InlineData("https://collect.example.com/events", true)]
    [InlineData("http://collect.example.com/events", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    [InlineData("/events", false)]
    [InlineData("collect.example.com/events", false)]
    [InlineData("ftp://collect.example.com/events", false)]
    [InlineData("javascript:alert(1)", false)]
    public void OnlyAnAbsoluteHttpsEndpointOfTheSettingsReplacesTheDefault(string? configured, bool used)
    {
        using var harness = new AnalyticsHarness();
        harness.Document.firehoseSettings = new FirehoseSettings { apiEndPoint = configured };
        AnalyticsBuildSettings.StreamEndPoint = "https://default.example.com/stream";

        Assert.Equal(used ? configured : "https://default.example.com/stream", new FirehoseProvider().GetAPIEndPoint());
    }

    [Fact]
    public void WhileSuspendedArrivingEventsWaitForTheNextFlush()
    {
        using var harness = new AnalyticsHarness();
        // Under this setting one event would normally be posted at once, so the suspension alone
        // accounts for both events still being in the cache.
        harness.Document.firehoseSettings = null;
        var provider = new FirehoseProvider();
        provider.AppSuspendHasBegun(true);

        provider.LogEvent(new GameLoadedSchema(0.5f, 1));
        provider.LogEvent(new GameLoadedSchema(0.5f, 2));

        Assert.Equal([1, 2], provider.EventCache.Select(t => (int)t["game_boot_count"]!));
    }
}
