using Brisolo.Game.Accounts;
using Brisolo.Game.Match.Offline;
using Brisolo.Game.Shell;
using Brisolo.Platform.Engine;
using Brisolo.Platform.Net;
using Brisolo.Platform.UI;
using Brisolo.Protocol;

namespace Brisolo.Game.Lobby;

/// <summary>The room-name and password inputs of the create-room form, their checks, and the creation request.</summary>
public sealed class NetCreateRoom : NetCallbacks
{
    public const string RoomNameKey = "RoomSetting_RoomName";
    public const string TextSpecialChars = "Bitte keine Sonderzeichen!";
    public const string TextEmpty = "Feld darf nicht leer sein!";
    public const string TextNameExists = "Spielname existiert bereits!";
    public const string TextNotConnected = "Keine Verbindung zum Server. Bitte versuche es gleich noch einmal.";
    public const string TextFailed = "Es ist ein Fehler aufgetreten!";
    public const int MaxNameLength = 32, MaxPasswordLength = 20;

    public InputField? IF_RoomName;
    public InputField? IF_RoomPass;
    public Text? inputErrorRoomName;
    public Text? inputErrorRoomPass;
    public Toggle? TGL_Password;
    public RoomsCanvases? _roomCanvases;
    public bool roomHasPass;
    private bool creating;
    private int offlineAttempt;
    private RoomOptions? lastOptions;
    /// <summary>The game against the computer's room, created once the rooms inside the app answer.</summary>
    private string? pendingOffline;

    public string roomName => IF_RoomName?.text ?? "";
    public string roomPass => IF_RoomPass?.text ?? "";

    /// <summary>
    /// Call it once: each call adds another toggle handler, and two handlers would flip roomHasPass
    /// twice per click, leaving it unchanged.
    /// </summary>
    public void FirstInitialize(RoomsCanvases hub)
    {
        _roomCanvases = hub;
        inputErrorRoomName?.gameObject.SetActive(false);
        inputErrorRoomPass?.gameObject.SetActive(false);
        if (TGL_Password != null) TGL_Password.onValueChanged += _ => SwitchInputRoomPassActive();
        IF_RoomPass?.gameObject.SetActive(roomHasPass);
    }

    protected override void OnEnable()
    {
        // Reopening the form drops a busy state left by a request that was never answered.
        SetCreating(false);
        if (Device.Preferences.HasKey(RoomNameKey) && IF_RoomName != null) IF_RoomName.text = Device.Preferences.GetString(RoomNameKey);
        if (Device.Random.Range(0, 4) == 1) Advertising.ShowInterstitial(Device);
    }

    /// <summary>
    /// Flips the form's own flag instead of reading the toggle, so it works from any caller. The
    /// toggle is then set without notification, because a notification would call this method again
    /// and flip the flag back.
    /// </summary>
    public void SwitchInputRoomPassActive()
    {
        roomHasPass = !roomHasPass;
        IF_RoomPass?.gameObject.SetActive(roomHasPass);
        if (TGL_Password != null) TGL_Password.SetIsOnWithoutNotify(roomHasPass);
    }

    public void UpdateValidateInputsUI() => ValidateInputsUI();

    /// <summary>Checks both inputs and says beside each what is wrong; later findings replace earlier ones.</summary>
    public bool ValidateInputsUI()
    {
        bool valid = true;
        inputErrorRoomName?.gameObject.SetActive(false);
        inputErrorRoomPass?.gameObject.SetActive(false);
        void Fail(Text? label, string text)
        {
            valid = false;
            ShowError(label, text);
        }
        // Like stringHasSpecialChars, this returns true when the text is acceptable.
        if (!Validations.stringHasSpecialChars2(roomName)) Fail(inputErrorRoomName, TextSpecialChars);
        if (!Validations.stringNotEmpty(roomName)) Fail(inputErrorRoomName, TextEmpty);
        if (roomHasPass)
        {
            // Joining accepts letters and digits only, so a room must not be given a password nobody could type in.
            if (!Validations.stringHasSpecialChars(roomPass)) Fail(inputErrorRoomPass, TextSpecialChars);
            if (!Validations.stringNotEmpty(roomPass)) Fail(inputErrorRoomPass, TextEmpty);
        }
        // Compares only with the rooms listed on this client and is skipped when there is no
        // listing; a name taken meanwhile comes back as RoomExists in OnCreateRoomFailed.
        if (_roomCanvases?.CreateOrJoinRoomCanvas?.NetRoomListings?.HasRoom(roomName) == true) Fail(inputErrorRoomName, TextNameExists);
        return valid;
    }

