using Brisolo.Game.Cards;
using Brisolo.Game.Match;
using Brisolo.Game.TableUI;
using Brisolo.Game.Scenes;
using Brisolo.Platform.Engine;

namespace Brisolo.Game.Tests.Leaving;

public class PlayerLeavingTests
{
    private static readonly MatchSettings FourSeats = new() { NumberPlayers = 4 };

    /// <summary>
    /// Gives null while the panel does not exist on the device, so callers compare IsShowing with
    /// true instead of using it directly.
    /// </summary>
    private static CanvasMessagePlayerLeft? PanelOf(Device device) =>
        device.Find(CanvasMessagePlayerLeft.ObjectName)?.GetComponent<CanvasMessagePlayerLeft>();

    [Fact]
    public async Task A_leaver_s_seat_goes_to_the_computer_with_the_cards_still_in_it_which_only_the_master_client_learns()
    {
        await using var table = await MixedTable.StartAsync(FourSeats, 1, 3);
        var (host, leaver) = (table.Humans[1], table.Humans[3]);
        var match = MixedTable.MatchOf(host);
        var seat3 = match.SeatOf(3)!;
        table.Until(() => match.Deck?.HasAnnouncements == true && match.cardPlacings!.placedCards.Any(p => p.Value.PlayerNr == 3),
            "seat 3 has played a card");
        // Until it leaves, the master client holds nothing of seat 3's hand.
        Assert.All(seat3.HandCards(), c => Assert.Equal(CardIds.None, c.cardId));
        var remaining = MixedTable.MatchOf(leaver).SeatOf(3)!.RemainingCards().Select(c => c.cardId).Order().ToList();

        table.Leave(3);
        table.Until(() => seat3.isOfflinePlayer && seat3.RemainingCards().All(c => c.cardId != CardIds.None), "the master client takes seat 3 over with its cards");
        Assert.Equal(remaining, seat3.RemainingCards().Select(c => c.cardId).Order());
        Assert.Equal(4, remaining.Count);
    }

    [Fact]
    public async Task A_human_who_leaves_in_the_third_game_round_is_replaced_and_the_round_replays_with_the_same_announcers()
    {
        await using var table = await MixedTable.StartAsync(FourSeats, 1, 3);
        var host = table.Humans[1];
        var match = MixedTable.MatchOf(host);
        // Waiting for the announcements puts the leaving in the middle of a game round, with
        // something to replay.
        table.Until(() => match.currentGameRound == 3 && match.Deck?.HasAnnouncements == true, "game round 3 is played");
        var totals = (match.TeamTotal(1), match.TeamTotal(2));
        int gameRound = match.currentGameRound;

        table.Leave(3);
        table.Until(() => PanelOf(host)?.IsShowing == true, "the remaining human sees that a player left", 10);
        Assert.False(PanelOf(host)!.BTN_Close!.gameObject.activeSelf);
        Assert.Equal(gameRound, match.currentGameRound);

        // The counter moves on from 3 to 4 although the round is a replay, so the roles below are
        // compared with those of round 3, not 4.
        table.Until(() => match.currentGameRound == gameRound + 1, "the game round starts again");
        // Dealt as game round 3 was, whatever switch of announcers happened in it: seat 3 announces the Schlag.
        Assert.Equal(SeatRules.RolesFor(3, 4), new Roles(match.currentNumberPlayerNr, match.currentColorPlayerNr, match.currentLastCardPlayerNr));
        Assert.Equal(totals, (match.TeamTotal(1), match.TeamTotal(2)));
        Assert.Equal(GameControll.StartPoints, match.currentPoints);
        var seat3 = match.SeatOf(3)!;
        Assert.True(seat3.isOfflinePlayer);
        Assert.True(seat3.IsMine);
        Assert.Contains(seat3, match.SC_GameControllOffline!.L_PlayersOffline);
        // Seats 2 and 4 were computers from the start; seat 3 makes three.
        Assert.Equal(3, match.offlinePlayersCount);

        table.Until(() => match.CheckGameOver() != CardIds.None, "the match is played to its end", 300);
        Assert.Equal(0, host.Log.ErrorCount);
    }

