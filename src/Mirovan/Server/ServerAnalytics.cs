using System.Collections;
using Mirovan.Engine.Core;
using VLServer.Server;

namespace Mirovan.Server;

/// <summary>
/// The analytics upload: POST "analytics_events" with a batch of event records. It is kept in the
/// cache snapshot while queued (so a restart sends it again) and goes out even while requests are frozen.
/// </summary>
public static class ServerAnalytics
{
    public const string ENDPOINT = "analytics_events";

    /// <summary>
    /// Queues the upload; true when the server client took it into its queue. Before the player is
    /// registered (or without a server client) it is not queued and the caller keeps the records.
    /// </summary>
    public static bool Send(AnalyticsOptions requestOptions, Action<Hashtable>? errorCallback, Action<ResponseObjectHandler>? successCallback)
    {
        ArgumentNullException.ThrowIfNull(requestOptions);
        var request = new Request
        {
            method = "POST",
            endpoint = ENDPOINT,
            retryRequestFromDisk = true,
            ignoreFrozenRequestsFlag = true,
        };
        IServerRequests? server = ServerRequests.Current;
        if (server == null)
        {
            Log.Warning("No server client yet; " + requestOptions.m_events.Count + " analytics events are not uploaded");
            return false;
        }

        string? key = ServerRequests.Send(server, request, requestOptions, requestOptions.requestGroupId,
            requestOptions.cacheTimeOut, new RequestCallbacks(errorCallback, successCallback));
        return server.IsRequestQueued(key);
    }

    /// <summary>The upload's arguments: the base list arguments, "events", and "force_record_analytics" when forced.</summary>
    public class AnalyticsOptions : BaseOptions
    {
        public ArrayList m_events;
        public bool m_forceRecordAnalytics;

        public AnalyticsOptions(ArrayList events, bool forceRecordAnalytics)
        {
            ArgumentNullException.ThrowIfNull(events);
            m_events = events;
            m_forceRecordAnalytics = forceRecordAnalytics;
        }

        public override void UpdateArgs(Hashtable args)
        {
            base.UpdateArgs(args);
            args["events"] = m_events;
            if (m_forceRecordAnalytics)
            {
                args["force_record_analytics"] = true;
            }
        }
    }
}
