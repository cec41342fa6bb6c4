using System.Numerics;

namespace Brisolo.Rules.Meister;

/// <summary>
/// Solves the rest of a game round exactly when every hand is known (a sampled deal): which team takes three tricks
/// when every seat plays its best. The game round is worth its stake to the team that takes three tricks and nothing
/// else counts, so a position has one of two values and the alpha-beta window is always the whole of it: a seat stops
/// at its first card that wins the game round for its team (a cut-off), and only a seat whose every card loses has
/// looked at them all. Positions at the start of a trick are kept in a transposition table, since the same cards left
/// with the same leader and score come up by many orders of play.
/// </summary>
/// <remarks>
/// A position is a <see cref="Node"/> of a few bytes copied down the recursion, the cards of a seat a bit mask, and the
/// table a preallocated array with a generation per loaded deal instead of a clearing: searching allocates nothing.
/// One solver serves one thread.
/// </remarks>
public sealed class RoundSolver
{
    private const int TableBits = 14;
    private const ulong KeyBits = (1UL << 42) - 1;
    private const int GenerationShift = 42;
    private const ulong GenerationMask = (1UL << 21) - 1;
    private const ulong WinBit = 1UL << 63;

    /// <summary>Card strength within a trick; a later card beats the winner only with a higher value, so of two Schlag
    /// cards the first one stays.</summary>
    private const byte GuterValue = 100, RechterValue = 99, SchlagValue = 98, TrumpBase = 60, LedBase = 20;

    private readonly byte[] color = new byte[CardIds.DeckSize];
    private readonly byte[] number = new byte[CardIds.DeckSize];
    /// <summary>Strength of a card whatever was led (Guter, Rechter, Schlag, trump), 0 for a card that counts only
    /// in the led colour.</summary>
    private readonly byte[] baseValue = new byte[CardIds.DeckSize];
    private readonly ulong[] handOf = new ulong[5];
    private readonly bool[] blind = new bool[5];
    private readonly ulong[] table = new ulong[1 << TableBits];
    private readonly ulong[] colorCards = new ulong[CardIds.NichtsColor + 1];
    private ulong trumps, rechterOrGuter, schlagCards, freesWhenLed, demandsTrump;
    /// <summary>Cards whose strength is their colour and number alone: neither Schlag, Rechter nor Guter, nor a card
    /// that frees the others when led.</summary>
    private ulong plain;
    private int seats;
    private ulong generation;
    private Node root;

    /// <summary>Positions searched since the solver was made: a measure of the work, for benchmarks.</summary>
    public long Nodes { get; private set; }

    /// <summary>A position of the card play.</summary>
    private struct Node
    {
        public ulong Left;
        public byte Turn, Leader, Tricks1, Tricks2, Count, WinnerSeat, WinnerValue, Led;
        /// <summary>The Guter or the Rechter lies in the trick: a led trump binds no more to a Schlag card.</summary>
        public bool HighOnTable;
    }

    /// <summary>Takes in the deal, the announcement and the play so far of <paramref name="world"/>, a game round in
    /// card play with every hand known.</summary>
    public void Load(in MatchState world)
    {
        if (world.Phase != MatchPhase.Playing) throw new InvalidOperationException($"No card play to solve in phase {world.Phase}");
        generation = (generation + 1) & GenerationMask;
        if (generation == 0)
        {
            Array.Clear(table);
            generation = 1;
        }
        seats = world.PlayerNr;
        var roles = world.CardRoles;
        trumps = rechterOrGuter = schlagCards = freesWhenLed = demandsTrump = 0;
        Array.Clear(colorCards);
        for (int card = 0; card < CardIds.DeckSize; card++)
        {
            var face = world.Face(card);
            ulong bit = 1UL << card;
            color[card] = (byte)face.Color;
            number[card] = (byte)face.Number;
            baseValue[card] = roles.IsGuter(face) ? GuterValue : roles.IsRechter(face) ? RechterValue
                : roles.IsSchlag(face.Number) ? SchlagValue : roles.IsTrumpf(face.Color) ? (byte)(TrumpBase + face.Number) : (byte)0;
            colorCards[face.Color] |= bit;
            if (roles.IsTrumpf(face.Color)) trumps |= bit;
            if (roles.IsGuter(face) || roles.IsRechter(face)) rechterOrGuter |= bit;
            if (roles.IsSchlag(face.Number)) schlagCards |= bit;
            if (!world.Rules.BeiGutenZugeben && roles.LooksLikeGuter(face.Color, face.Number)) freesWhenLed |= bit;
            // Trump is led, or the Weli while it is the Schlag.
            bool weliAsSchlag = face.Color == CardIds.WeliColor && face.Number == CardIds.WeliNumber && roles.Schlag == CardIds.WeliNumber;
            if (roles.IsTrumpf(face.Color) || weliAsSchlag) demandsTrump |= bit;
        }
        plain = ((1UL << CardIds.DeckSize) - 1) & ~schlagCards & ~rechterOrGuter & ~freesWhenLed;
        root = default;
        for (int seat = 1; seat <= 4; seat++)
        {
            handOf[seat] = 0;
            blind[seat] = seat <= seats && world.IsBlind(seat);
            if (seat > seats) continue;
            for (int slot = 0; slot < CardIds.HandSize; slot++)
            {
                if (world.HandCard(seat, slot) is not (var card and >= 0)) continue;
                handOf[seat] |= 1UL << card;
            }
            root.Left |= handOf[seat];
        }
        root.Tricks1 = (byte)world.Tricks1;
        root.Tricks2 = (byte)world.Tricks2;
        root.Leader = (byte)world.Leader;
        root.Turn = (byte)world.Leader;
        for (int i = 0; i < world.TrickCount; i++) Play(ref root, world.TrickCard(i));
    }

