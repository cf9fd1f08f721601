using Mirovan.Engine.Core;
using VLServer.Server;

namespace Mirovan.Server;

/// <summary>
/// The one road of the request wrappers to the server queue. It holds the server client that the
/// wrappers hand their requests to; until one is set, a request is dropped with a log line and no
/// callback runs.
/// </summary>
public static class ServerRequests
{
    /// <summary>No wrapper gives its request a time-out of its own.</summary>
    private const float NO_RESPONSE_TIMEOUT = -1f;

    private static IServerRequests? s_current;

    public static IServerRequests? Current => s_current;

    public static void Set(IServerRequests? server)
    {
        s_current = server;
    }

    /// <summary>
    /// Writes the options' arguments into the request and queues it with the current server client
    /// under the options' request group and cache time-out; answers the queue key (none without a client).
    /// </summary>
    internal static string? Send(Request request, BaseOptions options, RequestCallbacks callbacks) =>
        Send(s_current, request, options, options.requestGroupId, options.cacheTimeOut, callbacks);

    /// <summary>As above, with a request group and cache time-out of the wrapper's own; the options may be missing.</summary>
    internal static string? Send(Request request, BaseOptions? options, string? groupId, long cacheTimeout,
        RequestCallbacks callbacks) =>
        Send(s_current, request, options, groupId, cacheTimeout, callbacks);

    /// <summary>
    /// Writes the options' arguments (when there are options) into the request and queues it with
    /// the given server client; answers the queue key, or none when there is no client.
    /// </summary>
    internal static string? Send(IServerRequests? server, Request request, BaseOptions? options, string? groupId,
        long cacheTimeout, RequestCallbacks callbacks)
    {
        ArgumentNullException.ThrowIfNull(request);
        options?.UpdateArgs(request.requestData.args);
        if (server == null)
        {
            Log.Warning("No server client yet; request " + request.method + " " + request.endpoint + " dropped");
            return null;
        }

        return server.Queue(request, groupId, callbacks, cacheTimeout, NO_RESPONSE_TIMEOUT);
    }

    /// <summary>Forgets the server client.</summary>
    internal static void Reset()
    {
        s_current = null;
    }
}
