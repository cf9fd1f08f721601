using System.Collections;
using Mirovan.Server;
using VLServer.Server;

namespace Mirovan.Tests.Server;

/// <summary>A server client that only records the requests it is handed.</summary>
public sealed class RecordingServerRequests : IServerRequests
{
    public List<Call> Calls { get; } = [];

    public string? Queue(Request request, string? groupId, RequestCallbacks callbacks, long cacheTimeout, float responseTimeout)
    {
        Calls.Add(new Call(request, groupId, callbacks.Error, callbacks.Finished, callbacks.Cache, cacheTimeout, responseTimeout));
        return "key" + Calls.Count;
    }

    /// <summary>Every recorded request counts as waiting: nothing answers it.</summary>
    public bool IsRequestQueued(string? key) => key != null;

    public sealed record Call(
        Request Request,
        string? GroupId,
        Action<Hashtable>? Error,
        Action<ResponseObjectHandler>? Finished,
        Action<ResponseObjectHandler>? Cache,
        long CacheTimeout,
        float ResponseTimeout);
}
