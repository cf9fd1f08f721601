/*
 * Follows a level list request from LevelServer through to its delegate, checking the order of the
 * levels, the caching and the failure path. Most tests start a harness with a test backend, call
 * GetLevels and run frames until the recorder has seen an answer. The last one swaps in a
 * recording ServerRequests instead and inspects the request itself. LevelServer is handed only its
 * delegate, so the static ServerRequests.Set decides where its requests go and must be called
 * before GetLevels.
 */
using System.Collections;
using System.Text.Json.Nodes;
using GameRequests;
using Mirovan.Engine.Core;
using Mirovan.Game.Run;
using Mirovan.Server;
using Mirovan.TestBackend;
using Mirovan.Tests.Server;

namespace Mirovan.Tests.Game.Run;

[Collection("GameHost")]
public sealed class LevelServerTests
{
    [Fact]
    public async Task TheLevelsArriveInTheOrderOfTheLevelOrderAndUnknownIdsAreSkipped()
    {
        await using ServerHarness h = await StartAsync();
        // The order names lv-c twice, an id with no document, and leaves out lv-b. The result is
        // lv-c, lv-a, lv-c: a repeated id is delivered again, an unknown one leaves no gap, and a
        // level outside the order is dropped.
        h.Backend.MapEndpoint("mirovan/levels", _ => BackendAnswer.Documents(
            [LevelDocument("lv-a", "Desert", "hq-1"), LevelDocument("lv-b", "Harbour", "hq-2"), LevelDocument("lv-c", "Canyon", "hq-3")],
            [Order("lv-c", "lv-gone", "lv-a", "lv-c")]));
        var levels = new LevelRecorder();

        new LevelServer(levels).GetLevels();
        h.RunUntil(() => levels.Deliveries.Count > 0);

        Level[] delivered = levels.Deliveries.Single();
        Assert.Equal(["lv-c", "lv-a", "lv-c"], delivered.Select(level => level.objectID));
        Assert.Equal(("Canyon", "client-lv-c", "hq-3", "city", "cat-1"), Describe(delivered[0]));
        Assert.Empty(levels.Failures);
    }

    [Fact]
    public async Task AnAnswerWithoutALevelOrderDeliversNothing()
    {
        await using ServerHarness h = await StartAsync();
        int answers = 0;
        h.Backend.MapEndpoint("mirovan/levels", _ =>
        {
            answers++;
            return BackendAnswer.Documents([LevelDocument("lv-a", "Desert", "hq-1")]);
        });
        var levels = new LevelRecorder();

        new LevelServer(levels).GetLevels();
        // Nothing reaches the delegate here, so there is no delivery to wait for. The test waits
        // until the backend has answered and the request queue is empty, then runs a little longer
        // so that a late callback would still be caught.
        h.RunUntil(() => answers > 0 && h.Server.GetRequestQueue().Count == 0);
        h.RunFor(0.2f);

        Assert.Empty(levels.Deliveries);
        Assert.Empty(levels.Failures);
    }

    [Fact]
    public async Task ACachedListArrivesAtOnceAndIsFetchedAgainOnlyWhenOlderThanFiveSeconds()
    {
        await using ServerHarness h = await StartAsync();
        h.Backend.AddLevel("lv-b", new JsonObject { ["name"] = "Harbour" });
        h.Backend.AddLevel("lv-a", new JsonObject { ["name"] = "Desert" });
        var levels = new LevelRecorder();
        var server = new LevelServer(levels);
        server.GetLevels();
        h.RunUntil(() => levels.Deliveries.Count == 1);
        // Taken after the first delivery as the baseline: the request count must stay here while
        // the cache is fresh and rise by exactly one once it is stale.
        int sent = h.Backend.Requests.Count;

        server.GetLevels();
        // Checked without running a frame, which proves that the cached list is delivered inside
        // the GetLevels call.
        Assert.Equal(2, levels.Deliveries.Count);
        h.RunFor(1f);
        Assert.Equal(sent, h.Backend.Requests.Count);

        // Six seconds is past the 5000 ms cache timeout. The stale list still arrives at once as
        // the third delivery, and the refetched one follows as the fourth.
        h.Device.Clock.Advance(TimeSpan.FromSeconds(6));
        server.GetLevels();
        Assert.Equal(3, levels.Deliveries.Count);
        Assert.Equal(["Harbour", "Desert"], levels.Deliveries[^1].Select(level => level.levelName));
        h.RunUntil(() => levels.Deliveries.Count == 4);
        Assert.Equal(sent + 1, h.Backend.Requests.Count);
    }

