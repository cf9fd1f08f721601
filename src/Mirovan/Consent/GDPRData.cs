namespace Mirovan.Consent;

/// <summary>
/// The consent asset: the popup's texts by localisation key, its links and the consent version, which is
/// the id under which the player's answer is stored and uploaded.
/// </summary>
public class GDPRData
{
    public string revokeConsentIosKey = string.Empty;
    public string revokeConsentAndroidKey = string.Empty;
    public string titleKey = string.Empty;
    public string footerKey = string.Empty;
    public List<BodyLink> bodyLinks = [];

    /// <summary>The consent id.</summary>
    public string version = string.Empty;

    public string acceptButton = string.Empty;
    public string privacyPolicyVersion = string.Empty;

    /// <summary>One body text and one link of the popup; an empty key leaves its text out.</summary>
    public class BodyLink
    {
        public string bodyKey = string.Empty;
        public string linkKey = string.Empty;

        /// <summary>The address the link opens.</summary>
        public string link = string.Empty;
    }
}
