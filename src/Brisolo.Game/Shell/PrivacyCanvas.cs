using System.Globalization;
using Brisolo.Game.Accounts;
using Brisolo.Platform.Engine;

namespace Brisolo.Game.Shell;

/// <summary>
/// The privacy consent: first on every start until the current terms are accepted, and on the start screen the place to
/// withdraw it. Nothing is recorded about a player who has not agreed, so only an accepted consent leaves usage events.
/// </summary>
public sealed class PrivacyCanvas : Component
{
    public const string SceneName = "Privacy";
    public const string AcceptedKeyPrefix = "PRIVACY_ACCEPTED_";
    public const string LevelKey = "PrivacyLevel";
    public const string PageKey = AccountRegistration.PrivacyPageKey;
    /// <summary>The version of the terms; a build with new terms raises it and asks again.</summary>
    public const int DefaultLevel = 1;

    public int privacyLevel = DefaultLevel;
    public string privacyURL = "";
    /// <summary>Only on the start screen: withdrawing there while logged in leads to deleting the account.</summary>
    public AccountCanvas? accountCanvas;
    /// <summary>On the start screen the consent is a panel over a backdrop.</summary>
    public GameObject? backdrop;

    public static string AcceptedKey(int level) => AcceptedKeyPrefix + level.ToString(CultureInfo.InvariantCulture);

    public static int CurrentLevel(Device device) =>
        int.TryParse(device.Shell.Setting(LevelKey), NumberStyles.None, CultureInfo.InvariantCulture, out int level) ? level : DefaultLevel;

    public static bool IsAccepted(Device device) => device.Preferences.GetInt(AcceptedKey(CurrentLevel(device))) == 1;

    public bool IsShown => gameObject.activeSelf;

    protected override void Awake()
    {
        privacyLevel = CurrentLevel(Device);
        privacyURL = Device.Shell.Setting(PageKey);
        if (Device.Scenes.ActiveScene == SceneName && IsAccepted(Device)) Device.Scenes.LoadScene(StartSceneName);
    }

    private const string StartSceneName = Scenes.StartScene.Name;

    public void AcceptPrivacy()
    {
        Device.Preferences.SetInt(AcceptedKey(privacyLevel), 1);
        Device.Log.Info("PRIVACY ACCEPTED");
        Device.Analytics.Record("CanvasPrivacy", new Dictionary<string, string> { ["Accept"] = Device.Scenes.ActiveScene });
        Device.Scenes.LoadScene(StartSceneName);
    }

    /// <summary>A player who does not agree leaves no trace: the log line stays on this machine, no usage event is kept.</summary>
    public void AbortPrivacy()
    {
        Device.Log.Info("PRIVACY NOT ACCEPTED");
        Device.Quit();
    }

    public void DeletePrivacy()
    {
        Device.Preferences.DeleteKey(AcceptedKey(privacyLevel));
        Device.Log.Info("PRIVACY WITHDRAWN");
        if (accountCanvas == null || !accountCanvas.IsLoggedIn())
        {
            Device.Quit();
            return;
        }
        accountCanvas.Show();
        accountCanvas.SetPanelDeleteAccActive(true);
        Hide();
    }

    public void OpenPrivacyURL() => OpenCustomUrl(privacyURL);

    public void OpenCustomUrl(string url)
    {
        if (IsAccepted(Device)) Device.Analytics.Record("CanvasPrivacy", new Dictionary<string, string> { ["OpenUrl"] = url });
        Device.Log.Info("PRIVACY LINK OPENED");
        Device.Shell.OpenUrl(url);
    }

    public void Show() => SetShown(true);
    public void Hide() => SetShown(false);

    private void SetShown(bool shown)
    {
        gameObject.SetActive(shown);
        backdrop?.SetActive(shown);
    }
}
