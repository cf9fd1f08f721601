using System.Diagnostics;
using System.Text.Json.Nodes;
using Mirovan.Economy;
using Mirovan.Engine.Core;
using Mirovan.Engine.Device;
using Mirovan.Foundation;
using Mirovan.Server;
using Mirovan.TestBackend;
using VLServer.Server;
using Backend = Mirovan.TestBackend.TestBackend;

namespace Mirovan.Tests.Economy;

/// <summary>
/// A loopback backend and one install of the game on a data folder that outlives its processes: a
/// "process" is a game host with its server client and market, and a restart makes a new one on the
/// same folder, so what survives is what the preferences file and the key store hold on disk.
/// </summary>
internal sealed class EconomyWorld : TestHost, IAsyncDisposable
{
    public const string INSTALL_ID = "install-under-test";

    private bool m_online = true;

    private EconomyWorld(Backend backend)
        : base("mirovan-economy-")
    {
        Backend = backend;
    }

    public Backend Backend { get; }

    public VLServer.Server.Server Server { get; private set; } = null!;

    public MarketManager Market { get; private set; } = null!;

    public MutationHistoryManager Journal => Market.MutationHistory!;

    public string PlayerId => Server.AuthDetails.authPlayerId;

    public BackendEconomyAccount Account => Backend.Account(PlayerId);

    /// <summary>Called with every new journal a process makes; the fault harness hands in one that crashes.</summary>
    public Func<MutationHistoryManager> NewJournal { get; set; } = () => new MutationHistoryManager();

    public static async Task<EconomyWorld> StartAsync()
    {
        Backend backend = await Backend.StartAsync();
        return new EconomyWorld(backend);
    }

    /// <summary>Starts a process on the data folder without its market.</summary>
    public void Boot(bool online = true)
    {
        m_online = online;
        Start();
    }

    /// <summary>Starts the market of the running process.</summary>
    public void StartMarket()
    {
        Market = new WorldMarket(NewJournal);
        Corvane.InitialiseMarketCorvane(Market);
        Market.Initialise(null);
    }

    /// <summary>Boots a process and starts its market.</summary>
    public void Launch(bool online = true)
    {
        Boot(online);
        StartMarket();
    }

    /// <summary>Registers a player with the backend and keeps its id and signing key on disk.</summary>
    public void Register()
    {
        var request = new Request { method = "POST", endpoint = "users", forceDoRequest = true };
        ResponseObjectHandler? answer = null;
        Server.QueueRequest(request, "", null, a => answer = a);
        RunUntil(() => answer != null, "the registration");
        Server.AuthDetails.SaveAuth(answer!);
        DevicePreferences.Save();
    }

    /// <summary>Ends the process in order and starts a new one on the folder, without its market yet.</summary>
    public void Reboot(bool online = true)
    {
        Host.Dispose();
        Boot(online);
    }

    /// <summary>Ends the process in order (the preferences are saved) and starts a new one on the folder.</summary>
    public void Restart(bool online = true)
    {
        Host.Dispose();
        Launch(online);
    }

    /// <summary>
    /// Ends the process as a crash would: the files are put back as they stood at <paramref name="image"/>,
    /// whatever the dying process held in memory.
    /// </summary>
    public void CrashAndRestart(PreferencesImage image, bool online = true)
    {
        ArgumentNullException.ThrowIfNull(image);
        string current = Host.Device.Preferences.FilePath;
        string previous = Host.Device.Preferences.PreviousFilePath;
        Host.Dispose();
        image.Restore(current, previous);
        Launch(online);
    }

    public void SetOnline(bool online) => Host.Device.Reachability.InternetReachability =
        online ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;

    /// <summary>Steps frames of 0.1 s until the condition holds; fails the test, naming what was awaited, after 15 s of wall time.</summary>
    public void RunUntil(Func<bool> condition, string what) => Host.AwaitTransfer(what, condition, 0.1f);

    /// <summary>Steps frames for this much wall time, for queues that cannot settle (frozen mode).</summary>
    public void Pump(double seconds)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            Host.Step(1f / 60f);
            Thread.Sleep(1);
        }
    }

    /// <summary>Steps until nothing waits in the queue or is in flight.</summary>
    public void Settle() =>
        RunUntil(() => Server.GetRequestQueue().Values.All(i => i.IsSettled), "the queue to settle");

    /// <summary>The journal batches the backend received.</summary>
    public List<BackendRequest> Batches() =>
        [.. Backend.Requests.Where(r => r.Endpoint == "partial-online-data" && r.Refusal is null)];

    public static JsonObject Product(string code, string currency, int cost, params (string Item, int Quantity)[] grants)
    {
        var sideEffects = new JsonArray();
        foreach ((string item, int quantity) in grants)
        {
            sideEffects.Add(new JsonObject
            {
                ["quantity"] = quantity,
                ["related_object_type"] = "inventory_item",
                ["related_code"] = item,
            });
        }

        return new JsonObject
        {
            ["object_id"] = "product_" + code,
            ["code"] = code,
            ["client_id"] = "client_" + code,
            ["name"] = "Product " + code,
            ["active"] = true,
            ["show_in_shop"] = true,
            ["category_id"] = "cat_boosts",
            ["costs"] = new JsonArray(new JsonObject { ["value"] = cost, ["related_object_type"] = "currency", ["related_code"] = currency }),
            ["side_effects"] = sideEffects,
        };
    }

    public async ValueTask DisposeAsync()
    {
        Dispose();
        await Backend.DisposeAsync();
    }

    /// <summary>A process on the data folder without its market, online or not as <see cref="Boot"/> was told.</summary>
    protected override GameHost Launch()
    {
        var host = new GameHost(new GameHostOptions { DataFolder = Folder });
        host.Device.Reachability.InternetReachability =
            m_online ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;
        ServerStaticState.Reset();
        ServerEnvironmentSettings.LiveBaseURL = Backend.LiveBaseUrl;
        ServerEnvironmentSettings.TestBaseURL = Backend.TestBaseUrl;
        Server = new VLServer.Server.Server();
        Server.Initialise(null);
        Server.AuthDetails.authInstallId = INSTALL_ID;
        Corvane.InitialiseServerCorvane(Server, null, null);
        return host;
    }

    /// <summary>Also clears the server's statics; a folder a dying process still holds is left to the system.</summary>
    protected override void Dispose(bool disposing)
    {
        try
        {
            base.Dispose(disposing);
        }
        catch (IOException)
        {
        }

        ServerStaticState.Reset();
    }

    private sealed class WorldMarket(Func<MutationHistoryManager> newJournal) : MarketManager
    {
        protected override MutationHistoryManager CreateMutationHistoryManager() => newJournal();
    }
}
