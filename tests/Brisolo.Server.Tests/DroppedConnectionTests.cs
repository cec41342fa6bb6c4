using Brisolo.Protocol;
using Brisolo.Protocol.Rooms;
using Brisolo.Server.Tests.Support;
using Microsoft.AspNetCore.SignalR.Client;

namespace Brisolo.Server.Tests;

/// <summary>Why the server closes a connection, and what it writes about it.</summary>
public sealed class DroppedConnectionTests
{
    /// <summary>Eight arguments of a thousand characters: a call of about eight kilobytes.</summary>
    private static readonly NetValue[] EightKilobytes = [.. Enumerable.Range(0, 8).Select(i => NetValue.Of(new string((char)('a' + i), 1000)))];

    /// <summary>A call of about fourteen kilobytes, as large as a hub message may be.</summary>
    private static readonly NetValue[] FourteenKilobytes = [.. Enumerable.Range(0, 14).Select(i => NetValue.Of(new string((char)('a' + i), 1000)))];

    [Fact]
    public async Task A_member_that_stops_reading_is_dropped_early_with_its_reason_logged_and_the_room_plays_on()
    {
        var log = new LogCapture();
        await using var server = await TestServer.StartAsync(new ServerLimits
        {
            CallsPerSecond = 100_000, CallBurst = 100_000, FanOutBytesPerSecond = 64 * 1024 * 1024, FanOutBurstBytes = 64 * 1024 * 1024,
        }, log);
        await using var party = await Party.GatherAsync(server, "Stube", 2);
        await using var silent = await SilentReader.ConnectAsync(server);
        await silent.SendAsync(nameof(IRoomHub.Connect), new ConnectRequest { GameVersion = "0.1.44", Nickname = "silent" });
        await silent.SendAsync(nameof(IRoomHub.JoinRoom), new JoinRoomRequest { Name = "Stube" });
        var entered = await party[1].Inbox.Next<PlayerInfo>(p => p.Nickname == "silent");

        // Latest-only calls keep one in the room's buffer, so that only the silent member's backlog grows.
        var call = new RpcRequest { ViewId = ViewIds.For(0, 1), Method = "RPC_Big", Args = EightKilobytes, Buffering = RpcBuffering.LatestPerSender };
        var sent = 0L;
        // The drop is judged by the server's own line: the other member reads the same calls, and on a busy machine its
        // word of the leave can wait behind megabytes of them.
        while (!log.Lines.Any(l => l.Contains("does not keep up", StringComparison.Ordinal)) && party[1].Inbox.All<PlayerLeft>().Count == 0
            && sent < 64 * 1024 * 1024)
        {
            Assert.True((await party[0].Call(nameof(IRoomHub.Rpc), call)).IsOk);
            sent += 8 * 1000;
        }

        // What the sockets' buffers take comes on top of what waits on the server.
        Assert.True(sent < 12 * 1024 * 1024, $"{sent} bytes sent before the silent member was dropped");
        Assert.Equal(entered.ActorNumber, (await party[1].Inbox.Next<PlayerLeft>()).ActorNumber);
        Assert.Contains(log.Lines, l => l.Contains("does not keep up", StringComparison.Ordinal) && l.Contains("bytes", StringComparison.Ordinal));
        Assert.True((await party[0].RpcAsync(ViewIds.For(0, 1), "RPC_Ping")).IsOk);
        await party[1].Inbox.Next<RpcEvent>(c => c.Method == "RPC_Ping");
    }

    [Fact]
    public async Task A_member_sending_large_calls_cannot_push_a_slow_reading_master_out_and_is_dropped_itself()
    {
        var log = new LogCapture();
        await using var server = await TestServer.StartAsync(PushingLimits, log);

        await PushAsync(server.Address, server.Address, server.Address);

        await Eventually.Holds(() => Assert.Contains(log.Lines, l => l.Contains($"({FromAddress.Loopback(4)}) closed", StringComparison.Ordinal)
            && l.Contains("made the others of its room read more", StringComparison.Ordinal)));
    }

    /// <summary>Calls are not the bound here.</summary>
    internal static ServerLimits PushingLimits => new() { CallsPerSecond = 100_000, CallBurst = 100_000 };

