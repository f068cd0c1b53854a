/*
 * Creates the keys and certificates for the TLS tests and writes them to a temporary folder of
 * their own. The constructor makes two self-signed certificates and saves them in the forms the
 * peers read, while Issued makes a separate authority and a certificate signed by it on request.
 * Dispose deletes the folder with all its files, so peers must have finished with them by then.
 */
using System.Net;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;

namespace MekanCompanion.Tests.Ip;

/// <summary>
/// Self-signed certificates made for one test: a server certificate for localhost and 127.0.0.1
/// (as a password-protected PKCS #12 file for our server, PEM files for OpenSSL) and an unrelated
/// one. Nothing with a key is ever kept beyond the test.
/// </summary>
internal sealed class TestCertificates : IDisposable
{
    public const string PASSWORD = "test-only-password";

    public TestCertificates()
    {
        // Folder is already set here, because property initializers run before the constructor
        // body; the file paths below depend on it.
        Server = Make("CN=localhost");
        Other = Make("CN=someone-else");
        File.WriteAllBytes(Pfx, Server.Export(X509ContentType.Pfx, PASSWORD));
        File.WriteAllText(CertPem, Server.ExportCertificatePem());
        // The key is written unencrypted, so OpenSSL can load it without asking for a password.
        File.WriteAllText(KeyPem, Server.GetECDsaPrivateKey()!.ExportPkcs8PrivateKeyPem());
        File.WriteAllText(OtherPem, Other.ExportCertificatePem());
    }

    public string Folder { get; } = Directory.CreateTempSubdirectory("mekan-tls-").FullName;

    public X509Certificate2 Server { get; }

    /// <summary>
    /// Has the same extensions as the server certificate but its own key and subject, so a client
    /// that trusts it must still refuse the server.
    /// </summary>
    public X509Certificate2 Other { get; }

    public string Pfx => Path.Combine(Folder, "server.pfx");

    public string CertPem => Path.Combine(Folder, "server.pem");

    public string KeyPem => Path.Combine(Folder, "server.key");

    public string OtherPem => Path.Combine(Folder, "other.pem");

    /// <summary>
    /// A PKCS #12 file (with <see cref="PASSWORD"/>) for localhost issued by a test authority, and
    /// the authority's certificate without its key.
    /// </summary>
    public (string Pfx, X509Certificate2 Authority) Issued()
    {
        using var caKey = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var caRequest = new CertificateRequest("CN=Test Authority", caKey, HashAlgorithmName.SHA256);
        // Marks the certificate as an authority; together with the right to sign certificates
        // below, this lets a chain end in it.
        caRequest.CertificateExtensions.Add(new X509BasicConstraintsExtension(true, false, 0, true));
        caRequest.CertificateExtensions.Add(new X509KeyUsageExtension(X509KeyUsageFlags.KeyCertSign, true));
        var now = DateTimeOffset.UtcNow;
        using var ca = caRequest.CreateSelfSigned(now.AddMinutes(-5), now.AddDays(1));
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var request = new CertificateRequest("CN=localhost", key, HashAlgorithmName.SHA256);
        var names = new SubjectAlternativeNameBuilder();
        names.AddDnsName("localhost");
        request.CertificateExtensions.Add(names.Build());
        request.CertificateExtensions.Add(new X509EnhancedKeyUsageExtension([new Oid("1.3.6.1.5.5.7.3.1")], false));
        // The validity lies inside the authority's, from 1 minute ago against 5 and to 12 hours
        // ahead against 1 day, because Create rejects a period that reaches beyond the issuer's.
        using var issued = request.Create(ca, now.AddMinutes(-1), now.AddHours(12), [1, 2, 3, 4]);
        // A certificate signed by an issuer comes back without a private key. The key has to be
        // attached before the export, or the server could not use the file.
        using var withKey = issued.CopyWithPrivateKey(key);
        var pfx = Path.Combine(Folder, "issued.pfx");
        File.WriteAllBytes(pfx, withKey.Export(X509ContentType.Pfx, PASSWORD));
        // The authority with its key is disposed on return. The caller gets a new certificate
        // built from the public data and must dispose it. The exported file holds only the issued
        // certificate, not the authority.
        return (pfx, X509CertificateLoader.LoadCertificate(ca.RawData));
    }

    /// <summary>The server certificate alone, without its key, as a client would be given it.</summary>
    public X509Certificate2 ServerPublic() => X509CertificateLoader.LoadCertificate(Server.RawData);

    public void Dispose()
    {
        Server.Dispose();
        Other.Dispose();
        Directory.Delete(Folder, recursive: true);
    }

    private static X509Certificate2 Make(string subject)
    {
        // The key can be disposed here because the certificate from CreateSelfSigned carries the
        // private key itself, as the exports in the constructor require.
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var request = new CertificateRequest(subject, key, HashAlgorithmName.SHA256);
        var names = new SubjectAlternativeNameBuilder();
        names.AddDnsName("localhost");
        names.AddIpAddress(IPAddress.Loopback);
        request.CertificateExtensions.Add(names.Build());
        // The certificate is also marked as an authority that may sign, so a peer can use it as
        // the trusted root for itself.
        request.CertificateExtensions.Add(new X509BasicConstraintsExtension(true, false, 0, true));
        request.CertificateExtensions.Add(new X509KeyUsageExtension(X509KeyUsageFlags.DigitalSignature | X509KeyUsageFlags.KeyCertSign, true));
        request.CertificateExtensions.Add(new X509EnhancedKeyUsageExtension([new Oid("1.3.6.1.5.5.7.3.1")], false));
        var now = DateTimeOffset.UtcNow;
        return request.CreateSelfSigned(now.AddMinutes(-5), now.AddDays(1));
    }
}
