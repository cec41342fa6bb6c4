using Brisolo.Game.Lobby;
using Brisolo.Game.Scenes;
using Brisolo.Platform.Engine;
using Brisolo.Platform.Net;
using Brisolo.Protocol;

namespace Brisolo.Game.Match.Offline;

/// <summary>
/// Starts a game against the computer: enters the rooms inside the app, creates one with the offline settings, takes
/// seat 1 and loads the table, where computer-controlled seats fill the empty seats. Put on an object that survives
/// scene loads; it removes itself once the table is loading.
/// </summary>
public sealed class OfflineMatchStarter : NetCallbacks
{
    public const int OwnSeat = 1;

    /// <summary>The settings of the match; the preferences or their defaults unless the host sets them.</summary>
    public MatchSettings? Settings;
    /// <summary>Null: the rooms inside the app. Else the room is opened on that server, for a benchmark that loads it.</summary>
    public string? ServerUrl;
    private bool seatRequested;
    private int nameAttempt;

    protected override void Start()
    {
        Settings ??= OfflineRoomSettings.FromPreferences(Device.Preferences);
        if (Device.Network.InRoom) Device.Network.LeaveRoom(); // back from a finished game: a fresh room follows OnLeftRoom
        else OnConnectedToMaster();
    }

    /// <summary>The game is played in the rooms inside the app: it needs no server and waits for none.</summary>
    public override void OnConnectedToMaster()
    {
        var network = Device.Network;
        if (Settings == null || network.InRoom || network.State is ClientState.Connecting or ClientState.Joining) return;
        if (!network.IsConnected || network.IsOffline != (ServerUrl == null))
        {
            if (ServerUrl is { } url) network.Connect(url, NetConnect.Nickname(Device), NetConnect.GameVersion);
            else network.ConnectOffline(NetConnect.Nickname(Device), NetConnect.GameVersion);
            return; // called again once connected
        }
        OfflineRoomSettings.Store(Device.Preferences, Settings);
        CreateRoom(OfflineRoomSettings.RoomName(Device.Preferences), Settings);
    }

    private void CreateRoom(string name, MatchSettings settings) => Device.Network.CreateRoom(name,
        RoomCreation.Options(OfflineRoomSettings.RoomProperties(Device.Preferences, settings), settings.NumberPlayers, offline: true));

    public override void OnLeftRoom() => OnConnectedToMaster();

    /// <summary>The room is there: the player takes the first seat, and the table loads once the seat is known.</summary>
    public override void OnJoinedRoom()
    {
        if (seatRequested) return;
        seatRequested = true;
        Device.Network.SetPlayerProperties(new Dictionary<string, object?>
        {
            [SeatProperties.MyPlayerNumber] = OwnSeat,
            [SeatProperties.MyTeamNumber] = SeatRules.TeamOf(OwnSeat),
        });
    }

    public override void OnPlayerPropertiesUpdate(NetPlayer player, IReadOnlyDictionary<string, object?> changes)
    {
        if (!player.IsLocal || !changes.ContainsKey(SeatProperties.MyPlayerNumber)) return;
        Device.Network.LoadLevel(GameScene.Name);
        Device.Destroy(gameObject);
    }

    public override void OnCreateRoomFailed(ErrorCode code, string message)
    {
        if (Settings != null && OfflineRoomSettings.NextRoomName(Device.Preferences, code, ref nameAttempt) is { } next) CreateRoom(next, Settings);
        else Device.Log.Error($"The room for the game against the computer was not created: {code} {message}");
    }

    public override void OnDisconnected(string cause) => Device.Log.Error($"The game against the computer lost its connection: {cause}");

    /// <summary>Puts a starter on a surviving object of the device.</summary>
    public static OfflineMatchStarter Create(Device device, MatchSettings? settings = null, string? serverUrl = null) => device.Build(() =>
    {
        var obj = device.CreateObject(nameof(OfflineMatchStarter));
        device.DontDestroyOnLoad(obj);
        var starter = obj.AddComponent<OfflineMatchStarter>();
        starter.Settings = settings;
        starter.ServerUrl = serverUrl;
        return starter;
    });
}
