using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;

namespace Client;

/// <summary>The form posts' certificate check: only what the platform's standard validation accepts.</summary>
public static class HttpPostHandler
{
    /// <summary>True when the certificate chains to a trusted root, is within its validity period and, when a host is given, names it.</summary>
    public static bool ValidateCertificate(byte[] certificateData, string? host = null)
    {
        try
        {
            using var cert = X509CertificateLoader.LoadCertificate(certificateData);
            var now = DateTime.Now;
            if (now < cert.NotBefore || now > cert.NotAfter) return false;
            if (host != null && !cert.MatchesHostname(host)) return false;
            using var chain = new X509Chain();
            chain.ChainPolicy.RevocationMode = X509RevocationMode.NoCheck;
            return chain.Build(cert);
        }
        catch (CryptographicException) { return false; }
        catch (ArgumentException) { return false; }
    }
}
