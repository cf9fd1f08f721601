/*
 * Runs PlayerHandler and the client A/B test system against a loopback backend. Initialising the
 * handler on a fresh install registers a player, and on a registered one it fetches the stored
 * player; both report through static ServerEvents. The tests subscribe first, initialise the
 * handler, then step frames until the event or its effect shows. Corvane's core has to be
 * initialised beforehand where vendor ID, groups or analytics are involved, because those values
 * are kept there or pass through it.
 */
using System.Collections;
using Mirovan.Engine.Device;
using Mirovan.Foundation;
using Mirovan.Server;
using Mirovan.TestBackend;
using Mirovan.Tests.Foundation;
using VLCore.Utils;
using VLServer.Requests;
using VLServer.Server;

namespace Mirovan.Tests.Server;

/// <summary>Registration and fetch of the player against the loopback backend.</summary>
[Collection("GameHost")]
public sealed class PlayerRegistrationTests
{
    /// <summary>
    /// Initialises Corvane's core before the system, since the assigned groups are stored in it.
    /// Tests that call this can use Corvane.Core afterwards.
    /// </summary>
    private static ClientABTestSystem AbSystem(params ClientABTest[] tests)
    {
        Corvane.InitialiseCoreCorvane(DeviceFixture.NewManager(), null, null, null, null, null, null, null, null);
        var system = new ClientABTestSystem();
        system.Initialise(new AbDelegate(new ClientABTestScriptable { clientABTests = [.. tests] }));
        return system;
    }

    /// <summary>
    /// Group IDs come from the test ID and the position: Test("first", 1f, 0f) has first_group_0
    /// with weight 1 and first_group_1 with weight 0.
    /// </summary>
    private static ClientABTest Test(string id, params float[] weights) => new()
    {
        zentorID = id,
        groups = weights.Select((weight, i) => new ClientABTestGroup { clientID = id + "_group_" + i, weight = weight }).ToList(),
    };

    [Fact]
    public async Task First_start_registers_keeps_id_and_key_and_signs_every_later_request()
    {
        await using ServerHarness h = await ServerHarness.StartAsync();
        // Weights 1 and 0 make the draw certain: the first group already covers the whole range,
        // so the letter is A.
        ClientABTestSystem ab = AbSystem(Test("rocket_colour", 1f, 0f));
        var created = new List<Player>();
        ServerEvents.NewPlayer += created.Add;
        var handler = new PlayerHandler();

        handler.Initialise(h.Server, null, ab);
        h.RunUntil(() => created.Count > 0, what: "the registration");

        string playerId = h.Server.AuthDetails.authPlayerId;
        BackendPlayer player = h.Backend.FindPlayer(playerId)!;
        Assert.Equal(playerId, DevicePreferences.GetString("authPlayerId", ""));
        // The creation key goes to the key store and the player ID to the preferences; the next
        // line makes sure that the key is not in the preferences too.
        Assert.Equal(player.CreationKey, h.Device.KeyStore.GetString("authCreationKey"));
        Assert.False(DevicePreferences.HasKey("authCreationKey"));
        Assert.Equal(playerId, created.Single().objectID);
        Assert.Same(created[0], handler.Player);
        BackendRequest registration = h.Backend.Requests.Single(r => r.Method == "POST" && r.Endpoint == "users");
        // There is no player ID yet when the registration is sent, so the payload carries none.
        Assert.Null(registration.PayloadValue("auth_player_id"));
        // The backend is sent the letter, not the client's group ID. Spaces are removed so that
        // only the content is compared.
        Assert.Equal("{\"rocket_colour\":\"A\"}", player.ClientAbGroups!.Replace(" ", "", StringComparison.Ordinal));
        Assert.NotNull(player.VendorId);
        Assert.NotNull(player.Locale);

        // A second call after registration shows that the new ID and key are in use at once,
        // without a restart.
        h.Backend.MapEndpoint("things", _ => BackendAnswer.Documents([Documents.Thing("t1", "one")]));
        ServerHarness.Outcome later = h.Queue(ServerHarness.Get("things"));
        h.RunUntil(() => later.Done);
        BackendRequest sent = h.Backend.Requests[^1];
        Assert.Equal(playerId, sent.PayloadValue("auth_player_id"));
        Assert.True(sent.SignatureChecked && sent.SignatureValid);
    }

