using System.Collections.Concurrent;
using Brisolo.Rules.Stark;

namespace Brisolo.Rules.Meister;

/// <summary>How hard the strongest computer looks: at most <paramref name="MaxWorlds"/> sampled deals per decision, and
/// no longer than <paramref name="Budget"/> (none: the worlds alone bound it, which makes a decision depend on the seed
/// and the moment only).</summary>
public readonly record struct MeisterOptions(int MaxWorlds, TimeSpan? Budget, int Seed)
{
    /// <summary>Inside 300 ms on one core with room to spare.</summary>
    public static readonly TimeSpan DecisionBudget = TimeSpan.FromMilliseconds(250);

    public const int DefaultWorlds = 320;

    public static MeisterOptions Default(int seed) => new(DefaultWorlds, DecisionBudget, seed);
}

/// <summary>One choice of a decision and how often the seat's team took the game round with it over the sampled
/// deals.</summary>
public readonly record struct ChoiceShare(int Choice, double Share);

/// <summary>Every choice of a decision with its share, over <paramref name="Worlds"/> sampled deals.</summary>
public sealed record ChoiceShares(IReadOnlyList<ChoiceShare> Choices, int Worlds)
{
    public double ShareOf(int choice) => Choices.FirstOrDefault(c => c.Choice == choice).Share;

    public ChoiceShare Best => Choices.MaxBy(c => c.Share);
}

/// <summary>
/// The strongest computer, "Meister": for each decision it deals the cards its seat cannot see in many ways that agree
/// with what it saw, as Stark does, and solves the rest of the game round in each exactly instead of playing it out
/// with a quick hand; it takes the choice that wins the game round on most of the deals. Its Schlag, its trump colour
/// and its answers to a raise come from the same search. A decision depends on the seed and on what the seat saw, not
/// on the decisions before it, so the analysis of a match gives the same figures however often it runs.
/// </summary>
public sealed class MeisterPlayer(MeisterOptions options) : ISearchPlayer, ISearchRaiser
{
    /// <summary>Decisions may be searched side by side on the thread pool; each takes a solver no other uses meanwhile.</summary>
    private readonly ConcurrentBag<RoundSolver> solvers = [];

    /// <summary>The card for <paramref name="sight"/>, searched on the thread pool, so that the caller's thread (a
    /// window's) does not wait.</summary>
    public static Task<CardAdvice> SearchCardAsync(SeatSight sight, int seed) =>
        Task.Run(() => new MeisterPlayer(MeisterOptions.Default(seed)).ChooseCard(sight));

    public CardAdvice ChooseCard(SeatSight sight)
    {
        Span<int> candidates = stackalloc int[CardIds.HandSize];
        Span<int> roundWins = stackalloc int[CardIds.HandSize];
        Span<int> trickWins = stackalloc int[CardIds.HandSize];
        int worlds = JudgeCards(sight, candidates, roundWins, trickWins, out int count);
        if (worlds == 0) return WorldSearch.Fallback(sight);
        // Of cards that win the game round alike: the one that takes the trick more often, then the cheaper one (which a
        // seat that does not know the announcement cannot tell).
        var roles = new CardRoles(sight.Schlag, sight.Trumpf, sight.Rules.WeliHasGueten);
        int ledColor = LedColor(sight), weli = WeliColor(sight);
        int best = 0, mostTricks = trickWins[0];
        for (int c = 1; c < count; c++)
        {
            mostTricks = Math.Max(mostTricks, trickWins[c]);
            bool better = roundWins[c] != roundWins[best] ? roundWins[c] > roundWins[best]
                : trickWins[c] != trickWins[best] ? trickWins[c] > trickWins[best]
                : sight.KnowsAnnouncement && PlayOut.Rank(KnownCard.Of(candidates[c], weli), roles, ledColor)
                    < PlayOut.Rank(KnownCard.Of(candidates[best], weli), roles, ledColor);
            if (better) best = c;
        }
        return new CardAdvice(candidates[best], (double)roundWins[best] / worlds, (double)trickWins[best] / worlds, worlds, (double)mostTricks / worlds);
    }

