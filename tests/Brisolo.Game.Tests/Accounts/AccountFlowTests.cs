using Brisolo.Game.Accounts;
using Brisolo.Game.Lobby;
using Brisolo.Game.Scenes;
using Brisolo.Game.Tests.Lobby;
using Brisolo.Platform.Engine;
using Brisolo.Platform.Net;
using Brisolo.Platform.UI;
using Brisolo.Protocol.Accounts;

namespace Brisolo.Game.Tests.Accounts;

/// <summary>The account screen against our account service on a real loopback server.</summary>
public class AccountFlowTests
{
    private static AccountCanvas Account(Device device) => LobbyTable.Hub(device).AccountCanvas!;

    /// <summary>
    /// Null means that no error is showing; a hidden label may still hold text.
    /// </summary>
    private static string? NameError(AccountCanvas account) =>
        account.inputPlayerNameError!.gameObject.activeSelf ? account.inputPlayerNameError.text : null;

    [Fact]
    public async Task Register_log_out_and_in_again_and_the_name_is_the_account_s_alone()
    {
        await using var table = await LobbyTable.StartAsync();
        var anna = table.Open("Annagast");
        var account = Account(anna);

        account.ShowOverview();
        anna.Input.Tap(account.accountOverview!.GO_ButtonRegister!);
        var form = account.accountRegistration!;
        form.IF_Username!.text = "Anna";
        form.IF_Email!.text = "anna@beispiel.de";
        form.IF_Pass!.text = "geheim";
        form.IF_Pass2!.text = "geheim";
        anna.Input.Tap(form.BTN_Submit!.gameObject);
        // Waits for all three, as the nickname read next must be the account's and not the guest
        // name the device was opened with.
        table.Until(() => account.IsLoggedIn() && account.accountOverview.gameObject.activeSelf && anna.Network.InLobby, "the new account is logged in");
        Assert.Equal("Anna", anna.Network.NickName);
        // What is stored is the MD5 digest, not the typed password. The same key is then looked up
        // in the preferences, where it must be absent.
        Assert.Equal(UtilityGeneral.Md5Sum("geheim"), anna.Credentials.GetString(AccountCanvas.PassKey));
        Assert.False(anna.Preferences.HasKey(AccountCanvas.PassKey), "the digest never goes into the preferences");

        // Someone else may neither reserve the name as a guest nor use it on the room service.
        var mallory = table.OpenUnnamed();
        var guest = Account(mallory);
        guest.INPT_GuestPlayerName!.text = "Anna";
        guest.OnClick_SetPlayerName();
        table.Until(() => NameError(guest) != null, "the guest name is refused");
        Assert.Equal("Spielername existiert bereits!", NameError(guest));
        // Connects directly, past the guest form that has just refused the name, so the room
        // service has to refuse it by itself.
        mallory.Network.Connect("Anna", NetConnect.GameVersion);
        table.Until(() => mallory.Network.LastRefusal == Brisolo.Protocol.ErrorCode.NameRegistered, "the room service refuses the name");

        // Logging out while connected waits for the disconnection, then asks for a name again.
        anna.Input.Tap(account.accountOverview.GO_ButtonLogout!);
        table.Until(() => account.GO_PanelGuest!.activeSelf && !anna.Network.IsConnected, "logged out");
        Assert.False(account.IsLoggedIn());

        anna.Input.Tap(account.GO_PanelGuest!.FindChild("ButtonLogin")!);
        var login = account.accountLogin!;
        login.IF_Username!.text = "Anna";
        login.IF_Pass!.text = "falsch";
        anna.Input.Tap(login.BTN_Submit!.gameObject);
        table.Until(() => login.TXT_ErrorMessage!.text == AccountLogin.TextWrong, "a wrong password is refused");
        // Only the password is typed again: a refused attempt must leave the form usable, with the
        // user name still in it.
        login.IF_Pass.text = "geheim";
        anna.Input.Tap(login.BTN_Submit.gameObject);
        table.Until(() => anna.Network.InLobby && account.IsLoggedIn(), "logged in again and in the lobby");
        Assert.Equal("Anna", anna.Network.NickName);
    }

