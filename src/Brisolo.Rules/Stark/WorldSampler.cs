using System.Numerics;

namespace Brisolo.Rules.Stark;

/// <summary>A Schlag and trump colour a world is played under.</summary>
internal readonly record struct Announcement(int Schlag, int Trumpf);

/// <summary>
/// Deals the cards one seat cannot see into worlds that agree with everything it saw: its own hand, every card played
/// and by whom, who took each trick, and what a seat that played a card shows it did not hold (a seat bound to give
/// trump that did not must have lacked every trump that would have bound it). A seat that does not know the
/// announcement draws one of those that fit the tricks it saw.
/// </summary>
/// <remarks>
/// The world is a <see cref="MatchState"/> with the seats renumbered so that the Schlag announcer sits where a fresh
/// match puts him; the caller translates seats with <see cref="SimSeat"/>. Only the game round matters to a search, so
/// totals start at nought.
/// </remarks>
internal sealed class WorldSampler
{
    private const int Attempts = 24;
    private const ulong AllCards = (1UL << CardIds.DeckSize) - 1;
    private readonly SeatSight sight;
    private readonly int n, simSchlag;
    private readonly ulong hidden, ownDealt;
    private readonly ulong[] playedBy = new ulong[5];
    private readonly int[] needed = new int[5];
    private readonly Announcement[] announcements;
    private readonly ulong[][] excluded;

    public WorldSampler(SeatSight sight)
    {
        this.sight = sight;
        n = sight.PlayerNr;
        simSchlag = sight.Switched ? n : 1;
        ulong seen = 0;
        for (int i = 0; i < sight.PlayedCount; i++)
        {
            seen |= Bit(sight.PlayedCard(i));
            playedBy[sight.PlayedSeat(i)] |= Bit(sight.PlayedCard(i));
        }
        foreach (int card in sight.Hand) ownDealt |= Bit(card);
        ownDealt |= playedBy[sight.Seat];
        hidden = AllCards & ~seen & ~ownDealt;
        for (int seat = 1; seat <= n; seat++)
            needed[seat] = seat == sight.Seat ? 0 : CardIds.HandSize - BitOperations.PopCount(playedBy[seat]);
        announcements = Candidates();
        excluded = new ulong[announcements.Length][];
    }

    /// <summary>How many announcements the worlds are drawn from (one when the seat knows it).</summary>
    public int AnnouncementCount => announcements.Length;

    /// <summary>The world seat of a table seat.</summary>
    public int SimSeat(int seat) => ((seat - sight.Roles.Schlag + simSchlag - 1) % n + n) % n + 1;

    /// <summary>A world at the seat's moment: hidden cards dealt, the announcement made, every seen card played again.
    /// False when no deal fitting everything was found in a few attempts.</summary>
    public bool TrySample(ref FastRandom random, out MatchState world)
    {
        int a = announcements.Length == 1 ? 0 : random.Next(announcements.Length);
        if (!TryDeal(ref random, a, out world)) return false;
        var announcement = announcements[a];
        world.Announce(announcement.Schlag, announcement.Trumpf);
        for (int i = 0; i < sight.PlayedCount; i++)
        {
            if (world.Phase != MatchPhase.Playing || world.Turn != SimSeat(sight.PlayedSeat(i))) return false;
            world.Play(sight.PlayedCard(i));
        }
        return world.Phase == MatchPhase.Playing && (sight.Turn == CardIds.None || world.Turn == SimSeat(sight.Turn));
    }

    /// <summary>A world before anything is announced: the seat's own hand, the others drawn at random.</summary>
    public bool TryDeal(ref FastRandom random, out MatchState world) => TryDeal(ref random, CardIds.None, out world);

    private bool TryDeal(ref FastRandom random, int announcement, out MatchState world)
    {
        world = default;
        ReadOnlySpan<ulong> banned = announcement == CardIds.None ? stackalloc ulong[5] : Excluded(announcement);
        Span<ulong> dealt = stackalloc ulong[5];
        Span<int> order = stackalloc int[4];
        int others = ServingOrder(banned, order);
        ulong left = 0;
        bool found = false;
        for (int attempt = 0; attempt < Attempts && !found; attempt++)
        {
            left = hidden;
            found = true;
            for (int i = 0; i < others && found; i++)
            {
                int seat = order[i];
                found = TryDraw(ref random, left & ~banned[seat], needed[seat], out dealt[seat]);
                left &= ~dealt[seat];
            }
        }
        if (!found) return false;
        var deck = new DeckOrder();
        for (int seat = 1; seat <= n; seat++)
            Write(ref deck, DeckOrder.FirstPositionOf(SimSeat(seat)), seat == sight.Seat ? ownDealt : dealt[seat] | playedBy[seat]);
        Write(ref deck, n * CardIds.HandSize, left);
        world = MatchState.Start(sight.Rules, First);
        if (sight.Switched) world.SwitchAnnouncers();
        world.Redeal(deck);
        return true;
    }

    /// <summary>The other seats, the one with the least room to spare first, so the tightest constraint is met while
    /// it can be.</summary>
    private int ServingOrder(ReadOnlySpan<ulong> banned, Span<int> order)
    {
        int m = 0;
        for (int seat = 1; seat <= n; seat++)
        {
            if (seat == sight.Seat) continue;
            int slack = Slack(banned, seat), j = m++;
            for (; j > 0 && Slack(banned, order[j - 1]) > slack; j--) order[j] = order[j - 1];
            order[j] = seat;
        }
        return m;
    }

    private int Slack(ReadOnlySpan<ulong> banned, int seat) => BitOperations.PopCount(hidden & ~banned[seat]) - needed[seat];

