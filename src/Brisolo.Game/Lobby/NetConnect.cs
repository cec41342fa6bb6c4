using Brisolo.Platform.Engine;
using Brisolo.Platform.Net;
using Brisolo.Platform.UI;
using Brisolo.Protocol;

namespace Brisolo.Game.Lobby;

/// <summary>
/// Brings the app onto the room service with the player's nickname and joins the lobby once the service answers. A lost
/// or failed connection is tried again every few seconds while the start screens are shown, never after the app's own
/// <see cref="Disconnect"/>; the status line says what is going on.
/// </summary>
public sealed class NetConnect : NetCallbacks
{
    public const string GameVersion = "0.1.44";
    public const string NicknameKey = "NICKNAME_LOCAL";
    public const string DefaultNickname = "Anonym";
    public const double RetrySeconds = 5;
    public const string TextConnecting = "Verbinde mit dem Server …";
    public const string TextNoNetwork = "Keine Internetverbindung.";
    public const string TextLost = "Keine Verbindung zum Server. Neuer Versuch in wenigen Sekunden …";
    // Short enough to stand under the name input at full size.
    public const string TextNameRegistered = "Dieser Name gehört zu einem Konto. Bitte melde dich an.";
    public const string TextNameBlank = "Der Spielername ist leer. Bitte wähle einen Namen.";
    public const string TextNameTooLong = "Der Spielername ist zu lang. Bitte wähle einen kürzeren Namen.";
    public const string TextNameHidden = "Der Spielername enthält unsichtbare Zeichen.";
    public const string TextNameMixedScripts = "Der Spielername mischt Buchstaben verschiedener Schriften.";

    /// <summary>The connection state where the player waits for it; hidden while connected.</summary>
    public Text? Txt_Status;
    private bool disconnectedByApp;
    private double nextAttempt = double.PositiveInfinity;

    public static string Nickname(Device device) => device.Preferences.GetString(NicknameKey, DefaultNickname);

    /// <summary>The start screens need the lobby once connected: a table that could not be rejoined leaves the client
    /// connected outside it. Connecting itself waits for the account screen.</summary>
    protected override void Start()
    {
        if (Device.Network.State == ClientState.ConnectedToMaster) OnConnectedToMaster();
    }

    public void Connect()
    {
        var network = Device.Network;
        network.NickName = Nickname(Device);
        Shell.PushConnect.Of(Device)?.SetUsername(network.NickName);
        disconnectedByApp = false;
        nextAttempt = double.PositiveInfinity;
        // The rooms inside the app give way to the server once no game against the computer is on its way into one.
        if (network.State != ClientState.Disconnected && !(network.IsOffline && network.State is ClientState.ConnectedToMaster or ClientState.InLobby)) return;
        if (!InternetConnection.IsConnected(network.DefaultServerUrl))
        {
            SetStatus(TextNoNetwork);
            nextAttempt = Device.Time.Now + RetrySeconds;
            return;
        }
        Device.Log.Info("CONNECTING TO SERVER");
        SetStatus(TextConnecting);
        network.Connect(network.NickName, GameVersion);
    }

    public void Disconnect()
    {
        disconnectedByApp = true;
        // Also a connection still under way ends: nothing is connecting any more.
        SetStatus(null);
        Device.Network.Disconnect();
    }

    /// <summary>A new connection under the player's current name and account (the service checks both at connect).</summary>
    public void Reconnect()
    {
        Disconnect();
        Connect();
    }

    public override void OnConnectedToMaster()
    {
        if (Device.Network.InLobby) return;
        Device.Network.JoinLobby();
        Device.Log.Info("CONNETED TO SERVER: " + Device.Network.NickName);
        SetStatus(null);
    }

    /// <summary>Out of a room the client is back on the master server and enters the lobby again.</summary>
    public override void OnLeftRoom()
    {
        if (Device.Network.IsConnected) OnConnectedToMaster();
    }

    public override void OnDisconnected(string cause)
    {
        Device.Log.Info("DISCONNETED FROM SERVER: " + cause);
        if (disconnectedByApp) return;
        if (NameRefusal(Device.Network.LastRefusal) is { } reason)
        {
            // Trying again with the same name is refused again: the player must log in or choose another.
            SetStatus(reason);
            nextAttempt = double.PositiveInfinity;
            Device.FindObjectOfType<Accounts.AccountCanvas>()?.ShowNameRefused(reason);
            return;
        }
        SetStatus(TextLost);
        nextAttempt = Device.Time.Now + RetrySeconds;
    }

    /// <summary>Why the service refused the player's name, for the player; null for a refusal of another kind.</summary>
    public static string? NameRefusal(ErrorCode refusal) => refusal switch
    {
        ErrorCode.NameRegistered => TextNameRegistered,
        ErrorCode.NameBlank => TextNameBlank,
        ErrorCode.NameTooLong => TextNameTooLong,
        ErrorCode.NameHiddenCharacters => TextNameHidden,
        ErrorCode.NameMixedScripts => TextNameMixedScripts,
        _ => null,
    };

    protected override void Update()
    {
        if (Device.Time.Now >= nextAttempt && !disconnectedByApp) Connect();
    }

    private void SetStatus(string? text)
    {
        if (Txt_Status == null) return;
        Txt_Status.text = text ?? "";
        Txt_Status.gameObject.SetActive(text != null);
    }
}
