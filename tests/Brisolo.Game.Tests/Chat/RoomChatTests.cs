using Brisolo.Game.Chat;
using Brisolo.Game.Scenes;
using Brisolo.Game.Tests.Lobby;
using Brisolo.Game.Tests.Scenes;
using Brisolo.Platform.Chat;
using Brisolo.Platform.Engine;
using Brisolo.Platform.UI;

namespace Brisolo.Game.Tests.Chat;

/// <summary>The room chat between devices in one room, on a real loopback server.</summary>
public class RoomChatTests
{
    private static NetChatUI ChatOf(Device device) => device.Find(ChatOverlay.ObjectName)!.GetComponent<NetChatUI>()!;

    /// <summary>
    /// The caller takes over the table and must dispose it, which the tests do with await using.
    /// </summary>
    private static async Task<(LobbyTable Table, Device Anna, Device Bert)> RoomOfTwo()
    {
        var table = await LobbyTable.StartAsync();
        var anna = table.Open("Anna");
        var bert = table.Open("Bert");
        table.CreateRoom(anna, "Plauderstube", 2);
        bert.Network.JoinRoom("Plauderstube");
        table.Until(() => LobbyTable.Hub(bert).CurrentRoomCanvas!.IsShown, "Bert enters");
        table.Until(() => ChatOf(anna).GO_ChatButton!.activeSelf && ChatOf(bert).GO_ChatButton!.activeSelf, "both see the chat control");
        // Being in the room is not enough: the chat joins its channel separately, and messages are
        // exchanged only once both sides are subscribed.
        table.Until(() => ChatOf(anna).SC_NetChatManager!.IsSubscribed && ChatOf(bert).SC_NetChatManager!.IsSubscribed, "both chats are joined");
        return (table, anna, bert);
    }

    /// <summary>
    /// Goes through the input field and the send handler, so blank or overlong text meets the same
    /// checks as a player's typing.
    /// </summary>
    private static void Say(Device device, string text)
    {
        var chat = ChatOf(device);
        chat.Txt_InputMessage!.text = text;
        chat.OnClick_SendMessage();
    }

    [Fact]
    public void In_a_game_against_the_computer_the_players_own_lines_come_back_without_a_server()
    {
        using var device = new Device(new DeviceOptions { Name = "Spieler", Seed = 5 });
        BrisoloGame.Install(device);
        Brisolo.Game.Match.Offline.OfflineMatchStarter.Create(device);
        for (int i = 0; !(device.Scenes.ActiveScene == GameScene.Name && new GameSceneView(device).IsSetUp); i++)
        {
            Assert.True(i < 10_000, "the table never opened");
            device.Tick(0.01);
        }
        ChatOverlay.Ensure(device);
        device.Tick(0.01);
        Assert.True(ChatOf(device).GO_ChatButton!.activeSelf, "the chat control shows");

        Say(device, "Servus");

        Assert.EndsWith("Anonym</color>: Servus", ChatOf(device).Txt_Chat!.text);
        Assert.Null(device.Network.ServerUrl);
    }

