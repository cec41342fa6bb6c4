namespace Brisolo.Game.Cards;

public sealed partial class CardsController
{
    /// <summary>
    /// Rebuilds <see cref="cardsListImportance"/>: the Guter, the Rechter, the other Schlag cards, the trumps, the led colour
    /// (when it is not trump), then everything else by number from the Ass down. Within each group cards keep colour order
    /// and, within a colour, high numbers first.
    /// </summary>
    public void SortCardsByImportance()
    {
        var roles = CurrentRoles;
        var remaining = cardsList.Values.OrderBy(c => c.Color).ThenByDescending(c => c.Number).ToList();
        cardsListImportance.Clear();
        Take(remaining, c => roles.IsGuter(c.Color, c.Number));
        Take(remaining, c => roles.IsRechter(c.Color, c.Number));
        Take(remaining, c => roles.IsSchlag(c.Number));
        Take(remaining, c => roles.IsTrumpf(c.Color));
        if (cardFirstColor != CardIds.None && cardFirstColor != cardCurrColor)
            Take(remaining, c => c.Color == cardFirstColor);
        for (int number = CardIds.HighestNumber; number >= CardIds.WeliNumber; number--)
        {
            int n = number;
            Take(remaining, c => c.Number == n);
        }
        if (remaining.Count > 0) Device.Log.Warning($"SortCardsByImportance left {remaining.Count} cards unsorted");
    }

    private void Take(List<MappedDictionaryValue> remaining, Func<MappedDictionaryValue, bool> matches)
    {
        cardsListImportance.AddRange(remaining.Where(matches));
        remaining.RemoveAll(c => matches(c));
    }
}
