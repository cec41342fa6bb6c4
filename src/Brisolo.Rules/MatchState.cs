using System.Runtime.CompilerServices;

namespace Brisolo.Rules;

/// <summary>Where a match stands.</summary>
public enum MatchPhase : byte
{
    /// <summary>The hands are dealt; Schlag and trump colour are to be announced.</summary>
    Announcing,
    /// <summary>Cards are played.</summary>
    Playing,
    /// <summary>The game round is scored; the next one is to be dealt.</summary>
    GameRoundOver,
    /// <summary>A team reached the target points.</summary>
    MatchOver,
}

/// <summary>The five hand slots of each of up to four seats: seat s slot k at (s−1)·5 + k, a played slot holds
/// <see cref="HandSlots.Played"/>.</summary>
[InlineArray(4 * CardIds.HandSize)]
public struct HandSlots
{
    public const byte Played = byte.MaxValue;
    private byte card;
}

/// <summary>The cards of the current trick in placement order.</summary>
[InlineArray(4)]
public struct TrickCards
{
    private byte card;
}

/// <summary>
/// A whole match as a value: settings, totals, roles, deck, hands, announcement, stake and the current trick. A copy is
/// a plain struct copy of about a hundred bytes, and no operation allocates, so a search may copy it and play it out as
/// often as it likes. The state checks what a move needs to be a move (a card in the hand of the seat whose turn it is);
/// whether the move is legal is <see cref="LegalMoves"/>'s to say.
/// </summary>
public struct MatchState
{
    public MatchRules Rules { readonly get; private set; }
    public MatchPhase Phase { readonly get; private set; }
    public int GameRound { readonly get; private set; }
    public Roles Roles { readonly get; private set; }
    /// <summary>The announcers were switched in this game round, which the next rotation makes up for.</summary>
    public bool Switched { readonly get; private set; }
    private DeckOrder deck;
    private HandSlots hands;
    public int Schlag { readonly get; private set; }
    public int Trumpf { readonly get; private set; }
    /// <summary>The colour the Weli carries: its own, or under weliIsTrumpf the last announced trump colour.</summary>
    public int WeliColor { readonly get; private set; }
    public int Stake { readonly get; private set; }
    /// <summary>Four go in this game round: the struck team was asked to hold four.</summary>
    public bool EsGehenDie4 { readonly get; private set; }
    public int Total1 { readonly get; private set; }
    public int Total2 { readonly get; private set; }
    public int Tricks1 { readonly get; private set; }
    public int Tricks2 { readonly get; private set; }
    /// <summary>Number of the current trick in the game round, 1..5.</summary>
    public int TrickNumber { readonly get; private set; }
    public int Turn { readonly get; private set; }
    private TrickCards trick;
    public int TrickCount { readonly get; private set; }
    /// <summary>The seat that led the current trick.</summary>
    public int Leader { readonly get; private set; }
    /// <summary>The seat that won the last trick, −1 before the first.</summary>
    public int LastTrickWinner { readonly get; private set; }
    /// <summary>The team that scored the last game round.</summary>
    public int LastScoredTeam { readonly get; private set; }
    /// <summary>What the last game round scored.</summary>
    public int LastScoredPoints { readonly get; private set; }

    /// <summary>The deck as last shuffled.</summary>
    public readonly DeckOrder Deck => deck;

    /// <summary>The card at placement index <paramref name="index"/> of the current trick.</summary>
    public readonly int TrickCard(int index) => trick[index];

    public readonly int PlayerNr => Rules.NumberPlayers;

    /// <summary>A new match: the roles of the first game round, a new deck shuffled once and dealt.</summary>
    public static MatchState Start(MatchRules rules, RandomRange random)
    {
        var s = new MatchState
        {
            Rules = rules,
            GameRound = 1,
            Roles = SeatRules.RolesFor(1, rules.NumberPlayers),
            deck = DeckOrder.New(),
            WeliColor = CardIds.WeliColor,
            LastTrickWinner = CardIds.None,
            LastScoredTeam = CardIds.None,
        };
        s.deck.Shuffle(random);
        s.BeginGameRound();
        return s;
    }

    public readonly CardRoles CardRoles => new(Schlag, Trumpf, Rules.WeliHasGueten);

    /// <summary>The card with the colour it carries now.</summary>
    public readonly KnownCard Face(int cardId) => KnownCard.Of(cardId, WeliColor);

    public readonly int Total(int team) => team == 1 ? Total1 : Total2;

    public readonly int TricksOf(int team) => team == 1 ? Tricks1 : Tricks2;

    public readonly bool IsAnnouncer(int seat) => seat == Roles.Schlag || seat == Roles.Color;

    /// <summary>In Blindwatten a seat that did not announce does not know the announcement and is never bound.</summary>
    public readonly bool IsBlind(int seat) => Rules.IsBlindWatten && !IsAnnouncer(seat);

    public readonly bool IsGestrichen(int team) => ScoreRules.IsGestrichen(Total(team), Rules.SettingPointsMax);

