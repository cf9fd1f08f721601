using System.Collections;
using VLServer.Server;

namespace Mirovan.Consent;

/// <summary>
/// Uploads consent answers one at a time. An upload is fire-and-forget: its answer and its error are
/// dropped; the consent manager compares again at the next reconciliation.
/// </summary>
public class GDPRServer
{
    public const string STATUS_CONSENTED = "consented";
    public const string STATUS_REFUSED = "refused";

    /// <summary>Uploads the answer <paramref name="agreed"/> for <paramref name="version"/>, given at <paramref name="time"/> (epoch ms).</summary>
    public void UpdateGDPRAgreed(string version, bool agreed, long time) => Upload(version, agreed, time);

    /// <summary>The same upload for the privacy-policy version.</summary>
    public void UpdatePrivacyPolicyAgreed(string version, bool agreed, long time) => Upload(version, agreed, time);

    private void Upload(string version, bool agreed, long time)
    {
        var options = new GDPR.GDPROptions();
        options.m_consentList.Add(new GDPRConsentRecord.Element
        {
            consentID = version,
            status = agreed ? STATUS_CONSENTED : STATUS_REFUSED,
            deviceTime = time,
        });
        GDPR.Update(options, UpdateError, UpdateSuccess, null);
    }

    private void UpdateSuccess(ResponseObjectHandler answer)
    {
    }

    private void UpdateError(Hashtable error)
    {
    }
}
