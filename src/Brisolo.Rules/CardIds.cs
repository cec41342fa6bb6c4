namespace Brisolo.Rules;

/// <summary>What a card id means, and the values of the announcements that are not cards.</summary>
public static class CardIds
{
    public const int DeckSize = 33;
    public const int Weli = 32;
    public const int WeliNumber = 6;
    /// <summary>The Weli's own colour, Schell, when it does not take the trump colour.</summary>
    public const int WeliColor = 2;
    public const int LowestNumber = 7;
    public const int HighestNumber = 14;
    /// <summary>Picture index of the card back among the card pictures.</summary>
    public const int CardBack = 33;
    /// <summary>Card id that stands for an announced "Nichts".</summary>
    public const int Nichts = 34;
    /// <summary>Schlag value of an announced "Nichts".</summary>
    public const int NichtsNumber = 15;
    /// <summary>Trump colour value of an announced "Nichts".</summary>
    public const int NichtsColor = 4;
    /// <summary>Not chosen, or none, for numbers, colours, card ids and seats alike.</summary>
    public const int None = -1;
    public const int HandSize = 5;

    public static int ColorOf(int cardId) => cardId == Weli ? WeliColor : cardId / 8;

    public static int NumberOf(int cardId) => cardId == Weli ? WeliNumber : LowestNumber + cardId % 8;

    /// <summary>The card id of colour 0..3 and number 7..14.</summary>
    public static int IdOf(int color, int number) => color * 8 + number - LowestNumber;
}

/// <summary>A card as the rules see it: its id and the colour and number it carries now (the Weli may carry the trump
/// colour).</summary>
public readonly record struct KnownCard(int CardId, int Color, int Number)
{
    public bool IsWeli => CardId == CardIds.Weli;

    /// <summary>The card with that id as it lies in a fresh deck.</summary>
    public static KnownCard Of(int cardId) => new(cardId, CardIds.ColorOf(cardId), CardIds.NumberOf(cardId));

    /// <summary>The card with that id while the Weli carries <paramref name="weliColor"/>.</summary>
    public static KnownCard Of(int cardId, int weliColor) =>
        cardId == CardIds.Weli ? new(cardId, weliColor, CardIds.WeliNumber) : Of(cardId);
}

/// <summary>A whole number with min ≤ n &lt; max, uniform; a device's generator, a seeded one, or a fixed sequence in tests.</summary>
public delegate int RandomRange(int minInclusive, int maxExclusive);
