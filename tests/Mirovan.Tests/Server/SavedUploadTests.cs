using System.Collections;
using System.Text.Json.Nodes;
using Mirovan.Engine.Core;
using Mirovan.Engine.Device;
using Mirovan.Server;
using Mirovan.TestBackend;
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

    /// <summary>
    /// The server first fails the upload with a 500, then answers it with a 200 whose body is not JSON:
    /// neither ends it, so it stays queued (and saved in the snapshot across a relaunch made before its
    /// next send) and reaches the server once, after the forced-retry waits; later launches send nothing.
    /// </summary>
    [Theory]
    [InlineData("no relaunch")]
    [InlineData("killed before the retry")]
    [InlineData("quit before the retry")]
    public async Task AnUploadTheServerFailsAndThenAnswersWithGarbageArrivesOnceLater(string relaunch)
    {
        await using ServerHarness h = await ServerHarness.StartAsync();
        h.Register();
        Func<BackendRequest, bool> uploads = BackendScript.ForEndpoint(ServerAnalytics.ENDPOINT);
        h.Backend.Script(BackendScript.Status(500, uploads));
        h.Backend.Script(BackendScript.Malformed(uploads));
        h.Server.QueueRequest(Upload(), "analytics", null, null);
        h.Server.DoOnApplicationPause(true);

        h.RunUntil(() => UploadsSent(h) == 1 && h.Server.GetRequestQueue().Values.Any(item => item.status == QueueStatus.REPEAT),
            what: "the refused upload to be put back");
        Assert.Equal(0, Uploads(h));
        if (relaunch != "no relaunch")
        {
            if (relaunch == "quit before the retry")
            {
                h.Server.DoOnApplicationQuit();
            }

            h.Relaunch();
        }

        h.RunUntil(() => Uploads(h) == 1, what: "the upload to arrive after the 500 and the unreadable answer");
        Assert.Equal(3, UploadsSent(h));
        Assert.Contains(h.Host.LogLines, line => line.Level == LogLevel.Warning && line.Message.Contains("stays queued", StringComparison.Ordinal));

        // Taken once, it is forgotten: neither this launch nor the next sends it again.
        h.RunFor(3f);
        h.RunUntilQueueSettled();
        h.Relaunch();
        h.RunFor(1.5f);
        h.RunUntilQueueSettled();
        Assert.Equal(1, Uploads(h));
        Assert.Equal(3, UploadsSent(h));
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

    /// <summary>How many uploads of the probe event reached the backend, whatever it answered.</summary>
    private static int UploadsSent(ServerHarness h) =>
        h.Backend.Requests.Count(request => request.Endpoint == ServerAnalytics.ENDPOINT
            && request.Args?["events"] is JsonArray events && events.OfType<JsonObject>().Any(record => (string?)record["event_type"] == EVENT_TYPE));

    /// <summary>How many accepted uploads carried the probe event.</summary>
    private static int Uploads(ServerHarness h) =>
        h.Backend.AnalyticsUploads.Count(batch => batch.OfType<JsonObject>().Any(record => (string?)record["event_type"] == EVENT_TYPE));
}
