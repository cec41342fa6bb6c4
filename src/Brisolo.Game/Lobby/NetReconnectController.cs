using Brisolo.Game.Scenes;
using Brisolo.Platform.Engine;
using Brisolo.Platform.Net;
using Brisolo.Protocol;

namespace Brisolo.Game.Lobby;

/// <summary>
/// At the table: after a lost connection, or when the machine wakes from sleep, it connects again and rejoins the room,
/// spaced as the room client spaces its attempts. When the room cannot be rejoined the player goes back to the start
/// screens with a message instead of staying at a dead table.
/// </summary>
public sealed class NetReconnectController : NetCallbacks
{
    /// <summary>How long a lost table waits for the server before it gives up.</summary>
    public const double GiveUpSeconds = 30;
    public const string TextLost = "Die Verbindung zum Spiel ist abgebrochen.";

    private double lostSince = double.NaN;
    private bool IsLost => !double.IsNaN(lostSince);

    protected override void OnEnable() => Device.ResumedFromSleep += OnResume;
    protected override void OnDisable() => Device.ResumedFromSleep -= OnResume;

    /// <summary>Asleep, the connection is as good as gone: drop it and come back as after a loss.</summary>
    private void OnResume()
    {
        if (!Device.Network.InRoom) return;
        Device.Log.Info("Woke from sleep at the table; reconnecting");
        Device.Network.Disconnect();
        lostSince = Device.Time.Now;
    }

    public override void OnDisconnected(string cause)
    {
        if (!IsLost) lostSince = Device.Time.Now;
    }

    public override void OnJoinedRoom() => lostSince = double.NaN;

    public override void OnJoinRoomFailed(ErrorCode code, string message)
    {
        if (IsLost) GiveUp($"the room cannot be rejoined: {code}");
    }

    protected override void Update()
    {
        if (!IsLost || Device.Network.State != ClientState.Disconnected) return;
        if (Device.Time.Now - lostSince > GiveUpSeconds)
        {
            GiveUp("the server did not come back");
            return;
        }
        if (Device.Network.ReconnectAndRejoin()) Device.Log.Info("Successful reconnected and joined!");
    }

    private void GiveUp(string why)
    {
        Device.Log.Warning($"Back to the start screens: {why}");
        lostSince = double.NaN;
        LobbyNotice.Post(Device, TextLost);
        Device.Scenes.LoadScene(StartScene.Name);
    }
}
