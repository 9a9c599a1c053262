using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;

namespace Game.Tests.BasicSystem.update.download;

/// <summary>A certificate authority made for the tests and a server certificate for 127.0.0.1 signed by it.</summary>
public static class TestCa
{
    static readonly Lazy<(X509Certificate2 server, string caPem)> s_made = new(Make);

    public static X509Certificate2 ServerCertificate => s_made.Value.server;

    /// <summary>The authority's certificate in PEM, as a CA bundle holds it.</summary>
    public static string CaPem => s_made.Value.caPem;

    static (X509Certificate2, string) Make()
    {
        using var caKey = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var caReq = new CertificateRequest("CN=client tests CA", caKey, HashAlgorithmName.SHA256);
        caReq.CertificateExtensions.Add(new X509BasicConstraintsExtension(true, false, 0, true));
        caReq.CertificateExtensions.Add(new X509KeyUsageExtension(X509KeyUsageFlags.KeyCertSign | X509KeyUsageFlags.CrlSign, true));
        caReq.CertificateExtensions.Add(new X509SubjectKeyIdentifierExtension(caReq.PublicKey, false));
        var now = DateTimeOffset.UtcNow;
        using var ca = caReq.CreateSelfSigned(now.AddDays(-1), now.AddDays(30));

        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var req = new CertificateRequest("CN=127.0.0.1", key, HashAlgorithmName.SHA256);
        var san = new SubjectAlternativeNameBuilder();
        san.AddIpAddress(System.Net.IPAddress.Loopback);
        san.AddDnsName("localhost");
        req.CertificateExtensions.Add(san.Build());
        req.CertificateExtensions.Add(new X509BasicConstraintsExtension(false, false, 0, true));
        req.CertificateExtensions.Add(new X509KeyUsageExtension(X509KeyUsageFlags.DigitalSignature, true));
        req.CertificateExtensions.Add(new X509EnhancedKeyUsageExtension([new Oid("1.3.6.1.5.5.7.3.1")], false));
        req.CertificateExtensions.Add(X509AuthorityKeyIdentifierExtension.CreateFromCertificate(ca, true, false));
        using var signed = req.Create(ca, now.AddDays(-1), now.AddDays(29), [1, 2, 3, 4, 5, 6, 7, 8]);
        using var withKey = signed.CopyWithPrivateKey(key);
        // the server stream wants a certificate whose key came from a store, as a PKCS#12 round trip gives
        var server = X509CertificateLoader.LoadPkcs12(withKey.Export(X509ContentType.Pfx), null);
        return (server, ca.ExportCertificatePem());
    }

    /// <summary>Writes the authority to a bundle file and has libcurl check peers against it until disposed.</summary>
    public static IDisposable Trust(string dir)
    {
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, "test-ca.pem");
        File.WriteAllText(path, CaPem);
        var before = Framework.CurlEasy.CaPath;
        Framework.CurlEasy.CaPath = path;
        return new Restore(() => Framework.CurlEasy.CaPath = before);
    }

    sealed class Restore(Action undo) : IDisposable
    {
        public void Dispose() => undo();
    }
}
