using Brisolo.Protocol;
using Brisolo.Protocol.Rooms;
using Brisolo.Server.Tests.Support;

namespace Brisolo.Server.Tests;

/// <summary>Coming back into a closed room after a dropped connection, with the ticket only the dropped device holds.</summary>
public sealed class ReturnTests
{
    private const string Password = "geheim";

    /// <summary>A protected room of three whose host closed and hid it, as the table does when the match starts.</summary>
    private static async Task<Party> ClosedRoomAsync(RunningServer server)
    {
        var party = await Party.GatherAsync(server, "Stube", 3, password: Password);
        Assert.True((await party[0].Call(nameof(IRoomHub.SetRoomOpen), false)).IsOk);
        Assert.True((await party[0].Call(nameof(IRoomHub.SetRoomVisible), false)).IsOk);
        return party;
    }

    /// <summary>The member's connection goes as when its app closes; the host sees it leave.</summary>
    private static async Task DropAsync(Party party, int member)
    {
        int actor = party[member].Actor;
        await party[member].Connection.StopAsync();
        await party[0].Inbox.Next<PlayerLeft>(l => l.ActorNumber == actor);
    }

    private static RejoinRoomRequest Return(RoomSnapshot room, string? password = Password, string? ticket = null) =>
        new() { Name = room.Name, Password = password, ReturnTicket = ticket ?? room.ReturnTicket };

    [Fact]
    public async Task A_dropped_player_takes_its_place_in_the_closed_room_back_once_and_the_others_see_who_came_back()
    {
        await using var server = await TestServer.StartAsync();
        await using var party = await ClosedRoomAsync(server);
        var dropped = party[1].Room;
        await DropAsync(party, 1);
        await using var back = await RoomClient.ConnectAsync(server, "Stube-p2");

        Assert.True((await back.Call(nameof(IRoomHub.CanRejoinRoom), Return(dropped, password: null))).IsOk);
        Assert.True((await back.Call(nameof(IRoomHub.RejoinRoom), Return(dropped))).IsOk, "closed and hidden as it is");
        var room = await back.Inbox.Next<RoomSnapshot>();
        var seen = await party[0].Inbox.Next<PlayerInfo>(p => p.ActorNumber == room.ActorNumber);

        Assert.NotEqual(dropped.ActorNumber, room.ActorNumber);
        Assert.Equal((room.ActorNumber, dropped.ActorNumber), (seen.ActorNumber, seen.FirstActorNumber));
        Assert.Equal(dropped.ActorNumber, room.Players.Single(p => p.ActorNumber == room.ActorNumber).FirstActorNumber);
        Assert.All(room.Players.Where(p => p.ActorNumber != room.ActorNumber), p => Assert.Equal(p.ActorNumber, p.FirstActorNumber));
        Assert.NotEqual(dropped.ReturnTicket, room.ReturnTicket);
        Assert.Equal(32, room.ReturnTicket.Length);

        // The place is taken: the same ticket a second time finds none.
        await using var again = await RoomClient.ConnectAsync(server, "again");
        Assert.Equal(ErrorCode.RoomNotFound, (await again.Call(nameof(IRoomHub.CanRejoinRoom), Return(dropped))).Error);
        Assert.Equal(ErrorCode.NotAllowed, (await again.Call(nameof(IRoomHub.RejoinRoom), Return(dropped))).Error);

        // Dropping out again keeps the place again, under the new ticket, for the same player.
        await back.Connection.StopAsync();
        await party[0].Inbox.Next<PlayerLeft>(l => l.ActorNumber == room.ActorNumber);
        Assert.True((await again.Call(nameof(IRoomHub.RejoinRoom), Return(room))).IsOk);
        Assert.Equal(dropped.ActorNumber, (await party[2].Inbox.Next<PlayerInfo>(p => p.ActorNumber > room.ActorNumber)).FirstActorNumber);
    }

    public static TheoryData<string, ErrorCode> Strangers => new()
    {
        { "no ticket", ErrorCode.InvalidArgument },
        { "a made-up ticket", ErrorCode.NotAllowed },
        { "the ticket of a member still in the room", ErrorCode.NotAllowed },
        { "the ticket of a player who left for good", ErrorCode.NotAllowed },
        { "the ticket of a player who dropped while the room was open", ErrorCode.NotAllowed },
        { "the right ticket with a wrong password", ErrorCode.WrongPassword },
    };