    [Theory]
    [InlineData("Anna Maria", "Bitte keine Leerzeichen!")]
    [InlineData("Änna", "Bitte keine Sonderzeichen!")]
    [InlineData("   ", "Darf nicht leer sein!")]
    public async Task A_guest_name_is_checked_before_it_is_sent(string name, string message)
    {
        await using var table = await LobbyTable.StartAsync();
        var device = table.OpenUnnamed();
        var account = Account(device);
        account.INPT_GuestPlayerName!.text = name;
        account.OnClick_SetPlayerName();
        // Asserted without waiting, because the handler sets the message before it returns.
        Assert.Equal(message, NameError(account));
        // The handler also trims the field: three blanks become an empty text, hence the message
        // for an empty name, while the blank inside "Anna Maria" stays.
        Assert.Equal(name.Trim(), account.INPT_GuestPlayerName.text);
    }

    [Theory]
    [InlineData("Frid\u0430", NetConnect.TextNameMixedScripts)]
    [InlineData("Fri\u200Bda", NetConnect.TextNameHidden)]
    [InlineData("\u202EadirF", NetConnect.TextNameHidden)]
    [InlineData("\u00A0", NetConnect.TextNameBlank)]
    [InlineData("Frida\u00A0", NetConnect.TextNameRegistered)]
    [InlineData("Ｆｒｉｄａ", NetConnect.TextNameRegistered)]
    public async Task A_stored_name_the_room_service_refuses_is_explained_under_the_guest_name(string stored, string reason)
    {
        await using var table = await LobbyTable.StartAsync();
        using (var http = new HttpClient())
        {
            var registered = await http.PostAsync(table.AccountBaseUrl + AccountPaths.Register, new FormUrlEncodedContent(new Dictionary<string, string>
            {
                ["token"] = AccountSecrets.TokenOf(AccountSecrets.DefaultRegister), ["pass"] = UtilityGeneral.Md5Sum("geheim"),
                ["email"] = "frida@beispiel.de", ["is_newsletter"] = "0", ["username"] = "Frida",
            }));
            Assert.Equal("0", await registered.Content.ReadAsStringAsync());
        }
        var device = table.OpenUnnamed();
        var account = Account(device);

        // A name kept from before, as the app connects with it.
        device.Preferences.SetString(NetConnect.NicknameKey, stored);
        account.netConnect!.Connect();

        table.Until(() => NameError(account) != null, "the refusal reaches the guest panel");
        Assert.Equal(reason, NameError(account));
        var size = account.inputPlayerNameError!.gameObject.Rect.Size;
        Assert.True(TextLayout.Layout(account.inputPlayerNameError, size, device.TextMeasurer).FontSize >= 0.75f * account.inputPlayerNameError.fontSize,
            "the reason stands under the name at about its full size");
        Assert.True(account.GO_PanelGuest!.activeSelf);
        Assert.Equal(reason, account.netConnect.Txt_Status!.text);
        table.Run(2 * NetConnect.RetrySeconds);
        Assert.Equal(ClientState.Disconnected, device.Network.State); // no retry with a name that is refused again
    }

