using System.Collections;
using Mirovan.Server;
using VLServer.Server;

namespace Mirovan.Economy;

/// <summary>Builds the product catalogue request: GET "products", cached to disk, not sent in frozen mode.</summary>
public static class ProductRequests
{
    public static void GetProducts(GetProductsOptions options, CacheSearchCriteria? cacheSearchHit,
        List<CacheSearchCriteria>? cacheSearchHelper, Action<Hashtable>? errorCallback,
        Action<ResponseObjectHandler>? successCallback, Action<ResponseObjectHandler>? cacheCallback)
    {
        ArgumentNullException.ThrowIfNull(options);
        var request = new Request
        {
            method = "GET",
            endpoint = "products",
            cacheToDisk = true,
            hitCacheSearch = cacheSearchHit,
            helperCacheSearch = cacheSearchHelper,
        };
        ServerRequests.Send(request, options, new RequestCallbacks(errorCallback, successCallback, cacheCallback));
    }

    /// <summary>The options of the products request; only the common list arguments.</summary>
    public class GetProductsOptions : BaseOptions
    {
    }
}
