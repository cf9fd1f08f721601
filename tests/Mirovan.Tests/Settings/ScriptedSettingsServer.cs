using System.Collections;
using VLServer.Server;

namespace Mirovan.Tests.Settings;

/// <summary>
/// A server client that records the requests and cache writes it is asked for, and sends nothing;
/// a test may answer a request inside the call, as the response cache does.
/// </summary>
internal sealed class ScriptedSettingsServer : VLServer.Server.Server
{
    public List<Call> Calls { get; } = [];

    public int CacheWrites { get; private set; }

    /// <summary>Runs inside <see cref="QueueRequest"/>, before it returns.</summary>
    public Action<Call>? AnswerAtOnce { get; set; }

    public Call Last => Calls[^1];

    public override string QueueRequest(
        Request request,
        string? groupId,
        Action<Hashtable>? errorCallback,
        Action<ResponseObjectHandler>? finishedCallback,
        Action<ResponseObjectHandler>? cacheCallback = null,
        long cacheTimeout = 0,
        float responseTimeout = -1f)
    {
        var call = new Call(request, errorCallback!, finishedCallback!, cacheCallback!, cacheTimeout, responseTimeout);
        Calls.Add(call);
        AnswerAtOnce?.Invoke(call);
        return "key" + Calls.Count;
    }

    public override void WriteOutCache(bool threaded = false)
    {
        CacheWrites++;
    }

    public sealed record Call(
        Request Request,
        Action<Hashtable> Error,
        Action<ResponseObjectHandler> Finished,
        Action<ResponseObjectHandler> Cache,
        long CacheTimeout,
        float ResponseTimeout)
    {
        public void Fail() => Error(new Hashtable { ["code"] = -101, ["status"] = "Max retries exceeded" });
    }
}
