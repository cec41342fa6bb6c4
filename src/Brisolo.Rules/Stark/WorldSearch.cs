using System.Diagnostics;
using Brisolo.Rules.Computer;

namespace Brisolo.Rules.Stark;

/// <summary>How a search player plays a sampled world on from a choice: Stark with quick greedy play-outs, Meister by
/// solving it exactly.</summary>
internal interface IWorldJudge
{
    /// <summary>A sampled world whose cards are judged next, each by <see cref="CardWins"/>.</summary>
    void Take(in MatchState world);

    /// <summary>Whether <paramref name="team"/> takes the game round when the seat to move in <paramref name="world"/>
    /// plays <paramref name="card"/>; also whether that card takes the trick.</summary>
    bool CardWins(in MatchState world, int card, int team, ref FastRandom random, out bool takesTrick);

    /// <summary>Whether <paramref name="team"/> takes the game round played on from the world as it stands.</summary>
    bool RoundWon(in MatchState world, int team, ref FastRandom random);
}

/// <summary>The bounds of one decision: a number of worlds and a time box (none: the worlds alone bound it, which
/// makes a decision depend on the seed only), checked between worlds.</summary>
internal readonly record struct SearchBounds(int MaxWorlds, TimeSpan? Budget, long Started)
{
    public static SearchBounds From(int maxWorlds, TimeSpan? budget) => new(maxWorlds, budget, Stopwatch.GetTimestamp());

    /// <summary>Tries without a fitting world count too, so a search never spins.</summary>
    public bool Continue(int worlds, int tries) => worlds < MaxWorlds && tries < 4 * MaxWorlds
        && (Budget is not { } budget || Stopwatch.GetElapsedTime(Started) < budget);
}

/// <summary>
/// The part the search players share: deal the cards the seat cannot see in ways that fit what it saw, try every
/// choice on the same deals, and count how often each won the game round. The counts go into the caller's spans.
/// </summary>
internal static class WorldSearch
{
    /// <summary>Every card the seat may play, judged on the same worlds; returns how many worlds were judged, and the
    /// cards in <paramref name="candidates"/> (<paramref name="count"/> of them).</summary>
    public static int Cards<TJudge>(SeatSight sight, ref TJudge judge, SearchBounds bounds, ref FastRandom random,
        Span<int> candidates, Span<int> roundWins, Span<int> trickWins, out int count) where TJudge : IWorldJudge
    {
        var sampler = new WorldSampler(sight);
        int own = sampler.SimSeat(sight.Seat), team = SeatRules.TeamOf(own);
        count = 0;
        int worlds = 0;
        for (int tries = 0; bounds.Continue(worlds, tries); tries++)
        {
            if (!sampler.TrySample(ref random, out var world) || world.Turn != own) continue;
            if (worlds == 0) count = world.LegalMoves(candidates);
            worlds++;
            judge.Take(in world);
            for (int c = 0; c < count; c++)
            {
                if (judge.CardWins(in world, candidates[c], team, ref random, out bool trick)) roundWins[c]++;
                if (trick) trickWins[c]++;
            }
        }
        return worlds;
    }

    /// <summary>Every Schlag (or trump colour) in <paramref name="candidates"/>, judged on the same deals; the other
    /// announcement is the one the seat heard or, before it is made, what the rule-based computer would announce with
    /// the other announcer's cards. Returns how many deals were judged.</summary>
    public static int Announcements<TJudge>(SeatSight sight, ReadOnlySpan<int> candidates, bool schlagIsChosen, ref TJudge judge,
        SearchBounds bounds, ref FastRandom random, Span<int> wins) where TJudge : IWorldJudge
    {
        var sampler = new WorldSampler(sight);
        int own = sampler.SimSeat(sight.Seat), team = SeatRules.TeamOf(own);
        int other = sampler.SimSeat(schlagIsChosen ? sight.Roles.Color : sight.Roles.Schlag);
        var otherHand = new List<KnownCard>(CardIds.HandSize);
        Span<KnownCard> dealt = stackalloc KnownCard[CardIds.HandSize];
        int worlds = 0;
        for (int tries = 0; bounds.Continue(worlds, tries); tries++)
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
                if (judge.RoundWon(in copy, team, ref random)) wins[c]++;
            }
        }
        return worlds;
    }

    /// <summary>How often the seat's team takes the game round played on from the seat's moment: returns the worlds
    /// judged and the wins among them.</summary>
    public static int Round<TJudge>(SeatSight sight, ref TJudge judge, SearchBounds bounds, ref FastRandom random, out int wins)
        where TJudge : IWorldJudge
    {
        var sampler = new WorldSampler(sight);
        int team = SeatRules.TeamOf(sampler.SimSeat(sight.Seat));
        int worlds = 0;
        wins = 0;
        for (int tries = 0; bounds.Continue(worlds, tries); tries++)
        {
            if (!sampler.TrySample(ref random, out var world)) continue;
            worlds++;
            if (judge.RoundWon(in world, team, ref random)) wins++;
        }
        return worlds;
    }

    /// <summary>The numbers (or colours) of the seat's hand, each once, in hand order.</summary>
    public static int Distinct(SeatSight sight, Span<int> into, bool number)
    {
        int count = 0;
        foreach (int card in sight.Hand)
        {
            int value = number ? CardIds.NumberOf(card) : CardIds.ColorOf(card);
            if (!into[..count].Contains(value)) into[count++] = value;
        }
        return count;
    }

    /// <summary>Held, the stake rises by one and the game round is played out; refused, the raising team scores
    /// <paramref name="refusalPoints"/> at once: holding is worth it when the points it is expected to bring beat that.</summary>
    public static bool HoldPays(double share, int stake, int refusalPoints) => (2 * share - 1) * (stake + 1) > -refusalPoints;

    /// <summary>No world fitted what the seat saw (which the sampler's retries make all but impossible): the first card
    /// the rules allow, judged on nothing.</summary>
    public static CardAdvice Fallback(SeatSight sight)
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
}
