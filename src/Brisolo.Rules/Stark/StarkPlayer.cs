using System.Diagnostics;
using Brisolo.Rules.Computer;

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
public sealed class StarkPlayer(StarkOptions options)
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
        var search = Begin(sight, out var random);
        var sampler = new WorldSampler(sight);
        int own = sampler.SimSeat(sight.Seat);
        Span<int> candidates = stackalloc int[CardIds.HandSize];
        Span<int> roundWins = stackalloc int[CardIds.HandSize];
        Span<int> trickWins = stackalloc int[CardIds.HandSize];
        int count = 0, worlds = 0;
        for (int tries = 0; search.Continue(worlds, tries); tries++)
        {
            if (!sampler.TrySample(ref random, out var world) || world.Turn != own) continue;
            if (worlds == 0) count = world.LegalMoves(candidates);
            worlds++;
            for (int c = 0; c < count; c++)
            {
                var copy = world;
                int trickNumber = copy.TrickNumber;
                copy.Play(candidates[c]);
                if (TrickGoesToLater(ref copy, trickNumber, ref random)) trickWins[c]++;
                PlayOut.ToEnd(ref copy, ref random);
                if (copy.LastScoredTeam == SeatRules.TeamOf(own)) roundWins[c]++;
            }
        }
        if (worlds == 0) return Fallback(sight);
        int best = 0, mostTricks = trickWins[0];
        for (int c = 1; c < count; c++)
        {
            mostTricks = Math.Max(mostTricks, trickWins[c]);
            if (roundWins[c] > roundWins[best] || (roundWins[c] == roundWins[best] && trickWins[c] > trickWins[best])) best = c;
        }
        return new CardAdvice(candidates[best], (double)roundWins[best] / worlds, (double)trickWins[best] / worlds, worlds, (double)mostTricks / worlds);

        bool TrickGoesToLater(ref MatchState copy, int trickNumber, ref FastRandom r)
        {
            Span<int> legal = stackalloc int[CardIds.HandSize];
            while (copy.Phase == MatchPhase.Playing && copy.TrickNumber == trickNumber)
            {
                int m = copy.LegalMoves(legal);
                copy.Play(PlayOut.Pick(in copy, legal[..m], ref r));
            }
            return copy.LastTrickWinner == own;
        }
    }

    /// <summary>The Schlag to announce (a number the seat holds, the Weli as 6); the other announcer is assumed to name
    /// its colour as the rule-based computer would.</summary>
    public int ChooseSchlag(SeatSight sight)
    {
        Span<int> candidates = stackalloc int[CardIds.HandSize];
        int count = Distinct(sight, candidates, number: true);
        return ChooseAnnouncement(sight, candidates[..count], schlagIsChosen: true);
    }

    /// <summary>The trump colour to announce (a colour the seat holds); the Schlag is the one the seat heard, or, before
    /// it is announced, what the rule-based computer would announce.</summary>
    public int ChooseTrumpf(SeatSight sight)
    {
        Span<int> candidates = stackalloc int[CardIds.HandSize];
        int count = Distinct(sight, candidates, number: false);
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
        var search = Begin(sight, out var random);
        var sampler = new WorldSampler(sight);
        int team = SeatRules.TeamOf(sampler.SimSeat(sight.Seat));
        int worlds = 0, wins = 0;
        for (int tries = 0; search.Continue(worlds, tries); tries++)
        {
            if (!sampler.TrySample(ref random, out var world)) continue;
            worlds++;
            PlayOut.ToEnd(ref world, ref random);
            if (world.LastScoredTeam == team) wins++;
        }
        if (worlds == 0) return true;
        double p = (double)wins / worlds;
        return (2 * p - 1) * (stake + 1) > -refusalPoints;
    }

    private int ChooseAnnouncement(SeatSight sight, ReadOnlySpan<int> candidates, bool schlagIsChosen)
    {
        if (candidates.Length == 1) return candidates[0];
        var search = Begin(sight, out var random);
        var sampler = new WorldSampler(sight);
        int own = sampler.SimSeat(sight.Seat), team = SeatRules.TeamOf(own);
        int other = sampler.SimSeat(schlagIsChosen ? sight.Roles.Color : sight.Roles.Schlag);
        Span<int> wins = stackalloc int[CardIds.HandSize];
        var otherHand = new List<KnownCard>(CardIds.HandSize);
        Span<KnownCard> dealt = stackalloc KnownCard[CardIds.HandSize];
        int worlds = 0;
        for (int tries = 0; search.Continue(worlds, tries); tries++)
        {
            if (!sampler.TryDeal(ref random, out var world)) continue;
            worlds++;
            int known = schlagIsChosen ? sight.Trumpf : sight.Schlag;
            if (known == CardIds.None)
            {
                world.DealtHand(other, dealt);
                otherHand.Clear();
                otherHand.AddRange(dealt);
                var card = schlagIsChosen ? AnnouncementChoice.FarbeCard(otherHand) : AnnouncementChoice.SchlagCard(otherHand);
                known = schlagIsChosen ? card!.Value.Color : card!.Value.Number;
            }
            for (int c = 0; c < candidates.Length; c++)
            {
                var copy = world;
                if (schlagIsChosen) copy.Announce(candidates[c], known);
                else copy.Announce(known, candidates[c]);
                PlayOut.ToEnd(ref copy, ref random);
                if (copy.LastScoredTeam == team) wins[c]++;
            }
        }
        int best = 0;
        for (int c = 1; c < candidates.Length; c++)
            if (wins[c] > wins[best]) best = c;
        return candidates[best];
    }

    /// <summary>The numbers (or colours) of the seat's hand, each once, in hand order.</summary>
    private static int Distinct(SeatSight sight, Span<int> into, bool number)
    {
        int count = 0;
        foreach (int card in sight.Hand)
        {
            int value = number ? CardIds.NumberOf(card) : CardIds.ColorOf(card);
            if (!into[..count].Contains(value)) into[count++] = value;
        }
        return count;
    }

    /// <summary>No world fitted what the seat saw (which the sampler's retries make all but impossible): the first card
    /// the rules allow, judged on nothing.</summary>
    private static CardAdvice Fallback(SeatSight sight)
    {
        int n = sight.PlayerNr, onTable = sight.PlayedCount % n;
        int weli = sight.Rules.WeliIsTrumpf ? sight.Trumpf : CardIds.WeliColor;
        Span<KnownCard> table = stackalloc KnownCard[4];
        Span<KnownCard> hand = stackalloc KnownCard[CardIds.HandSize];
        for (int i = 0; i < onTable; i++) table[i] = KnownCard.Of(sight.PlayedCard(sight.PlayedCount - onTable + i), weli);
        for (int i = 0; i < sight.HandCount; i++) hand[i] = KnownCard.Of(sight.Hand[i], weli);
        var moment = new PlayMoment(true, false, true, new CardRoles(sight.Schlag, sight.Trumpf, sight.Rules.WeliHasGueten),
            onTable == 0 ? CardIds.None : table[0].Color, onTable == 0 ? CardIds.None : table[0].Number,
            !sight.KnowsAnnouncement, sight.Rules.BeiGutenZugeben);
        foreach (var card in hand[..sight.HandCount])
            if (PlayRules.IsPlayable(card, hand[..sight.HandCount], table[..onTable], moment)) return new CardAdvice(card.CardId, 0, 0, 0, 0);
        return new CardAdvice(sight.Hand[0], 0, 0, 0, 0);
    }

    private Search Begin(SeatSight sight, out FastRandom random)
    {
        // Decisions may be searched side by side on the thread pool; each draws its own number.
        random = new FastRandom((ulong)(uint)options.Seed << 20 ^ (ulong)(uint)Interlocked.Increment(ref decisions) ^ (ulong)sight.PlayedCount << 40);
        return new Search(options, Stopwatch.GetTimestamp());
    }

    /// <summary>The bounds of one decision: a number of worlds and a time box, checked between worlds.</summary>
    private readonly record struct Search(StarkOptions Options, long Started)
    {
        /// <summary>Tries without a fitting world count too, so a search never spins.</summary>
        public bool Continue(int worlds, int tries) => worlds < Options.MaxWorlds && tries < 4 * Options.MaxWorlds
            && (Options.Budget is not { } budget || Stopwatch.GetElapsedTime(Started) < budget);
    }
}