    [Fact]
    public async Task A_human_who_leaves_a_decided_match_changes_nothing()
    {
        await using var table = await MixedTable.StartAsync(FourSeats, 1, 3);
        var host = table.Humans[1];
        var match = MixedTable.MatchOf(host);
        table.Until(() => match.Deck?.HasAnnouncements == true, "play starts");
        // Adding the full winning score to one team decides the match at once, without playing it
        // out.
        match.teamsPoints[0].Add(match.maxPoints);

        table.Leave(3);
        // Nothing is expected to happen, so there is no condition to wait for; about fifty frames
        // of 0.1 seconds give a wrong reaction time to appear.
        table.Run(5);
        // Passes both when the panel is missing and when it exists but is hidden.
        Assert.NotEqual(true, PanelOf(host)?.IsShowing);
        Assert.False(match.SeatOf(3)?.isOfflinePlayer);
        Assert.Equal(2, match.offlinePlayersCount);
        Assert.Equal(1, match.currentGameRound);
    }

    [Fact]
    public async Task One_who_only_watched_leaves_no_seat_behind_and_the_game_round_goes_on()
    {
        await using var table = await Brisolo.Game.Tests.Match.MatchTable.StartAsync(new MatchSettings { NumberPlayers = 2, IsBlindWatten = false }, spectators: 1);
        var host = table.Seats[0];
        var match = MixedTable.MatchOf(host);
        table.Until(() => match.Deck?.HasAnnouncements == true, "play starts");
        var watcher = table.JoinAsSpectator();
        var watchersSeat = new GameSceneView(watcher).OwnSeat!.View!.ViewId;
        table.Until(() => host.Network.GetView(watchersSeat) != null, "the watcher's seat object is everywhere");
        table.SetAutoPlay(false); // nobody plays on: a game round dealt again would show in its number
        int gameRound = match.currentGameRound;

        watcher.Network.LeaveRoom();
        table.Until(() => host.Network.GetView(watchersSeat) == null, "the watcher's seat object goes");
        table.Run(3);
        Assert.NotEqual(true, PanelOf(host)?.IsShowing);
        Assert.Equal(0, match.offlinePlayersCount);
        Assert.All(match.TableSeats(), s => Assert.False(s.isOfflinePlayer));
        Assert.Equal(gameRound, match.currentGameRound);
        Assert.Equal(0, host.Log.ErrorCount);
    }

    [Fact]
    public async Task When_the_master_client_leaves_the_other_human_takes_over_every_computer_seat_and_plays_on()
    {
        await using var table = await MixedTable.StartAsync(FourSeats, 1, 3);
        var heir = table.Humans[3];
        var match = MixedTable.MatchOf(heir);
        table.Until(() => match.currentGameRound == 2 && match.Deck?.HasAnnouncements == true, "game round 2 is played");
        int schlag = match.currentNumberPlayerNr;

        table.Leave(1);
        table.Until(() => heir.Network.IsMasterClient, "the other human becomes master client");
        table.Until(() => match.currentGameRound == 3, "the game round starts again");
        // The same seat announces the Schlag again although the counter has gone from 2 to 3.
        Assert.Equal(schlag, match.currentNumberPlayerNr);
        // Seat 1 has just lost its human; 2 and 4 were computers run by the master client who
        // left, and must change owner.
        foreach (int seat in new[] { 1, 2, 4 })
        {
            Assert.True(match.SeatOf(seat)!.isOfflinePlayer, $"seat {seat} is played by the computer");
            Assert.True(match.SeatOf(seat)!.IsMine, $"seat {seat} belongs to the new master client");
        }
        Assert.Equal(3, match.offlinePlayersCount);

        table.Until(() => match.CheckGameOver() != CardIds.None, "the match is played to its end", 300);
        Assert.Equal(0, heir.Log.ErrorCount);
    }
}
