using System.Collections;
using System.Globalization;
using Mirovan.Server;
using VLServer.Requests;

namespace VLServer.Server;

/// <summary>
/// One answer as callers see it: the hits in their order, the helper documents, the creation key
/// and the creation time, made from a server response or from documents held in the response
/// cache. The documents belong to the cache; the answer also keeps each one's cache item as it was
/// when recorded, so a document that has since left the cache still answers.
/// </summary>
public partial class ResponseObjectHandler
{
    public static readonly string[] MANDATORY_PROPERTIES = ["hits", "order"];
    public static readonly string[] STANDARD_PROPERTIES = ["hits", "order", "helper_objects", "creation_key", "extra_data"];

    /// <summary>When the answer was made, epoch ms in server time.</summary>
    protected long m_creationTime;

    protected string? m_creationKey;
    protected string?[]? m_order;
    protected List<string>? m_serializableHitObjectIDs;
    protected List<string>? m_serializableHelperObjectIDs;
    protected OrderedDictionary<string, bool> m_hitObjectIDs = new(StringComparer.Ordinal);
    protected OrderedDictionary<string, bool> m_helperObjectIDs = new(StringComparer.Ordinal);
    protected ServerCache? m_cache;
    protected string? m_deletedDependantObjectID;
    protected bool m_writeToDisk;
    protected bool m_important;
    protected OrderedDictionary<string, ServerCache.CacheItem?> m_cacheFallback = new(StringComparer.Ordinal);

    /// <summary>An empty answer bound to no cache: no hits, no helpers.</summary>
    public ResponseObjectHandler()
        : this((ServerCache?)null)
    {
    }

    /// <summary>An empty answer, filled by <see cref="LoadFromHashtable"/>.</summary>
    public ResponseObjectHandler(ServerCache? cache)
    {
        m_cache = cache;
    }

    /// <summary>The answer to a server response: made now (server time) and parsed from its "resources".</summary>
    public ResponseObjectHandler(Hashtable? resources, ServerCache cache)
        : this(cache)
    {
        ArgumentNullException.ThrowIfNull(cache);
        m_creationTime = cache.GetServer().GetServerAdjustedEpochTimeMills();
        ParseResponseData(resources);
    }

    /// <summary>An answer from cached documents, made now (server time).</summary>
    public ResponseObjectHandler(List<ServerObjectDocument> hits, List<ServerObjectDocument>? helperObjects, ServerCache cache)
        : this(hits, helperObjects, cache, cache.GetServer().GetServerAdjustedEpochTimeMills())
    {
    }

    /// <summary>An answer from cached documents with the given creation time.</summary>
    public ResponseObjectHandler(List<ServerObjectDocument> hits, List<ServerObjectDocument>? helperObjects, ServerCache cache, long createdOnTime)
        : this(cache)
    {
        ArgumentNullException.ThrowIfNull(hits);
        m_creationTime = createdOnTime;
        BuildFromCache(hits, helperObjects);
    }

    /// <summary>The id of the request's dependant document, which was removed from the cache before this answer was parsed.</summary>
    public string? DeletedDependantObjectID
    {
        get => m_deletedDependantObjectID;
        set => m_deletedDependantObjectID = value;
    }

    public ServerObjectDocument? GetHit(string? id)
    {
        return id != null && m_hitObjectIDs.ContainsKey(id) ? Lookup(id) : null;
    }

    public ServerObjectDocument? GetHelperObject(string? id)
    {
        return id != null && m_helperObjectIDs.ContainsKey(id) ? Lookup(id) : null;
    }

    public ServerObjectDocument? GetCacheFallbackObject(string? id)
    {
        if (id == null || m_cacheFallback.GetValueOrDefault(id) is not { } item)
        {
            return null;
        }

        item.objectData.Populate();
        return item.objectData;
    }

    public ServerObjectDocument? GetHitFromIndex(int index)
    {
        if (m_order == null || index < 0 || index >= m_order.Length)
        {
            return null;
        }

        return GetHit(m_order[index]);
    }

