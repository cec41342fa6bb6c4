using Brisolo.Protocol;
using Brisolo.Protocol.Rooms;
using Brisolo.Server.Cluster;
using Brisolo.Server.Tests.Support;
using Microsoft.AspNetCore.SignalR.Client;
using Microsoft.Extensions.DependencyInjection;
using Orleans;
using Orleans.Core.Internal;
using ErrorCode = Brisolo.Protocol.ErrorCode;

namespace Brisolo.Server.Tests.Cluster;

/// <summary>
/// The second of two nodes is killed as a machine fails, with rooms on both: every room of the node that lives goes on,
/// and every room of the one that died ends for its players on the other, who are told.
/// </summary>
public sealed class ClusterNodeLossTests
{
    /// <summary>Enough rooms that the cluster's record of where rooms live has some of them in the dead node's share.</summary>
    private const int LivingRooms = 40;

    private const int LostRooms = 3;

    /// <summary>How long the living node may take to count the other gone, on a machine busy with other tests.</summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    [Theory]
    [InlineData(Membership.Redis)]
    [InlineData(Membership.FirstNode)]
    public async Task A_killed_node_ends_its_rooms_for_their_players_on_the_living_node_and_every_room_of_the_living_node_goes_on(Membership membership)
    {
        await using var nodes = await ClusterNodes.StartAsync(1, membership: membership);
        await using var doomed = await nodes.StartProcessAsync();
        await using var clients = new Clients();
        var living = new List<LivingRoom>();
        for (var i = 0; i < LivingRooms; i++)
        {
            // Every other room has its second player on the node that dies.
            var partnerDies = i % 2 == 1;
            var host = await clients.ConnectAsync(nodes[0].Address, $"Wirt {i}");
            var partner = await clients.ConnectAsync(partnerDies ? doomed.Address : nodes[0].Address, $"Gast {i}");
            await host.CreateRoomAsync($"Stube {i}");
            await partner.JoinRoomAsync($"Stube {i}");
            living.Add(new LivingRoom(i, host, partner, partnerDies));
        }

        var stranded = new List<(RoomClient Player, Task Told)>();
        for (var i = 0; i < LostRooms; i++)
        {
            var host = await clients.ConnectAsync(doomed.Address, $"Verloren {i}");
            var player = await clients.ConnectAsync(nodes[0].Address, $"Gestrandet {i}");
            await host.CreateRoomAsync($"Verloren {i}");
            await player.JoinRoomAsync($"Verloren {i}");
            stranded.Add((player, Closed(player)));
        }

        doomed.Kill();

        // One of them leaves at once, before the cluster has counted the node gone: that, too, must reach the player.
        var leaver = stranded[0];
        _ = leaver.Player.Call(nameof(IRoomHub.LeaveRoom)).ContinueWith(_ => { }, TaskScheduler.Default);
        stranded[0] = (leaver.Player, LeftOrClosedAsync(leaver.Player, leaver.Told));
        await Task.WhenAny(Task.WhenAll(stranded.Select(s => s.Told)), Task.Delay(Patience));
        var untold = stranded.Where(s => !s.Told.IsCompleted).Select(s => s.Player.Nickname).ToList();
        var stopped = (await Task.WhenAll(living.Select(GoesOnAsync))).Where(failure => failure is not null).ToList();
        Assert.True(untold.Count == 0 && stopped.Count == 0,
            $"never told that their room ended: {string.Join(", ", untold)}\n{stopped.Count} of {LivingRooms} rooms of the living node stopped:\n{string.Join("\n", stopped)}");
        foreach (var (player, _) in stranded[1..])
            Assert.Equal(HubConnectionState.Disconnected, player.Connection.State);

        await using var again = await RoomClient.ConnectAsync(nodes[0], "Wieder da");
        Assert.Equal(ErrorCode.RoomNotFound, (await again.TryJoinAsync("Verloren 1")).Error);
        await again.JoinRoomAsync("Stube 1");
        await living[1].Host.Inbox.Next<PlayerInfo>(p => p.Nickname == "Wieder da");
    }

    [Fact]
    public async Task A_room_that_loses_its_state_while_its_node_lives_ends_for_its_players_on_every_node()
    {
        await using var nodes = await ClusterNodes.StartAsync(2);
        await using var anna = await RoomClient.ConnectAsync(nodes[0], "Anna");
        await using var bert = await RoomClient.ConnectAsync(nodes[1], "Bert");
        await anna.CreateRoomAsync("Vergesslich");
        await bert.JoinRoomAsync("Vergesslich");
        var told = Task.WhenAll(Closed(anna), Closed(bert));

        // As the cluster does with a room whose record of where it lives went with another node.
        var room = nodes[0].Services.GetRequiredService<IGrainFactory>().GetGrain<IRoomGrain>(RoomKeys.Of("0.1.44", "Vergesslich"));
        await room.AsReference<IGrainManagementExtension>().DeactivateOnIdle();

        await told.WaitAsync(Patience);
    }

    /// <summary>Null when the room goes on: a second player who died is seen to leave, and a call reaches the other player.</summary>
    private static async Task<string?> GoesOnAsync(LivingRoom room)
    {
        try
        {
            if (room.PartnerDies)
                await room.Host.Inbox.Next<PlayerLeft>(left => left.ActorNumber == room.Partner.Actor);
            var call = await room.Host.RpcAsync(1, "RPC_Still", NetValue.Of(room.Index));
            if (!call.IsOk)
                return $"Stube {room.Index}: {call}";
            if (!room.PartnerDies && (await room.Partner.Inbox.Next<RpcEvent>()).Args[0].Int32 != room.Index)
                return $"Stube {room.Index}: another call arrived";
            return null;
        }
        catch (TimeoutException e)
        {
            return $"Stube {room.Index}: {e.Message}";
        }
    }

    /// <summary>Out of the room either way: told that it left, or its connection closed.</summary>
    private static async Task LeftOrClosedAsync(RoomClient client, Task closed)
    {
        while (!closed.IsCompleted && client.Inbox.All<LeftRoom>().Count == 0)
            await Task.Delay(100);
    }

    private static Task Closed(RoomClient client)
    {
        var closed = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        client.Connection.Closed += _ =>
        {
            closed.TrySetResult();
            return Task.CompletedTask;
        };
        return closed.Task;
    }

    private sealed record LivingRoom(int Index, RoomClient Host, RoomClient Partner, bool PartnerDies);

    /// <summary>The test's many clients, each from an address of its own as the players' are, closed together.</summary>
    private sealed class Clients : IAsyncDisposable
    {
        private readonly List<RoomClient> _all = [];

        public async Task<RoomClient> ConnectAsync(Uri node, string nickname)
        {
            var from = new System.Net.IPAddress([127, 0, (byte)(1 + _all.Count / 250), (byte)(2 + _all.Count % 250)]);
            var client = await RoomClient.ConnectAsync(node, nickname, from: from);
            _all.Add(client);
            return client;
        }

        public async ValueTask DisposeAsync()
        {
            foreach (var client in _all)
                await client.DisposeAsync();
        }
    }
}
