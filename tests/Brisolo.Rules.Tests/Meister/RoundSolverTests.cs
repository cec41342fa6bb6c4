using System.Numerics;
using Brisolo.Rules.Meister;

namespace Brisolo.Rules.Tests.Meister;

public sealed class RoundSolverTests
{
    /// <summary>The rule differences of the room settings that reach the card play, in two and four seats: Blindwatten
    /// (a blind seat is never bound), the Guter under the Weli, "Bei Guten zugeben" and where the Weli stands. Target
    /// points and the points when four go do not change who takes three tricks.</summary>
    public static TheoryData<MatchRules> Tables()
    {
        var data = new TheoryData<MatchRules>();
        foreach (int seats in new[] { 2, 4 })
        {
            var plain = MatchRules.Default with { NumberPlayers = seats, IsBlindWatten = false };
            data.Add(plain);
            data.Add(plain with { IsBlindWatten = true });
            data.Add(plain with { WeliHasGueten = true });
            data.Add(plain with { BeiGutenZugeben = false });
            data.Add(plain with { WeliIsTrumpf = true });
            data.Add(plain with { IsBlindWatten = true, WeliIsTrumpf = true, WeliHasGueten = true, BeiGutenZugeben = false, SettingPointsMax = 11, PointsIfNot4 = 2 });
        }
        return data;
    }

    /// <summary>Announcements whose rules differ: the Weli as Schlag (its own colour trump or not), the Ass with the
    /// Sieben as Guter, the Weli's colour as trump, "Nichts" as Schlag, as colour and as both, and plain ones.</summary>
    private static readonly (int Schlag, int Trumpf)[] Announcements =
        [(6, 2), (6, 0), (14, 1), (9, 2), (15, 3), (11, 4), (15, 4), (8, 0), (12, 3)];

    /// <summary>A game round dealt by seed under that announcement, played at random until <paramref name="tricksLeft"/>
    /// tricks remain and <paramref name="onTable"/> cards of the next lie in it; null when a team took three before.</summary>
    private static MatchState? Endgame(MatchRules rules, (int Schlag, int Trumpf) announcement, int seed, int tricksLeft, int onTable)
    {
        var random = new Random(seed);
        int Draw(int min, int max) => max <= min ? min : random.Next(min, max);
        var state = MatchState.Start(rules, Draw);
        state.Announce(announcement.Schlag, announcement.Trumpf);
        int cards = rules.NumberPlayers * (CardIds.HandSize - tricksLeft) + onTable;
        Span<int> legal = stackalloc int[CardIds.HandSize];
        for (int i = 0; i < cards; i++)
        {
            if (state.Phase != MatchPhase.Playing) return null;
            state.Play(legal[Draw(0, state.LegalMoves(legal))]);
        }
        return state.Phase == MatchPhase.Playing ? state : null;
    }

    /// <summary>Every line of play, on the match state's own rules, without any pruning: the seat to move takes the game
    /// round for its team when one of its cards does.</summary>
    private static int BruteWinner(in MatchState state, RoundSolver check)
    {
        if (state.Phase != MatchPhase.Playing) return state.LastScoredTeam;
        Span<int> legal = stackalloc int[CardIds.HandSize];
        int n = state.LegalMoves(legal);
        check.Load(state);
        Assert.Equal(Mask(legal[..n]), check.LegalMoves());
        int team = SeatRules.TeamOf(state.Turn);
        bool wins = false;
        for (int i = 0; i < n; i++)
        {
            var next = state;
            next.Play(legal[i]);
            wins |= BruteWinner(next, check) == team;
        }
        return wins ? team : SeatRules.OtherTeam(team);
    }

    private static int[] Legal(in MatchState state)
    {
        Span<int> legal = stackalloc int[CardIds.HandSize];
        return legal[..state.LegalMoves(legal)].ToArray();
    }

    private static ulong Mask(ReadOnlySpan<int> cards)
    {
        ulong mask = 0;
        foreach (int card in cards) mask |= 1UL << card;
        return mask;
    }