    public string?[]? GetOrder() => m_order;

    public int GetNumHits() => m_order?.Length ?? 0;

    /// <summary>The first id of the order (the registration answer's player id); null when there is none.</summary>
    public string? GetObjectId() => m_order is { Length: > 0 } ? m_order[0] : null;

    public int GetNumHitIDs() => m_hitObjectIDs.Count;

    public string? GetCreationKey() => m_creationKey;

    public long GetCreationTime() => m_creationTime;

    public bool ShouldWriteToDisk() => m_writeToDisk;

    public bool IsImportant() => m_important;

    /// <summary>The ids of the hits that became documents, in the order they were added.</summary>
    public IReadOnlyList<string> GetHitIDs() => [.. m_hitObjectIDs.Keys];

    /// <summary>The ids of the helper documents, in the order they were added.</summary>
    public IReadOnlyList<string> GetHelperIDs() => [.. m_helperObjectIDs.Keys];

    public T? GetHit<T>(string? id)
        where T : ServerObjectDocument => GetHit(id) as T;

    public T? GetHitFromIndex<T>(int index)
        where T : ServerObjectDocument => GetHitFromIndex(index) as T;

    public T? GetHelperObject<T>(string? id)
        where T : ServerObjectDocument => GetHelperObject(id) as T;

    /// <summary>The first helper, in helper order, that is a <typeparamref name="T"/>; null when none is.</summary>
    public T? GetHelperObject<T>()
        where T : ServerObjectDocument
    {
        foreach (string id in m_helperObjectIDs.Keys)
        {
            if (GetHelperObject(id) is T document)
            {
                return document;
            }
        }

        return null;
    }

    public List<T> GetHelperObjects<T>()
        where T : ServerObjectDocument
    {
        var found = new List<T>();
        foreach (string id in m_helperObjectIDs.Keys)
        {
            if (GetHelperObject(id) is T document)
            {
                found.Add(document);
            }
        }

        return found;
    }

    /// <summary>Helper id to document for the helpers whose cached document's class is exactly <typeparamref name="T"/>.</summary>
    public Dictionary<string, T> GetHelperObjectsDictionary<T>()
        where T : ServerObjectDocument
    {
        var found = new Dictionary<string, T>(StringComparer.Ordinal);
        foreach (string id in m_helperObjectIDs.Keys)
        {
            if (m_cache?.GetObject(id)?.objectData is T document && document.GetType() == typeof(T))
            {
                found[id] = document;
            }
        }

        return found;
    }

    /// <summary>Sets whether the answer goes into the next snapshot, and marks its cached documents important or not.</summary>
    public void SetWriteToDisk(bool flag)
    {
        m_writeToDisk = flag;
        SetObjectsAsImportant(flag);
    }

    public void SetImportant(bool flag)
    {
        m_important = flag;
        SetObjectsAsImportant(flag);
    }

    /// <summary>Refreshes the recorded item of every hit and helper that the cache holds.</summary>
    public void UpdateFromCacheFallback()
    {
        if (m_cache == null)
        {
            return;
        }

        foreach (string id in m_hitObjectIDs.Keys.Concat(m_helperObjectIDs.Keys))
        {
            if (m_cache.GetObject(id) is { } item)
            {
                m_cacheFallback[id] = item;
            }
        }
    }

    /// <summary>Stores every recorded document into the cache again (newer wins), marked for the snapshot.</summary>
    public void StuffCache()
    {
        if (m_cache == null)
        {
            return;
        }

        foreach (KeyValuePair<string, ServerCache.CacheItem?> entry in m_cacheFallback.ToList())
        {
            if (entry.Value == null)
            {
                continue;
            }

            entry.Value.objectData.SetWriteToDisk();
            m_cache.SetObject(entry.Key, entry.Value.objectData);
        }
    }

