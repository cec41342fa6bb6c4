using Brisolo.Game.Match;
using Brisolo.Game.Scenes;
using Brisolo.Platform.Engine;
using Brisolo.Platform.Net;
using Brisolo.Platform.UI;
using Brisolo.Protocol.Rooms;

namespace Brisolo.Game.Lobby;

/// <summary>
/// The lobby's room list with its search and the online counts. The rooms are kept in the order they were listed; only
/// the rows in view exist as objects, so thousands of rooms scroll and update as quickly as a few.
/// </summary>
public sealed class NetRoomListings : NetCallbacks
{
    public VirtualList? _content;
    public InputField? Txt_InputSearch;
    public Text? Txt_PlayersOnline;
    /// <summary>Shown instead of rows while no room is listed, or none matches the search.</summary>
    public GameObject? GO_RoomListItemEmpty;
    public Text? Txt_Empty;
    public RoomsCanvases? _roomCanvases;

    public const string TextNoRooms = "Noch keine offenen Spiele. Erstelle selbst eines!";
    public const string TextNoMatch = "Kein Spiel passt zu deiner Suche.";
    /// <summary>In place of the rows while the connection is gone: the list comes back by itself with it.</summary>
    public const string TextReconnecting = "Verbindung wird wiederhergestellt…";
    /// <summary>Typing pauses this long before the service is asked: one question per word, not per letter.</summary>
    public const double ServerSearchDelaySeconds = 0.4;

    /// <summary>The listed rooms in list order, one per name, whether a search hides them or not.</summary>
    private readonly List<RoomInfo> _roomListItems = [];
    private readonly Dictionary<string, int> indexOf = new(StringComparer.Ordinal);
    /// <summary>The rooms the rows show: all of them, or those the search found (and rooms listed since).</summary>
    private List<RoomInfo>? found;
    private bool offlineStartPending;
    /// <summary>The search the service is asked for once the typing has paused until <see cref="serverSearchAt"/>.</summary>
    private string? serverSearch;
    private double serverSearchAt;

    public IReadOnlyList<RoomInfo> RoomListItems => _roomListItems;
    public IReadOnlyList<RoomInfo> ShownRooms => found ?? _roomListItems;

    public void FirstInitialize(RoomsCanvases hub)
    {
        _roomCanvases = hub;
        Clear();
        if (Txt_PlayersOnline != null) Txt_PlayersOnline.text = "";
        if (Txt_InputSearch != null) Txt_InputSearch.onValueChanged += _ => FilterSearchRoom();
        if (_content != null) _content.bindRow = BindRow;
    }

    public bool HasRoom(string name) => indexOf.ContainsKey(name);

    private void BindRow(GameObject row, int index)
    {
        if (row.GetComponent<RoomListItem>() is not { } item) return;
        item._roomCanvases = _roomCanvases;
        item.SetRoomInfo(ShownRooms[index]);
    }

    public override void OnJoinedLobby() => Clear();

    /// <summary>Rooms listed before the connection broke may be gone with it, and none can be joined until it is back.</summary>
    public override void OnDisconnected(string cause)
    {
        if (Txt_PlayersOnline != null) Txt_PlayersOnline.text = "";
        Clear();
    }

    /// <summary>New rooms join the end of the list, changed rooms show their new state, removed rooms go.</summary>
    public override void OnRoomListUpdate(IReadOnlyList<RoomInfo> rooms)
    {
        if (rooms.Count == 0) Clear();
        foreach (var room in rooms)
        {
            // A game against the computer is nobody else's to join.
            if (room.RemovedFromList || RoomCreation.IsOffline(room.CustomProperties)) Remove(room.Name);
            else if (indexOf.TryGetValue(room.Name, out int at)) Replace(at, room);
            else Add(room);
        }
        Refresh();
    }

    private void Add(RoomInfo room)
    {
        indexOf[room.Name] = _roomListItems.Count;
        _roomListItems.Add(room);
        found?.Add(room); // a new room shows whatever the search says
    }

