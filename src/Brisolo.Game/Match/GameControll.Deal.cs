using Brisolo.Game.Records;
using Brisolo.Platform.Net;
using Brisolo.Protocol.Match;

namespace Brisolo.Game.Match;

/// <summary>
/// The deal: the room shuffles and deals. The cutter's device asks for it once the cut is over; each device then gets
/// the hands of the seats it holds and five unknown cards for every other seat, and learns a card when it is played.
/// When a game round is over the room shows every device all of its deals.
/// </summary>
public sealed partial class GameControll
{
    /// <summary>Some hand of the match was dealt: the first cut is over.</summary>
    public bool FirstDealDone { get; private set; }

    /// <summary>The cut is over on this device, the cutter's: the room deals.</summary>
    public void InitializeCards()
    {
        handsToCome = playerNr;
        AskRoom(MatchCalls.Deal);
    }

    /// <summary>Hands of the deal this device asked for that have not arrived yet.</summary>
    private int handsToCome;

    /// <summary>This device asked the room to deal and waits for the hands; a program that runs it on a clock of its own
    /// lets them arrive before it moves the clock on.</summary>
    public bool WaitsForDeal => handsToCome > 0;

    /// <summary>This device's human cuts: the room shows it the bottom card.</summary>
    public void Cut() => AskRoom(MatchCalls.Cut);

    /// <summary>Message handler, from the room: the seat with that number receives its five cards, or five unknown
    /// ones (−1) on a device that does not hold the seat.</summary>
    [RemoteCall]
    public void RPC_InitializeCards(int playerNr, int cardId0, int cardId1, int cardId2, int cardId3, int cardId4)
    {
        if (handsToCome > 0) handsToCome--;
        FirstDealDone = true;
        MatchObservers.Tell(this, new HandDealt(playerNr, [cardId0, cardId1, cardId2, cardId3, cardId4]));
        if (SeatOf(playerNr) is { } seat) seat.InitializeCards(cardId0, cardId1, cardId2, cardId3, cardId4);
        else Device.Log.Warning($"RPC_InitializeCards: no seat {playerNr}");
        SC_MyPlayer = OwnSeat();
        if (IsAnnouncer(playerNr)) OnAnnouncerDealt();
    }

    /// <summary>Message handler, from the room: this device has come to hold the seat (a computer's that it plays now, a
    /// seat given back) and learns the cards still in its hand; −1 for a slot already played.</summary>
    [RemoteCall]
    public void RPC_TakeHand(int playerNr, int cardId0, int cardId1, int cardId2, int cardId3, int cardId4)
    {
        if (SeatOf(playerNr) is { } seat) seat.TakeHand([cardId0, cardId1, cardId2, cardId3, cardId4]);
        else Device.Log.Warning($"RPC_TakeHand: no seat {playerNr}");
    }

    /// <summary>Message handler, from the room: a deal of a game round that is over, every card in deck order.</summary>
    [RemoteCall]
    public void RPC_ShowDeal(int gameRound, string deck)
    {
        if (MatchCalls.TryParseDeck(deck, out var cards)) MatchObservers.Tell(this, new DealShown(gameRound, cards));
        else Device.Log.Warning($"RPC_ShowDeal: \"{deck}\" is no deck");
    }

    /// <summary>Moves the roles on by one seat for the next game round, or keeps them for a replayed one.</summary>
    private void RotateRoles(bool isPrev)
    {
        SetRoles(SeatRules.NextRoles(currentNumberPlayerNr, playerNr, IsSwitchChoose, isPrev));
        IsSwitchChoose = false;
        currentPlayerNr = currentNumberPlayerNr;
    }

    /// <summary>A request only the room answers.</summary>
    private void AskRoom(string method)
    {
        if (view == null) Device.Log.Error($"{method} not sent: the match controller has no network identity");
        else view.AskRoom(method);
    }
}