    /// <summary>
    /// One case has a usable device ID and the other has none, and each leads to a differently
    /// built vendor ID.
    /// </summary>
    [Theory]
    [InlineData("4f2a-device-77")]
    [InlineData(DeviceInfo.NotAvailable)]
    public async Task Registration_sends_the_installs_vendor_id_and_keeps_it(string deviceId)
    {
        await using ServerHarness h = await ServerHarness.StartAsync();
        Corvane.InitialiseCoreCorvane(DeviceFixture.NewManager(), null, null, null, null, null, null, null, null);
        h.Device.Info.DeviceUniqueIdentifier = deviceId;
        var created = new List<Player>();
        ServerEvents.NewPlayer += created.Add;

        new PlayerHandler().Initialise(h.Server, null, null);
        h.RunUntil(() => created.Count > 0, what: "the registration");

        string vendorId = Corvane.Core!.GetString(BucketDevice.VENDOR_ID, "");
        if (deviceId == DeviceInfo.NotAvailable)
        {
            // Without a device ID the expected value is a fixed prefix and 32 upper-case hex
            // digits, so only its shape can be checked.
            Assert.Matches("^com\\.tarnwell\\.mirovan:[0-9A-F]{32}$", vendorId);
        }
        else
        {
            Assert.Equal(Encryption.CalculateMD5Hash(deviceId), vendorId);
        }

        BackendRequest registration = h.Backend.Requests.Single(r => r.Method == "POST" && r.Endpoint == "users");
        // The same value has to appear in the core's store, in the request and on the backend's
        // player, or the install would be known under two IDs.
        Assert.Equal(vendorId, registration.PayloadValue("vendor_id"));
        Assert.Equal(vendorId, Assert.Single(h.Backend.Players).VendorId);
    }

    [Fact]
    public async Task A_registration_tells_analytics_the_player_id_and_sends_the_player_created_event_with_that_id()
    {
        await using ServerHarness h = await ServerHarness.StartAsync();
        Corvane.InitialiseCoreCorvane(DeviceFixture.NewManager(), null, null, null, null, null, null, null, null);
        Corvane.InitialiseServerCorvane(h.Server, null, null);
        var named = new Mirovan.Analytics.AnalyticsHandler();
        named.Initialize(null);
        var schemas = new Mirovan.Analytics.AnalyticsManager();
        schemas.Initialize(null);
        var probe = new Mirovan.Tests.Analytics.SchemaProbe();
        // The probe is registered before the handler starts, so that the event raised by the
        // registration reaches it.
        schemas.RegisterProvider(probe);
        Corvane.InitialiseAnalyticsCorvane(named, schemas);
        var handler = new PlayerHandler();

        handler.Initialise(h.Server, null, null);
        h.RunUntil(() => probe.Named("player_created").Count > 0, what: "the player-created event");

        string playerId = h.Server.AuthDetails.authPlayerId;
        Assert.All(named.Providers, provider => Assert.Equal(playerId, provider.UserId));
        Hashtable created = Assert.Single(probe.Named("player_created"));
        Assert.Equal(playerId, created["game_player_id"]);
        Assert.Equal(ServerHarness.INSTALL_ID, created["app_install_id"]);
    }

