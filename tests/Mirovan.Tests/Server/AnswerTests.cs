/*
 * Drives the request queue against a scripted test backend and checks what each kind of answer
 * does to the queue, the entry and its callers. Registered starts a harness with two working
 * endpoints; a test then scripts a fault for one of them, queues requests and steps the harness
 * until an outcome or a queue state appears. Faults fall into three groups: those that pause the
 * queue, those that resend the entry, and those that end it with an error. The final test calls
 * the retry logic on a bare server without a harness.
 */
using System.Collections;
using Mirovan.Engine.Device;
using Mirovan.Server;
using Mirovan.TestBackend;
using VLServer.Server;

namespace Mirovan.Tests.Server;

/// <summary>
/// Shares its xunit collection with the other tests on the game host, so they run one after
/// another.
/// </summary>
[Collection("GameHost")]
public sealed class AnswerTests
{
    /// <summary>
    /// Limits a scripted answer to one endpoint, so other traffic does not use it up.
    /// </summary>
    private static readonly Func<BackendRequest, bool> Things = BackendScript.ForEndpoint("things");
    private static readonly Func<BackendRequest, bool> Others = BackendScript.ForEndpoint("others");

    [Fact]
    public async Task A202PausesTheQueueForThirtySecondsOfRealTimeAndDropsAnswersMeanwhile()
    {
        await using ServerHarness h = await Registered();
        h.Backend.Script(BackendScript.Status(202, Things));
        // The 300 ms delay makes this answer arrive after the 202 has paused the queue. It is
        // dropped although it is valid, and its entry goes back to REPEAT.
        h.Backend.Script(BackendScript.Delayed(TimeSpan.FromMilliseconds(300), Others));
        ServerHarness.Outcome things = h.Queue(ServerHarness.Get("things"));
        ServerHarness.Outcome others = h.Queue(ServerHarness.Get("others"));
        QueueItem thingsEntry = h.Server.GetRequestQueue()[things.Key];
        QueueItem othersEntry = h.Server.GetRequestQueue()[others.Key];

        h.RunUntil(() => othersEntry.status == QueueStatus.REPEAT, what: "the late answer to be put back");
        Assert.True(h.Server.IsQueuePaused);
        Assert.Equal(QueueStatus.REPEAT, thingsEntry.status);
        // Counts are compared with this snapshot because earlier requests, such as those made
        // while registering, are in the total too.
        int sent = h.Backend.RequestCount;

        // Stops at 25 seconds, short of the 30-second pause, so nothing may have been resent yet.
        h.RunFor(25f, 0.5f);
        Assert.Equal(sent, h.Backend.RequestCount);
        h.RunUntil(() => things.Done && others.Done, 0.25f);

        Assert.False(h.Server.IsQueuePaused);
        Assert.Equal(1, thingsEntry.numRetries);
        Assert.Equal(1, othersEntry.numRetries);
        Assert.Single(things.Finished);
        Assert.Single(others.Finished);
        // Exactly one resend for each of the two entries.
        Assert.Equal(sent + 2, h.Backend.RequestCount);
    }

    [Fact]
    public async Task Each421MovesOneEnvironmentDownSignsAgainAndResends()
    {
        await using ServerHarness h = await Registered();
        // Three 421 answers in a row, after which the endpoint's normal answer completes the
        // request.
        h.Backend.Script(new BackendScript { HttpStatus = 421, Body = "", Matches = Things, Times = 3 });
        ServerHarness.Outcome things = h.Queue(ServerHarness.Get("things"));

        h.RunUntil(() => things.Done, 0.1f);

        Assert.Single(things.Finished);
        BackendRequest[] sent = [.. h.Backend.Requests.Where(r => r.Endpoint == "things")];
        // Four sends: one to live, then three that the backend sees as test. The client ends on
        // staging, which uses the test base URL, so the backend cannot tell the two apart.
        Assert.Equal(["live", "test", "test", "test"], sent.Select(r => r.Environment));
        // Each resend must carry a signature valid for the environment it reaches, so the first
        // signature cannot simply be reused.
        Assert.All(sent, r => Assert.True(r.SignatureValid, r.Refusal));
        Assert.Equal(1, h.Device.Preferences.GetInt(VLServer.Server.Server.ENVIRONMENT_KEY));
        Assert.Equal(VLServer.Server.Server.ServerEnviromentID.STAGING, h.Server.CurrentEnvironment);
        Assert.Equal(h.Backend.TestBaseUrl, h.Server.BaseURI);
    }

