using Brisolo.Protocol;
using Brisolo.Protocol.Rooms;
using Brisolo.Server.Tests.Support;

namespace Brisolo.Server.Tests;

public sealed class LobbyTests
{
    private static readonly string[] ListedKeys = ["isBlindWatten", "numberPlayers", "roomPass"];

    private static Dictionary<string, NetValue> Settings(int players) => new()
    {
        ["isBlindWatten"] = NetValue.Of(true),
        ["numberPlayers"] = NetValue.Of(players),
        ["pointsIfNot4"] = NetValue.Of(3),
    };

    [Fact]
    public async Task The_lobby_lists_rooms_with_their_listed_properties_and_counts_but_never_a_password()
    {
        await using var server = await TestServer.StartAsync();
        await using var host = await RoomClient.ConnectAsync(server, "host");
        await host.CreateRoomAsync("Geheim", 4, "pw1", Settings(4), ListedKeys);
        await using var watcher = await RoomClient.ConnectAsync(server, "watcher");

        Assert.True((await watcher.Call(nameof(IRoomHub.JoinLobby))).IsOk);

        var full = await watcher.Inbox.Next<RoomListUpdate>();
        var listing = Assert.Single(full.Rooms);
        Assert.True(full.IsFullList);
        Assert.Equal(("Geheim", 1, 4, true), (listing.Name, listing.PlayerCount, listing.MaxPlayers, listing.IsProtected));
        Assert.Equal(["isBlindWatten", "numberPlayers"], listing.Properties.Keys.Order());
        Assert.Equal(NetValue.Of(4), listing.Properties["numberPlayers"]);
        Assert.DoesNotContain(listing.Properties.Values, v => v.Text == "pw1");
        Assert.Equal(new LobbyStatistics { PlayersOnline = 2, Rooms = 1 }, await watcher.Inbox.Next<LobbyStatistics>());

        await using var guest = await RoomClient.ConnectAsync(server, "guest");
        await guest.CreateRoomAsync("Offen", 2, null, Settings(2), ListedKeys);
        var added = (await watcher.Inbox.Next<RoomListUpdate>(u => u.Rooms[0].Name == "Offen")).Rooms[0];
        Assert.Equal((false, false, 1), (added.IsProtected, added.Removed, added.PlayerCount));
        Assert.Equal(new LobbyStatistics { PlayersOnline = 3, Rooms = 2 }, watcher.Inbox.All<LobbyStatistics>()[^1]);
    }

    [Fact]
    public async Task Rooms_leave_the_list_when_full_hidden_or_ended_and_return_when_they_have_room_again()
    {
        await using var server = await TestServer.StartAsync();
        await using var watcher = await RoomClient.ConnectAsync(server, "watcher");
        Assert.True((await watcher.Call(nameof(IRoomHub.JoinLobby))).IsOk);
        var party = await Party.GatherAsync(server, "duo", 2, maxPlayers: 2);

        await watcher.Inbox.Next<RoomListUpdate>(u => u.Rooms is [{ Name: "duo", Removed: true, PlayerCount: 2 }]);
        await party[1].LeaveRoomAsync();
        await watcher.Inbox.Next<RoomListUpdate>(u => u.Rooms is [{ Name: "duo", Removed: false, PlayerCount: 1 }]);
        Assert.True((await party[0].Call(nameof(IRoomHub.SetRoomVisible), false)).IsOk);
        Assert.False((await party[0].Inbox.Next<RoomFlags>()).IsVisible);
        await watcher.Inbox.Next<RoomListUpdate>(u => u.Rooms is [{ Name: "duo", Removed: true }]);
        Assert.True((await party[0].Call(nameof(IRoomHub.SetRoomVisible), true)).IsOk);
        await watcher.Inbox.Next<RoomListUpdate>(u => u.Rooms is [{ Name: "duo", Removed: false }]);
        await party[0].LeaveRoomAsync();
        await watcher.Inbox.Next<RoomListUpdate>(u => u.Rooms is [{ Name: "duo", Removed: true, PlayerCount: 0 }]);
        await watcher.Inbox.Next<LobbyStatistics>(s => s.Rooms == 0);
        await party.DisposeAsync();
    }

    [Fact]
    public async Task Clients_of_another_game_version_neither_see_nor_find_the_rooms()
    {
        await using var server = await TestServer.StartAsync();
        await using var current = await RoomClient.ConnectAsync(server, "current");
        await current.CreateRoomAsync("Stube");
        await using var old = await RoomClient.ConnectAsync(server, "old", gameVersion: "0.1.43");

        Assert.True((await old.Call(nameof(IRoomHub.JoinLobby))).IsOk);

        Assert.Empty((await old.Inbox.Next<RoomListUpdate>()).Rooms);
        Assert.Equal(new LobbyStatistics { PlayersOnline = 1, Rooms = 0 }, await old.Inbox.Next<LobbyStatistics>());
        Assert.Equal(ErrorCode.RoomNotFound, (await old.TryJoinAsync("Stube")).Error);
    }
}
