using System.Collections;
using System.Text;
using System.Text.Json.Nodes;
using Mirovan.Engine.Core;
using Mirovan.Engine.Device;
using Mirovan.Host;
using Mirovan.Server;
using Mirovan.TestBackend;
using VLServer.Server;

namespace Mirovan.Tests.Server;

/// <summary>
/// Answers of the loopback backend that would cost the client far more memory than the protocol's answers ever
/// need: one past the protocol's size limit is cut off at the transport and the request resent as after a dropped
/// connection, one within it that would cost too much to decode is refused as an unreadable answer is; either way
/// nothing of the answer is kept, and the program's report counts it as failed.
/// </summary>
[Collection("GameHost")]
public sealed class CostlyAnswerTests
{
    private static readonly Func<BackendRequest, bool> Things = BackendScript.ForEndpoint("things");

    [Fact]
    public async Task ASixteenMebibyteListOfEmptyTablesIsCutOffAtTheTransportAndResentAsAfterADroppedConnection()
    {
        await using ServerHarness h = await Registered();
        var report = new ServerReport(new Uri(h.Backend.BaseUrl), h.Device.Http);
        h.Backend.Script(new BackendScript { Body = EmptyTables(16 * 1024 * 1024), Matches = Things, Times = 2 });
        h.Backend.ServeFile("stream", Encoding.ASCII.GetBytes(EmptyTables(1024 * 1024)), "application/json");
        ServerHarness.Outcome things = h.Queue(ServerHarness.Get("things"));
        ServerHarness.Outcome stream = h.Queue(new Request { method = "GET", urlOverride = h.Backend.FileUrl("stream") });
        QueueItem entry = h.Server.GetRequestQueue()[things.Key];
        int Sent() => h.Backend.Requests.Count(r => r.Endpoint == "things");

        h.RunUntil(() => Sent() == 1 && entry.status == QueueStatus.REPEAT, 0.05f, "the first answer to be cut off");
        Assert.False(things.Done);
        Assert.Null(h.Server.GetServerCache().GetRequest(things.Key));
        Assert.Null(h.Server.GetObjectFromCache("t1"));
        h.RunUntil(() => things.Done, 0.05f, "the usual answer after two cut off");

        Assert.Single(things.Finished);
        Assert.Empty(things.Errors);
        Assert.Equal(2, entry.numRetries);
        Assert.Equal(3, Sent());
        Assert.Equal("one", h.Server.GetObjectFromCache<Thing>("t1")?.name);
        Assert.Contains(", failed 2, ", report.Describe(), StringComparison.Ordinal);
        Assert.Contains($"/things: {HttpService.TooLargeError})", report.Warning(), StringComparison.Ordinal);

        // A request with a URL of its own, as the schema stream's posts are, keeps the device's limit.
        h.RunUntil(() => stream.Done, what: "the answer to the request with a URL of its own");
        Assert.Single(stream.Finished);
    }

    [Fact]
    public async Task AnAnswerWithinTheSizeLimitThatWouldCostTooMuchToDecodeIsRefusedAsUnreadableAndNothingOfItIsKept()
    {
        await using ServerHarness h = await Registered();
        var report = new ServerReport(new Uri(h.Backend.BaseUrl), h.Device.Http);
        var unreadable = new List<string>();
        var extraData = new List<Hashtable>();
        ServerEvents.UnreadableAnswer += (_, reason) => unreadable.Add(reason);
        ServerEvents.ExtraData += extraData.Add;
        JsonObject resources = BackendAnswer.Documents([Documents.Thing("t1", "one")]).Resources;
        resources["extra_data"] = new JsonObject { ["padding"] = JsonNode.Parse(EmptyTables(200 * 1024)) };
        string body = ProtocolText.Envelope(ProtocolText.Inner(200, "OK", resources, time: null));
        Assert.InRange(body.Length, 1, VLServer.Server.Server.MAX_ANSWER_BYTES);
        h.Backend.Script(BackendScript.Raw(body, Things));
        ServerHarness.Outcome things = h.Queue(ServerHarness.Get("things"));

        h.RunUntil(() => things.Done, what: "the costly answer to be refused");

        Hashtable error = Assert.Single(things.Errors);
        Assert.Equal(200, error["code"]);
        Assert.Equal(VLServer.Server.Server.COSTLY_ANSWER_MESSAGE, error["status"]);
        Assert.Empty(things.Finished);
        Assert.Equal([VLServer.Server.Server.COSTLY_ANSWER_MESSAGE], unreadable);
        Assert.Empty(extraData);
        Assert.Null(h.Server.GetObjectFromCache("t1"));
        Assert.Null(h.Server.GetServerCache().GetRequest(things.Key));
        Assert.Contains(h.Host.LogLines, l => l.Level == LogLevel.Warning && l.Message.Contains("would take more than", StringComparison.Ordinal));
        Assert.Contains(", failed 1, ", report.Describe(), StringComparison.Ordinal);
        Assert.Contains($"/things: {VLServer.Server.Server.COSTLY_ANSWER_MESSAGE})", report.Warning(), StringComparison.Ordinal);

        // The same request is answered as usual once the backend answers as usual.
        ServerHarness.Outcome again = h.Queue(ServerHarness.Get("things"));
        h.RunUntil(() => again.Done, what: "the usual answer");
        Assert.Single(again.Finished);
        Assert.NotNull(h.Server.GetObjectFromCache("t1"));
    }

    /// <summary>A JSON list of empty tables ("[{},{},...]"), padded with spaces to exactly <paramref name="length"/> characters.</summary>
    private static string EmptyTables(int length)
    {
        int items = (length - 1) / 3;
        var text = new StringBuilder("[{}", length).Insert(3, ",{}", items - 1);
        return text.Append(' ', length - 1 - text.Length).Append(']').ToString();
    }

    private static async Task<ServerHarness> Registered()
    {
        ServerHarness h = await ServerHarness.StartAsync();
        h.Register();
        h.Backend.MapEndpoint("things", _ => BackendAnswer.Documents([Documents.Thing("t1", "one")]));
        return h;
    }
}