    [Fact]
    public async Task Messages_reach_everyone_in_the_seat_colour_with_counter_preview_and_notices()
    {
        var (table, anna, bert) = await RoomOfTwo();
        await using var _ = table;
        var annaChat = ChatOf(anna);
        var bertChat = ChatOf(bert);
        Assert.Contains("Spieler Bert ist dem Spiel beigetreten", annaChat.Txt_Chat!.text);

        LobbyTable.TapSeat(anna, 1);
        table.Until(() => bertChat.colorCodes.ContainsKey(anna.Network.LocalPlayer!.ActorNumber), "Bert knows Anna's seat colour");
        Say(anna, "Servus" + ChatText.EmojiTag(0));
        table.Until(() => bertChat.Txt_Chat!.text.Contains("Servus"), "Bert reads it");
        string colour = LobbyTable.Seats(anna).Entries.First(e => e.playerNr == 1).colorCode;
        Assert.EndsWith($"<color=#{colour}>Anna</color>: Servus <sprite=0>", bertChat.Txt_Chat!.text);
        Assert.Equal("1", bertChat.Txt_NewMessageSymbol!.text);
        Assert.True(bertChat.Txt_NewMessageHint!.gameObject.Parent!.activeSelf, "the preview shows");
        ScreenControls.AssertClearOf(bert, bertChat.Txt_NewMessageHint.gameObject.Parent!, "the room");
        table.Run(NetChatUI.PreviewSeconds + 0.5);
        Assert.False(bertChat.Txt_NewMessageHint.gameObject.Parent!.activeSelf, "the preview goes after three seconds");

        bert.Input.Tap(bertChat.GO_ChatButton!);
        Assert.True(bertChat.GetChatDashboardActive());
        Assert.False(bertChat.Txt_NewMessageSymbol.gameObject.Parent!.activeSelf, "opening the panel resets the counter");
        Say(bert, "   ");
        Assert.Equal(NetChatUI.TextEmpty, bertChat.Txt_ErrorInputMessage!.text);
        Say(bert, new string('a', NetChatUI.MaxMessageLength + 1));
        Assert.Equal(NetChatUI.TextTooLong, bertChat.Txt_ErrorInputMessage.text);

        // Another room's chat is another channel.
        var cleo = table.Open("Cleo");
        table.CreateRoom(cleo, "Nebenan", 2);
        table.Until(() => ChatOf(cleo).SC_NetChatManager!.IsSubscribed, "Cleo's chat is joined");
        Say(cleo, "Nur für Nebenan");
        table.Until(() => ChatOf(cleo).Txt_Chat!.text.Contains("Nur für Nebenan"), "Cleo reads her own line");
        Assert.DoesNotContain("Nur für Nebenan", annaChat.Txt_Chat!.text + bertChat.Txt_Chat!.text);

        // Bert has no seat: his name shows in the default colour, never in Anna's.
        Say(bert, "Hallo");
        table.Until(() => annaChat.Txt_Chat!.text.Contains("Hallo"), "Anna reads it");
        Assert.EndsWith($"<color=#{ChatText.DefaultColor}>Bert</color>: Hallo", annaChat.Txt_Chat!.text);

        bert.Input.Tap(bert.Find("ButtonLeaveRoom")!); // beside the open chat: closes it
        Assert.False(bertChat.GetChatDashboardActive());
        bert.Input.Tap(bert.Find("ButtonLeaveRoom")!);
        table.Until(() => annaChat.Txt_Chat!.text.Contains("Spieler Bert hat das Spiel verlassen"), "Anna sees Bert leave");
        table.Until(() => !bertChat.GO_ChatButton!.activeSelf && bertChat.Txt_Chat!.text == "", "Bert's chat is off and empty");
    }

    /// <summary>The lines of a text as the renderer lays them out: glyphs as text, a picture as [n].</summary>
    private static List<string> LaidOut(Text text) => TextLayout.Layout(text, text.gameObject.Rect.Size, text.Device.TextMeasurer)
        .Lines.Select(l => string.Concat(l.Runs.Select(r => r.Sprite is { } n ? $"[{n}]" : r.Text))).ToList();

    [Fact]
    public async Task Typed_markup_travels_as_typed_and_shows_with_its_real_brackets_in_the_input_the_history_and_the_preview()
    {
        var (table, anna, bert) = await RoomOfTwo();
        await using var _ = table;
        using var ear = Ear.Listen(table, anna);
        string typed = "<color=red>x</color> <b>y</b>" + ChatText.EmojiTag(0);

        var input = ChatOf(bert).Txt_InputMessage!;
        input.text = typed;
        Assert.Equal(["<color=red>x</color> <b>y</b> [0]"], LaidOut(input.textComponent!));
        ChatOf(bert).OnClick_SendMessage();

        table.Until(() => ear.Heard().Count > 0, "the server relays the line");
        Assert.Equal(typed, Assert.Single(ear.Heard()));
        var annaChat = ChatOf(anna);
        table.Until(() => annaChat.Txt_Chat!.text.Contains("</color>: "), "Anna reads Bert's line");
        Assert.Equal("Bert: <color=red>x</color> <b>y</b> [0]", LaidOut(annaChat.Txt_Chat!)[^1]);
        Assert.Equal(["Bert: <color=red>x</color> <b>y</b> [0]"], LaidOut(annaChat.Txt_NewMessageHint!));
        // The typed part has the style of plain text: none of its tags took effect.
        var line = TextLayout.Layout(annaChat.Txt_Chat!, annaChat.Txt_Chat!.gameObject.Rect.Size, anna.TextMeasurer).Lines[^1];
        Assert.All(line.Runs.Skip(1), r => Assert.Equal((annaChat.Txt_Chat!.color, false, false), (r.Color, r.Bold, r.Italic)));
    }

