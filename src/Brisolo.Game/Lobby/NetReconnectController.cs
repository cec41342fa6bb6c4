using Brisolo.Game.Scenes;
using Brisolo.Platform.Engine;
using Brisolo.Platform.Net;
using Brisolo.Platform.UI;
using Brisolo.Protocol;

namespace Brisolo.Game.Lobby;

/// <summary>
/// At the table: after a lost connection, or when the machine wakes from sleep, the player is told at once that the
/// connection is gone while it connects again in the background and rejoins the room, taking back the place the running
/// match keeps for it, spaced as the room client spaces its attempts. When the room cannot be rejoined, or the server stays away, or the player does not want to wait, the
/// player goes back to the start screens with a message instead of staying at a dead table.
/// </summary>
public sealed class NetReconnectController : NetCallbacks
{
    /// <summary>How long a lost table waits for the server before it gives up.</summary>
    public const double GiveUpSeconds = 30;
    public const string TextConnectionLost = "Die Verbindung zum Server ist abgebrochen.\nVerbindung wird wiederhergestellt…";
    public const string TextRoomGone = "Die Verbindung zum Spiel ist abgebrochen. Das Spiel gibt es nicht mehr.";
    public const string TextPlayedOn = "Die Verbindung zum Spiel ist abgebrochen. Der Computer hat deinen Platz übernommen.";
    public const string TextServerGone = "Die Verbindung zum Spiel ist abgebrochen. Der Server ist nicht erreichbar.";
    public const string TextLeftWhileLost = "Die Verbindung zum Spiel ist abgebrochen.";

    /// <summary>The notice over the table while the connection is gone.</summary>
    public GameObject? GO_LostMessage;

    private double lostSince = double.NaN;
    private bool IsLost => !double.IsNaN(lostSince);

    /// <summary>At the table of an online match the device keeps its way back, for when its app closes or its connection
    /// goes for longer than the table waits.</summary>
    protected override void Start()
    {
        if (Device.Network is { InRoom: true, LastRoom: { } place, CurrentRoom: { } room } && !RoomCreation.IsOffline(room.CustomProperties))
            MatchReturn.Keep(Device, place);
    }

    protected override void OnEnable()
    {
        Device.ResumedFromSleep += OnResume;
        Device.Input.UnhandledKey += OnKey;
    }

    protected override void OnDisable()
    {
        Device.ResumedFromSleep -= OnResume;
        Device.Input.UnhandledKey -= OnKey;
    }

    /// <summary>Asleep, the connection is as good as gone: drop it and come back as after a loss.</summary>
    private void OnResume()
    {
        if (!Device.Network.InRoom) return;
        Device.Log.Info("Woke from sleep at the table; reconnecting");
        Device.Network.Disconnect();
        SetLost();
    }

    public override void OnDisconnected(string cause)
    {
        if (!IsLost) SetLost();
    }

    /// <summary>Back in the room as a new participant: the table is built again from the room's messages, as for anyone
    /// who joins a running match, rather than over the copy that went stale while the connection was gone.</summary>
    public override void OnJoinedRoom()
    {
        if (!IsLost) return;
        lostSince = double.NaN;
        GO_LostMessage?.SetActive(false);
        Device.Log.Info("Successful reconnected and joined!");
        Device.Scenes.LoadScene(GameScene.Name);
    }

    public override void OnJoinRoomFailed(ErrorCode code, string message)
    {
        if (IsLost) GiveUp($"the room cannot be rejoined: {code}", code == ErrorCode.RoomNotFound ? TextRoomGone : TextPlayedOn);
    }

    protected override void Update()
    {
        if (!IsLost || Device.Network.State != ClientState.Disconnected) return;
        if (Device.Time.Now - lostSince > GiveUpSeconds)
        {
            GiveUp("the server did not come back", TextServerGone);
            return;
        }
        if (Device.Network.ReconnectAndRejoin()) Device.Log.Info("Reconnecting to rejoin the room");
    }

    /// <summary>The notice's button, and Escape while it shows: the player stops waiting.</summary>
    public void OnClick_BackToStart()
    {
        if (IsLost) GiveUp("the player stopped waiting", TextLeftWhileLost);
    }

    private void OnKey(UiKey key)
    {
        if (key == UiKey.Escape) OnClick_BackToStart();
    }

    private void SetLost()
    {
        lostSince = Device.Time.Now;
        GO_LostMessage?.SetActive(true);
    }

    private void GiveUp(string why, string message)
    {
        Device.Log.Warning($"Back to the start screens: {why}");
        lostSince = double.NaN;
        // A connection still under way lands in the lobby, not back in the room the player gave up on.
        Device.Network.ForgetRoom();
        LobbyNotice.Post(Device, message);
        Device.Scenes.LoadScene(StartScene.Name);
    }
}
