using VLServer.Requests;

namespace VLServer.Server;

public partial class ServerCache
{
    /// <summary>
    /// The content of one cache snapshot: the cached documents by object id, the stored answers by
    /// queue key and the requests kept for sending after a restart ("saved_request_" + n). A null
    /// value stands for an entry whose value the snapshot held as null.
    /// </summary>
    public class CacheSerializer
    {
        public OrderedDictionary<string, ServerObjectDocument?> cacheObjects = new(StringComparer.Ordinal);
        public OrderedDictionary<string, ResponseObjectHandler?> cacheRequests = new(StringComparer.Ordinal);
        public OrderedDictionary<string, Request?> localCache = new(StringComparer.Ordinal);
    }
}