    /// <summary>Hears a room's chat with a member's ticket, as the server relays it to the members.</summary>
    private sealed class Ear : IChatClientListener, IDisposable
    {
        private readonly ChatClient client;
        private readonly string channel, ticket;
        private readonly List<string> heard = [];
        private bool subscribed;

        private Ear(Device member)
        {
            var room = member.Network.CurrentRoom!;
            (channel, ticket) = (room.Name, room.ChatTicket);
            client = new ChatClient(this, member.Log);
            client.Connect(member.Network.ServerUrl!, "Ohr");
        }

        public static Ear Listen(LobbyTable table, Device member)
        {
            var ear = new Ear(member);
            table.Until(() => { ear.client.Service(); return ear.subscribed; }, "the ear hears the room's chat");
            return ear;
        }

        /// <summary>The messages relayed so far, in order.</summary>
        public IReadOnlyList<string> Heard()
        {
            client.Service();
            return heard;
        }

        public void OnConnected() => client.Subscribe(channel, ticket);
        public void OnDisconnected() { }
        public void OnSubscribed(string name, bool ok) => subscribed = ok;
        public void OnGetMessages(string name, IReadOnlyList<string> senders, IReadOnlyList<int> senderActors, IReadOnlyList<string> messages) =>
            heard.AddRange(messages);
        public void Dispose() => client.Dispose();
    }

    [Fact]
    public async Task The_history_scrolls_back_by_wheel_and_keys_and_a_new_line_moves_it_only_from_the_bottom()
    {
        var (table, anna, bert) = await RoomOfTwo();
        await using var _ = table;
        for (int i = 0; i < 50; i++) Say(bert, $"Zeile {i}");
        var chat = ChatOf(anna);
        table.Until(() => chat.Txt_Chat!.text.Contains("Zeile 49"), "Anna has every line");
        anna.Input.Tap(chat.GO_ChatButton!);
        var list = chat.Txt_Chat!.gameObject.GetComponentInParent<ScrollList>() ?? throw new Xunit.Sdk.XunitException("the history does not scroll");
        var view = list.gameObject.Rect.WorldBounds;
        float Top() => chat.Txt_Chat.gameObject.Rect.WorldBounds.Y;
        float Bottom() => chat.Txt_Chat.gameObject.Rect.WorldBounds.Bottom;

        Assert.True(list.MaxScrollOffset > view.Height, "the history is longer than two views");
        Assert.Equal(view.Bottom - list.padding, Bottom(), 0.5f); // the newest line is in view
        anna.Input.Scroll(list.gameObject.Rect.WorldCenter, 3);
        Assert.Equal(list.MaxScrollOffset - 3 * list.scrollSensitivity, list.ScrollOffset, 0.5f);

        // The keys scroll while the message input has them; Home and End without Ctrl stay the caret's.
        Assert.Same(chat.Txt_InputMessage, anna.Input.Focused);
        chat.Txt_InputMessage!.text = "Servus";
        float before = list.ScrollOffset;
        anna.Input.Key(UiKey.PageUp);
        Assert.Equal(before - (view.Height - list.scrollSensitivity), list.ScrollOffset, 0.5f);
        anna.Input.Key(UiKey.Home);
        Assert.Equal((0, before - (view.Height - list.scrollSensitivity)), (chat.Txt_InputMessage.CaretPosition, list.ScrollOffset));
        anna.Input.Key(UiKey.Home, control: true);
        Assert.Equal(0f, list.ScrollOffset);
        Assert.Equal(view.Y + list.padding, Top(), 0.5f);

        // Reading back, a new line leaves the view where it is; at the bottom it keeps the newest in view.
        Say(bert, "Neu oben");
        table.Until(() => chat.Txt_Chat.text.Contains("Neu oben"), "the line arrives");
        Assert.Equal(0f, list.ScrollOffset);
        anna.Input.Key(UiKey.End, control: true);
        Say(bert, "Neu unten");
        table.Until(() => chat.Txt_Chat.text.Contains("Neu unten"), "the line arrives");
        Assert.Equal(view.Bottom - list.padding, Bottom(), 0.5f);

        // Without the input's focus the arrow keys scroll the history too.
        anna.Input.SetFocus(null);
        anna.Input.Key(UiKey.Up);
        Assert.Equal(list.MaxScrollOffset - list.scrollSensitivity, list.ScrollOffset, 0.5f);
        chat.SetChatDashboardActive(false);
        chat.SetChatDashboardActive(true);
        Assert.Equal(list.MaxScrollOffset, list.ScrollOffset);
    }

