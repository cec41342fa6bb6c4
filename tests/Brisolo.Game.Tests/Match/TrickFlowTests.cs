using Brisolo.Game.Match;

namespace Brisolo.Game.Tests.Match;

public sealed class TrickFlowTests
{
    [Fact]
    public async Task Without_a_tap_the_won_trick_countdown_confirms_on_every_device_after_five_seconds()
    {
        await using var table = await MatchTable.StartAsync(new MatchSettings { NumberPlayers = 2 });
        // Only the confirming of tricks is switched off; the automatic players go on cutting,
        // choosing and playing, or the first trick would never be completed.
        foreach (var device in table.Seats) table.Player(device).confirmTricks = false;
        var host = table.Seats[0];
        table.Until(() => MatchTable.View(host).WonTrickPanel != null, "the first trick is complete");
        double shown = host.Time.Now;
        table.Until(() => table.Seats.All(d => MatchTable.MatchOf(d).currentRound == 2 || MatchTable.MatchOf(d).currentGameRound > 1),
            "the next trick begins without a tap");
        // Time runs from the frame in which the host shows the panel until both devices have moved
        // on. The clock advances in steps of 0.1, and the two seconds above the countdown leave
        // room for messages to arrive.
        Assert.InRange(host.Time.Now - shown, 5.0, 7.0);
    }

    [Fact]
    public async Task A_device_that_joins_the_running_match_rebuilds_the_same_state_from_the_buffered_messages()
    {
        await using var table = await MatchTable.StartAsync(new MatchSettings { NumberPlayers = 2, IsBlindWatten = false }, spectators: 1);
        // Stop where everyone waits for a person: the cut of the second game round.
        table.Until(() => MatchTable.MatchOf(table.Seats[0]).currentGameRound == 2 && table.Seats.All(d => MatchTable.MatchOf(d).currentGameRound == 2),
            "the second game round begins");
        table.SetAutoPlay(false);
        table.Settle();
        var late = table.JoinAsSpectator();
        table.Settle(500);

        var expected = Snapshot(table.Seats[0]);
        Assert.Equal(expected, Snapshot(table.Seats[1]));
        Assert.Equal(expected, Snapshot(late));
        Assert.True(MatchTable.Recorder(table.Seats[0]).Tricks.Count >= 3);

        table.SetAutoPlay(true);
        table.Until(() => table.Seats.All(d => MatchTable.View(d).GameWon) && MatchTable.View(late).GameWon, "game over everywhere", wallSeconds: 180);
        Assert.Equal(Snapshot(table.Seats[0]), Snapshot(late));
    }

    /// <summary>
    /// Puts the match state and the texts and totals on the points dashboard into one string, so a
    /// difference in either shows in the failure message. Seats are sorted by number to make the
    /// text independent of the order in which a device lists them.
    /// </summary>
    private static string Snapshot(Brisolo.Platform.Engine.Device device)
    {
        var match = MatchTable.MatchOf(device);
        var deck = match.Deck!;
        var points = match.controllerUI!.SC_PointsDashboardUI!;
        string seats = string.Join(" ", match.TableSeats().OrderBy(s => s.SeatNumber).Select(s => $"{s.SeatNumber}:{s.myPlayerName}/{s.myTeamNr}/{s.playerWon}"));
        return $"round {match.currentGameRound}.{match.currentRound} turn {match.currentPlayerNr} roles {match.currentNumberPlayerNr}/{match.currentColorPlayerNr}/{match.currentLastCardPlayerNr} "
            + $"stake {match.currentPoints} tricks {match.teamsRoundsWon[0]}:{match.teamsRoundsWon[1]} points {string.Join(",", match.teamsPoints[0])}|{string.Join(",", match.teamsPoints[1])} "
            + $"shown {points.TotalTeam1}:{points.TotalTeam2} names '{points.Txt_TeamNames1!.text}'/'{points.Txt_TeamNames2!.text}' choice {deck.cardCurrNumber}/{deck.cardCurrColor} last {deck.lastCurrNumber}/{deck.lastCurrColor} "
            + $"table {match.cardPlacings!.placedCards.Count} seats {seats}";
    }
}