    /// <summary>Fills the id lists of the snapshot and marks the cached hits and helpers for it.</summary>
    public void PrepareForSerialize()
    {
        m_serializableHitObjectIDs = [.. m_hitObjectIDs.Keys];
        m_serializableHelperObjectIDs = [.. m_helperObjectIDs.Keys];
        MarkCachedDocumentsForSnapshot();
    }

    /// <summary>After a snapshot is read: binds the cache again and rebuilds the id sets and recorded items.</summary>
    public void HandlePostDeserialize(ServerCache cache)
    {
        ArgumentNullException.ThrowIfNull(cache);
        m_cache = cache;
        m_hitObjectIDs = new OrderedDictionary<string, bool>(StringComparer.Ordinal);
        m_helperObjectIDs = new OrderedDictionary<string, bool>(StringComparer.Ordinal);
        m_cacheFallback = new OrderedDictionary<string, ServerCache.CacheItem?>(StringComparer.Ordinal);
        foreach (string id in m_serializableHitObjectIDs ?? [])
        {
            m_hitObjectIDs[id] = true;
            if (cache.GetObject(id) is { } item)
            {
                m_cacheFallback[id] = item;
            }
        }

        foreach (string id in m_serializableHelperObjectIDs ?? [])
        {
            m_helperObjectIDs[id] = true;
            m_cacheFallback[id] = cache.GetObject(id);
        }

        m_serializableHitObjectIDs = null;
        m_serializableHelperObjectIDs = null;
    }

    /// <summary>The answer as a key-value table of the legacy text snapshot.</summary>
    public Hashtable GenerateHashTable()
    {
        MarkCachedDocumentsForSnapshot();
        return new Hashtable
        {
            ["creation_time"] = m_creationTime,
            ["creation_key"] = m_creationKey,
            ["order"] = new ArrayList(m_order ?? []),
            ["hit_ids"] = new ArrayList(m_hitObjectIDs.Keys.ToList()),
            ["helper_object_ids"] = new ArrayList(m_helperObjectIDs.Keys.ToList()),
        };
    }

    /// <summary>Reads a table made by <see cref="GenerateHashTable"/>; documents come from the cache.</summary>
    public void LoadFromHashtable(Hashtable table)
    {
        ArgumentNullException.ThrowIfNull(table);
        m_creationTime = table["creation_time"] switch
        {
            long value => value,
            int value => value,
            _ => 0,
        };
        m_creationKey = table["creation_key"] as string;
        m_order = (table["order"] as IList)?.Cast<object?>().Select(o => o as string).ToArray() ?? [];
        foreach (string id in Texts(table["hit_ids"]))
        {
            m_hitObjectIDs[id] = true;
            m_cacheFallback[id] = m_cache?.GetObject(id);
        }

        foreach (string id in Texts(table["helper_object_ids"]))
        {
            m_helperObjectIDs[id] = true;
            m_cacheFallback[id] = m_cache?.GetObject(id);
        }
    }

    /// <summary>
    /// Merges the cache's matches of a hit criterion (when it asks for that) into this answer: new
    /// hits go in front of the order, helper matches join the helpers.
    /// </summary>
    public void SearchCache(CacheSearchCriteria? hitCacheSearch, List<CacheSearchCriteria>? helperCacheSearch)
    {
        if (hitCacheSearch == null || m_cache == null)
        {
            return;
        }

        List<ServerObjectDocument> found = m_cache.SearchCache(hitCacheSearch);
        found.Reverse();
        var front = new List<string>();
        foreach (ServerObjectDocument document in found)
        {
            string? id = document.GetObjectID();
            if (id == null || m_hitObjectIDs.ContainsKey(id) || m_cache.GetObject(id) is not { } item)
            {
                continue;
            }

            front.Add(id);
            m_hitObjectIDs[id] = true;
            m_cacheFallback[id] = item;
        }

        m_order = [.. front, .. m_order ?? []];
        foreach (CacheSearchCriteria criteria in helperCacheSearch ?? [])
        {
            foreach (ServerObjectDocument document in m_cache.SearchCache(criteria))
            {
                string? id = document.GetObjectID();
                if (id == null)
                {
                    continue;
                }

                m_helperObjectIDs[id] = true;
                m_cacheFallback[id] = m_cache.GetObject(id);
            }
        }

        CheckForRemovedObjects();
    }