    /// <summary>The seat whose turn it is in the loaded position.</summary>
    public int Turn => root.Turn;

    /// <summary>The cards the seat to move may play, as a bit mask of card ids.</summary>
    public ulong LegalMoves() => Legal(in root);

    /// <summary>The team that takes the game round from the loaded position with best play.</summary>
    public int Winner() => Team1Wins(root) ? 1 : 2;

    /// <summary>The team that takes the game round when the seat to move plays <paramref name="card"/> and every seat
    /// plays its best from there.</summary>
    public int WinnerAfter(int card)
    {
        if ((Legal(in root) & (1UL << card)) == 0) throw new ArgumentException($"Card {card} may not be played now", nameof(card));
        var next = root;
        return Play(ref next, card) != 0 ? Finished(in next) : Team1Wins(next) ? 1 : 2;
    }

    /// <summary>Whether <paramref name="card"/>, played now by the seat to move, takes the trick when the other team
    /// tries to beat it and the partner lets it stand where the rules allow.</summary>
    public bool TakesTrick(int card)
    {
        var next = root;
        int seat = next.Turn;
        bool done = Play(ref next, card) != 0 || next.Count == 0;
        return done ? LastTrickTo(in next, seat) : HoldsTrick(next, seat);
    }

    private bool LastTrickTo(in Node n, int seat) => n.Count == 0 ? n.Leader == seat : n.WinnerSeat == seat;

    /// <summary>Play the trick out: the other team looks for a card that beats the seat's, the partner for one that
    /// does not.</summary>
    private bool HoldsTrick(Node n, int seat)
    {
        bool ours = SeatRules.TeamOf(n.Turn) == SeatRules.TeamOf(seat);
        for (ulong moves = Legal(in n); moves != 0; moves &= moves - 1)
        {
            var next = n;
            bool over = Play(ref next, BitOperations.TrailingZeroCount(moves)) != 0 || next.Count == 0;
            bool holds = over ? LastTrickTo(in next, seat) : HoldsTrick(next, seat);
            if (holds == ours) return holds;
        }
        return !ours;
    }

    private bool Team1Wins(Node n)
    {
        Nodes++;
        ulong key = 0;
        if (n.Count == 0)
        {
            key = (n.Left | (ulong)n.Leader << 33 | (ulong)n.Tricks1 << 36 | (ulong)n.Tricks2 << 39) & KeyBits;
            ulong entry = table[Slot(key)];
            if ((entry & ~WinBit) == (key | generation << GenerationShift)) return (entry & WinBit) != 0;
        }
        bool team1ToMove = SeatRules.TeamOf(n.Turn) == 1;
        Span<int> moves = stackalloc int[CardIds.HandSize];
        int count = Ordered(in n, moves);
        bool result = !team1ToMove;
        for (int i = 0; i < count; i++)
        {
            var next = n;
            int over = Play(ref next, moves[i]);
            bool team1 = over != 0 ? over == 1 : Team1Wins(next);
            // The seat's team reached its goal: no other card can do better for it.
            if (team1 != team1ToMove) continue;
            result = team1;
            break;
        }
        if (n.Count == 0) table[Slot(key)] = key | generation << GenerationShift | (result ? WinBit : 0);
        return result;
    }