    [Fact]
    public async Task A421OnTheLiveEnvironmentStoresTheTestEnvironment()
    {
        await using ServerHarness h = await Registered();
        h.Backend.Script(BackendScript.Status(421, Things));
        ServerHarness.Outcome things = h.Queue(ServerHarness.Get("things"));

        h.RunUntil(() => things.Done, 0.1f);

        // A single 421 stores 2, whereas three in a row end at 1, the staging environment.
        Assert.Equal(2, h.Device.Preferences.GetInt(VLServer.Server.Server.ENVIRONMENT_KEY));
        Assert.Equal("test", h.Backend.Requests[^1].Environment);
    }

    /// <summary>
    /// Unlike the maintenance statuses, these two never lift their pause within the test. The 40
    /// seconds run well past the 30 after which a maintenance pause would have ended.
    /// </summary>
    [Theory]
    [InlineData(426)]
    [InlineData(423)]
    public async Task UpgradeAndLockedAnswersPauseTheQueueAndKeepTheEntryInFlight(int status)
    {
        await using ServerHarness h = await Registered();
        h.Backend.Script(BackendScript.Status(status, Things));
        ServerHarness.Outcome things = h.Queue(ServerHarness.Get("things"));
        h.RunUntil(() => h.Server.IsQueuePaused, what: "the pause");
        int sent = h.Backend.RequestCount;

        ServerHarness.Outcome later = h.Queue(ServerHarness.Get("others"));
        h.RunFor(40f, 0.5f);

        Assert.True(h.Server.IsQueuePaused);
        // The entry is neither failed nor put back for repeat, so its callers hear nothing, and a
        // request queued during the pause is not sent either.
        Assert.Equal(QueueStatus.IN_PROGRESS, h.Server.GetRequestQueue()[things.Key].status);
        Assert.Equal(sent, h.Backend.RequestCount);
        Assert.False(things.Done || later.Done);
    }

    /// <summary>
    /// Both statuses are treated alike: no traffic at 25 seconds, then one resend that succeeds
    /// once the 30 seconds are over.
    /// </summary>
    [Theory]
    [InlineData(503)]
    [InlineData(428)]
    public async Task MaintenancePausesLiftAfterThirtySecondsAndTheEntryIsResent(int status)
    {
        await using ServerHarness h = await Registered();
        h.Backend.Script(BackendScript.Status(status, Things));
        ServerHarness.Outcome things = h.Queue(ServerHarness.Get("things"));
        h.RunUntil(() => h.Server.IsQueuePaused, what: "the pause");
        int sent = h.Backend.RequestCount;

        h.RunFor(25f, 0.5f);
        Assert.Equal(sent, h.Backend.RequestCount);
        h.RunUntil(() => things.Done, 0.25f);

        Assert.Single(things.Finished);
        Assert.False(h.Server.IsQueuePaused);
    }

    [Fact]
    public async Task ADroppedConnectionIsResentWithGrowingWaits()
    {
        await using ServerHarness h = await Registered();
        h.Backend.Script(BackendScript.DropConnection(Things, times: 3));
        ServerHarness.Outcome things = h.Queue(ServerHarness.Get("things"));
        QueueItem entry = h.Server.GetRequestQueue()[things.Key];
        // Counts this endpoint alone, since the backend records every request it receives.
        int Sent() => h.Backend.Requests.Count(r => r.Endpoint == "things");

        h.RunUntil(() => Sent() == 1 && entry.status == QueueStatus.REPEAT, 0.05f, "the first drop");
        // The first wait is longer than 0.9 seconds and the second longer than 1.9, so the delay
        // grows between attempts. The small 0.05 step keeps the checks close to those edges.
        h.RunFor(0.9f, 0.05f);
        Assert.Equal(1, Sent());
        h.RunUntil(() => Sent() == 2 && entry.status == QueueStatus.REPEAT, 0.05f, "the second drop");
        h.RunFor(1.9f, 0.05f);
        Assert.Equal(2, Sent());
        h.RunUntil(() => things.Done, 0.05f);

        Assert.Single(things.Finished);
        // Three drops make three retries and four sends in all. That is more than the two unforced
        // retries allow, so a dropped connection is not held to that limit.
        Assert.Equal(3, entry.numRetries);
        Assert.Equal(4, Sent());
    }

