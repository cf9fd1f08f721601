using Mirovan.Engine.Device;
using Mirovan.Server;
using VLCore.Utils;
using VLServer.Requests;

namespace VLServer.Server;

/// <summary>
/// The server client's memory of the server: every document an answer has brought, by object id,
/// and the last answer of every request, by queue key. Before a request is queued it can be
/// answered from here: from the documents it lists by id, from its stored answer, or from a search
/// of the documents by type. A document from the server replaces the cached copy only when it is
/// strictly newer.
/// </summary>
public partial class ServerCache
{
    /// <summary>
    /// The snapshot files that <see cref="NukeLocalCache"/> deletes: the legacy forms and both
    /// generations. The legacy text snapshot is never deleted.
    /// </summary>
    public static readonly string[] SNAPSHOT_FILES =
        ["pellix_cache.dat.bz", "pellix_cache.dat.gz1", "pellix_cache.dat.gz2", "pellix_cache.dat"];

    protected OrderedDictionary<string, CacheItem> m_cachedObjects = new(StringComparer.Ordinal);
    protected OrderedDictionary<string, ResponseObjectHandler> m_requestCache = new(StringComparer.Ordinal);
    protected VLServer.Server.Server m_server;
    protected object m_cacheWriteLock = new();
    protected int m_fileToLoad = 1;

    /// <summary>
    /// The queue entries whose requests the snapshot on disk holds for resending: those of the last
    /// snapshot written, or those taken over from the snapshot read at start-up.
    /// </summary>
    private List<QueueItem> m_savedForResending = [];

    /// <summary>
    /// Why this launch writes no snapshot: the shipped one the cache starts from could not be read, so what the
    /// launch built lacks it and must not take the stored snapshot's place. Null while snapshots are written.
    /// </summary>
    private string? m_snapshotWithheldBecause;

    private bool m_snapshotWithheldLogged;

    public ServerCache(VLServer.Server.Server server)
    {
        ArgumentNullException.ThrowIfNull(server);
        m_server = server;
    }

    /// <summary>The number of cached documents.</summary>
    public int ObjectCount => m_cachedObjects.Count;

    /// <summary>The number of stored answers.</summary>
    public int RequestCount => m_requestCache.Count;

    public VLServer.Server.Server GetServer() => m_server;

    public CacheItem? GetObject(string? key)
    {
        if (key == null)
        {
            return null;
        }

        return m_cachedObjects.GetValueOrDefault(key);
    }