    private void Replace(int at, RoomInfo room)
    {
        var old = _roomListItems[at];
        _roomListItems[at] = room;
        if (found != null && found.IndexOf(old) is var i and >= 0) found[i] = room;
    }

    private void Remove(string name)
    {
        if (!indexOf.Remove(name, out int at)) return;
        found?.Remove(_roomListItems[at]);
        _roomListItems.RemoveAt(at);
        for (int i = at; i < _roomListItems.Count; i++) indexOf[_roomListItems[i].Name] = i;
    }

    private void Clear()
    {
        _roomListItems.Clear();
        indexOf.Clear();
        if (found != null) found = [];
        Refresh();
    }

    /// <summary>Binds the rows and shows the placeholder exactly when no row is shown.</summary>
    private void Refresh()
    {
        if (_content != null)
        {
            _content.Count = ShownRooms.Count;
            _content.Rebind();
        }
        GO_RoomListItemEmpty?.SetActive(ShownRooms.Count == 0);
        if (Txt_Empty != null) Txt_Empty.text = !Device.Network.IsConnected ? TextReconnecting : _roomListItems.Count == 0 ? TextNoRooms : TextNoMatch;
    }

    /// <summary>
    /// Shows the rooms whose names contain the search text, ignoring case; an empty search shows all. Once the typing
    /// pauses the service is asked too, for the rooms the lobby's list left out; they join the list as they come.
    /// </summary>
    public void FilterSearchRoom()
    {
        string search = Txt_InputSearch?.text.Trim() ?? "";
        if (search.Length == 0)
        {
            FilterSetAllRoomListItemsActive(true);
            return;
        }
        found = _roomListItems.Where(r => RoomSearch.Matches(r.Name, search)).ToList();
        serverSearch = search;
        serverSearchAt = Device.Time.Now + ServerSearchDelaySeconds;
        _content?.ScrollToTop();
        Refresh();
    }

    protected override void Update()
    {
        if (serverSearch == null || Device.Time.Now < serverSearchAt) return;
        if (Device.Network.InLobby) Device.Network.SearchRooms(serverSearch);
        serverSearch = null;
    }

    /// <summary>True: clears the search and shows every room; false: hides every room and keeps the search.</summary>
    public void FilterSetAllRoomListItemsActive(bool active)
    {
        if (active)
        {
            Txt_InputSearch?.SetTextWithoutNotify("");
            found = null;
            serverSearch = null;
        }
        else found = [];
        Refresh();
    }

    public override void OnLobbyStatisticsUpdate(int playersOnline, int rooms) => UpdateCountPlayersOnline();

    public override void OnConnectedToMaster() => UpdateCountPlayersOnline();

    public void UpdateCountPlayersOnline()
    {
        if (Txt_PlayersOnline == null) return;
        int rooms = Device.Network.CountOfRooms;
        Txt_PlayersOnline.text = $"{Device.Network.CountOfPlayersOnline} Spieler Online | {rooms} " + (rooms == 1 ? "aktuelles Spiel" : "aktuelle Spiele");
    }

    /// <summary>In a room: a game against the computer takes the first seat and starts, online play goes to the seats.</summary>
    public override void OnJoinedRoom()
    {
        if (_roomCanvases?.isOfflineModus == true)
        {
            offlineStartPending = true;
            if (_roomCanvases.CurrentRoomCanvas?._netPlayerListings is { } seats)
            {
                seats.HidePlayerListItems();
                seats.ClaimSeat(1);
            }
            return;
        }
        _roomCanvases?.RoomInfocanvas?.Hide();
        _roomCanvases?.CurrentRoomCanvas?.Show();
        Clear();
    }

    /// <summary>The table of a game against the computer loads once the service confirmed the player's seat.</summary>
    public override void OnPlayerPropertiesUpdate(NetPlayer player, IReadOnlyDictionary<string, object?> changes)
    {
        if (!offlineStartPending || !player.IsLocal || changes.GetValueOrDefault(SeatProperties.MyPlayerNumber) is not int) return;
        offlineStartPending = false;
        _roomCanvases?.LoadScene(GameScene.Name);
    }
}
