using Brisolo.Platform.Engine;
using Brisolo.Platform.Net;
using Brisolo.Platform.UI;
using Brisolo.Protocol;

namespace Brisolo.Game.Lobby;

/// <summary>
/// The hub of the start screen's screens: hands itself to each when the scene starts, knows whether the player sets up a
/// game against the computer, and decides which screen Escape leaves and which button Enter presses.
/// </summary>
public sealed class RoomsCanvases : NetCallbacks
{
    public CreateOrJoinRoomCanvas? _createOrJoinRoomCanvas;
    public CurrentRoomCanvas? _currentRoomCanvas;
    public CreateRoomCanvas? _createRoomCanvas;
    public CreateRoomSettings? _createRoomSettings;
    public LobbyMessageCanvas? _messageCanvas;
    public LobbyRoomInfoCanvas? _roomInfocanvas;
    public Accounts.AccountCanvas? _accountCanvas;
    public Shell.LoadingCanvas? _loadingCanvas;
    public Shell.CanvasColophon? _colophonCanvas;
    public Shell.CanvasNews? _newsCanvas;
    public Shell.CanvasRules? _rulesCanvas;
    public Shell.RateMyGameCanvas? _rateCanvas;
    public Shell.SettingsCanvas? _settingsCanvas;
    /// <summary>Where the player reads the consent again or withdraws it.</summary>
    public Shell.PrivacyCanvas? _privacyCanvas;
    public GameObject? GO_DashboardStart;
    /// <summary>Asks before the app closes from the start dashboard.</summary>
    public GameObject? GO_QuitConfirm;
    public bool isOfflineModus;

    public CreateOrJoinRoomCanvas? CreateOrJoinRoomCanvas => _createOrJoinRoomCanvas;
    public CurrentRoomCanvas? CurrentRoomCanvas => _currentRoomCanvas;
    public CreateRoomCanvas? CreateRoomCanvas => _createRoomCanvas;
    public CreateRoomSettings? CreateRoomSettings => _createRoomSettings;
    public LobbyMessageCanvas? MessageCanvas => _messageCanvas;
    public LobbyRoomInfoCanvas? RoomInfocanvas => _roomInfocanvas;
    public Accounts.AccountCanvas? AccountCanvas => _accountCanvas;
    public Shell.LoadingCanvas? LoadingCanvas => _loadingCanvas;

    protected override void Awake() => FirstInitialize();

    public void FirstInitialize()
    {
        _createOrJoinRoomCanvas?.FirstInitialize(this);
        _currentRoomCanvas?.FirstInitialize(this);
        _roomInfocanvas?.FirstInitialize(this);
        _createRoomCanvas?.FirstInitialize(this);
        _messageCanvas?.FirstInitialize(this);
        _accountCanvas?.FirstInitialize(this);
        if (_colophonCanvas != null) _colophonCanvas._roomCanvases = this;
        // Back from a match into the room the version was checked already, and the player chooses a seat again.
        if (!Device.Network.InRoom) _loadingCanvas?.FirstInitialize(this);
    }

    protected override void Start()
    {
        if (Device.Network.CurrentRoom is { } room)
        {
            // Back from a match: the room's own kind decides where leaving it goes.
            isOfflineModus = RoomCreation.IsOffline(room.CustomProperties);
            _currentRoomCanvas?.Show();
        }
        if (LobbyNotice.Take(Device) is { } notice) _messageCanvas?.Show(notice);
    }

    /// <summary>The version is known: not yet on the room service, who the player is comes next.</summary>
    public void AfterVersionCheck()
    {
        if (Device.Network.State == ClientState.Disconnected) _accountCanvas?.InitAfterVersionCheck();
    }

    /// <summary>News and the rating prompt open only over the start dashboard, never over a room the player came back to.</summary>
    public bool MayOpenPopups() => !Device.Network.InRoom;

    protected override void OnEnable()
    {
        Device.Input.UnhandledKey += OnKey;
        Device.Input.DefaultButton = FrontButton;
    }

    protected override void OnDisable()
    {
        Device.Input.UnhandledKey -= OnKey;
        if (Device.Input.DefaultButton == FrontButton) Device.Input.DefaultButton = null;
    }

    /// <summary>Hides the start dashboard; online play opens the lobby, the game against the computer its settings form.</summary>
    public void StartOfflineGame(bool offline)
    {
        SetDashboardStartActive(false);
        isOfflineModus = offline;
        if (offline) _createRoomCanvas?.Show();
        else _createOrJoinRoomCanvas?.Show();
    }

    public void SetDashboardStartActive(bool active) => GO_DashboardStart?.SetActive(active);

    public void LoadScene(string sceneName) => Device.Network.LoadLevel(sceneName);

