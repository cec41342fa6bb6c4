using Brisolo.Game.Match;
using Brisolo.Platform.Engine;
using Brisolo.Platform.Net;

namespace Brisolo.Game.Tests.Match;

/// <summary>The room judges every match message by the sender it stamps on it: a member who plays, scores, confirms or
/// speaks for a seat that is not his is refused, the message reaches nobody, and the honest match goes on.</summary>
public sealed class ForeignSenderTests
{
    [Fact]
    public async Task Messages_sent_for_another_seat_change_nothing_on_the_others_and_the_match_plays_to_its_end()
    {
        await using var table = await MatchTable.StartAsync(new MatchSettings { NumberPlayers = 2, IsBlindWatten = false }, spectators: 1);
        var intruder = table.JoinAsSpectator();
        var (victim, cheat) = (table.SeatDevice(1), table.SeatDevice(2));
        // Seat 1, the master client, leads the first trick: a moment where a card, a question or a result would show.
        table.Until(() => MatchTable.View(victim).MustPlay && table.Seats.All(d => MatchTable.MatchOf(d).Deck!.HasAnnouncements), "seat 1 is to lead");
        table.SetAutoPlay(false);
        table.Settle();
        var before = table.Seats.ToDictionary(d => d, Snapshot);

        // The spectator plays seat 1's card, takes it out of its hand, confirms the trick three times, refuses a raise
        // that nobody made, hands seat 1 to the computer, shows seat 1 a dialog, announces itself as seat 1 and seat 1
        // as nobody's.
        var his = MatchTable.MatchOf(intruder);
        var controller = his.GetComponent<NetworkView>()!;
        var victimSeat = his.SeatOf(1)!;
        controller.RPC("RPC_PlaceCard", victimSeat.RemainingCards()[0].cardId);
        victimSeat.View!.RPC("RPC_DestroyCard", 0);
        for (int i = 0; i < 3; i++) controller.RPC("RPC_OnClickNextRound");
        controller.RPC("RPC_NextGameRoundBieten", 2);
        controller.RPC("RPC_InitOfflinePlayer", 1);
        victimSeat.View.RPC("RPC_ShowDialogMessage", "Du hast verloren.");
        his.OwnSeat()!.View!.RPC("RPC_AnnounceSeat", 1, "Spieler1");
        victimSeat.View.RPC("RPC_AnnounceSeat", -1, "Zuschauer");
        // The other player, at the table, asks seat 1 for an exchange in the middle of play and sends it the master
        // client's messages; none of them does anything on his own copy.
        var seatOneThere = MatchTable.MatchOf(cheat).SeatOf(1)!.View!;
        seatOneThere.RPC("RPC_ShowSwitchDashboard");
        seatOneThere.RPC("RPC_ShowBetterCardsDashboard");
        seatOneThere.RPC("RPC_ShowMessageDashboard", "Bitte warten...");
        seatOneThere.RPC("RPC_ShowChooseDashboard", "Tippe auf eine Karte");
        table.Settle(500);

        // The room refused every one of them, to the sender alone: no honest device had one to drop.
        table.Until(() => RoomRefusals(intruder).Count == 10 && RoomRefusals(cheat).Count == 4, "the room refuses every foreign message");
        foreach (var device in table.Seats) Assert.Equal(before[device], Snapshot(device));
        var view = MatchTable.View(victim);
        Assert.True(view.MustPlay);
        Assert.Null(view.Dialog);
        Assert.Null(view.MessageDashboard);
        Assert.Null(view.ChoosePanel);
        Assert.False(Brisolo.Platform.UI.UiTree.IsShown(view.Messages!.SwitchDashboard));
        Assert.False(Brisolo.Platform.UI.UiTree.IsShown(view.Messages.BettercardsDashboard));
        Assert.Empty(Refusals(victim));

        table.SetAutoPlay(true);
        table.Until(() => table.Seats.All(d => MatchTable.View(d).GameWon), "the honest match ends", wallSeconds: 180);
        var (first, second) = (MatchTable.MatchOf(victim), MatchTable.MatchOf(cheat));
        Assert.Equal((first.TeamTotal(1), first.TeamTotal(2)), (second.TeamTotal(1), second.TeamTotal(2)));
        // The honest rest of the match had nothing refused, by the room or by a device.
        Assert.Empty(Refusals(victim));
        Assert.Empty(RoomRefusals(victim));
        Assert.Equal(4, RoomRefusals(cheat).Count);
    }

    [Fact]
    public async Task A_player_who_confirms_a_trick_again_and_again_does_not_confirm_it_for_the_others()
    {
        await using var table = await MatchTable.StartAsync(new MatchSettings { NumberPlayers = 2 });
        var (other, hasty) = (table.SeatDevice(1), table.SeatDevice(2));
        table.Until(() => table.Seats.All(d => MatchTable.View(d).ConfirmTrickButton != null), "the first trick is complete everywhere");
        table.SetAutoPlay(false);
        table.Settle();

        MatchTable.Tap(hasty, MatchTable.View(hasty).ConfirmTrickButton);
        var controller = MatchTable.MatchOf(hasty).GetComponent<NetworkView>()!;
        controller.RPC("RPC_OnClickNextRound");
        controller.RPC("RPC_OnClickNextRound");
        table.Settle(500);

        foreach (var device in table.Seats)
        {
            Assert.Equal(1, MatchTable.MatchOf(device).currentRound);
            Assert.NotNull(MatchTable.View(device).WonTrickPanel);
        }
        MatchTable.Tap(other, MatchTable.View(other).ConfirmTrickButton);
        table.Until(() => table.Seats.All(d => MatchTable.MatchOf(d).currentRound == 2), "the second trick begins once both confirmed");
    }

    private static List<string> Refusals(Device device) => device.Log.Recent.Where(l => l.Contains(" refused on ")).ToList();

    private static List<string> RoomRefusals(Device device) => device.Log.Recent.Where(l => l.Contains("The room refused")).ToList();

    /// <summary>What the honest copies would show differently had any of the foreign messages run.</summary>
    private static string Snapshot(Device device)
    {
        var match = MatchTable.MatchOf(device);
        string hands = string.Join(" ", match.Seats().OrderBy(s => s.SeatNumber)
            .Select(s => $"{s.SeatNumber}:{s.myPlayerName}:{s.RemainingCards().Count}{(s.isOfflinePlayer ? "c" : "")}"));
        return $"round {match.currentGameRound}.{match.currentRound} turn {match.currentPlayerNr} paused {match.gamePaused} "
            + $"placed {match.cardPlacings!.placedCards.Count} hands {hands} computers {match.offlinePlayersCount} "
            + $"points {string.Join(",", match.teamsPoints[0])}|{string.Join(",", match.teamsPoints[1])}";
    }
}
