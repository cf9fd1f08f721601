/*
 * Builds the economy's server requests and hands each to ServerRequests.Send together with its
 * callbacks. The five reads are GETs that differ in endpoint, searches and one flag, so they all
 * go through Queue; the purchase is a POST and builds its own request. Nothing is returned from a
 * request method: answers and errors reach the caller through the callbacks. SearchFor makes the
 * criteria that callers pass in as hit or helper searches. The class holds no state of its own.
 */
using System.Collections;
using Mirovan.Server;
using VLServer.Server;

namespace Mirovan.Economy;

/// <summary>The economy's request builders; each queues its request with the server client.</summary>
public static class Economy
{
    /// <summary>
    /// The two literal flags are cacheToDisk and ignoreFrozen. The bank and the inventory set both;
    /// currencies, inventory items and products set just the first.
    /// </summary>
    public static void GetBank(BaseOptions requestOptions, CacheSearchCriteria? htiCacheSearch,
        List<CacheSearchCriteria>? helperCacheSearch, Action<Hashtable>? errorCallback,
        Action<ResponseObjectHandler>? successCallback, Action<ResponseObjectHandler>? cacheCallback) =>
        Queue("GET", "bank", true, true, requestOptions, htiCacheSearch, helperCacheSearch, errorCallback,
            successCallback, cacheCallback);

    /// <summary>
    /// The single search becomes the hit search; the null after it leaves the request without a
    /// helper search.
    /// </summary>
    public static void GetCurrencies(BaseOptions requestOptions, CacheSearchCriteria? cacheSearch,
        Action<Hashtable>? errorCallback, Action<ResponseObjectHandler>? successCallback,
        Action<ResponseObjectHandler>? cacheCallback) =>
        Queue("GET", "currencies", true, false, requestOptions, cacheSearch, null, errorCallback, successCallback,
            cacheCallback);

    public static void GetInventoryItems(BaseOptions requestOptions, CacheSearchCriteria? htiCacheSearch,
        List<CacheSearchCriteria>? helperCacheSearch, Action<Hashtable>? errorCallback,
        Action<ResponseObjectHandler>? successCallback, Action<ResponseObjectHandler>? cacheCallback) =>
        Queue("GET", "inventory-items", true, false, requestOptions, htiCacheSearch, helperCacheSearch,
            errorCallback, successCallback, cacheCallback);

    public static void GetInventory(BaseOptions requestOptions, CacheSearchCriteria? htiCacheSearch,
        List<CacheSearchCriteria>? helperCacheSearch, Action<Hashtable>? errorCallback,
        Action<ResponseObjectHandler>? successCallback, Action<ResponseObjectHandler>? cacheCallback) =>
        Queue("GET", "inventory", true, true, requestOptions, htiCacheSearch, helperCacheSearch, errorCallback,
            successCallback, cacheCallback);

    public static void GetProducts(BaseOptions requestOptions, CacheSearchCriteria? cacheSearch,
        Action<Hashtable>? errorCallback, Action<ResponseObjectHandler>? successCallback,
        Action<ResponseObjectHandler>? cacheCallback) =>
        Queue("GET", "products", true, false, requestOptions, cacheSearch, null, errorCallback, successCallback,
            cacheCallback);

    /// <summary>
    /// The product code goes into uriObject and the operation into action, both under the
    /// "products" endpoint that GetProducts reads. No cache search, disk caching or cache callback
    /// is set, unlike in the reads, so the callbacks carry only error and success.
    /// </summary>
    public static void RequestPurchase(string productCode, BaseOptions requestOptions,
        Action<Hashtable>? errorCallback, Action<ResponseObjectHandler>? successCallback)
    {
        ArgumentNullException.ThrowIfNull(requestOptions);
        var request = new Request
        {
            method = "POST",
            endpoint = "products",
            uriObject = productCode,
            action = "purchase",
            ignoreFrozenRequestsFlag = true,
        };
        ServerRequests.Send(request, requestOptions, new RequestCallbacks(errorCallback, successCallback));
    }

    /// <summary>A search of the cached documents of one class, as a request's hit or helper search.</summary>
    public static CacheSearchCriteria SearchFor<T>(bool includeInServerResponse = false) =>
        new() { type = typeof(T), includeInServerResponse = includeInServerResponse };

    /// <summary>
    /// Both flags are plain bools side by side, as are the two strings before them, so a swapped
    /// pair still compiles; check the order when adding a read.
    /// </summary>
    private static void Queue(string method, string endpoint, bool cacheToDisk, bool ignoreFrozen,
        BaseOptions requestOptions, CacheSearchCriteria? hitSearch, List<CacheSearchCriteria>? helperSearch,
        Action<Hashtable>? errorCallback, Action<ResponseObjectHandler>? successCallback,
        Action<ResponseObjectHandler>? cacheCallback)
    {
        // Stops a call without options here, before a request is built or sent.
        ArgumentNullException.ThrowIfNull(requestOptions);
        var request = new Request
        {
            method = method,
            endpoint = endpoint,
            cacheToDisk = cacheToDisk,
            ignoreFrozenRequestsFlag = ignoreFrozen,
            hitCacheSearch = hitSearch,
            helperCacheSearch = helperSearch,
        };
        ServerRequests.Send(request, requestOptions, new RequestCallbacks(errorCallback, successCallback, cacheCallback));
    }
}
