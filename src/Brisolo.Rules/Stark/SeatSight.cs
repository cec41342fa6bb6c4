namespace Brisolo.Rules.Stark;

/// <summary>
/// What one seat has seen of the current game round, and nothing more: the roles, its own cards, the announcement when
/// it may know it, and every card played so far with the seat that played it. A search never looks past it, so a seat
/// guided by it plays without peeking at hidden hands.
/// </summary>
public sealed class SeatSight
{
    public const int MaxPlays = 4 * CardIds.HandSize;
    private readonly int[] hand = new int[CardIds.HandSize];
    private readonly int[] playedCards = new int[MaxPlays];
    private readonly int[] playedSeats = new int[MaxPlays];

    public SeatSight(MatchRules rules, int seat)
    {
        Rules = rules;
        Seat = seat;
    }

    public MatchRules Rules { get; }
    public int Seat { get; }
    public Roles Roles { get; private set; }
    /// <summary>The announcers swapped roles in this game round.</summary>
    public bool Switched { get; private set; }
    /// <summary>The announced Schlag, or −1 while the seat does not know it.</summary>
    public int Schlag { get; private set; } = CardIds.None;
    /// <summary>The announced trump colour, or −1 while the seat does not know it.</summary>
    public int Trumpf { get; private set; } = CardIds.None;
    public int HandCount { get; private set; }
    /// <summary>The seat whose turn it is, which every seat sees; −1 before play.</summary>
    public int Turn { get; set; } = CardIds.None;
    public int PlayedCount { get; private set; }

    public int PlayerNr => Rules.NumberPlayers;
    public bool KnowsAnnouncement => Schlag != CardIds.None && Trumpf != CardIds.None;
    /// <summary>In Blindwatten only the two announcers learn the announcement.</summary>
    public bool MayKnowAnnouncement => !Rules.IsBlindWatten || Seat == Roles.Schlag || Seat == Roles.Color;

    public ReadOnlySpan<int> Hand => hand.AsSpan(0, HandCount);
    public int PlayedCard(int index) => playedCards[index];
    public int PlayedSeat(int index) => playedSeats[index];

    /// <summary>A new deal (or a throw-in): the seat's dealt cards, nothing played, nothing announced.</summary>
    public void Dealt(Roles roles, bool switched, ReadOnlySpan<int> ownHand)
    {
        Roles = roles;
        Switched = switched;
        ownHand.CopyTo(hand);
        HandCount = ownHand.Length;
        PlayedCount = 0;
        Schlag = Trumpf = CardIds.None;
    }

    /// <summary>The announcers swapped before announcing.</summary>
    public void AnnouncersSwitched(Roles roles)
    {
        Roles = roles;
        Switched = true;
    }

    /// <summary>What the seat hears of the announcement; a blind seat hears nothing. Either part may be −1 while it is
    /// still to be announced.</summary>
    public void Announced(int schlag, int trumpf)
    {
        if (!MayKnowAnnouncement) return;
        Schlag = schlag;
        Trumpf = trumpf;
    }

    public void Played(int seat, int cardId)
    {
        playedSeats[PlayedCount] = seat;
        playedCards[PlayedCount++] = cardId;
        if (seat != Seat) return;
        int i = Array.IndexOf(hand, cardId, 0, HandCount);
        if (i < 0) return;
        hand[i] = hand[--HandCount];
    }

    /// <summary>The sight of <paramref name="seat"/> at the match's current moment, given the cards played in this game
    /// round (all of them, in order, with their seats).</summary>
    public static SeatSight Of(in MatchState state, int seat, ReadOnlySpan<int> playedSeats, ReadOnlySpan<int> playedCards)
    {
        var sight = new SeatSight(state.Rules, seat);
        Span<KnownCard> dealt = stackalloc KnownCard[CardIds.HandSize];
        state.DealtHand(seat, dealt);
        Span<int> ids = stackalloc int[CardIds.HandSize];
        for (int i = 0; i < ids.Length; i++) ids[i] = dealt[i].CardId;
        sight.Dealt(state.Roles, state.Switched, ids);
        if (state.Phase != MatchPhase.Announcing) sight.Announced(state.Schlag, state.Trumpf);
        for (int i = 0; i < playedCards.Length; i++) sight.Played(playedSeats[i], playedCards[i]);
        if (state.Phase == MatchPhase.Playing) sight.Turn = state.Turn;
        return sight;
    }
}
