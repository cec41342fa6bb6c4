namespace Brisolo.Game.Cards;

/// <summary>The names players read for the cards: "Herz-König", "Laub-Sieben", or "Weli".</summary>
public static class CardGermanNames
{
    /// <summary>Colours 0..3 as the card pictures draw them.</summary>
    public static readonly IReadOnlyList<string> Colors = ["Herz", "Laub", "Schell", "Eichel"];

    public static string Of(int cardId) => cardId == CardIds.Weli
        ? CardsController.cardNumberNames[CardIds.WeliNumber]
        : $"{Colors[CardIds.ColorOf(cardId)]}-{CardsController.cardNumberNames[CardIds.NumberOf(cardId)]}";
}
