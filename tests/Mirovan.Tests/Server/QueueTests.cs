/*
 * Follows a request through the server's queue: its key and signature, its form on the wire, and
 * its answer from cache or backend. QueueRequest may answer from the cache at once, either as
 * finished when the copy is fresh or as an interim cached answer when it is stale; sending happens
 * later, as frames are stepped. Without a player, online access or an unfrozen state a call is
 * held or left out unless its flags say otherwise. Most tests register a player first and compare
 * the backend's request count before and after.
 */
using System.Collections;
using Mirovan.Engine.Core;
using Mirovan.Engine.Device;
using Mirovan.Server;
using Mirovan.TestBackend;
using VLGameSettings.GameSettings;
using VLServer.Requests;
using VLServer.Server;

namespace Mirovan.Tests.Server;

[Collection("GameHost")]
public sealed class QueueTests
{
    /// <summary>
    /// The encoder's exact text for the default arguments, with sorted keys and a space after the
    /// comma. It is hashed below, so a single changed character alters the key.
    /// </summary>
    private const string LIST_ARGS = "{\"limit\":1000, \"sort_by\":\"new\"}";

    [Fact]
    public async Task QueueKeyAndSignatureFollowFromTheUrlArgumentsAndCreationKey()
    {
        await using ServerHarness h = await ServerHarness.StartAsync();
        BackendPlayer player = h.Register();
        h.Backend.MapEndpoint("things", _ => BackendAnswer.Documents([Documents.Thing("t1", "one")]));
        Request request = ServerHarness.Get("things", "t1");
        // A fixed time makes the signed text predictable.
        request.requestData.time = 1700000000123;

        ServerHarness.Outcome outcome = h.Queue(request);
        h.RunUntil(() => outcome.Done);

        string url = h.Backend.LiveBaseUrl + "things/t1";
        // The queue key is an HMAC over the arguments keyed by the URL. Time is left out of it, so
        // equal calls made at different moments still meet.
        Assert.Equal(Documents.Hmac(url, LIST_ARGS), outcome.Key);
        BackendRequest sent = h.Backend.Requests[^1];
        // The signature covers arguments, time and full URL in this key order, and it is keyed by
        // the player's creation key.
        string signed = "{\"args\":" + LIST_ARGS + ", \"time\":1700000000123, \"uri\":\"" + url + "\"}";
        Assert.Equal(signed, sent.RequestDataText);
        Assert.Equal(Documents.Hmac(player.CreationKey, signed), sent.PayloadValue("request_data_hash"));
        Assert.True(sent.SignatureChecked && sent.SignatureValid);
        Assert.Equal(ServerHarness.INSTALL_ID, sent.PayloadValue("install_id"));
        Assert.Equal("mirovan", sent.PayloadValue("game_id"));
        Assert.Equal("android", sent.PayloadValue("game_edition_id"));
        Assert.Equal("1.2.0.927", sent.PayloadValue("game_edition_version"));
        Assert.Equal("", sent.PayloadValue("auth_resource_variant"));
        // The number is formatted without regard to culture, as the payload holds it as plain
        // text.
        Assert.Equal(request.utcOffset.ToString(System.Globalization.CultureInfo.InvariantCulture), sent.PayloadValue("utc_offset"));
        Assert.Equal(player.PlayerId, sent.PayloadValue("auth_player_id"));
        Assert.Equal("one", outcome.Finished.Single().GetHit<Thing>("t1")!.name);
    }

    [Fact]
    public async Task ABaseUrlWithAUserNameAndPasswordIsSignedAsTheRequestLineCarriesIt()
    {
        await using ServerHarness h = await ServerHarness.StartAsync();
        ServerEnvironmentSettings.LiveBaseURL = h.Backend.LiveBaseUrl.Replace("http://", "http://player:secret@", StringComparison.Ordinal);
        ServerEnvironmentSettings.TestBaseURL = h.Backend.TestBaseUrl.Replace("http://", "http://player:secret@", StringComparison.Ordinal);
        // The server has to take up the changed addresses before the player registers, so that
        // every request uses them.
        h.Server.SetURLForEnviroment();
        BackendPlayer player = h.Register();
        h.Backend.MapEndpoint("things", _ => BackendAnswer.Documents([Documents.Thing("t1", "one")]));

        ServerHarness.Outcome outcome = h.Queue(ServerHarness.Get("things"));
        h.RunUntil(() => outcome.Done, what: "the signed GET");

        Assert.Equal("one", outcome.Finished.Single().GetHit<Thing>("t1")!.name);
        Assert.All(h.Backend.Requests, r => Assert.Null(r.Refusal));
        BackendRequest sent = h.Backend.Requests[^1];
        // The user name and password are absent from the signed address. Client and backend must
        // hash the same text, and the backend sees only the address without them.
        Assert.Equal(h.Backend.LiveBaseUrl + "things", (string?)sent.RequestData!["uri"]);
        Assert.True(sent.SignatureChecked && sent.SignatureValid);
        Assert.Equal(player.PlayerId, sent.PlayerId);
    }

