using System.Collections;
using Mirovan.Server;

namespace VLServer.Server;

/// <summary>A request descriptor: what to ask the backend and how the response cache may answer it.</summary>
public class Request
{
    /// <summary>"GET", "POST" or "PUT".</summary>
    public string method = "GET";

    /// <summary>The path below the base URL, for example "games-settings".</summary>
    public string? endpoint;

    /// <summary>An object id: a further path segment.</summary>
    public string? uriObject;

    /// <summary>An action: the last path segment, for example "consent".</summary>
    public string? action;

    /// <summary>The signature, made once when the request is first sent.</summary>
    public string? requestHash;

    /// <summary>A complete URL that replaces the backend URL and the authentication.</summary>
    public string? urlOverride;

    /// <summary>The server clock offset in milliseconds, copied when the request is queued.</summary>
    public long utcOffset;

    public RequestData requestData = new();
    public bool saveRequestOnExit;

    /// <summary>May be queued before the player is registered.</summary>
    public bool forceDoRequest;

    /// <summary>Extra members merged into the authentication payload.</summary>
    public Hashtable? unAuthPayload;

    /// <summary>Ids of cached documents that together make a cached answer.</summary>
    public List<string>? cacheObjectIDs;

    /// <summary>A cached answer made from documents also needs every document they depend on.</summary>
    public bool requireCacheDependencies = true;

    public CacheSearchCriteria? hitCacheSearch;
    public List<CacheSearchCriteria>? helperCacheSearch;

    /// <summary>The answer is kept in the cache snapshot on disk.</summary>
    public bool cacheToDisk;

    public bool doHeadRequest;

    /// <summary>Creation time of the cached answer found when the request was queued.</summary>
    public long cachedTimestamp;

    /// <summary>Kept in every cache snapshot while queued, and queued again at the next start.</summary>
    public bool retryRequestFromDisk;

    /// <summary>Queued, sent and answered even while requests are frozen.</summary>
    public bool ignoreFrozenRequestsFlag;
}
