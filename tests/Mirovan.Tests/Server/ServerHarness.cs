using System.Collections;
using Mirovan.Engine.Core;
using Mirovan.Engine.Device;
using Mirovan.Server;
using Mirovan.TestBackend;
using Backend = Mirovan.TestBackend.TestBackend;
using VLServer.Requests;
using VLServer.Server;

namespace Mirovan.Tests.Server;

/// <summary>
/// A game host (with its device) and a started server client whose environments point at a
/// running test backend. Real transfers finish on their own threads, so the pumping helpers also
/// wait a little wall time per frame. <see cref="TestHost.Relaunch"/> ends the launch as a kill does (no
/// pause, no quit: what is not on disk is gone) and starts the next one on the same data folder, which
/// reads the stored identity and the cache snapshot.
/// </summary>
internal sealed class ServerHarness : TestHost, IAsyncDisposable
{
    public const string INSTALL_ID = "install-under-test";

    private readonly DeviceClock? m_clock;

    private ServerHarness(Backend backend, DeviceClock? clock)
        : base("mirovan-server-")
    {
        Backend = backend;
        m_clock = clock;
        Start();
    }

    public Backend Backend { get; }

    public DeviceServices Device => Host.Device;

    public VLServer.Server.Server Server { get; private set; } = null!;

    public static async Task<ServerHarness> StartAsync(DeviceClock? clock = null)
    {
        Backend backend = await Backend.StartAsync();
        return new ServerHarness(backend, clock);
    }

    /// <summary>Steps frames of <paramref name="frameSeconds"/> until <paramref name="condition"/> holds; fails the test, naming <paramref name="what"/>, after 15 s of wall time.</summary>
    public void RunUntil(Func<bool> condition, float frameSeconds = 1f / 60f, string? what = null) =>
        AwaitTransfer(what ?? "the condition", condition, frameSeconds);

    /// <summary>Steps frames for this much real (host) time.</summary>
    public void RunFor(float seconds, float frameSeconds = 1f / 60f)
    {
        double end = Time.realtimeSinceStartupAsDouble + seconds;
        while (Time.realtimeSinceStartupAsDouble < end - 1e-6)
        {
            Host.Step(frameSeconds);
            Thread.Sleep(1);
        }
    }

    /// <summary>Steps until the queue holds nothing waiting or in flight (after the last pass has cleared it).</summary>
    public void RunUntilQueueSettled() =>
        RunUntil(() => Server.GetRequestQueue().Values.All(i => i.IsSettled), what: "the queue to settle");

    /// <summary>Registers a player with the backend, as registration does, and keeps its id and signing key.</summary>
    public BackendPlayer Register()
    {
        var request = new Request { method = "POST", endpoint = "users", forceDoRequest = true };
        ResponseObjectHandler? answer = null;
        Server.QueueRequest(request, "", null, a => answer = a);
        RunUntil(() => answer != null, what: "the registration");
        Server.AuthDetails.SaveAuth(answer!);
        return Backend.FindPlayer(Server.AuthDetails.authPlayerId) ?? throw new InvalidOperationException("The backend kept no player");
    }

    /// <summary>A "GET" of the endpoint with the standard list arguments.</summary>
    public static Request Get(string endpoint, string? objectId = null)
    {
        var request = new Request { method = "GET", endpoint = endpoint, uriObject = objectId };
        new BaseOptions().UpdateArgs(request.requestData.args);
        return request;
    }

    public Outcome Queue(Request request, long cacheTimeout = 0, float responseTimeout = -1f)
    {
        var outcome = new Outcome();
        outcome.Key = Server.QueueRequest(
            request, "test", outcome.Errors.Add, outcome.Finished.Add, outcome.Cached.Add, cacheTimeout, responseTimeout);
        return outcome;
    }

    public async ValueTask DisposeAsync()
    {
        Dispose();
        await Backend.DisposeAsync();
    }

    /// <summary>A launch ends as a kill does: no pause, no quit.</summary>
    protected override void EndLaunch(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        host.Dispose();
    }

    protected override void Dispose(bool disposing)
    {
        base.Dispose(disposing);
        ServerStaticState.Reset();
    }

    protected override GameHost Launch()
    {
        var host = new GameHost(new GameHostOptions { Clock = m_clock, DataFolder = Folder });
        ServerStaticState.Reset();
        ServerEnvironmentSettings.LiveBaseURL = Backend.LiveBaseUrl;
        ServerEnvironmentSettings.TestBaseURL = Backend.TestBaseUrl;
        var server = new VLServer.Server.Server();
        server.Initialise(null);
        server.AuthDetails.authInstallId = INSTALL_ID;
        ServerObjectFactory.RegisterType<Thing>(Thing.TYPE);
        Server = server;
        return host;
    }

    /// <summary>What the callbacks of one queued request received.</summary>
    internal sealed class Outcome
    {
        public string Key { get; set; } = "";

        public List<ResponseObjectHandler> Finished { get; } = [];

        public List<ResponseObjectHandler> Cached { get; } = [];

        public List<Hashtable> Errors { get; } = [];

        public bool Done => Finished.Count > 0 || Errors.Count > 0;
    }
}
