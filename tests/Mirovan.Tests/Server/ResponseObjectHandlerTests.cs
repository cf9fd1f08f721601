/*
 * Feeds hand-built answer tables to ResponseObjectHandler and checks which documents come out as
 * ordered hits, which as helpers, and what malformed input gives. The constructor registers the
 * document types and takes the cache of a new server; Parse then gives that cache to the handler,
 * so handlers made in one test share documents through it. Thing and Standard build the usual
 * answer, a hits table keyed by id with a separate order list, while other tests write irregular
 * tables directly.
 */
using System.Collections;
using Mirovan.Server;
using VLServer.Requests;
using VLServer.Server;

namespace Mirovan.Tests.Server;

[Collection("GameHost")]
public sealed class ResponseObjectHandlerTests : IDisposable
{
    private readonly ServerCache m_cache;

    public ResponseObjectHandlerTests()
    {
        ServerStaticState.Reset();
        // Registration follows the reset, so that it lands in the cleared state. The type names
        // decide which class a document is built as.
        ServerObjectFactory.RegisterType<Server.Thing>(Server.Thing.TYPE);
        ServerObjectFactory.RegisterType<SettingsDocument>("game");
        // The name is written in full because a plain Server means the enclosing test namespace
        // here.
        m_cache = new VLServer.Server.Server().GetServerCache();
    }

    public void Dispose()
    {
        ServerStaticState.Reset();
    }

    [Fact]
    public void AnswerWithOnlySettingsBecomesTheSettingsHelper()
    {
        // The table carries neither an id nor a type, yet the result has the id "settings" and the
        // type "game", which is why SettingsDocument is registered under that name.
        var handler = Parse(new Hashtable { ["settings"] = new Hashtable { ["gameID"] = "mirovan", ["coinsPerPiece"] = 4 } });

        SettingsDocument settings = handler.GetHelperObject<SettingsDocument>()!;
        Assert.Equal("settings", settings.objectID);
        Assert.Equal("game", settings.objectType);
        Assert.Equal(4, settings.coinsPerPiece);
        Assert.Same(settings, handler.GetHelperObject("settings"));
        Assert.Equal(0, handler.GetNumHits());
    }

    [Fact]
    public void AFurtherKeyBecomesAHelperOnlyInATableOfMoreThanThreeKeys()
    {
        Hashtable Extra() => Table(Thing("x", "extra"));
        // With three keys "extra" is ignored. The second table adds an empty helper_objects, which
        // holds no helper itself but raises the count to four, so "extra" is read.
        var three = Parse(new Hashtable { ["hits"] = new Hashtable(), ["order"] = new ArrayList(), ["extra"] = Extra() });
        var four = Parse(new Hashtable { ["hits"] = new Hashtable(), ["order"] = new ArrayList(), ["helper_objects"] = new Hashtable(), ["extra"] = Extra() });

        Assert.Empty(three.GetHelperIDs());
        Assert.Equal(["extra"], four.GetHelperIDs());
        Assert.Equal("extra", four.GetHelperObject<Server.Thing>("extra")!.name);
    }

    [Fact]
    public void AnObjectIdNamesTheSingleHitOfANonStandardAnswer()
    {
        // There is no hits or order table: object_id points to the key holding the document, which
        // becomes an order of one and is not listed as a helper as well.
        var handler = Parse(new Hashtable { ["object_id"] = "a", ["a"] = Table(Thing("a", "alone")) });

        Assert.Equal(new string?[] { "a" }, handler.GetOrder());
        Assert.Equal("alone", handler.GetHit<Server.Thing>("a")!.name);
        Assert.Equal("a", handler.GetObjectId());
        Assert.Empty(handler.GetHelperIDs());
    }

    [Fact]
    public void AnOrderedIdWithoutADocumentCountsButGivesNothing()
    {
        var handler = Parse(Standard(new ArrayList { "t1", "missing", "t2" }, Thing("t1", "one"), Thing("t2", "two")));

        // GetNumHits counts the order list, 3, while GetNumHitIDs counts the documents found, 2.
        // The missing id keeps its place, so "two" stays at index 2 and index 1 gives null, as do
        // indexes outside the list.
        Assert.Equal(3, handler.GetNumHits());
        Assert.Equal(2, handler.GetNumHitIDs());
        Assert.Null(handler.GetHitFromIndex(1));
        Assert.Equal("two", handler.GetHitFromIndex<Server.Thing>(2)!.name);
        Assert.Null(handler.GetHitFromIndex(3));
        Assert.Null(handler.GetHitFromIndex(-1));
        Assert.Null(handler.GetHit<SettingsDocument>("t1"));
    }