    [Fact]
    public async Task The_registration_form_says_what_is_wrong_and_the_service_refuses_a_taken_name()
    {
        await using var table = await LobbyTable.StartAsync();
        var device = table.OpenUnnamed();
        var account = Account(device);
        account.SetPanelGuestActive(false);
        account.SetPanelRegistrationActive(true);
        var form = account.accountRegistration!;
        // Gives null both when the field has no error label and when its label is hidden.
        string? Error(Brisolo.Platform.UI.InputField input) => FormErrors.ErrorOf(input) is { gameObject.activeSelf: true } e ? e.text : null;

        form.IF_Username!.text = "Bert!";
        form.IF_Email!.text = "";
        form.IF_Pass!.text = "abc";
        form.IF_Pass2!.text = "abd";
        form.OnClick_Register();
        // One submit reports all faults together: the "!" in the name, the missing address, "abc"
        // against "abd" at the second password field, and a general message for the form.
        Assert.Equal((AccountRegistration.TextSpecial, AccountLogin.TextEmpty, AccountRegistration.TextMismatch, AccountLogin.TextCheck),
            (Error(form.IF_Username), Error(form.IF_Email), Error(form.IF_Pass2), form.TXT_ErrorMessage!.text));

        void Fill(AccountRegistration f, string name)
        {
            f.IF_Username!.text = name;
            f.IF_Email!.text = name.ToLowerInvariant() + "@beispiel.de";
            f.IF_Pass!.text = "geheim";
            f.IF_Pass2!.text = "geheim";
        }
        Fill(form, "Bert");
        form.OnClick_Register();
        table.Until(() => account.IsLoggedIn(), "Bert's account is made");

        // A guest may lose its name to a registration, but an account's name stays its own.
        var second = table.OpenUnnamed();
        var secondAccount = Account(second);
        secondAccount.SetPanelGuestActive(false);
        secondAccount.SetPanelRegistrationActive(true);
        form = secondAccount.accountRegistration!;
        Fill(form, "Bert");
        // A different address leaves the name as the only thing shared with the first account, so
        // the refusal can only be about the name.
        form.IF_Email!.text = "anderer@beispiel.de";
        form.OnClick_Register();
        // Waits for any message and compares it afterwards, so a wrong answer fails with its text
        // instead of running into the time limit.
        table.Until(() => form.TXT_ErrorMessage!.text.Length > 0, "the service answers");
        Assert.Equal(AccountRegistration.TextNameTaken, form.TXT_ErrorMessage!.text);
    }

    /// <summary>Registers an account of that name from the device's account screen and waits until it is logged in.</summary>
    internal static void Register(LobbyTable table, Device device, string name)
    {
        var account = Account(device);
        account.ShowOverview();
        device.Input.Tap(account.accountOverview!.GO_ButtonRegister!);
        var form = account.accountRegistration!;
        form.IF_Username!.text = name;
        form.IF_Email!.text = name.ToLowerInvariant() + "@beispiel.de";
        form.IF_Pass!.text = "geheim";
        form.IF_Pass2!.text = "geheim";
        device.Input.Tap(form.BTN_Submit!.gameObject);
        table.Until(() => account.IsLoggedIn() && account.accountOverview.gameObject.activeSelf && device.Network.InLobby, $"{name}'s account is made");
    }

    private static int ProfileLoads(Device device) => device.Log.Recent.Count(l => l.Contains("profile loaded"));

    /// <summary>
    /// A won avatar is saved while a profile load is under way (the load that grants it sends both at once). The
    /// service may handle either first: the load then answers from before the save, or already with the new avatar.
    /// Either way the avatar stays unlocked, and the profile with it reaches a room.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task A_won_avatar_stays_unlocked_whichever_the_service_handles_first_its_save_or_a_profile_load(bool loadFirst)
    {
        await using var table = await LobbyTable.StartAsync();
        await using var relay = await AccountRelay.StartAsync(table.AccountBaseUrl);
        var anna = table.Open("Annagast", new Dictionary<string, string> { [AccountService.BaseUrlKey] = relay.BaseUrl });
        Register(table, anna, "Anna");
        var account = Account(anna);
        var editor = account.accountEdit!;
        // Each load answered before the next one starts, so none is still on its way when the order is set below.
        table.Until(() => ProfileLoads(anna) == 1, "the log-in loads the profile");
        anna.Input.Tap(account.accountOverview!.GO_ButtonProfileEdit!);
        table.Until(() => ProfileLoads(anna) == 2 && editor.UIF_Email!.text == "anna@beispiel.de", "the profile loads into the editor");

        var save = loadFirst ? relay.HoldRequest(AccountPaths.UpdateAvatars) : null;
        var load = loadFirst ? relay.HoldAnswer(AccountPaths.GetPlayerData) : relay.HoldRequest(AccountPaths.GetPlayerData);
        // The counter ran out, so the next load grants one of the locked avatars and saves it.
        anna.Preferences.SetInt(Brisolo.Game.TableUI.PointsDashboardUI.AvatarUnlockCounterKey, 0);
        editor.loadPlayerData();
        Assert.True(editor.accountItemWon!.gameObject.activeSelf, "the won panel shows");
        var won = editor.spritesAvatar.Skip(1).Single(s => editor.IsUnlocked(s.Name)).Name;
        table.Until(() => load.Reached, loadFirst ? "the service answers the load" : "the load waits");
        save?.Release();
        table.Until(() => anna.Log.Recent.Any(l => l.Contains("UNLOCKED AVATARS UPDATED")), "the unlock is saved");
        load.Release();
        table.Until(() => ProfileLoads(anna) == 3, "the load's answer arrives");
        Assert.True(editor.IsUnlocked(won), "the avatar just won is still unlocked");
        editor.HideAccountItemWon();

        editor.SetSectionAccountAvatarActive(true);
        editor.accountAvatarSelect!.OnClick_Entry(Array.FindIndex(editor.spritesAvatar, s => s.Name == won));
        editor.OnClick_Region(2);
        editor.OnClick_SaveFields();
        table.Until(() => anna.Log.Recent.Any(l => l.Contains("PLAYER DATA UPDATED")), "the profile is saved");
        table.Until(() => !editor.gameObject.activeSelf && editor.accountPlayerdata is { avatar: var a, region: 2 } && a == won, "and loaded again");
        Assert.True(editor.IsUnlocked(won), "the service's list holds the won avatar");
        Assert.False(anna.Preferences.HasKey(AccountItemWon.PendingKey), "an unlock the service has is not sent again");

        account.Hide();
        table.CreateRoom(anna, "Profilstube", 2);
        var bert = table.Open("Bert");
        bert.Network.JoinRoom("Profilstube");
        table.Until(() => bert.Network.PlayerList.Any(p => p.NickName == "Anna" && p.CustomProperties.GetValueOrDefault("avatar") as string == won
            && p.CustomProperties.GetValueOrDefault("region") is 2), "Bert sees Anna's avatar and region");
    }