    /// <summary>Stores the document under the key (newer wins) and answers the item made for it, stored or not.</summary>
    public CacheItem SetObject(string key, ServerObjectDocument document)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(document);
        var item = new CacheItem { objectData = document, isImportant = false, createdTime = TimeUtils.GetEpochTimeMills() };
        SetCacheItem(key, item);
        return item;
    }

    /// <summary>
    /// Stores a new key. For a present key the new document replaces the cached one only when it
    /// is newer (and then keeps the item's importance); otherwise the cached document stays and only
    /// its item's time is refreshed.
    /// </summary>
    public void SetCacheItem(string key, CacheItem item)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(item);
        if (!m_cachedObjects.TryGetValue(key, out CacheItem? present))
        {
            m_cachedObjects[key] = item;
            return;
        }

        if (item.objectData.IsNewer(present.objectData))
        {
            item.isImportant = present.isImportant;
            m_cachedObjects[key] = item;
        }
        else
        {
            present.createdTime = item.createdTime;
        }
    }

    public void RemoveObject(string? key)
    {
        if (key != null)
        {
            m_cachedObjects.Remove(key);
        }
    }

    public void SetCacheItemImportant(string? key, bool important)
    {
        if (GetObject(key) is { } item)
        {
            item.isImportant = important;
        }
    }

    /// <summary>The item when it was made or refreshed less than <paramref name="maxTimeout"/> ms ago (device clock).</summary>
    public CacheItem? GetObjectWithinTimeout(string? key, long maxTimeout)
    {
        CacheItem? item = GetObject(key);
        return item != null && TimeUtils.GetEpochTimeMills() - item.createdTime < maxTimeout ? item : null;
    }

    /// <summary>A new temporary document of class <typeparamref name="T"/>, stored under a generated id.</summary>
    public T CreateServerObject<T>()
        where T : ServerObjectDocument, new()
    {
        var document = new T();
        var item = new CacheItem { objectData = document, createdTime = TimeUtils.GetEpochTimeMills() };
        string id = item.GetHashCode().ToString(System.Globalization.CultureInfo.InvariantCulture)
            + item.createdTime.ToString(System.Globalization.CultureInfo.InvariantCulture);
        document.Initialise(id);
        SetCacheItem(id, item);
        return document;
    }

    /// <summary>The cached documents that match, in cache order.</summary>
    public List<ServerObjectDocument> SearchCache(CacheSearchCriteria? criteria)
    {
        var found = new List<ServerObjectDocument>();
        if (criteria == null)
        {
            return found;
        }

        foreach (CacheItem item in m_cachedObjects.Values)
        {
            if (Matches(item.objectData, criteria))
            {
                found.Add(item.objectData);
            }
        }

        return found;
    }

    /// <summary>
    /// The cache's answer to a request, or null: from the documents it lists by id, else from its
    /// stored answer, else from a search by its hit criterion.
    /// </summary>
    public ResponseObjectHandler? GetCachedObjectHandler(QueueItem queueItem)
    {
        ArgumentNullException.ThrowIfNull(queueItem);
        Request request = queueItem.request;
        ResponseObjectHandler? handler = CheckForCachedObjects(queueItem) ?? CheckForCachedRequest(queueItem);
        if (handler != null)
        {
            if (request.hitCacheSearch is { includeInServerResponse: true })
            {
                handler.SearchCache(request.hitCacheSearch, request.helperCacheSearch);
            }

            return handler;
        }

        if (request.hitCacheSearch == null)
        {
            return null;
        }

        List<ServerObjectDocument> hits = SearchCache(request.hitCacheSearch);
        if (hits.Count == 0)
        {
            return null;
        }

        long creationTime = m_server.GetServerAdjustedEpochTimeMills();
        foreach (ServerObjectDocument hit in hits)
        {
            creationTime = Math.Min(creationTime, hit.updatedOn);
        }

        var helpers = new List<ServerObjectDocument>();
        foreach (CacheSearchCriteria criteria in request.helperCacheSearch ?? [])
        {
            foreach (ServerObjectDocument helper in SearchCache(criteria))
            {
                helpers.Add(helper);
                creationTime = Math.Min(creationTime, helper.updatedOn);
            }
        }

        handler = new ResponseObjectHandler(hits, helpers, this, creationTime);
        AddRequest(queueItem.cacheKey, handler);
        return handler;
    }

    /// <summary>The answer to a server response: its documents are stored (newer wins) and the answer under the request's queue key.</summary>
    public ResponseObjectHandler CreateObjectHandler(System.Collections.Hashtable? resources, QueueItem queueItem)
    {
        ArgumentNullException.ThrowIfNull(queueItem);
        var handler = new ResponseObjectHandler(resources, this);
        if (queueItem.request.cacheToDisk)
        {
            handler.SetWriteToDisk(true);
        }

        AddRequest(queueItem.cacheKey, handler);
        if (queueItem.dependantObject != null)
        {
            handler.DeletedDependantObjectID = queueItem.dependantObject.GetObjectID();
        }

        return handler;
    }

    /// <summary>Stores or replaces the answer under a queue key.</summary>
    public void AddRequest(string key, ResponseObjectHandler handler)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(handler);
        m_requestCache[key] = handler;
    }

    /// <summary>The answer stored under a queue key, or null.</summary>
    public ResponseObjectHandler? GetRequest(string? key) => key == null ? null : m_requestCache.GetValueOrDefault(key);

    /// <summary>
    /// Keeps only the documents that are important or that a waiting request depends on, and the
    /// answers that are important, go to the snapshot, or belong to such a request.
    /// </summary>
    public void Clear()
    {
        var objects = new OrderedDictionary<string, CacheItem>(StringComparer.Ordinal);
        var keysOfDependants = new HashSet<string>(StringComparer.Ordinal);
        foreach (KeyValuePair<string, CacheItem> entry in m_cachedObjects)
        {
            QueueItem? dependant = entry.Value.objectData.QueueItemDependancy;
            if (dependant != null)
            {
                keysOfDependants.Add(dependant.cacheKey);
            }

            if (dependant != null || entry.Value.isImportant)
            {
                objects[entry.Key] = entry.Value;
            }
        }

        var requests = new OrderedDictionary<string, ResponseObjectHandler>(StringComparer.Ordinal);
        foreach (KeyValuePair<string, ResponseObjectHandler> entry in m_requestCache)
        {
            if (entry.Value.IsImportant() || entry.Value.ShouldWriteToDisk() || keysOfDependants.Contains(entry.Key))
            {
                requests[entry.Key] = entry.Value;
            }
        }

        m_cachedObjects = objects;
        m_requestCache = requests;
    }

    /// <summary>
    /// Forgets every document and answer and deletes the snapshot files (not the text snapshot, nor a snapshot
    /// file this launch could not read).
    /// </summary>
    public void NukeLocalCache()
    {
        m_cachedObjects = new OrderedDictionary<string, CacheItem>(StringComparer.Ordinal);
        m_requestCache = new OrderedDictionary<string, ResponseObjectHandler>(StringComparer.Ordinal);
        m_savedForResending = [];
        string? folder = DeviceServices.Current?.PersistentDataPath;
        if (folder == null)
        {
            return;
        }

        lock (m_cacheWriteLock)
        {
            foreach (string name in SNAPSHOT_FILES)
            {
                try
                {
                    DeviceServices.Current?.StoredFiles.Delete(folder + "/" + name);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Mirovan.Engine.Core.Log.Warning("The cache file " + name + " could not be deleted: " + e.Message);
                }
            }
        }
    }

    /// <summary>The finished callback of requests restored from a snapshot: nothing to do.</summary>
    public void CachedRequestSuccess(ResponseObjectHandler handler)
    {
    }

    /// <summary>The error callback of requests restored from a snapshot: nothing to do.</summary>
    public void CachedRequestFailed(System.Collections.Hashtable error)
    {
    }

    private static bool Matches(ServerObjectDocument document, CacheSearchCriteria criteria)
    {
        if (criteria.type != null && !criteria.type.IsInstanceOfType(document))
        {
            return false;
        }

        if (criteria.fieldData.Count == 0)
        {
            return true;
        }

        System.Collections.Hashtable fields = document.GenerateHashTable(false);
        foreach (KeyValuePair<string, string> wanted in criteria.fieldData)
        {
            if (fields[wanted.Key] is not string value || value != wanted.Value)
            {
                return false;
            }
        }

        return true;
    }

    private ResponseObjectHandler? CheckForCachedObjects(QueueItem queueItem)
    {
        Request request = queueItem.request;
        if (request.cacheObjectIDs == null || request.cacheObjectIDs.Count == 0
            || !HasAllCacheObjects(request.cacheObjectIDs, request.requireCacheDependencies, out List<ServerObjectDocument> hits, out List<ServerObjectDocument> helpers))
        {
            return null;
        }

        ResponseObjectHandler handler = GenerateHandlerWithCachedObjects(hits, helpers);
        AddRequest(queueItem.cacheKey, handler);
        return handler;
    }

    private bool HasAllCacheObjects(
        List<string> ids, bool requireDependencies, out List<ServerObjectDocument> hits, out List<ServerObjectDocument> helpers)
    {
        hits = [];
        helpers = [];
        foreach (string id in ids)
        {
            CacheItem? item = GetObject(id);
            if (item == null)
            {
                return false;
            }

            hits.Add(item.objectData);
            foreach (string dependency in item.objectData.GetCacheDependecies() ?? [])
            {
                CacheItem? helper = GetObject(dependency);
                if (helper == null)
                {
                    if (requireDependencies)
                    {
                        return false;
                    }

                    continue;
                }

                helper.objectData.Populate();
                helpers.Add(helper.objectData);
            }
        }

        return true;
    }

    private ResponseObjectHandler GenerateHandlerWithCachedObjects(List<ServerObjectDocument> hits, List<ServerObjectDocument> helpers)
    {
        long creationTime = m_server.GetServerAdjustedEpochTimeMills();
        foreach (ServerObjectDocument document in hits.Concat(helpers))
        {
            creationTime = Math.Min(creationTime, document.updatedOn);
        }

        return new ResponseObjectHandler(hits, helpers, this, creationTime);
    }

    private ResponseObjectHandler? CheckForCachedRequest(QueueItem queueItem)
    {
        ResponseObjectHandler? handler = GetRequest(queueItem.cacheKey);
        handler?.UpdateFromCacheFallback();
        return handler;
    }

    /// <summary>One cached document with its importance and the time it was made or last refreshed.</summary>
    public class CacheItem
    {
        public ServerObjectDocument objectData = null!;

        /// <summary>The item survives <see cref="Clear"/>.</summary>
        public bool isImportant;

        /// <summary>Device epoch ms when the item was made or last refreshed.</summary>
        public long createdTime;
    }
}
