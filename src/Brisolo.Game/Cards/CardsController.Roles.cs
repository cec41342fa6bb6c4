namespace Brisolo.Game.Cards;

/// <summary>Which hand cards hold which role under the current announcement, by the colour and number each card carries.</summary>
public sealed partial class CardsController
{
    /// <summary>The Rechter among the cards, or null; with a card listed twice, the last one.</summary>
    public Card? GetRechteFromCards(IEnumerable<Card> cards)
    {
        var roles = CurrentRoles;
        return cards.LastOrDefault(c => roles.IsRechter(c.cardColor, c.cardNumber));
    }

    /// <summary>The Guter among the cards, or null (always null with the Weli as Schlag unless the Weli has Guter).</summary>
    public Card? GetGueteFromCards(IEnumerable<Card> cards)
    {
        var roles = CurrentRoles;
        return cards.LastOrDefault(c => roles.IsGuter(c.cardColor, c.cardNumber));
    }

    /// <summary>The Guter among the deck records, or null.</summary>
    public MappedDictionaryValue? GetGueteFromCards(IEnumerable<MappedDictionaryValue> cards)
    {
        var roles = CurrentRoles;
        return cards.LastOrDefault(c => roles.IsGuter(c.Color, c.Number));
    }

    /// <summary>The trumps among the cards, in the given order.</summary>
    public List<Card> GetTrumpfFromCards(IEnumerable<Card> cards) => GetColorFromCards(cards, cardCurrColor);

    public List<Card> GetColorFromCards(IEnumerable<Card> cards, int color) => cards.Where(c => c.cardColor == color).ToList();

    /// <summary>The Schlag cards among the cards (the Rechter included), in the given order.</summary>
    public List<Card> GetSchlagFromCards(IEnumerable<Card> cards) => cards.Where(c => c.cardNumber == cardCurrNumber).ToList();
}