    private static bool TryDraw(ref FastRandom random, ulong allowed, int count, out ulong drawn)
    {
        drawn = 0;
        if (count == 0) return true;
        Span<int> cards = stackalloc int[CardIds.DeckSize];
        int m = 0;
        for (ulong rest = allowed; rest != 0; rest &= rest - 1) cards[m++] = BitOperations.TrailingZeroCount(rest);
        if (m < count) return false;
        for (int i = 0; i < count; i++)
        {
            int j = i + random.Next(m - i);
            (cards[i], cards[j]) = (cards[j], cards[i]);
            drawn |= Bit(cards[i]);
        }
        return true;
    }

    private static void Write(ref DeckOrder deck, int position, ulong cards)
    {
        for (ulong rest = cards & AllCards; rest != 0; rest &= rest - 1) deck[position++] = (byte)BitOperations.TrailingZeroCount(rest);
    }

    /// <summary>The announcement the seat knows, or every one that fits the tricks and the announcers' cards it saw.</summary>
    private Announcement[] Candidates()
    {
        if (sight.KnowsAnnouncement) return [new Announcement(sight.Schlag, sight.Trumpf)];
        var all = new List<Announcement>();
        int maxNumber = sight.Rules.CanChooseNothing ? CardIds.NichtsNumber : CardIds.HighestNumber;
        int maxColor = sight.Rules.CanChooseNothing ? CardIds.NichtsColor : 3;
        for (int schlag = CardIds.WeliNumber; schlag <= maxNumber; schlag++)
            for (int trumpf = 0; trumpf <= maxColor; trumpf++)
                all.Add(new Announcement(schlag, trumpf));
        var fitting = all.Where(Fits).ToArray();
        return fitting.Length > 0 ? fitting : [.. all];
    }

    /// <summary>Each finished trick went to the seat that led the next, and each card an announcer played was legal
    /// beside the cards it is known to have held then.</summary>
    private bool Fits(Announcement a)
    {
        var roles = new CardRoles(a.Schlag, a.Trumpf, sight.Rules.WeliHasGueten);
        int weli = WeliColor(a);
        Span<KnownCard> trick = stackalloc KnownCard[4];
        Span<KnownCard> known = stackalloc KnownCard[CardIds.HandSize + 1];
        for (int i = 0; i < sight.PlayedCount; i++)
        {
            int position = i % n;
            trick[position] = KnownCard.Of(sight.PlayedCard(i), weli);
            int k = KnownHand(i, weli, known);
            if (!PlayRules.IsPlayable(trick[position], known[..k], trick[..position], Moment(roles, trick, position, sight.PlayedSeat(i))))
                return false;
            if (position < n - 1) continue;
            int next = i + 1 < sight.PlayedCount ? sight.PlayedSeat(i + 1) : sight.Turn;
            if (next != CardIds.None && sight.PlayedSeat(i + 1 - n + TrickRules.Winner(trick[..n], roles, trick[0].Color)) != next)
                return false;
        }
        return true;
    }

    /// <summary>For each seat, the hidden cards it cannot hold under announcement <paramref name="index"/>.</summary>
    private ulong[] Excluded(int index)
    {
        if (excluded[index] is { } done) return done;
        var a = announcements[index];
        var roles = new CardRoles(a.Schlag, a.Trumpf, sight.Rules.WeliHasGueten);
        int weli = WeliColor(a);
        var banned = new ulong[5];
        Span<KnownCard> trick = stackalloc KnownCard[4];
        Span<KnownCard> known = stackalloc KnownCard[CardIds.HandSize + 1];
        for (int i = 0; i < sight.PlayedCount; i++)
        {
            int position = i % n, seat = sight.PlayedSeat(i);
            trick[position] = KnownCard.Of(sight.PlayedCard(i), weli);
            if (seat == sight.Seat || needed[seat] == 0) continue;
            int k = KnownHand(i, weli, known);
            var moment = Moment(roles, trick, position, seat);
            // Holding one more card can only bind a seat, never free it, so testing the cards one by one is exact.
            for (ulong rest = hidden; rest != 0; rest &= rest - 1)
            {
                int card = BitOperations.TrailingZeroCount(rest);
                known[k] = KnownCard.Of(card, weli);
                if (!PlayRules.IsPlayable(trick[position], known[..(k + 1)], trick[..position], moment)) banned[seat] |= Bit(card);
            }
        }
        return excluded[index] = banned;
    }

    /// <summary>The cards the seat of play <paramref name="index"/> is known to have held then: that card and the ones
    /// it played later.</summary>
    private int KnownHand(int index, int weli, Span<KnownCard> into)
    {
        int seat = sight.PlayedSeat(index), k = 0;
        for (int j = index; j < sight.PlayedCount; j++)
            if (sight.PlayedSeat(j) == seat) into[k++] = KnownCard.Of(sight.PlayedCard(j), weli);
        return k;
    }

    private PlayMoment Moment(CardRoles roles, ReadOnlySpan<KnownCard> trick, int position, int seat)
    {
        bool blind = sight.Rules.IsBlindWatten && seat != sight.Roles.Schlag && seat != sight.Roles.Color;
        int ledColor = position == 0 ? CardIds.None : trick[0].Color, ledNumber = position == 0 ? CardIds.None : trick[0].Number;
        return new PlayMoment(true, false, true, roles, ledColor, ledNumber, blind, sight.Rules.BeiGutenZugeben);
    }

    private int WeliColor(Announcement a) => sight.Rules.WeliIsTrumpf ? a.Trumpf : CardIds.WeliColor;

    private static ulong Bit(int card) => 1UL << card;

    /// <summary>The fresh match's own shuffle is thrown away by the deal that follows, so it may draw anything.</summary>
    private static int First(int min, int max) => min;
}
