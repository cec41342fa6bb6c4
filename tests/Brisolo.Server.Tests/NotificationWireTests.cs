using Brisolo.Protocol;
using Brisolo.Protocol.Rooms;
using Brisolo.Server.Rooms;
using Brisolo.Server.Tests.Support;
using Microsoft.AspNetCore.SignalR.Client;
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
        for (var i = 0; i < 5; i++)
            Assert.True((await party[0].RpcAsync(ViewIds.For(0, 1), "RPC_Early", NetValue.Of(i))).IsOk);

        await using var json = new HubConnectionBuilder().WithUrl(server.Hub(Wire.RoomHubPath)).Build();
        var calls = new List<RpcEvent>();
        var sixth = new TaskCompletionSource();
        json.On<RpcEvent>(nameof(IRoomClient.OnRpc), call =>
        {
            calls.Add(call);
            if (calls.Count == 6)
                sixth.TrySetResult();
        });
        await json.StartAsync();
        Assert.True((await json.InvokeAsync<OperationResult>(nameof(IRoomHub.Connect), new ConnectRequest { GameVersion = "0.1.44", Nickname = "json" })).IsOk);
        Assert.True((await json.InvokeAsync<OperationResult>(nameof(IRoomHub.JoinRoom), new JoinRoomRequest { Name = "Stube" })).IsOk);
        Assert.True((await party[1].RpcAsync(ViewIds.For(0, 1), "RPC_Later", NetValue.Of("jetzt"))).IsOk);

        await sixth.Task.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Equal([0, 1, 2, 3, 4], calls.Take(5).Select(c => c.Args[0].Int32));
        Assert.Equal(("RPC_Later", "jetzt"), (calls[5].Method, calls[5].Args[0].Text));
        await party[0].Inbox.Next<PlayerInfo>(p => p.Nickname == "json");
    }

    [Fact]
    public async Task The_start_up_rehearsal_leaves_no_room_version_or_buffer_behind()
    {
        await using var server = await TestServer.StartAsync(warmUp: ServerWarmUpMode.BeforeStarted);

        var store = (InMemoryRoomStore)server.Services.GetRequiredService<IRoomStore>();
        Assert.Equal(0, store.GameVersions);
        Assert.Equal(0, server.Services.GetRequiredService<RoomServices>().BufferedTotal.Used);
        await using var client = await RoomClient.ConnectAsync(server, "first");
        await client.CreateRoomAsync("warm-up");
    }
}
