using System.Net;
using System.Net.Sockets;

namespace Brisolo.Server.Connections;

/// <summary>What the server counts a client's address by, and the network around it.</summary>
internal static class AddressKey
{
    /// <summary>
    /// The IPv4 address, or the /64 network of an IPv6 address: one machine usually gets a whole /64 and could
    /// otherwise take a new address for every connection.
    /// </summary>
    public static string Of(IPAddress? address) => Prefix(address, 32, 64);

    /// <summary>
    /// The /24 of an IPv4 address, or the /48 of an IPv6 address: what one site, or one customer of a provider, can
    /// take new addresses from (a single /56 holds 256 /64s).
    /// </summary>
    public static string NetworkOf(IPAddress? address) => Prefix(address, 24, 48);

    private static string Prefix(IPAddress? address, int ipv4Bits, int ipv6Bits)
    {
        if (address is null)
            return "unknown";
        if (address.IsIPv4MappedToIPv6)
            address = address.MapToIPv4();
        var bits = address.AddressFamily == AddressFamily.InterNetworkV6 ? ipv6Bits : ipv4Bits;
        var bytes = address.GetAddressBytes();
        if (bits == bytes.Length * 8)
            return address.ToString();
        Array.Clear(bytes, bits / 8, bytes.Length - bits / 8);
        return $"{new IPAddress(bytes)}/{bits}";
    }
}
