/*
 * Drives HTTP.Request against a loopback backend and checks what goes out, how completions come
 * back and what a failed transfer leaves behind. A request is sent with a callback, and that
 * callback runs while the harness steps frames, so a test steps the host before it reads the
 * response. The header test needs no backend, because it works on the request object alone.
 */
using System.Collections;
using System.Net;
using System.Net.Sockets;
using Mirovan.Engine.Core;
using Mirovan.Engine.Device;
using Mirovan.TestBackend;

namespace Mirovan.Tests.Server;

[Collection("GameHost")]
public sealed class HttpTransportTests
{
    [Fact]
    public async Task AGetHasNoBodyAndNoHeadersAndATableBecomesAJsonBody()
    {
        await using ServerHarness h = await ServerHarness.StartAsync();
        var get = new HTTP.Request("GET", h.Backend.BaseUrl + "plain");
        // The table is filled with b before a on purpose: the expected body has a first, which
        // shows that the encoder orders the keys.
        var post = new HTTP.Request("POST", h.Backend.BaseUrl + "plain", new Hashtable { ["b"] = 2, ["a"] = "x" });
        var done = new List<HTTP.Request>();

        get.Send(done.Add);
        post.Send(done.Add);
        h.RunUntil(() => done.Count == 2);

        Assert.Null(get.BodyRaw);
        // The web request exists only once Send has run, hence the check after the frames and not
        // before them.
        Assert.Empty(get.webRequest!.Headers);
        Assert.Equal(["content-type: application/json"], post.GetHeaders());
        Assert.Equal("application/json", post.GetHeader("Content-Type"));
        BackendRequest[] received = [.. h.Backend.Requests];
        Assert.Equal("", received.Single(r => r.Method == "GET").Body);
        BackendRequest body = received.Single(r => r.Method == "POST");
        Assert.Equal("{\"a\":\"x\", \"b\":2}", body.Body);
        Assert.Equal("application/json", body.ContentType);
        Assert.Equal(200, get.response!.status);
        Assert.Equal("OK", get.response.message);
        Assert.Contains("\"message\":\"Missing request data\"", get.response.Text, StringComparison.Ordinal);
    }

    [Fact]
    public async Task CompletionsOfOneFrameReachTheirCallbacksInCompletionOrderFromTheDispatcher()
    {
        await using ServerHarness h = await ServerHarness.StartAsync();
        // Holding back only the "slow" endpoint makes the second request finish first, so
        // completion order and send order differ.
        h.Backend.Script(BackendScript.Delayed(TimeSpan.FromMilliseconds(150), r => r.Endpoint == "slow"));
        var order = new List<(string Name, int Frame)>();
        var slow = new HTTP.Request("GET", h.Backend.BaseUrl + "slow");
        var fast = new HTTP.Request("GET", h.Backend.BaseUrl + "fast");
        slow.Send(r => order.Add(("slow", Time.frameCount)));
        fast.Send(r => order.Add(("fast", Time.frameCount)));

        // This wait steps no frame. Both transfers are thus finished and undelivered when the
        // first Step runs, which is what lets them share a frame.
        await WaitFor(() => h.Device.Http.WaitingForDeliveryCount == 2);
        h.Host.Step();
        h.Host.Step();

        Assert.Equal(["fast", "slow"], order.Select(o => o.Name));
        Assert.Equal(order[0].Frame, order[1].Frame);
        GameObject dispatcher = GameObject.Find(HTTP.ResponseCallbackDispatcher.OBJECT_NAME)!;
        Assert.Same(HTTP.ResponseCallbackDispatcher.singleton, dispatcher.GetComponent<HTTP.ResponseCallbackDispatcher>());
        Assert.Equal(SceneManager.GetPersistentScene(), dispatcher.scene);
    }

    [Fact]
    public async Task ATransferWithoutAnAnswerHasStatusZeroNoTextAndTheErrorAsMessage()
    {
        await using ServerHarness h = await ServerHarness.StartAsync();
        // Nothing listens on this port, so the connection is refused and no HTTP status exists;
        // the response object is still there, with status 0.
        var request = new HTTP.Request("GET", "http://127.0.0.1:" + ClosedPort() + "/nothing");
        HTTP.Request? done = null;

        request.Send(r => done = r);
        h.RunUntil(() => done != null);

        Assert.Equal(0, request.response!.status);
        Assert.Equal("", request.response.Text);
        Assert.Equal(HttpService.CannotConnectError, request.response.message);
    }

    [Fact]
    public void HeaderNamesAreLowerCasedAndTrimmedAndValuesTrimmed()
    {
        var request = new HTTP.Request("GET", "http://127.0.0.1/");
        request.AddHeader(" X-Tag ", " one ");
        request.AddHeader("x-tag", "two");
        Assert.Equal(["one", "two"], request.GetHeaders("X-TAG"));
        // SetHeader replaces both values stored under the name, whereas AddHeader had appended
        // "two" after "one".
        request.SetHeader("X-Tag", "three");
        Assert.Equal(["x-tag: three"], request.GetHeaders());
        // An absent header reads as an empty string, not null.
        Assert.Equal("", request.GetHeader("absent"));
        Assert.Empty(request.GetHeaders("absent"));
    }

    /// <summary>
    /// Polls in real time without stepping the host, and fails after ten seconds so that a lost
    /// transfer cannot hang the run.
    /// </summary>
    private static async Task WaitFor(Func<bool> condition)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), "The transfers did not finish");
            await Task.Delay(5);
        }
    }

    private static int ClosedPort()
    {
        // Port 0 makes the system choose a free port; the listener is disposed on return, which
        // leaves that number with no listener.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
