/*
 * Checks the registration form, creates the account at the service and logs the new player in with
 * the same name and digest. OnClick_Register collects every input error before it gives up, and
 * starts Register only when there is none. Register sends the form through AccountService.Ask; on
 * answer 0 its callback logs in and moves the account screen from registration to the overview,
 * otherwise it shows a message for the code. Opening the panel shows the registration section and
 * hides the invite section.
 */
using System.Collections;
using Brisolo.Platform.Engine;
using Brisolo.Platform.UI;
using Brisolo.Protocol.Accounts;

namespace Brisolo.Game.Accounts;

/// <summary>The registration panel: a name, an e-mail address and a password twice; a new account logs in at once.</summary>
public sealed class AccountRegistration : Component
{
    public const string TextSpecial = "Bitte keine Sonderzeichen";
    public const string TextEmail = "E-Mail Adresse ist nicht korrekt";
    public const string TextMismatch = "Passwörter stimmen nicht überein";
    public const string TextNameTaken = "Spielername ist bereits vergeben";
    public const string TextEmailTaken = "Benutzer mit E-Mail Adresse existiert bereits";
    public const string PrivacyPageKey = "PrivacyPageUrl";
    /// <summary>Names stay short enough for a seat's name plate.</summary>
    public const int MaxUsernameLength = 20;

    public AccountCanvas? accountCanvas;
    public InputField? IF_Username;
    public InputField? IF_Pass;
    public InputField? IF_Pass2;
    public InputField? IF_Email;
    public Toggle? T_Newsletter;
    public Text? TXT_ErrorMessage;
    public Button? BTN_Submit;
    public Button? BTN_SubmitInvite;
    public GameObject? GO_SectionInvite;
    public GameObject? GO_SectionRegistration;

    protected override void OnEnable()
    {
        SetMessage("");
        FormErrors.SetButtonLoading(BTN_Submit, false);
        GO_SectionInvite?.SetActive(false);
        GO_SectionRegistration?.SetActive(true);
    }

    public void OnClick_Register()
    {
        GO_SectionInvite?.SetActive(false);
        GO_SectionRegistration?.SetActive(true);
        SetMessage("");
        string username = IF_Username?.text ?? "", pass1 = IF_Pass?.text ?? "", pass2 = IF_Pass2?.text ?? "", email = IF_Email?.text ?? "";
        // The service gets the choice as 1 or 0; a missing toggle counts as not subscribed.
        int is_newsletter = T_Newsletter?.isOn == true ? 1 : 0;
        FormErrors.Hide(IF_Username, IF_Pass2, IF_Email);
        bool valid = true;
        // Marks the input and remembers the failure without leaving the method, so the remaining
        // checks still run.
        void Fail(InputField? input, string text)
        {
            FormErrors.Show(input, text);
            valid = false;
        }
        if (!Validations.stringHasSpecialChars(username)) Fail(IF_Username, TextSpecial);
        // The not-empty checks follow the format checks, so that an empty input failing both ends
        // with the text about being empty.
        if (!Validations.stringNotEmpty(username)) Fail(IF_Username, AccountLogin.TextEmpty);
        if (!Validations.stringIsEmail(email)) Fail(IF_Email, TextEmail);
        if (!Validations.stringNotEmpty(email)) Fail(IF_Email, AccountLogin.TextEmpty);
        // The length is checked only once both entries agree, and either error appears at the
        // second password: "abcde" and "abcdf" give the mismatch, "abcd" twice gives the too-short
        // text.
        if (pass1 != pass2) Fail(IF_Pass2, TextMismatch);
        else if (pass1.Length < AccountLogin.MinPasswordLength) Fail(IF_Pass2, AccountLogin.TextShort);
        if (!valid)
        {
            SetMessage(AccountLogin.TextCheck);
            return;
        }
        // The password is digested once here, and that digest serves both the request and the
        // log-in after it, so the two cannot differ.
        StartCoroutine(Register(username, UtilityGeneral.Md5Sum(pass1), email, is_newsletter));
    }

    private IEnumerator Register(string username, string pass, string email, int is_newsletter) => AccountService.Ask(Device, "registration",
        () => AccountService.PostCredentials(Device, AccountPaths.Register, new Dictionary<string, string>
        {
            ["token"] = AccountService.Token(Device, nameof(AccountSecrets.Register), AccountSecrets.DefaultRegister),
            ["pass"] = pass,
            ["email"] = email,
            ["is_newsletter"] = is_newsletter.ToString(),
            ["username"] = username,
        }), BTN_Submit, SetMessage, code =>
        {
            if (code == 0)
            {
                // Stored before LogIn, as in the login panel, so the flag is in place when the
                // account screen reacts.
                Device.Preferences.SetInt(AccountCanvas.ShowOverviewKey, 1);
                Device.Log.Info("REGISTRIERT");
                accountCanvas?.LogIn(username, pass);
                accountCanvas?.SetPanelRegistrationActive(false);
                accountCanvas?.SetPanelOverviewAccActive(true);
                accountCanvas?.SetPanelGuestActive(false);
                return;
            }
            // Codes 1 and 5 name what is already taken; null, when no answer came, matches neither
            // and gets the general error.
            SetMessage(code switch { 1 => TextNameTaken, 5 => TextEmailTaken, _ => AccountLogin.TextUnexpected });
            Device.Log.Info("NICHT REGISTERIRET");
        });

    /// <summary>
    /// The address comes from the shell's settings under PrivacyPageKey; the string argument is
    /// ignored.
    /// </summary>
    public void OpenPrivacyURL(string _) => Device.Shell.OpenUrl(Device.Shell.Setting(PrivacyPageKey));

    private void SetMessage(string text)
    {
        if (TXT_ErrorMessage != null) TXT_ErrorMessage.text = text;
    }
}
