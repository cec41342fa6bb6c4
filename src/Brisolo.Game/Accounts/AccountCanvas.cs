using System.Collections;
using Brisolo.Game.Lobby;
using Brisolo.Game.Match;
using Brisolo.Game.Shell;
using Brisolo.Platform.Engine;
using Brisolo.Platform.Net;
using Brisolo.Platform.UI;

namespace Brisolo.Game.Accounts;

/// <summary>
/// The account screen: who the player is (a guest with a reserved name, or logged in with an account), the way between
/// the two, and the panels of guest name, login, registration and overview. Connecting to the room service waits for it.
/// </summary>
public sealed class AccountCanvas : NetCallbacks
{
    /// <summary>
    /// The presence of UsernameKey is what marks a log-in. The name is kept in the preferences, but
    /// the password goes to Device.Credentials under PassKey.
    /// </summary>
    public const string UsernameKey = "PROFILE_USERNAME", PassKey = "PROFILE_PASS", GuestKey = "PROFILE_GUEST";
    /// <summary>
    /// Only the key's presence counts. OnConnectedToMaster deletes it as it opens the overview, so
    /// one setting opens it once.
    /// </summary>
    public const string ShowOverviewKey = "PROFILE_SHOW_OVERVIEW";
    public const string TextSpecial = "Bitte keine Sonderzeichen!", TextSpace = "Bitte keine Leerzeichen!", TextEmpty = "Darf nicht leer sein!";

    /// <summary>
    /// The panels and helpers are set from outside and may be null; a missing one skips its step
    /// instead of throwing.
    /// </summary>
    public NetConnect? netConnect;
    public AccountAuthentication? accountAuthentication;
    public AccountLogin? accountLogin;
    public AccountRegistration? accountRegistration;
    public AccountOverview? accountOverview;
    public AccountEdit? accountEdit;
    public AccountDelete? accountDelete;
    public GameObject? GO_PanelGuest;
    public GameObject? GO_PanelVorteile;
    public RoomsCanvases? _roomCanvases;
    public Text? inputPlayerNameError;
    public InputField? INPT_GuestPlayerName;
    public GameObject? GO_ButtonGuestLogin;
    /// <summary>
    /// True from the start of a connection made for a log-in until the room service answers. It
    /// must be set before connecting, since OnConnectedToMaster ignores a connection without it.
    /// </summary>
    public bool isLoggingIn;
    /// <summary>
    /// True while LogOut waits for the connection to end; OnDisconnected then finishes the switch
    /// to the guest panel.
    /// </summary>
    public bool isLoggingOut;
    /// <summary>
    /// Reused for each publication and cleared first, so no property of an earlier one stays in it.
    /// </summary>
    private readonly Dictionary<string, object?> _myCustomProperties = new(StringComparer.Ordinal);
    /// <summary>The profile as last loaded by the editor; an empty one before and after a log-in.</summary>
    private AccountPlayerData Profile => accountEdit?.accountPlayerdata ?? new AccountPlayerData();

    /// <summary>
    /// Looks up the error label that belongs to the name field and hides it. Without a label,
    /// ShowNameError does nothing, but validation still rejects bad names.
    /// </summary>
    public void FirstInitialize(RoomsCanvases canvases)
    {
        _roomCanvases = canvases;
        inputPlayerNameError = FormErrors.ErrorOf(INPT_GuestPlayerName);
        inputPlayerNameError?.gameObject.SetActive(false);
        accountEdit?.FirstInitialize();
    }

    /// <summary>The first screen of a start: a stored log-in goes straight on, anyone else names a guest or logs in.</summary>
    public void InitAfterVersionCheck()
    {
        if (!Device.Credentials.IsLoaded)
        {
            StartCoroutine(AfterCredentialsLoaded());
            return;
        }
        var prefs = Device.Preferences;
        if (prefs.HasKey(UsernameKey) && !Device.Credentials.HasKey(PassKey))
        {
            // The keyring stayed locked, or the digest was lost: a log-in without it would only be refused.
            AskToLogInAgain("The stored log-in has no password digest", AccountLogin.TextUnreadable);
            return;
        }
        if (prefs.HasKey(UsernameKey))
        {
            LogIn(prefs.GetString(UsernameKey), Device.Credentials.GetString(PassKey));
            return;
        }
        // Left over from a log-out the desktop's keyring did not hear of: nobody is logged in to use it.
        if (Device.Credentials.HasKey(PassKey)) Device.Credentials.DeleteKey(PassKey);
        Show();
        SetPanelGuestActive(true);
    }

