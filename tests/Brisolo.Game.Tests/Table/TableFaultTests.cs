using Brisolo.Game.Cards;
using Brisolo.Game.Match;
using Brisolo.Game.Match.Offline;
using Brisolo.Game.Scenes;
using Brisolo.Game.Tests.Leaving;
using Brisolo.Platform.Engine;
using Brisolo.Platform.UI;

namespace Brisolo.Game.Tests.Table;

/// <summary>What a player met at the table against the computer: one human on seat 1, on a real loopback server.</summary>
public class TableFaultTests
{
    private static AutoPlayer BotOf(Device device) => device.FindObjectOfType<AutoPlayer>()!;

    /// <summary>A computer of team 2 raises; the human (seat 1, after the partner's tip in four seats) holds or goes.</summary>
    private static void ComputerRaisesAndHumanAnswers(MixedTable table, GameControll match, bool hold)
    {
        // The raise is put directly to the dashboard in the name of a computer seat, so the test
        // need not wait for a computer to decide on one.
        var bieten = match.controllerUI!.SC_DashboardBieten!;
        var raiser = match.TableSeats().First(s => s.isOfflinePlayer && s.myTeamNr == 2);
        bieten.SetQuestionBietenActivePlayer(true, raiser);
        // Both conditions are needed: the question can be open before the buttons for a player who
        // is not blind are active, and the tap below goes to one of those buttons.
        table.Until(() => bieten.IsQuestionOpen && bieten.GO_ButtonsBietenNotBlind!.activeSelf, "the raise question reaches the human", 20);
        var device = table.Humans[1];
        // The answer is picked by child position, 1 to hold and 2 to go, so reordering these
        // buttons changes what the tests answer.
        device.Input.Tap(bieten.GO_ButtonsBietenNotBlind!.Children[hold ? 1 : 2]);
    }

    /// <summary>
    /// Closes up to four overlays, asking the view again on each pass because closing one can bring
    /// the next forward. The dialog is tried first since it lies in front of the points dashboard.
    /// With nothing open the loop does nothing, and the fixed count ends it even if overlays keep
    /// coming.
    /// </summary>
    private static void CloseWhatAsksToBeRead(MixedTable table, GameSceneView view)
    {
        table.Run(0.5);
        for (int i = 0; i < 4; i++)
            if ((view.DialogClose ?? view.PointsClose ?? view.InfoClose) is { } close) table.Humans[1].Input.Tap(close);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(4)]
    public async Task A_raise_held_after_a_refused_raise_whose_dialog_was_closed_late_leaves_play_running(int seats)
    {
        await using var table = await MixedTable.StartAsync(new MatchSettings { NumberPlayers = seats }, 1);
        var device = table.Humans[1];
        var match = MixedTable.MatchOf(device);
        var view = new GameSceneView(device);
        var ui = match.controllerUI!;
        table.Until(() => match.Deck?.HasAnnouncements == true && !match.gamePaused, "play starts");
        var bot = BotOf(device);
        // From here on nobody closes a dialog for the human, which lets the refusal stay open
        // while the next game round is dealt.
        bot.enabled = false;

        ComputerRaisesAndHumanAnswers(table, match, hold: false);
        // A computer cuts the next game round and deals while the refusal is still being read.
        table.Until(() => match.currentGameRound == 2 && ui.ChooseDashboard!.activeSelf, "game round 2 is dealt and the human announces");
        Assert.NotNull(view.DialogClose);
        device.Input.Tap(view.DialogClose!);
        CloseWhatAsksToBeRead(table, view);
        // While the choose dashboard is open, tapping a hand card announces it instead of playing
        // it.
        device.Input.Tap(view.Hand.First().gameObject);
        table.Until(() => match.Deck?.HasAnnouncements == true && !match.gamePaused, "play of game round 2 starts");
        CloseWhatAsksToBeRead(table, view);

        ComputerRaisesAndHumanAnswers(table, match, hold: true);
        Assert.NotNull(view.DialogClose);
        // Taps the dialog's own close button once. CloseWhatAsksToBeRead would also close a points
        // dashboard and so hide the very thing the next assertion looks for.
        device.Input.Tap(view.DialogClose!);

        // A held raise does not end the game round, so no points dashboard may follow, and closing
        // the dialog alone has to lift the pause.
        Assert.Null(view.PointsDashboard);
        Assert.False(match.gamePaused, "closing the held raise's dialog lets play go on");
        // The AutoPlayer takes over again to finish the round. Reaching game round 3 shows that
        // play really runs, not just that the pause flag is down.
        bot.enabled = true;
        table.Until(() => match.currentGameRound == 3, "game round 2 is played to its end", 120);
    }

