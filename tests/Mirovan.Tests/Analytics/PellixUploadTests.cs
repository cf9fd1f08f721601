/*
 * Follows the events of PellixProvider along their two ways out of the cache: an upload through
 * the server client when there is a player, or a numbered page file when the upload cannot be
 * queued. The page count lives in DevicePreferences beside the files, so the tests prepare or
 * compare both together. Raising the settings-updated event makes the provider turn its pages into
 * queued uploads and delete them. Most tests run on a ServerHarness, where a request reaches the
 * backend only while frames are pumped, so files and queue can be inspected before anything is
 * sent.
 */
using System.Collections;
using System.Text.Json.Nodes;
using Mirovan.Analytics;
using Mirovan.Engine.Core;
using Mirovan.Engine.Device;
using Mirovan.TestBackend;
using Mirovan.Tests.Server;
using VLGameSettings.GameSettings;
using Backend = Mirovan.TestBackend.TestBackend;

namespace Mirovan.Tests.Analytics;

/// <summary>The backend provider's uploads and the pages it keeps while there is no player, against the loopback backend.</summary>
[Collection("GameHost")]
public sealed class PellixUploadTests
{
    /// <summary>
    /// Must match the name and folder the provider uses, because some tests write pages here for it
    /// to find.
    /// </summary>
    private static string PageFile(ServerHarness h, int page) => Path.Combine(h.Device.PersistentDataPath, "cached_analytics_" + page);

    private static List<string> EventTypes(JsonArray batch) => [.. batch.Select(e => (string)e!["event_type"]!)];

