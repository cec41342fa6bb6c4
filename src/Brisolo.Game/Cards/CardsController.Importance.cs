namespace Brisolo.Game.Cards;

public sealed partial class CardsController
{
    /// <summary>Rebuilds <see cref="cardsListImportance"/> by the rules' importance order under the current announcement
    /// and led card.</summary>
    public void SortCardsByImportance()
    {
        Span<int> order = stackalloc int[CardIds.DeckSize];
        ImportanceOrder.Fill(order, CurrentRoles, cardFirstColor, GetCard(CardIds.Weli)?.Color ?? CardIds.WeliColor);
        cardsListImportance.Clear();
        foreach (int id in order)
            if (GetCard(id) is { } record) cardsListImportance.Add(record);
    }
}