    [Theory]
    [MemberData(nameof(Strangers))]
    public async Task Only_the_dropped_player_s_ticket_with_the_room_s_password_gets_into_the_closed_room(string who, ErrorCode expected)
    {
        await using var server = await TestServer.StartAsync();
        await using var party = await Party.GatherAsync(server, "Stube", 3, password: Password);
        var host = party[0];
        RoomSnapshot dropped = party[1].Room;
        string? password = Password;
        switch (who)
        {
            case "the ticket of a player who left for good":
                await party[1].LeaveRoomAsync();
                break;
            case "the ticket of a player who dropped while the room was open":
                await DropAsync(party, 1);
                break;
            case "the ticket of a member still in the room":
                dropped = party[2].Room;
                break;
        }

        Assert.True((await host.Call(nameof(IRoomHub.SetRoomOpen), false)).IsOk);
        if (who is "no ticket" or "a made-up ticket" or "the right ticket with a wrong password")
            await DropAsync(party, 1);
        string? ticket = who switch
        {
            "no ticket" => "",
            "a made-up ticket" => new string('A', 32),
            _ => null,
        };
        if (who == "the right ticket with a wrong password")
            password = "Geheim";
        await using var stranger = await RoomClient.ConnectAsync(server, "Fremder");

        var result = await stranger.Call(nameof(IRoomHub.RejoinRoom), Return(dropped, password, ticket));

        Assert.Equal(expected, result.Error);
        Assert.Empty(stranger.Inbox.All<RoomSnapshot>());
        Assert.DoesNotContain(host.Inbox.All<PlayerInfo>(), p => p.Nickname == "Fremder");
    }

    [Fact]
    public async Task Opening_the_room_again_lets_everyone_in_and_the_kept_places_go()
    {
        await using var server = await TestServer.StartAsync();
        await using var party = await ClosedRoomAsync(server);
        var dropped = party[1].Room;
        await DropAsync(party, 1);
        await using var back = await RoomClient.ConnectAsync(server, "Stube-p2");

        Assert.True((await party[0].Call(nameof(IRoomHub.SetRoomOpen), true)).IsOk);

        Assert.Equal(ErrorCode.RoomNotFound, (await back.Call(nameof(IRoomHub.CanRejoinRoom), Return(dropped))).Error);
        Assert.True((await back.Call(nameof(IRoomHub.RejoinRoom), Return(dropped))).IsOk, "an open room takes anyone with its password");
        var room = await back.Inbox.Next<RoomSnapshot>();
        Assert.Equal(room.ActorNumber, room.Players.Single(p => p.ActorNumber == room.ActorNumber).FirstActorNumber);
    }

    [Fact]
    public async Task The_lobby_sends_one_listed_room_at_once_on_request_and_nothing_of_a_hidden_one()
    {
        await using var server = await TestServer.StartAsync();
        await using var host = await RoomClient.ConnectAsync(server, "host");
        await host.CreateRoomAsync("Stube", password: Password, properties: new() { ["numberPlayers"] = NetValue.Of(4) }, lobbyKeys: ["numberPlayers"]);
        await using var hidden = await RoomClient.ConnectAsync(server, "hidden");
        await hidden.CreateRoomAsync("Versteck", isVisible: false);
        await using var friend = await RoomClient.ConnectAsync(server, "friend");

        Assert.Equal(ErrorCode.NotAllowed, (await friend.Call(nameof(IRoomHub.LookUpRoom), "Stube")).Error);
        Assert.True((await friend.Call(nameof(IRoomHub.JoinLobby))).IsOk);
        await friend.Inbox.Next<RoomListUpdate>(u => u.IsFullList);

        Assert.True((await friend.Call(nameof(IRoomHub.LookUpRoom), "Stube")).IsOk);
        var found = (await friend.Inbox.Next<RoomListUpdate>()).Rooms.Single();
        Assert.Equal(("Stube", 1, true, false), (found.Name, found.PlayerCount, found.IsProtected, found.Removed));
        Assert.Equal(NetValue.Of(4), found.Properties["numberPlayers"]);
        Assert.Equal(ErrorCode.RoomNotFound, (await friend.Call(nameof(IRoomHub.LookUpRoom), "Versteck")).Error);
        Assert.Equal(ErrorCode.RoomNotFound, (await friend.Call(nameof(IRoomHub.LookUpRoom), "Nirgends")).Error);
        Assert.Single(friend.Inbox.All<RoomListUpdate>(), u => !u.IsFullList);
    }
}