    [Theory]
    [MemberData(nameof(Tables))]
    public void The_solver_finds_the_same_winner_as_every_line_of_play_played_out(MatchRules rules)
    {
        var solver = new RoundSolver();
        var check = new RoundSolver();
        int positions = 0;
        foreach (var announcement in Announcements)
            for (int seed = 1; seed <= (rules.NumberPlayers == 2 ? 12 : 5); seed++)
                for (int tricksLeft = 1; tricksLeft <= 3; tricksLeft++)
                {
                    if (Endgame(rules, announcement, seed * 7 + tricksLeft, tricksLeft, (seed + tricksLeft) % rules.NumberPlayers) is not { } state) continue;
                    positions++;
                    Assert.Equal(BruteWinner(state, check), Solved(solver, state));
                    foreach (int card in Legal(state))
                    {
                        var next = state;
                        next.Play(card);
                        solver.Load(state);
                        Assert.Equal(BruteWinner(next, check), solver.WinnerAfter(card));
                    }
                }
        Assert.True(positions > 50, $"only {positions} endgames were still open");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void In_two_seats_whole_game_rounds_solve_as_every_line_of_play_comes_out(bool blind)
    {
        var solver = new RoundSolver();
        var check = new RoundSolver();
        var rules = MatchRules.Default with { IsBlindWatten = blind };
        foreach (var announcement in Announcements)
            for (int seed = 1; seed <= 3; seed++)
            {
                var state = Endgame(rules, announcement, seed, CardIds.HandSize, 0)!.Value;
                Assert.Equal(BruteWinner(state, check), Solved(solver, state));
            }
    }

    private static int Solved(RoundSolver solver, in MatchState state)
    {
        solver.Load(state);
        return solver.Winner();
    }

    /// <summary>The trick played out on the match state's rules: the other team tries every card that might beat the
    /// seat's, the partner every card that might let it stand.</summary>
    private static bool BruteTakes(in MatchState state, int seat, int trickNumber)
    {
        if (state.Phase != MatchPhase.Playing || state.TrickNumber != trickNumber) return state.LastTrickWinner == seat;
        Span<int> legal = stackalloc int[CardIds.HandSize];
        int n = state.LegalMoves(legal);
        bool ours = SeatRules.TeamOf(state.Turn) == SeatRules.TeamOf(seat);
        bool any = false, all = true;
        for (int i = 0; i < n; i++)
        {
            var next = state;
            next.Play(legal[i]);
            bool holds = BruteTakes(next, seat, trickNumber);
            any |= holds;
            all &= holds;
        }
        return ours ? any : all;
    }

    [Theory]
    [MemberData(nameof(Tables))]
    public void A_card_takes_the_trick_when_the_other_team_cannot_beat_it_and_the_partner_need_not(MatchRules rules)
    {
        var solver = new RoundSolver();
        foreach (var announcement in Announcements)
            for (int seed = 1; seed <= 6; seed++)
            {
                if (Endgame(rules, announcement, seed, 1 + seed % 5, seed % rules.NumberPlayers) is not { } state) continue;
                solver.Load(state);
                foreach (int card in Legal(state))
                {
                    var placed = state;
                    placed.Play(card);
                    Assert.Equal(BruteTakes(placed, state.Turn, state.TrickNumber), solver.TakesTrick(card));
                }
            }
    }

    [Fact]
    public void Solving_allocates_nothing_however_many_deals_are_solved()
    {
        var rules = MatchRules.Default with { NumberPlayers = 4, IsBlindWatten = false };
        var worlds = Enumerable.Range(1, 40).Select(seed => Endgame(rules, (10, 1), seed, CardIds.HandSize, 0)!.Value).ToArray();
        var solver = new RoundSolver();
        long Allocated(int deals)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < deals; i++)
            {
                solver.Load(worlds[i % worlds.Length]);
                for (ulong moves = solver.LegalMoves(); moves != 0; moves &= moves - 1) solver.WinnerAfter(BitOperations.TrailingZeroCount(moves));
            }
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Allocated(1);
        Assert.Equal(0, Allocated(200));
    }
}