    [Fact]
    public async Task At_the_table_the_others_see_who_is_typing_and_the_chat_goes_on_from_the_room()
    {
        var (table, anna, bert) = await RoomOfTwo();
        await using var _ = table;
        // Setting the text counts as typing, without any key input; in the room this must not
        // raise the typing mark.
        ChatOf(anna).Txt_InputMessage!.text = "Vor dem Spiel";
        Assert.False(ChatOf(anna).isWritingAlreadyActive, "outside a match nobody is told of typing");
        ChatOf(anna).OnClick_SendMessage();
        table.Until(() => ChatOf(bert).Txt_Chat!.text.Contains("Vor dem Spiel"), "Bert reads it in the room");
        LobbyTable.TapSeat(anna, 1);
        // Anna's seat must show on Bert's device before he takes the other one. With both seats of
        // the two-player room taken, the match starts.
        table.Until(() => LobbyTable.SeatView(bert) == "1:Anna 2:", "Anna sits");
        LobbyTable.TapSeat(bert, 2);
        table.Until(() => new GameSceneView(anna).IsSetUp && new GameSceneView(bert).IsSetUp, "the match starts");
        // Anna's seat as Bert's device shows it, so the checks below cover what was sent across
        // and not Anna's own state.
        var annaOnBert = new GameSceneView(bert).Match!.SeatOf(1)!;
        // The room's lines survive the change to the game scene.
        Assert.Contains("Vor dem Spiel", ChatOf(bert).Txt_Chat!.text);

        ChatOf(anna).Txt_InputMessage!.text = "Gleich";
        table.Until(() => annaOnBert.Txt_InfoIsWriting!.gameObject.activeSelf, "Bert sees Anna typing", 20);
        ChatOf(anna).OnClick_SendMessage();
        // Both conditions are awaited together: the mark must be gone and the message there.
        table.Until(() => !annaOnBert.Txt_InfoIsWriting!.gameObject.activeSelf && ChatOf(bert).Txt_Chat!.text.Contains("Gleich"),
            "the mark goes with the message", 20);
    }

    [Fact]
    public async Task When_a_player_leaves_the_chat_opens_beside_the_notice_and_leaves_its_text_and_buttons_free()
    {
        var (table, anna, bert) = await RoomOfTwo();
        await using var _ = table;
        LobbyTable.TapSeat(anna, 1);
        table.Until(() => LobbyTable.SeatView(bert) == "1:Anna 2:", "Anna sits");
        LobbyTable.TapSeat(bert, 2);
        table.Until(() => new GameSceneView(anna).IsSetUp && new GameSceneView(bert).IsSetUp, "the match starts");
        var view = new GameSceneView(anna);
        var bertsMark = view.Match!.SeatOf(2)!.Txt_InfoIsWriting!.gameObject;
        ChatOf(bert).Txt_InputMessage!.text = "Moment";
        table.Until(() => bertsMark.activeSelf, "Anna sees Bert typing", 20);
        table.Close(bert);
        table.Until(() => view.PlayerLeftClose != null, "the seat is taken over and the notice offers its buttons", 30);
        Assert.False(bertsMark.activeSelf, "the computer on Bert's seat types nothing");

        var chat = ChatOf(anna);
        Assert.True(chat.GetChatDashboardActive(), "the chat opens with the notice");
        Assert.NotEqual<object?>(chat.Txt_InputMessage, anna.Input.Focused);
        var notice = view.PlayerLeftMessage!;
        var left = anna.Find(Brisolo.Game.TableUI.CanvasMessagePlayerLeft.ObjectName)!.GetComponent<Brisolo.Game.TableUI.CanvasMessagePlayerLeft>()!;
        var parts = new Dictionary<string, GameObject>
        {
            ["the notice"] = notice, ["its text"] = left.TXT_Message!.gameObject,
            ["Weiterspielen"] = left.BTN_Close!.gameObject, ["Verlassen"] = left.BTN_LeaveGame!.gameObject,
        };
        foreach (var (what, part) in parts)
            foreach (var point in CentreAndCorners(part.Rect.WorldBounds))
            {
                var hit = UiTree.HitTest(anna, point);
                Assert.True(hit != null && Within(hit, notice), $"{what} is covered at {point} by {hit?.Name}");
            }
        Assert.Equal(left.BTN_LeaveGame.gameObject, UiTree.HitTest(anna, left.BTN_LeaveGame.gameObject.Rect.WorldCenter));
        Assert.Equal(chat.Txt_InputMessage!.gameObject, UiTree.HitTest(anna, chat.Txt_InputMessage.gameObject.Rect.WorldCenter));

        anna.Input.Tap(left.BTN_Close.gameObject);
        Assert.Null(view.PlayerLeftMessage);
        Assert.False(chat.GetChatDashboardActive(), "the chat closes with the notice");
    }

