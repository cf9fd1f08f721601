using System.Collections;
using Mirovan.Server;
using VLServer.Requests;
using VLServer.Server;

namespace VLAds.Ads;

/// <summary>The ad-impression upload: "POST" "mopub-impressions", one record just before each full-screen ad shows.</summary>
public static class AdsRequests
{
    public const string IMPRESSIONS_ENDPOINT = "mopub-impressions";

    /// <summary>Hands the upload to the server client; it is not cached and its answer is not kept.</summary>
    public static void ImpressionRecordRequest(ImpressionRecordOptions options, Action<Hashtable>? errorCallback,
        Action<ResponseObjectHandler>? successCallback)
    {
        ArgumentNullException.ThrowIfNull(options);
        var request = new Request
        {
            method = "POST",
            endpoint = IMPRESSIONS_ENDPOINT,
            cacheToDisk = false,
        };
        ServerRequests.Send(request, options, new RequestCallbacks(errorCallback, successCallback));
    }

    /// <summary>The arguments of one impression record after the list arguments.</summary>
    public class ImpressionRecordOptions : BaseOptions
    {
        public string? m_vendorID;
        public string? m_impressionData;

        /// <summary>Epoch milliseconds on the device when the record was made.</summary>
        public long m_deviceTime;

        public string? m_adUniqueID;

        public override void UpdateArgs(Hashtable args)
        {
            base.UpdateArgs(args);
            args["vendor_id"] = m_vendorID;
            args["ildr_response"] = m_impressionData;
            args["device_time_ms"] = m_deviceTime;
            args["client_unique_id"] = m_adUniqueID;
        }
    }
}