    /// <summary>The totals say four go: a struck team leads by four or more.</summary>
    public readonly bool FourGo => ScoreRules.EsGehenDie4(Total1, Total2, Rules.SettingPointsMax);

    public readonly int Winner => ScoreRules.MatchWinner(Total1, Total2, Rules.SettingPointsMax);

    /// <summary>The card in slot <paramref name="slot"/> of the seat's hand, or −1 once played.</summary>
    public readonly int HandCard(int seat, int slot)
    {
        byte card = hands[(seat - 1) * CardIds.HandSize + slot];
        return card == HandSlots.Played ? CardIds.None : card;
    }

    /// <summary>The cards still in the seat's hand, in slot order; returns how many.</summary>
    public readonly int Hand(int seat, Span<KnownCard> into)
    {
        int n = 0;
        for (int slot = 0; slot < CardIds.HandSize; slot++)
            if (HandCard(seat, slot) is var id and >= 0) into[n++] = Face(id);
        return n;
    }

    /// <summary>The whole dealt hand of the seat, played cards included, in slot order (as dealt).</summary>
    public readonly void DealtHand(int seat, Span<KnownCard> into)
    {
        int first = DeckOrder.FirstPositionOf(seat);
        for (int slot = 0; slot < CardIds.HandSize; slot++) into[slot] = Face(deck[first + slot]);
    }

    /// <summary>The current trick's cards in placement order; returns how many.</summary>
    public readonly int TrickFaces(Span<KnownCard> into)
    {
        for (int i = 0; i < TrickCount; i++) into[i] = Face(trick[i]);
        return TrickCount;
    }

    /// <summary>The seat that played the trick's card at placement index <paramref name="index"/>.</summary>
    public readonly int SeatOfTrickCard(int index)
    {
        int seat = Leader;
        for (int i = 0; i < index; i++) seat = SeatRules.After(seat, PlayerNr);
        return seat;
    }

    /// <summary>The seat whose card wins the current trick so far, or −1 with an empty table.</summary>
    public readonly int TrickWinnerSoFar()
    {
        Span<KnownCard> played = stackalloc KnownCard[4];
        int n = TrickFaces(played);
        int index = TrickRules.Winner(played[..n], CardRoles, LedColor);
        return index == CardIds.None ? CardIds.None : SeatOfTrickCard(index);
    }

    public readonly int LedColor => TrickCount == 0 ? CardIds.None : Face(trick[0]).Color;

    public readonly int LedNumber => TrickCount == 0 ? CardIds.None : Face(trick[0]).Number;

    /// <summary>The cards the seat whose turn it is may play now, in hand order; returns how many.</summary>
    public readonly int LegalMoves(Span<int> into)
    {
        if (Phase != MatchPhase.Playing) return 0;
        Span<KnownCard> hand = stackalloc KnownCard[CardIds.HandSize];
        Span<KnownCard> table = stackalloc KnownCard[4];
        int h = Hand(Turn, hand), t = TrickFaces(table);
        var moment = new PlayMoment(true, false, true, CardRoles, LedColor, LedNumber, IsBlind(Turn), Rules.BeiGutenZugeben);
        int n = 0;
        for (int i = 0; i < h; i++)
            if (PlayRules.IsPlayable(hand[i], hand[..h], table[..t], moment)) into[n++] = hand[i].CardId;
        return n;
    }

    /// <summary>Records the announcement (15 and 4 for "Nichts"); play begins with the Schlag announcer's lead.</summary>
    public void Announce(int schlag, int trumpf)
    {
        if (Phase != MatchPhase.Announcing) throw new InvalidOperationException($"No announcement in phase {Phase}");
        Schlag = schlag;
        Trumpf = trumpf;
        if (Rules.WeliIsTrumpf) WeliColor = trumpf;
        Phase = MatchPhase.Playing;
        Turn = Leader = Roles.Schlag;
    }

    /// <summary>The announcers swap roles before anything is announced; the cutter stays.</summary>
    public void SwitchAnnouncers()
    {
        if (Phase != MatchPhase.Announcing) throw new InvalidOperationException($"No switch in phase {Phase}");
        Roles = Roles.Switched;
        Switched = true;
    }

    /// <summary>Deals this deck order instead: a game round dealt elsewhere, or hidden cards a search samples.</summary>
    public void Redeal(in DeckOrder deck)
    {
        if (Phase != MatchPhase.Announcing) throw new InvalidOperationException($"No deal in phase {Phase}");
        this.deck = deck;
        BeginGameRound();
    }

    /// <summary>Puts these cards into the seat's hand in place of what it still holds, mid-round too: a search that
    /// samples the cards it cannot see deals them this way.</summary>
    public void SetHand(int seat, ReadOnlySpan<int> cards)
    {
        if (cards.Length > CardIds.HandSize) throw new ArgumentException($"A hand holds at most {CardIds.HandSize} cards", nameof(cards));
        int first = (seat - 1) * CardIds.HandSize;
        for (int slot = 0; slot < CardIds.HandSize; slot++)
            hands[first + slot] = slot < cards.Length ? (byte)cards[slot] : HandSlots.Played;
    }

