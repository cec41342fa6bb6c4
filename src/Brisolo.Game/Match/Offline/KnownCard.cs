using Brisolo.Game.Cards;

namespace Brisolo.Game.Match.Offline;

/// <summary>A card as a computer-controlled seat reasons about it: its id and the colour and number it carries now
/// (the Weli may carry the trump colour).</summary>
public readonly record struct KnownCard(int CardId, int Color, int Number)
{
    public bool IsWeli => CardId == CardIds.Weli;

    public static KnownCard Of(MappedDictionaryValue record) => new(record.CardId, record.Color, record.Number);

    public static KnownCard Of(Card card) => new(card.cardId, card.cardColor, card.cardNumber);

    /// <summary>The card with that id as it lies in a fresh deck.</summary>
    public static KnownCard Of(int cardId) => new(cardId, CardIds.ColorOf(cardId), CardIds.NumberOf(cardId));
}

/// <summary>A whole number with min ≤ n &lt; max, uniform; the device's generator, or a fixed sequence in tests.</summary>
public delegate int RandomRange(int minInclusive, int maxExclusive);
