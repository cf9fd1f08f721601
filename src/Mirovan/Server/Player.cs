/*
 * Binds the backend's player document to plain fields. AddMappings pairs each server key with a
 * field through a lambda, and the nested Acquisition type does the same for the entries of one
 * array. PlayerServer takes the document from an answer's first hit and PlayerHandler keeps the
 * latest one, comparing its fields with device values to decide what to send. Changes go out as
 * separate update options, not by writing to these fields.
 */
namespace VLServer.Requests;

/// <summary>The player document ("player") that registration and the player fetch bring.</summary>
public class Player : ServerObjectDocument
{
    public const string VELMORA_PLAYER = "velmora_player";
    public const string REGULAR_PLAYER = "regular_player";
    public const string GUEST_PLAYER = "guest_player";
    public const string GHOST_PLAYER = "ghost_player";

    public string? country;
    /// <summary>
    /// PlayerHandler sends a device token only when it differs from this value, and only when the
    /// player has an objectID.
    /// </summary>
    public string? pushNotificationToken;
    public string? status;
    public long lastActive;
    public string? playerType;
    public Acquisition[]? acquisition;
    public bool recordAnalytics;
    /// <summary>
    /// Compared with the upper-case hex MD5 of the upper-cased device id, not with the raw id. A
    /// match skips both the upload and the analytics event.
    /// </summary>
    public string? advertisingID;
    public string? vendorID;
    public bool pristinePlayer;
    public string? facebookBusinessToken;
    public string? adjustID;

    protected override void AddMappings()
    {
        // Keeps the bindings of the base document, which the keys below add to.
        base.AddMappings();
        AddMapping("country", () => country, false);
        AddMapping("push_notification_token", () => pushNotificationToken, false);
        AddMapping("status", () => status, false);
        AddMapping("last_active", () => lastActive, false);
        AddMapping("player_type", () => playerType, false);
        AddMapping("acquisition", () => acquisition, false);
        AddMapping("record_analytics", () => recordAnalytics, false);
        AddMapping("advertising_id", () => advertisingID, false);
        AddMapping("vendor_id", () => vendorID, false);
        AddMapping("pristine_player", () => pristinePlayer, false);
        AddMapping("facebook_business_token", () => facebookBusinessToken, false);
        // A new key needs both a field and a line here, with the key spelled as the server sends
        // it.
        AddMapping("adjust_id", () => adjustID, false);
    }

    /// <summary>Where the player came from, as the attribution reported it.</summary>
    public class Acquisition : ServerObjectBase
    {
        public string? status;
        public string? source;
        public string? sourceHash;
        public string? campaign;
        public string? campaignHash;

        protected override void AddMappings()
        {
            AddMapping("status", () => status, false);
            AddMapping("source", () => source, false);
            AddMapping("source_hash", () => sourceHash, false);
            AddMapping("campaign", () => campaign, false);
            AddMapping("campaign_hash", () => campaignHash, false);
        }
    }
}
