namespace Brisolo.Game.Cards;

/// <summary>A card on the table in the current trick, with the seat that played it.</summary>
public sealed class MappedDictionaryCardPlacings(int playerNr, int cardId)
{
    public int PlayerNr { get; set; } = playerNr;
    public int CardId { get; set; } = cardId;

    public override string ToString() => $"seat {PlayerNr}: card {CardId}";
}
