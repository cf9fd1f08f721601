/*
 * Builds the campaign query and passes it to ServerRequests.Send together with its options and
 * callbacks. The version travels in XPromoOptions, whose UpdateArgs override writes it into the
 * argument table beside the arguments of BaseOptions.
 */
using System.Collections;
using Mirovan.Server;
using VLServer.Server;

namespace Mirovan.Ads;

/// <summary>The creative player's campaign request: GET "xpromo/query" with the SDK's version, not cached to disk.</summary>
public static class XPromoRequest
{
    public const string ENDPOINT = "xpromo/query";
    public const string SDK_VERSION_ARG = "velmora_sdk_version";

    /// <summary>
    /// Null options throw before a request is built. The callbacks are optional and come in the
    /// order error, success, cache.
    /// </summary>
    public static void RequestXPromo(XPromoOptions options, Action<Hashtable>? errorCallback,
        Action<ResponseObjectHandler>? successCallback, Action<ResponseObjectHandler>? cacheCallback)
    {
        ArgumentNullException.ThrowIfNull(options);
        var request = new Request
        {
            method = "GET",
            endpoint = ENDPOINT,
            cacheToDisk = false,
        };
        ServerRequests.Send(request, options, new RequestCallbacks(errorCallback, successCallback, cacheCallback));
    }

    /// <summary>The list arguments plus the SDK's version text.</summary>
    public class XPromoOptions : BaseOptions
    {
        public string? m_velmoraSDKVersion;

        public XPromoOptions(string? velmoraSDKVersion)
        {
            m_velmoraSDKVersion = velmoraSDKVersion;
        }

        /// <summary>
        /// The base arguments are written first, so the version wins should both use the same key.
        /// A null version is sent as empty text, which keeps the key present.
        /// </summary>
        public override void UpdateArgs(Hashtable args)
        {
            base.UpdateArgs(args);
            args[SDK_VERSION_ARG] = m_velmoraSDKVersion ?? string.Empty;
        }
    }
}