    /// <summary>
    /// A master client that never reads (from 127.0.0.2, on <paramref name="masterNode"/>) with a player, and a third
    /// member (from 127.0.0.4) sending the largest calls as fast as it can: the pusher, not the master, has to go.
    /// </summary>
    internal static async Task PushAsync(Uri masterNode, Uri playerNode, Uri pusherNode)
    {
        await using var master = await SilentReader.ConnectAsync(masterNode, FromAddress.Loopback(2));
        await master.SendAsync(nameof(IRoomHub.Connect), new ConnectRequest { GameVersion = "0.1.44", Nickname = "master" });
        await master.SendAsync(nameof(IRoomHub.CreateRoom), new CreateRoomRequest { Name = "Stube", MaxPlayers = 4 });
        await using var player = await RoomClient.ConnectAsync(playerNode, "player", from: FromAddress.Loopback(3));
        await Eventually.Holds(async () => Assert.True((await player.TryJoinAsync("Stube")).IsOk));
        await using var pusher = await RoomClient.ConnectAsync(pusherNode, "pusher", from: FromAddress.Loopback(4));
        await pusher.JoinRoomAsync("Stube");

        // Calls that replace each other in the buffer: only what the master has not read yet grows.
        var call = new RpcRequest { ViewId = ViewIds.For(0, 1), Method = "RPC_Big", Args = FourteenKilobytes, Buffering = RpcBuffering.LatestPerSender };
        for (var sent = 0; sent < 2000 && player.Inbox.All<PlayerLeft>().Count == 0; sent++)
        {
            try
            {
                await pusher.Call(nameof(IRoomHub.Rpc), call);
            }
            catch (Exception)
            {
                break; // its connection is gone: who left the room tells who was dropped
            }
        }

        var left = await player.Inbox.Next<PlayerLeft>();
        Assert.Equal((pusher.Actor, 1), (left.ActorNumber, left.MasterActor));
    }

    /// <summary>
    /// The second value is text that the closing log line must contain, compared without regard to
    /// case.
    /// </summary>
    public static TheoryData<string, string> Offences => new()
    {
        { "flood", "call rate" },
        { "oversized", "message size" },
        { "goodbye", "closed by the client" },
    };

    [Theory]
    [MemberData(nameof(Offences))]
    public async Task Every_closed_connection_leaves_a_line_with_its_reason(string offence, string reason)
    {
        var log = new LogCapture();
        await using var server = await TestServer.StartAsync(new ServerLimits { CallBurst = 20, CallsPerSecond = 10 }, log);
        await using var party = await Party.GatherAsync(server, "Stube", 2);
        var closing = party[0];
        // SignalR clears the id when the connection stops, so it has to be read before the
        // offence.
        var connectionId = closing.Connection.ConnectionId!;

        switch (offence)
        {
            case "flood":
                // Forty calls go out without waiting for results. With a burst of 20 and 10 more a
                // second, they would need about two seconds to stay within the limit.
                for (var i = 0; i < 40; i++)
                    _ = closing.Connection.SendAsync(nameof(IRoomHub.Rpc), new RpcRequest { ViewId = 1, Method = "RPC_Spam" });
                break;
            case "oversized":
                _ = closing.RpcAsync(ViewIds.For(0, 1), "RPC_Big", NetValue.Of(new string('x', 20_000)));
                break;
            default:
                await closing.Connection.StopAsync();
                break;
        }

        await party[1].Inbox.Next<PlayerLeft>();
        // The log line may be written after the other member hears of the departure, so the check
        // is repeated until it holds.
        await Eventually.Holds(() => Assert.Contains(log.Lines, l => l.Contains(connectionId, StringComparison.Ordinal)
            && l.Contains("closed", StringComparison.Ordinal) && l.Contains(reason, StringComparison.OrdinalIgnoreCase)));
    }

    [Fact]
    public async Task A_connection_that_keeps_making_refused_calls_fills_only_a_few_log_lines()
    {
        var log = new LogCapture();
        await using var server = await TestServer.StartAsync(new ServerLimits { CallsPerSecond = 100_000, CallBurst = 100_000 }, log);
        var client = await RoomClient.ConnectAsync(server, "pest");
        var connectionId = client.Connection.ConnectionId!;

        for (var i = 0; i < 200; i++)
            Assert.Equal(ErrorCode.RoomNotFound, (await client.TryJoinAsync($"nowhere-{i}")).Error);
        await client.DisposeAsync();

        await Eventually.Holds(() => Assert.Contains(log.Lines, l => l.Contains(connectionId, StringComparison.Ordinal) && l.Contains("closed", StringComparison.Ordinal)));
        var lines = log.Lines.Where(l => l.Contains(connectionId, StringComparison.Ordinal)).ToList();
        // The 200 refusals may leave at most 20 lines for this connection, and one of them must
        // say that others were left out.
        Assert.InRange(lines.Count, 2, 20);
        Assert.Contains(lines, l => l.Contains("not logged", StringComparison.Ordinal));
    }
}