    [Fact]
    public async Task Closing_the_points_dashboard_mid_round_lets_play_go_on()
    {
        await using var table = await MixedTable.StartAsync(new MatchSettings { NumberPlayers = 2 }, 1);
        var device = table.Humans[1];
        var match = MixedTable.MatchOf(device);
        var view = new GameSceneView(device);
        table.Until(() => match.Deck?.HasAnnouncements == true && !match.gamePaused, "play starts");
        BotOf(device).enabled = false;
        var points = match.controllerUI!.SC_PointsDashboardUI!;
        // Opening the dashboard and pausing are separate calls here, so the pause certainly stands
        // before the tap and only closing the dashboard can lift it.
        points.SetPointsDashboardActiveInfo(true);
        match.SetGamePaused(true);

        device.Input.Tap(view.PointsClose!);

        Assert.False(match.gamePaused);
    }

    [Fact]
    public async Task The_first_trick_tooltip_shows_in_the_second_trick_and_the_info_button_keeps_its_label()
    {
        await using var table = await MixedTable.StartAsync(new MatchSettings { NumberPlayers = 2 }, 1);
        var device = table.Humans[1];
        var match = MixedTable.MatchOf(device);
        var info = match.controllerUI!.ButtonInfo!;
        var tooltip = info.Children.First(c => c.Name == "TooltipFirstRound");
        var label = info.FindChild("Text")!;
        bool seen = false;
        table.Until(() =>
        {
            seen |= match.currentRound == 2 && tooltip.activeInHierarchy;
            return match.currentRound == 3 || match.currentGameRound > 1;
        }, "the third trick begins");
        Assert.True(seen, "the tooltip showed in the second trick");
        Assert.True(label.activeSelf, "the info button keeps its label");
        Assert.Equal("Der erste Stich steht in der Info.", tooltip.GetComponentInChildren<Text>(includeInactive: true)!.text);
    }

    [Fact]
    public async Task In_four_seats_the_points_dashboard_names_both_players_of_each_team()
    {
        await using var table = await MixedTable.StartAsync(new MatchSettings { NumberPlayers = 4 }, 1);
        var match = MixedTable.MatchOf(table.Humans[1]);
        table.Until(() => match.Deck?.HasAnnouncements == true, "play starts");
        var points = match.controllerUI!.SC_PointsDashboardUI!;
        // Partners sit opposite each other, so seats 1 and 3 share the first text and seats 2 and
        // 4 the second, lower seat first, with a line break between the names.
        Assert.Equal(match.SeatOf(1)!.myPlayerName + "\n" + match.SeatOf(3)!.myPlayerName, points.Txt_TeamNames1!.text);
        Assert.Equal(match.SeatOf(2)!.myPlayerName + "\n" + match.SeatOf(4)!.myPlayerName, points.Txt_TeamNames2!.text);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(4)]
    public async Task Against_the_computer_the_announcers_carry_their_marks_from_the_first_game_round(int seats)
    {
        await using var table = await MixedTable.StartAsync(new MatchSettings { NumberPlayers = seats }, 1);
        var match = MixedTable.MatchOf(table.Humans[1]);
        BotOf(table.Humans[1]).enabled = false;
        // With the AutoPlayer off, one second is enough for the marks to appear while the match
        // still stands in game round 1, which the next assertion confirms.
        table.Run(1);
        Assert.Equal(1, match.currentGameRound);
        // The announcers' seats are read from the match instead of being fixed, so the same check
        // holds for two and four seats.
        Assert.True(match.SeatOf(match.currentNumberPlayerNr)!.InfoCurrentNumber!.activeInHierarchy, "Schlag mark");
        Assert.True(match.SeatOf(match.currentColorPlayerNr)!.InfoCurrentColor!.activeInHierarchy, "Farbe mark");
    }

