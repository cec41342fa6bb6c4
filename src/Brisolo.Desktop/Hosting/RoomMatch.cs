using Brisolo.Game.Match;
using Brisolo.Game.Scenes;
using Brisolo.Platform.Engine;
using Brisolo.Platform.Net;
using Brisolo.Protocol;

namespace Brisolo.Desktop.Hosting;

/// <summary>
/// A match of humans for development: joins the named room (or creates it with the default settings), takes the seat,
/// and the master client starts the match for the room once every seat is taken.
/// </summary>
public sealed class RoomMatchStarter : NetCallbacks
{
    public const string GameVersion = "1";
    public string roomName = "";
    public int seat = 1;
    private readonly MatchSettings settings = new();

    public static RoomMatchStarter Create(Device device, string roomName, int seat)
    {
        var host = device.CreateObject("RoomMatchStarter");
        device.DontDestroyOnLoad(host);
        var starter = host.AddComponent<RoomMatchStarter>();
        starter.roomName = roomName;
        starter.seat = seat;
        return starter;
    }

    protected override void Start() => Device.Network.Connect($"Spieler {seat}", GameVersion);

    public override void OnConnectedToMaster() => Device.Network.JoinRoom(roomName);

    public override void OnJoinRoomFailed(ErrorCode code, string message)
    {
        Device.Log.Info($"Room '{roomName}' not joined ({code}); creating it");
        Device.Network.CreateRoom(roomName, new RoomOptions { MaxPlayers = settings.NumberPlayers, CustomRoomProperties = settings.ToRoomProperties() });
    }

    /// <summary>Another copy created the room first: join that one.</summary>
    public override void OnCreateRoomFailed(ErrorCode code, string message) => Device.Network.JoinRoom(roomName);

    public override void OnJoinedRoom() => Device.Network.SetPlayerProperties(new Dictionary<string, object?>
    {
        [SeatProperties.MyPlayerNumber] = seat, [SeatProperties.MyTeamNumber] = SeatRules.TeamOf(seat),
    });

    public override void OnPlayerPropertiesUpdate(NetPlayer player, IReadOnlyDictionary<string, object?> changes) => StartWhenSeated();

    public override void OnPlayerEnteredRoom(NetPlayer player) => StartWhenSeated();

    /// <summary>The master client starts once every seat of the room has its own participant.</summary>
    private void StartWhenSeated()
    {
        var network = Device.Network;
        if (!network.IsMasterClient || network.CurrentRoom is not { } room) return;
        int numberPlayers = MatchSettings.FromRoom(room.CustomProperties).NumberPlayers;
        var seats = network.PlayerList.Select(Player.SeatPropertyOf).ToList();
        if (seats.Count != numberPlayers || seats.Distinct().Count() != numberPlayers || seats.Any(s => s is null)) return;
        network.DestroyAll();
        room.IsOpen = false;
        room.IsVisible = false;
        network.LoadLevel(GameScene.Name);
        Device.Destroy(gameObject);
    }

    protected override void Update()
    {
        if (Device.Scenes.ActiveScene == GameScene.Name) Device.Destroy(gameObject);
    }
}

/// <summary>The command line's match of humans, optionally played by the table's own tapping player.</summary>
public static class RoomMatch
{
    /// <summary>In a window the player taps slowly enough for a person to follow the table.</summary>
    public const float WindowTapDelay = 0.6f;

    public static void Start(Device device, string room, int seat, bool autoPlay, string? shotsFolder)
    {
        RoomMatchStarter.Create(device, room, seat);
        if (!autoPlay) return;
        var host = device.CreateObject("TablePlayer");
        device.DontDestroyOnLoad(host);
        var player = host.AddComponent<GameSceneAutoPlayer>();
        player.delay = WindowTapDelay;
        if (shotsFolder != null) Screenshots.Follow(device, player, shotsFolder, $"seat{seat}_");
    }
}
