using Brisolo.Platform.Net;
using Brisolo.Protocol;

namespace Brisolo.Game.Match;

/// <summary>
/// The room refused one of this device's match messages, which had already run here and reached nobody else: a card
/// goes back into the hand and the turn back to its seat, a withdrawn announcement stands again, and the table says
/// that the move did not count.
/// </summary>
public sealed partial class GameControll : IRefusedCalls
{
    public const string TextCardRefused = "Diese Karte zählt nicht: sie ist wieder in deiner Hand.";
    public const string TextMoveRefused = "Das war jetzt nicht möglich.";

    /// <summary>This device's last own announcement of each part, to stand again when its withdrawal is refused.</summary>
    private (int Value, int CardId) ownSchlag = (CardIds.None, CardIds.None), ownFarbe = (CardIds.None, CardIds.None);

    void IRefusedCalls.OnRefused(string method, object[] args, OperationResult refusal)
    {
        // An honest table never sends what the room refuses: this device and the room disagree about the match.
        Device.Log.Error($"The room refused {method} of this device, which ran here: {refusal.Message}");
        switch (method)
        {
            case nameof(RPC_PlaceCard) when args is [int cardId]:
                TakeBackCard(cardId);
                break;
            case nameof(RPC_SetCurrNumber) when args is [CardIds.None, CardIds.None] && ownSchlag.Value != CardIds.None:
                RPC_SetCurrNumber(ownSchlag.Value, ownSchlag.CardId);
                controllerUI?.ShowHint(TextMoveRefused);
                break;
            case nameof(RPC_SetCurrColor) when args is [CardIds.None, CardIds.None] && ownFarbe.Value != CardIds.None:
                RPC_SetCurrColor(ownFarbe.Value, ownFarbe.CardId);
                controllerUI?.ShowHint(TextMoveRefused);
                break;
            default:
                controllerUI?.ShowHint(TextMoveRefused);
                break;
        }
    }

    /// <summary>Remembers what this device announced, for a refused withdrawal.</summary>
    private void RememberOwnAnnouncement(bool schlag, int value, int cardId)
    {
        if (value == CardIds.None) return;
        if (schlag) ownSchlag = (value, cardId);
        else ownFarbe = (value, cardId);
    }

    /// <summary>The card this device played last did not count: it leaves the table for its slot, and its seat is to play.</summary>
    private void TakeBackCard(int cardId)
    {
        if (cardPlacings == null) return;
        bool trickWasComplete = cardPlacings.checkAllCardsPlaced();
        int seatNr = cardPlacings.TakeBack(cardId);
        if (SeatOf(seatNr) is not { IsMine: true } seat)
        {
            Device.Log.Warning($"Card {cardId} was refused, but it is not this device's card on the table");
            return;
        }
        seat.ReturnCard(cardId);
        if (trickWasComplete)
        {
            cardPlacings.StopCounting();
            cardPlacings.SetCardsPlacingWonCoverActive(false, CardIds.None);
            cardPlacings.SetDashboardWonRoundActive(false, "", 0);
            awaitingTrickWinner = false;
        }
        currentPlayerNr = seatNr;
        UpdateCurrentPlayerScript();
        if (seat.isOfflinePlayer)
        {
            // The computer would choose the same card again: the table and the room disagree, which is a fault.
            Device.Log.Error($"The room refused card {cardId} of the computer-controlled seat {seatNr}");
            return;
        }
        ShowPlayerMyTurn();
        SetGamePaused(false);
        CheckCardsPlacingEnabled();
        controllerUI?.ShowHint(TextCardRefused);
    }
}
