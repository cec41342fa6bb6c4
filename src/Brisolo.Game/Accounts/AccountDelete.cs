using System.Collections;
using Brisolo.Platform.Engine;
using Brisolo.Platform.UI;
using Brisolo.Protocol.Accounts;

namespace Brisolo.Game.Accounts;

/// <summary>Deleting the account: the service mails a link that confirms it, and this device logs out at once.</summary>
public sealed class AccountDelete : Component
{
    public AccountCanvas? accountCanvas;
    public GameObject? GO_Section_Delete;
    public GameObject? GO_Section_Email;
    public Text? TXT_ErrorMessage;
    public Button? BTN_Submit;

    protected override void OnEnable()
    {
        SetMessage("");
        FormErrors.SetButtonLoading(BTN_Submit, false);
    }

    public void SetPanelDeleteActive(bool active) => SectSectionEmailActive(false);

    public void SectSectionEmailActive(bool active)
    {
        GO_Section_Email?.SetActive(active);
        GO_Section_Delete?.SetActive(!active);
    }

    public void OnClicks_SendDeleteAccount() => StartCoroutine(SendDelete());

    private IEnumerator SendDelete() => AccountService.Ask(Device, "deletion",
        () => AccountService.PostCredentials(Device, AccountPaths.Delete, new Dictionary<string, string>
        {
            ["token"] = AccountService.Token(Device, nameof(AccountSecrets.Delete), AccountSecrets.DefaultDelete),
            ["pass"] = accountCanvas?.GetPass() ?? "",
            ["username"] = accountCanvas?.GetUsername() ?? "",
        }), BTN_Submit, SetMessage, code =>
        {
            Device.Log.Info("Received: " + (code?.ToString() ?? "no answer"));
            if (AccountService.LogInRefused(code))
            {
                Device.Log.Info("NICHT GELÖSCHT");
                accountCanvas?.LogInNoLongerValid();
                return;
            }
            if (code != 0)
            {
                SetMessage(AccountLogin.TextUnexpected);
                Device.Log.Info("NICHT GELÖSCHT");
                return;
            }
            SectSectionEmailActive(true);
            Device.Log.Info("GELÖSCHT");
            accountCanvas?.LogOut();
        });

    private void SetMessage(string text)
    {
        if (TXT_ErrorMessage != null) TXT_ErrorMessage.text = text;
    }
}