    /// <summary>The desktop's keyring is still answering, or asking the user to unlock it: the start waits behind the loading screen.</summary>
    private IEnumerator AfterCredentialsLoaded()
    {
        var loading = _roomCanvases?.LoadingCanvas;
        loading?.Show();
        loading?.ShowLoading();
        yield return new WaitUntil(() => Device.Credentials.IsLoaded);
        loading?.Hide(false);
        InitAfterVersionCheck();
    }

    /// <summary>
    /// Hide switches off the backdrop but leaves this object active, so the object's own state is
    /// not enough to tell whether the screen is visible.
    /// </summary>
    public bool IsShown => gameObject.activeSelf && Backdrop?.activeSelf == true;

    /// <summary>
    /// The backdrop is the first child by position; placing another child before it would make Show
    /// and Hide switch the wrong object.
    /// </summary>
    private GameObject? Backdrop => gameObject.Children.Count > 0 ? gameObject.Children[0] : null;

    /// <summary>
    /// Starts reserving the typed name and returns at once; the result arrives in
    /// UpdateUsernameNoreg. The earlier nickname, or an empty string if there is none, goes along
    /// with the request. The button stays busy meanwhile, so a second press does not start another
    /// request.
    /// </summary>
    public void OnClick_SetPlayerName()
    {
        if (INPT_GuestPlayerName == null || accountAuthentication == null) return;
        string previous = Device.Preferences.GetString(NetConnect.NicknameKey, "");
        string name = INPT_GuestPlayerName.text.Trim();
        // The trimmed text is written back because UpdateUsernameNoreg reads the name from this
        // field again when the answer comes.
        INPT_GuestPlayerName.text = name;
        if (!ValidateGuestName(name)) return;
        SetGuestButtonBusy(true);
        StartCoroutine(accountAuthentication.POST_Noreg_Username(name, previous));
    }

    public void UpdateValidateInputsUI() => ValidateGuestName(INPT_GuestPlayerName?.text.Trim() ?? "");

    /// <summary>
    /// The validators return true when the name passes, contrary to what two of their names
    /// suggest. All three run and a later failure overwrites the text of an earlier one, so an
    /// empty name ends with TextEmpty whatever the others said.
    /// </summary>
    private bool ValidateGuestName(string name)
    {
        inputPlayerNameError?.gameObject.SetActive(false);
        bool valid = true;
        if (!Validations.stringHasSpecialChars(name)) { ShowNameError(TextSpecial); valid = false; }
        if (!Validations.stringHasWhitespace(name)) { ShowNameError(TextSpace); valid = false; }
        if (!Validations.stringNotEmpty(name)) { ShowNameError(TextEmpty); valid = false; }
        return valid;
    }

    private void ShowNameError(string text)
    {
        if (inputPlayerNameError == null) return;
        inputPlayerNameError.text = text;
        inputPlayerNameError.gameObject.SetActive(true);
    }

    /// <summary>
    /// Receives the code of POST_Noreg_Username. Codes 2 to 5 show a message and free the button
    /// for another try; 0 and 1 have no message and accept the name. Any other number would be
    /// accepted too, so the caller has to turn unknown answers into 3 first, as it does.
    /// </summary>
    public void UpdateUsernameNoreg(int func)
    {
        string? message = func switch
        {
            2 => "Spielername existiert bereits!",
            3 => "Unbekannter Fehler!",
            4 => "Keine Internetverbindung!",
            5 => "Gast-Benutzer bereits vergeben. Spielername könnte aber noch registriert werden.",
            _ => null,
        };
        if (message != null)
        {
            SetGuestButtonBusy(false);
            ShowNameError(message);
            return;
        }
        string name = INPT_GuestPlayerName?.text ?? "";
        // A guest connects without an account password, so one left in the network object must go
        // before LogInAsGuest connects.
        Device.Network.AccountPass = null;
        Device.Network.NickName = name;
        Device.Preferences.SetString(NetConnect.NicknameKey, name);
        LogInAsGuest();
    }

    /// <summary>
    /// With a connection already open there is nothing to wait for and the screen closes here.
    /// Otherwise it stays up with the button busy until OnConnectedToMaster closes it.
    /// </summary>
    private void LogInAsGuest()
    {
        if (Device.Network.IsConnected)
        {
            SetGuestButtonBusy(false);
            SetPanelGuestActive(false);
            SetPanelLoginActive(false);
            Hide();
        }
        else
        {
            isLoggingIn = true;
            netConnect?.Connect();
        }
        Device.Preferences.SetInt(GuestKey, 1);
        if (Device.Random.Range(0, 2) == 1) Advertising.ShowInterstitial(Device);
    }