    /// <summary>The password is reset on another device, through the mailed link as in a browser.</summary>
    private static async Task ResetPasswordElsewhere(LobbyTable table, string username, string password)
    {
        using var http = new HttpClient();
        var asked = await http.GetStringAsync(table.AccountBaseUrl + AccountPaths.PasswordRecovery + "?username=" + username
            + "&token=" + AccountSecrets.TokenOf(AccountSecrets.DefaultPasswordRecovery));
        Assert.Equal("0", asked);
        var mail = MimeKit.MimeMessage.Load(Assert.Single(Directory.GetFiles(Path.Combine(table.AccountFolder, "outbox"))));
        var link = new Uri(System.Text.RegularExpressions.Regex.Match(mail.TextBody ?? "", @"https?://\S+\?token=[A-Za-z0-9_-]+").Value);
        var token = System.Web.HttpUtility.ParseQueryString(link.Query)["token"]!;
        using var done = await http.PostAsync(table.AccountBaseUrl + AccountPaths.PasswordResetPage, new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["token"] = token, ["password"] = password, ["password2"] = password,
        }));
        Assert.Contains("Passwort geändert", await done.Content.ReadAsStringAsync());
    }

    /// <summary>
    /// A password reset elsewhere: the copy on this device learns of it when it next uses its stored log-in (opening
    /// the profile, deleting the account, or at its next start) and says so instead of logging out in silence.
    /// </summary>
    [Theory]
    [InlineData("profile")]
    [InlineData("deletion")]
    [InlineData("next start")]
    public async Task A_log_in_made_invalid_elsewhere_says_so_and_asks_for_the_log_in_again(string when)
    {
        await using var table = await LobbyTable.StartAsync();
        await using var relay = await AccountRelay.StartAsync(table.AccountBaseUrl);
        var anna = table.Open("Annagast", new Dictionary<string, string> { [AccountService.BaseUrlKey] = relay.BaseUrl });
        Register(table, anna, "Anna");
        var account = Account(anna);
        table.Until(() => ProfileLoads(anna) == 1, "the log-in loads the profile");
        await ResetPasswordElsewhere(table, "Anna", "neuesPw1");
        AccountRelay.Hold? load = null;

        switch (when)
        {
            case "profile":
                anna.Input.Tap(account.accountOverview!.GO_ButtonProfileEdit!);
                break;
            case "deletion":
                anna.Input.Tap(account.accountOverview!.GO_GroupLogoutDelete!.FindChild("ButtonDelete")!);
                anna.Input.Tap(account.accountDelete!.BTN_Submit!.gameObject);
                break;
            default:
                anna.Network.Disconnect();
                table.Until(() => !anna.Network.IsConnected, "the app is closed");
                // The room service refuses the account's name first; the profile load says the same afterwards.
                load = relay.HoldAnswer(AccountPaths.GetPlayerData);
                anna.Scenes.LoadScene(StartScene.Name);
                var before = account;
                table.Until(() => LobbyTable.Hub(anna)?.AccountCanvas is { } fresh && fresh != before, "the app starts again");
                account = Account(anna);
                break;
        }

        var login = account.accountLogin!;
        table.Until(() => !account.IsLoggedIn() && login.gameObject.activeSelf && !anna.Network.IsConnected, "the device logs out and asks for the log-in");
        if (load != null)
        {
            table.Until(() => load.Reached, "the profile load waits for its answer");
            load.Release();
        }
        table.Run(1);
        Assert.Equal(AccountLogin.TextNoLongerValid, login.TXT_ErrorMessage!.text);
        Assert.Equal("Anna", login.IF_Username!.text);
        Assert.True(account.IsShown && login.gameObject.activeSelf, "the login panel stays in front");
        Assert.False(account.accountEdit!.gameObject.activeSelf || account.accountOverview!.gameObject.activeSelf
            || account.accountDelete!.gameObject.activeSelf || account.GO_PanelGuest!.activeSelf, "nothing else shows the account or asks for a guest name");
        Assert.False(anna.FindObjectOfType<NetConnect>()!.Txt_Status!.gameObject.activeSelf, "nothing says it is still connecting");

        login.IF_Pass!.text = "neuesPw1";
        anna.Input.Tap(login.BTN_Submit!.gameObject);
        table.Until(() => account.IsLoggedIn() && anna.Network.InLobby, "logged in again with the new password");
    }

    [Fact]
    public async Task Recovery_mails_go_to_the_account_and_a_deletion_logs_out_at_once_and_waits_for_the_mailed_link()
    {
        await using var table = await LobbyTable.StartAsync();
        var anna = table.Open("Annagast");
        Register(table, anna, "Anna");
        var account = Account(anna);
        string outbox = Path.Combine(table.AccountFolder, "outbox");
        // The folder may not exist before the first mail, which counts as zero.
        int Mails() => Directory.Exists(outbox) ? Directory.GetFiles(outbox).Length : 0;

        var forgot = account.accountLogin!.GO_SectionForgotPassword!.GetComponent<AccountPasswordRecover>()!;
        account.accountLogin.SetPanelForgotPassActive(true);
        // The unknown user goes first, so the count of one further down also proves that this
        // request sent no mail.
        forgot.INPUT_Username!.text = "Niemand";
        forgot.Send_RecoverPassword();
        table.Until(() => forgot.TXT_ErrorMessage!.text.Length > 0, "an unknown user is answered");
        Assert.Equal(AccountRecovery.TextNotFound, forgot.TXT_ErrorMessage!.text);
        forgot.INPUT_Username.text = "Anna";
        forgot.Send_RecoverPassword();
        table.Until(() => forgot.TXT_MessageSuccess!.gameObject.activeSelf, "the reset mail is sent");
        Assert.Equal(1, Mails());

        account.SetPanelDeleteAccActive(true);
        var delete = account.accountDelete!;
        anna.Input.Tap(delete.BTN_Submit!.gameObject);
        table.Until(() => delete.GO_Section_Email!.activeSelf && !account.IsLoggedIn(), "the device logs out at once");
        // Counted without waiting: the mail must already lie in the outbox when the device has
        // logged out.
        Assert.Equal(2, Mails());
        // The order of the files is not fixed, so all mails are searched. The link is not followed
        // here; the test ends with the deletion still waiting.
        Assert.Contains(Directory.GetFiles(outbox).Select(File.ReadAllText), m => m.Contains("delete_account", StringComparison.OrdinalIgnoreCase));
    }
}
