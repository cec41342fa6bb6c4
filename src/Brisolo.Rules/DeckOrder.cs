using System.Runtime.CompilerServices;

namespace Brisolo.Rules;

/// <summary>The order of the 33 cards, position 0 dealt first and position 32 the bottom card shown at the cut; a value
/// of 33 bytes, copied with the state that holds it.</summary>
[InlineArray(CardIds.DeckSize)]
public struct DeckOrder
{
    private byte card;

    /// <summary>The deck in card id order, as it comes new.</summary>
    public static DeckOrder New()
    {
        var deck = new DeckOrder();
        for (int i = 0; i < CardIds.DeckSize; i++) deck[i] = (byte)i;
        return deck;
    }

    /// <summary>
    /// One pass over the deck, exchanging each position with a position drawn from the whole deck. This is not a
    /// shrinking-range shuffle on purpose: the order it produces, bias included, is what players of this game know.
    /// </summary>
    public static void Shuffle(Span<byte> deck, RandomRange random)
    {
        for (int i = 0; i < deck.Length; i++)
        {
            int j = random(0, deck.Length);
            (deck[i], deck[j]) = (deck[j], deck[i]);
        }
    }

    public void Shuffle(RandomRange random) => Shuffle(this, random);

    /// <summary>
    /// Fisher–Yates: each position from the last down takes a card drawn from the positions not yet settled, so every
    /// order of the deck is equally likely when <paramref name="random"/> is uniform. This is how the room deals; the
    /// single pass of <see cref="Shuffle(Span{byte}, RandomRange)"/> favours some orders over others.
    /// </summary>
    public static void ShuffleUniformly(Span<byte> deck, RandomRange random)
    {
        for (int i = deck.Length - 1; i > 0; i--)
        {
            int j = random(0, i + 1);
            (deck[i], deck[j]) = (deck[j], deck[i]);
        }
    }

    public void ShuffleUniformly(RandomRange random) => ShuffleUniformly(this, random);

    /// <summary>The card ids from position 0 to the bottom card.</summary>
    public readonly int[] ToCardIds()
    {
        var ids = new int[CardIds.DeckSize];
        for (int i = 0; i < ids.Length; i++) ids[i] = this[i];
        return ids;
    }

    /// <summary>Deck position of slot 0 of seat <paramref name="seat"/>'s hand: seat s gets positions (s−1)·5 to s·5−1;
    /// the bottom card is never dealt.</summary>
    public static int FirstPositionOf(int seat) => (seat - 1) * CardIds.HandSize;

    /// <summary>A hand fits the deck for seats 1..6.</summary>
    public static bool HasHandFor(int seat) => seat >= 1 && FirstPositionOf(seat) + CardIds.HandSize <= CardIds.DeckSize;

    public const int BottomPosition = CardIds.DeckSize - 1;
}
