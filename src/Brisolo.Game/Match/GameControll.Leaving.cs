using System.Collections;
using Brisolo.Game.Cards;
using Brisolo.Game.TableUI;
using Brisolo.Platform.Engine;
using Brisolo.Platform.Net;
using Brisolo.Platform.UI;

namespace Brisolo.Game.Match;

/// <summary>
/// A human who leaves a running match is replaced by a computer-controlled seat, and the interrupted game round is played
/// again from a fresh cut with the same roles; the score stays. The master client carries the replacement out; everyone
/// shows the player-left panel. A decided match is left alone.
/// </summary>
public sealed partial class GameControll : IInRoomCallbacks, IConnectionCallbacks
{
    /// <summary>How often the master client looks whether every seat has an owner again.</summary>
    public const float TransferCheckSeconds = 2f;

    public void OnPlayerLeftRoom(NetPlayer otherPlayer)
    {
        if (!IsNetworked) return;
        ForgetDueReturnOf(otherPlayer);
        if (CheckGameOver() != CardIds.None)
        {
            Device.Log.Info($"{otherPlayer} left a decided match; nothing to replace");
            return;
        }
        // One who only watched (a returner whose seat is not back yet among them) leaves no seat behind, unless it was
        // the master client, whose computer seats now have no owner.
        if (Player.SeatPropertyOf(otherPlayer) is not { } seatNr || !IsTableSeat(seatNr))
        {
            if (!TableSeats().Any(s => s.View is { OwnerActorNr: 0 }))
            {
                Device.Log.Info($"{otherPlayer} watched the match and left it");
                ForgetWatchersSeats();
                return;
            }
        }
        ReplaceWithOfflinePlayer(otherPlayer);
    }

    /// <summary>The master client takes away the seat objects of watchers who left, which nobody owns now.</summary>
    private void ForgetWatchersSeats()
    {
        if (!Device.Network.IsMasterClient) return;
        foreach (var seat in Seats().Where(s => !IsTableSeat(s.SeatNumber) && s.View is { OwnerActorNr: 0 }).ToList())
        {
            seat.gameObject.SetActive(false);
            Device.Network.Destroy(seat.gameObject);
        }
    }

    private void ReplaceWithOfflinePlayer(NetPlayer otherPlayer)
    {
        if (PlayerLeftMessage is { } panel)
        {
            panel.SetMessagePlayerLeftDashboardActive(true, "");
            panel.Set_ButtonCloseActive(false);
        }
        int leaverSeat = Player.SeatPropertyOf(otherPlayer) ?? CardIds.None;
        RememberSeatLeftBy(otherPlayer, leaverSeat);
        if (!Device.Network.IsMasterClient || Device.Network.LocalPlayer is not { } master) return;
        ForgetWatchersSeats();
        int replaced = 0;
        foreach (var seat in TableSeats().ToList())
        {
            if (seat.View is not { } seatView || (seat.myPlayerNr != leaverSeat && seatView.OwnerActorNr != 0)) continue;
            replaced = seat.myPlayerNr;
            seatView.TransferOwnership(master.ActorNumber);
            Send("RPC_InitOfflinePlayer", replaced);
        }
        // The leaver's buffered messages stay: a player who comes back (this one, or any other) rebuilds the match
        // from the whole of them.
        StartCoroutine(WaitForTransferFinished(replaced));
    }

    /// <summary>Every two seconds until every seat has an owner again; then the seats are placed anew and the game round
    /// restarts with the same roles.</summary>
    private IEnumerator WaitForTransferFinished(int otherPlayerNr)
    {
        while (true)
        {
            yield return new WaitForSeconds(TransferCheckSeconds);
            foreach (var seat in Seats().Where(s => s.isOfflinePlayer && s.IsMine)) seat.enabled = true;
            if (Seats().All(s => s.View is { OwnerActorNr: not 0 })) break;
            Device.Log.Info($"Seat {otherPlayerNr}: waiting for the hand-over of every seat");
        }
        Send("RPC_PreStartGame", true);
        Send("RPC_PrevGameRound");
    }

