using Brisolo.Game.Lobby;
using Brisolo.Game.Match;
using Brisolo.Game.Scenes;
using Brisolo.Platform.UI;

namespace Brisolo.Game.Tests.Lobby;

/// <summary>Players meeting in rooms through the start screens, on a real loopback server.</summary>
public class LobbyFlowTests
{
    [Fact]
    public async Task A_protected_room_is_found_refuses_wrong_passwords_and_its_players_play_to_game_over_and_meet_again()
    {
        await using var table = await LobbyTable.StartAsync();
        var anna = table.Open("Anna");
        var bert = table.Open("Bert");
        table.CreateRoom(anna, "Stube Nord", 2, password: "geheim1");
        Assert.False(anna.Network.CurrentRoom!.CustomProperties.ContainsKey("roomPass"), "the password is never a listed property");

        var hub = LobbyTable.Hub(bert);
        // With false the hub leads to the list of rooms; with true, as used further down, it leads
        // to creating a game against the computer.
        hub.StartOfflineGame(false);
        var list = hub.CreateOrJoinRoomCanvas!.NetRoomListings!;
        table.Until(() => list.RoomListItems.Count == 1, "Bert's lobby lists the room");
        // The search ignores surrounding spaces and upper or lower case, so "  nord " finds "Stube
        // Nord".
        list.Txt_InputSearch!.text = "  nord ";
        Assert.Equal(["Stube Nord"], list.ShownRooms.Select(r => r.Name));
        list.Txt_InputSearch.text = "süd";
        Assert.Empty(list.ShownRooms);
        list.Txt_InputSearch.text = "NORD";
        // A few frames let the rows follow the changed search before one of them is picked up and
        // tapped.
        table.Run(0.2);
        var row = bert.Find("RoomListItem")!;
        var item = row.GetComponent<RoomListItem>()!;
        Assert.Equal((RoomListItem.MarkProtected, RoomListItem.MarkBlind, "1/2"), (item.Txt_Lock!.text, item.Txt_Variant!.text, item.Txt_Occupancy!.text));
        bert.Input.Tap(row);

        var info = hub.RoomInfocanvas!;
        Assert.True(info.IsShown);
        var join = info.GO_ButtonJoinRoom!;
        // Gives null while the error label is hidden, so a text left in a hidden label does not
        // count as a refusal.
        string? Error() => info.Txt_InputErrorPass!.gameObject.activeSelf ? info.Txt_InputErrorPass.text : null;
        // The password has to match exactly: an added space or a capital letter is refused, and an
        // empty entry gets a text of its own.
        foreach (var (typed, error) in new[] { ("", LobbyRoomInfoCanvas.TextEmpty), ("geheim 1", LobbyRoomInfoCanvas.TextWrongPassword), ("Geheim1", LobbyRoomInfoCanvas.TextWrongPassword) })
        {
            info.Txt_InputPass!.text = typed;
            bert.Input.Tap(join);
            // The join button must take taps again as well, or the next attempt in the loop would
            // be lost.
            table.Until(() => Error() != null && join.GetComponent<Button>()!.interactable, $"'{typed}' is refused", 10);
            Assert.Equal(error, Error());
            Assert.False(bert.Network.InRoom);
        }
        info.Txt_InputPass!.text = "geheim1";
        bert.Input.Tap(join);
        table.Until(() => hub.CurrentRoomCanvas!.IsShown, "Bert enters the room");
        Assert.Equal("geheim1", bert.Network.CurrentRoom!.Password);

        LobbyTable.TapSeat(anna, 1);
        // SeatView lists each seat with its holder, and a free seat has nothing after the colon.
        table.Until(() => LobbyTable.SeatView(bert) == "1:Anna 2:", "both see Anna on seat 1");
        LobbyTable.TapSeat(bert, 1); // taken: nothing happens
        LobbyTable.TapSeat(bert, 2);
        table.Until(() => hub.CurrentRoomCanvas!.isCounting, "the last seat starts the countdown");
        // Only the beginning is compared, as the label may go on after the fixed text.
        Assert.StartsWith(CurrentRoomCanvas.TextCountdown, hub.CurrentRoomCanvas!.Txt_WaitForStartGame!.text);
        table.Until(() => anna.Scenes.ActiveScene == GameScene.Name && bert.Scenes.ActiveScene == GameScene.Name, "the countdown starts the match");
        // The room is closed to newcomers during the match and is open again once the players are
        // back, as the last check shows.
        Assert.False(anna.Network.CurrentRoom!.IsOpen);

        LobbyTable.PlayTables(anna, bert);
        table.Until(() => anna.Scenes.ActiveScene == StartScene.Name && bert.Scenes.ActiveScene == StartScene.Name, "after game over both are back", 600);
        table.Until(() => LobbyTable.Hub(anna).CurrentRoomCanvas!.IsShown && LobbyTable.Hub(bert).CurrentRoomCanvas!.IsShown, "both see the room again");
        Assert.Equal(NetPlayerListings.TitleAgain, LobbyTable.Seats(bert).Txt_TitleChoosePlayerPosition!.text);
        // Seats from the finished match must be cleared on both devices; if they stayed, the full
        // room would have no free seat to choose.
        table.Until(() => LobbyTable.SeatView(anna) == "1: 2:" && LobbyTable.SeatView(bert) == "1: 2:", "nobody holds a seat from the last match");
        Assert.True(anna.Network.CurrentRoom!.IsOpen);
    }