    [Fact]
    public async Task AHangingConnectionEndsAfterTheTransportTimeOutAndIsResent()
    {
        await using ServerHarness h = await Registered();
        // Shortened to one second so that the silent connection is given up quickly. It has to be
        // set before the request is queued.
        ServerEnvironmentSettings.TransportTimeoutSeconds = 1;
        h.Backend.Script(BackendScript.NoAnswer(Things));
        ServerHarness.Outcome things = h.Queue(ServerHarness.Get("things"));

        h.RunUntil(() => things.Done, 0.05f);

        Assert.Single(things.Finished);
        Assert.Equal(1, h.Server.GetRequestQueue()[things.Key].numRetries);
    }

    /// <summary>
    /// The columns are the case name, the code and status the callers receive, and whether the
    /// error carries a resources table. Only errors in the inner answer do. An inner status without
    /// a code is reported as -1, and a body that cannot be read falls back to the HTTP status and
    /// its text, 200 and OK.
    /// </summary>
    public static TheoryData<string, int, string?, bool> ErrorAnswers => new()
    {
        { "outer error", 401, "Invalid token", false },
        { "outer error without a status", 200, "Gone", false },
        { "inner 204", 204, "No content", true },
        { "inner status without a code", -1, "Oops", true },
        { "inner code 0", 0, "Nothing", true },
        { "body that is not JSON", 200, "OK", false },
        { "inner text that is not JSON", 200, VLServer.Server.Server.UNDECODABLE_ANSWER_MESSAGE, false },
        { "nesting deeper than the reader allows", 200, "OK", false },
        { "HTTP error without a body", 500, "HTTP/1.1 500 Internal Server Error", false },
    };

    [Theory]
    [MemberData(nameof(ErrorAnswers))]
    public async Task ErrorAnswersReachEveryCallerAsCodeAndStatus(string answer, int code, string? status, bool withResources)
    {
        await using ServerHarness h = await Registered();
        // Each case name picks its script here. The last arm serves the HTTP error row and would
        // also catch an unlisted name, so a new row needs an arm of its own.
        h.Backend.Script(answer switch
        {
            "outer error" => BackendScript.OuterError(401, "Invalid token", Things),
            "outer error without a status" => BackendScript.Raw("{\"message\": \"Gone\"}", Things),
            "inner 204" => BackendScript.InnerStatus(204, "No content", matches: Things),
            "inner status without a code" => BackendScript.InnerStatus(null, "Oops", matches: Things),
            "inner code 0" => BackendScript.InnerStatus(0, "Nothing", matches: Things),
            "body that is not JSON" => BackendScript.Malformed(Things),
            "inner text that is not JSON" => BackendScript.MalformedInner(Things),
            "nesting deeper than the reader allows" => BackendScript.Raw(new string('[', 100_000) + new string(']', 100_000), Things),
            _ => BackendScript.Status(500, Things),
        });
        // The same request is queued by two callers, and each must get the error exactly once.
        ServerHarness.Outcome first = h.Queue(ServerHarness.Get("things"));
        ServerHarness.Outcome second = h.Queue(ServerHarness.Get("things"));

        h.RunUntil(() => first.Done && second.Done);

        foreach (ServerHarness.Outcome outcome in new[] { first, second })
        {
            Hashtable error = outcome.Errors.Single();
            Assert.Equal(code, error["code"]);
            Assert.Equal(status, error["status"]);
            Assert.Equal(withResources, error["resources"] is Hashtable);
            Assert.Empty(outcome.Finished);
        }

        Assert.Equal(QueueStatus.ERROR, h.Server.GetRequestQueue()[first.Key].status);
    }