    /// <summary>
    /// Takes typed or stored credentials and saves them before the room service has confirmed them.
    /// Name and password must be on the network object before the connection is made, since it is
    /// made with them. An open connection is replaced while the overview shows; without one, the
    /// loading screen covers the wait. In both cases OnConnectedToMaster finishes the log-in.
    /// </summary>
    public void LogIn(string username, string pass)
    {
        Device.Network.AccountPass = pass;
        Device.Network.NickName = username;
        Device.Preferences.SetString(NetConnect.NicknameKey, username);
        Device.Preferences.SetString(UsernameKey, username);
        Device.Credentials.SetString(PassKey, pass);
        // A guest who logs in is a guest no more before the profile loads, so the profile does load.
        Device.Preferences.DeleteKey(GuestKey);
        accountEdit?.loadPlayerData();
        if (Device.Network.IsConnected)
        {
            SetPanelGuestActive(false);
            SetPanelOverviewAccActive(true);
            SetPanelLoginActive(false);
            // The service lets a name of an account be used only on a connection made with that account.
            isLoggingIn = true;
            netConnect?.Reconnect();
        }
        else
        {
            Hide();
            // The start screens wait behind the loading screen until the room service answers.
            if (_roomCanvases?.LoadingCanvas is { } loading)
            {
                loading.Show();
                loading.ShowLoading();
            }
            accountLogin?.SetButtonLoading(true);
            isLoggingIn = true;
            netConnect?.Connect();
        }
        if (Device.Random.Range(0, 2) == 1) Advertising.ShowInterstitial(Device);
    }

    public override void OnConnectedToMaster()
    {
        if (!isLoggingIn) return;
        isLoggingIn = false;
        _roomCanvases?.LoadingCanvas?.Hide(false);
        accountLogin?.SetButtonLoading(false);
        SetPanelGuestActive(false);
        SetPanelLoginActive(false);
        var prefs = Device.Preferences;
        if (prefs.HasKey(UsernameKey) && prefs.HasKey(ShowOverviewKey))
        {
            prefs.DeleteKey(ShowOverviewKey);
            ShowOverview();
        }
        else Hide();
        SetGuestButtonBusy(false);
        RefreshNetPlayerProps();
    }

    /// <summary>
    /// Forgets the account at once, but switches panels only when no connection is left. If one is
    /// open or under way, OnDisconnected does the switch later; if already disconnected, that
    /// callback would not come, so the last two lines do it here.
    /// </summary>
    public void LogOut()
    {
        var prefs = Device.Preferences;
        // Tested before UsernameKey is deleted, because only an account's name is dropped. A guest
        // keeps the nickname, and Show offers it again.
        if (prefs.HasKey(UsernameKey))
        {
            INPT_GuestPlayerName?.SetTextWithoutNotify("");
            prefs.DeleteKey(NetConnect.NicknameKey);
        }
        prefs.DeleteKey(UsernameKey);
        Device.Credentials.DeleteKey(PassKey);
        Device.Network.AccountPass = null;
        // Replaced so that RefreshNetPlayerProps cannot publish the departed account's avatar and
        // region.
        if (accountEdit != null) accountEdit.accountPlayerdata = new AccountPlayerData();
        // Cleared so that a connection answering late is not taken for a finished log-in.
        isLoggingIn = false;
        // Also a connection still under way ends: it was made for the account that is leaving.
        if (Device.Network.State != ClientState.Disconnected)
        {
            // Set before disconnecting, so OnDisconnected recognises the event even if it is
            // raised during the call.
            isLoggingOut = true;
            accountOverview?.SetLoggingOutIconActive(true);
            netConnect?.Disconnect();
            return;
        }
        SetPanelOverviewAccActive(false);
        SetPanelGuestActive(true);
    }

    public override void OnDisconnected(string cause)
    {
        if (!isLoggingOut) return;
        isLoggingOut = false;
        SetPanelOverviewAccActive(false);
        Show();
        // A log-in the service no longer accepted has its login panel open already.
        if (accountLogin?.gameObject.activeSelf != true) SetPanelGuestActive(true);
        accountOverview?.SetLoggingOutIconActive(false);
    }

