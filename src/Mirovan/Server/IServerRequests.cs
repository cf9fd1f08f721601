using VLServer.Server;

namespace Mirovan.Server;

/// <summary>What the request wrappers need of the server client: a way to queue a request.</summary>
public interface IServerRequests
{
    /// <summary>
    /// Queues the request, or answers it from the response cache, and returns its queue key. A
    /// cached answer older than <paramref name="cacheTimeout"/> milliseconds reaches the cache
    /// callback while the request goes on to the server.
    /// </summary>
    string? Queue(Request request, string? groupId, RequestCallbacks callbacks, long cacheTimeout, float responseTimeout);

    /// <summary>True when the queue holds the request under the key waiting or in flight (not merely answered from the cache).</summary>
    bool IsRequestQueued(string? key);
}
