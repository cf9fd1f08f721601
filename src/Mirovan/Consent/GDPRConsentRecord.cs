using VLServer.Requests;

namespace Mirovan.Consent;

/// <summary>
/// The server's record of a player's consent answers ("gdpr_consent_record"), which comes with the
/// player's document. Its elements are the only uploadable keys of any document.
/// </summary>
public class GDPRConsentRecord : ServerObjectDocument
{
    public const string OBJECT_TYPE = "gdpr_consent_record";

    public Element[]? consents;

    protected override void AddMappings()
    {
        base.AddMappings();
        AddMapping("consents", () => consents, false);
    }

    /// <summary>One answer: a consent version or "device_constent", its status and its device time.</summary>
    public class Element : ServerObjectBase
    {
        public string? consentID;

        /// <summary>"consented", "refused" or "admin_revoked".</summary>
        public string? status;

        /// <summary>Epoch milliseconds of the answer on the device.</summary>
        public long deviceTime;

        protected override void AddMappings()
        {
            AddMapping("consent_id", () => consentID, true);
            AddMapping("status", () => status, true);
            AddMapping("device_time", () => deviceTime, true);
        }
    }
}
