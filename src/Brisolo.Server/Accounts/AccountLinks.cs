using System.Buffers.Text;
using System.Security.Cryptography;
using System.Text;
using Brisolo.Protocol.Accounts;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;

namespace Brisolo.Server.Accounts;

/// <summary>
/// One-time links in mails: 256 random bits, of which the database keeps only the SHA-256, so its file alone
/// opens no link.
/// </summary>
internal sealed class AccountLinks(AccountSettings settings, IServer server)
{
    private const int TokenBytes = 32;
    private static readonly int TokenLength = Base64Url.GetEncodedLength(TokenBytes);

    /// <summary>The base the links start with: the configured public address, else the address the server listens on.</summary>
    public string BaseUrl
    {
        get
        {
            if (!string.IsNullOrWhiteSpace(settings.PublicUrl))
                return settings.PublicUrl.EndsWith('/') ? settings.PublicUrl : settings.PublicUrl + "/";
            var listening = server.Features.Get<IServerAddressesFeature>()?.Addresses.FirstOrDefault() ?? "http://localhost";
            var uri = new UriBuilder(listening.Replace("://+", "://localhost").Replace("://*", "://localhost"));
            if (uri.Host is "0.0.0.0" or "[::]" or "::")
                uri.Host = "localhost";
            uri.Path = AccountPaths.BasePath;
            return uri.Uri.ToString();
        }
    }

    public (string Token, byte[] Hash) NewToken()
    {
        var token = Base64Url.EncodeToString(RandomNumberGenerator.GetBytes(TokenBytes));
        return (token, Hash(token));
    }

    public string Url(string page, string token) => $"{BaseUrl}{page}?token={token}";

    /// <summary>The stored form of a token from a request; null for anything that cannot be one of ours.</summary>
    public static byte[]? HashOf(string? token) =>
        token is not null && token.Length == TokenLength && Base64Url.IsValid(token) ? Hash(token) : null;

    private static byte[] Hash(string token) => SHA256.HashData(Encoding.ASCII.GetBytes(token));
}
