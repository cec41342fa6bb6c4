/*
 * Asks the account service to mail forgotten log-in data and shows whether it did. The base class
 * holds the whole exchange, and the two subclasses supply only the path, the token and the log
 * text. A subclass's public method calls Send, which resets the two message texts and starts
 * Request; the callback then either swaps in the success text or fills the error text.
 */
using System.Collections;
using Brisolo.Platform.Engine;
using Brisolo.Platform.UI;
using Brisolo.Protocol.Accounts;

namespace Brisolo.Game.Accounts;

/// <summary>A recovery section of the login panel: the service mails what the player forgot to the account's address.</summary>
public abstract class AccountRecovery : Component
{
    public const string TextNotFound = "Benutzer nicht gefunden";

    public AccountCanvas? accountCanvas;
    public Button? BTN_Submit;
    public Text? TXT_ErrorMessage;
    public Text? TXT_MessageSuccess;
    public InputField? INPUT_Username;

    protected abstract string Path { get; }
    /// <summary>
    /// The token's name and its built-in value, passed together to AccountService.Token; the path
    /// and the token must belong to the same kind of recovery.
    /// </summary>
    protected abstract (string Name, string BuiltIn) TokenString { get; }
    protected abstract string SuccessLog { get; }

    protected override void OnEnable()
    {
        SetMessage("");
        FormErrors.SetButtonLoading(BTN_Submit, false);
    }

    protected void Send()
    {
        // Undoes the swap that an earlier success made. Without it a second try that fails would
        // write its message into a hidden text while the old success stayed visible.
        TXT_MessageSuccess?.gameObject.SetActive(false);
        TXT_ErrorMessage?.gameObject.SetActive(true);
        StartCoroutine(Request());
    }

    private IEnumerator Request() => AccountService.Ask(Device, "recovery",
        () => Device.Web.Get(AccountService.Url(Device, Path), new Dictionary<string, string>
        {
            ["username"] = INPUT_Username?.text ?? "",
            ["token"] = AccountService.Token(Device, TokenString.Name, TokenString.BuiltIn),
        }), BTN_Submit, SetMessage, code =>
        {
            // Success and error text are never both left showing: the success text appears and the
            // error text is hidden until the next Send.
            if (code == 0)
            {
                Device.Log.Info(SuccessLog);
                TXT_MessageSuccess?.gameObject.SetActive(true);
                TXT_ErrorMessage?.gameObject.SetActive(false);
                return;
            }
            // Only 1 says that the user is unknown; no answer (null) and other codes give the
            // general error.
            SetMessage(code == 1 ? TextNotFound : AccountLogin.TextUnexpected);
            Device.Log.Info("FEHLER BEI DER PASSWORT WIEDERHERSTELLUNG");
        });

    private void SetMessage(string text)
    {
        if (TXT_ErrorMessage != null) TXT_ErrorMessage.text = text;
    }
}

/// <summary>Mails a one-time link that sets a new password.</summary>
public sealed class AccountPasswordRecover : AccountRecovery
{
    protected override string Path => AccountPaths.PasswordRecovery;
    protected override (string, string) TokenString => (nameof(AccountSecrets.PasswordRecovery), AccountSecrets.DefaultPasswordRecovery);
    protected override string SuccessLog => "PASSWORT WIEDERHERSTELLUNG GESENDET";
    public void Send_RecoverPassword() => Send();
}

/// <summary>Mails the user name (the input may hold the name or the account's e-mail address).</summary>
public sealed class AccountRecoverUsername : AccountRecovery
{
    protected override string Path => AccountPaths.UsernameRecovery;
    protected override (string, string) TokenString => (nameof(AccountSecrets.UsernameRecovery), AccountSecrets.DefaultUsernameRecovery);
    protected override string SuccessLog => "BENUTZERNAME GESENDET";
    public void Send_RecoverUsername() => Send();
}