    /// <summary>
    /// A plain card of the seat plays exactly like its next higher card of the same colour in the seat's hand when no
    /// card of another seat and not the trick's winner lies between them: each beats the same cards and loses to the
    /// same ones in every trick to come, so only the higher one is searched.
    /// </summary>
    private bool PlaysLikeHigher(in Node n, int card, ulong legal)
    {
        ulong bit = 1UL << card, weli = 1UL << CardIds.Weli;
        if ((plain & bit) == 0) return false;
        // The Weli counts 6, below every card of the colour it carries, though its id lies above theirs.
        ulong sameColor = colorCards[color[card]];
        ulong above = card == CardIds.Weli ? sameColor & ~bit : sameColor & ~(bit | (bit - 1)) & ~weli;
        ulong higher = above & legal & plain;
        if (higher == 0) return false;
        int next = BitOperations.TrailingZeroCount(higher);
        // Schlag cards, the Rechter and the Guter beat both or neither, wherever their number lies.
        ulong between = above & ((1UL << next) - 1) & ~weli & ~schlagCards & ~rechterOrGuter;
        if ((between & n.Left & ~handOf[n.Turn]) != 0) return false;
        if (n.Count == 0) return true;
        int led = color[n.Led];
        return Value(card, led) > n.WinnerValue == Value(next, led) > n.WinnerValue;
    }

    private static int Slot(ulong key) => (int)((key * 0x9E3779B97F4A7C15UL) >> (64 - TableBits));

    private static int Finished(in Node n) => n.Tricks1 >= ScoreRules.TricksToWin ? 1 : 2;

    /// <summary>Plays the card for the seat to move; returns the team that took its third trick with it, else 0.</summary>
    private int Play(ref Node n, int card)
    {
        n.Left &= ~(1UL << card);
        if (n.Count == 0)
        {
            n.Led = (byte)card;
            n.WinnerSeat = n.Turn;
            n.WinnerValue = Value(card, color[card]);
            n.HighOnTable = false;
        }
        else
        {
            byte value = Value(card, color[n.Led]);
            if (value > n.WinnerValue)
            {
                n.WinnerValue = value;
                n.WinnerSeat = n.Turn;
            }
        }
        if ((rechterOrGuter & (1UL << card)) != 0) n.HighOnTable = true;
        if (++n.Count < seats)
        {
            n.Turn = (byte)SeatRules.After(n.Turn, seats);
            return 0;
        }
        if (SeatRules.TeamOf(n.WinnerSeat) == 1) n.Tricks1++;
        else n.Tricks2++;
        n.Count = 0;
        n.Turn = n.Leader = n.WinnerSeat;
        if (n.Tricks1 >= ScoreRules.TricksToWin) return 1;
        return n.Tricks2 >= ScoreRules.TricksToWin ? 2 : 0;
    }

    private byte Value(int card, int ledColor)
    {
        byte value = baseValue[card];
        return value != 0 || color[card] != ledColor ? value : (byte)(LedBase + number[card]);
    }

    /// <summary>Play legality on masks: only a led trump (or the Weli led as Schlag) binds, and then only a seat with a
    /// trump other than the Rechter and the Guter that is not blind; it must give trump, or a Schlag card while neither
    /// Guter nor Rechter lies in the trick. Without "Bei Guten zugeben" a led Guter binds nobody.</summary>
    private ulong Legal(in Node n)
    {
        ulong hand = n.Left & handOf[n.Turn];
        if (n.Count == 0 || blind[n.Turn] || (hand & trumps & ~rechterOrGuter) == 0) return hand;
        ulong led = 1UL << n.Led;
        if ((led & freesWhenLed) != 0 || (led & demandsTrump) == 0) return hand;
        return hand & (trumps | (n.HighOnTable ? 0 : schlagCards));
    }

    /// <summary>The seat's cards in the order that finds a cut-off soonest: over a partner's card the weakest first,
    /// against the other team's the cheapest card that beats it, then the weakest; a lead tries the strongest first.</summary>
    private int Ordered(in Node n, Span<int> into)
    {
        int count = 0;
        Span<int> keys = stackalloc int[CardIds.HandSize];
        bool partnerWins = n.Count > 0 && SeatRules.TeamOf(n.WinnerSeat) == SeatRules.TeamOf(n.Turn);
        int ledColor = n.Count > 0 ? color[n.Led] : CardIds.None;
        ulong legal = Legal(in n);
        for (ulong moves = legal; moves != 0; moves &= moves - 1)
        {
            int card = BitOperations.TrailingZeroCount(moves);
            if (PlaysLikeHigher(in n, card, legal)) continue;
            int strength = Value(card, n.Count > 0 ? ledColor : color[card]) * 16 + number[card];
            int key = n.Count == 0 ? -strength
                : partnerWins ? strength
                : Value(card, ledColor) > n.WinnerValue ? strength - 4096 : strength;
            int j = count++;
            for (; j > 0 && keys[j - 1] > key; j--)
            {
                keys[j] = keys[j - 1];
                into[j] = into[j - 1];
            }
            keys[j] = key;
            into[j] = card;
        }
        return count;
    }
}
