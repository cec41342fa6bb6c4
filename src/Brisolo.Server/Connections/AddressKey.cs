using System.Net;
using System.Net.Sockets;

namespace Brisolo.Server.Connections;

/// <summary>What the server counts a client's address by.</summary>
internal static class AddressKey
{
    /// <summary>
    /// The IPv4 address, or the /64 network of an IPv6 address: one machine usually gets a whole /64 and could
    /// otherwise take a new address for every connection.
    /// </summary>
    public static string Of(IPAddress? address)
    {
        if (address is null)
            return "unknown";
        if (address.IsIPv4MappedToIPv6)
            address = address.MapToIPv4();
        if (address.AddressFamily != AddressFamily.InterNetworkV6)
            return address.ToString();
        var bytes = address.GetAddressBytes();
        Array.Clear(bytes, 8, 8);
        return new IPAddress(bytes) + "/64";
    }
}
