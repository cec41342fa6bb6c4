using Brisolo.Protocol;
using Brisolo.Protocol.Chat;
using Brisolo.Protocol.Rooms;
using Brisolo.Server.Tests.Support;
using Microsoft.AspNetCore.SignalR.Client;

namespace Brisolo.Server.Tests.Cluster;

/// <summary>Rooms of three nodes with Redis membership: players on different nodes meet, play and part.</summary>
public class ClusterRoomTests
{
    [Fact]
    public async Task Players_on_three_nodes_find_join_and_hear_each_other_and_a_late_joiner_replays_the_buffer_in_order()
    {
        await using var nodes = await ClusterNodes.StartAsync(3);
        await using var anna = await RoomClient.ConnectAsync(nodes[0], "Anna");
        await using var bert = await RoomClient.ConnectAsync(nodes[1], "Bert");
        Assert.True((await bert.Call(nameof(IRoomHub.JoinLobby))).IsOk);

        await anna.CreateRoomAsync("Stube", password: "geheim");
        // Bert asks the lobby on another node than the one where Anna created the room, so the
        // listing has to travel through the cluster first.
        var listed = await bert.Inbox.Next<RoomListUpdate>(u => u.Rooms.Any(r => r.Name == "Stube"));
        Assert.True(listed.Rooms.Single(r => r.Name == "Stube").IsProtected);
        await bert.Inbox.Next<LobbyStatistics>(s => s is { PlayersOnline: 2, Rooms: 1 });

        // The wrong password is tried first, which also shows that a refused join does not stand
        // in the way of the right one.
        Assert.Equal(ErrorCode.WrongPassword, (await bert.TryJoinAsync("Stube", "falsch")).Error);
        var joined = await bert.JoinRoomAsync("Stube", "geheim");
        Assert.Equal(["Anna", "Bert"], joined.Players.Select(p => p.Nickname));
        Assert.Equal("Bert", (await anna.Inbox.Next<PlayerInfo>()).Nickname);

        Assert.True((await bert.SetPropertiesAsync(new() { [SeatClaims.PropertyKey] = NetValue.Of(2) })).IsOk);
        await anna.Inbox.Next<PropertiesChanged>(c => c.ActorNumber == bert.Actor);
        Assert.True((await anna.InstantiateAsync(1001, "Prefabs/Player")).IsOk);
        // Anna sends the even numbers and Bert the odd ones. Each call is awaited before the next,
        // so the room receives 0 to 19 in that order.
        for (var i = 0; i < 20; i++)
        {
            var sender = i % 2 == 0 ? anna : bert;
            Assert.True((await sender.RpcAsync(1, "RPC_Count", NetValue.Of(i))).IsOk);
        }

        var heardByAnna = await Calls(anna, 10);
        // Anna hears only Bert's ten calls. Had her own come back to her, the list would begin
        // with 0.
        Assert.Equal([1, 3, 5, 7, 9, 11, 13, 15, 17, 19], heardByAnna);

        await using var carl = await RoomClient.ConnectAsync(nodes[2], "Carl");
        await carl.JoinRoomAsync("Stube", "geheim");
        Assert.Equal(1001, (await carl.Inbox.Next<NetworkObjectInfo>()).ViewId);
        // Carl came after all the calls, so everything he hears is replayed: the object first
        // asked for, then both senders' calls merged in sending order.
        Assert.Equal(Enumerable.Range(0, 20), await Calls(carl, 20));
        Assert.Equal("Carl", (await bert.Inbox.Next<PlayerInfo>(p => p.Nickname == "Carl")).Nickname);

        // The room's chat, from chat connections on yet other nodes than their room connections.
        await using var annaChat = await ChatClient.ConnectAsync(nodes[2], "Anna");
        await using var carlChat = await ChatClient.ConnectAsync(nodes[1], "Carl");
        Assert.True((await annaChat.SubscribeAsync("Stube", anna.Room.ChatTicket)).IsOk);
        Assert.True((await carlChat.SubscribeAsync("Stube", carl.Room.ChatTicket)).IsOk);
        // A made-up ticket is refused even on a connection that a proper ticket has already
        // admitted to this channel.
        Assert.Equal(ErrorCode.NotAllowed, (await carlChat.SubscribeAsync("Stube", "0123456789ABCDEF0123456789ABCDEF")).Error);
        Assert.True((await carlChat.PublishAsync("Stube", "Servus")).IsOk);
        var message = await annaChat.Inbox.Next<ChatMessage>();
        Assert.Equal(("Carl", carl.Actor, "Servus"), (message.Sender, message.SenderActor, message.Text));
    }

    [Fact]
    public async Task A_member_sending_large_calls_cannot_push_a_slow_reading_master_on_another_node_out_and_leaves_the_room_itself()
    {
        await using var nodes = await ClusterNodes.StartAsync(2, DroppedConnectionTests.PushingLimits);

        await DroppedConnectionTests.PushAsync(nodes[0].Address, nodes[1].Address, nodes[1].Address);
    }

