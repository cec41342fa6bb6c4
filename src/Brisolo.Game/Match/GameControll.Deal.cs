using Brisolo.Game.Records;
using Brisolo.Platform.Net;

namespace Brisolo.Game.Match;

/// <summary>The deal: the cutter's device forms every hand from its own deck and sends them as card ids.</summary>
public sealed partial class GameControll
{
    /// <summary>Some hand of the match was dealt: the first cut is over.</summary>
    public bool FirstDealDone { get; private set; }

    /// <summary>Deals from this device's deck, the cutter's: one message per seat with its five card ids.</summary>
    public void InitializeCards()
    {
        if (cardsController == null)
        {
            Device.Log.Error("InitializeCards: no deck");
            return;
        }
        MatchObservers.Tell(this, new DeckDealt(Enumerable.Range(0, cardsController.cardsList.Count).Select(p => cardsController.cardsList[p].CardId).ToArray()));
        foreach (var seat in TableSeats())
        {
            var hand = cardsController.GetCards(seat.SeatNumber);
            if (hand.Count != Player.HandSize)
            {
                Device.Log.Error($"InitializeCards: seat {seat.SeatNumber} got no hand");
                continue;
            }
            Send("RPC_InitializeCards", seat.SeatNumber, hand[0].CardId, hand[1].CardId, hand[2].CardId, hand[3].CardId, hand[4].CardId);
        }
    }

    /// <summary>Message handler: the seat with that number receives its five cards.</summary>
    [RemoteCall]
    public void RPC_InitializeCards(int playerNr, int cardId0, int cardId1, int cardId2, int cardId3, int cardId4)
    {
        FirstDealDone = true;
        MatchObservers.Tell(this, new HandDealt(playerNr, [cardId0, cardId1, cardId2, cardId3, cardId4]));
        if (SeatOf(playerNr) is { } seat) seat.InitializeCards(cardId0, cardId1, cardId2, cardId3, cardId4);
        else Device.Log.Warning($"RPC_InitializeCards: no seat {playerNr}");
        SC_MyPlayer = OwnSeat();
        if (IsAnnouncer(playerNr)) OnAnnouncerDealt();
    }

    /// <summary>Moves the roles on by one seat for the next game round, or keeps them for a replayed one.</summary>
    private void RotateRoles(bool isPrev)
    {
        SetRoles(SeatRules.NextRoles(currentNumberPlayerNr, playerNr, IsSwitchChoose, isPrev));
        IsSwitchChoose = false;
        currentPlayerNr = currentNumberPlayerNr;
    }
}