    /// <summary>Message handler: the seat with that number is computer-controlled from now on, played by the master client.</summary>
    [RemoteCall]
    public void RPC_InitOfflinePlayer(int offlineplayerNr)
    {
        Device.Log.Info("offlineplayerNr: " + offlineplayerNr);
        foreach (var orphan in Device.FindGameObjectsWithTag(GameControllOffline.Tag))
        {
            if (orphan.GetComponent<NetworkView>() is not { OwnerActorNr: 0 }) continue;
            // Out of every search at once; the network destroy takes it away at the end of the frame.
            orphan.SetActive(false);
            Device.Network.Destroy(orphan);
        }
        KeepComputerLogic();
        if (Seats().FirstOrDefault(s => s.myPlayerNr == offlineplayerNr) is { } seat)
        {
            seat.initialized = true;
            // Its player announced its name to the points dashboard already; the new owner does not again.
            seat.teamNameAlreadySet = true;
            seat.enabled = true;
            seat.InitPlayer();
            // A seat that a computer already played (its owner, the master client, left) is not counted twice.
            if (!seat.isOfflinePlayer) offlinePlayersCount++;
            seat.isOfflinePlayer = true;
            seat.myPlayerNr = offlineplayerNr;
            // The computer types nothing: a mark the leaver left on goes with the leaver.
            seat.SetInfoIsWritingActive(false);
            SC_GameControllOffline?.AddOfflinePlayer(seat);
            Records.MatchObservers.Tell(this, new Records.SeatTakenOver(offlineplayerNr));
            // The new owner's copy of the hand was untappable while another device held the seat.
            if (seat.IsMine)
                foreach (var card in seat.HandCards())
                    if (card.GetComponent<Image>() is { } picture) picture.raycastTarget = true;
        }
        else Device.Log.Warning($"RPC_InitOfflinePlayer: no seat {offlineplayerNr}");
        cardPlacings?.placingCardsPlayerPos.Clear();
        Bieten?.SetButtonBietenActive(false);
    }

    /// <summary>The computer logic this device used may have belonged to the participant who left: another copy that
    /// still has an owner takes its place and learns every computer-controlled seat.</summary>
    private void KeepComputerLogic()
    {
        if (SC_GameControllOffline is { gameObject.activeInHierarchy: true }) return;
        SC_GameControllOffline = Device.FindGameObjectsWithTag(GameControllOffline.Tag)
            .Select(o => o.GetComponent<GameControllOffline>()).OfType<GameControllOffline>().FirstOrDefault();
        if (SC_GameControllOffline == null && Device.Network.IsMasterClient)
            SC_GameControllOffline = Device.Network.Instantiate(OfflineTemplate)?.GetComponent<GameControllOffline>();
        if (SC_GameControllOffline == null)
        {
            // Elsewhere the one the master client makes now follows this message, and takes its place as it starts.
            if (Device.Network.IsMasterClient) Device.Log.Error("No logic for the computer-controlled seats is left");
            return;
        }
        foreach (var seat in TableSeats().Where(s => s.isOfflinePlayer)) SC_GameControllOffline.AddOfflinePlayer(seat);
    }

    /// <summary>The new master client keeps the buffered messages it sent so far: a player who comes back into the
    /// running match rebuilds it from all of them.</summary>
    public void OnMasterClientSwitched(NetPlayer newMasterClient) { }

    /// <summary>The loss is recorded once: the attempts to reconnect that fail after it are no new loss.</summary>
    public void OnDisconnected(string cause)
    {
        if (connectionLost) return;
        connectionLost = true;
        Device.Analytics.Record("Crash", new Dictionary<string, string> { ["NetOnDisconnected"] = cause });
        Device.Log.Warning($"Connection lost during the match: {cause}");
    }

    /// <summary>Set at the first loss and never cleared: a table that gets its connection back is built anew.</summary>
    private bool connectionLost;

    public void OnPlayerPropertiesUpdate(NetPlayer targetPlayer, IReadOnlyDictionary<string, object?> changedProps) { }

    public void OnConnectedToMaster() { }

    private CanvasMessagePlayerLeft? PlayerLeftMessage =>
        Device.Find(CanvasMessagePlayerLeft.ObjectName)?.GetComponent<CanvasMessagePlayerLeft>();
}