    public override void OnJoinedRoom() => _currentRoomCanvas?.UpdateUIInfo();
    public override void OnPlayerEnteredRoom(NetPlayer player) => _currentRoomCanvas?.UpdateUIInfo();
    public override void OnPlayerLeftRoom(NetPlayer player) => _currentRoomCanvas?.UpdateUIInfo();
    public override void OnJoinRoomFailed(ErrorCode code, string message) => Device.Log.Warning($"Joining a room failed: {code} {message}");

    /// <summary>A room left behind with the connection is gone for the player: its screens give way to the lobby, which
    /// shows that the connection is being restored.</summary>
    public override void OnDisconnected(string cause)
    {
        _roomInfocanvas?.Hide();
        if (_currentRoomCanvas is not { IsShown: true } room) return;
        room._netPlayerListings?.UnsetPlayerListItems();
        room.Hide();
    }

    /// <summary>The screen in front, as Escape and Enter see it.</summary>
    private enum Front { Message, QuitConfirm, Loading, Account, Privacy, Rules, Colophon, Settings, News, Rating, CurrentRoom, RoomInfo, CreateRoom, Lobby, Dashboard }

    private Front FrontScreen()
    {
        if (_messageCanvas?.IsShown == true) return Front.Message;
        if (GO_QuitConfirm?.activeSelf == true) return Front.QuitConfirm;
        if (_loadingCanvas?.IsShown == true) return Front.Loading;
        if (_accountCanvas?.IsShown == true) return Front.Account;
        if (_privacyCanvas?.IsShown == true) return Front.Privacy;
        if (_rulesCanvas?.IsShown == true) return Front.Rules;
        if (_colophonCanvas?.IsShown == true) return Front.Colophon;
        if (_settingsCanvas?.IsShown == true) return Front.Settings;
        if (_newsCanvas?.IsShown == true) return Front.News;
        if (_rateCanvas?.IsShown == true) return Front.Rating;
        if (_currentRoomCanvas?.IsShown == true) return Front.CurrentRoom;
        if (_roomInfocanvas?.IsShown == true) return Front.RoomInfo;
        if (_createRoomCanvas?.IsShown == true) return Front.CreateRoom;
        if (_createOrJoinRoomCanvas?.IsShown == true) return Front.Lobby;
        return Front.Dashboard;
    }

    private Button? FrontButton() => FrontScreen() switch
    {
        Front.Message => _messageCanvas?.BTN_Close,
        Front.QuitConfirm => GO_QuitConfirm?.FindChild("ButtonYes")?.GetComponent<Button>(),
        Front.RoomInfo => _roomInfocanvas?.GO_ButtonJoinRoom?.GetComponent<Button>(),
        Front.Account => _accountCanvas?.FrontButton(),
        Front.Loading => _loadingCanvas?.FrontButton(),
        Front.CreateRoom => _createRoomCanvas?.BTN_Create,
        _ => null,
    };

    /// <summary>Escape goes back one screen; on the start dashboard it asks before the app closes.</summary>
    private void OnKey(UiKey key)
    {
        if (key != UiKey.Escape) return;
        switch (FrontScreen())
        {
            case Front.Message: _messageCanvas?.Hide(); break;
            case Front.QuitConfirm: GO_QuitConfirm?.SetActive(false); break;
            case Front.Loading: GO_QuitConfirm?.SetActive(true); break;
            case Front.Account: if (_accountCanvas?.GoBack() == false) GO_QuitConfirm?.SetActive(true); break;
            case Front.Privacy: _privacyCanvas?.Hide(); break;
            case Front.Rules: _rulesCanvas?.SetRulesDashboardActive(false); break;
            case Front.Colophon: _colophonCanvas?.Hide(); break;
            case Front.Settings: _settingsCanvas?.Hide(); break;
            case Front.News: _newsCanvas?.SetNewsDashboardActive(false); break;
            case Front.Rating: _rateCanvas?.OnClick_RemindMeLater(); break;
            case Front.CurrentRoom: _currentRoomCanvas?._netLeaveRoom?.OnClick_LeaveRoom(); break;
            case Front.RoomInfo: _roomInfocanvas?.Hide(); break;
            case Front.CreateRoom: _createRoomCanvas?.HideAndGoBack(); break;
            case Front.Lobby: OnClick_BackToDashboard(); break;
            case Front.Dashboard: GO_QuitConfirm?.SetActive(true); break;
        }
    }

    /// <summary>From the lobby back to the start dashboard.</summary>
    public void OnClick_BackToDashboard()
    {
        _createOrJoinRoomCanvas?.Hide();
        SetDashboardStartActive(true);
    }
}