    [Fact]
    public async Task GetCarriesThePayloadAsQueryTextAndOtherMethodsAsAJsonBody()
    {
        await using ServerHarness h = await ServerHarness.StartAsync();
        h.Backend.MapEndpoint("things", _ => BackendAnswer.Documents([Documents.Thing("t1", "one")]));

        // No player exists yet, so forceDoRequest is what gets this call sent; an unforced one
        // would stay unsent.
        var unregistered = new Request { method = "POST", endpoint = "things", forceDoRequest = true };
        ServerHarness.Outcome before = h.Queue(unregistered);
        h.RunUntil(() => before.Done);
        BackendRequest first = h.Backend.Requests[^1];
        Assert.Equal("", first.Query);
        Assert.Equal("application/json", first.ContentType);
        Assert.Null(first.PayloadValue("auth_player_id"));
        // Without a creation key there is nothing to sign with, so the hash is missing along with
        // the player ID.
        Assert.Null(first.PayloadValue("request_data_hash"));

        BackendPlayer player = h.Register();
        var put = new Request { method = "PUT", endpoint = "things", uriObject = "t1" };
        put.requestData.args["name"] = "renamed";
        ServerHarness.Outcome updated = h.Queue(put);
        h.RunUntil(() => updated.Done);
        BackendRequest body = h.Backend.Requests[^1];
        // The player ID is repeated in the query for a request with a body, although the payload
        // itself travels in the body.
        Assert.Equal("auth_player_id=" + player.PlayerId, body.Query);
        Assert.NotNull(body.BodyObject);
        Assert.Equal("renamed", (string?)body.Args!["name"]);
        Assert.True(body.SignatureValid);

        ServerHarness.Outcome get = h.Queue(ServerHarness.Get("things"));
        h.RunUntil(() => get.Done);
        BackendRequest query = h.Backend.Requests[^1];
        Assert.Equal("", query.Body);
        // The member names are compared in order, so this also holds the payload to sorted keys.
        Assert.Equal(
            ["auth_player_id", "auth_resource_variant", "game_edition_id", "game_edition_version", "game_id", "install_id", "request_data", "request_data_hash", "utc_offset"],
            query.QueryMembers.Select(m => m.Key));
        Assert.True(query.SignatureValid);
    }

    /// <summary>
    /// A space becomes a plus, other reserved characters become lower-case hex, and é is escaped as
    /// its two UTF-8 bytes.
    /// </summary>
    [Theory]
    [InlineData("a b/c", "a+b%2fc")]
    [InlineData("", "")]
    [InlineData("x&y=z?", "x%26y%3dz%3f")]
    [InlineData("é", "%c3%a9")]
    [InlineData("{\"k\":[1]}", "%7b%22k%22%3a%5b1%5d%7d")]
    public void QueryTextEscapesEveryReservedByte(string value, string escaped)
    {
        Assert.Equal("v=" + escaped, VLServer.Server.Server.SerializePayload(new Hashtable { ["v"] = value }));
    }

    [Fact]
    public void QueryTextJoinsMembersAndWritesNumbersAndEmptyValues()
    {
        var payload = new Hashtable { ["b"] = 1500L, ["a"] = null, ["c"] = "x" };
        // A null is written as the word null, unlike an empty string, which leaves nothing after
        // the equals sign. The members are sorted by key.
        Assert.Equal("a=null&b=1500&c=x", VLServer.Server.Server.SerializePayload(payload));
    }

