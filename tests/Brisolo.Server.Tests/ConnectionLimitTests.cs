using System.Net.Sockets;
using System.Text;
using Brisolo.Protocol.Rooms;
using Brisolo.Server.Tests.Support;

namespace Brisolo.Server.Tests;

/// <summary>Bare TCP connections that never speak: what a connection flood is made of.</summary>
public sealed class ConnectionLimitTests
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
    public async Task A_connection_that_never_sends_a_request_is_closed_after_the_idle_time()
    {
        await using var server = await TestServer.StartAsync(new ServerLimits { ConnectionIdleSeconds = 1 });

        using var silent = await FromAddress.TcpAsync(server, FromAddress.Loopback(2));

        Assert.True(await FromAddress.ClosedByServerAsync(silent, Patience), "the silent connection stayed open");
    }

    /// <summary>Asks for /health on the connection itself: "ok" when the server answers it.</summary>
    private static async Task<string> HealthOverAsync(Socket socket)
    {
        await socket.SendAsync(Encoding.ASCII.GetBytes("GET /health HTTP/1.1\r\nHost: test\r\n\r\n"), SocketFlags.None);
        using var timeout = new CancellationTokenSource(Patience);
        var answer = new StringBuilder();
        var buffer = new byte[1024];
        while (!answer.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
        {
            var read = await socket.ReceiveAsync(buffer, SocketFlags.None, timeout.Token);
            if (read == 0)
                return $"closed after \"{answer}\"";
            answer.Append(Encoding.ASCII.GetString(buffer, 0, read));
        }

        return answer.ToString().StartsWith("HTTP/1.1 200", StringComparison.Ordinal) ? "ok" : answer.ToString();
    }
}