    [Fact]
    public async Task The_search_asks_the_server_and_finds_a_room_the_lobby_list_left_out()
    {
        await using var table = await LobbyTable.StartAsync(limits: l => l.MaxRoomsInLobbyList = 2);
        foreach (var (opener, room) in new[] { ("Anna", "Alte Stube"), ("Bert", "Keller"), ("Cora", "Dachboden") })
            table.CreateRoom(table.Open(opener), room, 2);
        var dora = table.Open("Dora");
        var hub = LobbyTable.Hub(dora);
        hub.StartOfflineGame(false);
        var list = hub.CreateOrJoinRoomCanvas!.NetRoomListings!;
        table.Until(() => list.RoomListItems.Count == 2, "Dora's lobby lists two rooms");
        Assert.DoesNotContain("Alte Stube", list.RoomListItems.Select(r => r.Name));

        list.Txt_InputSearch!.text = "alte";
        Assert.Empty(list.ShownRooms);
        table.Until(() => list.ShownRooms.Count == 1, "the server's answer shows");
        Assert.Equal("Alte Stube", list.ShownRooms[0].Name);
        dora.Input.Tap(dora.Find("RoomListItem")!);
        dora.Input.Tap(hub.RoomInfocanvas!.GO_ButtonJoinRoom!);
        table.Until(() => dora.Network.InRoom && dora.Network.CurrentRoom!.Name == "Alte Stube", "Dora joins it");
    }

    [Fact]
    public async Task The_master_starts_a_four_seat_room_with_computer_players_once_everyone_sits()
    {
        await using var table = await LobbyTable.StartAsync();
        var anna = table.Open("Anna");
        var bert = table.Open("Bert");
        table.CreateRoom(anna, "Zu Viert", 4);
        // Bert joins through the network directly, since finding the room in the list is not the
        // subject here.
        bert.Network.JoinRoom("Zu Viert");
        table.Until(() => LobbyTable.Hub(bert).CurrentRoomCanvas!.IsShown, "Bert enters");
        var room = LobbyTable.Hub(anna).CurrentRoomCanvas!;
        table.Until(() => room.Txt_NumberRoomPlayers!.text.EndsWith("2/4"), "Anna sees two in the room");
        Assert.Equal("1: 2: 3: 4:", LobbyTable.SeatView(anna));
        Assert.Equal(["Team 1", "Team 1", "Team 2", "Team 2"], LobbyTable.Seats(anna).Entries.Select(e => e.Txt_TeamNr!.text));
        Assert.False(LobbyTable.Hub(bert).CurrentRoomCanvas!.GO_SectionStartOffline!.activeSelf, "only the master may start early");

        LobbyTable.TapSeat(anna, 1);
        table.Until(() => LobbyTable.SeatView(anna) == "1:Anna 2: 3: 4:", "Anna sits");
        // An early start needs a seat for everyone in the room, not a full table: one of two sits
        // here, so it is refused and the hint shows.
        Assert.False(room.CheckStartOfflineAllowed(), "Bert has no seat yet");
        Assert.True(room.GO_SectionStartOffline!.FindChild("Hint")!.activeSelf);
        LobbyTable.TapSeat(bert, 3);
        table.Until(room.CheckStartOfflineAllowed, "everyone in the room sits");
        anna.Input.Tap(room.GO_SectionStartOffline.FindChild("Button")!);
        table.Until(() => new GameSceneView(anna).IsSetUp && new GameSceneView(bert).IsSetUp, "the table fills up with computer players");
        // Four seats less two humans leave two for the computer.
        Assert.Equal(2, new GameSceneView(anna).Match!.offlinePlayersCount);

        LobbyTable.PlayTables(anna, bert);
        table.Until(() => anna.Scenes.ActiveScene == StartScene.Name && bert.Scenes.ActiveScene == StartScene.Name, "the match reaches game over", 600);
    }

