using System.Net.Http;
using System.Net.Security;
using System.Security.Cryptography.X509Certificates;
using Microsoft.AspNetCore.Http.Connections.Client;

namespace Brisolo.Platform.Net;

/// <summary>
/// Which https servers this device believes: those whose certificate the system trusts, and, where the settings name
/// certificates of their own (a server on the home network with a certificate it made itself), those whose chain
/// ends in one of them. The name in the certificate must match the address either way. The room, chat and account
/// connections all ask here.
/// </summary>
public sealed class ServerTrust
{
    private readonly X509Certificate2Collection extra = [];

    /// <param name="certificates">Trusted besides the system's roots; none by default.</param>
    public ServerTrust(IEnumerable<X509Certificate2>? certificates = null)
    {
        foreach (var certificate in certificates ?? []) extra.Add(certificate);
    }

    /// <summary>An HTTP handler that checks servers this way.</summary>
    public HttpMessageHandler NewHandler() => new SocketsHttpHandler
    {
        SslOptions = new SslClientAuthenticationOptions { RemoteCertificateValidationCallback = Validate },
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
    };

    /// <summary>Makes a hub connection's negotiation and its WebSocket check servers this way.</summary>
    public void Apply(HttpConnectionOptions options)
    {
        if (extra.Count == 0) return; // the system's check, as it is
        options.HttpMessageHandlerFactory = handler =>
        {
            if (handler is HttpClientHandler client) client.ServerCertificateCustomValidationCallback = (_, c, ch, e) => Validate(null, c, ch, e);
            return handler;
        };
        options.WebSocketConfiguration = socket => socket.RemoteCertificateValidationCallback = Validate;
    }

    public bool Validate(object? sender, X509Certificate? certificate, X509Chain? chain, SslPolicyErrors errors)
    {
        if (errors == SslPolicyErrors.None) return true;
        if (extra.Count == 0 || certificate == null || (errors & ~SslPolicyErrors.RemoteCertificateChainErrors) != SslPolicyErrors.None)
            return false;
        using var own = new X509Chain();
        own.ChainPolicy.TrustMode = X509ChainTrustMode.CustomRootTrust;
        own.ChainPolicy.CustomTrustStore.AddRange(extra);
        own.ChainPolicy.RevocationMode = X509RevocationMode.NoCheck; // a certificate made at home names no revocation list
        if (chain != null)
        {
            own.ChainPolicy.ExtraStore.AddRange(chain.ChainPolicy.ExtraStore);
            foreach (var element in chain.ChainElements) own.ChainPolicy.ExtraStore.Add(element.Certificate);
        }
        if (certificate is X509Certificate2 presented) return own.Build(presented);
        using var copy = X509CertificateLoader.LoadCertificate(certificate.GetRawCertData());
        return own.Build(copy);
    }
}