    [Fact]
    public async Task IdenticalRequestsShareOneHttpRequestAndBothCallersGetTheAnswer()
    {
        await using ServerHarness h = await ServerHarness.StartAsync();
        h.Register();
        h.Backend.MapEndpoint("things", _ => BackendAnswer.Documents([Documents.Thing("t1", "one")]));
        int before = h.Backend.RequestCount;

        ServerHarness.Outcome first = h.Queue(ServerHarness.Get("things"));
        ServerHarness.Outcome second = h.Queue(ServerHarness.Get("things"));
        h.RunUntil(() => first.Done && second.Done);

        Assert.Equal(first.Key, second.Key);
        Assert.Equal(before + 1, h.Backend.RequestCount);
        // Both callers receive the very same answer object, so a change made by one would be seen
        // by the other.
        Assert.Same(first.Finished.Single(), second.Finished.Single());

        ServerHarness.Outcome again = h.Queue(ServerHarness.Get("things"));
        // Sharing ends with the answer: a later call under the same key starts as a new request
        // and is sent again.
        Assert.Equal(QueueStatus.NEW_REQUEST, h.Server.GetRequestQueue()[again.Key].status);
        h.RunUntil(() => again.Done);
        Assert.Equal(before + 2, h.Backend.RequestCount);
    }

    [Fact]
    public async Task CachedAnswersAreFreshBelowTheTimeoutAndStaleOtherwise()
    {
        await using ServerHarness h = await ServerHarness.StartAsync();
        h.Register();
        h.Backend.SetSettings(new System.Text.Json.Nodes.JsonObject
        {
            ["gameID"] = "mirovan",
            ["abGroup"] = "group-7",
            ["updated_on"] = h.Backend.ServerTime() - 60_000,
        });
        ServerHarness.Outcome fetched = h.Queue(SettingsRequest());
        h.RunUntil(() => fetched.Done);
        Assert.Equal("group-7", SettingsOf(fetched.Finished.Single())!.abGroup);
        Assert.Empty(fetched.Cached);
        int sent = h.Backend.RequestCount;

        ServerHarness.Outcome fresh = h.Queue(SettingsRequest(), cacheTimeout: 540_000);
        // Read without stepping a frame: a fresh copy finishes the call inside QueueRequest.
        Assert.Equal("group-7", SettingsOf(fresh.Finished.Single())!.abGroup);
        Assert.False(h.Server.GetRequestQueue().ContainsKey(fresh.Key) && h.Server.GetRequestQueue()[fresh.Key].IsWaiting);

        ServerHarness.Outcome stale = h.Queue(SettingsRequest(), cacheTimeout: 30_000);
        // A stale copy is handed over at once as an interim answer, and the call finishes only
        // when the backend has replied.
        Assert.Single(stale.Cached);
        Assert.Empty(stale.Finished);
        h.RunUntil(() => stale.Done);
        Assert.Equal(sent + 1, h.Backend.RequestCount);
    }

    [Fact]
    public async Task BeforeRegistrationOnlyCachedAnswersArriveAndNothingIsSent()
    {
        await using ServerHarness h = await ServerHarness.StartAsync();
        // A stamp of 1 is one millisecond after the Unix epoch, so the copy is stale for any
        // ordinary timeout and fresh only for long.MaxValue.
        var stored = new GameSettings { objectID = "settings", objectType = "game", gameID = "mirovan", updatedOn = 1 };
        h.Server.GetServerCache().SetObject("settings", stored);

        ServerHarness.Outcome stale = h.Queue(SettingsRequest(), cacheTimeout: 540_000);
        ServerHarness.Outcome fresh = h.Queue(SettingsRequest(), cacheTimeout: long.MaxValue);
        // This call has no cached copy to offer, so its caller hears nothing at all.
        ServerHarness.Outcome nothing = h.Queue(ServerHarness.Get("things"));
        h.RunFor(2f);

        Assert.Same(stored, SettingsOf(stale.Cached.Single()));
        Assert.Single(fresh.Finished);
        Assert.False(nothing.Done || nothing.Cached.Count > 0);
        Assert.Equal(0, h.Backend.RequestCount);
        // Calls made before registration do not enter the queue, so they will not go out by
        // themselves once a player exists.
        Assert.Empty(h.Server.GetRequestQueue());
    }

