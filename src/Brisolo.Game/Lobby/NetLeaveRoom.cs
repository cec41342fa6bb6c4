using System.Collections;
using Brisolo.Game.Shell;
using Brisolo.Platform.Engine;
using Brisolo.Platform.Net;

namespace Brisolo.Game.Lobby;

/// <summary>The room screen's way out: leaves the room for good and goes back to where the player came from.</summary>
public sealed class NetLeaveRoom : NetCallbacks
{
    public RoomsCanvases? _roomsCanvases;

    public void FirstInitialize(RoomsCanvases hub) => _roomsCanvases = hub;

    public void OnClick_LeaveRoom() => StartCoroutine(DisconnectAndLoad());

    private IEnumerator DisconnectAndLoad()
    {
        Device.Network.LeaveRoom();
        while (Device.Network.InRoom) yield return null;
    }

    /// <summary>The player carries no seat out of the room; the screens go back.</summary>
    public override void OnLeftRoom()
    {
        _roomsCanvases?.CurrentRoomCanvas?._netPlayerListings?.UnsetPlayerListItems();
        if (_roomsCanvases?.CurrentRoomCanvas is { IsShown: true } room) room.Hide();
        if (Device.Random.Range(0, 5) == 1) Advertising.ShowInterstitial(Device);
    }
}
