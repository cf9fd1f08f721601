/*
 * Exercises ServerCache at its two levels: documents stored by object id, and answers
 * (ResponseObjectHandler) stored by request key. An answer can be built from cached documents, by
 * id list or by search, and is then stored under its request key. Each test gets a new server and
 * takes its cache; the static registry is reset before and after, because it outlives the
 * instances.
 */
using Mirovan.Server;
using VLServer.Requests;
using VLServer.Server;

namespace Mirovan.Tests.Server;

[Collection("GameHost")]
public sealed class ServerCacheTests : IDisposable
{
    private readonly VLServer.Server.Server m_server;
    private readonly ServerCache m_cache;

    public ServerCacheTests()
    {
        ServerStaticState.Reset();
        ServerObjectFactory.RegisterType<Thing>(Thing.TYPE);
        m_server = new VLServer.Server.Server();
        m_cache = m_server.GetServerCache();
    }

    public void Dispose()
    {
        ServerStaticState.Reset();
    }

    [Fact]
    public void ACopyWithTheSameUpdateTimeStaysOutAndOnlyRefreshesTheItemsTime()
    {
        var first = new Thing { objectID = "t", name = "first", updatedOn = 100 };
        ServerCache.CacheItem item = m_cache.SetObject("t", first);
        // Backdated so that a refresh of the time shows; the item's real creation time could equal
        // the refreshed one within a fast test.
        item.createdTime = 1;

        m_cache.SetObject("t", new Thing { objectID = "t", name = "second", updatedOn = 100 });

        Assert.Same(item, m_cache.GetObject("t"));
        Assert.Same(first, m_cache.GetObject("t")!.objectData);
        Assert.True(item.createdTime > 1);
    }

    [Fact]
    public void ANewerCopyReplacesAnImportantItemAndStaysImportant()
    {
        m_cache.SetObject("t", new Thing { objectID = "t", updatedOn = 100 });
        m_cache.SetCacheItemImportant("t", true);

        // Update time 101 beats 100, so a new item takes the place of the old one. The important
        // mark was set on the old item and has to be carried over.
        ServerCache.CacheItem newer = m_cache.SetObject("t", new Thing { objectID = "t", name = "newer", updatedOn = 101 });

        Assert.Same(newer, m_cache.GetObject("t"));
        Assert.True(newer.isImportant);
    }

    /// <summary>
    /// The field search compares text with text: the int field size holds 3, yet the criterion "3"
    /// does not match it. An unknown field name simply matches nothing.
    /// </summary>
    [Theory]
    [InlineData("name", "one", true)]
    [InlineData("name", "two", false)]
    [InlineData("size", "3", false)]
    [InlineData("missing", "x", false)]
    public void AFieldSearchMatchesOnlyTheSameText(string key, string value, bool matches)
    {
        m_cache.SetObject("t", new Thing { objectID = "t", name = "one", size = 3 });
        var criteria = new CacheSearchCriteria { type = typeof(Thing) };
        criteria.fieldData[key] = value;

        Assert.Equal(matches, m_cache.SearchCache(criteria).Count == 1);
    }

    [Fact]
    public void ARequestForAnUncachedIdWithNoStoredAnswerAndNoSearchGetsNothing()
    {
        var entry = new QueueItem { cacheKey = "k", request = new Request { cacheObjectIDs = ["absent"] } };

        Assert.Null(m_cache.GetCachedObjectHandler(entry));
    }

    [Fact]
    public void AnswersFromCachedDocumentsAreAsOldAsTheirOldestDocumentAndAreStored()
    {
        // The documents are 500 and 300, so an answer made from both is dated 300, the smaller.
        // Dating it by the newer one would make the answer look fresher than part of its content.
        m_cache.SetObject("a", new Thing { objectID = "a", updatedOn = 500 });
        m_cache.SetObject("b", new Thing { objectID = "b", updatedOn = 300 });
        var byIds = new QueueItem { cacheKey = "ids", request = new Request { cacheObjectIDs = ["a", "b"] } };
        var bySearch = new QueueItem
        {
            cacheKey = "search",
            request = new Request { hitCacheSearch = new CacheSearchCriteria { type = typeof(Thing) } },
        };

        ResponseObjectHandler fromIds = m_cache.GetCachedObjectHandler(byIds)!;
        ResponseObjectHandler fromSearch = m_cache.GetCachedObjectHandler(bySearch)!;

        Assert.Equal(300, fromIds.GetCreationTime());
        Assert.Equal(new string?[] { "a", "b" }, fromIds.GetOrder());
        Assert.Same(fromIds, m_cache.GetRequest("ids"));
        Assert.Equal(300, fromSearch.GetCreationTime());
        // The first search stored its answer under the key "search", so asking again returns that
        // same object instead of building another.
        Assert.Same(fromSearch, m_cache.GetCachedObjectHandler(bySearch));
    }

    [Fact]
    public void ClearKeepsImportantDocumentsAndAnswersBoundForTheSnapshot()
    {
        m_cache.SetObject("kept", new Thing { objectID = "kept" });
        m_cache.SetObject("dropped", new Thing { objectID = "dropped" });
        // Built from the kept document, so the answer and the document it refers to both survive
        // the clear. The write-to-disk mark is what separates this answer from the dropped one.
        var keptAnswer = new ResponseObjectHandler([(Thing)m_cache.GetObject("kept")!.objectData], null, m_cache, 1);
        keptAnswer.SetWriteToDisk(true);
        m_cache.AddRequest("kept answer", keptAnswer);
        m_cache.AddRequest("dropped answer", new ResponseObjectHandler([], null, m_cache, 1));

        m_cache.Clear();

        Assert.NotNull(m_cache.GetObject("kept"));
        Assert.Null(m_cache.GetObject("dropped"));
        Assert.Same(keptAnswer, m_cache.GetRequest("kept answer"));
        Assert.Null(m_cache.GetRequest("dropped answer"));
    }
}
