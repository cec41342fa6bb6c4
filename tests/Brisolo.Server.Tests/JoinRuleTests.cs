/*
 * Checks who may create or enter a room and what a newcomer learns on entering. Each test starts
 * its own server and connects named clients; refusals are read from the error code of the call's
 * result, while successes are confirmed through the room snapshot or the messages in a client's
 * inbox. The table-driven test first has owners set up one room of each kind, and these owners
 * stay connected while the joiner tries.
 */
using Brisolo.Protocol;
using Brisolo.Protocol.Rooms;
using Brisolo.Server.Tests.Support;

namespace Brisolo.Server.Tests;

public sealed class JoinRuleTests
{
    /// <summary>
    /// Room, offered password and expected result. The near misses "Geheim" and "geheim1" show that
    /// the password must match in case and in full; the last row shows that a password offered to
    /// an unprotected room does no harm.
    /// </summary>
    public static TheoryData<string, string?, ErrorCode> Attempts => new()
    {
        { "nowhere", null, ErrorCode.RoomNotFound },
        { "full", null, ErrorCode.RoomFull },
        { "closed", null, ErrorCode.RoomClosed },
        { "secret", null, ErrorCode.WrongPassword },
        { "secret", "Geheim", ErrorCode.WrongPassword },
        { "secret", "geheim1", ErrorCode.WrongPassword },
        { "secret", "geheim", ErrorCode.None },
        { "open", "anything", ErrorCode.None },
    };

    [Theory]
    [MemberData(nameof(Attempts))]
    public async Task The_server_decides_who_may_enter(string room, string? password, ErrorCode expected)
    {
        await using var server = await TestServer.StartAsync();
        await using var owners = await OwnersOfEveryKindOfRoom(server);
        await using var joiner = await RoomClient.ConnectAsync(server, "joiner");

        var result = await joiner.TryJoinAsync(room, password);

        Assert.Equal(expected, result.Error);
        if (expected == ErrorCode.None)
            Assert.Equal(room, (await joiner.Inbox.Next<RoomSnapshot>()).Name);
    }

    [Fact]
    public async Task Room_names_are_unique_and_case_sensitive_and_one_room_at_a_time()
    {
        await using var server = await TestServer.StartAsync();
        await using var first = await RoomClient.ConnectAsync(server, "first");
        await using var second = await RoomClient.ConnectAsync(server, "second");
        await first.CreateRoomAsync("Stube");

        var duplicate = await second.Call(nameof(IRoomHub.CreateRoom), new CreateRoomRequest { Name = "Stube", MaxPlayers = 2 });
        Assert.Equal(ErrorCode.RoomExists, duplicate.Error);
        // Differs from "Stube" only in case, so it counts as a new name. It also puts the second
        // client in a room, which is why its next join fails with AlreadyInRoom.
        await second.CreateRoomAsync("stube");
        Assert.Equal(ErrorCode.AlreadyInRoom, (await second.TryJoinAsync("Stube")).Error);
    }

    [Fact]
    public async Task Members_learn_the_password_for_invitations()
    {
        await using var server = await TestServer.StartAsync();
        await using var creator = await RoomClient.ConnectAsync(server, "creator");
        await using var guest = await RoomClient.ConnectAsync(server, "guest");

        Assert.True((await creator.CreateRoomAsync("privat", password: "abc123")).Created);
        var joined = await guest.JoinRoomAsync("privat", "abc123");

        // The guest gets the password back in its own snapshot, and Created tells it that it
        // joined an existing room.
        Assert.Equal(("abc123", false), (joined.Password, joined.Created));
        Assert.Equal(["creator", "guest"], joined.Players.Select(p => p.Nickname));
        Assert.Equal(joined.ActorNumber, (await creator.Inbox.Next<PlayerInfo>()).ActorNumber);
    }

    private static async Task<Party> OwnersOfEveryKindOfRoom(RunningServer server)
    {
        var owners = new List<RoomClient>();
        // Adds the client to the list before handing it out, so that the returned party disposes
        // of every owner.
        async Task<RoomClient> Owner(string name)
        {
            var owner = await RoomClient.ConnectAsync(server, name + "-owner");
            owners.Add(owner);
            return owner;
        }

        // With one place, the creator alone fills the room.
        await (await Owner("full")).CreateRoomAsync("full", maxPlayers: 1);
        await (await Owner("secret")).CreateRoomAsync("secret", password: "geheim");
        await (await Owner("open")).CreateRoomAsync("open");
        var closer = await Owner("closed");
        await closer.CreateRoomAsync("closed");
        Assert.True((await closer.Call(nameof(IRoomHub.SetRoomOpen), false)).IsOk);
        return new Party(owners);
    }
}
