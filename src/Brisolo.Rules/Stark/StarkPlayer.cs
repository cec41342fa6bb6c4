namespace Brisolo.Rules.Stark;

/// <summary>How hard the stronger computer looks: at most <paramref name="MaxWorlds"/> sampled deals per decision, and
/// no longer than <paramref name="Budget"/> (none: the worlds alone bound it, which makes a decision depend on the seed
/// only).</summary>
public readonly record struct StarkOptions(int MaxWorlds, TimeSpan? Budget, int Seed)
{
    /// <summary>Well inside 300 ms on one core.</summary>
    public static readonly TimeSpan DecisionBudget = TimeSpan.FromMilliseconds(250);

    public static StarkOptions Default(int seed) => new(2000, DecisionBudget, seed);
}

/// <summary>The card the search chose: how often its team won the game round with it, and how often the card itself
/// took the trick, over <see cref="Worlds"/> sampled deals; <see cref="BestTrickShare"/> is how often the card of the
/// hand that took the trick most often took it.</summary>
public readonly record struct CardAdvice(int CardId, double GameRoundShare, double TrickShare, int Worlds, double BestTrickShare);

/// <summary>
/// The stronger computer, "Stark": for each decision it deals the cards its seat cannot see in many ways that agree
/// with what it saw, plays every choice out to the end of the game round in each of them, and takes the choice that won
/// most often. All choices are tried on the same deals, so the comparison is fair even with few of them.
/// </summary>
public sealed class StarkPlayer(StarkOptions options) : ISearchPlayer
{
    private int decisions;

    /// <summary>
    /// The card for <paramref name="sight"/>, searched on the thread pool by a player of its own at the full budget, so
    /// that the caller's thread (a window's) does not wait and no other decision shares the search's buffers.
    /// </summary>
    public static Task<CardAdvice> SearchCardAsync(SeatSight sight, int seed) =>
        Task.Run(() => new StarkPlayer(StarkOptions.Default(seed)).ChooseCard(sight));

    /// <summary>The card to play; the seat must be the one whose turn it is.</summary>
    public CardAdvice ChooseCard(SeatSight sight)
    {
        var random = Begin(sight);
        var judge = new PlayOutJudge();
        Span<int> candidates = stackalloc int[CardIds.HandSize];
        Span<int> roundWins = stackalloc int[CardIds.HandSize];
        Span<int> trickWins = stackalloc int[CardIds.HandSize];
        int worlds = WorldSearch.Cards(sight, ref judge, Bounds, ref random, candidates, roundWins, trickWins, out int count);
        if (worlds == 0) return WorldSearch.Fallback(sight);
        int best = 0, mostTricks = trickWins[0];
        for (int c = 1; c < count; c++)
        {
            mostTricks = Math.Max(mostTricks, trickWins[c]);
            if (roundWins[c] > roundWins[best] || (roundWins[c] == roundWins[best] && trickWins[c] > trickWins[best])) best = c;
        }
        return new CardAdvice(candidates[best], (double)roundWins[best] / worlds, (double)trickWins[best] / worlds, worlds, (double)mostTricks / worlds);
    }

    /// <summary>The Schlag to announce (a number the seat holds, the Weli as 6); the other announcer is assumed to name
    /// its colour as the rule-based computer would.</summary>
    public int ChooseSchlag(SeatSight sight)
    {
        Span<int> candidates = stackalloc int[CardIds.HandSize];
        int count = WorldSearch.Distinct(sight, candidates, number: true);
        return ChooseAnnouncement(sight, candidates[..count], schlagIsChosen: true);
    }

    /// <summary>The trump colour to announce (a colour the seat holds); the Schlag is the one the seat heard, or, before
    /// it is announced, what the rule-based computer would announce.</summary>
    public int ChooseTrumpf(SeatSight sight)
    {
        Span<int> candidates = stackalloc int[CardIds.HandSize];
        int count = WorldSearch.Distinct(sight, candidates, number: false);
        return ChooseAnnouncement(sight, candidates[..count], schlagIsChosen: false);
    }

    /// <summary>
    /// Whether the seat's team holds a raise. Held, the stake rises by one and the game round is played out; refused,
    /// the raising team scores <paramref name="refusalPoints"/> at once. A refusal that hands the other team the match is
    /// never taken.
    /// </summary>
    public bool ShouldHold(SeatSight sight, int stake, int refusalPoints, int raisingTeamTotal)
    {
        if (raisingTeamTotal + refusalPoints >= sight.Rules.SettingPointsMax) return true;
        var random = Begin(sight);
        var judge = new PlayOutJudge();
        int worlds = WorldSearch.Round(sight, ref judge, Bounds, ref random, out int wins);
        return worlds == 0 || WorldSearch.HoldPays((double)wins / worlds, stake, refusalPoints);
    }

    private int ChooseAnnouncement(SeatSight sight, ReadOnlySpan<int> candidates, bool schlagIsChosen)
    {
        if (candidates.Length == 1) return candidates[0];
        var random = Begin(sight);
        var judge = new PlayOutJudge();
        Span<int> wins = stackalloc int[CardIds.HandSize];
        WorldSearch.Announcements(sight, candidates, schlagIsChosen, ref judge, Bounds, ref random, wins);
        int best = 0;
        for (int c = 1; c < candidates.Length; c++)
            if (wins[c] > wins[best]) best = c;
        return candidates[best];
    }

    private SearchBounds Bounds => SearchBounds.From(options.MaxWorlds, options.Budget);

    private FastRandom Begin(SeatSight sight) =>
        // Decisions may be searched side by side on the thread pool; each draws its own number.
        new((ulong)(uint)options.Seed << 20 ^ (ulong)(uint)Interlocked.Increment(ref decisions) ^ (ulong)sight.PlayedCount << 40);

    /// <summary>Each choice played out to the end of the game round with the quick greedy hand of every seat.</summary>
    private readonly struct PlayOutJudge : IWorldJudge
    {
        public void Take(in MatchState world) { }

        public bool CardWins(in MatchState world, int card, int team, ref FastRandom random, out bool takesTrick)
        {
            var copy = world;
            int seat = copy.Turn, trickNumber = copy.TrickNumber;
            copy.Play(card);
            Span<int> legal = stackalloc int[CardIds.HandSize];
            while (copy.Phase == MatchPhase.Playing && copy.TrickNumber == trickNumber)
            {
                int m = copy.LegalMoves(legal);
                copy.Play(PlayOut.Pick(in copy, legal[..m], ref random));
            }
            takesTrick = copy.LastTrickWinner == seat;
            PlayOut.ToEnd(ref copy, ref random);
            return copy.LastScoredTeam == team;
        }

        public bool RoundWon(in MatchState world, int team, ref FastRandom random)
        {
            var copy = world;
            PlayOut.ToEnd(ref copy, ref random);
            return copy.LastScoredTeam == team;
        }
    }
}
