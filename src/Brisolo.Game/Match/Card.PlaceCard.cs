using Brisolo.Game.Match;
using Brisolo.Platform.Net;

namespace Brisolo.Game.Cards;

/// <summary>A tap on a hand card: while the announcement is open it announces, afterwards it plays the card.</summary>
public sealed partial class Card
{
    public void PlaceCard()
    {
        if (gameControll == null || cardsController == null || SC_Player == null)
        {
            Device.Log.Warning($"PlaceCard: card '{name}' is not wired to a match and a seat");
            return;
        }
        // Only the device that owns the seat plays its cards: the human's own, the master client's for a computer.
        if (!SC_Player.IsMine) return;
        if (cardsController.HasAnnouncements) Play(gameControll, SC_Player);
        else Announce(gameControll, cardsController, SC_Player);
    }

    public const string TextMustPlayTrumpf = "Trumpf ist ausgespielt: du musst Trumpf zugeben.";

    /// <summary>A tap on an own card that may not be played now, in the player's own turn: one line says why.</summary>
    public void ExplainRefusal()
    {
        if (gameControll == null || cardsController is not { HasAnnouncements: true } || SC_Player is not { IsMine: true, isOfflinePlayer: false } seat) return;
        if (seat.myPlayerNr != gameControll.currentPlayerNr || gameControll.gamePaused) return;
        gameControll.controllerUI?.ShowHint(TextMustPlayTrumpf);
    }

    private void Announce(GameControll match, CardsController deck, Player seat)
    {
        // A hand thrown in for a Schönere announces nothing while the room deals the new one.
        if (match.gamePaused || seat.isOfflinePlayer || !seat.HandDealt) return;
        int seatNr = seat.SeatNumber;
        // In the plain game the trump colour answers the Schlag: before it, a tap announces nothing.
        if (seatNr == match.currentColorPlayerNr && deck.cardCurrColor == CardIds.None && (match.is_blindwatten || deck.cardCurrNumber != CardIds.None))
        {
            // The Weli announces its own colour, Schell.
            if (cardNumber == CardIds.WeliNumber) cardColor = CardIds.WeliColor;
            match.SetCurrColor(cardColor, cardId);
        }
        if (seatNr == match.currentNumberPlayerNr && deck.cardCurrNumber == CardIds.None) match.SetCurrNumber(cardNumber, cardId);
    }

    private void Play(GameControll match, Player seat)
    {
        if (seat.myPlayerNr != match.currentPlayerNr || match.gamePaused) return;
        int slot = gameObject.SiblingIndex;
        match.GetComponent<NetworkView>()?.RPC("RPC_PlaceCard", cardId);
        seat.View?.RPC("RPC_DestroyCard", slot);
    }
}
