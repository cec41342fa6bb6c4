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
        var hand = seat.RemainingCards();
        Span<KnownCard> remaining = stackalloc KnownCard[hand.Count];
        for (int i = 0; i < hand.Count; i++) remaining[i] = hand[i].Known;
        var trick = table.placedCards.OrderBy(e => e.Key).Select(e => deck.GetCard(e.Value.CardId)).OfType<MappedDictionaryValue>().ToList();
        Span<KnownCard> played = stackalloc KnownCard[trick.Count];
        for (int i = 0; i < trick.Count; i++) played[i] = trick[i].Known;
        var moment = new PlayMoment(match.currentPlayerNr == seat.myPlayerNr, match.gamePaused, deck.HasAnnouncements,
            deck.CurrentRoles, deck.cardFirstColor, deck.cardFirstNumber, seat.isBlind, match.setting_BeiGutenZugeben);
        return PlayRules.IsPlayable(Known, remaining, played, moment);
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

    private List<Card> RemainingHand() => SC_Player?.RemainingCards() ?? [];
}
