using System.Collections;
using VLServer.Server;

namespace Mirovan.Server;

/// <summary>What the request wrappers need of the server client: a way to queue a request.</summary>
public interface IServerRequests
{
    /// <summary>
    /// Queues the request, or answers it from the response cache, and returns its queue key. A
    /// failure reaches <paramref name="errorCallback"/> with a table holding "code" and "status";
    /// a cached answer older than <paramref name="cacheTimeout"/> milliseconds reaches
    /// <paramref name="cacheCallback"/> while the request goes on to the server.
    /// </summary>
    string? AddRequest(
        Request request,
        string? groupId,
        Action<Hashtable>? errorCallback,
        Action<ResponseObjectHandler>? finishedCallback,
        Action<ResponseObjectHandler>? cacheCallback = null,
        long cacheTimeout = 0,
        float responseTimeout = -1f);
}
