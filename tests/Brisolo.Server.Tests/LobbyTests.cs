using Brisolo.Protocol;
using Brisolo.Protocol.Rooms;
using Brisolo.Server.Tests.Support;

namespace Brisolo.Server.Tests;

public sealed class LobbyTests
{
    /// <summary>
    /// Names one key that Settings does not set (roomPass), while Settings sets one that is not
    /// named here (pointsIfNot4). Only the two keys found in both may show up in a listing.
    /// </summary>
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
        // The password itself is not listed; IsProtected alone tells the watcher that one is
        // needed.
        Assert.Equal(("Geheim", 1, 4, true), (listing.Name, listing.PlayerCount, listing.MaxPlayers, listing.IsProtected));
        Assert.Equal(["isBlindWatten", "numberPlayers"], listing.Properties.Keys.Order());
        Assert.Equal(NetValue.Of(4), listing.Properties["numberPlayers"]);
        Assert.DoesNotContain(listing.Properties.Values, v => v.Text == "pw1");
        // Host and watcher make two players online: a client counts without being in a room.
        Assert.Equal(new LobbyStatistics { PlayersOnline = 2, Rooms = 1 }, await watcher.Inbox.Next<LobbyStatistics>());

        await using var guest = await RoomClient.ConnectAsync(server, "guest");
        await guest.CreateRoomAsync("Offen", 2, null, Settings(2), ListedKeys);
        var added = (await watcher.Inbox.Next<RoomListUpdate>(u => u.Rooms[0].Name == "Offen")).Rooms[0];
        Assert.Equal((false, false, 1), (added.IsProtected, added.Removed, added.PlayerCount));
        // Compares only the newest statistics, because earlier ones describe the lobby before the
        // guest and its room were there.
        Assert.Equal(new LobbyStatistics { PlayersOnline = 3, Rooms = 2 }, watcher.Inbox.All<LobbyStatistics>()[^1]);
    }

    [Fact]
    public async Task A_password_never_reaches_the_lobby_even_under_a_listed_key()
    {
        await using var server = await TestServer.StartAsync();
        await using var watcher = await RoomClient.ConnectAsync(server, "watcher");
        Assert.True((await watcher.Call(nameof(IRoomHub.JoinLobby))).IsOk);
        await using var host = await RoomClient.ConnectAsync(server, "host");
        // Hides the password under two listed keys: roomPass, and the harmless-looking hint with
        // the same value. Both must be missing from the listing, so a filter by key name alone
        // would not pass.
        var properties = new Dictionary<string, NetValue>(Settings(4))
        {
            ["roomPass"] = NetValue.Of("pw1"),
            ["hint"] = NetValue.Of("pw1"),
        };

        await host.CreateRoomAsync("Geheim", 4, "pw1", properties, ["roomPass", "hint", "numberPlayers"]);
        await using var guest = await RoomClient.ConnectAsync(server, "guest");
        await guest.JoinRoomAsync("Geheim", "pw1");

        // Waiting for the player count of 2 makes sure the guest's join has been published. The
        // other updates received are then added, so that the listing is checked from the room's
        // creation on and not just in its latest state.
        var listings = (await watcher.Inbox.Next<RoomListUpdate>(u => u.Rooms is [{ PlayerCount: 2 }])).Rooms
            .Concat(watcher.Inbox.All<RoomListUpdate>().SelectMany(u => u.Rooms)).ToList();
        Assert.All(listings, l => Assert.True(l.IsProtected && l.Properties.Keys.SequenceEqual(["numberPlayers"]), string.Join(", ", l.Properties.Keys)));
        // The filter applies to the lobby only: the host's own view of the room keeps the
        // property.
        Assert.Equal(NetValue.Of("pw1"), host.Room.Properties["roomPass"]);
    }

    [Fact]
    public async Task Rooms_leave_the_list_when_full_hidden_or_ended_and_return_when_they_have_room_again()
    {
        await using var server = await TestServer.StartAsync();
        await using var watcher = await RoomClient.ConnectAsync(server, "watcher");
        Assert.True((await watcher.Call(nameof(IRoomHub.JoinLobby))).IsOk);
        var party = await Party.GatherAsync(server, "duo", 2, maxPlayers: 2);

        // Two members fill the two places, so the room leaves the list although it still exists;
        // the count of 2 tells this removal from the one at the end, which carries 0.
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
    public async Task The_listing_follows_every_join_leave_and_dropped_connection_with_the_new_player_count()
    {
        await using var server = await TestServer.StartAsync();
        await using var watcher = await RoomClient.ConnectAsync(server, "watcher");
        Assert.True((await watcher.Call(nameof(IRoomHub.JoinLobby))).IsOk);
        await using var party = await Party.GatherAsync(server, "count", 3);

        // The counts are awaited one by one, so an update that skipped from 1 to 3 would fail the
        // test.
        foreach (var count in new[] { 1, 2, 3 })
            await watcher.Inbox.Next<RoomListUpdate>(u => u.Rooms is [{ Name: "count", Removed: false }] && u.Rooms[0].PlayerCount == count);
        // Disposes of the client without leaving the room first; the listing must drop to 2 just
        // as it does after a proper leave.
        await party[2].DisposeAsync();
        await watcher.Inbox.Next<RoomListUpdate>(u => u.Rooms is [{ Name: "count", Removed: false, PlayerCount: 2 }]);
        await party[1].LeaveRoomAsync();
        await watcher.Inbox.Next<RoomListUpdate>(u => u.Rooms is [{ Name: "count", Removed: false, PlayerCount: 1 }]);

        // A newcomer's first list is built from the current state, so it must agree with the
        // updates the watcher followed.
        await using var late = await RoomClient.ConnectAsync(server, "late");
        Assert.True((await late.Call(nameof(IRoomHub.JoinLobby))).IsOk);
        Assert.Equal(1, Assert.Single((await late.Inbox.Next<RoomListUpdate>()).Rooms).PlayerCount);
    }

    /// <summary>
    /// Rooms opened by <paramref name="addresses"/> connections of 127.0.<paramref name="network"/>.x, eight from each
    /// address (as many as one may hold); each stays in its room.
    /// </summary>
    private static async Task<List<RoomClient>> OpenManyAsync(RunningServer server, byte network, int addresses)
    {
        var openers = Enumerable.Range(0, addresses).SelectMany(a => Enumerable.Range(0, 8).Select(async r =>
        {
            var from = new System.Net.IPAddress([127, 0, network, (byte)(2 + a)]);
            var opener = await RoomClient.ConnectAsync(server, $"o{network}-{a}-{r}", from: from);
            await opener.CreateRoomAsync($"Fake {network}-{a}-{r}", 4, null, Settings(4), ListedKeys);
            return opener;
        }));
        return [.. await Task.WhenAll(openers)];
    }

    private static async Task<List<string>> JoinedListAsync(RoomClient client)
    {
        Assert.True((await client.Call(nameof(IRoomHub.JoinLobby))).IsOk);
        await client.Inbox.Next<LobbyStatistics>();
        return [.. client.Inbox.All<RoomListUpdate>().SelectMany(u => u.Rooms).Select(r => r.Name)];
    }

    [Fact]
    public async Task Rooms_from_a_few_places_never_hide_a_room_newly_opened_from_an_address_of_its_own_and_a_search_finds_the_rest()
    {
        await using var server = await TestServer.StartAsync(new ServerLimits { MaxRoomsInLobbyList = 40 });
        var openers = new List<RoomClient>();
        try
        {
            // 72 rooms: six addresses beside the honest player's, in its own /24, and three in another.
            openers.AddRange(await OpenManyAsync(server, 0, 6));
            openers.AddRange(await OpenManyAsync(server, 1, 3));
            await using var host = await RoomClient.ConnectAsync(server, "host", from: FromAddress.Loopback(100));
            await host.CreateRoomAsync("Echte Stube", 4, null, Settings(4), ListedKeys);
            await using var joiner = await RoomClient.ConnectAsync(server, "joiner", from: FromAddress.Loopback(200));

            var listed = await JoinedListAsync(joiner);

            Assert.Equal(40, listed.Count);
            Assert.Contains("Echte Stube", listed);
            // Every address that opened rooms has some of them listed, the two networks about half each.
            Assert.All(openers.Select(o => o.Room.Name[..^2]).Distinct(), address => Assert.Contains(listed, n => n.StartsWith(address + "-", StringComparison.Ordinal)));
            Assert.InRange(listed.Count(n => n.StartsWith("Fake 1-", StringComparison.Ordinal)), 19, 21);

            var hidden = openers.Select(o => o.Room.Name).First(n => !listed.Contains(n));
            Assert.True((await joiner.Call(nameof(IRoomHub.SearchRooms), " " + hidden.ToUpperInvariant() + " ")).IsOk);
            var found = await joiner.Inbox.Next<RoomListUpdate>(u => !u.IsFullList && u.Rooms.Any(r => r.Name == hidden));
            Assert.Equal([hidden], found.Rooms.Select(r => r.Name));
            Assert.True((await joiner.Call(nameof(IRoomHub.SearchRooms), "Fake")).IsOk);
            var all = await joiner.Inbox.Next<RoomListUpdate>(u => !u.IsFullList && u.Rooms.Length > 1);
            Assert.Equal(40, all.Rooms.Length);
        }
        finally
        {
            await Task.WhenAll(openers.Select(o => o.DisposeAsync().AsTask()));
        }
    }

    [Fact]
    public async Task A_search_is_answered_in_the_lobby_only_and_not_at_all_when_nothing_matches()
    {
        await using var server = await TestServer.StartAsync();
        await using var host = await RoomClient.ConnectAsync(server, "host");
        await host.CreateRoomAsync("Stube");
        await using var watcher = await RoomClient.ConnectAsync(server, "watcher");

        Assert.Equal(ErrorCode.NotAllowed, (await watcher.Call(nameof(IRoomHub.SearchRooms), "Stube")).Error);
        Assert.Equal(ErrorCode.NotAllowed, (await host.Call(nameof(IRoomHub.SearchRooms), "Stube")).Error);
        await JoinedListAsync(watcher);
        Assert.Equal(ErrorCode.InvalidArgument, (await watcher.Call(nameof(IRoomHub.SearchRooms), "  ")).Error);
        Assert.True((await watcher.Call(nameof(IRoomHub.SearchRooms), "Keller")).IsOk);
        Assert.True((await watcher.Call(nameof(IRoomHub.SearchRooms), "tub")).IsOk);

        var answer = await watcher.Inbox.Next<RoomListUpdate>(u => !u.IsFullList);
        Assert.Equal("Stube", Assert.Single(answer.Rooms).Name);
        Assert.Equal(2, watcher.Inbox.All<RoomListUpdate>().Count);
    }

    /// <summary>
    /// Both operations take a single bool and obey the same rule, so one test body serves them;
    /// only the expected flags differ.
    /// </summary>
    [Theory]
    [InlineData(nameof(IRoomHub.SetRoomOpen))]
    [InlineData(nameof(IRoomHub.SetRoomVisible))]
    public async Task Only_the_master_client_closes_or_hides_its_room(string operation)
    {
        await using var server = await TestServer.StartAsync();
        await using var party = await Party.GatherAsync(server, "flags", 3);
        var (master, second, third) = (party[0], party[1], party[2]);

        // The refused call must change nothing: the room is still listed below, and no member
        // receives flags from it.
        Assert.Equal(ErrorCode.NotAllowed, (await second.Call(operation, false)).Error);

        // A room is listed only while open and visible, so a fresh lobby view shows both flags kept.
        await using var watcher = await RoomClient.ConnectAsync(server, "watcher");
        Assert.True((await watcher.Call(nameof(IRoomHub.JoinLobby))).IsOk);
        Assert.Equal("flags", Assert.Single((await watcher.Inbox.Next<RoomListUpdate>()).Rooms).Name);
        Assert.True((await master.Call(operation, false)).IsOk);
        await watcher.Inbox.Next<RoomListUpdate>(u => u.Rooms is [{ Name: "flags", Removed: true }]);

        // The leave reaches each member after any flags, so by then each has heard every flag change.
        await master.LeaveRoomAsync();
        await second.Inbox.Next<PlayerLeft>();
        await third.Inbox.Next<PlayerLeft>();
        var closedOrHidden = operation == nameof(IRoomHub.SetRoomOpen)
            ? new RoomFlags { IsOpen = false, IsVisible = true }
            : new RoomFlags { IsOpen = true, IsVisible = false };
        // Exactly one flags message per member, the master included: the master's accepted change
        // is announced and the refused attempt is not.
        Assert.All(party.Members, m => Assert.Equal(new[] { closedOrHidden }, m.Inbox.All<RoomFlags>()));

        // With the master gone, the right passes to the second member. The third is still refused,
        // and the second's call brings the room back with its two remaining players.
        Assert.Equal(ErrorCode.NotAllowed, (await third.Call(operation, true)).Error);
        Assert.True((await second.Call(operation, true)).IsOk);
        await watcher.Inbox.Next<RoomListUpdate>(u => u.Rooms is [{ Name: "flags", Removed: false, PlayerCount: 2 }]);
    }

    [Fact]
    public async Task Clients_of_another_game_version_neither_see_nor_find_the_rooms()
    {
        await using var server = await TestServer.StartAsync();
        await using var current = await RoomClient.ConnectAsync(server, "current");
        await current.CreateRoomAsync("Stube");
        // Connects with a version other than the one the room's creator uses. Each version has its
        // own lobby, so this client counts only itself online, sees no rooms and gets RoomNotFound
        // even for the exact name.
        await using var old = await RoomClient.ConnectAsync(server, "old", gameVersion: "0.1.43");

        Assert.True((await old.Call(nameof(IRoomHub.JoinLobby))).IsOk);

        Assert.Empty((await old.Inbox.Next<RoomListUpdate>()).Rooms);
        Assert.Equal(new LobbyStatistics { PlayersOnline = 1, Rooms = 0 }, await old.Inbox.Next<LobbyStatistics>());
        Assert.Equal(ErrorCode.RoomNotFound, (await old.TryJoinAsync("Stube")).Error);
    }
}