    /// <summary>
    /// Gives each event a unique name and the same number as its n parameter, so a lost, repeated
    /// or reordered event shows up in the batch.
    /// </summary>
    private static void LogEvents(PellixProvider provider, string prefix, int count)
    {
        for (int i = 0; i < count; i++)
        {
            provider.LogEvent(prefix + i, new Hashtable { ["n"] = i });
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheUploadCarriesTheListArgumentsAndTheEventsAndTheForceFlagOnlyWhenForced(bool force)
    {
        var events = new ArrayList { new Hashtable { ["event_type"] = "e" } };
        var args = new Hashtable();

        new Mirovan.Server.ServerAnalytics.AnalyticsOptions(events, force).UpdateArgs(args);

        // A Hashtable has no defined key order, so the keys are sorted ordinally before they are
        // compared with the lists, which are written in that order.
        Assert.Equal(force ? ["events", "force_record_analytics", "limit", "sort_by"] : ["events", "limit", "sort_by"],
            args.Keys.Cast<string>().Order(StringComparer.Ordinal));
        // The list goes into the arguments as the same object, not a copy.
        Assert.Same(events, args["events"]);
        // Reading a missing key from a Hashtable gives null, so the unforced case demands that the
        // flag is absent and not merely false.
        Assert.Equal(force ? true : null, args["force_record_analytics"]);
    }

    [Fact]
    public async Task TwentyNineEventsSendNothingAndTheThirtiethSendsOnePostWithOrdersZeroToTwentyNine()
    {
        (ServerHarness h, _) = await AnalyticsBackendHarness.StartAsync();
        await using (h)
        {
            BackendPlayer player = h.Register();
            var provider = new PellixProvider();
            provider.SetUserId(player.PlayerId);

            // One short of the batch size of 30. The frames run afterwards would give an early
            // upload time to arrive.
            LogEvents(provider, "e", 29);
            h.RunFor(1.5f);
            Assert.DoesNotContain(h.Backend.Requests, r => r.Endpoint == Backend.AnalyticsEndpoint);

            provider.LogEvent("e29", new Hashtable { ["n"] = 29 });
            h.RunUntil(() => h.Backend.AnalyticsUploads.Count == 1, what: "the analytics upload");
            // Lets the queue finish first, so that a second upload of the same batch would be
            // counted by the Single check.
            h.RunUntilQueueSettled();

            BackendRequest upload = Assert.Single(h.Backend.Requests, r => r.Endpoint == Backend.AnalyticsEndpoint);
            Assert.Equal("POST", upload.Method);
            Assert.True(upload.SignatureChecked && upload.SignatureValid);
            Assert.Equal(1000, (int)upload.Args!["limit"]!);
            Assert.Equal("new", (string?)upload.Args["sort_by"]);
            Assert.False(upload.Args.ContainsKey("force_record_analytics"));
            JsonArray batch = h.Backend.AnalyticsUploads[0];
            // The order number is assigned by the provider and starts at 0, whereas n comes from
            // the test. Checking both shows that the numbering follows the order of logging.
            Assert.Equal(Enumerable.Range(0, 30), batch.Select(e => (int)e!["order"]!));
            Assert.Equal(Enumerable.Range(0, 30).Select(i => "e" + i), EventTypes(batch));
            Assert.Equal(Enumerable.Range(0, 30), batch.Select(e => (int)e!["parameters"]!["n"]!));
            Assert.All(batch, e => Assert.True((long)e!["device_time_ms"]! > 0));
            Assert.Empty(provider.EventCache);
            // A batch accepted for upload must not be written to disk too, or it would be sent
            // twice.
            Assert.False(File.Exists(PageFile(h, 0)));
        }
    }

    [Fact]
    public async Task WithoutAPlayerEachFlushWritesTheNextPageAndASettingsUpdateLeavesThemWithTheirCount()
    {
        (ServerHarness h, _) = await AnalyticsBackendHarness.StartAsync();
        await using (h)
        {
            var provider = new PellixProvider();
            LogEvents(provider, "a", 3);
            provider.FlushSession();
            LogEvents(provider, "b", 2);
            provider.FlushSession();
            // The cache is empty by now, so this flush must neither create page 2 nor raise the
            // count.
            provider.FlushSession();

            Assert.Equal(2, DevicePreferences.GetInt(AnalyticLocalStorage.NUM_PAGES_PREF));
            Assert.False(File.Exists(PageFile(h, 2)));
            var page0 = (JsonArray)JsonNode.Parse(File.ReadAllText(PageFile(h, 0)))!;
            var page1 = (JsonArray)JsonNode.Parse(File.ReadAllText(PageFile(h, 1)))!;
            Assert.Equal(["a0", "a1", "a2"], EventTypes(page0));
            Assert.Equal(["b0", "b1"], EventTypes(page1));
            // Numbering runs on across flushes: page 0 took orders 0 to 2, so page 1 begins at 3.
            Assert.Equal([3, 4], page1.Select(e => (int)e!["order"]!));

            // The update normally uploads the pages, but no player is registered in this test.
            // Deleting them now would lose the events.
            GameSettingsEvents.SendGameSettingsUpdatedEvent();
            h.RunFor(1.5f);

            Assert.True(File.Exists(PageFile(h, 0)) && File.Exists(PageFile(h, 1)), "the pages were deleted although nothing could upload them");
            Assert.Equal(2, DevicePreferences.GetInt(AnalyticLocalStorage.NUM_PAGES_PREF));
            Assert.Empty(h.Backend.Requests);
        }
    }

    [Fact]
    public async Task ASettingsUpdateAfterRegistrationUploadsThePagesInOrderAndDeletesThem()
    {
        (ServerHarness h, _) = await AnalyticsBackendHarness.StartAsync();
        await using (h)
        {
            // Five counted pages cover the cases a reader can meet: 0 and 4 are valid, 1 is empty,
            // 2 does not exist and 3 is JSON but not a list. A bad page must not stop the later
            // ones from being uploaded.
            File.WriteAllText(PageFile(h, 0), "[{\"event_type\":\"a0\"},{\"event_type\":\"a1\"}]");
            File.WriteAllText(PageFile(h, 1), "");
            File.WriteAllText(PageFile(h, 3), "{\"not\": \"a list\"}");
            File.WriteAllText(PageFile(h, 4), "[{\"event_type\":\"b0\"}]");
            DevicePreferences.SetInt(AnalyticLocalStorage.NUM_PAGES_PREF, 5);
            // Creating the provider picks up the stored count, which tells the upload how many
            // page numbers to try.
            Assert.Equal(5, new PellixProvider().LocalStorage.NumPages);

            h.Register();
            GameSettingsEvents.SendGameSettingsUpdatedEvent();

            Assert.All(Enumerable.Range(0, 6), page => Assert.False(File.Exists(PageFile(h, page)), "page " + page + " is still on disk"));
            Assert.Equal(0, DevicePreferences.GetInt(AnalyticLocalStorage.NUM_PAGES_PREF));
            Assert.Contains(h.Host.LogLines, line => line.Level == LogLevel.Warning && line.Message.Contains("cached_analytics_3", StringComparison.Ordinal));
            // Read before any frame is pumped, while the requests are still queued. This is the
            // place where the page order can be checked, and where the three unusable pages must
            // have produced no request.
            List<List<string>> queued = [.. h.Server.GetRequestQueue().Values
                .Where(item => item.request.endpoint == Backend.AnalyticsEndpoint)
                .Select(item => ((ArrayList)item.request.requestData.args["events"]!).Cast<Hashtable>().Select(e => (string)e["event_type"]!).ToList())];
            Assert.Equal([["a0", "a1"], ["b0"]], queued);

            // Both go out in one pass of the queue, so they may arrive in either order.
            h.RunUntil(() => h.Backend.AnalyticsUploads.Count == 2, what: "two page uploads");
            Assert.Equal([["a0", "a1"], ["b0"]], h.Backend.AnalyticsUploads.Select(EventTypes).OrderBy(batch => batch[0], StringComparer.Ordinal));
        }
    }

    [Fact]
    public async Task UploadedPagesAreInTheCacheSnapshotBeforeTheyAreDeletedSoAKilledProcessSendsThemAtItsNextStart()
    {
        (ServerHarness h, _) = await AnalyticsBackendHarness.StartAsync();
        await using (h)
        {
            File.WriteAllText(PageFile(h, 0), "[{\"event_type\":\"a0\"}]");
            DevicePreferences.SetInt(AnalyticLocalStorage.NUM_PAGES_PREF, 1);
            _ = new PellixProvider();
            h.Register();

            GameSettingsEvents.SendGameSettingsUpdatedEvent();
            // Plays the next start of the process. No frame has run since the event, so nothing
            // has been sent, and this second client can know the request only from what the first
            // one saved.
            var nextStart = new VLServer.Server.Server();
            nextStart.Initialise(null);

            Assert.False(File.Exists(PageFile(h, 0)));
            // The page file is already gone, so this restored request is the only remaining copy
            // of the event. Deleting the page before the queue was saved would leave a gap in
            // which a kill loses it.
            Mirovan.Server.QueueItem restored = Assert.Single(nextStart.GetRequestQueue().Values, item => item.request.endpoint == Backend.AnalyticsEndpoint);
            Assert.Equal("a0", ((Hashtable)((ArrayList)restored.request.requestData.args["events"]!)[0]!)["event_type"]);
        }
    }

    [Fact]
    public async Task AProcessKilledBetweenAPageAndItsCountLosesNoPage()
    {
        (ServerHarness h, _) = await AnalyticsBackendHarness.StartAsync();
        await using (h)
        {
            // Compared as raw text later, so even a rewrite with equal content but different
            // formatting would be noticed.
            const string written = "[{\"event_type\":\"kept\",\"order\":0}]";
            File.WriteAllText(PageFile(h, 0), written);
            // A page is written before its count, so a kill between the two leaves page 0 on disk
            // with a count of 0.
            DevicePreferences.SetInt(AnalyticLocalStorage.NUM_PAGES_PREF, 0);

            var provider = new PellixProvider();
            LogEvents(provider, "later", 1);
            // Trusting the count alone would overwrite page 0. The provider has to notice the
            // existing file, write to page 1 and store a count of 2, which repairs the count for
            // both.
            provider.FlushSession();

            Assert.Equal(written, File.ReadAllText(PageFile(h, 0)));
            Assert.Equal(["later0"], EventTypes((JsonArray)JsonNode.Parse(File.ReadAllText(PageFile(h, 1)))!));
            Assert.Equal(2, DevicePreferences.GetInt(AnalyticLocalStorage.NUM_PAGES_PREF));
            // No temporary file may be left beside the pages once the flush is done.
            Assert.Empty(Directory.GetFiles(h.Device.PersistentDataPath, "*.tmp"));
        }
    }

    [Fact]
    public async Task ABatchWhoseUploadTheServerClientDoesNotQueueBecomesAPage()
    {
        (ServerHarness h, _) = await AnalyticsBackendHarness.StartAsync();
        await using (h)
        {
            var provider = new PellixProvider();
            // The provider now believes it has a player and tries to upload, but none is
            // registered with the server client, which therefore does not queue the request.
            provider.SetUserId("player-known-to-analytics-only");

            LogEvents(provider, "e", 30);

            // The thirtieth event triggers the attempt, and the whole batch must come back as page
            // 0 in its original order.
            Assert.Equal(Enumerable.Range(0, 30).Select(i => "e" + i), EventTypes((JsonArray)JsonNode.Parse(File.ReadAllText(PageFile(h, 0)))!));
            Assert.Equal(1, DevicePreferences.GetInt(AnalyticLocalStorage.NUM_PAGES_PREF));
        }
    }
}
