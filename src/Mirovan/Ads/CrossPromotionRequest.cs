/*
 * Builds the campaign request and passes it to ServerRequests with its three callbacks;
 * CrossPromotionServer calls it and turns the callbacks into calls on its delegate.
 */
using System.Collections;
using Mirovan.Server;
using VLServer.Server;

namespace Mirovan.Ads;

/// <summary>The campaign request: GET "cross-promotion", cached to disk.</summary>
public static class CrossPromotionRequest
{
    public const string ENDPOINT = "cross-promotion";

    public static void RequestCrossPromotion(BaseOptions options, Action<Hashtable>? errorCallback,
        Action<ResponseObjectHandler>? successCallback, Action<ResponseObjectHandler>? cacheCallback)
    {
        // Only the options are required; each of the three callbacks may be null.
        ArgumentNullException.ThrowIfNull(options);
        var request = new Request
        {
            method = "GET",
            endpoint = ENDPOINT,
            cacheToDisk = true,
        };
        ServerRequests.Send(request, options, new RequestCallbacks(errorCallback, successCallback, cacheCallback));
    }
}
