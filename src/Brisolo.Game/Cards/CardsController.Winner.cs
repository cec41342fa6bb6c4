using Brisolo.Game.Match;

namespace Brisolo.Game.Cards;

public sealed partial class CardsController
{
    /// <summary>
    /// The seat whose card wins the trick (placement order → played card), complete or not, or −1 when no card wins.
    /// Strength: the Guter, the Rechter, the first Schlag card played, the highest trump, the highest card of the led colour.
    /// Also points <see cref="lastWinnerCard"/> at the winning hand card when this device holds it.
    /// </summary>
    public int checkWinner(IReadOnlyDictionary<int, MappedDictionaryCardPlacings> placedCards)
    {
        var played = PlayedInOrder(placedCards);
        var roles = CurrentRoles;
        var winner =
            played.LastOrDefault(p => roles.IsGuter(p.Card.Color, p.Card.Number))
            ?? played.LastOrDefault(p => roles.IsRechter(p.Card.Color, p.Card.Number))
            ?? played.FirstOrDefault(p => roles.IsSchlag(p.Card.Number))
            ?? Highest(played, cardCurrColor)
            ?? Highest(played, cardFirstColor);
        if (winner == null) return CardIds.None;
        if (FindHandCard(winner.Placing) is { } handCard) lastWinnerCard = handCard;
        return winner.Placing.PlayerNr;
    }

    private sealed record PlayedCard(MappedDictionaryCardPlacings Placing, MappedDictionaryValue Card);

    private List<PlayedCard> PlayedInOrder(IReadOnlyDictionary<int, MappedDictionaryCardPlacings> placedCards)
    {
        var played = new List<PlayedCard>(placedCards.Count);
        foreach (var (_, placing) in placedCards.OrderBy(e => e.Key))
        {
            if (GetCard(placing.CardId) is { } card) played.Add(new PlayedCard(placing, card));
            else Device.Log.Warning($"checkWinner: {placing} is no card of the deck and is left out");
        }
        return played;
    }

    /// <summary>The highest card of that colour; numbers are unique within a colour, so there is no tie.</summary>
    private static PlayedCard? Highest(List<PlayedCard> played, int color)
    {
        PlayedCard? best = null;
        foreach (var p in played)
            if (p.Card.Color == color && (best == null || p.Card.Number > best.Card.Number)) best = p;
        return best;
    }

    /// <summary>Hand cards carry their dealt ids only on the device that owns the seat, so elsewhere nothing matches.</summary>
    private Card? FindHandCard(MappedDictionaryCardPlacings winner)
    {
        foreach (var seatObject in Device.FindGameObjectsWithTag(Player.Tag))
        {
            if (seatObject.GetComponent<Player>() is not { } seat || seat.myPlayerNr != winner.PlayerNr) continue;
            if (seat.HandCards().FirstOrDefault(c => c.cardId == winner.CardId) is { } card) return card;
        }
        return null;
    }
}