    /// <summary>The hands are thrown in, the deck shuffled and dealt again; game round and announcers stay.</summary>
    public void ThrowIn(RandomRange random)
    {
        if (Phase != MatchPhase.Announcing) throw new InvalidOperationException($"No new deal in phase {Phase}");
        deck.Shuffle(random);
        BeginGameRound();
    }

    /// <summary>The seat whose turn it is plays the card; a complete trick goes to its winner, and a team's third trick
    /// scores the game round.</summary>
    public void Play(int cardId)
    {
        if (Phase != MatchPhase.Playing) throw new InvalidOperationException($"No card play in phase {Phase}");
        int first = (Turn - 1) * CardIds.HandSize;
        int slot = 0;
        while (slot < CardIds.HandSize && hands[first + slot] != cardId) slot++;
        if (slot == CardIds.HandSize) throw new InvalidOperationException($"Seat {Turn} does not hold card {cardId}");
        hands[first + slot] = HandSlots.Played;
        trick[TrickCount++] = (byte)cardId;
        if (TrickCount < PlayerNr)
        {
            Turn = SeatRules.After(Turn, PlayerNr);
            return;
        }
        int winner = TrickWinnerSoFar();
        LastTrickWinner = winner;
        if (SeatRules.TeamOf(winner) == 1) Tricks1++;
        else Tricks2++;
        int team = ScoreRules.GameRoundWinner(Tricks1, Tricks2);
        if (team != CardIds.None)
        {
            Score(team, Stake);
            return;
        }
        TrickNumber++;
        TrickCount = 0;
        Turn = Leader = winner;
    }

    /// <summary>The match goes on from these totals, as a match taken up where it was left; before any card is played.</summary>
    public void ResumeAt(int total1, int total2)
    {
        if (Phase != MatchPhase.Announcing) throw new InvalidOperationException($"No totals to take up in phase {Phase}");
        (Total1, Total2) = (total1, total2);
    }

    /// <summary>A raise was held: one point more at stake.</summary>
    public void Hold() => Stake++;

    /// <summary>Four go: the stake is three until the struck team answers.</summary>
    public void DeclareEsGehenDie4()
    {
        EsGehenDie4 = true;
        Stake = ScoreRules.EsGehenDie4Stake;
    }

    /// <summary>A raise was refused: the raising team scores at once.</summary>
    public void Refuse(int raisingTeam)
    {
        if (Phase is not (MatchPhase.Announcing or MatchPhase.Playing)) throw new InvalidOperationException($"No refusal in phase {Phase}");
        Score(raisingTeam, ScoreRules.RefusalPoints(Stake, EsGehenDie4, Rules.PointsIfNot4));
    }

    private void Score(int team, int points)
    {
        if (team == 1) Total1 += points;
        else Total2 += points;
        LastScoredTeam = team;
        LastScoredPoints = points;
        Phase = Winner == CardIds.None ? MatchPhase.GameRoundOver : MatchPhase.MatchOver;
    }

    /// <summary>The next game round: the roles move on, the deck is shuffled and dealt.</summary>
    public void NextGameRound(RandomRange random)
    {
        var next = deck;
        next.Shuffle(random);
        NextGameRound(next);
    }

    /// <summary>
    /// The game round does not count (a seat was taken over): it is dealt again from <paramref name="deck"/> with the
    /// roles it began with, a switch of announcers undone. The game round's number moves on, as a new one's would.
    /// </summary>
    public void ReplayGameRound(in DeckOrder deck)
    {
        if (Phase is not (MatchPhase.Announcing or MatchPhase.Playing)) throw new InvalidOperationException($"No replay in phase {Phase}");
        GameRound++;
        Roles = SeatRules.NextRoles(Roles.Schlag, PlayerNr, Switched, replay: true);
        Switched = false;
        this.deck = deck;
        BeginGameRound();
    }

    /// <summary>The next game round, dealt from <paramref name="deck"/> instead of a shuffle of the last one.</summary>
    public void NextGameRound(in DeckOrder deck)
    {
        if (Phase != MatchPhase.GameRoundOver) throw new InvalidOperationException($"No next game round in phase {Phase}");
        GameRound++;
        Roles = SeatRules.NextRoles(Roles.Schlag, PlayerNr, Switched, replay: false);
        Switched = false;
        this.deck = deck;
        BeginGameRound();
    }

    /// <summary>Deals from the deck and clears what belongs to one game round (the Weli keeps its colour).</summary>
    private void BeginGameRound()
    {
        for (int seat = 1; seat <= PlayerNr; seat++)
        {
            int first = DeckOrder.FirstPositionOf(seat);
            for (int slot = 0; slot < CardIds.HandSize; slot++) hands[first + slot] = deck[first + slot];
        }
        Schlag = Trumpf = CardIds.None;
        Stake = ScoreRules.StartPoints;
        EsGehenDie4 = false;
        Tricks1 = Tricks2 = 0;
        TrickNumber = 1;
        TrickCount = 0;
        Turn = Leader = Roles.Schlag;
        LastTrickWinner = CardIds.None;
        Phase = MatchPhase.Announcing;
    }
}
