using Brisolo.Game.Match;
using Brisolo.Platform.UI;

namespace Brisolo.Game.Cards;

/// <summary>
/// Whether this card may be played now. Only trump has to be followed, and only when trump is led; the holder of the
/// Rechter or the Guter need not give it up; a blind seat is never bound; with "Bei Guten zugeben" off a led Guter binds nobody.
/// </summary>
public sealed partial class Card
{
    /// <summary>Decides whether this card is playable now and shows it (<see cref="SetCardPlacingEnabled"/>).</summary>
    public void CheckCardPlacingEnabled()
    {
        if (gameControll == null || cardsController == null || SC_Player == null || gameControll.cardPlacings == null)
        {
            Device.Log.Warning($"CheckCardPlacingEnabled: card '{name}' is not wired to a match, seat and trick table");
            return;
        }
        SetCardPlacingEnabled(IsPlayable(gameControll, cardsController, SC_Player, gameControll.cardPlacings));
    }

    private bool IsPlayable(GameControll match, CardsController deck, Player seat, CardPlacings table)
    {
        bool myTurn = match.currentPlayerNr == seat.myPlayerNr;
        if (table.placedCards.Count == 0 && myTurn) return true;
        // Out of turn a card stays tappable only while the announcers still choose by tapping their cards.
        if (!myTurn || match.gamePaused) return !deck.HasAnnouncements;
        if ((PlayerHasRechten() || PlayerHasGuetn()) && !PlayerHasBadTrumpf()) return true;
        if (!seat.PlayerCardsHasCurrentColor() || seat.isBlind) return true;

        var roles = deck.CurrentRoles;
        if (!match.setting_BeiGutenZugeben && roles.LooksLikeGuter(deck.cardFirstColor, deck.cardFirstNumber)) return true;
        bool weliLedAsSchlag = deck.cardFirstColor == CardIds.WeliColor && deck.cardFirstNumber == CardIds.WeliNumber
            && roles.Schlag == CardIds.WeliNumber;
        bool trumpDemanded = roles.IsTrumpf(deck.cardFirstColor) || weliLedAsSchlag;
        if (!trumpDemanded) return true;
        return roles.IsTrumpf(cardColor)
            || (roles.IsSchlag(cardNumber) && !table.PlacedCardsHasGueten() && !table.PlacedCardsHasRechten());
    }

    /// <summary>A playable card reacts to taps and is drawn plain white; any other keeps its colour at 0.7 opacity.</summary>
    public void SetCardPlacingEnabled(bool enabled)
    {
        if (button == null || picture == null)
        {
            Device.Log.Warning($"SetCardPlacingEnabled: card '{name}' has no button or picture");
            return;
        }
        button.interactable = enabled;
        picture.color = enabled ? Rgba.White : picture.color.WithAlpha(DisabledOpacity);
    }

    /// <summary>A card still in this seat's hand is the Rechter.</summary>
    public bool PlayerHasRechten() => cardsController?.GetRechteFromCards(RemainingHand()) != null;

    /// <summary>A card still in this seat's hand is the Guter.</summary>
    public bool PlayerHasGuetn() => cardsController?.GetGueteFromCards(RemainingHand()) != null;

    /// <summary>The seat still holds a trump that is neither the Rechter nor the Guter.</summary>
    private bool PlayerHasBadTrumpf()
    {
        if (cardsController == null) return false;
        var trumps = cardsController.GetTrumpfFromCards(RemainingHand());
        int ordinary = trumps.Count;
        if (cardsController.GetRechteFromCards(trumps) != null) ordinary--;
        if (cardsController.GetGueteFromCards(trumps) != null) ordinary--;
        return ordinary > 0;
    }

    private List<Card> RemainingHand() => SC_Player?.RemainingCards() ?? [];
}
