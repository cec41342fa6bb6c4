/*
 * Switches the buttons and the name label of the profile overview to fit a guest, a logged-in
 * account or a stored account that is not logged in. Start takes a stored user name as being
 * logged in; later changes come through SetUserLoggedIn.
 */
using Brisolo.Platform.Engine;
using Brisolo.Platform.UI;

namespace Brisolo.Game.Accounts;

/// <summary>The overview of the current profile: the name, and what the player may do next (log in, register, log out).</summary>
public sealed class AccountOverview : Component
{
    public GameObject? GO_CurrProfile;
    public GameObject? GO_ButtonLogin;
    public GameObject? GO_ButtonLogout;
    public GameObject? GO_ButtonRegister;
    public GameObject? GO_ButtonProfileEdit;
    public GameObject? GO_GroupLogoutDelete;

    protected override void Start() => SetUserLoggedIn(Device.Preferences.HasKey(AccountCanvas.UsernameKey));

    public void SetUserLoggedIn(bool loggedin)
    {
        var prefs = Device.Preferences;
        // Without a stored name the argument has no effect: profile, log-in and register show,
        // log-out and edit do not. With one, loggedin decides between the two groups.
        bool hasAccount = prefs.HasKey(AccountCanvas.UsernameKey);
        GO_CurrProfile?.SetActive(!hasAccount || loggedin);
        GO_ButtonLogin?.SetActive(!hasAccount || !loggedin);
        GO_ButtonRegister?.SetActive(!hasAccount || !loggedin);
        GO_GroupLogoutDelete?.SetActive(hasAccount && loggedin);
        GO_ButtonProfileEdit?.SetActive(hasAccount && loggedin);
        string name = hasAccount ? prefs.GetString(AccountCanvas.UsernameKey) : prefs.GetString(Lobby.NetConnect.NicknameKey) + " (Gast)";
        // The label is the second child, hence the count check. Escaping keeps markup in a
        // player's name from being rendered.
        if (GO_CurrProfile is { Children.Count: > 1 } profile && profile.Children[1].GetComponent<Text>() is { } label)
            label.text = RichText.Escape(name);
    }

    public void SetLoggingOutIconActive(bool active)
    {
        if (GO_ButtonLogout is { Children.Count: > 1 } button) button.Children[1].SetActive(active);
    }
}