    /// <summary>Drops from the order the temporary documents that have left the cache.</summary>
    public void CheckForRemovedObjects()
    {
        if (m_order == null)
        {
            return;
        }

        var kept = new List<string?>();
        foreach (string? id in m_order)
        {
            ServerCache.CacheItem? item = id == null ? null : m_cacheFallback.GetValueOrDefault(id);
            if (item != null && item.objectData.isTempObject && m_cache?.GetObject(id) == null)
            {
                continue;
            }

            kept.Add(id);
        }

        if (kept.Count != m_hitObjectIDs.Count)
        {
            m_order = [.. kept];
        }
    }

    /// <summary>Removes the hits whose document was deleted on the server.</summary>
    public void RemoveDeletedHits()
    {
        if (m_order == null)
        {
            return;
        }

        var order = m_order.ToList();
        for (int i = order.Count - 1; i >= 0; i--)
        {
            if (GetHit(order[i]) is { deletedOn: not 0 })
            {
                m_hitObjectIDs.Remove(order[i]!);
                order.RemoveAt(i);
            }
        }

        m_order = [.. order];
    }

    public override string ToString()
    {
        return "\n\t\t\t\tm_creationTime " + m_creationTime.ToString(CultureInfo.InvariantCulture)
            + "\n\t\t\t\tm_creationKey " + m_creationKey
            + "\n\t\t\t\tm_hitObjectIDs " + m_hitObjectIDs.Count.ToString(CultureInfo.InvariantCulture)
            + "\n\t\t\t\tm_helperObjectIDs " + m_helperObjectIDs.Count.ToString(CultureInfo.InvariantCulture)
            + "\n\t\t\t";
    }

    /// <summary>Parses a server answer's "resources": repairs a non-standard table, then hits, helpers and extra data.</summary>
    protected void ParseResponseData(Hashtable? resources)
    {
        if (resources == null)
        {
            return;
        }

        if (CheckForNonStandardObject(resources))
        {
            FixNonStandardObject(resources);
        }

        m_creationKey = resources["creation_key"] as string;
        ParseHits(resources["hits"] as Hashtable, resources["order"] as IList);
        ParseHelperObjects(resources["helper_objects"] as Hashtable);
        ParseExtraData(resources["extra_data"]);
    }

    /// <summary>True for a table with more than three keys or without "hits" or "order".</summary>
    protected static bool CheckForNonStandardObject(Hashtable resources)
    {
        return resources.Count > 3 || MANDATORY_PROPERTIES.Any(key => !resources.ContainsKey(key));
    }

    /// <summary>
    /// Gives a non-standard table the standard shape: missing parts become empty, the document
    /// that "object_id" names becomes the hit, and every other key becomes a helper.
    /// </summary>
    protected static void FixNonStandardObject(Hashtable resources)
    {
        if (resources["hits"] is not Hashtable hits)
        {
            hits = new Hashtable();
            resources["hits"] = hits;
        }

        if (resources["order"] is not IList order)
        {
            order = new ArrayList();
            resources["order"] = order;
        }

        if (resources["helper_objects"] is not Hashtable helpers)
        {
            helpers = new Hashtable();
            resources["helper_objects"] = helpers;
        }

        if (resources["object_id"] is string objectId)
        {
            hits[objectId] = resources[objectId];
            order.Add(objectId);
            resources.Remove(objectId);
        }

        foreach (string key in SortedKeys(resources))
        {
            if (STANDARD_PROPERTIES.Contains(key))
            {
                continue;
            }

            helpers[key] = resources[key];
            resources.Remove(key);
        }
    }