    public void OnClick_CreateRoom()
    {
        if (creating) return;
        bool offline = _roomCanvases?.isOfflineModus == true;
        if (!ValidateInputsUI()) return;
        if (!offline && (!Device.Network.IsConnected || Device.Network.IsOffline))
        {
            _roomCanvases?.MessageCanvas?.Show(TextNotConnected);
            return;
        }
        var settings = _roomCanvases?.CreateRoomSettings;
        if (settings == null)
        {
            Device.Log.Error("The create-room form has no settings");
            return;
        }
        int maxPlayers = settings.GetSetting_PlayerNumber();
        var properties = settings.GetCustomRoomProperties();
        var options = RoomCreation.Options(properties, maxPlayers, offline, roomHasPass ? roomPass : null);
        offlineAttempt = 0;
        SetCreating(true);
        lastOptions = options;
        if (offline && !(Device.Network.IsOffline && Device.Network.IsConnected))
        {
            // The game against the computer is played in the rooms inside the app; the room follows once they answer.
            pendingOffline = roomName;
            Device.Network.ConnectOffline(NetConnect.Nickname(Device), NetConnect.GameVersion);
        }
        else Device.Network.CreateRoom(roomName, options);
        Device.Analytics.Record("CreateRoom", options.CustomRoomProperties
            .Where(kv => kv.Key != Match.MatchSettings.IsOfflineModeKey)
            .ToDictionary(kv => "Setting_" + kv.Key, kv => Convert.ToString(kv.Value, System.Globalization.CultureInfo.InvariantCulture) ?? ""));
        if (!offline) Device.Preferences.SetString(RoomNameKey, roomName);
    }

    public override void OnConnectedToMaster()
    {
        if (pendingOffline is not { } name || lastOptions == null || !Device.Network.IsOffline) return;
        pendingOffline = null;
        Device.Network.CreateRoom(name, lastOptions);
    }

    public override void OnCreatedRoom()
    {
        Device.Log.Info("ROOM CREATED");
        SetCreating(false);
        // An offline room ends here: no push message is posted and the form is not hidden by this
        // method.
        if (_roomCanvases?.isOfflineModus == true) return;
        PushManager.Of(Device)?.PostMessageRoomCreated();
        _roomCanvases?.CreateRoomCanvas?.Hide();
    }

    public override void OnCreateRoomFailed(ErrorCode code, string message)
    {
        Device.Log.Warning("ROOM CREATION FAILED: " + message);
        bool offline = _roomCanvases?.isOfflineModus == true;
        // Offline only: a returned name starts another attempt and the form stays busy; null means
        // no further try, and the failure is shown below.
        if (offline && lastOptions != null && OfflineRoomSettings.NextRoomName(Device.Preferences, code, ref offlineAttempt) is { } next)
        {
            Device.Network.CreateRoom(next, lastOptions);
            return;
        }
        SetCreating(false);
        // Only an online name clash is shown beside the input, where the player can correct it;
        // other failures, including an offline clash with no name left to try, open the message
        // canvas.
        if (code == ErrorCode.RoomExists && !offline) ShowError(inputErrorRoomName, TextNameExists);
        else _roomCanvases?.MessageCanvas?.Show(TextFailed);
    }

    private static void ShowError(Text? label, string text)
    {
        if (label == null) return;
        label.text = text;
        label.gameObject.SetActive(true);
    }

    private void SetCreating(bool busy)
    {
        creating = busy;
        var button = _roomCanvases?.CreateRoomCanvas?.BTN_Create;
        if (button != null) button.interactable = !busy;
    }
}
