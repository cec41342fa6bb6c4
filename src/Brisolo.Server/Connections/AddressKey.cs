using System.Net;
using System.Net.Sockets;

namespace Brisolo.Server.Connections;

/// <summary>What the server counts a client's address by.</summary>
internal static class AddressKey
{
    public const string Unknown = "unknown";

    /// <summary>
    /// The IPv4 address, or the /64 network of an IPv6 address: one machine usually gets a whole /64 and could
    /// otherwise take a new address for every connection.
    /// </summary>
    public static string Of(IPAddress? address)
    {
        if (address is null)
            return Unknown;
        if (address.IsIPv4MappedToIPv6)
            address = address.MapToIPv4();
        if (address.AddressFamily != AddressFamily.InterNetworkV6)
            return address.ToString();
        var bytes = address.GetAddressBytes();
        Array.Clear(bytes, 8, 8);
        return new IPAddress(bytes) + "/64";
    }

    /// <summary>
    /// The network an address key made by <see cref="Of"/> belongs to as one site: the IPv4 /24, or the IPv6 /48 (one
    /// subscriber usually has all of its /64 networks). A key that names no address stays as it is.
    /// </summary>
    public static string NetworkOf(string addressKey)
    {
        if (!IPAddress.TryParse(addressKey.Split('/')[0], out var address))
            return addressKey;
        var bytes = address.GetAddressBytes();
        var (keptBytes, bits) = address.AddressFamily == AddressFamily.InterNetworkV6 ? (6, 48) : (3, 24);
        Array.Clear(bytes, keptBytes, bytes.Length - keptBytes);
        return new IPAddress(bytes) + "/" + bits;
    }
}