    [Fact]
    public async Task Seats_are_given_up_claimed_once_and_carried_out_of_no_room()
    {
        await using var table = await LobbyTable.StartAsync();
        var anna = table.Open("Anna");
        var bert = table.Open("Bert");
        var cleo = table.Open("Cleo");
        table.CreateRoom(anna, "Eng", 2);
        bert.Network.JoinRoom("Eng");
        table.Until(() => LobbyTable.Hub(bert).CurrentRoomCanvas!.IsShown, "Bert enters");

        // Both claim seat 1 before either hears of the other: the server gives it to one.
        LobbyTable.Seats(anna).ClaimSeat(1);
        LobbyTable.Seats(bert).ClaimSeat(1);
        // Two equal views alone would prove nothing, because both read "1: 2:" before any claim
        // has arrived; the first condition rules that out.
        table.Until(() => LobbyTable.SeatView(anna) != "1: 2:" && LobbyTable.SeatView(anna) == LobbyTable.SeatView(bert), "one claim wins everywhere");
        // Another second lets late messages arrive, so the count below judges the settled state.
        table.Run(1);
        // The loser of the race must not keep the seat number among his own properties either.
        Assert.Equal(1, new[] { anna, bert }.Count(d => d.Network.LocalPlayer!.CustomProperties.ContainsKey(SeatProperties.MyPlayerNumber)));
        // Either player may win the race, so the test looks up who holds the seat instead of
        // assuming it.
        var holder = anna.Network.LocalPlayer!.CustomProperties.ContainsKey(SeatProperties.MyPlayerNumber) ? anna : bert;

        // Releasing frees the seat on every device and leaves no seat keys.
        holder.Input.Tap(LobbyTable.Seats(holder).Entries.First(e => e.playerNr == 1).GO_ButtonUnsetPlayerInfo!);
        table.Until(() => LobbyTable.SeatView(anna) == "1: 2:" && LobbyTable.SeatView(bert) == "1: 2:", "the seat is free again");
        // Matching the beginning of the key also catches keys that continue after
        // "myPlayerNumber", not just the plain one.
        table.Until(() => holder.Network.LocalPlayer!.CustomProperties.Count(kv => kv.Key.StartsWith("myPlayerNumber") || kv.Key == SeatProperties.MyTeamNumber) == 0, "no seat keys remain");

        // The room is full: Cleo is told at once that she cannot join.
        var hub = LobbyTable.Hub(cleo);
        hub.StartOfflineGame(false);
        var list = hub.CreateOrJoinRoomCanvas!.NetRoomListings!;
        table.Run(1);
        Assert.Empty(list.RoomListItems); // a full room leaves the list
        // The full room has no row to tap, so its information is opened from a hand-made RoomInfo,
        // as if Cleo still had it on her screen when the last place went.
        hub.RoomInfocanvas!.Show(new Brisolo.Platform.Net.RoomInfo("Eng", 2, 2, false, false, new Dictionary<string, object>()));
        hub.RoomInfocanvas.JoinRoom();
        table.Until(() => hub.RoomInfocanvas.Txt_Title!.text == LobbyRoomInfoCanvas.TitleNotPossible, "the refusal is shown", 4);

        // Leaving takes the player back to the lobby; in the next room he has no seat.
        LobbyTable.TapSeat(bert, 2);
        table.Until(() => LobbyTable.SeatView(anna) == "1: 2:Bert", "Bert sits");
        anna.Input.Tap(anna.Find("ButtonLeaveRoom")!);
        table.Until(() => !anna.Network.InRoom && LobbyTable.Hub(anna).CreateOrJoinRoomCanvas!.IsShown, "Anna is back in the lobby");
        // Anna's leaving frees one of the two places, which brings the room back into the list.
        table.Until(() => anna.Network.InLobby && LobbyTable.Hub(anna).CreateOrJoinRoomCanvas!.NetRoomListings!.HasRoom("Eng"), "the room is listed again for Anna");
    }