    [Fact]
    public async Task A_player_who_dropped_out_of_a_closed_room_comes_back_through_another_node_and_a_lobby_looks_a_room_up()
    {
        await using var nodes = await ClusterNodes.StartAsync(3);
        await using var anna = await RoomClient.ConnectAsync(nodes[0], "Anna");
        await using var bert = await RoomClient.ConnectAsync(nodes[1], "Bert");
        await anna.CreateRoomAsync("Stube", password: "geheim");
        var dropped = await bert.JoinRoomAsync("Stube", "geheim");
        Assert.True((await anna.Call(nameof(IRoomHub.SetRoomOpen), false)).IsOk);

        await bert.Connection.StopAsync();
        await anna.Inbox.Next<PlayerLeft>(l => l.ActorNumber == dropped.ActorNumber);
        await using var back = await RoomClient.ConnectAsync(nodes[2], "Bert");
        var request = new RejoinRoomRequest { Name = "Stube", Password = "geheim", ReturnTicket = dropped.ReturnTicket };
        Assert.True((await back.Call(nameof(IRoomHub.CanRejoinRoom), request)).IsOk);
        Assert.True((await back.Call(nameof(IRoomHub.RejoinRoom), request)).IsOk);
        var seen = await anna.Inbox.Next<PlayerInfo>(p => p.ActorNumber > dropped.ActorNumber);
        Assert.Equal(dropped.ActorNumber, seen.FirstActorNumber);
        Assert.Equal(ErrorCode.RoomNotFound, (await back.Call(nameof(IRoomHub.CanRejoinRoom), request with { Name = "Nirgends" })).Error);

        await using var carl = await RoomClient.ConnectAsync(nodes[1], "Carl");
        await using var dora = await RoomClient.ConnectAsync(nodes[0], "Dora");
        await dora.CreateRoomAsync("Ecke");
        Assert.True((await carl.Call(nameof(IRoomHub.JoinLobby))).IsOk);
        await carl.Inbox.Next<RoomListUpdate>(u => u.Rooms.Any(r => r.Name == "Ecke"));
        Assert.True((await carl.Call(nameof(IRoomHub.LookUpRoom), "Ecke")).IsOk);
        await carl.Inbox.Next<RoomListUpdate>(u => !u.IsFullList && u.Rooms.Single().Name == "Ecke");
        Assert.Equal(ErrorCode.RoomNotFound, (await carl.Call(nameof(IRoomHub.LookUpRoom), "Stube")).Error);
    }

    [Fact]
    public async Task A_stopped_node_ends_only_its_own_rooms_and_their_members_elsewhere_lose_their_connection()
    {
        await using var nodes = await ClusterNodes.StartAsync(2);
        await using var anna = await RoomClient.ConnectAsync(nodes[0], "Anna");
        await using var bert = await RoomClient.ConnectAsync(nodes[1], "Bert");
        await using var cora = await RoomClient.ConnectAsync(nodes[1], "Cora");
        await using var dora = await RoomClient.ConnectAsync(nodes[0], "Dora");
        // Each room has its creator on one node and its guest on the other. Stopping node 0
        // therefore tests both directions: Bert loses the room he is in, and Cora's room loses
        // Dora.
        await anna.CreateRoomAsync("Auf Knoten A");
        await bert.JoinRoomAsync("Auf Knoten A");
        await cora.CreateRoomAsync("Auf Knoten B");
        await dora.JoinRoomAsync("Auf Knoten B");
        // The handler must be in place before the node stops, or the closing could happen unseen
        // and the wait below would run out.
        var bertClosed = Closed(bert);

        await nodes.StopAsync(0);

        // Bert's own node is still running, yet his connection closes because his room is gone.
        // The time limit turns a missing close into a failure.
        await bertClosed.WaitAsync(TimeSpan.FromSeconds(30));
        Assert.Equal(HubConnectionState.Disconnected, bert.Connection.State);
        Assert.Equal(dora.Actor, (await cora.Inbox.Next<PlayerLeft>()).ActorNumber);
        var still = await cora.RpcAsync(1, "RPC_Still", NetValue.Of(1));
        Assert.True(still.IsOk, $"the room on the other node goes on: {still}");

        // Bert needs a new connection, as the old one is closed. The lost room is no longer found,
        // while the surviving one takes him in.
        await using var again = await RoomClient.ConnectAsync(nodes[1], "Bert");
        Assert.Equal(ErrorCode.RoomNotFound, (await again.TryJoinAsync("Auf Knoten A")).Error);
        await again.JoinRoomAsync("Auf Knoten B");
        await cora.Inbox.Next<PlayerInfo>(p => p.Nickname == "Bert");
    }

    [Fact]
    public async Task The_rooms_of_one_address_are_bounded_per_node()
    {
        // All three clients connect from the loopback address, so with a limit of 1 the second
        // room on node 0 is refused. The same address may still open one on node 1, because each
        // node counts for itself.
        await using var nodes = await ClusterNodes.StartAsync(2, new ServerLimits { MaxRoomsPerAddress = 1 });
        await using var first = await RoomClient.ConnectAsync(nodes[0], "Erste");
        await using var second = await RoomClient.ConnectAsync(nodes[0], "Zweite");
        await using var elsewhere = await RoomClient.ConnectAsync(nodes[1], "Dritte");
        await first.CreateRoomAsync("Eins");

        var refused = await second.Call(nameof(IRoomHub.CreateRoom), new CreateRoomRequest { Name = "Zwei", MaxPlayers = 4 });
        Assert.Equal(ErrorCode.NotAllowed, refused.Error);
        await elsewhere.CreateRoomAsync("Drei");
    }

    /// <summary>
    /// Takes the next calls in order of arrival and reads the first argument of each, so a call
    /// sent with NetValue.Of(7) yields 7. It stops after the given count and does not show that no
    /// more follow.
    /// </summary>
    private static async Task<List<int>> Calls(RoomClient client, int count)
    {
        var calls = new List<int>();
        for (var i = 0; i < count; i++)
            calls.Add((await client.Inbox.Next<RpcEvent>()).Args[0].Int32);
        return calls;
    }

    private static Task Closed(RoomClient client)
    {
        // Continuations run asynchronously so that the waiting test does not carry on inside the
        // connection's event handler. The handler ignores the error it is given: a close with or
        // without one counts.
        var closed = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        client.Connection.Closed += _ =>
        {
            closed.TrySetResult();
            return Task.CompletedTask;
        };
        return closed.Task;
    }
}
