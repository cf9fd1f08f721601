using System.Collections;
using VLServer.Requests;

namespace VLServer.Server;

/// <summary>
/// One answer as callers see it, handed to the finished and cache callbacks of a request: the hits
/// in their order, the helper documents, the creation key and the creation time, made from a server
/// response or from documents held in the response cache. The documents belong to the cache; the
/// answer also keeps each one's cache item as it was when recorded, so a document that has since left
/// the cache still answers.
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
}