    private static IEnumerable<System.Numerics.Vector2> CentreAndCorners(RectangleF r, float inset = 6) =>
    [
        new(r.X + r.Width / 2, r.Y + r.Height / 2), new(r.X + inset, r.Y + inset), new(r.Right - inset, r.Y + inset),
        new(r.X + inset, r.Bottom - inset), new(r.Right - inset, r.Bottom - inset),
    ];

    private static bool Within(GameObject obj, GameObject ancestor)
    {
        for (var o = obj; o != null; o = o.Parent)
            if (o == ancestor) return true;
        return false;
    }

    [Fact]
    public async Task Two_players_of_one_name_each_write_in_their_own_seat_colour()
    {
        await using var table = await LobbyTable.StartAsync();
        var first = table.Open("Anonym");
        var second = table.Open("Anonym2");
        second.Network.NickName = "Anonym"; // a client that renames itself past the account screen
        table.CreateRoom(first, "Namensvettern", 2);
        second.Network.JoinRoom("Namensvettern");
        table.Until(() => ChatOf(first).SC_NetChatManager!.IsSubscribed && ChatOf(second).SC_NetChatManager!.IsSubscribed, "both chats are joined");
        LobbyTable.TapSeat(first, 1);
        table.Until(() => LobbyTable.SeatView(second) == "1:Anonym 2:", "the first sits");
        LobbyTable.TapSeat(second, 2);
        // Two entries for two players of one name: the actor number keeps them apart, where the
        // name would merge them.
        table.Until(() => ChatOf(first).colorCodes.Count == 2, "the first knows both colours");

        Say(first, "eins");
        table.Until(() => ChatOf(first).Txt_Chat!.text.Contains("eins"), "the first line arrives");
        Say(second, "zwei");
        table.Until(() => ChatOf(first).Txt_Chat!.text.Contains("zwei"), "the second line arrives");
        // Sorted by seat, so index 0 is the colour of the first player and index 1 that of the
        // second; unused entries are inactive and skipped.
        var colours = LobbyTable.Seats(first).Entries.Where(e => e.gameObject.activeSelf).OrderBy(e => e.playerNr).Select(e => e.colorCode).ToList();
        Assert.Contains($"<color=#{colours[0]}>Anonym</color>: eins", ChatOf(first).Txt_Chat!.text);
        // The server numbers a name already taken in the room.
        Assert.Contains($"<color=#{colours[1]}>Anonym (2)</color>: zwei", ChatOf(first).Txt_Chat!.text);
    }

    /// <summary>
    /// The code goes into a colour tag, so only hex digits may pass, and they come back unchanged
    /// in length and case. Text with markup, an empty string and a value that is not a string, such
    /// as 42, fall back to the default colour.
    /// </summary>
    [Theory]
    [InlineData("FF7A59", "FF7A59")]
    [InlineData("ff7a59cc", "ff7a59cc")]
    [InlineData("FF7A59><b", ChatText.DefaultColor)]
    [InlineData("", ChatText.DefaultColor)]
    [InlineData(42, ChatText.DefaultColor)]
    public void A_seat_colour_from_another_device_must_be_hex(object code, string shown) => Assert.Equal(shown, ChatText.SafeColor(code));
}
