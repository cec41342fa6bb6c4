using Brisolo.Game.Match;

namespace Brisolo.Game.Tests.Match;

/// <summary>A match played at the table, then played again card for card on the rules alone: both must agree on every
/// turn, every playable card, every trick's winner, every game round's points and the winner.</summary>
public sealed class RulesParityTests
{
    public static TheoryData<MatchSettings> Tables => new()
    {
        new MatchSettings { NumberPlayers = 2, IsBlindWatten = true },
        new MatchSettings { NumberPlayers = 4, IsBlindWatten = false, BeiGutenZugeben = false },
        new MatchSettings { NumberPlayers = 4, IsBlindWatten = true, WeliIsTrumpf = true, WeliHasGueten = true, SettingPointsMax = 11 },
        new MatchSettings { NumberPlayers = 2, IsBlindWatten = false, WeliIsTrumpf = true, CanChooseNothing = false, SettingPointsMax = 18 },
    };

    [Theory]
    [MemberData(nameof(Tables))]
    public async Task The_rules_alone_replay_the_table_s_match_to_the_same_result(MatchSettings settings)
    {
        await using var table = await MatchTable.StartAsync(settings);
        table.Until(() => table.Seats.All(d => MatchTable.View(d).GameWon), "game over on every device", wallSeconds: 180);
        var recorders = table.Seats.Select(MatchTable.Recorder).ToList();
        var seen = recorders[0];
        var match = MatchTable.MatchOf(table.Seats[0]);

        var state = MatchState.Start(settings.ToRules(), (min, _) => min);
        var points = new List<int>[] { [], [] };
        Span<int> legal = stackalloc int[CardIds.HandSize];
        int rounds = match.currentGameRound;
        for (int round = 1; round <= rounds; round++)
        {
            if (round > 1) state.NextGameRound((min, _) => min);
            var roles = seen.Roles.Single(r => r.Round == round);
            Assert.Equal((round, new Roles(roles.Schlag, roles.Color, roles.Cutter)), (round, state.Roles));
            state.Redeal(DeckOf(recorders, round));
            var (schlag, trumpf) = seen.Announcements[round];
            state.Announce(schlag, trumpf);
            var result = seen.Results.Single(r => r.Round == round);
            if (seen.EsGehenDie4.Contains(round))
            {
                // The struck team's answer to four is the table's; the rules must agree that four go.
                Assert.True(state.FourGo, $"game round {round}: four go at the table at {state.Total1}:{state.Total2}");
                state.DeclareEsGehenDie4();
                if (seen.TrickCards.Any(t => t.Round == round)) state.Hold();
            }
            foreach (var trick in seen.TrickCards.Where(t => t.Round == round))
            {
                for (int i = 0; i < trick.Cards.Length; i++)
                {
                    var (seat, card) = trick.Cards[i];
                    Assert.True(seat == state.Turn, $"game round {round} trick {trick.Trick}: seat {seat} played, the rules expect seat {state.Turn}");
                    var moves = legal[..state.LegalMoves(legal)].ToArray();
                    if (recorders.First(r => r.Hands[round].Seat == seat).Playable.TryGetValue((round, trick.Trick, i), out var playable))
                        Assert.Equal(playable, moves.Order());
                    Assert.Contains(card, moves);
                    state.Play(card);
                }
                Assert.True(trick.Winner == state.LastTrickWinner, $"game round {round} trick {trick.Trick}: won by {trick.Winner}, the rules say {state.LastTrickWinner}");
            }
            // A refused four ends the game round before any card.
            if (state.Phase == MatchPhase.Playing) state.Refuse(result.Team);
            Assert.Equal((round, result.Team, result.Points), (round, state.LastScoredTeam, state.LastScoredPoints));
            points[state.LastScoredTeam - 1].Add(state.LastScoredPoints);
        }
        Assert.Equal(MatchPhase.MatchOver, state.Phase);
        Assert.Equal(match.teamsPoints[0], points[0]);
        Assert.Equal(match.teamsPoints[1], points[1]);
        Assert.Equal(match.CheckGameOver(), state.Winner);
    }

    /// <summary>A deck whose hand positions hold what each seat's own device was dealt.</summary>
    private static DeckOrder DeckOf(List<MatchRecorder> recorders, int round)
    {
        // The deck is filled in two passes: recorded hands go to their seats' positions, then the
        // cards nobody held fill the rest, so each card of the deck is used once.
        var deck = new DeckOrder();
        var dealt = new List<int>();
        foreach (var (seat, cards) in recorders.Select(r => r.Hands[round]))
            for (int slot = 0; slot < cards.Length; slot++)
            {
                deck[DeckOrder.FirstPositionOf(seat) + slot] = (byte)cards[slot];
                dealt.Add(cards[slot]);
            }
        // The hands take up the front of the deck: two seats with five cards each fill positions 0
        // to 9, and the remaining cards follow from 10 in ascending order.
        int next = recorders.Count * CardIds.HandSize;
        foreach (int card in Enumerable.Range(0, CardIds.DeckSize).Except(dealt)) deck[next++] = (byte)card;
        return deck;
    }
}
