using System.Collections;
using Brisolo.Game.Cards;
using Brisolo.Platform.Engine;
using Brisolo.Platform.Net;

namespace Brisolo.Game.Match;

/// <summary>
/// A human whose app closed or whose connection went comes back into the running match: the room service lets only
/// that player in (its return ticket) and tells everyone who it was (its first actor number). The returner watches
/// while the computer plays its seat to the end of the game round; at the start of the next one the master client
/// hands the seat back. Everyone is told who came back, and from when the seat is theirs again. Who left which seat is
/// known from the seat's take-over, which every device saw, so only a seat this player left is given to it; a device
/// that came into the match after a take-over does not know of it (were it the master client, that seat stays the
/// computer's).
/// </summary>
public sealed partial class GameControll
{
    public const string TextYouAreBack = "Du bist zurück im Spiel.\nBis zum Ende dieser Runde spielt noch der Computer für dich, danach spielst du wieder selbst.";

    public static string TextCameBack(string name) => $"{name} ist zurück im Spiel und spielt ab der nächsten Runde wieder selbst.";

    /// <summary>The seat each player left, by the player's first actor number; only the take-over fills it.</summary>
    private readonly Dictionary<int, int> seatsLeftBy = [];

    /// <summary>Seats to give back at the start of the next game round, with the actor number of their returner.</summary>
    private readonly Dictionary<int, int> returnsDue = [];

    /// <summary>Part of the take-over, on every device: the player who left that seat may come back to it.</summary>
    private void RememberSeatLeftBy(NetPlayer leaver, int seatNr)
    {
        if (IsTableSeat(seatNr)) seatsLeftBy[leaver.FirstActorNumber] = seatNr;
    }

    /// <summary>A returner who leaves again before its seat is back gets it when it comes back once more.</summary>
    private void ForgetDueReturnOf(NetPlayer leaver)
    {
        foreach (var (due, actor) in returnsDue.ToList())
            if (actor == leaver.ActorNumber) returnsDue.Remove(due);
    }

    public void OnPlayerEnteredRoom(NetPlayer newPlayer)
    {
        if (!IsNetworked || !newPlayer.CameBack || !seatsLeftBy.TryGetValue(newPlayer.FirstActorNumber, out int seatNr)) return;
        Device.Log.Info($"{newPlayer} came back; seat {seatNr} is theirs again from the next game round");
        returnsDue[seatNr] = newPlayer.ActorNumber;
        controllerUI?.ShowDialogMessage(TextCameBack(Platform.UI.RichText.Escape(newPlayer.NickName)));
    }

    /// <summary>The returner's device tells its player what happens, once its table has caught up with the match.</summary>
    private IEnumerator WelcomeBack()
    {
        yield return new WaitUntil(() => cardPlacings is { placingCardsPlayerPos.Count: > 0 });
        controllerUI?.ShowDialogMessage(TextYouAreBack);
    }

    /// <summary>A seat its player gets back as this game round starts: the computer does not cut for it meanwhile.</summary>
    private bool IsReturnDue(Player seat) => Device.Network.IsMasterClient && returnsDue.ContainsKey(seat.SeatNumber);

    /// <summary>
    /// Master client, as a game round starts: seats whose players came back go back to them. The round may start inside
    /// a message this device is sending (its own confirmation of the last trick), which the others must have before the
    /// hand-back, so the hand-back is sent right after it.
    /// </summary>
    private void HandBackReturnedSeats()
    {
        if (!Device.Network.IsMasterClient || returnsDue.Count == 0) return;
        var due = returnsDue.ToList();
        Device.MainThread.Post(() =>
        {
            foreach (var (seatNr, actor) in due)
            {
                var seat = SeatOf(seatNr);
                if (returnsDue.GetValueOrDefault(seatNr) == actor && seat is { isOfflinePlayer: true, View: { } seatView }
                    && Device.Network.PlayerList.Any(p => p.ActorNumber == actor) && CheckGameOver() == CardIds.None)
                {
                    returnsDue.Remove(seatNr);
                    seatView.TransferOwnership(actor);
                    Send("RPC_ReturnSeat", seatNr, actor);
                    continue;
                }
                // The returner left again meanwhile: the computer plays on, and cuts if the cut is its.
                Device.Log.Info($"Seat {seatNr} stays the computer's: actor {actor} is not there to take it");
                if (seat is { isOfflinePlayer: true, IsMine: true }) OfferCut(seat);
            }
        });
    }

    /// <summary>Message handler: the seat is its human's again, played by that player's device from now on.</summary>
    [RemoteCall]
    public void RPC_ReturnSeat(int seatNr, int actorNumber)
    {
        var returner = Device.Network.PlayerList.FirstOrDefault(p => p.ActorNumber == actorNumber);
        if (SeatOf(seatNr) is not { isOfflinePlayer: true } seat || returner == null)
        {
            Device.Log.Warning($"RPC_ReturnSeat: no computer seat {seatNr} for actor {actorNumber}");
            return;
        }
        Device.Log.Info($"Seat {seatNr} is played by {returner} again");
        returnsDue.Remove(seatNr);
        seatsLeftBy.Remove(returner.FirstActorNumber);
        seat.isOfflinePlayer = false;
        seat.initialized = false;
        seat.teamNameAlreadySet = true;
        seat.offlineKnows = false;
        seat.offlineKnowsCounter = CardIds.None;
        offlinePlayersCount--;
        SC_GameControllOffline?.L_PlayersOffline.Remove(seat);
        Records.MatchObservers.Tell(this, new Records.SeatReturned(seatNr));
        if (returner.IsLocal) TakeSeatBack(seat);
        UpdateCurrentPlayerScript();
        CheckCardsPlacingEnabled();
    }

    /// <summary>On the returner's device: the seat it watched from gives way to its own, the table turns to it, and the
    /// game round that has just begun goes on from its cut.</summary>
    private void TakeSeatBack(Player seat)
    {
        foreach (var watching in Seats().Where(s => s != seat && s.IsMine && !s.isOfflinePlayer).ToList())
        {
            // Out of every search at once; the network destroy takes it away everywhere.
            watching.gameObject.SetActive(false);
            Device.Network.Destroy(watching.gameObject);
        }
        Device.Network.SetPlayerProperties(new Dictionary<string, object?>
        {
            [SeatProperties.MyPlayerNumber] = seat.myPlayerNr, [SeatProperties.MyTeamNumber] = SeatRules.TeamOf(seat.myPlayerNr),
        });
        seat.SetHandTappable(true);
        if (cardPlacings != null)
        {
            cardPlacings.placingCardsPlayerPos.Clear();
            PlaceSeats(cardPlacings);
        }
        // The welcome said the computer plays on until now.
        if (controllerUI is { DialogDashboardMessage.activeSelf: true, Txt_DialogDashboardMessage.text: TextYouAreBack }) controllerUI.HideDialogMessage();
        OfferCut(seat);
    }
}