    [Fact]
    public void ADocumentThatIsNotNewerLeavesTheCachedCopyAsTheHit()
    {
        var cached = (Server.Thing)m_cache.SetObject("t1", new Server.Thing { objectID = "t1", name = "cached", updatedOn = 50 }).objectData;

        // An equal updated_on of 50 is not newer, so the cached instance itself remains the hit;
        // 51 replaces it.
        var same = Parse(Standard(new ArrayList { "t1" }, Thing("t1", "same time", updatedOn: 50)));
        Assert.Same(cached, same.GetHit("t1"));

        var newer = Parse(Standard(new ArrayList { "t1" }, Thing("t1", "newer", updatedOn: 51)));
        Assert.Equal("newer", newer.GetHit<Server.Thing>("t1")!.name);
        // The earlier handler now gives the newer document too, so a hit follows the shared cache
        // entry and is not fixed at parse time.
        Assert.Equal("newer", same.GetHit<Server.Thing>("t1")!.name);
    }

    [Fact]
    public void TheCreationKeyOfExtraDataWinsAndTheExtraDataIsAnnounced()
    {
        var announced = new List<Hashtable>();
        // Subscribed before Parse, since the event is raised while the handler is being built.
        ServerEvents.ExtraData += announced.Add;
        var extra = new Hashtable { ["creation_key"] = "inner key", ["segment_ids"] = new ArrayList { "s" } };
        Hashtable resources = Standard(new ArrayList());
        resources["creation_key"] = "outer key";
        resources["extra_data"] = extra;

        var handler = Parse(resources);

        Assert.Equal("inner key", handler.GetCreationKey());
        Assert.Same(extra, announced.Single());
    }

    [Fact]
    public void MissingOrWronglyTypedPartsGiveAnEmptyAnswer()
    {
        Assert.Equal(0, new ResponseObjectHandler(null, m_cache).GetNumHits());
        // Five keys are enough for "stray" to be considered as a helper, so it is its unregistered
        // type that keeps it out.
        var broken = Parse(new Hashtable
        {
            ["hits"] = null,
            ["order"] = "not a list",
            ["helper_objects"] = 5,
            ["extra_data"] = "text",
            ["stray"] = new Hashtable { ["object_type"] = "unknown type" },
        });

        Assert.Equal(0, broken.GetNumHits());
        Assert.Empty(broken.GetHelperIDs());
        Assert.Null(broken.GetHit("anything"));
        Assert.Null(broken.GetHelperObject<Server.Thing>());
    }

    [Fact]
    public void HelperScansFollowTheirTypesAndAKeptItemAnswersAfterTheDocumentLeftTheCache()
    {
        var resources = Standard(new ArrayList { "t1" }, Thing("t1", "one"));
        resources["helper_objects"] = new Hashtable { ["h1"] = Table(Thing("h1", "helper one")), ["h2"] = Table(Thing("h2", "helper two")) };
        var handler = Parse(resources);

        Assert.Equal(["helper one", "helper two"], handler.GetHelperObjects<Server.Thing>().Select(t => t.name));
        Assert.Empty(handler.GetHelperObjects<SettingsDocument>());
        // The handler keeps its own hold on the item, so removing the id from the cache does not
        // take the hit away.
        m_cache.RemoveObject("t1");
        Assert.Equal("one", handler.GetHit<Server.Thing>("t1")!.name);
    }

    private static Hashtable Thing(string id, string name, long updatedOn = 10) => new()
    {
        ["object_id"] = id,
        ["object_type"] = Server.Thing.TYPE,
        ["updated_on"] = updatedOn,
        ["name"] = name,
    };

    private static Hashtable Table(Hashtable document) => document;

    /// <summary>
    /// Hits are keyed by their own object_id, so a repeated id would keep the last one. The order
    /// is passed separately and may name ids that have no hit.
    /// </summary>
    private static Hashtable Standard(ArrayList order, params Hashtable[] hits)
    {
        var table = new Hashtable();
        foreach (Hashtable hit in hits)
        {
            table[hit["object_id"]!] = hit;
        }

        return new Hashtable { ["hits"] = table, ["order"] = order };
    }

    private ResponseObjectHandler Parse(Hashtable resources) => new(resources, m_cache);
}
