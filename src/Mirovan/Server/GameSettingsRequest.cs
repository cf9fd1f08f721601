using System.Collections;
using VLServer.Server;

namespace Mirovan.Server;

/// <summary>Builds the remote settings request: GET "games-settings", answered from the cached "settings" document.</summary>
public static class GameSettingsRequest
{
    /// <summary>The path of the settings request below the base URL.</summary>
    public const string ENDPOINT = "games-settings";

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
            endpoint = ENDPOINT,
            cacheToDisk = true,
            cacheObjectIDs = ["settings"],
        };
        ServerRequests.Send(request, options, new RequestCallbacks(errorCallback, successCallback, cacheCallback));
    }
}
