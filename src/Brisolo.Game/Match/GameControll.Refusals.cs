using Brisolo.Game.Records;
using Brisolo.Platform.Net;
using Brisolo.Protocol;
using Brisolo.Protocol.Match;

namespace Brisolo.Game.Match;

/// <summary>
/// The room refused one of this device's match messages, which had already run here and reached nobody else: a card
/// goes back into the hand and the turn back to its seat, and the table says that the move did not count. A Blindwatten
/// withdrawal that crossed the other announcement is not a disagreement: the room tells this device the part it holds,
/// and this device takes it up and plays on as every other does.
/// </summary>
public sealed partial class GameControll : IRefusedCalls
{
    public const string TextCardRefused = "Diese Karte zählt nicht: sie ist wieder in deiner Hand.";
    public const string TextMoveRefused = "Das war jetzt nicht möglich.";
    public const string TextWithdrawTooLate = "Zu spät zum Zurücknehmen: die andere Ansage war schon da.";

    void IRefusedCalls.OnRefused(string method, object[] args, OperationResult refusal)
    {
        if (is_blindwatten && method is nameof(RPC_SetCurrNumber) or nameof(RPC_SetCurrColor)
            && OwnSeat()?.SeatNumber == (method == nameof(RPC_SetCurrNumber) ? currentNumberPlayerNr : currentColorPlayerNr))
        {
            // Only this device's human withdraws. The room's own answer, the part as it holds it, may come before or
            // after this one.
            Device.Log.Info($"The room had both announcements when {method} of this device came: {refusal.Message}");
            return;
        }
        // An honest table never sends what the room refuses: this device and the room disagree about the match.
        Device.Log.Error($"The room refused {method} of this device, which ran here: {refusal.Message}");
        if (method == nameof(RPC_PlaceCard) && args is [int cardId]) TakeBackCard(cardId);
        else controllerUI?.ShowHint(TextMoveRefused);
    }

    /// <summary>
    /// The room holds this device's own part otherwise than the table here, which withdrew it or announced anew after
    /// the other part had reached the room: the room's part stands. A part this device heard of only hidden is no own
    /// announcement (a device that came back), and is filled in as any other; the table forgets the announced cards
    /// once the first trick is taken, which changes nothing.
    /// </summary>
    private bool TakeUpOwnPart(bool schlag, int value, int cardId)
    {
        if (cardsController is not { } deck || value < 0 || cardId < 0) return false;
        if (OwnSeat()?.SeatNumber != (schlag ? currentNumberPlayerNr : currentColorPlayerNr)) return false;
        var (heldValue, heldCard) = schlag ? (deck.cardCurrNumber, deck.currNumberCardId) : (deck.cardCurrColor, deck.currColorCardId);
        if (heldValue == MatchCalls.Hidden || (heldValue == value && (heldCard == cardId || heldCard < 0))) return false;
        if (schlag) deck.AnnounceNumber(value, cardId);
        else
        {
            deck.AnnounceColor(value, cardId);
            if (weli_is_trumpf) SetWeliColor(value);
        }
        MatchObservers.Tell(this, new Announced(schlag, schlag ? currentNumberPlayerNr : currentColorPlayerNr, value, cardId));
        return true;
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