    /// <summary>Every card the seat may play now with how often it wins the game round.</summary>
    public ChoiceShares JudgeCards(SeatSight sight)
    {
        Span<int> candidates = stackalloc int[CardIds.HandSize];
        Span<int> roundWins = stackalloc int[CardIds.HandSize];
        Span<int> trickWins = stackalloc int[CardIds.HandSize];
        int worlds = JudgeCards(sight, candidates, roundWins, trickWins, out int count);
        return Shares(candidates[..count], roundWins, worlds);
    }

    private int JudgeCards(SeatSight sight, Span<int> candidates, Span<int> roundWins, Span<int> trickWins, out int count)
    {
        var random = Begin(sight);
        var judge = new SolverJudge(Rent());
        try
        {
            return WorldSearch.Cards(sight, ref judge, Bounds, ref random, candidates, roundWins, trickWins, out count);
        }
        finally
        {
            solvers.Add(judge.Solver);
        }
    }

    /// <summary>The Schlag to announce: a number the seat holds (the Weli as 6), or "Nichts" where the room allows it;
    /// the other announcer is assumed to name its colour as the rule-based computer would.</summary>
    public int ChooseSchlag(SeatSight sight) => JudgeSchlag(sight).Best.Choice;

    /// <summary>The trump colour to announce: a colour the seat holds, or "Nichts" where the room allows it; the
    /// Schlag is the one the seat heard, or, before it is announced, what the rule-based computer would announce.</summary>
    public int ChooseTrumpf(SeatSight sight) => JudgeTrumpf(sight).Best.Choice;

    /// <summary>Every Schlag the seat may announce with how often it wins the game round; <paramref name="also"/> is
    /// judged beside them when it is none of them (a record may hold what no hand of this seat could announce).</summary>
    public ChoiceShares JudgeSchlag(SeatSight sight, int also = CardIds.None) => JudgeAnnouncement(sight, schlagIsChosen: true, also);

    /// <summary>Every trump colour the seat may announce with how often it wins the game round, and <paramref name="also"/>.</summary>
    public ChoiceShares JudgeTrumpf(SeatSight sight, int also = CardIds.None) => JudgeAnnouncement(sight, schlagIsChosen: false, also);

    private ChoiceShares JudgeAnnouncement(SeatSight sight, bool schlagIsChosen, int also = CardIds.None)
    {
        Span<int> candidates = stackalloc int[CardIds.HandSize + 2];
        int count = WorldSearch.Distinct(sight, candidates, number: schlagIsChosen);
        if (sight.Rules.CanChooseNothing) candidates[count++] = schlagIsChosen ? CardIds.NichtsNumber : CardIds.NichtsColor;
        if (also != CardIds.None && !candidates[..count].Contains(also)) candidates[count++] = also;
        Span<int> wins = stackalloc int[CardIds.HandSize + 2];
        var random = Begin(sight);
        var judge = new SolverJudge(Rent());
        int worlds;
        try
        {
            // Each deal is solved from the first card for every choice, up to six of them: half the deals keep the time.
            var bounds = SearchBounds.From(Math.Max(1, options.MaxWorlds / 2), options.Budget);
            worlds = WorldSearch.Announcements(sight, candidates[..count], schlagIsChosen, ref judge, bounds, ref random, wins);
        }
        finally
        {
            solvers.Add(judge.Solver);
        }
        return Shares(candidates[..count], wins, worlds);
    }

