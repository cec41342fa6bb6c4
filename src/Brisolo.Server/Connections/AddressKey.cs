using System.Globalization;
using System.Net;
using System.Net.Sockets;

namespace Brisolo.Server.Connections;

/// <summary>
/// What the server counts a client's address by, and the wider network around it. A key is the text of an address
/// prefix: the IPv4 address itself, or "base/bits" for any other prefix ("2001:db8:1:2::/64", "192.0.2.0/24").
/// </summary>
internal static class AddressKey
{
    /// <summary>One machine usually gets a whole IPv6 /64, and could otherwise take a new address for every connection.</summary>
    public const int IPv6AddressBits = 64;

    /// <summary>One subscriber or site usually gets an IPv6 /48: one holder has all of its 65,536 /64 networks.</summary>
    public const int IPv6NetworkBits = 48;

    /// <summary>The smallest IPv4 block that is routed and rented on its own.</summary>
    public const int IPv4NetworkBits = 24;

    public const string Unknown = "unknown";

    /// <summary>The address as one client: the IPv4 address, or the /64 network of an IPv6 address.</summary>
    public static string Of(IPAddress? address) =>
        Normalised(address) is not { } ip ? Unknown
        : ip.AddressFamily == AddressFamily.InterNetwork ? ip.ToString()
        : Prefix(ip, IPv6AddressBits);

    /// <summary>The network the address belongs to as one site: the IPv4 /24, or the IPv6 /48.</summary>
    public static string NetworkOf(IPAddress? address) =>
        Normalised(address) is not { } ip ? Unknown
        : Prefix(ip, ip.AddressFamily == AddressFamily.InterNetwork ? IPv4NetworkBits : IPv6NetworkBits);

    /// <summary>
    /// The network of an address key made by <see cref="Of"/> (which is all that reaches some parts of the server,
    /// such as a room on another cluster node): the same as <see cref="NetworkOf(IPAddress)"/> of the address.
    /// </summary>
    public static string NetworkOf(string addressKey) => NetworkOf(AddressIn(addressKey));

    /// <summary>The first <paramref name="bits"/> bits of the address as a key, "base/bits".</summary>
    public static string Prefix(IPAddress address, int bits)
    {
        var bytes = address.GetAddressBytes();
        ArgumentOutOfRangeException.ThrowIfNegative(bits);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(bits, bytes.Length * 8);
        for (var i = 0; i < bytes.Length; i++)
        {
            var kept = Math.Clamp(bits - i * 8, 0, 8);
            bytes[i] &= (byte)(0xFF00 >> kept);
        }

        return new IPAddress(bytes) + "/" + bits.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>An address within the prefix a key names (its first one); null for <see cref="Unknown"/> or anything else.</summary>
    public static IPAddress? AddressIn(string key)
    {
        var slash = key.IndexOf('/');
        return IPAddress.TryParse(slash < 0 ? key : key[..slash], out var ip) ? ip : null;
    }

    private static IPAddress? Normalised(IPAddress? address) =>
        address is { IsIPv4MappedToIPv6: true } ? address.MapToIPv4() : address;
}
