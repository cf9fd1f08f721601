using System.Net.Security;
using System.Security.Cryptography.X509Certificates;

namespace VLServer.Server;

public partial class Server
{
    /// <summary>Keeps the certificates a pinned chain must hold; nothing sets them in this build.</summary>
    public void SetChainCerts(X509Certificate2? rootCert, X509Certificate2? intermediateCert)
    {
        m_rootCert = rootCert;
        m_intermediateCert = intermediateCert;
    }

    /// <summary>
    /// A certificate check in the transport's callback shape; nothing installs it. It only ever
    /// narrows the platform's own check: a chain the platform refuses is refused, and with
    /// pinned certificates set, the chain must also hold one of them.
    /// </summary>
    public bool CertVerifier(object? sender, X509Certificate? certificate, X509Chain? chain, SslPolicyErrors sslPolicyErrors)
    {
        if (sslPolicyErrors != SslPolicyErrors.None || certificate == null)
        {
            return false;
        }

        if (m_rootCert == null && m_intermediateCert == null)
        {
            return true;
        }

        if (chain == null)
        {
            return false;
        }

        foreach (X509ChainElement element in chain.ChainElements)
        {
            if (IsPinned(element.Certificate, m_rootCert) || IsPinned(element.Certificate, m_intermediateCert))
            {
                return true;
            }
        }

        return false;
    }

    private static bool IsPinned(X509Certificate2 presented, X509Certificate2? pinned) =>
        pinned != null && presented.RawDataMemory.Span.SequenceEqual(pinned.RawDataMemory.Span);
}
