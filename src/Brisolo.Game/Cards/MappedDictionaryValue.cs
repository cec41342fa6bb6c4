namespace Brisolo.Game.Cards;

/// <summary>One card of the deck. Only the Weli's colour ever changes: under the weliIsTrumpf rule it follows the announced trump colour.</summary>
public sealed class MappedDictionaryValue(int color, int number, int cardId)
{
    public int Color { get; set; } = color;
    public int Number { get; set; } = number;
    public int CardId { get; set; } = cardId;

    /// <summary>The card as the rules see it.</summary>
    public KnownCard Known => new(CardId, Color, Number);

    /// <summary>The card with that id as it lies in a fresh deck.</summary>
    public static MappedDictionaryValue New(int cardId) => new(CardIds.ColorOf(cardId), CardIds.NumberOf(cardId), cardId);

    public override string ToString() => $"card {CardId} (colour {Color}, number {Number})";
}