    [Fact]
    public async Task FrozenModeAnswersFromTheCacheAndSendsOnlyRequestsThatIgnoreIt()
    {
        await using ServerHarness h = await ServerHarness.StartAsync();
        h.Register();
        h.Backend.MapEndpoint("things", _ => BackendAnswer.Documents([Documents.Thing("t1", "one", updatedOn: 5)]));
        ServerHarness.Outcome first = h.Queue(ThingSearch());
        h.RunUntil(() => first.Done);

        h.Backend.FreezeRequests = true;
        // This call is sent and meets the freeze. Its caller has only the interim copy, and the
        // entry stays in the queue to be repeated.
        ServerHarness.Outcome freezing = h.Queue(ThingSearch());
        h.RunUntil(() => h.Server.GetRequestsFrozen(), what: "frozen mode");
        h.RunFor(1f);
        Assert.Empty(freezing.Finished);
        Assert.Single(freezing.Cached);
        Assert.Equal(QueueStatus.REPEAT, h.Server.GetRequestQueue()[freezing.Key].status);

        int sent = h.Backend.RequestCount;
        ServerHarness.Outcome held = h.Queue(ThingSearch());
        // Now that the client is frozen, the same kind of call is finished from the cache and not
        // sent, although the copy is old.
        Assert.Single(held.Finished);
        h.RunFor(1f);
        Assert.Equal(sent, h.Backend.RequestCount);

        Request ignoring = ThingSearch();
        ignoring.ignoreFrozenRequestsFlag = true;
        // The backend has to be released before the next call goes out, or that call would be
        // answered with a freeze again.
        h.Backend.FreezeRequests = false;
        ServerHarness.Outcome sentAnyway = h.Queue(ignoring);
        Assert.Single(sentAnyway.Cached);
        h.RunUntil(() => sentAnyway.Finished.Count > 0);
        Assert.Equal(sent + 1, h.Backend.RequestCount);
        Assert.False(h.Server.GetRequestsFrozen());
        // The held entry has the same key as the call that ignored the freeze, so one send answers
        // both with one object.
        Assert.Same(sentAnyway.Finished.Single(), freezing.Finished.Single());
    }

    [Fact]
    public async Task OfflineNothingIsSentAndTheFirstPassOnlineSendsEveryWaitingEntry()
    {
        await using ServerHarness h = await ServerHarness.StartAsync();
        h.Register();
        h.Backend.MapEndpoint("things", _ => BackendAnswer.Documents([Documents.Thing("t1", "one")]));
        h.Backend.MapEndpoint("others", _ => BackendAnswer.Documents([Documents.Thing("o1", "other")]));
        int sent = h.Backend.RequestCount;
        // Set after registration, which needs the network itself.
        h.Device.Reachability.InternetReachability = NetworkReachability.NotReachable;

        ServerHarness.Outcome things = h.Queue(ServerHarness.Get("things"));
        // A second endpoint gives a second entry, so the test can tell one send per pass from all
        // waiting entries being sent.
        ServerHarness.Outcome others = h.Queue(ServerHarness.Get("others"));
        h.RunFor(3f);
        Assert.Equal(sent, h.Backend.RequestCount);
        Assert.False(things.Done || others.Done);

        h.Device.Reachability.InternetReachability = NetworkReachability.ReachableViaCarrierDataNetwork;
        h.RunFor(0.5f);
        h.RunUntil(() => things.Done && others.Done);
        // Exactly one send for each entry: waiting offline for several passes must not pile up
        // repeats.
        Assert.Equal(sent + 2, h.Backend.RequestCount);
    }

    [Fact]
    public async Task TheFirstPassRunsHalfASecondAfterTheStart()
    {
        await using ServerHarness h = await ServerHarness.StartAsync();
        // forceDoRequest lets the call into the queue without a player, so no registration has to
        // run frames and blur the timing.
        h.Queue(new Request { method = "POST", endpoint = "users", forceDoRequest = true });

        // Steps of 0.05 seconds stop at 0.45, just short of the first pass; the next 0.1 reaches
        // 0.55 and crosses it.
        h.RunFor(0.45f, 0.05f);
        Assert.Equal(QueueStatus.NEW_REQUEST, h.Server.GetRequestQueue().Values.Single().status);
        h.RunFor(0.1f, 0.05f);
        Assert.Equal(QueueStatus.IN_PROGRESS, h.Server.GetRequestQueue().Values.Single().status);
    }

    [Fact]
    public async Task TheServerClockOffsetComesFromTheAnswersTimeAndTravelsWithTheNextRequest()
    {
        var clock = new DeviceClock();
        // With a moving clock the time taken by the transfer would enter the offset, and 1500
        // could not be expected exactly.
        clock.Freeze();
        await using ServerHarness h = await ServerHarness.StartAsync(clock);
        h.Backend.ServerTime = () => clock.EpochMilliseconds + 1500;
        h.Register();
        // The answer to the registration is enough to set the offset, before any other call.
        Assert.Equal(1500, h.Server.GetUTCOffset());
        Assert.Equal(clock.EpochMilliseconds + 1500, h.Server.GetServerAdjustedEpochTimeMills());

        h.Backend.MapEndpoint("things", _ => BackendAnswer.Documents([Documents.Thing("t1", "one")]));
        ServerHarness.Outcome next = h.Queue(ServerHarness.Get("things"));
        h.RunUntil(() => next.Done);
        Assert.Equal("1500", h.Backend.Requests[^1].PayloadValue("utc_offset"));
    }

