using Brisolo.Protocol;
using Brisolo.Protocol.Rooms;
using Brisolo.Server.Rooms;
using Brisolo.Server.Tests.Support;
using MessagePack;
using Microsoft.Extensions.DependencyInjection;

namespace Brisolo.Server.Tests;

/// <summary>What one address can make the server keep: buffered calls, rooms, game versions, the lobby list.</summary>
public sealed class MemoryBoundTests
{
    /// <summary>Room for four calls of about a kilobyte each, not five.</summary>
    private const int FourCalls = 4608;

    private static readonly NetValue Kilobyte = NetValue.Of(new string('x', 1000));

    /// <summary>
    /// What four rooms buffer: the first two created from one address, the third from a neighbour in its network,
    /// the fourth from another network. The rooms' shares are off but where a row says otherwise.
    /// </summary>
    public static TheoryData<string, ServerLimits, int[]> BufferBounds => new()
    {
        { "per room", new ServerLimits { MaxBufferedBytesPerRoom = FourCalls, GuaranteedBufferedBytesPerRoom = 0 }, [4, 4, 4, 4] },
        { "per address", new ServerLimits { MaxBufferedBytesPerAddress = FourCalls, GuaranteedBufferedBytesPerRoom = 0 }, [4, 0, 4, 4] },
        { "per network", new ServerLimits { MaxBufferedBytesPerNetwork = FourCalls, GuaranteedBufferedBytesPerRoom = 0 }, [4, 0, 0, 4] },
        { "in all", new ServerLimits { MaxBufferedBytesTotal = FourCalls, GuaranteedBufferedBytesPerRoom = 0 }, [4, 0, 0, 0] },
        { "in all, each room with a share of four", new ServerLimits { MaxBufferedBytesTotal = FourCalls, GuaranteedBufferedBytesPerRoom = FourCalls }, [8, 4, 4, 4] },
    };

    [Theory]
    [MemberData(nameof(BufferBounds))]
    public async Task Buffered_calls_are_bounded_in_bytes_and_their_bytes_come_back_when_removed(string bound, ServerLimits limits, int[] taken)
    {
        await using var server = await TestServer.StartAsync(limits);
        await using var first = await RoomClient.ConnectAsync(server, "a", from: FromAddress.Loopback(2));
        await using var second = await RoomClient.ConnectAsync(server, "b", from: FromAddress.Loopback(2));
        await using var neighbour = await RoomClient.ConnectAsync(server, "c", from: FromAddress.Loopback(3));
        await using var elsewhere = await RoomClient.ConnectAsync(server, "d", from: new System.Net.IPAddress([127, 0, 1, 2]));
        await first.CreateRoomAsync("first");
        await second.CreateRoomAsync("second");
        await neighbour.CreateRoomAsync("neighbour");
        await elsewhere.CreateRoomAsync("elsewhere");

        var buffered = new[] { await FillAsync(first), await FillAsync(second), await FillAsync(neighbour), await FillAsync(elsewhere) };
        Assert.True(taken.SequenceEqual(buffered), $"{bound}: buffered {string.Join(", ", buffered)}");

        Assert.True((await first.Call(nameof(IRoomHub.RemoveAllObjectsAndRpcs))).IsOk);
        Assert.Equal(taken[0], await FillAsync(first));
        await first.LeaveRoomAsync();
        await first.CreateRoomAsync("again");
        Assert.Equal(taken[0], await FillAsync(first));
    }

    [Fact]
    public async Task A_room_buffers_a_whole_match_while_many_addresses_of_many_networks_hold_all_the_rest()
    {
        // Each room may keep four calls whatever others keep; beyond them a network may keep eight, and all rooms
        // together twelve (not thirteen).
        await using var server = await TestServer.StartAsync(new ServerLimits
        {
            GuaranteedBufferedBytesPerRoom = FourCalls, MaxBufferedBytesPerNetwork = 2 * FourCalls, MaxBufferedBytesTotal = 3 * FourCalls - 1024,
        });
        var attackers = new List<RoomClient>();
        var pinned = 0;
        for (byte network = 1; network <= 4; network++)
        {
            for (byte address = 1; address <= 4; address++)
            {
                var attacker = await RoomClient.ConnectAsync(server, $"a{network}.{address}", from: new System.Net.IPAddress([127, 0, network, address]));
                await attacker.CreateRoomAsync($"pin {network}.{address}");
                pinned += await FillAsync(attacker);
                attackers.Add(attacker);
            }
        }

        // Their own shares, and beyond them eight calls of the first network and four of the second.
        Assert.Equal(16 * 4 + 12, pinned);
        await using var bystander = await RoomClient.ConnectAsync(server, "host", from: new System.Net.IPAddress([127, 0, 9, 1]));
        await bystander.CreateRoomAsync("Stube");
        Assert.Equal(4, await FillAsync(bystander));
        foreach (var attacker in attackers)
            await attacker.DisposeAsync();
    }

