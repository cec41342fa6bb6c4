using Brisolo.Game.Match;
using Brisolo.Platform.Engine;

namespace Brisolo.Game.Lobby;

/// <summary>The lobby screen: the room list, its search and the way to create a room.</summary>
public sealed class CreateOrJoinRoomCanvas : Component
{
    public NetRoomListings? _netRoomListings;
    public NetCreateRoom? _netCreateRoom;
    public RoomsCanvases? _roomCanvases;

    public NetRoomListings? NetRoomListings => _netRoomListings;

    public void FirstInitialize(RoomsCanvases hub)
    {
        _roomCanvases = hub;
        _netCreateRoom?.FirstInitialize(hub);
        _netRoomListings?.FirstInitialize(hub);
    }

    public bool IsShown => gameObject.activeSelf;

    public void Show() => gameObject.SetActive(true);

    public void Hide() => gameObject.SetActive(false);

    /// <summary>Back from a match into the same room: straight to the seats.</summary>
    protected override void OnEnable()
    {
        var network = Device.Network;
        if (network.InRoom && network.LocalPlayer?.CustomProperties.GetValueOrDefault(SeatProperties.MyPlayerNumber) is int seat && seat != -1)
            _roomCanvases?.CurrentRoomCanvas?.Show();
    }

    public void OnClick_CreateRoom()
    {
        if (_roomCanvases == null) return;
        _roomCanvases.isOfflineModus = false;
        _roomCanvases.CreateRoomCanvas?.Show();
    }
}