    [Fact]
    public async Task TheLevelListArrivesInItsOrderAndLaterComesFromTheCacheWhileItIsFetchedAgain()
    {
        await using ServerHarness h = await ServerHarness.StartAsync();
        // The types have to be known to the factory before an answer with these documents arrives.
        ServerObjectFactory.RegisterType<LevelStandIns.Level>("mirovan_level");
        ServerObjectFactory.RegisterType<LevelStandIns.LevelOrder>("level_order");
        // Level b is added before level a, so a list sorted by ID would fail the order check.
        h.Backend.AddLevel("level-b", new System.Text.Json.Nodes.JsonObject { ["scene"] = "Harbour" });
        h.Backend.AddLevel("level-a", new System.Text.Json.Nodes.JsonObject { ["scene"] = "Desert" });
        h.Register();

        ServerHarness.Outcome first = h.Queue(LevelsRequest(), cacheTimeout: 5000);
        h.RunUntil(() => first.Done);
        ResponseObjectHandler answer = first.Finished.Single();
        // The order document arrives as a helper of the answer, while the levels are its hits,
        // looked up by ID.
        var order = answer.GetHelperObject<LevelStandIns.LevelOrder>()!;
        Assert.Equal(["level-b", "level-a"], order.orderedLevelIDs!);
        Assert.Equal(["Harbour", "Desert"], order.orderedLevelIDs!.Select(id => answer.GetHit<LevelStandIns.Level>(id)!.scene));

        // Six seconds exceed the timeout of 5000 ms, so the cached list is stale: it is delivered
        // at once and fetched again.
        h.Device.Clock.Advance(TimeSpan.FromSeconds(6));
        ServerHarness.Outcome later = h.Queue(LevelsRequest(), cacheTimeout: 5000);
        ResponseObjectHandler cached = later.Cached.Single();
        Assert.Equal("Desert", cached.GetHit<LevelStandIns.Level>("level-a")!.scene);
        Assert.NotNull(cached.GetHelperObject<LevelStandIns.LevelOrder>());
        h.RunUntil(() => later.Done);
        Assert.Single(later.Finished);
    }

    [Fact]
    public async Task TheBackendRefusesARequestSignedWithAnotherKey()
    {
        await using ServerHarness h = await ServerHarness.StartAsync();
        h.Register();
        // Only the client's key changes; the backend still checks with the key it gave the player,
        // so the hashes differ.
        h.Server.AuthDetails.authCreationKey = "not the player's key";

        ServerHarness.Outcome refused = h.Queue(ServerHarness.Get("games-settings"));
        h.RunUntil(() => refused.Done);

        // A refusal ends the call through the error callback, with code and text in the table.
        Assert.Equal(401, refused.Errors.Single()["code"]);
        Assert.Equal("Invalid request signature", refused.Errors.Single()["status"]);
        Assert.False(h.Backend.Requests[^1].SignatureValid);
    }

    private static Request LevelsRequest()
    {
        Request request = ServerHarness.Get("mirovan/levels");
        request.cacheToDisk = true;
        // A cached list has no answer to read its members from, so hits and helpers are each found
        // again by their type.
        request.hitCacheSearch = new CacheSearchCriteria { type = typeof(LevelStandIns.Level) };
        request.helperCacheSearch = [new CacheSearchCriteria { type = typeof(LevelStandIns.LevelOrder) }];
        return request;
    }

    /// <summary>The settings document as the settings manager takes it: a helper of a server answer, a hit of a cached one.</summary>
    private static GameSettings? SettingsOf(ResponseObjectHandler answer) =>
        answer.GetHelperObject<GameSettings>() ?? answer.GetHit<GameSettings>("settings");

    private static Request SettingsRequest()
    {
        Request request = ServerHarness.Get("games-settings");
        request.cacheToDisk = true;
        // The settings are looked up in the cache by this ID, not by type, which is why a cached
        // answer yields them as a hit.
        request.cacheObjectIDs = ["settings"];
        return request;
    }

    private static Request ThingSearch()
    {
        Request request = ServerHarness.Get("things");
        // The search by type lets a list call without an object ID find the things cached by an
        // earlier answer.
        request.hitCacheSearch = new CacheSearchCriteria { type = typeof(Thing) };
        return request;
    }
}
