using Brisolo.Server;
using Brisolo.Protocol;
using Brisolo.Protocol.Chat;
using Brisolo.Protocol.Rooms;
using Brisolo.Server.Tests.Support;

namespace Brisolo.Server.Tests;

public sealed class ChatTests
{
    [Fact]
    public async Task Messages_reach_the_subscribers_of_their_channel_only_sender_included()
    {
        await using var rooms = await TwoRooms.StartAsync();
        var (stube, keller, anna, bert, cora) = (rooms.Stube, rooms.Keller, rooms.Anna, rooms.Bert, rooms.Cora);

        // Both publishes are awaited in turn, so Anna's message has been accepted before Cora's
        // marker is sent.
        Assert.True((await anna.PublishAsync("Stube", "Servus <sprite=3>")).IsOk);
        Assert.True((await cora.PublishAsync("Keller", "marker")).IsOk);

        foreach (var subscriber in new[] { anna, bert })
        {
            var message = await subscriber.Inbox.Next<ChatMessage>();
            // The expected sender is the nickname and actor of the room member whose ticket Anna's
            // chat connection used, not a name taken from the chat client.
            Assert.Equal(("Stube", stube[0].Nickname, stube[0].Actor, "Servus <sprite=3>"), (message.Channel, message.Sender, message.SenderActor, message.Text));
        }

        // Cora's marker was sent after Anna's message, so a message leaking into Keller should be
        // in her inbox by now. All still holds what Next has taken, hence exactly one.
        await cora.Inbox.Next<ChatMessage>(m => m.Text == "marker");
        Assert.Single(cora.Inbox.All<ChatMessage>());
    }

    [Fact]
    public async Task A_message_keeps_three_line_breaks_and_every_later_one_reaches_the_room_as_a_space()
    {
        await using var rooms = await TwoRooms.StartAsync();
        var flood = "oben" + string.Concat(Enumerable.Repeat("\nx", 40));
        const string verse = "eins\nzwei\ndrei\nvier";

        Assert.True((await rooms.Anna.PublishAsync("Stube", flood)).IsOk);
        Assert.True((await rooms.Anna.PublishAsync("Stube", verse)).IsOk);

        var heard = (await rooms.Bert.Inbox.Next<ChatMessage>()).Text;
        Assert.Equal("oben\nx\nx\nx" + string.Concat(Enumerable.Repeat(" x", 37)), heard);
        Assert.Equal(verse, (await rooms.Bert.Inbox.Next<ChatMessage>()).Text);
    }

    [Fact]
    public async Task A_rooms_chat_admits_only_its_members_and_stops_with_membership()
    {
        await using var rooms = await TwoRooms.StartAsync();
        var (stube, keller, anna, bert, cora) = (rooms.Stube, rooms.Keller, rooms.Anna, rooms.Bert, rooms.Cora);

        // A ticket that is valid for Keller opens Stube no more than a made-up one does.
        // Publishing without a subscription gives a different error, which keeps the two cases
        // apart.
        Assert.Equal(ErrorCode.NotAllowed, (await cora.SubscribeAsync("Stube", keller[0].Room.ChatTicket)).Error);
        Assert.Equal(ErrorCode.NotAllowed, (await cora.SubscribeAsync("Stube", "0000")).Error);
        Assert.Equal(ErrorCode.NotSubscribed, (await cora.PublishAsync("Stube", "hallo?")).Error);

        // Bert's chat connection was admitted with the ticket of stube[1]. Only that room
        // connection leaves; the chat connection never unsubscribes, yet it loses the right to
        // publish.
        await stube[1].LeaveRoomAsync();
        Assert.Equal(ErrorCode.NotAllowed, (await bert.PublishAsync("Stube", "noch da")).Error);
        // Sent while Bert is out of the room. It must be missing from his inbox at the end.
        Assert.True((await anna.PublishAsync("Stube", "nach dem Gehen")).IsOk);
        await stube[1].JoinRoomAsync("Keller");
        // The ticket is read again after the join, because the one for Stube would not admit him
        // to Keller.
        Assert.True((await bert.SubscribeAsync("Keller", stube[1].Room.ChatTicket)).IsOk);
        Assert.True((await cora.PublishAsync("Keller", "marker")).IsOk);

        await bert.Inbox.Next<ChatMessage>(m => m.Text == "marker");
        // A list with only the marker shows that Bert missed what Anna said after he left,
        // although his connection stayed open throughout.
        Assert.Equal(["marker"], bert.Inbox.All<ChatMessage>().Select(m => m.Text));
    }

