using System.Collections;
using Mirovan.Server;
using VLServer.Server;

namespace Mirovan.Tests.Server;

/// <summary>A server client that only records the requests it is handed.</summary>
public sealed class RecordingServerRequests : IServerRequests
{
    public List<Call> Calls { get; } = [];

    public string? AddRequest(
        Request request,
        string? groupId,
        Action<Hashtable>? errorCallback,
        Action<ResponseObjectHandler>? finishedCallback,
        Action<ResponseObjectHandler>? cacheCallback = null,
        long cacheTimeout = 0,
        float responseTimeout = -1f)
    {
        Calls.Add(new Call(request, groupId, errorCallback, finishedCallback, cacheCallback, cacheTimeout, responseTimeout));
        return "key" + Calls.Count;
    }

    public sealed record Call(
        Request Request,
        string? GroupId,
        Action<Hashtable>? Error,
        Action<ResponseObjectHandler>? Finished,
        Action<ResponseObjectHandler>? Cache,
        long CacheTimeout,
        float ResponseTimeout);
}
