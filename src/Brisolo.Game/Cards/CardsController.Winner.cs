using Brisolo.Game.Match;

namespace Brisolo.Game.Cards;

public sealed partial class CardsController
{
    /// <summary>
    /// The seat whose card wins the trick (placement order → played card), complete or not, or −1 when no card wins.
    /// Strength: the Guter, the Rechter, the first Schlag card played, the highest trump, the highest card of the led colour.
    /// Also points <see cref="lastWinnerCard"/> at the winning hand card when this device holds it. Without the announcement
    /// it is the winner the room told.
    /// </summary>
    public int checkWinner(IReadOnlyDictionary<int, MappedDictionaryCardPlacings> placedCards)
    {
        if (AnnouncementHidden) return toldTrickWinner;
        var placings = new List<MappedDictionaryCardPlacings>(placedCards.Count);
        foreach (var (_, placing) in placedCards.OrderBy(e => e.Key))
        {
            if (GetCard(placing.CardId) is not null) placings.Add(placing);
            else Device.Log.Warning($"checkWinner: {placing} is no card of the deck and is left out");
        }
        Span<KnownCard> played = stackalloc KnownCard[placings.Count];
        for (int i = 0; i < placings.Count; i++) played[i] = GetCard(placings[i].CardId)!.Known;
        int index = TrickRules.Winner(played, CurrentRoles, cardFirstColor);
        if (index == CardIds.None) return CardIds.None;
        var winner = placings[index];
        if (FindHandCard(winner) is { } handCard) lastWinnerCard = handCard;
        return winner.PlayerNr;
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