    [Fact]
    public async Task The_sender_is_the_ticket_holders_room_nickname_whatever_user_id_the_chat_connection_claims()
    {
        await using var server = await TestServer.StartAsync();
        await using var anna = await RoomClient.ConnectAsync(server, "Anna");
        await anna.CreateRoomAsync("Stube");
        // Bob is not declared with "await using" because the test disposes him halfway through, to
        // play a lost connection.
        var bob = await RoomClient.ConnectAsync(server, "Bob");
        await bob.JoinRoomAsync("Stube");
        var bobsTicket = bob.Room.ChatTicket;
        await using var listener = await ChatClient.ConnectAsync(server, "Anna");
        await using var mallory = await ChatClient.ConnectAsync(server, "Mallory");
        Assert.True((await listener.SubscribeAsync("Stube", anna.Room.ChatTicket)).IsOk);
        // Mallory subscribes with Bob's ticket, so whatever this connection publishes must appear
        // under Bob's room nickname.
        Assert.True((await mallory.SubscribeAsync("Stube", bobsTicket)).IsOk);

        // One message goes out under each of Bob's three names. The subscription is not renewed in
        // between, so the name has to follow the renames and cannot be fixed at subscribing.
        Assert.True((await mallory.PublishAsync("Stube", "eins")).IsOk);
        Assert.True((await bob.Call(nameof(IRoomHub.SetNickname), "Bobby")).IsOk);
        Assert.True((await mallory.PublishAsync("Stube", "zwei")).IsOk);
        // Connecting again under a new name renames as well.
        Assert.True((await bob.Call(nameof(IRoomHub.Connect), new ConnectRequest { GameVersion = "0.1.44", Nickname = "Roberto" })).IsOk);
        Assert.True((await mallory.PublishAsync("Stube", "drei")).IsOk);

        await listener.Inbox.Next<ChatMessage>(m => m.Text == "drei");
        Assert.Equal([("Bob", "eins"), ("Bobby", "zwei"), ("Roberto", "drei")],
            listener.Inbox.All<ChatMessage>().Select(m => (m.Sender, m.Text)));

        // A lost connection is a leave as well: the ticket stops admitting.
        await bob.DisposeAsync();
        // Anna hearing of the departure proves that the room has handled it. Without this wait the
        // next publish could overtake the leave and still be accepted.
        await anna.Inbox.Next<PlayerLeft>();
        Assert.Equal(ErrorCode.NotAllowed, (await mallory.PublishAsync("Stube", "vier")).Error);
        // Claiming Bob's name on a new connection does not help either, since the ticket's holder
        // is gone.
        await using var thief = await ChatClient.ConnectAsync(server, "Bob");
        Assert.Equal(ErrorCode.NotAllowed, (await thief.SubscribeAsync("Stube", bobsTicket)).Error);
    }

    [Fact]
    public async Task A_room_of_the_same_name_in_another_game_version_has_a_chat_of_its_own()
    {
        await using var server = await TestServer.StartAsync();
        await using var anna = await RoomClient.ConnectAsync(server, "Anna");
        // Both rooms are called Stube, one with a password in the default version and one without
        // in 0.1.43. Sharing a chat by name alone would let Mallory past Anna's password.
        await anna.CreateRoomAsync("Stube", password: "geheim");
        await using var mallory = await RoomClient.ConnectAsync(server, "Mallory", gameVersion: "0.1.43");
        await mallory.CreateRoomAsync("Stube");
        await using var annasChat = await ChatClient.ConnectAsync(server, "Anna");
        await using var mallorysChat = await ChatClient.ConnectAsync(server, "Mallory");
        Assert.True((await annasChat.SubscribeAsync("Stube", anna.Room.ChatTicket)).IsOk);
        Assert.True((await mallorysChat.SubscribeAsync("Stube", mallory.Room.ChatTicket)).IsOk);

        Assert.True((await annasChat.PublishAsync("Stube", "unter uns")).IsOk);
        Assert.True((await mallorysChat.PublishAsync("Stube", "hallo?")).IsOk);

        // Sent after Mallory's line, so if that line had crossed over, Anna would find it between
        // her own two.
        Assert.True((await annasChat.PublishAsync("Stube", "marker")).IsOk);

        // Each chat hears its messages in publishing order, so by its own latest line it has heard all before it.
        await mallorysChat.Inbox.Next<ChatMessage>(m => m.Text == "hallo?");
        await annasChat.Inbox.Next<ChatMessage>(m => m.Text == "marker");
        Assert.Equal(["unter uns", "marker"], annasChat.Inbox.All<ChatMessage>().Select(m => m.Text));
        Assert.Equal([("Stube", "hallo?")], mallorysChat.Inbox.All<ChatMessage>().Select(m => (m.Channel, m.Text)));
    }