    [Fact]
    public async Task The_game_against_the_computer_starts_from_the_dashboard_in_a_room_nobody_else_sees()
    {
        await using var table = await LobbyTable.StartAsync();
        var anna = table.Open("Anna");
        var bert = table.Open("Bert");
        var hub = LobbyTable.Hub(anna);
        anna.Input.Tap(anna.Find("ButtonOffline")!);
        Assert.True(hub.CreateRoomCanvas!.IsShown);
        // The player gives no name for this room; it comes from his preferences, as checked below.
        Assert.False(hub.CreateRoomCanvas.GO_InputName!.activeSelf);
        LobbyTable.SelectPlayers(hub, 2);
        anna.Input.Tap(hub.CreateRoomCanvas.BTN_Create!.gameObject);
        anna.Input.Tap(hub.CreateRoomCanvas.BTN_Create!.gameObject); // a second click while it connects changes nothing
        table.Until(() => new GameSceneView(anna).IsSetUp, "the table opens");
        Assert.Equal(Brisolo.Game.Match.Offline.OfflineRoomSettings.RoomName(anna.Preferences), anna.Network.CurrentRoom!.Name);
        // The human is put on seat 1 without choosing one.
        Assert.Equal(1, Player.SeatPropertyOf(anna.Network.LocalPlayer!));

        LobbyTable.Hub(bert).StartOfflineGame(false);
        // A second of frames gives the listing time to arrive, so an empty list means that the
        // room is not shown, not that nothing has come yet.
        table.Run(1);
        Assert.Empty(LobbyTable.Hub(bert).CreateOrJoinRoomCanvas!.NetRoomListings!.RoomListItems);
    }

    [Fact]
    public async Task Copies_on_one_profile_each_get_a_game_against_the_computer_from_the_dashboard_or_the_command_line()
    {
        await using var table = await LobbyTable.StartAsync();
        var first = table.Open("Anna");
        var second = table.Open("Berta");
        var third = table.Open("Clara");
        foreach (var device in new[] { first, second, third })
            device.Preferences.SetString(Brisolo.Game.Match.Offline.OfflineRoomSettings.DeviceIdKey, "ein-profil");
        foreach (var device in new[] { first, second })
        {
            var hub = LobbyTable.Hub(device);
            hub.StartOfflineGame(true);
            device.Input.Tap(hub.CreateRoomCanvas!.BTN_Create!.gameObject);
            table.Until(() => new GameSceneView(device).IsSetUp, $"{device.Name}'s table opens");
        }
        Brisolo.Game.Match.Offline.OfflineMatchStarter.Create(third);
        table.Until(() => new GameSceneView(third).IsSetUp, "the command line's table opens");
        // Each plays in the rooms inside its own app: none of them needed the server the lobby is on.
        Assert.All(new[] { first, second, third }, d => Assert.True(d.Network.IsOffline && d.Network.InRoom, d.Name));
    }

    [Fact]
    public async Task A_table_whose_line_drops_gets_back_into_the_running_match_and_plays_its_seat_again_from_the_next_game_round()
    {
        await using var table = await LobbyTable.StartAsync();
        var anna = table.Open("Anna");
        var bert = table.Open("Bert");
        table.CreateRoom(anna, "Wackel", 2);
        bert.Network.JoinRoom("Wackel");
        table.Until(() => LobbyTable.Hub(bert).CurrentRoomCanvas!.IsShown, "Bert enters");
        LobbyTable.TapSeat(anna, 1);
        table.Until(() => LobbyTable.SeatView(bert) == "1:Anna 2:", "Anna sits");
        LobbyTable.TapSeat(bert, 2);
        table.Until(() => new GameSceneView(anna).IsSetUp && new GameSceneView(bert).IsSetUp, "the match starts");
        LobbyTable.PlayTables(anna, bert);
        var match = new GameSceneView(anna).Match!;
        table.Until(() => match.Deck?.HasAnnouncements == true, "play starts");

        bert.Network.Disconnect(); // the line drops; the closed match room kept Bert's place
        table.Until(() => match.SeatOf(2) is { isOfflinePlayer: true }, "the computer plays Bert's seat meanwhile");
        table.Until(() => bert.Network.InRoom && new GameSceneView(bert).IsSetUp, "Bert's table is back in the match");
        table.Until(() => match.SeatOf(2) is { isOfflinePlayer: false } && new GameSceneView(bert).OwnSeat?.SeatNumber == 2, "seat 2 is Bert's again");
        int round = match.currentGameRound;
        table.Until(() => match.currentGameRound > round || new GameSceneView(anna).GameWon, "Bert plays the game round through");
        Assert.Equal(GameScene.Name, bert.Scenes.ActiveScene);
        Assert.Equal(0, match.offlinePlayersCount);
        Assert.Equal(0, new GameSceneView(bert).Match!.offlinePlayersCount);
        foreach (var device in new[] { anna, bert })
        {
            // Bert's table came into the match anew: nobody announced his seat's name a second time.
            Assert.Equal("Bert", new GameSceneView(device).Match!.controllerUI!.SC_PointsDashboardUI!.Txt_TeamNames2!.text);
            Assert.True(device.Log.ErrorCount == 0, string.Join("\n", device.Log.Recent.Where(l => l.Contains(" ERROR ", StringComparison.Ordinal))));
        }
    }
}
