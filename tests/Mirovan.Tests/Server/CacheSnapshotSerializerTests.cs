using System.Collections;
using System.Formats.Nrbf;
using GameRequests;
using Mirovan.Engine.Core;
using Mirovan.Engine.Serialization;
using Mirovan.Server;
using VLServer.Requests;
using VLServer.Server;

namespace Mirovan.Tests.Server;

/// <summary>The snapshot's object graph: written in the agreed layouts, read back strictly.</summary>
[Collection("GameHost")]
public sealed class CacheSnapshotSerializerTests : IDisposable
{
    private readonly GameHost _host = new(new GameHostOptions());

    public CacheSnapshotSerializerTests()
    {
        ServerObjectFactory.RegisterType<Player>("player");
        ServerObjectFactory.RegisterType<Level>(Level.OBJECT_TYPE);
        ServerObjectFactory.RegisterType<LevelOrder>(LevelOrder.OBJECT_TYPE);
        ServerObjectFactory.RegisterType<SnapshotShelf>("shelf");
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The framed write that deflates while it serialises frames the same content as framing the finished buffer
    /// (the same L, the same zero-padded buffer, the same gzip header), and reads back:
    /// an empty cache, one smaller than a part, several parts, a string longer than a part, modification times.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0u)]
    [InlineData(3, 0, 0u)]
    [InlineData(2_000, 0, 1_700_000_000u)]
    [InlineData(9_000, 0, 0u)]
    [InlineData(40, 200_000, 42u)]
    public void Framed_write_while_serialising_is_the_same_file_as_framing_the_buffer(int documents, int longName, uint modificationTime)
    {
        var root = new ServerCache.CacheSerializer();
        for (int i = 0; i < documents; i++)
        {
            root.cacheObjects["doc_" + i] = new Level
            {
                objectID = "doc_" + i,
                objectType = Level.OBJECT_TYPE,
                levelName = i == documents / 2 && longName > 0 ? new string('x', longName) : "Level " + i,
                clientID = "level_" + (i % 50),
                updatedOn = i,
            };
        }

        using MemoryStream buffer = CacheSnapshotSerializer.Serialise(root);
        byte[] expected = CacheSnapshotFile.Frame(buffer, modificationTime);

        byte[] file = CacheSnapshotSerializer.SerialiseFramed(root, modificationTime);

        Assert.Equal(expected.AsSpan(0, 14).ToArray(), file.AsSpan(0, 14).ToArray());
        Assert.Equal(buffer.GetBuffer().AsSpan(0, buffer.Capacity).ToArray(), CacheSnapshotFile.Unframe(file));
        Assert.Equal(documents, CacheSnapshotSerializer.Deserialise(new MemoryStream(CacheSnapshotFile.Unframe(file)))!.cacheObjects.Count);
    }

    internal static ServerCache.CacheSerializer Sample()
    {
        var level = new Level { objectID = "l1", objectType = Level.OBJECT_TYPE, levelName = "Downtown", clientID = "city_1", updatedOn = 5 };
        var shelf = new SnapshotShelf
        {
            objectID = "s1",
            objectType = "shelf",
            balances = new() { ["coins"] = 40, ["gems"] = 2 },
            price = 19.990m,
            rules = [new SnapshotRule { productCode = "p", multiplier = 3 }, null],
            stamps = [[1L, 2L], null],
            codes = [4, 5],
            rates = [0.25f],
            tags = ["a", null],
            customSettings = new Hashtable { ["volume"] = 0.5f },
            count = 9,
            isTempObject = true,
        };
        shelf.main = shelf.rules[0];
        var root = new ServerCache.CacheSerializer();
        root.cacheObjects["l1"] = level;
        root.cacheObjects["alias"] = level;
        root.cacheObjects["s1"] = shelf;
        root.cacheObjects["p1"] = new Player
        {
            objectID = "p1",
            objectType = "player",
            country = "SI",
            lastActive = 1_700_000_000_000,
            acquisition = [new Player.Acquisition { source = "store" }],
            pristinePlayer = true,
        };
        root.cacheObjects["order"] = new LevelOrder { objectID = "order", objectType = LevelOrder.OBJECT_TYPE, orderedLevelIDs = ["l1"] };
        var request = new Request { method = "PUT", endpoint = "gdpr", action = "consent", utcOffset = -120, forceDoRequest = true };
        request.requestData.args = new Hashtable
        {
            ["limit"] = 1000,
            ["big"] = 5_000_000_000L,
            ["ratio"] = 0.5f,
            ["on"] = true,
            ["nested"] = new Hashtable { ["list"] = new ArrayList { "x", 2 } },
        };
        request.requestData.time = 1_700_000_000_001;
        request.requestData.uri = "https://example.test:743/gdpr/consent";
        root.localCache["saved_request_0"] = request;
        return root;
    }

    private static byte[] Bytes(ServerCache.CacheSerializer root)
    {
        using MemoryStream buffer = CacheSnapshotSerializer.Serialise(root);
        return buffer.ToArray();
    }

    [Fact]
    public void Whole_graph_reads_back_with_shared_documents_shared()
    {
        ServerCache.CacheSerializer read = CacheSnapshotSerializer.Deserialise(new MemoryStream(Bytes(Sample())))!;

        Assert.Equal(["l1", "alias", "s1", "p1", "order"], read.cacheObjects.Keys);
        var level = Assert.IsType<Level>(read.cacheObjects["l1"]);
        Assert.Same(level, read.cacheObjects["alias"]);
        Assert.Equal(("Downtown", "city_1", 5L), (level.levelName, level.clientID, level.updatedOn));
        Assert.False(level.ShouldWriteToDisk());

        var shelf = Assert.IsType<SnapshotShelf>(read.cacheObjects["s1"]);
        Assert.Equal(new Dictionary<string, int> { ["coins"] = 40, ["gems"] = 2 }, shelf.balances);
        Assert.Equal("19.990", shelf.price.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(("p", 3), (shelf.rules![0]!.productCode, shelf.rules[0]!.multiplier));
        Assert.Null(shelf.rules[1]);
        Assert.Same(shelf.rules[0], shelf.main);
        Assert.Equal([1L, 2L], shelf.stamps![0]!);
        Assert.Null(shelf.stamps[1]);
        Assert.Equal([4, 5], shelf.codes!);
        Assert.Equal([0.25f], shelf.rates!);
        Assert.Equal(new string?[] { "a", null }, shelf.tags!.AsEnumerable());
        Assert.Equal(0.5f, shelf.customSettings!["volume"]);
        Assert.Equal(9, shelf.count);
        Assert.True(shelf.isTempObject);

        var player = Assert.IsType<Player>(read.cacheObjects["p1"]);
        Assert.Equal(("SI", 1_700_000_000_000L, "store", true), (player.country, player.lastActive, player.acquisition![0].source, player.pristinePlayer));
        Assert.Equal(["l1"], Assert.IsType<LevelOrder>(read.cacheObjects["order"]).orderedLevelIDs!);

        Request request = read.localCache["saved_request_0"]!;
        Assert.Equal(("PUT", "gdpr", "consent", -120L, true), (request.method, request.endpoint, request.action, request.utcOffset, request.forceDoRequest));
        Assert.Equal(1_700_000_000_001, request.requestData.time);
        Hashtable args = request.requestData.args;
        Assert.Equal((1000, 5_000_000_000L, 0.5f, true), (args["limit"], args["big"], args["ratio"], args["on"]));
        Assert.Equal(new ArrayList { "x", 2 }, ((Hashtable)args["nested"]!)["list"]);
    }

    [Fact]
    public void Platform_decoder_sees_the_agreed_class_names_and_member_orders()
    {
        ClassRecord root = NrbfDecoder.DecodeClassRecord(new MemoryStream(Bytes(Sample())));

        Assert.Equal("VLServer.Server.ServerCache+CacheSerializer", root.TypeName.FullName);
        Assert.Equal(["cacheObjects", "cacheRequests", "localCache"], root.MemberNames);
        ClassRecord objects = root.GetClassRecord("cacheObjects")!;
        Assert.Equal(
            "System.Collections.Generic.Dictionary`2[[System.String, mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089],"
            + "[VLServer.Requests.ServerObjectDocument, " + CacheSnapshotSerializer.LIBRARY + "]]",
            objects.TypeName.FullName);
        var pairs = ((SZArrayRecord<SerializationRecord?>)objects.GetArrayRecord("KeyValuePairs")!).GetArray();
        ClassRecord player = ((ClassRecord)pairs[3]!).GetClassRecord("value")!;
        Assert.Equal("VLServer.Requests.Player", player.TypeName.FullName);
        Assert.Equal(
            ["country", "pushNotificationToken", "status", "lastActive", "playerType", "acquisition", "recordAnalytics", "advertisingID",
                "vendorID", "pristinePlayer", "facebookBusinessToken", "adjustID", "objectID", "objectType", "deletedOn", "createdOn", "updatedOn", "isTempObject"],
            player.MemberNames);
        Assert.Equal("VLServer.Requests.Player+Acquisition", ((SZArrayRecord<SerializationRecord?>)player.GetArrayRecord("acquisition")!).GetArray()[0]!.TypeName.FullName);
        Assert.Equal(["levelName", "levelType", "clientID", "category", "hqPrefabID", "objectID", "objectType", "deletedOn", "createdOn", "updatedOn", "isTempObject"],
            ((ClassRecord)pairs[0]!).GetClassRecord("value")!.MemberNames);

        ClassRecord requests = root.GetClassRecord("cacheRequests")!;
        Assert.Equal(["Version", "Comparer", "HashSize"], requests.MemberNames);
        ClassRecord request = ((ClassRecord)((SZArrayRecord<SerializationRecord?>)root.GetClassRecord("localCache")!.GetArrayRecord("KeyValuePairs")!).GetArray()[0]!).GetClassRecord("value")!;
        Assert.Equal(["method", "endpoint", "uriObject", "action", "requestHash", "urlOverride", "utcOffset", "requestData", "saveRequestOnExit", "forceDoRequest"],
            request.MemberNames);
        Assert.Equal(["args", "time", "uri", "argsString"], request.GetClassRecord("requestData")!.MemberNames);
        Assert.Equal("System.Collections.Hashtable", request.GetClassRecord("requestData")!.GetClassRecord("args")!.TypeName.FullName);
    }

    [Fact]
    public void Never_filled_tables_read_as_empty_tables()
    {
        ServerCache.CacheSerializer read = CacheSnapshotSerializer.Deserialise(new MemoryStream(Bytes(new ServerCache.CacheSerializer())))!;

        Assert.Empty(read.cacheObjects);
        Assert.Empty(read.cacheRequests);
        Assert.Empty(read.localCache);
    }

    [Fact]
    public void Members_match_by_name_extra_ones_skipped_missing_ones_at_their_defaults()
    {
        var older = new NrbfClass(
            typeof(SnapshotShelf).FullName!, CacheSnapshotSerializer.LIBRARY,
            ["retired", "price", "objectID"], [NrbfMemberType.String, NrbfMemberType.Of(NrbfPrimitiveType.Decimal), NrbfMemberType.String]);
        var form = new NrbfDictionaryForm(NrbfTypeArgument.String, NrbfTypeArgument.Class("VLServer.Requests.ServerObjectDocument", "Elsewhere, Version=2.0.0.0"));
        var root = new NrbfClass(
            "VLServer.Server.ServerCache+CacheSerializer", "Other, Version=3.0.0.0, Culture=neutral, PublicKeyToken=null",
            ["cacheObjects"], [NrbfMemberType.SystemClass(form.Name)]);
        var shelf = new NrbfObject(older, "gone", 1.5m, "s9");
        byte[] bytes = Write(new NrbfObject(root, NrbfCollections.Dictionary(form, [new("s9", shelf)])));

        ServerCache.CacheSerializer read = CacheSnapshotSerializer.Deserialise(new MemoryStream(bytes))!;

        var document = Assert.IsType<SnapshotShelf>(read.cacheObjects["s9"]);
        Assert.Equal((1.5m, "s9", 7, null), (document.price, document.objectID, document.count, document.balances));
        Assert.Empty(read.localCache);
    }

    [Fact]
    public void Unknown_class_makes_the_snapshot_unreadable_and_another_root_is_ignored()
    {
        var stranger = new NrbfClass("Evil.Payload", "Evil", ["command"], [NrbfMemberType.String]);
        var form = new NrbfDictionaryForm(NrbfTypeArgument.String, NrbfTypeArgument.Class("VLServer.Requests.ServerObjectDocument", CacheSnapshotSerializer.LIBRARY));
        var root = new NrbfClass(SnapshotCatalogue.ROOT_NAME, CacheSnapshotSerializer.LIBRARY, ["cacheObjects"], [NrbfMemberType.SystemClass(form.Name)]);
        byte[] hostile = Write(new NrbfObject(root, NrbfCollections.Dictionary(form, [new("x", new NrbfObject(stranger, "rm"))])));
        var level = new NrbfClass("GameRequests.Level", CacheSnapshotSerializer.LIBRARY, ["levelName"], [NrbfMemberType.String]);

        Assert.Throws<NrbfFormatException>(() => CacheSnapshotSerializer.Deserialise(new MemoryStream(hostile)));
        Assert.Null(CacheSnapshotSerializer.Deserialise(new MemoryStream(Write(new NrbfObject(level, "solo")))));
    }

    [Fact]
    public void A_value_of_the_wrong_kind_makes_the_snapshot_unreadable()
    {
        var wrong = new NrbfClass(typeof(SnapshotShelf).FullName!, CacheSnapshotSerializer.LIBRARY, ["count"], [NrbfMemberType.String]);
        var form = new NrbfDictionaryForm(NrbfTypeArgument.String, NrbfTypeArgument.Class("VLServer.Requests.ServerObjectDocument", CacheSnapshotSerializer.LIBRARY));
        var root = new NrbfClass(SnapshotCatalogue.ROOT_NAME, CacheSnapshotSerializer.LIBRARY, ["cacheObjects"], [NrbfMemberType.SystemClass(form.Name)]);
        byte[] bytes = Write(new NrbfObject(root, NrbfCollections.Dictionary(form, [new("s", new NrbfObject(wrong, "seven"))])));

        Assert.Throws<NrbfFormatException>(() => CacheSnapshotSerializer.Deserialise(new MemoryStream(bytes)));
    }

    /// <summary>
    /// A record that does not fit its class fails the read only where the snapshot uses it: in a member its
    /// class still has (directly, in an array or as a dictionary value); in a member the class has lost it is never looked at.
    /// </summary>
    [Theory]
    [InlineData("retired", false)]
    [InlineData("main", true)]
    [InlineData("rules", true)]
    [InlineData("document", true)]
    public void Record_that_does_not_fit_fails_only_where_it_is_used(string holder, bool fails)
    {
        var wrongRule = new NrbfClass(typeof(SnapshotRule).FullName!, CacheSnapshotSerializer.LIBRARY, ["multiplier"], [NrbfMemberType.String]);
        var rule = new NrbfObject(wrongRule, "three");
        NrbfClass shelfClass = holder switch
        {
            "rules" => new NrbfClass(typeof(SnapshotShelf).FullName!, CacheSnapshotSerializer.LIBRARY, ["rules", "objectID"], [NrbfMemberType.Class(typeof(SnapshotRule).FullName + "[]", CacheSnapshotSerializer.LIBRARY), NrbfMemberType.String]),
            _ => new NrbfClass(typeof(SnapshotShelf).FullName!, CacheSnapshotSerializer.LIBRARY, [holder == "document" ? "count" : holder, "objectID"], [NrbfMemberType.Object, NrbfMemberType.String]),
        };
        object? held = holder switch
        {
            "rules" => new NrbfArray(NrbfMemberType.Class(typeof(SnapshotRule).FullName!, CacheSnapshotSerializer.LIBRARY), new object?[] { rule }),
            "document" => "seven",
            _ => rule,
        };
        var form = new NrbfDictionaryForm(NrbfTypeArgument.String, NrbfTypeArgument.Class("VLServer.Requests.ServerObjectDocument", CacheSnapshotSerializer.LIBRARY));
        var root = new NrbfClass(SnapshotCatalogue.ROOT_NAME, CacheSnapshotSerializer.LIBRARY, ["cacheObjects"], [NrbfMemberType.SystemClass(form.Name)]);
        byte[] bytes = Write(new NrbfObject(root, NrbfCollections.Dictionary(form, [new("s1", new NrbfObject(shelfClass, held, "s1"))])));

        if (fails)
        {
            Assert.Throws<NrbfFormatException>(() => CacheSnapshotSerializer.Deserialise(new MemoryStream(bytes)));
        }
        else
        {
            Assert.Equal("s1", Assert.IsType<SnapshotShelf>(CacheSnapshotSerializer.Deserialise(new MemoryStream(bytes))!.cacheObjects["s1"]).objectID);
        }
    }

    [Fact]
    public void Object_of_a_class_no_reader_accepts_is_written_as_null_and_the_snapshot_stays_readable()
    {
        var root = new ServerCache.CacheSerializer();
        root.cacheObjects["s1"] = new SnapshotShelf { objectID = "s1", main = new OddRule { productCode = "odd" }, rules = [new SnapshotRule { productCode = "p" }] };

        ServerCache.CacheSerializer read = CacheSnapshotSerializer.Deserialise(new MemoryStream(Bytes(root)))!;

        var shelf = Assert.IsType<SnapshotShelf>(read.cacheObjects["s1"]);
        Assert.Null(shelf.main);
        Assert.Equal("p", shelf.rules![0]!.productCode);
    }

    private static byte[] Write(NrbfObject root)
    {
        using var buffer = new MemoryStream();
        NrbfGraphWriter.Write(root, buffer);
        return buffer.ToArray();
    }

    private sealed class OddRule : SnapshotRule
    {
    }
}