    protected void ParseHits(Hashtable? hits, IList? order)
    {
        IEnumerable<string?> ids = order?.Cast<object?>().Select(IdText) ?? (hits == null ? [] : SortedKeys(hits));
        m_order = [.. ids];
        for (int i = 0; i < m_order.Length; i++)
        {
            string? id = m_order[i];
            if (id == null || hits?[id] is not Hashtable table || MakeDocument(table) is not { } document)
            {
                continue;
            }

            m_hitObjectIDs[id] = true;
            m_cacheFallback[id] = m_cache!.SetObject(id, document);
        }
    }

    protected void ParseHelperObjects(Hashtable? helpers)
    {
        if (helpers == null)
        {
            return;
        }

        foreach (string key in SortedKeys(helpers))
        {
            if (helpers[key] is not Hashtable table)
            {
                continue;
            }

            if (key == "settings")
            {
                table["object_type"] = "game";
                table["object_id"] = "settings";
            }

            if (MakeDocument(table) is not { } document)
            {
                continue;
            }

            m_helperObjectIDs[key] = true;
            m_cacheFallback[key] = m_cache!.SetObject(key, document);
        }
    }

    protected void ParseExtraData(object? extraData)
    {
        if (extraData is not Hashtable extra)
        {
            return;
        }

        if (extra.ContainsKey("creation_key"))
        {
            m_creationKey = extra["creation_key"] as string;
        }

        ServerEvents.SendExtraDataEvent(extra);
    }

    protected void BuildFromCache(List<ServerObjectDocument> hits, List<ServerObjectDocument>? helperObjects)
    {
        var order = new List<string?>();
        foreach (ServerObjectDocument hit in hits)
        {
            string? id = hit.GetObjectID();
            order.Add(id);
            if (id == null)
            {
                continue;
            }

            m_hitObjectIDs[id] = true;
            m_cacheFallback[id] = m_cache?.GetObject(id);
        }

        m_order = [.. order];
        foreach (ServerObjectDocument helper in helperObjects ?? [])
        {
            string? id = helper.GetObjectID();
            if (id == null)
            {
                continue;
            }

            m_helperObjectIDs[id] = true;
            m_cacheFallback[id] = m_cache?.GetObject(id);
        }
    }

    private static ServerObjectDocument? MakeDocument(Hashtable table)
    {
        ServerObjectDocument? document = ServerObjectFactory.CreateInstance(table["object_type"] as string);
        document?.ParseResponse(table, true);
        return document;
    }

    private static string? IdText(object? value) => value switch
    {
        null => null,
        string text => text,
        IFormattable number => number.ToString(null, CultureInfo.InvariantCulture),
        _ => null,
    };

    /// <summary>Table keys in ordinal order, so that the answer's order does not depend on hashing.</summary>
    private static List<string> SortedKeys(Hashtable table)
    {
        var keys = table.Keys.OfType<string>().ToList();
        keys.Sort(StringComparer.Ordinal);
        return keys;
    }

    private static IEnumerable<string> Texts(object? list) => (list as IList)?.OfType<string>() ?? [];

    private ServerObjectDocument? Lookup(string id)
    {
        ServerObjectDocument? document = m_cache?.GetObject(id)?.objectData ?? m_cacheFallback.GetValueOrDefault(id)?.objectData;
        document?.Populate();
        return document;
    }

    private void SetObjectsAsImportant(bool flag)
    {
        foreach (string id in m_hitObjectIDs.Keys.Concat(m_helperObjectIDs.Keys))
        {
            m_cache?.SetCacheItemImportant(id, flag);
        }
    }

    private void MarkCachedDocumentsForSnapshot()
    {
        foreach (string id in m_hitObjectIDs.Keys.Concat(m_helperObjectIDs.Keys))
        {
            m_cache?.GetObject(id)?.objectData.SetWriteToDisk();
        }
    }
}
