using System.Collections;
using System.Text.Json.Nodes;
using Mirovan.Engine.Device;
using Mirovan.Server;
using VLServer.Server;

namespace Mirovan.Tests.Server;

/// <summary>
/// An upload that the cache snapshot saves for resending, over the launches that follow, against the
/// loopback backend: it reaches the server once, whether its answer came before the launch ended or it
/// waited in the snapshot for the next launch.
/// </summary>
[Collection("GameHost")]
public sealed class SavedUploadTests
{
    private const string EVENT_TYPE = "saved_upload_probe";

    [Theory]
    [InlineData(true, false)]
    [InlineData(true, true)]
    [InlineData(false, false)]
    [InlineData(false, true)]
    public async Task AnUploadQueuedAtAPauseReachesTheServerExactlyOnceOverTheNextLaunches(bool onlineAtThePause, bool quits)
    {
        await using ServerHarness h = await ServerHarness.StartAsync();
        h.Register();
        h.Device.Reachability.InternetReachability = onlineAtThePause ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;
        h.Server.QueueRequest(Upload(), "analytics", null, null);

        // The pause writes the snapshot with the upload in it, then sends it; online its answer comes
        // while the launch goes on, offline the upload waits in the snapshot.
        h.Server.DoOnApplicationPause(true);
        if (onlineAtThePause)
        {
            h.RunUntilQueueSettled();
        }
        else
        {
            h.RunFor(1f);
        }

        Assert.Equal(onlineAtThePause ? 1 : 0, Uploads(h));
        if (quits)
        {
            h.Server.DoOnApplicationQuit();
        }

        // Each later launch is killed once its queue has settled.
        for (int launch = 0; launch < 2; launch++)
        {
            h.Relaunch();
            h.RunFor(1.5f);
            h.RunUntilQueueSettled();
        }

        Assert.Equal(1, Uploads(h));
    }

    private static Request Upload()
    {
        var request = new Request
        {
            method = "POST",
            endpoint = ServerAnalytics.ENDPOINT,
            retryRequestFromDisk = true,
            ignoreFrozenRequestsFlag = true,
        };
        new ServerAnalytics.AnalyticsOptions([new Hashtable { ["event_type"] = EVENT_TYPE, ["order"] = 0 }], false)
            .UpdateArgs(request.requestData.args);
        return request;
    }

    /// <summary>How many accepted uploads carried the probe event.</summary>
    private static int Uploads(ServerHarness h) =>
        h.Backend.AnalyticsUploads.Count(batch => batch.OfType<JsonObject>().Any(record => (string?)record["event_type"] == EVENT_TYPE));
}
