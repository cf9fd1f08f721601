/*
 * Checks the request side of the server layer: the arguments an options object writes, the
 * contents and JSON form of a request, what the settings and authentication wrappers hand to a
 * client, and how server events reach subscribers. The tests that inspect a sent request install a
 * RecordingServerRequests through ServerRequests.Set, so the call is kept for inspection and the
 * test can invoke its callbacks by hand. The client, the group numbering and the event
 * subscriptions are static state shared between tests, so ServerStaticState.Reset runs before and
 * after each one.
 */
using Mirovan.Engine.Core;
using System.Collections;
using Mirovan.Server;
using VLServer.Requests;
using VLServer.Server;

namespace Mirovan.Tests.Server;

[Collection("GameHost")]
public sealed class RequestTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so this runs before each of them. The group
    /// numbering test needs the count to start at 0, and the test without a client needs none left
    /// installed.
    /// </summary>
    public RequestTests()
    {
        ServerStaticState.Reset();
    }

    public void Dispose()
    {
        ServerStaticState.Reset();
    }

    /// <summary>
    /// Compares arguments as text. A Hashtable has no defined key order, so the expected strings
    /// hold only because JsonEncode writes the keys sorted by name.
    /// </summary>
    private static string? ArgsText(BaseOptions options)
    {
        var args = new Hashtable();
        options.UpdateArgs(args);
        return JSON.JsonEncode(args);
    }

    /// <summary>
    /// Each row pairs options with the exact arguments they write. A hitsSize of 0 is written while
    /// an orderSize of -1 is left out, and null or empty strings are left out too. The last row
    /// shows that cacheTimeOut and requestGroupId stay out of the arguments.
    /// </summary>
    public static TheoryData<BaseOptions, string> Options => new()
    {
        { new BaseOptions(), "{\"limit\":1000, \"sort_by\":\"new\"}" },
        { new BaseOptions { hitsSize = 0, orderSize = -1 }, "{\"hits_size\":0, \"limit\":1000, \"sort_by\":\"new\"}" },
        { new BaseOptions { sortBy = null, limit = 5 }, "{\"limit\":5}" },
        { new BaseOptions { sortBy = "", filterBy = "", queryText = "" }, "{\"limit\":1000}" },
        {
            new BaseOptions { hitsSize = 3, orderSize = 4, filterBy = "f", queryText = "q", cacheTimeOut = 9, requestGroupId = "g" },
            "{\"filter_by\":\"f\", \"hits_size\":3, \"limit\":1000, \"order_size\":4, \"query_text\":\"q\", \"sort_by\":\"new\"}"
        },
    };

    [Theory]
    [MemberData(nameof(Options))]
    public void OptionsWriteTheirListArguments(BaseOptions options, string expected)
    {
        Assert.Equal(expected, ArgsText(options));
    }

    private sealed class IdOptions : BaseOptions
    {
        public List<string> ids = [];

        public override void UpdateArgs(Hashtable args)
        {
            // Writes limit and sort_by first; without this call the table would hold only
            // player_ids.
            base.UpdateArgs(args);
            args["player_ids"] = new ArrayList(ids);
        }
    }

    [Fact]
    public void DerivedOptionsAddTheirArgumentsToTheBaseOnes()
    {
        Assert.Equal(
            "{\"limit\":1000, \"player_ids\":[\"p1\"], \"sort_by\":\"new\"}",
            ArgsText(new IdOptions { ids = ["p1"] }));
    }

    [Fact]
    public void ANewRequestIsAnEmptyGetStampedWithTheDeviceClock()
    {
        // The request reads the real clock, so the test brackets its construction between two
        // readings. The range includes both ends, because all three may fall in the same
        // millisecond.
        long before = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        var request = new Request();
        long after = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();

        Assert.Equal("GET", request.method);
        Assert.True(request.requireCacheDependencies);
        Assert.False(request.cacheToDisk || request.forceDoRequest || request.retryRequestFromDisk || request.ignoreFrozenRequestsFlag);
        Assert.Null(request.endpoint);
        Assert.Empty(request.requestData.args);
        Assert.InRange(request.requestData.time, before, after);
    }

    [Fact]
    public void RequestDataIsSignedAsItsArgumentsTimeAndUrl()
    {
        // The time is larger than an int can hold, so the text and the round trip below also show
        // that it is neither cut nor rounded.
        var data = new RequestData { time = 1700000000123L, uri = "https://host:743/games-settings" };
        new BaseOptions().UpdateArgs(data.args);

        Assert.Equal(
            "{\"args\":{\"limit\":1000, \"sort_by\":\"new\"}, \"time\":1700000000123, \"uri\":\"https://host:743/games-settings\"}",
            data.GetJson());

        // Compares the two JSON texts instead of the tables, so a different numeric type after
        // decoding does not matter as long as it prints the same.
        var restored = new RequestData();
        restored.FromHashtable((Hashtable)JSON.JsonDecode(data.GetJson())!);
        Assert.Equal(data.GetJson(), restored.GetJson());
    }

    [Fact]
    public void RequestDataReadsBackWhatAStoredTableHolds()
    {
        // The preset 5 proves that the stored time is really read: the boxed int 42 arrives as the
        // long 42. An args value that is not a table gives empty arguments, and a uri that is not
        // a string gives null.
        var restored = new RequestData { time = 5 };
        restored.FromHashtable(new Hashtable { ["args"] = "not a table", ["time"] = 42, ["uri"] = 7 });
        Assert.Empty(restored.args);
        Assert.Equal(42L, restored.time);
        Assert.Null(restored.uri);

        // A time that is not a number leaves the earlier 42 in place instead of resetting it to 0.
        restored.FromHashtable(new Hashtable { ["time"] = "soon" });
        Assert.Equal(42L, restored.time);
    }

    private sealed class SettingsListener : GameSettingsServer.IDelegate
    {
        public List<string> Calls { get; } = [];

        public void GetGameSettingsSuccess(ResponseObjectHandler handler)
        {
            Calls.Add("success");
        }

        public void GetGameSettingsCache(ResponseObjectHandler handler)
        {
            Calls.Add("cache");
        }

        public void GetGameSettingsFail()
        {
            Calls.Add("fail");
        }
    }

    [Fact]
    public void TheSettingsRequestAsksForTheCachedSettingsDocument()
    {
        var server = new RecordingServerRequests();
        // The client has to be installed before the wrapper is used; with none, the request is
        // dropped and Calls stays empty.
        ServerRequests.Set(server);
        var listener = new SettingsListener();

        new GameSettingsServer(listener).GetGameSettings(540000);

        RecordingServerRequests.Call call = Assert.Single(server.Calls);
        Assert.Equal("GET", call.Request.method);
        Assert.Equal("games-settings", call.Request.endpoint);
        Assert.Null(call.Request.uriObject);
        Assert.True(call.Request.cacheToDisk);
        Assert.Equal(new[] { "settings" }, call.Request.cacheObjectIDs);
        Assert.False(call.Request.forceDoRequest);
        Assert.False(call.Request.ignoreFrozenRequestsFlag);
        Assert.Equal("{\"limit\":1000, \"sort_by\":\"new\"}", JSON.JsonEncode(call.Request.requestData.args));
        Assert.Null(call.GroupId);
        Assert.Equal(540000L, call.CacheTimeout);
        Assert.Equal(-1f, call.ResponseTimeout);

        // The recorder never answers, so the test plays the server and calls each callback once.
        // Their order here gives the order in the list below, and the error table goes no further,
        // as GetGameSettingsFail takes no argument.
        call.Finished!(new ResponseObjectHandler());
        call.Cache!(new ResponseObjectHandler());
        call.Error!(new Hashtable { ["code"] = 500, ["status"] = "error" });
        Assert.Equal(new[] { "success", "cache", "fail" }, listener.Calls);
    }

    [Fact]
    public void TheSocialAuthenticationPostsToTheUsersActionWithTheIdsAndTokensInThePayload()
    {
        var server = new RecordingServerRequests();
        ServerRequests.Set(server);
        var options = new PlayersRequest.FBAuthOptions
        {
            m_authPlayer = "p-1",
            m_facebookID = "fb-1",
            m_businessToken = "biz",
            m_authToken = "code",
            m_installID = "inst",
            m_locale = "en_GB",
            m_gameID = "mirovan",
            m_gameEditionID = "ed",
            m_gameEditionVersion = "1.2",
        };

        PlayersRequest.FacebookaAuthenticate(options, null, null, null);

        RecordingServerRequests.Call call = Assert.Single(server.Calls);
        Assert.Equal(("POST", "users", "facebook-authenticate"), (call.Request.method, call.Request.endpoint, call.Request.action));
        // The ids and tokens must not show up here: the arguments hold just the list defaults, and
        // the payload compared next carries the rest.
        Assert.Equal("{\"limit\":1000, \"sort_by\":\"new\"}", JSON.JsonEncode(call.Request.requestData.args));
        // xUnit compares dictionaries by key and value, whatever their order, and a missing or
        // additional key fails the test.
        Assert.Equal(
            new Hashtable
            {
                ["auth_player_id"] = "p-1",
                ["facebook_id"] = "fb-1",
                ["facebook_business_token"] = "biz",
                ["facebook_auth_code"] = "code",
                ["install_id"] = "inst",
                ["locale"] = "en_GB",
                ["game_id"] = "mirovan",
                ["game_edition_id"] = "ed",
                ["game_edition_version"] = "1.2",
            },
            call.Request.unAuthPayload);
        Assert.Null(call.GroupId);
        Assert.Equal(0L, call.CacheTimeout);
    }

    [Fact]
    public void WithoutAServerClientARequestIsDroppedWithALogLine()
    {
        using var log = Log.Capture();
        var listener = new SettingsListener();
        // No client is set, so none of the listener's methods runs, not even the failure one. The
        // log line naming the endpoint is the only trace of the request.
        new GameSettingsServer(listener).GetGameSettings(0);

        Assert.Empty(listener.Calls);
        Assert.Contains(log.Messages, line => line.Contains("games-settings", StringComparison.Ordinal));
    }

    private sealed class OtherServer : BaseServer
    {
    }

    [Fact]
    public void EachWrapperGetsItsOwnRequestGroupInOrderOfConstruction()
    {
        // The number comes from one counter shared by the wrapper types, so the second wrapper
        // gets 1 although it is the first of its type.
        var settings = new GameSettingsServer(new SettingsListener());
        var other = new OtherServer();
        Assert.Equal("GameSettingsServer0", settings.GetRequestGroup());
        Assert.Equal("OtherServer1", other.GetRequestGroup());
    }

    [Fact]
    public void ServerEventsReachTheirListenersOnlyWhileSubscribed()
    {
        // These three sends have no subscribers yet: they must not throw, and they must not be
        // delivered later to those who subscribe below.
        var player = new Player { objectID = "p1" };
        ServerEvents.SendNewPlayerEvent(player);
        ServerEvents.SendGotPlayerEvent(player);
        ServerEvents.SendExtraDataEvent(new Hashtable());

        var seen = new List<string>();
        // Kept in a variable so that the same delegate can be removed again; the send after the
        // removal must not add a second "new p1".
        ServerEvents.PlayerEvent onNew = p => seen.Add("new " + p.objectID);
        ServerEvents.NewPlayer += onNew;
        ServerEvents.GotPlayer += p => seen.Add("got " + p.objectID);
        ServerEvents.ExtraData += data => seen.Add("extra " + data["segment_ids"]);

        ServerEvents.SendNewPlayerEvent(player);
        ServerEvents.SendGotPlayerEvent(player);
        ServerEvents.SendExtraDataEvent(new Hashtable { ["segment_ids"] = "s" });
        ServerEvents.NewPlayer -= onNew;
        ServerEvents.SendNewPlayerEvent(player);

        Assert.Equal(new[] { "new p1", "got p1", "extra s" }, seen);
    }
}