    [Fact]
    public async Task Offline_start_registers_once_the_device_is_online()
    {
        await using ServerHarness h = await ServerHarness.StartAsync();
        // Set before the handler starts, so the registration is held back from the first pass on.
        h.Device.Reachability.InternetReachability = NetworkReachability.NotReachable;
        var handler = new PlayerHandler();

        handler.Initialise(h.Server, null, null);
        h.RunFor(1.5f);
        Assert.Equal(0, h.Backend.RequestCount);

        h.Device.Reachability.InternetReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        h.RunUntil(() => h.Server.AuthDetails.authPlayerId.Length > 0, what: "the registration");
        // The extra second gives a repeated registration time to show; Assert.Single below would
        // then fail.
        h.RunFor(1f);

        BackendRequest registration = Assert.Single(h.Backend.Requests);
        Assert.Equal(("POST", "users"), (registration.Method, registration.Endpoint));
        // No A/B system was passed to the handler, so the backend has no groups for this player.
        Assert.Null(Assert.Single(h.Backend.Players).ClientAbGroups);
    }

    [Fact]
    public async Task Registered_install_fetches_its_player_even_while_frozen()
    {
        await using ServerHarness h = await ServerHarness.StartAsync();
        BackendPlayer registered = h.Register();
        registered.Fields["country"] = "SI";
        // The stamp is raised with the changed field, so the fetched document is newer than the
        // one from the registration.
        registered.UpdatedOn++;
        // Only the client is set to frozen here, so the fetch gets out only if it ignores that
        // flag.
        h.Server.AuthDetails.freezeRequests = true;
        var got = new List<Player>();
        ServerEvents.GotPlayer += got.Add;

        new PlayerHandler().Initialise(h.Server, null, null);
        h.RunUntil(() => got.Count > 0, what: "the player fetch");

        BackendRequest fetch = h.Backend.Requests[^1];
        Assert.Equal(("GET", "users", registered.PlayerId), (fetch.Method, fetch.Endpoint, fetch.ObjectId));
        Assert.Equal("[\"" + registered.PlayerId + "\"]", fetch.Args!["player_ids"]!.ToJsonString());
        Assert.Equal("SI", got.Single().country);
    }

    [Fact]
    public void Groups_are_drawn_once_for_tests_that_want_them_and_stored()
    {
        using var launch = new SnapshotLaunch();
        // Only the first two should be drawn. The others have an empty ID, do not assign players,
        // or get a stored group below.
        ClientABTestSystem ab = AbSystem(
            Test("first", 1f, 0f), Test("second", 0f, 0f), Test("", 1f), new ClientABTest { zentorID = "off", assignPlayers = false, groups = [new() { weight = 1 }] },
            Test("stored", 1f));
        Corvane.Core!.SetString(ClientABTestSystem.AB_TEST_GROUP_KEY, "kept", "stored");

        Hashtable letters = ab.AssignGroups()!;

        // The result holds newly drawn letters only. "second" has no weight at all and still falls
        // to its first group.
        Assert.Equal(new Hashtable { ["first"] = "A", ["second"] = "A" }, letters);
        Assert.Equal("first_group_0", ab.GetGroupIDFromTestID("first"));
        Assert.Equal("kept", ab.GetGroupIDFromTestID("stored"));
        Assert.Null(ab.GetGroupIDFromTestID("off"));
        // The second call has nothing left to draw and returns null, so groups do not change
        // between calls.
        Assert.Null(ab.AssignGroups());
    }

    /// <summary>
    /// With weights 0 and 1 the running sums are 0 and 1, so a value above 0 passes the first group
    /// and stops at the second. With 2, 0, 0 the first sum is already 2.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0f, 1f }, "B", "t_group_1")]
    [InlineData(new[] { 2f, 0f, 0f }, "A", "t_group_0")]
    [InlineData(new[] { 0f, 0f }, "A", "t_group_0")]
    public void A_draw_takes_the_first_group_whose_running_weight_reaches_the_value(float[] weights, string letter, string clientID)
    {
        using var launch = new SnapshotLaunch();
        ClientABTestSystem ab = AbSystem();

        // Despite its name, groupID receives the letter; the client's group ID is the return
        // value.
        string drawn = ab.SelectGroupForTest(Test("t", weights), out string groupID);

        Assert.Equal((letter, clientID), (groupID, drawn));
    }

    private sealed class AbDelegate(ClientABTestScriptable clientAB) : ClientABTestSystem.IDelegate
    {
        public ClientABTestScriptable? GetClientAB() => clientAB;
    }
}
