using Mirovan.Engine.Core;
using System.Collections;
using VLServer.Server;

namespace Mirovan.Server;

/// <summary>
/// Holds the server client that the request wrappers hand their requests to. Until one is set, a
/// request is dropped with a log line and no callback runs.
/// </summary>
public static class ServerRequests
{
    private static IServerRequests? s_current;

    public static IServerRequests? Current => s_current;

    public static void Set(IServerRequests? server)
    {
        s_current = server;
    }

    public static string? AddRequest(
        Request request,
        string? groupId,
        Action<Hashtable>? errorCallback,
        Action<ResponseObjectHandler>? finishedCallback,
        Action<ResponseObjectHandler>? cacheCallback = null,
        long cacheTimeout = 0,
        float responseTimeout = -1f)
    {
        ArgumentNullException.ThrowIfNull(request);
        IServerRequests? server = s_current;
        if (server == null)
        {
            Log.Warning("No server client yet; request " + request.method + " " + request.endpoint + " dropped");
            return null;
        }

        return server.AddRequest(request, groupId, errorCallback, finishedCallback, cacheCallback, cacheTimeout, responseTimeout);
    }

    /// <summary>Forgets the server client.</summary>
    internal static void Reset()
    {
        s_current = null;
    }
}
