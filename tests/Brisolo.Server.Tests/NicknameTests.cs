/*
 * Checks how the server keeps nicknames apart within a room: on joining, on renaming and as the
 * sender of chat messages. Each test starts its own server, brings clients into the room "Stube"
 * and compares their answers and inboxes with the expected names. Notifications arrive on their
 * own time, so a test first waits for the last one it expects and then reads the rest.
 */
using Brisolo.Protocol.Chat;
using Brisolo.Protocol.Rooms;
using Brisolo.Server.Tests.Support;

namespace Brisolo.Server.Tests;

public sealed class NicknameTests
{
    [Fact]
    public async Task Joiners_whose_name_is_taken_in_the_room_get_a_numbered_one_that_everyone_sees()
    {
        await using var server = await TestServer.StartAsync();
        await using var first = await RoomClient.ConnectAsync(server, "Anna");
        await first.CreateRoomAsync("Stube");
        await using var second = await RoomClient.ConnectAsync(server, "Anna");
        // Differs from "Anna" in case alone, yet counts as taken. The number is added to the
        // spelling the player gave, hence "anna (3)" and not "Anna (3)".
        await using var third = await RoomClient.ConnectAsync(server, "anna");

        await second.JoinRoomAsync("Stube");
        await third.JoinRoomAsync("Stube");

        Assert.Equal(["Anna", "Anna (2)", "anna (3)"], third.Room.Players.Select(p => p.Nickname));
        // The third player's arrival is the last one due here. Reading the list without this wait
        // could miss it.
        await first.Inbox.Next<PlayerInfo>(p => p.ActorNumber == third.Actor);
        Assert.Equal(["Anna (2)", "anna (3)"], first.Inbox.All<PlayerInfo>().Select(p => p.Nickname));
        // The joiner connected as "anna", so it has to be told the name it plays under.
        Assert.Equal(new NicknameChanged { ActorNumber = third.Actor, Nickname = "anna (3)" },
            await third.Inbox.Next<NicknameChanged>());
    }

    [Fact]
    public async Task A_rename_to_a_taken_name_is_numbered_and_told_to_everyone_the_renamed_included()
    {
        await using var server = await TestServer.StartAsync();
        await using var party = await Party.GatherAsync(server, "Stube", 3);
        var (anna, bert, cora) = (party[0], party[1], party[2]);

        Assert.True((await bert.Call(nameof(IRoomHub.SetNickname), anna.Nickname)).IsOk);
        // A player's own name does not count as taken by another, so Cora keeps hers without a
        // number.
        Assert.True((await cora.Call(nameof(IRoomHub.SetNickname), cora.Nickname)).IsOk);

        var numbered = new NicknameChanged { ActorNumber = bert.Actor, Nickname = $"{anna.Nickname} (2)" };
        // Includes Bert, who asked for a different name than he got.
        foreach (var member in party.Members)
            Assert.Equal(numbered, await member.Inbox.Next<NicknameChanged>(c => c.ActorNumber == bert.Actor));
        var unchanged = await anna.Inbox.Next<NicknameChanged>(c => c.ActorNumber == cora.Actor);
        Assert.Equal(cora.Nickname, unchanged.Nickname);
    }

    [Fact]
    public async Task Chat_senders_are_the_room_names_so_two_players_of_one_name_stay_apart()
    {
        await using var server = await TestServer.StartAsync();
        await using var first = await RoomClient.ConnectAsync(server, "Anna");
        await first.CreateRoomAsync("Stube");
        await using var second = await RoomClient.ConnectAsync(server, "Anna");
        await second.JoinRoomAsync("Stube");
        // Both chat connections give the same name. The "(2)" can therefore only come from the
        // room, through the ticket passed on subscribing.
        await using var firstChat = await ChatClient.ConnectAsync(server, "Anna");
        await using var secondChat = await ChatClient.ConnectAsync(server, "Anna");
        Assert.True((await firstChat.SubscribeAsync("Stube", first.Room.ChatTicket)).IsOk);
        Assert.True((await secondChat.SubscribeAsync("Stube", second.Room.ChatTicket)).IsOk);

        Assert.True((await firstChat.PublishAsync("Stube", "eins")).IsOk);
        Assert.True((await secondChat.PublishAsync("Stube", "zwei")).IsOk);

        await firstChat.Inbox.Next<ChatMessage>(m => m.Text == "zwei");
        Assert.Equal([("Anna", "eins"), ("Anna (2)", "zwei")], firstChat.Inbox.All<ChatMessage>().Select(m => (m.Sender, m.Text)));
    }
}
