using Brisolo.Game.Accounts;
using Brisolo.Game.Lobby;
using Brisolo.Game.Match.Offline;
using Brisolo.Game.Scenes;
using Brisolo.Platform.Engine;
using Brisolo.Platform.Net;
using Brisolo.Protocol;

namespace Brisolo.Desktop.Hosting;

/// <summary>
/// A match of humans for development, along the lobby's own path: once in the lobby it joins the named room (or creates
/// it with the player's last settings of the create form) and takes the seat; the room's countdown starts the match when
/// every seat is taken, and the master may start earlier with computer players from the room screen.
/// </summary>
public sealed class RoomMatchStarter : NetCallbacks
{
    public string roomName = "";
    public int seat = 1;
    private bool named, requested, claimed, createdOnce;

    public static RoomMatchStarter Create(Device device, string roomName, int seat)
    {
        var host = device.CreateObject("RoomMatchStarter");
        device.DontDestroyOnLoad(host);
        var starter = host.AddComponent<RoomMatchStarter>();
        starter.roomName = roomName;
        starter.seat = seat;
        return starter;
    }

    protected override void Update()
    {
        var network = Device.Network;
        if (Device.Scenes.ActiveScene == GameScene.Name)
        {
            Device.Destroy(gameObject);
            return;
        }
        // A developer's copy plays as a guest named after its seat, through the account screen as anyone does.
        if (!named && Device.FindObjectOfType<AccountCanvas>() is { GO_PanelGuest.activeSelf: true, INPT_GuestPlayerName: { } name } account)
        {
            named = true;
            name.text = Device.Preferences.GetString(NetConnect.NicknameKey, $"Spieler{seat}");
            account.OnClick_SetPlayerName();
        }
        if (network.InLobby && !requested)
        {
            requested = true;
            if (network.RoomList.ContainsKey(roomName)) network.JoinRoom(roomName);
            else CreateRoom();
        }
        if (network.InRoom && !claimed && Device.FindObjectOfType<NetPlayerListings>() is { } seats)
        {
            claimed = true;
            seats.ClaimSeat(seat);
        }
    }

    private void CreateRoom()
    {
        createdOnce = true;
        var settings = OfflineRoomSettings.FromPreferences(Device.Preferences);
        Device.Network.CreateRoom(roomName, RoomCreation.Options(settings.ToRoomProperties(), settings.NumberPlayers, offline: false));
    }

    /// <summary>Another copy created the room first: join that one.</summary>
    public override void OnCreateRoomFailed(ErrorCode code, string message) => Device.Network.JoinRoom(roomName);

    /// <summary>The listed room went away before the join: create it.</summary>
    public override void OnJoinRoomFailed(ErrorCode code, string message)
    {
        if (createdOnce) Device.Log.Error($"Room '{roomName}' can be neither created nor joined: {code} {message}");
        else CreateRoom();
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
        // The command line's matches cover what a person at the table may do: "Nichts" and taking an announcement back too.
        player.nichtsChance = GameRoundDraw.NichtsChance;
        player.withdrawChance = GameRoundDraw.WithdrawChance;
        if (shotsFolder != null) Screenshots.Follow(device, player, shotsFolder, $"seat{seat}_");
    }
}
