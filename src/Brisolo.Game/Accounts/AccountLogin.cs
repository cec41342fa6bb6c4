using System.Collections;
using Brisolo.Platform.Engine;
using Brisolo.Platform.UI;
using Brisolo.Protocol.Accounts;

namespace Brisolo.Game.Accounts;

/// <summary>The login panel: checks what was typed, asks the account service, and hands a valid log-in to the account screen.</summary>
public sealed class AccountLogin : Component
{
    public const string TextCheck = "Bitte kontrolliere deine Eingaben";
    public const string TextEmpty = "Darf nicht leer sein";
    public const string TextShort = "Passwort muss mindestens 5 Zeichen haben";
    public const string TextNoNetwork = "Keine Internetverbindung";
    public const string TextWrong = "Falsche Zugangsdaten";
    public const string TextUnexpected = "Ein unerwarteter Fehler ist aufgetreten";
    public const string TextNoLongerValid = "Deine Anmeldung ist nicht mehr gültig. Bitte melde dich neu an.";
    public const string TextUnreadable = "Deine gespeicherte Anmeldung ließ sich nicht lesen. Bitte melde dich neu an.";
    /// <summary>
    /// Registration checks against the same limit, so a password accepted there passes here: 5
    /// characters are enough, 4 are not.
    /// </summary>
    public const int MinPasswordLength = 5;

    public AccountCanvas? accountCanvas;
    public InputField? IF_Username;
    public InputField? IF_Pass;
    public Text? TXT_ErrorMessage;
    public Button? BTN_Submit;
    public GameObject? GO_SectionForgotPassword;
    public GameObject? GO_SectionForgotUsername;

    protected override void OnEnable()
    {
        SetMessage("");
        SetButtonLoading(false);
    }

    public void OnClick_Login()
    {
        SetMessage("");
        string username = IF_Username?.text ?? "", pass = IF_Pass?.text ?? "";
        FormErrors.Hide(IF_Username, IF_Pass);
        // Both checks run before the method gives up, so an empty name and a short password are
        // marked in one go.
        bool valid = true;
        if (!Validations.stringNotEmpty(username)) { FormErrors.Show(IF_Username, TextEmpty); valid = false; }
        if (pass.Length < MinPasswordLength) { FormErrors.Show(IF_Pass, TextShort); valid = false; }
        if (!valid)
        {
            SetMessage(TextCheck);
            return;
        }
        // The length has to be checked before this point, since an MD5 digest has the same length
        // for any password.
        StartCoroutine(Login(username, UtilityGeneral.Md5Sum(pass)));
    }

    private IEnumerator Login(string username, string pass_hash) => AccountService.Ask(Device, "login",
        () => AccountService.PostCredentials(Device, AccountPaths.Login, new Dictionary<string, string>
        {
            ["token"] = AccountService.Token(Device, nameof(AccountSecrets.Login), AccountSecrets.DefaultLogin),
            ["pass"] = pass_hash,
            ["username"] = username,
        }), BTN_Submit, SetMessage, code =>
        {
            if (code == 0)
            {
                // Set before LogIn, so the flag is already stored when the account screen takes
                // over.
                Device.Preferences.SetInt(AccountCanvas.ShowOverviewKey, 1);
                Device.Log.Info("ANGEMELDET");
                accountCanvas?.LogIn(username, pass_hash);
                return;
            }
            // Only 1 means wrong credentials; any other code, and null for no answer, gives the
            // general error.
            SetMessage(code == 1 ? TextWrong : TextUnexpected);
            Device.Log.Info("NICHT ANGEMELDET");
        });

    /// <summary>The stored log-in of <paramref name="username"/> stopped working: the panel, already shown, says so and
    /// waits for the password.</summary>
    public void AskAgain(string username, string message)
    {
        IF_Username?.SetTextWithoutNotify(username);
        IF_Pass?.SetTextWithoutNotify("");
        FormErrors.Hide(IF_Username, IF_Pass);
        SetMessage(message);
        if (IF_Pass != null) Device.Input.SetFocus(IF_Pass);
    }

    public void SetButtonLoading(bool loading) => FormErrors.SetButtonLoading(BTN_Submit, loading);

    public void SetPanelForgotPassActive(bool active) => GO_SectionForgotPassword?.SetActive(active);
    public void SetPanelForgotUsernameActive(bool active) => GO_SectionForgotUsername?.SetActive(active);

    private void SetMessage(string text)
    {
        if (TXT_ErrorMessage != null) TXT_ErrorMessage.text = text;
    }
}
