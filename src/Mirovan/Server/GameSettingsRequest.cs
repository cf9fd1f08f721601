using System.Collections;
using VLServer.Server;

namespace Mirovan.Server;

/// <summary>Builds the remote settings request: GET "games-settings", answered from the cached "settings" document.</summary>
public static class GameSettingsRequest
{
    public static void RequestGameSettings(
        BaseOptions options,
        Action<Hashtable>? errorCallback,
        Action<ResponseObjectHandler>? successCallback,
        Action<ResponseObjectHandler>? cacheCallback)
    {
        ArgumentNullException.ThrowIfNull(options);
        var request = new Request
        {
            method = "GET",
            endpoint = "games-settings",
            cacheToDisk = true,
            cacheObjectIDs = ["settings"],
        };
        ServerRequests.Send(request, options, new RequestCallbacks(errorCallback, successCallback, cacheCallback));
    }
}
