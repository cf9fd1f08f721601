using System.Collections;
using Mirovan.Server;
using VLServer.Requests;
using VLServer.Server;

namespace Mirovan.Consent;

/// <summary>The consent endpoint: "PUT" "gdpr/consent" with a list of answers.</summary>
public static class GDPR
{
    public const string ENDPOINT = "gdpr";
    public const string ACTION_CONSENT = "consent";
    public const string CONSENT_LIST = "consent_list";

    /// <summary>
    /// Queues the upload of the options' answers. It is kept on disk until it is sent, also across
    /// restarts, and it is sent while requests are frozen.
    /// </summary>
    public static void Update(
        GDPROptions options,
        Action<Hashtable>? errorCallback,
        Action<ResponseObjectHandler>? successCallback,
        Action<ResponseObjectHandler>? cacheCallback)
    {
        ArgumentNullException.ThrowIfNull(options);
        var request = new Request
        {
            method = "PUT",
            endpoint = ENDPOINT,
            action = ACTION_CONSENT,
            retryRequestFromDisk = true,
            ignoreFrozenRequestsFlag = true,
        };
        ServerRequests.Send(request, options, string.Empty, 0,
            new RequestCallbacks(errorCallback, successCallback, cacheCallback));
    }

    /// <summary>The upload's arguments: the list arguments and "consent_list", each answer's uploadable keys.</summary>
    public class GDPROptions : BaseOptions
    {
        public List<GDPRConsentRecord.Element> m_consentList = [];

        public override void UpdateArgs(Hashtable args)
        {
            base.UpdateArgs(args);
            var list = new ArrayList(m_consentList.Count);
            foreach (GDPRConsentRecord.Element element in m_consentList)
            {
                list.Add(element.GenerateHashTable(true));
            }

            args[CONSENT_LIST] = list;
        }
    }
}
