/*
 * Checks which events leave PlayerHandler for analytics when a player is created and when an
 * advertising id arrives. The constructor registers a SchemaProbe with an AnalyticsManager and
 * hands that manager and the handler to Corvane. PlayerHandler is given neither, so it reaches
 * them through that shared state, which has to be set before a test acts. Tests then read the
 * probe's recorded tables.
 */
using System.Collections;
using Mirovan.Analytics;
using Mirovan.Engine.Vendors;
using Mirovan.Foundation;
using VLCore.Utils;
using VLServer.Requests;
using VLServer.Server;

namespace Mirovan.Tests.Analytics;

/// <summary>What player registration tells analytics: the player id, the player-created event and the hashed advertising id.</summary>
[Collection("GameHost")]
public sealed class PlayerAnalyticsTests : IDisposable
{
    /// <summary>
    /// Lower case on purpose: the expected hash is taken over the upper-case form, so hashing the
    /// id as received would give another value.
    /// </summary>
    private const string AD_ID = "3f6c1d2e-9a4b-4c8d-b1e2-7f0a5c3d9e61";

    private readonly AnalyticsHarness m_harness = new();
    private readonly SchemaProbe m_probe = new();
    private readonly OpenAnalyticsHandler m_handler = new();

    public PlayerAnalyticsTests()
    {
        m_handler.Initialize(null);
        var manager = new AnalyticsManager();
        manager.Initialize(null);
        manager.RegisterProvider(m_probe);
        Corvane.InitialiseAnalyticsCorvane(m_handler, manager);
    }

    public void Dispose() => m_harness.Dispose();

    [Fact]
    public void ACreatedPlayerGivesAnalyticsItsIdAndThePlayerCreatedEventWithCountryAndSegments()
    {
        var players = new PlayerHandler();
        // Segments go in before PlayerCreated because the event carries them, joined by commas in
        // list order.
        players.UpdatePlayerSegments(new Hashtable { ["segment_ids"] = new ArrayList { "whales", "new" } });

        players.PlayerCreated(new Player { objectID = "p-1", country = "SI" });

        Assert.All(m_handler.Providers, provider => Assert.Equal("p-1", provider.UserId));
        Hashtable created = Assert.Single(m_probe.Named("player_created"));
        Assert.Equal("SI", created["game_device_country"]);
        Assert.Equal("whales,new", created["game_segment_id"]);
    }

    [Theory]
    [InlineData(AD_ID, false, true)]
    [InlineData(AdvertisingIdentifier.LimitedTrackingId, false, true)]
    [InlineData(AD_ID, true, false)]
    public void TheHashedAdvertisingIdGoesToAnalyticsUnlessThePlayerHasItAlready(string advertisingId, bool playerHasIt, bool sent)
    {
        string hash = Encryption.CalculateMD5Hash(advertisingId.ToUpperInvariant());
        var players = new PlayerHandler();
        // A stored hash equal to the new one suppresses the event; null lets it through, even for
        // the limited-tracking id.
        players.SetPlayer(new Player { objectID = "p-1", advertisingID = playerHasIt ? hash : null });

        players.GotAdvertisingIdentifier(advertisingId, true, string.Empty);

        Assert.Equal(sent ? [hash] : [], m_probe.Named("hashed_ad_id").Select(t => t["game_advertiser_id"]));
    }

    [Fact]
    public void TheHashedAdvertisingIdGoesToAnalyticsBeforeAnyPlayerIsKnown()
    {
        AnalyticsHarness.Vendors.advertisingIdentifier.advertisingId = AD_ID;
        var players = new PlayerHandler();

        players.HandleIDFAReceived(true);
        // The id is answered over frames, so the event is looked for after stepping.
        m_harness.Host.StepFrames(2);

        Assert.Equal([Encryption.CalculateMD5Hash(AD_ID.ToUpperInvariant())], m_probe.Named("hashed_ad_id").Select(t => t["game_advertiser_id"]));
    }
}