    /// <summary>
    /// Each row leaves out one argument. The rows go through the general Call by method name, with
    /// the nulls sent as they are.
    /// </summary>
    public static TheoryData<string, object?[]> NullChannels => new()
    {
        { nameof(IChatHub.Subscribe), [null, "ticket"] },
        { nameof(IChatHub.Subscribe), ["Stube", null] },
        { nameof(IChatHub.Unsubscribe), [null] },
        { nameof(IChatHub.Publish), [null, "hallo"] },
        { nameof(IChatHub.Publish), ["Stube", null] },
    };

    [Theory]
    [MemberData(nameof(NullChannels))]
    public async Task Missing_channels_tickets_or_texts_are_refused_like_other_bad_input(string method, object?[] args)
    {
        await using var server = await TestServer.StartAsync();
        await using var stube = await Party.GatherAsync(server, "Stube", 1);
        await using var anna = await ChatClient.ConnectAsync(server, "Anna");

        Assert.Equal(ErrorCode.InvalidArgument, (await anna.Call(method, args)).Error);

        // The same connection then subscribes, publishes and hears itself, which shows that the
        // null was answered as an error and did not cost the connection.
        Assert.True((await anna.SubscribeAsync("Stube", stube[0].Room.ChatTicket)).IsOk);
        Assert.True((await anna.PublishAsync("Stube", "noch da")).IsOk);
        await anna.Inbox.Next<ChatMessage>(m => m.Text == "noch da");
    }

    [Theory]
    [InlineData("")]
    [InlineData("bell\a")]
    [InlineData("501")]
    public async Task Empty_long_or_control_character_messages_are_refused(string text)
    {
        await using var server = await TestServer.StartAsync();
        await using var stube = await Party.GatherAsync(server, "Stube", 1);
        await using var anna = await ChatClient.ConnectAsync(server, "Anna");
        // Subscribing first makes sure the refusal concerns the text: without a subscription the
        // answer would be NotSubscribed.
        Assert.True((await anna.SubscribeAsync("Stube", stube[0].Room.ChatTicket)).IsOk);

        // The row "501" stands for a text of 501 characters, too long to write out in the
        // attribute. The other rows are sent unchanged.
        var sent = text == "501" ? new string('x', 501) : text;

        Assert.Equal(ErrorCode.InvalidArgument, (await anna.PublishAsync("Stube", sent)).Error);
    }

    /// <summary>Anna and Bert in the room "Stube", Cora in "Keller", each subscribed to the chat of their room.</summary>
    private sealed class TwoRooms : IAsyncDisposable
    {
        private RunningServer server = null!;
        public Party Stube { get; private set; } = null!;
        public Party Keller { get; private set; } = null!;
        public ChatClient Anna { get; private set; } = null!;
        public ChatClient Bert { get; private set; } = null!;
        public ChatClient Cora { get; private set; } = null!;

        /// <summary>
        /// The rooms are gathered first because the tickets come from their members. Anna uses the
        /// ticket of stube[0] and Bert that of stube[1], so a test that makes stube[1] leave takes
        /// away Bert's chat.
        /// </summary>
        public static async Task<TwoRooms> StartAsync()
        {
            var rooms = new TwoRooms { server = await TestServer.StartAsync() };
            rooms.Stube = await Party.GatherAsync(rooms.server, "Stube", 2);
            rooms.Keller = await Party.GatherAsync(rooms.server, "Keller", 1);
            rooms.Anna = await ChatClient.ConnectAsync(rooms.server, "Anna");
            rooms.Bert = await ChatClient.ConnectAsync(rooms.server, "Bert");
            rooms.Cora = await ChatClient.ConnectAsync(rooms.server, "Cora");
            Assert.True((await rooms.Anna.SubscribeAsync("Stube", rooms.Stube[0].Room.ChatTicket)).IsOk);
            Assert.True((await rooms.Bert.SubscribeAsync("Stube", rooms.Stube[1].Room.ChatTicket)).IsOk);
            Assert.True((await rooms.Cora.SubscribeAsync("Keller", rooms.Keller[0].Room.ChatTicket)).IsOk);
            return rooms;
        }

        /// <summary>
        /// Chat clients and room members go before the server they are connected to.
        /// </summary>
        public async ValueTask DisposeAsync()
        {
            foreach (var client in new[] { Anna, Bert, Cora }) if (client != null) await client.DisposeAsync();
            if (Stube != null) await Stube.DisposeAsync();
            if (Keller != null) await Keller.DisposeAsync();
            await server.DisposeAsync();
        }
    }
}