    [Fact]
    public async Task In_Blindwatten_Nichts_does_not_replace_a_recorded_announcement()
    {
        await using var table = await MixedTable.StartAsync(new MatchSettings { NumberPlayers = 2, IsBlindWatten = true }, 1, 2);
        var device = table.Humans[1];
        foreach (var d in table.Humans.Values) BotOf(d).enabled = false;
        var match = MixedTable.MatchOf(device);
        var other = MixedTable.MatchOf(table.Humans[2]);
        var view = new GameSceneView(device);
        // Game round 1: seat 1 cuts and announces the Schlag, the human on seat 2 the colour.
        table.Until(() => view.CutButton != null, "the cut is offered");
        device.Input.Tap(view.CutButton!);
        table.Until(() => view.ChoosePanel != null && view.Hand.All(c => c.cardId != CardIds.None), "seat 1 may announce");
        var card = view.Hand.First();
        device.Input.Tap(card.gameObject);
        table.Run(1);
        Assert.Equal(card.cardNumber, match.Deck!.cardCurrNumber);
        // The other announcer chooses without knowing: it hears the Schlag once its own colour is announced.
        Assert.Equal(CardIds.None, other.Deck!.cardCurrNumber);

        if (view.NichtsButton is { } nichts) device.Input.Tap(nichts);
        match.OnClick_ChooseNone();
        table.Run(1);
        Assert.Equal(card.cardNumber, match.Deck.cardCurrNumber);

        var otherView = new GameSceneView(table.Humans[2]);
        table.Until(() => otherView.ChoosePanel != null && otherView.Hand.All(c => c.cardId != CardIds.None), "seat 2 may announce");
        table.Humans[2].Input.Tap(otherView.Hand.First().gameObject);
        table.Until(() => other.Deck.HasAnnouncements, "seat 2 hears the Schlag");
        Assert.Equal(card.cardNumber, other.Deck.cardCurrNumber);
        Assert.Equal(card.cardId, other.Deck.currNumberCardId);
    }

    [Fact]
    public async Task A_seat_taken_over_by_the_computer_keeps_its_avatar_and_name()
    {
        await using var table = await MixedTable.StartAsync(new MatchSettings { NumberPlayers = 4 }, 1, 3);
        var host = table.Humans[1];
        var match = MixedTable.MatchOf(host);
        table.Until(() => match.Deck?.HasAnnouncements == true, "play starts");
        var seat3 = match.SeatOf(3)!;
        var avatar = seat3.imageAvatar!.sprite;
        string name = seat3.myPlayerName;
        // Guards the test itself: if seat 3 already wore the computer's avatar, finding the same
        // sprite later would prove nothing.
        Assert.NotSame(match.controllerUI!.spriteAvatarBot, avatar);

        table.Leave(3);
        // Waiting until game round 2 has its announcements lets the takeover and a new deal pass,
        // so anything that would overwrite the avatar or name has had its chance.
        table.Until(() => seat3.isOfflinePlayer && match.Deck?.HasAnnouncements == true && match.currentGameRound == 2,
            "the replayed game round is played");

        Assert.Same(avatar, seat3.imageAvatar.sprite);
        Assert.Equal(name, seat3.myPlayerName);
    }

    [Fact]
    public async Task After_a_switch_of_announcers_the_turn_marker_moves_to_the_new_Schlag_announcer()
    {
        await using var table = await MixedTable.StartAsync(new MatchSettings { NumberPlayers = 2 }, 1);
        var device = table.Humans[1];
        var match = MixedTable.MatchOf(device);
        BotOf(device).enabled = false;
        table.Until(() => match.SeatOf(1)!.infoMyTurn!.activeSelf, "seat 1, the Schlag announcer, is marked");

        // The switch is called directly on this device and no tick follows, so turn and marker
        // must both have moved by the time the call returns.
        match.controllerUI!.RPC_SwitchNumberAndColorPlayer(2);

        Assert.Equal(2, match.currentPlayerNr);
        Assert.True(match.SeatOf(2)!.infoMyTurn!.activeSelf);
        Assert.False(match.SeatOf(1)!.infoMyTurn!.activeSelf);
    }
}
