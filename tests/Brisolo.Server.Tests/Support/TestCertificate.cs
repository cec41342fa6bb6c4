using System.Net;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;

namespace Brisolo.Server.Tests.Support;

/// <summary>A self-signed certificate for 127.0.0.1 and localhost, made for one test, with its PEM files.</summary>
public sealed class TestCertificate : IDisposable
{
    private TestCertificate(X509Certificate2 certificate, string folder)
    {
        Certificate = certificate;
        Folder = folder;
    }

    public X509Certificate2 Certificate { get; }

    public string Folder { get; }

    public string CertificateFile => Path.Combine(Folder, "fullchain.pem");

    public string KeyFile => Path.Combine(Folder, "privkey.pem");

    public TlsSettings Settings => new() { Certificate = CertificateFile, Key = KeyFile };

    public static TestCertificate Create(string name = "Brisolo test server")
    {
        var folder = Directory.CreateTempSubdirectory("brisolo-tls-").FullName;
        var certificate = Make(name);
        Write(certificate, Path.Combine(folder, "fullchain.pem"), Path.Combine(folder, "privkey.pem"));
        return new TestCertificate(certificate, folder);
    }

    /// <summary>Writes another certificate over the files, as a renewal does; returns it.</summary>
    public X509Certificate2 Renew(string name)
    {
        var renewed = Make(name);
        Write(renewed, CertificateFile, KeyFile);
        return renewed;
    }

    public void Dispose()
    {
        Certificate.Dispose();
        Directory.Delete(Folder, recursive: true);
    }

    private static X509Certificate2 Make(string name)
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var request = new CertificateRequest($"CN={name}", key, HashAlgorithmName.SHA256);
        var names = new SubjectAlternativeNameBuilder();
        names.AddIpAddress(IPAddress.Loopback);
        names.AddDnsName("localhost");
        request.CertificateExtensions.Add(names.Build());
        request.CertificateExtensions.Add(new X509BasicConstraintsExtension(certificateAuthority: false, false, 0, critical: true));
        request.CertificateExtensions.Add(new X509EnhancedKeyUsageExtension([new Oid("1.3.6.1.5.5.7.3.1")], critical: false));
        var now = DateTimeOffset.UtcNow;
        return request.CreateSelfSigned(now.AddMinutes(-5), now.AddDays(1));
    }

    private static void Write(X509Certificate2 certificate, string certificateFile, string keyFile)
    {
        File.WriteAllText(keyFile, certificate.GetECDsaPrivateKey()!.ExportPkcs8PrivateKeyPem());
        File.WriteAllText(certificateFile, certificate.ExportCertificatePem());
    }
}
