using System.Collections;
using Mirovan.Analytics;
using Mirovan.Consent;
using Mirovan.Engine.Vendors;
using Mirovan.Foundation;
using Mirovan.Server;
using VLCore.Utils;
using VLServer.Requests;

namespace VLServer.Server;

/// <summary>
/// Makes sure the installation has a player on the backend: the first start registers one (and
/// draws the client A/B groups), later starts fetch it. Keeps the last player document, the
/// player's hashed advertising id and push token current on the server, and the segment ids that
/// answers announce.
/// </summary>
public class PlayerHandler : PlayerServer.IDelegate
{
    protected PlayerServer? m_playerServer;
    protected Player? m_player;
    protected bool m_requestedAdvertisingIDThisBoot;
    protected bool m_sentCountryCode;
    protected Server? m_server;
    protected DeviceSettingsManager? m_deviceSettingsManager;
    protected List<string> m_segmentIDs = [];
    protected GDPRManager? m_gdprManager;
    protected ClientABTestSystem? m_clientABTestSystem;

    public GDPRManager? GDPRManager => m_gdprManager;

    /// <summary>The last player document received; null until one came.</summary>
    public Player? Player => m_player;

    public IReadOnlyList<string> SegmentIDs => m_segmentIDs;

    public virtual void Initialise(Server? server, DeviceSettingsManager? deviceSettingsManager,
        ClientABTestSystem? clientABTestSystem)
    {
        m_server = server;
        m_deviceSettingsManager = deviceSettingsManager;
        m_clientABTestSystem = clientABTestSystem;
        m_playerServer = new PlayerServer(this);
        AppDelegateLoudspeaker.RegisteredForRemoteNotifications += GotNotificationToken;
        DeviceSettings.IDFAReceived += HandleIDFAReceived;
        ServerEvents.ExtraData += UpdatePlayerSegments;
        CreateOrGetPlayer(clientABTestSystem);
    }

    public virtual void SetGDPRManager(GDPRManager? gdprManager) => m_gdprManager = gdprManager;

    /// <summary>Registers when no player id is stored, otherwise fetches the player.</summary>
    public void CreateOrGetPlayer(ClientABTestSystem? clientABTestSystem)
    {
        if (m_server == null || m_playerServer == null)
        {
            return;
        }

        string playerId = m_server.AuthDetails.authPlayerId;
        if (string.IsNullOrEmpty(playerId))
        {
            CreatePlayer(clientABTestSystem);
        }
        else
        {
            m_playerServer.GetPlayer(m_server, playerId);
        }
    }

    public void CreatePlayer(ClientABTestSystem? clientABTestSystem)
    {
        if (m_server == null || m_playerServer == null)
        {
            return;
        }

        m_playerServer.CreatePlayer(m_server, clientABTestSystem?.AssignGroups());
    }

    public void HandlePlayer(Player player, ResponseObjectHandler answer)
    {
        ArgumentNullException.ThrowIfNull(answer);
        SetPlayer(player);
        m_gdprManager?.SetConsentRecord(answer.GetHelperObject<GDPRConsentRecord>());
        ServerEvents.SendGotPlayerEvent(player);
    }

    /// <summary>
    /// A new player: analytics learns its id and gets the player-created event (country and the segments
    /// known so far), the handler keeps the player and <see cref="ServerEvents.NewPlayer"/> is raised.
    /// </summary>
    public void PlayerCreated(Player player)
    {
        ArgumentNullException.ThrowIfNull(player);
        if (player.objectID != null)
        {
            Corvane.Analytics?.SetPlayerID(player.objectID);
        }

        Corvane.Analytics?.AddEvent(new PlayerCreatedSchema(player.country, [.. m_segmentIDs]));
        SetPlayer(player);
        ServerEvents.SendNewPlayerEvent(player);
    }

    public void Error()
    {
    }

    /// <summary>Keeps the player and, once per launch, asks the engine for the advertising id.</summary>
    public void SetPlayer(Player? player)
    {
        if (player == null)
        {
            return;
        }

        m_player = player;
        if (!m_requestedAdvertisingIDThisBoot)
        {
            RequestAdvertisingIdentifier();
        }
    }

    /// <summary>The device reported its ad-tracking answer: the advertising id is asked for again.</summary>
    public void HandleIDFAReceived(bool trackingEnabled) => RequestAdvertisingIdentifier();

    /// <summary>
    /// The advertising id's MD5 (of the upper-cased id, upper-case hex) goes to the player unless it
    /// is stored already or the id is all zeros (limited ad tracking); the hash goes to analytics unless
    /// the player has it already, also before a player is known.
    /// </summary>
    public void GotAdvertisingIdentifier(string advertisingId, bool trackingEnabled, string error)
    {
        string id = advertisingId ?? string.Empty;
        string hash = Encryption.CalculateMD5Hash(id.ToUpperInvariant());
        if (m_player != null && m_player.advertisingID == hash)
        {
            return;
        }

        if (m_player?.objectID != null && id.Any(c => c != '0' && c != '-'))
        {
            m_playerServer?.UpdatePlayerAdvertisingID(m_player.objectID, hash);
        }

        SendADIDEvent(hash);
    }

    /// <summary>Sends the hashed advertising id as the schema event "hashed_ad_id".</summary>
    public void SendADIDEvent(string hash) => Corvane.Analytics?.AddEvent(new AdvertisingIDSchema(hash));

    /// <summary>A push token that differs from the player's is sent to the server.</summary>
    public void GotNotificationToken(string token)
    {
        if (m_player?.objectID != null && m_player.pushNotificationToken != token)
        {
            m_playerServer?.UpdatePlayerNotificationToken(m_player.objectID, token);
        }
    }

    /// <summary>Remembers the "segment_ids" of an answer's extra data, when it has a list of them.</summary>
    public void UpdatePlayerSegments(Hashtable extraData)
    {
        if (extraData?["segment_ids"] is IList ids)
        {
            m_segmentIDs = ids.OfType<string>().ToList();
        }
    }

    private void RequestAdvertisingIdentifier()
    {
        m_requestedAdvertisingIDThisBoot = true;
        VendorServices.current.advertisingIdentifier.RequestAdvertisingIdentifierAsync(GotAdvertisingIdentifier);
    }
}
