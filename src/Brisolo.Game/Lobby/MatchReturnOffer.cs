using Brisolo.Platform.Engine;
using Brisolo.Platform.Net;
using Brisolo.Platform.UI;
using Brisolo.Protocol;

namespace Brisolo.Game.Lobby;

/// <summary>
/// The lobby offers "Zurück ins Spiel" while the match this device dropped out of (its app closed, or its connection
/// went) still runs and keeps the player's place: the server is asked whenever the lobby is joined and whenever the
/// match may have ended. Taking the offer enters the room again; the table catches up and the computer plays the seat
/// until the next game round, when it is handed back.
/// </summary>
public sealed class MatchReturnOffer : NetCallbacks
{
    public const string TextReturn = "Zurück ins Spiel";
    public const string TextGone = "Zurück ins Spiel ist nicht mehr möglich: Das Spiel ist vorbei.";
    public const string TextTryAgain = "Zurück ins Spiel ist gerade nicht möglich. Bitte versuche es gleich noch einmal.";

    /// <summary>The offer above the room list, with <see cref="Txt_Offer"/> and the button.</summary>
    public GameObject? GO_Offer;
    public Text? Txt_Offer;
    public Button? BTN_Return;
    /// <summary>The room list with its placeholder, which makes room for the offer while it shows.</summary>
    public GameObject? GO_RoomListArea;
    public Placement listPlace, listPlaceBelowOffer;
    public RoomsCanvases? _roomCanvases;

    /// <summary>The place the offer shows; null while none is offered.</summary>
    private RoomReturn? offered;
    private bool returning;
    private int roomsCounted = -1;

    public static string TextOffer(string roomName) =>
        $"Dein Spiel <b>{RichText.Escape(roomName)}</b> läuft noch. Bis du zurück bist, spielt der Computer für dich.";

    protected override void Start()
    {
        Show(null);
        if (Device.Network.InLobby) Ask();
    }

    public override void OnJoinedLobby() => Ask();

    /// <summary>The room shows up in the lobby once its match is over and it opens again; then it keeps no places.</summary>
    public override void OnRoomListUpdate(IReadOnlyList<RoomInfo> rooms)
    {
        if (offered is { } place && rooms.Any(r => r.Name == place.RoomName)) Ask();
    }

    /// <summary>One room fewer may be the match that ended.</summary>
    public override void OnLobbyStatisticsUpdate(int playersOnline, int rooms)
    {
        if (offered != null && rooms < roomsCounted) Ask();
        roomsCounted = rooms;
    }

    public override void OnDisconnected(string cause)
    {
        returning = false;
        Show(null);
    }

    /// <summary>Left a room for good: no way back is kept.</summary>
    public override void OnLeftRoom() => MatchReturn.Forget(Device);

    private void Ask()
    {
        // Only the server keeps the place; the rooms inside the app know nothing of it.
        if (returning || MatchReturn.Kept(Device) is not { } place || !Device.Network.InLobby || Device.Network.IsOffline)
        {
            if (!returning) Show(null);
            return;
        }
        Device.Network.CanRejoinRoom(place, answer =>
        {
            if (returning || MatchReturn.Kept(Device) != place) return;
            if (answer.IsOk)
            {
                Show(place);
                return;
            }
            Device.Log.Info($"No way back into the last match: {answer.Error}");
            if (answer.Error == ErrorCode.RoomNotFound) MatchReturn.Forget(Device);
            Show(null);
        });
    }

    public void OnClick_Return()
    {
        if (returning || offered is not { } place) return;
        Device.Log.Info($"Going back into the match in '{place.RoomName}'");
        returning = true;
        if (BTN_Return != null) BTN_Return.interactable = false;
        Device.Network.RejoinRoom(place);
    }

    /// <summary>Back in the room: the room's scene, the running match, loads with it.</summary>
    public override void OnJoinedRoom()
    {
        if (!returning) return;
        returning = false;
        Show(null);
    }

    public override void OnJoinRoomFailed(ErrorCode code, string message)
    {
        if (!returning) return;
        returning = false;
        Device.Log.Warning($"Going back into the match failed: {code}");
        bool gone = code is ErrorCode.RoomNotFound or ErrorCode.NotAllowed;
        if (gone) MatchReturn.Forget(Device);
        Show(null);
        _roomCanvases?.MessageCanvas?.Show(gone ? TextGone : TextTryAgain);
        if (!gone) Ask();
    }

    private void Show(RoomReturn? place)
    {
        offered = place;
        if (Txt_Offer != null && place != null) Txt_Offer.text = TextOffer(place.RoomName);
        if (BTN_Return != null) BTN_Return.interactable = true;
        GO_Offer?.SetActive(place != null);
        if (GO_RoomListArea != null) (place != null ? listPlaceBelowOffer : listPlace).ApplyTo(GO_RoomListArea.Rect);
    }
}
