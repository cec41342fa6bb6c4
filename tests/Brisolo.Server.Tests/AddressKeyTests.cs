using System.Net;
using Brisolo.Server.Connections;

namespace Brisolo.Server.Tests;

public sealed class AddressKeyTests
{
    [Theory]
    [InlineData("192.0.2.77", "192.0.2.77", "192.0.2.0/24")]
    [InlineData("::ffff:192.0.2.77", "192.0.2.77", "192.0.2.0/24")]
    [InlineData("127.5.0.9", "127.5.0.9", "127.5.0.0/24")]
    [InlineData("2001:db8:aaaa:bbbb:1:2:3:4", "2001:db8:aaaa:bbbb::/64", "2001:db8:aaaa::/48")]
    // 256 /64 networks of one /56 are 256 addresses, and one network.
    [InlineData("2001:db8:aaaa:bbff::1", "2001:db8:aaaa:bbff::/64", "2001:db8:aaaa::/48")]
    [InlineData("fe80::1%3", "fe80::/64", "fe80::/48")]
    [InlineData("::1", "::/64", "::/48")]
    public void An_address_counts_as_its_ipv4_address_or_ipv6_64_and_belongs_to_its_24_or_48(string text, string address, string network)
    {
        var ip = IPAddress.Parse(text);

        Assert.Equal(address, AddressKey.Of(ip));
        Assert.Equal(network, AddressKey.NetworkOf(ip));
        // A room on another node knows only the key, and finds the same network.
        Assert.Equal(network, AddressKey.NetworkOf(AddressKey.Of(ip)));
    }

    [Fact]
    public void Prefixes_of_any_length_and_an_unknown_address()
    {
        var ip = IPAddress.Parse("2001:db8:aaaa:bbff:1:2:3:4");
        Assert.Equal(
            ["::/0", "2001:db8:aa80::/41", "2001:db8:aaaa:bb00::/56", "2001:db8:aaaa:bbff:1:2:3:4/128"],
            new[] { 0, 41, 56, 128 }.Select(bits => AddressKey.Prefix(ip, bits)));
        Assert.Equal("198.51.100.128/25", AddressKey.Prefix(IPAddress.Parse("198.51.100.200"), 25));
        Assert.Throws<ArgumentOutOfRangeException>(() => AddressKey.Prefix(IPAddress.Loopback, 33));

        Assert.Equal(("unknown", "unknown", "unknown"), (AddressKey.Of(null), AddressKey.NetworkOf((IPAddress?)null), AddressKey.NetworkOf("unknown")));
    }
}