    /// <summary>
    /// Whether the seat's team holds a raise: held, the stake rises by one and the game round is played on; refused, the
    /// raising team scores <paramref name="refusalPoints"/> at once. A refusal that hands the other team the match is
    /// never taken.
    /// </summary>
    public bool ShouldHold(SeatSight sight, int stake, int refusalPoints, int raisingTeamTotal)
    {
        if (raisingTeamTotal + refusalPoints >= sight.Rules.SettingPointsMax) return true;
        return HoldShare(sight) is not { } share || WorldSearch.HoldPays(share, stake, refusalPoints);
    }

    /// <summary>How sure of the game round a seat must be to raise. A raise is held mostly by a team that still has a
    /// chance, which is lower than the raiser's view of it promised; and it takes away the team's chance to raise
    /// later with more seen.</summary>
    public const double RaiseShare = 0.9;

    /// <summary>Raises when the seat's team takes the game round on enough of the deals.</summary>
    public bool ShouldRaise(SeatSight sight, int stake) => HoldShare(sight) >= RaiseShare;

    /// <summary>How often the seat's team takes the game round played on from the seat's moment; null when no deal
    /// fitted what it saw.</summary>
    public double? HoldShare(SeatSight sight)
    {
        var random = Begin(sight);
        var judge = new SolverJudge(Rent());
        try
        {
            int worlds = WorldSearch.Round(sight, ref judge, Bounds, ref random, out int wins);
            return worlds == 0 ? null : (double)wins / worlds;
        }
        finally
        {
            solvers.Add(judge.Solver);
        }
    }

    private static ChoiceShares Shares(ReadOnlySpan<int> choices, ReadOnlySpan<int> wins, int worlds)
    {
        var shares = new ChoiceShare[choices.Length];
        for (int c = 0; c < choices.Length; c++) shares[c] = new ChoiceShare(choices[c], worlds == 0 ? 0 : (double)wins[c] / worlds);
        return new ChoiceShares(shares, worlds);
    }

    private RoundSolver Rent() => solvers.TryTake(out var solver) ? solver : new RoundSolver();

    private SearchBounds Bounds => SearchBounds.From(options.MaxWorlds, options.Budget);

    /// <summary>The deals are drawn from the seed and what the seat saw, so one moment is searched alike every time.</summary>
    private FastRandom Begin(SeatSight sight)
    {
        ulong h = (ulong)(uint)options.Seed * 0x9E3779B97F4A7C15UL ^ (ulong)sight.Seat << 56 ^ (ulong)(sight.Schlag + 2) << 48 ^ (ulong)(sight.Trumpf + 2) << 44;
        foreach (int card in sight.Hand) h = (h ^ (ulong)card) * 0x100000001B3UL;
        for (int i = 0; i < sight.PlayedCount; i++) h = (h ^ (ulong)(sight.PlayedSeat(i) * 64 + sight.PlayedCard(i))) * 0x100000001B3UL;
        return new FastRandom(h ^ (ulong)sight.Roles.Schlag << 60);
    }

    private static int WeliColor(SeatSight sight) => sight.Rules.WeliIsTrumpf ? sight.Trumpf : CardIds.WeliColor;

    private static int LedColor(SeatSight sight)
    {
        int onTable = sight.PlayedCount % sight.PlayerNr;
        return onTable == 0 ? CardIds.None : KnownCard.Of(sight.PlayedCard(sight.PlayedCount - onTable), WeliColor(sight)).Color;
    }

    /// <summary>Each choice judged by solving the world exactly from there.</summary>
    private readonly struct SolverJudge(RoundSolver solver) : IWorldJudge
    {
        public RoundSolver Solver => solver;

        public void Take(in MatchState world) => solver.Load(in world);

        public bool CardWins(in MatchState world, int card, int team, ref FastRandom random, out bool takesTrick)
        {
            takesTrick = solver.TakesTrick(card);
            return solver.WinnerAfter(card) == team;
        }

        public bool RoundWon(in MatchState world, int team, ref FastRandom random)
        {
            solver.Load(in world);
            return solver.Winner() == team;
        }
    }
}