    [Fact]
    public async Task AResponseTimeOutFailsTheEntryOnceAndALaterAnswerIsDropped()
    {
        await using ServerHarness h = await Registered();
        // The answer takes 500 ms against a response time-out of 0.2 seconds, so the time-out is
        // sure to come first.
        h.Backend.Script(BackendScript.Delayed(TimeSpan.FromMilliseconds(500), Things));
        ServerHarness.Outcome things = h.Queue(ServerHarness.Get("things"), responseTimeout: 0.2f);
        QueueItem entry = h.Server.GetRequestQueue()[things.Key];

        h.RunUntil(() => things.Errors.Count > 0);
        Assert.Equal(VLServer.Server.Server.REQUEST_TIMEOUT, things.Errors.Single()["code"]);
        Assert.Equal(VLServer.Server.Server.TIMEOUT_MESSAGE, things.Errors.Single()["status"]);
        Assert.Equal(QueueStatus.TIMEOUT, entry.status);

        // A dropped answer changes neither the callers nor the entry, so the log line is the only
        // sign that it has arrived. Checking earlier would prove nothing about the late answer.
        h.RunUntil(() => h.Host.LogLines.Any(l => l.Message.Contains("came after the request had ended", StringComparison.Ordinal)), what: "the late answer");
        Assert.Empty(things.Finished);
        Assert.Single(things.Errors);
    }

    [Fact]
    public async Task AnAnswerBeforeTheResponseTimeOutStopsIt()
    {
        await using ServerHarness h = await Registered();
        ServerHarness.Outcome things = h.Queue(ServerHarness.Get("things"), responseTimeout: 3f);

        h.RunUntil(() => things.Done);
        // Runs 4 seconds on, past the 3-second time-out, to show that the finished request is not
        // failed afterwards.
        h.RunFor(4f, 0.25f);

        Assert.Single(things.Finished);
        Assert.Empty(things.Errors);
    }

    [Fact]
    public async Task ACallbackThatThrowsDoesNotKeepTheOtherCallersFromTheirAnswer()
    {
        await using ServerHarness h = await Registered();
        h.Backend.Script(BackendScript.OuterError(409, "Conflict", Things));
        var errors = new List<Hashtable>();
        var finished = new List<ResponseObjectHandler>();
        // The throwing callback is queued ahead of the working one on both endpoints. The first
        // pair covers the error path with a 409, the second the success path.
        h.Server.QueueRequest(ServerHarness.Get("things"), null, _ => throw new InvalidOperationException("caller fault"), _ => { });
        h.Server.QueueRequest(ServerHarness.Get("things"), null, errors.Add, _ => { });
        h.Server.QueueRequest(ServerHarness.Get("others"), null, _ => { }, _ => throw new InvalidOperationException("caller fault"));
        h.Server.QueueRequest(ServerHarness.Get("others"), null, _ => { }, finished.Add);

        h.RunUntil(() => errors.Count > 0 && finished.Count > 0);

        Assert.Equal(409, errors.Single()["code"]);
        Assert.Single(finished);
    }

    /// <summary>
    /// Works on a hand-made entry, so no backend, clock or queue takes part. Two unforced retries
    /// set REPEAT without telling the caller; the third ends the entry and reports the network loss
    /// through its error callback.
    /// </summary>
    [Fact]
    public void UnforcedRetriesEndWithTheNetworkLossErrorAfterTwo()
    {
        var server = new VLServer.Server.Server();
        var errors = new List<Hashtable>();
        var entry = new QueueItem { status = QueueStatus.IN_PROGRESS, callbacks = [new QueueCallbacks { error = errors.Add }] };

        server.RetryQueueItem(entry, false);
        server.RetryQueueItem(entry, false);
        Assert.Equal(QueueStatus.REPEAT, entry.status);
        Assert.Empty(errors);
        server.RetryQueueItem(entry, false);

        Assert.Equal(QueueStatus.ERROR, entry.status);
        Assert.Equal(VLServer.Server.Server.NETWORK_LOSS, errors.Single()["code"]);
        Assert.Equal(VLServer.Server.Server.MAX_RETRIES_MESSAGE, errors.Single()["status"]);
    }

    /// <summary>
    /// Returns a registered harness that the caller must dispose. The mapped endpoints give the
    /// normal answer once a script is used up, which is what lets resent requests finish.
    /// </summary>
    private static async Task<ServerHarness> Registered()
    {
        ServerHarness h = await ServerHarness.StartAsync();
        h.Register();
        h.Backend.MapEndpoint("things", _ => BackendAnswer.Documents([Documents.Thing("t1", "one")]));
        h.Backend.MapEndpoint("others", _ => BackendAnswer.Documents([Documents.Thing("o1", "other")]));
        return h;
    }
}
