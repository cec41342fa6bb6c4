using Brisolo.Game.Match;
using Brisolo.Game.Scenes;
using Brisolo.Game.Tests.Leaving;
using Brisolo.Platform.Engine;
using Brisolo.Platform.Net;

namespace Brisolo.Game.Tests.Bieten;

/// <summary>Two humans and two computer-controlled seats at four seats, on a real loopback server, where the two devices
/// see a raise's messages at different moments.</summary>
public class OutOfStepTests
{
    private static readonly MatchSettings FourSeats = new() { NumberPlayers = 4 };

    private static DashboardBieten BietenOf(Device device) => MixedTable.MatchOf(device).controllerUI!.SC_DashboardBieten!;

    [Fact]
    public async Task A_computer_whose_raise_is_held_plays_on_though_the_master_clients_player_closed_the_answer_first()
    {
        // Game round 1: seat 1 (the other device) announces the Schlag and decides for team 1; seat 3 (the master client) tips.
        await using var table = await MixedTable.StartAsync(FourSeats, 3, 1);
        var (master, decider) = (table.Humans[3], table.Humans[1]);
        var match = MixedTable.MatchOf(master);
        var brain = match.SC_GameControllOffline!;
        foreach (var device in table.Humans.Values) MixedTable.Bot(device).exchangeChance = 0;
        table.Until(() => match.Deck!.HasAnnouncements, "play starts");
        MixedTable.Bot(master).enabled = false;
        brain.raiseOften = true;
        table.Until(() => brain.isDuringBieten, "a computer raises when its turn comes");
        MixedTable.Bot(decider).enabled = false;
        int raiser = brain.placeCardAfterBieten, placed = match.cardPlacings!.placedCards.Count;

        master.Input.Tap(BietenOf(master).GO_ButtonsBietenBlind!.Children[0]);
        table.Until(() => BietenOf(decider).GO_ButtonsBietenNotBlind!.activeInHierarchy, "the tip reaches the deciding seat", 10);
        // The answer as the deciding seat's Halten sends it, but its last message, the stake, reaches the master client
        // only after its player closed the answer's dialog.
        BietenOf(decider).ShowDialogMessagePlayer(true);
        table.Until(() => new GameSceneView(master).DialogClose != null, "the master client's player reads the answer", 10);
        master.Input.Tap(new GameSceneView(master).DialogClose!);
        table.Run(0.5);
        MixedTable.MatchOf(decider).GetComponent<NetworkView>()!.RPC("RPC_IncreaseCurrentPoints");

        table.Until(() => match.cardPlacings.placedCards.Count > placed, $"seat {raiser} plays the card it held back for its raise", 20);
        Assert.Equal(raiser, match.cardPlacings.placedCards[placed].PlayerNr);
        Assert.Equal(GameControll.StartPoints + 1, match.currentPoints);
    }

    [Fact]
    public async Task Four_go_is_declared_once_so_a_late_partner_neither_stops_play_nor_resets_the_held_stake()
    {
        // Game round 1: seat 1 (a computer) announces the Schlag; the struck team 2 answers through seat 4, its colour
        // announcer on the master client; its partner on seat 2 plays on the other device, which falls behind.
        await using var table = await MixedTable.StartAsync(FourSeats, 4, 2);
        var (master, partner) = (table.Humans[4], table.Humans[2]);
        foreach (var device in table.Humans.Values) MixedTable.Bot(device).exchangeChance = 0;
        table.ResumeAt(9, 13);
        var bot = MixedTable.Bot(master);
        table.UntilWhileHeld(partner, () => BietenOf(master).IsQuestionOpen, "the raise to four is put to seat 4");
        bot.enabled = false;
        master.Input.Tap(BietenOf(master).GO_ButtonsBietenNotBlind!.Children[1]);
        bot.enabled = true;
        var match = MixedTable.MatchOf(master);
        table.UntilWhileHeld(partner, () => match.cardPlacings!.placedCards.Count == 1, "seat 4's player reads the answer and seat 1 leads");

        var copies = table.Humans.Values.Select(MixedTable.MatchOf).ToList();
        table.Until(() => copies.All(m => m.currentRound == 2), "the first trick is played and confirmed everywhere", 30);
        Assert.All(copies, m => Assert.Equal(4, m.currentPoints));
    }
}