    /// <summary>The service no longer accepts the stored log-in: its password was reset, or the account renamed or
    /// deleted, elsewhere.</summary>
    public void LogInNoLongerValid() => AskToLogInAgain("The stored log-in is no longer valid", AccountLogin.TextNoLongerValid);

    /// <summary>The device logs out, closes whatever showed the account and asks for the log-in again, saying why.</summary>
    private void AskToLogInAgain(string why, string message)
    {
        if (!IsLoggedIn()) return;
        string username = GetUsername();
        Device.Log.Info(why);
        LogOut();
        // Also when the room service already refused the name: no retry, and its status line has nothing to add.
        netConnect?.Disconnect();
        accountLogin?.SetButtonLoading(false);
        _roomCanvases?.LoadingCanvas?.Hide(false);
        Hide();
        accountEdit?.HideAccountItemWon();
        Show();
        SetPanelLoginActive(true);
        accountLogin?.AskAgain(username, message);
    }

    /// <summary>A room's participants see the profile's avatar and region from the moment the player enters.</summary>
    public override void OnJoinedRoom() => RefreshNetPlayerProps();

    /// <summary>Publishes the profile's avatar and region to everyone in the room (outside a room there is nobody).</summary>
    public void RefreshNetPlayerProps()
    {
        if (!Device.Network.InRoom) return;
        _myCustomProperties.Clear();
        _myCustomProperties[SeatProperties.Avatar] = Profile.avatar;
        _myCustomProperties[SeatProperties.Region] = Profile.region;
        Device.Network.SetPlayerProperties(_myCustomProperties);
    }

    public void Show()
    {
        if (Device.Preferences.HasKey(NetConnect.NicknameKey)) INPT_GuestPlayerName?.SetTextWithoutNotify(Device.Preferences.GetString(NetConnect.NicknameKey));
        gameObject.SetActive(true);
        Backdrop?.SetActive(true);
    }

    /// <summary>
    /// Closes the panels one by one before the backdrop, so that a later Show does not bring an old
    /// panel back with it. This object stays active.
    /// </summary>
    public void Hide()
    {
        SetPanelGuestActive(false);
        SetPanelLoginActive(false);
        SetPanelRegistrationActive(false);
        SetPanelVorteileActive(false);
        accountOverview?.gameObject.SetActive(false);
        accountEdit?.gameObject.SetActive(false);
        // Goes through the setter because closing this panel also resets its e-mail section.
        SetPanelDeleteAccActive(false);
        accountLogin?.SetPanelForgotPassActive(false);
        accountLogin?.SetPanelForgotUsernameActive(false);
        Backdrop?.SetActive(false);
    }

    public void ShowOverview()
    {
        Show();
        SetPanelGuestActive(false);
        SetPanelLoginActive(false);
        SetPanelRegistrationActive(false);
        SetPanelOverviewAccActive(true);
    }

    /// <summary>
    /// Opening also turns the backdrop on and puts the focus in the name field; closing leaves the
    /// backdrop alone, as another panel may still need it.
    /// </summary>
    public void SetPanelGuestActive(bool active)
    {
        GO_PanelGuest?.SetActive(active);
        if (!active) return;
        Backdrop?.SetActive(true);
        if (INPT_GuestPlayerName != null) Device.Input.SetFocus(INPT_GuestPlayerName);
    }

    public void SetPanelLoginActive(bool active) => accountLogin?.gameObject.SetActive(active);
    public void SetPanelRegistrationActive(bool active) => accountRegistration?.gameObject.SetActive(active);
    public void SetPanelVorteileActive(bool active) => GO_PanelVorteile?.SetActive(active);

    public void SetPanelDeleteAccActive(bool active)
    {
        accountDelete?.gameObject.SetActive(active);
        if (active) Backdrop?.SetActive(true);
        else accountDelete?.SectSectionEmailActive(false);
    }

    public void SetPanelEditAccActive(bool active)
    {
        accountEdit?.gameObject.SetActive(active);
        if (active) Backdrop?.SetActive(true);
    }

    /// <summary>
    /// The overview learns whether an account is stored before it appears. LogOut must therefore
    /// delete UsernameKey before it calls this.
    /// </summary>
    public void SetPanelOverviewAccActive(bool active)
    {
        accountOverview?.SetUserLoggedIn(IsLoggedIn());
        accountOverview?.gameObject.SetActive(active);
        if (active) Backdrop?.SetActive(true);
    }

