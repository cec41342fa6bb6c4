using System.Net.Sockets;
using System.Text;
using Brisolo.Protocol.Rooms;
using Brisolo.Server.Tests.Support;
using Brisolo.Server.Connections;
using Microsoft.AspNetCore.SignalR.Client;
using Microsoft.Extensions.DependencyInjection;

namespace Brisolo.Server.Tests;

/// <summary>Bare TCP connections that never speak: what a connection flood is made of.</summary>
public sealed partial class ConnectionLimitTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    [Fact]
    public async Task An_address_at_its_connection_limit_is_refused_at_once_while_its_own_and_everyone_elses_go_on()
    {
        // Each player of the party holds two connections: its hub's and the one it negotiated the hub over.
        await using var server = await TestServer.StartAsync(new ServerLimits { MaxConnectionsPerAddress = 4 });
        await using var players = await Party.GatherAsync(server, "Stube", 2);
        var flooder = FromAddress.Loopback(2);
        var held = new List<Socket>();
        for (var i = 0; i < 4; i++)
            held.Add(await FromAddress.TcpAsync(server, flooder));
        // Counted on pool threads after they are accepted: answered requests show all four counted, so the fifth
        // cannot overtake one of them.
        foreach (var socket in held)
            Assert.Equal("ok", await HealthOverAsync(socket));

        using var excess = await FromAddress.TcpAsync(server, flooder);

        Assert.True(await FromAddress.ClosedByServerAsync(excess, Patience), "the connection over the limit stayed open");
        Assert.Equal("ok", await HealthOverAsync(held[0]));
        using var neighbour = await FromAddress.TcpAsync(server, FromAddress.Loopback(3));
        Assert.Equal("ok", await HealthOverAsync(neighbour));
        Assert.True((await players[0].RpcAsync(ViewIds.For(0, 1), "RPC_Ping")).IsOk);
        await players[1].Inbox.Next<RpcEvent>(c => c.Method == "RPC_Ping");

        // A place given up is free again.
        held[1].Dispose();
        await Eventually.Holds(async () =>
        {
            using var again = await FromAddress.TcpAsync(server, flooder);
            Assert.Equal("ok", await HealthOverAsync(again));
        });
        held.ForEach(s => s.Dispose());
    }

    [Fact]
    public async Task The_whole_server_holds_a_bounded_number_of_connections_and_refuses_the_rest_at_once()
    {
        await using var server = await TestServer.StartAsync(new ServerLimits { MaxConnections = 2 });
        using var first = await FromAddress.TcpAsync(server, FromAddress.Loopback(2));
        using var second = await FromAddress.TcpAsync(server, FromAddress.Loopback(3));
        // Kestrel counts a connection on a pool thread after accepting it: an answered request shows it counted, so
        // the third cannot overtake the first two.
        Assert.Equal("ok", await HealthOverAsync(first));
        Assert.Equal("ok", await HealthOverAsync(second));

        using var third = await FromAddress.TcpAsync(server, FromAddress.Loopback(4));

        Assert.True(await FromAddress.ClosedByServerAsync(third, Patience), "the connection over the limit stayed open");
        Assert.Equal("ok", await HealthOverAsync(first));
    }

    [Fact]
    public async Task Many_addresses_of_one_network_share_its_budget_fairly_and_a_newcomer_from_elsewhere_gets_in()
    {
        await using var server = await TestServer.StartAsync(new ServerLimits { MaxConnectionsPerAddress = 2, MaxConnectionsPerNetwork = 6 });
        var flood = new List<Socket>();
        for (byte address = 1; address <= 8; address++)
        {
            for (var i = 0; i < 2; i++)
            {
                var socket = await FromAddress.TcpAsync(server, Network(1, address));
                await IsOpenAsync(socket); // answered or closed: counted before the next one comes
                flood.Add(socket);
            }
        }

        // The first three addresses filled the network; each later one took a place from the address holding the
        // most, until every address held as many as any other.
        var open = new List<Socket>();
        foreach (var socket in flood)
        {
            if (await IsOpenAsync(socket))
                open.Add(socket);
        }

        Assert.True(open.Count == 6, string.Join(", ", flood.Select(s => s.LocalEndPoint + (open.Contains(s) ? " open" : " closed"))));
        Assert.Equal(6, open.Select(s => s.LocalEndPoint!.ToString()!.Split(':')[0]).Distinct().Count());
        using var elsewhere = await FromAddress.TcpAsync(server, Network(2, 1));
        Assert.Equal("ok", await HealthOverAsync(elsewhere));
        flood.ForEach(s => s.Dispose());
    }

    [Fact]
    public async Task On_a_full_server_a_newcomer_from_elsewhere_takes_the_place_of_a_flooders_socket_and_players_keep_theirs()
    {
        // Eight places, six of them for connections that have not finished a hub handshake.
        await using var server = await TestServer.StartAsync(new ServerLimits { MaxConnections = 8, HubConnectionReservePercent = 25 });
        await using var host = await RoomClient.ConnectAsync(server, "host", from: Network(0, 2));
        await using var guest = await RoomClient.ConnectAsync(server, "guest", from: Network(0, 3));
        await host.CreateRoomAsync("Stube");
        await guest.JoinRoomAsync("Stube");
        var flood = new List<Socket>();
        foreach (var (network, address) in new (byte, byte)[] { (1, 1), (1, 2), (1, 3), (1, 4), (2, 1), (2, 2) })
        {
            flood.Add(await FromAddress.TcpAsync(server, Network(network, address)));
            Assert.Equal("ok", await HealthOverAsync(flood[^1]));
        }

        // The flooders' largest network gets no more, nor takes a place from a smaller one.
        using var more = await FromAddress.TcpAsync(server, Network(1, 5));
        Assert.True(await FromAddress.ClosedByServerAsync(more, Patience), "a seventh waiting connection stayed open");

        using var look = await FromAddress.TcpAsync(server, Network(3, 1));
        Assert.Equal("ok", await HealthOverAsync(look));
        await using var newcomer = await RoomClient.ConnectAsync(server, "newcomer", from: Network(4, 1));
        await newcomer.JoinRoomAsync("Stube");
        Assert.True((await host.RpcAsync(ViewIds.For(0, 1), "RPC_Ping")).IsOk);
        await guest.Inbox.Next<RpcEvent>(c => c.Method == "RPC_Ping");
        await newcomer.Inbox.Next<RpcEvent>(c => c.Method == "RPC_Ping");
        var flooders = 0;
        foreach (var socket in flood)
            flooders += await IsOpenAsync(socket) ? 1 : 0;
        Assert.Equal(4, flooders);
        flood.ForEach(s => s.Dispose());
    }

    [Fact]
    public async Task When_hub_connections_fill_the_server_a_newcomer_takes_the_place_of_one_of_the_largest_holder()
    {
        await using var server = await TestServer.StartAsync(new ServerLimits { MaxConnections = 6, HubConnectionReservePercent = 50 });
        var flooders = new List<RoomClient>();
        foreach (var (network, address) in new (byte, byte)[] { (1, 1), (1, 2), (1, 3), (2, 1), (2, 2), (3, 1) })
            flooders.Add(await RoomClient.ConnectAsync(server, $"f{network}{address}", from: Network(network, address)));

        await using var newcomer = await RoomClient.ConnectAsync(server, "newcomer", from: Network(4, 1));
        await newcomer.CreateRoomAsync("Stube");

        // One of the network holding the most gave way; a network holding as much as the rest gets no more.
        await Eventually.Holds(() => Assert.Single(flooders, f => f.Connection.State == HubConnectionState.Disconnected));
        Assert.Equal([2, 2, 1], flooders.Where(f => f.Connection.State == HubConnectionState.Connected).GroupBy(f => f.Nickname[1]).Select(g => g.Count()));
        await Assert.ThrowsAnyAsync<Exception>(() => RoomClient.ConnectAsync(server, "again", from: Network(2, 3)));
        foreach (var flooder in flooders)
            await flooder.DisposeAsync();
    }

    [Fact]
    public async Task Every_connection_refused_at_the_door_is_counted_in_the_log()
    {
        var log = new LogCapture();
        var server = await TestServer.StartAsync(new ServerLimits { MaxConnectionsPerAddress = 1, RefusalLogLinesPerMinute = 1 }, log);
        var flooder = FromAddress.Loopback(2);
        var refused = 0;
        foreach (var burst in new[] { 5, 3 })
        {
            // Every held connection of the address closes between the bursts, so that the address is forgotten; until
            // the server has seen it close, the next is refused as well.
            Socket? held = null;
            await Eventually.Holds(async () =>
            {
                held?.Dispose();
                held = await FromAddress.TcpAsync(server, flooder);
                if (!await IsOpenAsync(held))
                {
                    refused++;
                    Assert.Fail("refused");
                }
            });
            for (var i = 0; i < burst; i++)
            {
                using var excess = await FromAddress.TcpAsync(server, flooder);
                Assert.True(await FromAddress.ClosedByServerAsync(excess, Patience), "the connection over the limit stayed open");
                refused++;
            }

            held!.Dispose();
        }

        await server.DisposeAsync();

        var lines = log.Lines.Where(l => l.Contains("onnection", StringComparison.Ordinal) && l.Contains("unlogged", StringComparison.Ordinal)).ToList();
        var logged = lines.Count(l => l.Contains(flooder.ToString(), StringComparison.Ordinal));
        var unlogged = lines.Sum(l => int.Parse(UnloggedCount().Match(l).Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture));
        Assert.True(refused == logged + unlogged, $"{refused} refused, {logged} lines and {unlogged} unlogged in:\n{string.Join('\n', lines)}");
    }

    [Fact]
    public async Task Unset_the_servers_connections_are_bounded_by_the_processs_limit_of_open_files()
    {
        if (!OperatingSystem.IsLinux())
            return;
        // "Max open files  <soft>  <hard>  files": the soft limit is the one the process runs into.
        var files = long.Parse(File.ReadLines("/proc/self/limits").First(l => l.StartsWith("Max open files", StringComparison.Ordinal))
            .Split(' ', StringSplitOptions.RemoveEmptyEntries)[3], System.Globalization.CultureInfo.InvariantCulture);
        await using var server = await TestServer.StartAsync(new ServerLimits { MaxConnections = null });

        var capacity = server.Services.GetRequiredService<ConnectionShares>().Capacity;

        Assert.InRange(capacity, Math.Min(files * 3 / 4, int.MaxValue), files - 256);
    }

    [Theory]
    [InlineData("127.0.1.7", "127.0.1.7", "127.0.1.0/24")]
    [InlineData("::ffff:203.0.113.9", "203.0.113.9", "203.0.113.0/24")]
    [InlineData("2001:db8:1:2:3:4:5:6", "2001:db8:1:2::/64", "2001:db8:1::/48")]
    [InlineData("2001:db8:1:ff:aaaa::1", "2001:db8:1:ff::/64", "2001:db8:1::/48")]
    public void An_address_counts_by_itself_or_its_64_and_belongs_to_its_24_or_48(string address, string key, string network)
    {
        var ip = System.Net.IPAddress.Parse(address);

        Assert.Equal((key, network), (AddressKey.Of(ip), AddressKey.NetworkOf(ip)));
    }

    [Fact]
    public async Task A_connection_that_never_sends_a_request_is_closed_after_the_idle_time()
    {
        await using var server = await TestServer.StartAsync(new ServerLimits { ConnectionIdleSeconds = 1 });

        using var silent = await FromAddress.TcpAsync(server, FromAddress.Loopback(2));

        Assert.True(await FromAddress.ClosedByServerAsync(silent, Patience), "the silent connection stayed open");
    }

    /// <summary>127.0.<paramref name="network"/>.<paramref name="address"/>: each third number a network of its own.</summary>
    private static System.Net.IPAddress Network(byte network, byte address) => new([127, 0, network, address]);

    [System.Text.RegularExpressions.GeneratedRegex(@"(\d+) (?:more connections refused|refused or closed unlogged|closed unlogged)")]
    private static partial System.Text.RegularExpressions.Regex UnloggedCount();

    /// <summary>True when the server answers /health on the connection, false when it has closed it.</summary>
    private static async Task<bool> IsOpenAsync(Socket socket)
    {
        try
        {
            return await HealthOverAsync(socket) == "ok";
        }
        catch (SocketException)
        {
            return false;
        }
    }

    /// <summary>
    /// Asks for /health on the connection itself: "ok" when the server answers it. Reads the whole answer, so that the
    /// connection can ask again.
    /// </summary>
    private static async Task<string> HealthOverAsync(Socket socket)
    {
        await socket.SendAsync(Encoding.ASCII.GetBytes("GET /health HTTP/1.1\r\nHost: test\r\n\r\n"), SocketFlags.None);
        using var timeout = new CancellationTokenSource(Patience);
        var answer = new StringBuilder();
        var buffer = new byte[1024];
        while (!answer.ToString().EndsWith("ok", StringComparison.Ordinal) && !answer.ToString().EndsWith("\r\n0\r\n\r\n", StringComparison.Ordinal))
        {
            var read = await socket.ReceiveAsync(buffer, SocketFlags.None, timeout.Token);
            if (read == 0)
                return $"closed after \"{answer}\"";
            answer.Append(Encoding.ASCII.GetString(buffer, 0, read));
        }

        return answer.ToString().StartsWith("HTTP/1.1 200", StringComparison.Ordinal) ? "ok" : answer.ToString();
    }
}
