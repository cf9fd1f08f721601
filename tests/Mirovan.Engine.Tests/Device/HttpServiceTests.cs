/*
 * Tests the device's HttpService against a real loopback server, raw socket servers and scripted
 * answers. A request goes out through Send, which takes a callback, or Begin, which returns a
 * transfer to watch. Its completion then waits until DeliverCompletions runs on the test's thread,
 * which stands for one frame. SendAndWait joins these steps for tests that need only the response,
 * while the others call DeliverCompletions themselves to check order and timing. The server is
 * shared by the whole class, but each test case gets its own device and folder.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Mirovan.Engine.Device;

namespace Mirovan.Engine.Tests.Device;

public sealed class HttpServiceTests : IClassFixture<LoopbackServer>, IDisposable
{
    private readonly LoopbackServer _server;
    private readonly TempFolder _folder = new();
    private readonly DeviceServices _device;
    /// <summary>
    /// Taken while the test object is built, on the thread that later runs the test; SendAndWait
    /// compares the callback's thread with it.
    /// </summary>
    private readonly int _mainThread = Environment.CurrentManagedThreadId;

    public HttpServiceTests(LoopbackServer server)
    {
        _server = server;
        _device = new DeviceServices(new DeviceOptions { RootFolder = _folder.Path });
    }

    public void Dispose()
    {
        // The device goes first because its root folder lies inside the temporary folder.
        _device.Dispose();
        _folder.Dispose();
    }

    private HttpService Http => _device.Http;

    [Fact]
    public void AGetWithoutHeadersArrivesOnTheMainThreadWithStatusBodyAndHeaders()
    {
        HttpResponseRecord response = SendAndWait(new HttpRequestRecord("GET", _server.BaseUrl + "/hello?x=1"));

        Assert.Equal(200, response.StatusCode);
        Assert.Null(response.Error);
        Assert.Equal("hello", response.Text);
        Assert.Equal("yes", response.Headers["x-test"]);
        // Received also holds the requests of other tests in this class, so the entry is picked by
        // its path and query rather than by position.
        Assert.Contains(_server.Received, r => r.Path == "/hello?x=1" && r.ContentType is null && r.Body.Length == 0);
    }

    [Fact]
    public void APostSendsItsBodyAndContentType()
    {
        // The header name is in lower case on purpose: the server must still see it as the
        // request's content type.
        var request = new HttpRequestRecord("POST", _server.BaseUrl + "/echo", Encoding.UTF8.GetBytes("{\"a\":1}"))
            .SetHeader("content-type", "application/json");
        HttpResponseRecord response = SendAndWait(request);

        Assert.Equal(200, response.StatusCode);
        Assert.Equal("{\"a\":1}", response.Text);
        Assert.Contains(_server.Received, r => r.Method == "POST" && r.ContentType == "application/json" && r.Body == "{\"a\":1}");
        Assert.Same(request, response.Request);
    }

    [Fact]
    public void CompletionsWaitForTheFramesDeliveryAndComeInCompletionOrder()
    {
        string slow = Guid.NewGuid().ToString("N");
        string fast = Guid.NewGuid().ToString("N");
        var delivered = new List<string>();
        // The slow request is sent first but released last, so send order and completion order
        // differ and the final assertion can tell them apart.
        Http.Send(new HttpRequestRecord("GET", $"{_server.BaseUrl}/gated/{slow}"), r => delivered.Add(r.Text));
        Http.Send(new HttpRequestRecord("GET", $"{_server.BaseUrl}/gated/{fast}"), r => delivered.Add(r.Text));

        _server.Release(fast);
        // Waiting for the first completion before opening the second gate fixes the order; with
        // both gates open the two answers could finish either way round.
        WaitUntil(() => Http.WaitingForDeliveryCount == 1);
        _server.Release(slow);
        WaitUntil(() => Http.WaitingForDeliveryCount == 2);

        Assert.Empty(delivered);
        // PendingCount still includes finished requests whose callbacks have not run; it falls to
        // 0 only after the delivery.
        Assert.Equal(2, Http.PendingCount);
        _device.DeliverCompletions();
        Assert.Equal([fast, slow], delivered);
        Assert.Equal(0, Http.PendingCount);
    }

    [Fact]
    public void WaitingForTransfersEndsWhenTheLastTransferHasFinishedAndLeavesItsCallbackForTheFrame()
    {
        string id = Guid.NewGuid().ToString("N");
        var delivered = new List<string>();
        Http.Send(new HttpRequestRecord("GET", $"{_server.BaseUrl}/gated/{id}"), r => delivered.Add(r.Text));

        Assert.Equal(1, Http.TransfersInFlight);
        // A zero time-out turns the wait into a poll, and the gate is still closed, so it has to
        // report false.
        Assert.False(Http.WaitForTransfers(TimeSpan.Zero), "a transfer waiting for its answer counted as finished");

        _server.Release(id);
        Assert.True(Http.WaitForTransfers(TimeSpan.FromSeconds(20)), "the released transfer did not finish within 20 s");
        Assert.Equal(0, Http.TransfersInFlight);
        // The finished transfer has moved from one count to the other: it is no longer in flight,
        // but its callback stays queued until DeliverCompletions.
        Assert.Equal(1, Http.WaitingForDeliveryCount);
        Assert.Empty(delivered);
        _device.DeliverCompletions();
        Assert.Equal([id], delivered);
    }

    [Fact]
    public void WaitingForTransfersCountsFailedTransfersAsFinishedAndIgnoresAnswersThatNeverTouchTheNetwork()
    {
        // Sent before the script is set, so this request really goes to the network and is refused
        // there. The next one is caught by the script and never becomes a transfer.
        Http.Send(new HttpRequestRecord("GET", $"http://127.0.0.1:{ClosedPort()}/"), _ => { });
        Http.Script = _ => HttpScriptedAnswer.NoAnswer();
        Http.Send(new HttpRequestRecord("GET", _server.BaseUrl + "/hello"), _ => { });

        Assert.True(Http.WaitForTransfers(TimeSpan.FromSeconds(20)), "a refused connection still counted as under way after 20 s");
        Assert.Equal(0, Http.TransfersInFlight);
        // Both requests are still pending: the refused one waits for a delivery that this test
        // never makes, and the scripted one has no answer.
        Assert.Equal(2, Http.PendingCount);
    }

    /// <summary>
    /// Each row holds target, time-out in seconds, expected status, error and body. Status 0 means
    /// that no HTTP answer came, whereas the 404 keeps its status line as the error and its body as
    /// text. The one second given to /stall runs out long before the route's 30-second delay.
    /// </summary>
    public static TheoryData<string, int, int, string, string> Failures => new()
    {
        { "/missing", 0, 404, "HTTP/1.1 404 Not Found", "not here" },
        { "/stall", 1, 0, HttpService.TimeoutError, "" },
        { "closed-port", 0, 0, HttpService.CannotConnectError, "" },
        { "ftp://127.0.0.1/file", 0, 0, HttpService.MalformedUrlError, "" },
        { "not a url", 0, 0, HttpService.MalformedUrlError, "" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void FailuresCompleteWithTheirStatusAndErrorText(string target, int timeoutSeconds, int status, string error, string body)
    {
        // Theory rows are fixed data, so closed-port is only a marker that becomes a URL here,
        // once a port is known. Targets with a leading slash go to the loopback server, and the
        // rest pass through unchanged to test malformed URLs.
        string url = target switch
        {
            "closed-port" => $"http://127.0.0.1:{ClosedPort()}/hello",
            _ when target.StartsWith('/') => _server.BaseUrl + target,
            _ => target,
        };
        HttpResponseRecord response = SendAndWait(new HttpRequestRecord("GET", url) { TimeoutSeconds = timeoutSeconds });

        Assert.Equal(status, response.StatusCode);
        Assert.Equal(error, response.Error);
        Assert.Equal(body, response.Text);
        Assert.False(response.IsSuccess);
    }

    [Fact]
    public void AnOfflineDeviceFailsWithoutTouchingTheNetwork()
    {
        _device.Reachability.InternetReachability = NetworkReachability.NotReachable;
        // The fresh id makes the path unique in the shared Received queue, so its absence proves
        // that this very request was not sent.
        string marker = "/hello?offline=" + Guid.NewGuid().ToString("N");
        HttpResponseRecord response = SendAndWait(new HttpRequestRecord("GET", _server.BaseUrl + marker));

        Assert.Equal(0, response.StatusCode);
        Assert.Equal(HttpService.CannotResolveError, response.Error);
        Assert.DoesNotContain(_server.Received, r => r.Path == marker);
    }

    [Fact]
    public void ScriptedAnswersArriveAfterTheirDelayInFramesOrClockSeconds()
    {
        // With the clock frozen, delays in seconds move only through Advance, so the test does not
        // depend on its own running time.
        _device.Clock.Freeze();
        var delivered = new List<string>();
        Http.Script = request => request.Url switch
        {
            "https://game/frames" => HttpScriptedAnswer.Text(200, "frames").After(frames: 2),
            "https://game/late" => HttpScriptedAnswer.Text(201, "late").After(seconds: 3),
            "https://game/early" => HttpScriptedAnswer.Text(200, "early").After(seconds: 1),
            "https://game/error" => HttpScriptedAnswer.Text(503, "busy"),
            _ => null,
        };
        void Record(HttpResponseRecord r) => delivered.Add($"{r.StatusCode}:{r.Text}:{r.Error}");
        Http.Send(new HttpRequestRecord("GET", "https://game/frames"), Record);
        Http.Send(new HttpRequestRecord("GET", "https://game/late"), Record);
        Http.Send(new HttpRequestRecord("GET", "https://game/early"), Record);
        Http.Send(new HttpRequestRecord("GET", "https://game/error"), Record);
        Http.Send(new HttpRequestRecord("GET", "https://game/unscripted"), Record);

        _device.DeliverCompletions();
        // Only the answers without a delay come in the first delivery. A scripted 503 gets an
        // error made from its status line, and a request for which the script returns null fails
        // with status 0 and an empty text.
        Assert.Equal(["503:busy:HTTP/1.1 503 Service Unavailable", $"0::{HttpService.CannotConnectError}"], delivered);
        _device.DeliverCompletions();
        Assert.Equal(2, delivered.Count);
        _device.DeliverCompletions();
        // A delay of two frames skips two deliveries: the first two calls leave this answer
        // waiting and the third brings it.
        Assert.Equal("200:frames:", delivered[^1]);

        _device.Clock.Advance(TimeSpan.FromSeconds(5));
        // Advancing the clock makes both answers due but delivers neither; callbacks still wait
        // for DeliverCompletions.
        Assert.Equal(2, Http.PendingCount);
        _device.DeliverCompletions();
        // Answers due in the same delivery come in the order of their due times, so the one due at
        // 1 s precedes the one due at 3 s although it was sent later.
        Assert.Equal(["200:early:", "201:late:"], delivered[^2..]);
        Assert.Contains(_device.Log.Entries, e => e.Message.Contains("no scripted answer to GET https://game/unscripted", StringComparison.Ordinal));
    }

    [Fact]
    public void AScriptedRequestWithoutAnAnswerTimesOutByTheClock()
    {
        _device.Clock.Freeze();
        HttpResponseRecord? response = null;
        Http.Script = _ => HttpScriptedAnswer.NoAnswer();
        Http.Send(new HttpRequestRecord("GET", "https://game/hang") { TimeoutSeconds = 2 }, r => response = r);

        _device.DeliverCompletions();
        _device.Clock.Advance(TimeSpan.FromSeconds(1));
        _device.DeliverCompletions();
        Assert.Null(response);

        // The second step brings the clock to exactly 2 s, which already counts as timed out; at 1
        // s the request was still waiting.
        _device.Clock.Advance(TimeSpan.FromSeconds(1));
        _device.DeliverCompletions();
        Assert.NotNull(response);
        Assert.Equal((0, HttpService.TimeoutError), (response.StatusCode, response.Error));
    }

    [Fact]
    public void AScriptCanPassRequestsToTheNetworkAndFailTransfers()
    {
        // UseNetwork hands the request to the real server, while Failure completes it with status
        // 0 and the given error. The choice is made for each request, so one script can mix both.
        Http.Script = request => request.Url.Contains("/hello", StringComparison.Ordinal)
            ? HttpScriptedAnswer.UseNetwork
            : HttpScriptedAnswer.Failure(HttpService.CannotResolveError);

        Assert.Equal("hello", SendAndWait(new HttpRequestRecord("GET", _server.BaseUrl + "/hello")).Text);
        HttpResponseRecord failed = SendAndWait(new HttpRequestRecord("GET", "https://game/x"));
        Assert.Equal((0, HttpService.CannotResolveError), (failed.StatusCode, failed.Error));
    }

    [Fact]
    public void AThrowingCallbackIsLoggedAndTheOthersStillRun()
    {
        Http.Script = _ => HttpScriptedAnswer.Text(200, "ok");
        var delivered = new List<string>();
        // The throwing callback belongs to the request sent first, so the second delivery proves
        // that the exception did not end the round.
        Http.Send(new HttpRequestRecord("GET", "https://game/a"), _ => throw new InvalidOperationException("callback broke"));
        Http.Send(new HttpRequestRecord("GET", "https://game/b"), r => delivered.Add(r.Request.Url));

        _device.DeliverCompletions();
        Assert.Equal(["https://game/b"], delivered);
        Assert.Contains(_device.Log.Entries, e => e.Level == DeviceLogLevel.Error && e.Message.Contains("callback broke", StringComparison.Ordinal));
    }

    /// <summary>
    /// The rows show the form encoding: a space becomes a plus, other escaped characters become
    /// their UTF-8 bytes in lower-case hex (é gives %c3%a9), and - _ . ~ * ( ) stay as they are.
    /// </summary>
    [Theory]
    [InlineData("a b+c", "a+b%2bc")]
    [InlineData("\u00e9\n", "%c3%a9%0a")]
    [InlineData("x@y.z/?&=#", "x%40y.z%2f%3f%26%3d%23")]
    [InlineData("A-Z_0.9~*()", "A-Z_0.9~*()")]
    [InlineData("", "")]
    public void QueryValuesAreEscaped(string text, string escaped) => Assert.Equal(escaped, HttpService.EscapeURL(text));

    /// <summary>
    /// The limit is inclusive: the five bytes of "hello" pass at 5 and fail at 4. A limit of 0 does
    /// not mean that no bytes are allowed. The streamed rows have no Content-Length, so the excess
    /// shows only while reading.
    /// </summary>
    [Theory]
    [InlineData("/hello", 0, null)]
    [InlineData("/hello", 5, null)]
    [InlineData("/hello", 4, HttpService.TooLargeError)]
    [InlineData("/streamed/1000", 1000, null)]
    [InlineData("/streamed/1000", 999, HttpService.TooLargeError)]
    public void AnAnswerLongerThanTheRequestsLimitFails(string path, long limit, string? error)
    {
        HttpResponseRecord response = SendAndWait(new HttpRequestRecord("GET", _server.BaseUrl + path) { MaxResponseBytes = limit });

        Assert.Equal(error, response.Error);
        Assert.Equal(error is null ? 200 : 0, response.StatusCode);
        Assert.True(error is not null || response.Body.Length > 0);
    }

    /// <summary>
    /// The rows pair each length with both ways of sending it. At a default limit of 1000, 1000
    /// bytes pass and 1001 fail, announced or chunked.
    /// </summary>
    [Theory]
    [InlineData(false, 1_500_000_000L, 0L, HttpService.TooLargeError)]
    [InlineData(true, 1_500_000_000L, 0L, HttpService.TooLargeError)]
    [InlineData(false, 1001L, 1000L, HttpService.TooLargeError)]
    [InlineData(true, 1001L, 1000L, HttpService.TooLargeError)]
    [InlineData(false, 1000L, 1000L, null)]
    [InlineData(true, 1000L, 1000L, null)]
    public void AnAnswerPastTheDefaultLimitIsCutOffWhetherItsLengthIsAnnouncedOrChunked(bool chunked, long length, long defaultLimit,
        string? error)
    {
        // 1.5 GB of zeros, with a Content-Length or in chunks without one, against the service's own default limit.
        using var server = new RawLoopbackServer((stream, cancel) => RawLoopbackServer.WriteZerosAsync(stream, length, chunked, cancel));
        // A 0 in the row keeps the limit the service starts with, which the 1.5 GB rows must
        // exceed; other values replace it before the request is sent.
        if (defaultLimit > 0)
        {
            Http.DefaultMaxResponseBytes = defaultLimit;
        }

        HttpResponseRecord response = SendAndWait(new HttpRequestRecord("GET", server.BaseUrl + "huge"));

        Assert.Equal(error, response.Error);
        // An answer that is cut off keeps neither its status nor the bytes already read, so a
        // caller never sees a partial body.
        Assert.Equal(error is null ? (200, (int)length) : (0, 0), (response.StatusCode, response.Body.Length));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AnAbortEndsATransferAtOnceWhenTheServerSendsNoHeadersOrStallsMidBody(bool headersSent)
    {
        // Without a time-out of its own, only the abort can end the transfer.
        Http.DefaultTimeoutSeconds = 0;
        using var server = new RawLoopbackServer(async (stream, cancel) =>
        {
            // With headers, the client is promised 1000 bytes and gets 100, so it stalls inside
            // the body; without them it still waits for the status line. Either way the handler
            // then sleeps until it is cancelled.
            if (headersSent)
            {
                await RawLoopbackServer.WriteTextAsync(stream, "HTTP/1.1 200 OK\r\nContent-Length: 1000\r\n\r\n", cancel);
                await stream.WriteAsync(new byte[100], cancel);
                await stream.FlushAsync(cancel);
            }

            await Task.Delay(Timeout.Infinite, cancel);
        });
        HttpTransfer transfer = Http.Begin(new HttpRequestRecord("GET", server.BaseUrl + "stalled"));
        // The abort must hit the intended stage, so the test first waits until the 100 bytes have
        // arrived or, without headers, until the server has read the request.
        WaitUntil(() => headersSent ? transfer.downloadedBytes == 100 : server.RequestsRead == 1);

        transfer.Abort();

        Assert.True(Http.WaitForTransfers(TimeSpan.FromSeconds(20)), "the aborted transfer still counted as under way after 20 s");
        _device.DeliverCompletions();
        Assert.Equal(0, Http.PendingCount);
        Assert.Equal((0, HttpTransfer.AbortedError), (transfer.Response!.StatusCode, transfer.Response.Error));
    }

    [Fact]
    public void AScriptedAnswerObeysTheSizeLimitToo()
    {
        // The body has ten bytes, so a limit of 9 fails and a limit of 10 passes, as with answers
        // from the network.
        Http.Script = _ => HttpScriptedAnswer.Bytes(200, new byte[10]);

        Assert.Equal(HttpService.TooLargeError, SendAndWait(new HttpRequestRecord("GET", "http://x/a") { MaxResponseBytes = 9 }).Error);
        Assert.Null(SendAndWait(new HttpRequestRecord("GET", "http://x/a") { MaxResponseBytes = 10 }).Error);
    }

    [Fact]
    public void AWatchedTransferShowsItsHeadersAndBytesBeforeItIsDoneAndItsWholeBodyAfter()
    {
        string id = Guid.NewGuid().ToString("N");
        HttpTransfer transfer = Http.Begin(new HttpRequestRecord("GET", $"{_server.BaseUrl}/held/1000/{id}"));

        // This wait makes no delivery, so headers and byte counts must reach the transfer while it
        // is still running.
        WaitUntil(() => transfer.downloadedBytes == 100);
        Assert.False(transfer.isDone);
        Assert.Equal("1000", transfer.GetResponseHeader("content-length"));
        // 100 of the announced 1000 bytes give 0.1; the last argument is the number of decimal
        // places compared.
        Assert.Equal(0.1f, transfer.downloadProgress, 3);

        _server.Release(id);
        WaitUntil(() =>
        {
            _device.DeliverCompletions();
            return transfer.isDone;
        });
        Assert.Null(transfer.Response!.Error);
        Assert.Equal((1000UL, 1f), (transfer.downloadedBytes, transfer.downloadProgress));
        Assert.Equal(0, Http.PendingCount);
    }

    [Fact]
    public void AnAbortedTransferIsDoneAtOnceAndItsLateCompletionChangesNothing()
    {
        string id = Guid.NewGuid().ToString("N");
        HttpTransfer transfer = Http.Begin(new HttpRequestRecord("GET", $"{_server.BaseUrl}/held/5000/{id}"));
        WaitUntil(() => transfer.downloadedBytes == 100);

        // Aborting before the release means that the server's remaining 4900 bytes can only come
        // after the transfer has been given up.
        transfer.Abort();
        _server.Release(id);
        WaitUntil(() =>
        {
            _device.DeliverCompletions();
            return Http.PendingCount == 0;
        });

        Assert.True(transfer.isDone);
        Assert.Equal((0, HttpTransfer.AbortedError), (transfer.Response!.StatusCode, transfer.Response.Error));
        // The abort also discards the 100 bytes counted before it, so the count is back at 0.
        Assert.Equal(0UL, transfer.downloadedBytes);
    }

    [Fact]
    public void AWatchedScriptedAnswerArrivesWholeInTheFramesDelivery()
    {
        Http.Script = _ => new HttpScriptedAnswer { Body = new byte[30], Headers = new Dictionary<string, string> { ["Content-Length"] = "30" } };
        HttpTransfer transfer = Http.Begin(new HttpRequestRecord("GET", "https://game/picture"));

        // Unlike a network transfer, a scripted one shows neither headers nor bytes before its
        // delivery; everything then appears in one step.
        Assert.Equal((false, 0UL, null), (transfer.isDone, transfer.downloadedBytes, transfer.GetResponseHeader("Content-Length")));
        _device.DeliverCompletions();

        Assert.Equal((true, 30UL, "30"), (transfer.isDone, transfer.downloadedBytes, transfer.GetResponseHeader("Content-Length")));
    }

    /// <summary>
    /// Sends a request and plays the frame loop until its callback has run. Each round also
    /// delivers whatever else is finished on the device, so tests that count deliveries call
    /// DeliverCompletions themselves.
    /// </summary>
    private HttpResponseRecord SendAndWait(HttpRequestRecord request)
    {
        HttpResponseRecord? response = null;
        // No managed thread has the id -1, so the check below cannot pass unless the callback has
        // stored its own.
        int callbackThread = -1;
        Http.Send(request, r =>
        {
            response = r;
            callbackThread = Environment.CurrentManagedThreadId;
        });
        WaitUntil(() =>
        {
            _device.DeliverCompletions();
            return response is not null;
        });
        Assert.Equal(_mainThread, callbackThread);
        return response!;
    }

    /// <summary>
    /// Polls every 5 ms and fails the test after 20 s. The condition runs at least once and may do
    /// work itself, such as delivering completions, so it must bear being repeated.
    /// </summary>
    private static void WaitUntil(Func<bool> condition)
    {
        DateTime giveUp = DateTime.UtcNow.AddSeconds(20);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < giveUp, "the HTTP service did not complete in time");
            Thread.Sleep(5);
        }
    }

    /// <summary>
    /// Port 0 lets the system choose a free port. Stopping the listener leaves nothing accepting
    /// there, so a connection to it is refused.
    /// </summary>
    private static int ClosedPort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }
}