    [Fact]
    public async Task An_address_opens_a_bounded_number_of_rooms_and_gets_one_back_when_a_room_ends()
    {
        await using var server = await TestServer.StartAsync(new ServerLimits { MaxRoomsPerAddress = 2 });
        var clients = new List<RoomClient>();
        for (var i = 0; i < 3; i++)
            clients.Add(await RoomClient.ConnectAsync(server, $"p{i}"));
        await clients[0].CreateRoomAsync("eins");
        await clients[1].CreateRoomAsync("zwei");

        var third = await clients[2].Call(nameof(IRoomHub.CreateRoom), new CreateRoomRequest { Name = "drei", MaxPlayers = 4 });

        Assert.Equal(ErrorCode.NotAllowed, third.Error);
        // Another address still gets a room, so the refusal above was not a limit on the whole
        // server.
        await using (var elsewhere = await RoomClient.ConnectAsync(server, "other", from: FromAddress.Loopback(2)))
            await elsewhere.CreateRoomAsync("anderswo");
        // As its only member leaves, the room "eins" ends and frees a place for "drei".
        await clients[0].LeaveRoomAsync();
        await clients[2].CreateRoomAsync("drei");
        foreach (var client in clients)
            await client.DisposeAsync();
    }

    [Fact]
    public async Task A_game_version_is_forgotten_when_its_last_client_goes()
    {
        await using var server = await TestServer.StartAsync();
        var store = (InMemoryRoomStore)server.Services.GetRequiredService<IRoomStore>();
        await using var stays = await RoomClient.ConnectAsync(server, "stays", "0.1.44");

        foreach (var version in Enumerable.Range(0, 20).Select(i => $"made-up-{i}"))
        {
            // Disposed of at the end of each pass, so every made-up version loses its only client
            // and its only room before the next begins.
            await using var passing = await RoomClient.ConnectAsync(server, "passing", version);
            await passing.CreateRoomAsync("room");
        }

        // Only the version of the client that stays is left. The check is repeated because the
        // server may still be cleaning up after the last disconnect.
        await Eventually.Holds(() => Assert.Equal(1, store.GameVersions));
        Assert.True((await stays.Call(nameof(IRoomHub.JoinLobby))).IsOk);
        Assert.Equal(new LobbyStatistics { PlayersOnline = 1, Rooms = 0 }, await stays.Inbox.Next<LobbyStatistics>());
    }

    [Fact]
    public async Task A_room_lists_only_a_bounded_amount_in_the_lobby()
    {
        await using var server = await TestServer.StartAsync(new ServerLimits { MaxLobbyListingBytes = 300 });
        await using var host = await RoomClient.ConnectAsync(server, "host");
        // Together the two values take 400 characters, over the limit of 300, while one alone
        // fits. The second room holds both but lists only "a", so the limit concerns listed
        // properties and not all of them.
        var properties = new Dictionary<string, NetValue> { ["a"] = NetValue.Of(new string('a', 200)), ["b"] = NetValue.Of(new string('b', 200)) };

        var listedBoth = await host.Call(nameof(IRoomHub.CreateRoom),
            new CreateRoomRequest { Name = "big", MaxPlayers = 4, Properties = properties, LobbyKeys = ["a", "b"] });

        Assert.Equal(ErrorCode.InvalidArgument, listedBoth.Error);
        await host.CreateRoomAsync("small", properties: properties, lobbyKeys: ["a"]);
    }

    [Fact]
    public async Task A_lobby_joiner_gets_a_trimmed_list_in_pages_of_bounded_size()
    {
        const int pageBytes = 400;
        await using var server = await TestServer.StartAsync(new ServerLimits { MaxRoomsInLobbyList = 5, LobbyPageBytes = pageBytes });
        var hosts = new List<RoomClient>();
        for (var i = 0; i < 8; i++)
        {
            var host = await RoomClient.ConnectAsync(server, $"host{i}");
            // The five listed rooms carry 500 characters of notes, more than one page of 400 bytes
            // can hold, so at least two pages are needed.
            await host.CreateRoomAsync($"room{i}", properties: new() { ["note"] = NetValue.Of(new string('n', 100)) }, lobbyKeys: ["note"]);
            hosts.Add(host);
        }

        await using var joiner = await RoomClient.ConnectAsync(server, "joiner");
        Assert.True((await joiner.Call(nameof(IRoomHub.JoinLobby))).IsOk);
        // The statistics follow the list, so once they arrive all the pages are in the inbox.
        await joiner.Inbox.Next<LobbyStatistics>();

        var pages = joiner.Inbox.All<RoomListUpdate>();
        Assert.True(pages.Count >= 2, $"{pages.Count} pages");
        // Only the first page is marked as a full list; the later ones add to it.
        Assert.Equal(pages.Select((_, i) => i == 0), pages.Select(p => p.IsFullList));
        Assert.All(pages, p => Assert.InRange(MessagePackSerializer.Serialize(p, Wire.SerializerOptions).Length, 1, pageBytes));
        Assert.Equal(5, pages.SelectMany(p => p.Rooms).Select(r => r.Name).Distinct().Count());
        foreach (var host in hosts)
            await host.DisposeAsync();
    }

    /// <summary>Sends calls of about a kilobyte until the room refuses one; how many did it take?</summary>
    private static async Task<int> FillAsync(RoomClient member)
    {
        // Stops at ten calls, so a limit that is not enforced yields 10 and a failed comparison
        // instead of an endless loop.
        for (var taken = 0; taken < 10; taken++)
        {
            var result = await member.RpcAsync(ViewIds.For(0, 1), "RPC_Fill", Kilobyte);
            if (!result.IsOk)
            {
                Assert.Equal(ErrorCode.CacheFull, result.Error);
                return taken;
            }
        }

        return 10;
    }
}
