using System.Net.Security;
using System.Net.Sockets;
using Brisolo.Server.Accounts;
using Brisolo.Server.Tests.Support;
using Microsoft.Extensions.Logging;

namespace Brisolo.Server.Tests.Operations;

public sealed class TlsTests
{
    [Fact]
    public async Task Https_serves_the_certificate_of_the_pem_files_and_a_renewed_one_once_they_change()
    {
        using var files = TestCertificate.Create("Brisolo eins");
        await using var server = await StartAsync("https://127.0.0.1:0", files.Settings);

        Assert.Equal("https", server.Address.Scheme);
        Assert.Equal(files.Certificate.Thumbprint, await PresentedAsync(server));

        // The key is written first: until the certificate follows, the pair does not match and the old one stays.
        File.WriteAllText(files.KeyFile, System.Security.Cryptography.ECDsa.Create().ExportPkcs8PrivateKeyPem());
        await Task.Delay(1200);
        Assert.Equal(files.Certificate.Thumbprint, await PresentedAsync(server));

        using var renewed = files.Renew("Brisolo zwei");
        await Eventually.Holds(async () => Assert.Equal(renewed.Thumbprint, await PresentedAsync(server)));
    }

    [Theory]
    [InlineData("none set", "Tls:Certificate")]
    [InlineData("certificate missing", "Tls:Certificate")]
    [InlineData("key not set", "Tls:Key")]
    [InlineData("key of another certificate", "Tls:Certificate")]
    public async Task An_https_server_without_a_usable_certificate_does_not_start_and_names_the_setting(string files, string setting)
    {
        using var certificate = TestCertificate.Create();
        using var other = TestCertificate.Create();
        var tls = files switch
        {
            "none set" => new TlsSettings(),
            "certificate missing" => new TlsSettings { Certificate = Path.Combine(certificate.Folder, "missing.pem"), Key = certificate.KeyFile },
            "key not set" => new TlsSettings { Certificate = certificate.CertificateFile },
            _ => new TlsSettings { Certificate = certificate.CertificateFile, Key = other.KeyFile },
        };

        var refused = await Assert.ThrowsAsync<InvalidSettingException>(() => StartAsync("https://127.0.0.1:0", tls));

        Assert.Equal(setting, refused.Setting);
        Assert.StartsWith(setting + ": ", refused.Message);
    }

    private static Task<RunningServer> StartAsync(string url, TlsSettings tls) =>
        BrisoloServer.StartAsync(url, new BrisoloServerOptions
        {
            Accounts = AccountSettings.Temporary(),
            Tls = tls,
            ConfigureLogging = l => l.ClearProviders(),
        });

    /// <summary>The thumbprint of the certificate a fresh handshake gets.</summary>
    private static async Task<string> PresentedAsync(RunningServer server)
    {
        using var tcp = new TcpClient();
        await tcp.ConnectAsync(server.Address.Host, server.Port);
        await using var tls = new SslStream(tcp.GetStream(), false, (_, _, _, _) => true);
        await tls.AuthenticateAsClientAsync("localhost");
        return Assert.IsType<System.Security.Cryptography.X509Certificates.X509Certificate2>(tls.RemoteCertificate, exactMatch: false).Thumbprint;
    }
}
