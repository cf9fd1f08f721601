/*
 * Checks the server client's certificate callback against a real chain built from a throwaway
 * self-signed certificate. The platform's error value is decided first, and pins set through
 * SetChainCerts can then only refuse more. A second self-signed certificate serves as a pin that
 * is not in the chain.
 */
using System.Net.Security;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;

namespace Mirovan.Tests.Server;

/// <summary>The certificate hooks only ever narrow the platform's own check; the edition is its own step.</summary>
[Collection("GameHost")]
public sealed class ServerCertificateTests : IDisposable
{
    private readonly X509Certificate2 m_presented = SelfSigned("CN=presented");
    private readonly X509Certificate2 m_other = SelfSigned("CN=other");
    private readonly X509Chain m_chain = new();

    public ServerCertificateTests()
    {
        // Turns off revocation lookups, which have no use for a certificate made in memory.
        m_chain.ChainPolicy.RevocationMode = X509RevocationMode.NoCheck;
        // The result is ignored: a self-signed certificate is not trusted, but building still
        // fills the chain with it, and that content is what the pins are compared with.
        m_chain.Build(m_presented);
    }

    public void Dispose()
    {
        m_chain.Dispose();
        m_presented.Dispose();
        m_other.Dispose();
    }

    /// <summary>
    /// With no pins the platform's verdict stands. A matching pin does not rescue a name mismatch,
    /// and one pin in the chain is enough: in the intermediate case the other pin, m_other, is
    /// absent from it and the result is still true.
    /// </summary>
    [Theory]
    [InlineData(SslPolicyErrors.None, "none", true)]
    [InlineData(SslPolicyErrors.RemoteCertificateChainErrors, "none", false)]
    [InlineData(SslPolicyErrors.RemoteCertificateNameMismatch, "presented", false)]
    [InlineData(SslPolicyErrors.None, "presented", true)]
    [InlineData(SslPolicyErrors.None, "presented-as-intermediate", true)]
    [InlineData(SslPolicyErrors.None, "other", false)]
    public void APlatformRefusalIsFinalAndPinsMustBeInTheChain(SslPolicyErrors errors, string pin, bool accepted)
    {
        var server = new VLServer.Server.Server();
        switch (pin)
        {
            case "presented":
                server.SetChainCerts(m_presented, null);
                break;
            case "presented-as-intermediate":
                server.SetChainCerts(m_other, m_presented);
                break;
            case "other":
                server.SetChainCerts(m_other, null);
                break;
        }

        Assert.Equal(accepted, server.CertVerifier(this, m_presented, m_chain, errors));
    }

    [Fact]
    public void WithPinsButNoChainOrNoCertificateNothingIsAccepted()
    {
        var server = new VLServer.Server.Server();
        // No pins are set yet at this point, so a missing certificate is refused on its own
        // account, even with no platform error.
        Assert.False(server.CertVerifier(this, null, m_chain, SslPolicyErrors.None));

        server.SetChainCerts(m_presented, null);
        Assert.False(server.CertVerifier(this, m_presented, null, SslPolicyErrors.None));
    }

    [Fact]
    public void TheEditionIsAlwaysAndroid()
    {
        var server = new VLServer.Server.Server();
        server.AuthDetails.authGameEditionId = "ios";

        server.AssignAuthGameEditionIDFromCoreConfig();

        Assert.Equal("android", server.AuthDetails.authGameEditionId);
    }

    /// <summary>
    /// The validity runs from a day ago to a day ahead, so the certificate is current whenever the
    /// tests run.
    /// </summary>
    private static X509Certificate2 SelfSigned(string subject)
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var request = new CertificateRequest(subject, key, HashAlgorithmName.SHA256);
        return request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(1));
    }
}
