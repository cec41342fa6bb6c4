/*
 * Checks how room notifications travel and what the warm-up leaves behind. A JSON client must get
 * both buffered and live calls, a call reduced to its serialised bytes must parse back to the same
 * call, and a warmed-up server must hold no versions or buffered data. The first and last test use
 * a running server, while the middle one works on Notice without a connection.
 */
using Brisolo.Protocol;
using Brisolo.Protocol.Rooms;
using Brisolo.Server.Connections;
using Brisolo.Server.Rooms;
using Brisolo.Server.Tests.Support;
using Microsoft.AspNetCore.SignalR.Client;
using Microsoft.AspNetCore.SignalR.Protocol;
using Microsoft.Extensions.DependencyInjection;

namespace Brisolo.Server.Tests;

/// <summary>Notifications are serialised once for all receivers and written in batches; the server prepares itself at start.</summary>
public sealed class NotificationWireTests
{
    [Fact]
    public async Task A_client_of_the_json_protocol_gets_calls_and_a_replay_serialised_for_it()
    {
        await using var server = await TestServer.StartAsync(warmUp: ServerWarmUpMode.BeforeStarted);
        await using var party = await Party.GatherAsync(server, "Stube", 2);
        // Sent before the JSON client exists, so it can get these five only as a replay when it
        // joins.
        for (var i = 0; i < 5; i++)
            Assert.True((await party[0].RpcAsync(ViewIds.For(0, 1), "RPC_Early", NetValue.Of(i))).IsOk);

        // No protocol is named, so SignalR uses its default, JSON.
        await using var json = new HubConnectionBuilder().WithUrl(server.Hub(Wire.RoomHubPath)).Build();
        var calls = new List<RpcEvent>();
        var sixth = new TaskCompletionSource();
        // Registered before the connection starts, since the SignalR client drops calls that have
        // no handler. The sixth call, five replayed and one live, ends the wait below.
        json.On<RpcEvent>(nameof(IRoomClient.OnRpc), call =>
        {
            calls.Add(call);
            if (calls.Count == 6)
                sixth.TrySetResult();
        });
        await json.StartAsync();
        Assert.True((await json.InvokeAsync<OperationResult>(nameof(IRoomHub.Connect), new ConnectRequest { GameVersion = "0.1.44", Nickname = "json" })).IsOk);
        Assert.True((await json.InvokeAsync<OperationResult>(nameof(IRoomHub.JoinRoom), new JoinRoomRequest { Name = "Stube" })).IsOk);
        // The join has been answered by now, so this call is the live one and must come after the
        // replay.
        Assert.True((await party[1].RpcAsync(ViewIds.For(0, 1), "RPC_Later", NetValue.Of("jetzt"))).IsOk);

        // The time limit turns a missing call into a failed test instead of a hanging one.
        await sixth.Task.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Equal([0, 1, 2, 3, 4], calls.Take(5).Select(c => c.Args[0].Int32));
        Assert.Equal(("RPC_Later", "jetzt"), (calls[5].Method, calls[5].Args[0].Text));
        await party[0].Inbox.Next<PlayerInfo>(p => p.Nickname == "json");
    }

    [Fact]
    public void A_call_kept_only_as_its_wire_bytes_reads_back_as_the_call_it_was()
    {
        var call = new RpcEvent { Sender = 2, ViewId = 7, Method = "RPC_Play", Args = [NetValue.Of("Herz"), NetValue.Of(3)] };
        var sent = Notice.Of<IRoomClient, RpcEvent>(call, static (c, e) => c.OnRpc(e)).Messages[0];
        // Built from the bytes alone, so the values read below must have been through
        // serialisation and cannot be those of the original object.
        var kept = Notice.OnWire(sent.GetSerializedMessage(Notice.WireProtocol));

        var parsed = Assert.IsType<InvocationMessage>(Notice.Parsed<IRoomClient>(kept).Message);
        Assert.Equal(nameof(IRoomClient.OnRpc), parsed.Target);
        var read = Assert.IsType<RpcEvent>(Assert.Single(parsed.Arguments));
        Assert.Equal((2, 7, "RPC_Play", "Herz", 3), (read.Sender, read.ViewId, read.Method, read.Args[0].Text, read.Args[1].Int32));
    }

    [Fact]
    public async Task The_start_up_rehearsal_leaves_no_room_version_or_buffer_behind()
    {
        await using var server = await TestServer.StartAsync(warmUp: ServerWarmUpMode.BeforeStarted);

        // The count of game versions is read from the in-memory store, so the cast fails if
        // another IRoomStore is registered.
        var store = (InMemoryRoomStore)server.Services.GetRequiredService<IRoomStore>();
        Assert.Equal(0, store.GameVersions);
        Assert.Equal(0, server.Services.GetRequiredService<RoomServices>().BufferedTotal.Used);
        // A first real client must still be able to connect and create a room after the rehearsal.
        await using var client = await RoomClient.ConnectAsync(server, "first");
        await client.CreateRoomAsync("warm-up");
    }
}