    [Fact]
    public async Task AFailedRequestReachesTheDelegatesFailure()
    {
        await using ServerHarness h = await StartAsync();
        h.Backend.MapEndpoint("mirovan/levels", _ => BackendAnswer.Error(404, "No levels here"));
        var levels = new LevelRecorder();

        new LevelServer(levels).GetLevels();
        h.RunUntil(() => levels.Failures.Count > 0);

        // The backend's error code reaches the delegate in the hashtable under "code", as an int.
        Assert.Equal(404, levels.Failures.Single()["code"]);
        Assert.Empty(levels.Deliveries);
    }

    [Fact]
    public void TheRequestIsACachedGetOfTheLevelListWithItsSearches()
    {
        // The host is needed only for its surroundings; the recording object takes the call, so no
        // backend is started.
        using var host = new GameHost(new GameHostOptions());
        var recording = new RecordingServerRequests();
        ServerRequests.Set(recording);

        var server = new LevelServer(new LevelRecorder());
        server.GetLevels();

        RecordingServerRequests.Call call = recording.Calls.Single();
        Assert.Equal(("GET", "mirovan/levels", true), (call.Request.method, call.Request.endpoint, call.Request.cacheToDisk));
        Assert.Equal(typeof(Level), call.Request.hitCacheSearch!.type);
        Assert.Equal([typeof(LevelOrder)], call.Request.helperCacheSearch!.Select(search => search.type));
        // The cache timeout is in milliseconds, so 5000 is the five seconds the caching test steps
        // past. The group id must be the server's own request group.
        Assert.Equal((5000L, -1f, server.GetRequestGroup()), (call.CacheTimeout, call.ResponseTimeout, call.GroupId));
        Assert.Equal(1000, call.Request.requestData.args["limit"]);
        Assert.Equal("new", call.Request.requestData.args["sort_by"]);
    }

    /// <summary>
    /// Points the static ServerRequests at the harness's server, which is how a LevelServer created
    /// later reaches the test backend. The caller owns the harness and must dispose it.
    /// </summary>
    private static async Task<ServerHarness> StartAsync()
    {
        ServerHarness h = await ServerHarness.StartAsync();
        new GameObject("ServerInterface").AddComponent<GameServerInterface>().RegisterServerObjects();
        ServerRequests.Set(h.Server);
        h.Register();
        return h;
    }

    private static (string?, string?, string?, string?, string?) Describe(Level level) =>
        (level.levelName, level.clientID, level.hqPrefabID, level.levelType, level.category);

    /// <summary>
    /// The client id is the object id with a prefix, so a mix-up of the two fields shows in the
    /// assertions.
    /// </summary>
    private static JsonObject LevelDocument(string id, string name, string hq) => new()
    {
        ["object_id"] = id,
        ["object_type"] = "mirovan_level",
        ["created_on"] = 1,
        ["updated_on"] = 1,
        ["name"] = name,
        ["client_id"] = "client-" + id,
        ["hq_prefab_id"] = hq,
        ["level_type"] = "city",
        ["category_id"] = "cat-1",
    };

    /// <summary>
    /// Returned as a keyed pair because the order travels beside the level documents in the answer,
    /// not among them. Ids are written as given, repeats included.
    /// </summary>
    private static KeyValuePair<string, JsonObject> Order(params string[] ids) => new("level_order", new JsonObject
    {
        ["object_id"] = "level_order",
        ["object_type"] = "level_order",
        ["created_on"] = 1,
        ["updated_on"] = 1,
        ["ordered_level_ids"] = new JsonArray([.. ids.Select(id => (JsonNode)id)]),
    });

    /// <summary>
    /// Keeps each callback as its own entry, so tests can count deliveries as well as read them.
    /// </summary>
    private sealed class LevelRecorder : LevelServer.IDelegate
    {
        public List<Level[]> Deliveries { get; } = [];

        public List<Hashtable> Failures { get; } = [];

        public void GetLevelsSuccess(Level[] levels) => Deliveries.Add(levels);

        public void GetLevelsFail(Hashtable error) => Failures.Add(error);
    }
}
