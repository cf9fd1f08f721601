using System.Collections;
using Mirovan.Server;
using VLCore.Utils;
using VLServer.Server;

namespace VLAds.Ads;

/// <summary>Sends impression records; an upload's answer and its error are both dropped, and nothing is kept for a retry.</summary>
public class AdsServer : BaseServer
{
    public void SendImpressionRecord(string jsonRepresentation, string? adUniqueId)
    {
        var options = new AdsRequests.ImpressionRecordOptions
        {
            m_vendorID = VendorID.get(),
            m_impressionData = jsonRepresentation,
            m_adUniqueID = adUniqueId,
            m_deviceTime = TimeUtils.GetEpochTimeMills(),
            cacheTimeOut = 0,
        };
        AdsRequests.ImpressionRecordRequest(options, ImpressionRecordError, ImpressionRecordSuccess);
    }

    private void ImpressionRecordError(Hashtable error)
    {
    }

    private void ImpressionRecordSuccess(ResponseObjectHandler answer)
    {
    }
}