    /// <summary>The button Enter presses on the panel in front.</summary>
    public Button? FrontButton() =>
        accountEdit?.accountItemWon is { gameObject.activeSelf: true } won ? won.gameObject.FindChild("ButtonClose")?.GetComponent<Button>()
        : accountEdit is { gameObject.activeSelf: true } ? accountEdit.BTN_Submit
        : accountLogin is { gameObject.activeSelf: true } ? accountLogin.BTN_Submit
        : accountRegistration is { gameObject.activeSelf: true } ? accountRegistration.BTN_Submit
        : GO_PanelVorteile?.activeSelf == true ? GO_PanelVorteile.FindChild("ButtonClose")?.GetComponent<Button>()
        : accountOverview is { gameObject.activeSelf: true } ? accountOverview.gameObject.FindChild("ButtonContinue")?.GetComponent<Button>()
        : GO_ButtonGuestLogin?.GetComponent<Button>();

    /// <summary>Escape: a panel goes back to where it came from; false on the guest panel, where a name is still needed.</summary>
    public bool GoBack()
    {
        // The order runs from what lies in front to what lies behind, and one call closes one
        // layer. With the avatar choice open over the editor, the first call closes the choice and
        // the second the editor; testing the editor first would skip the choice.
        if (accountDelete?.gameObject.activeSelf == true) SetPanelDeleteAccActive(false);
        else if (accountLogin?.GO_SectionForgotPassword?.activeSelf == true) accountLogin.SetPanelForgotPassActive(false);
        else if (accountLogin?.GO_SectionForgotUsername?.activeSelf == true) accountLogin.SetPanelForgotUsernameActive(false);
        else if (accountEdit?.accountItemWon?.gameObject.activeSelf == true) accountEdit.HideAccountItemWon();
        else if (accountEdit?.accountAvatarSelect?.gameObject.activeSelf == true) accountEdit.SetSectionAccountAvatarActive(false);
        else if (accountEdit?.gameObject.activeSelf == true) SetPanelEditAccActive(false);
        else if (GO_PanelVorteile?.activeSelf == true) SetPanelVorteileActive(false);
        else if (accountLogin?.gameObject.activeSelf == true || accountRegistration?.gameObject.activeSelf == true)
        {
            SetPanelLoginActive(false);
            SetPanelRegistrationActive(false);
            // A connected guest has an overview to return to as well, so either condition is
            // enough; without both, a name must be chosen first.
            if (IsLoggedIn() || Device.Network.IsConnected) ShowOverview();
            else SetPanelGuestActive(true);
        }
        else if (accountOverview?.gameObject.activeSelf == true) Hide();
        else return false;
        return true;
    }

    /// <summary>A saved rename: the account, the player name and the room service's nickname all follow.</summary>
    public void Renamed(string username)
    {
        // The stored password is not touched, so the next start logs in with the new name and the
        // same password.
        Device.Preferences.SetString(UsernameKey, username);
        Device.Preferences.SetString(NetConnect.NicknameKey, username);
        Device.Network.NickName = username;
    }

    /// <summary>The room service refused the name: back to the guest panel with the reason under the name.</summary>
    public void ShowNameRefused(string message)
    {
        // The account's own name refused with its digest: the log-in is what no longer holds.
        if (IsLoggedIn())
        {
            LogInNoLongerValid();
            return;
        }
        isLoggingIn = false;
        accountLogin?.SetButtonLoading(false);
        SetGuestButtonBusy(false);
        Show();
        SetPanelOverviewAccActive(false);
        SetPanelGuestActive(true);
        ShowNameError(message);
    }

    /// <summary>
    /// Tells whether an account is stored, not whether the service has accepted it or a connection
    /// exists: it is already true while LogIn is still connecting.
    /// </summary>
    public bool IsLoggedIn() => Device.Preferences.HasKey(UsernameKey);
    public string GetUsername() => Device.Preferences.GetString(UsernameKey, "");
    public string GetPass() => Device.Credentials.GetString(PassKey);

    /// <summary>
    /// Blocks the button and swaps its first child for its second while waiting. With fewer than
    /// two children only the blocking applies.
    /// </summary>
    private void SetGuestButtonBusy(bool busy)
    {
        if (GO_ButtonGuestLogin is not { } button) return;
        if (button.GetComponent<Button>() is { } b) b.interactable = !busy;
        if (button.Children.Count > 1)
        {
            button.Children[0].SetActive(!busy);
            button.Children[1].SetActive(busy);
        }
    }
}
