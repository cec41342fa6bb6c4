using System.Collections;
using System.Globalization;
using Brisolo.Game.Accounts;
using Brisolo.Game.Lobby;
using Brisolo.Platform.Engine;
using Brisolo.Platform.Net;
using Brisolo.Platform.UI;
using Brisolo.Protocol.Accounts;

namespace Brisolo.Game.Shell;

/// <summary>
/// The loading screen in front of the start screens: it asks our server for the newest app version, offers the download
/// when this build is older, and otherwise hands over to the account screen. It also covers the start screens while a
/// log-in connects, and says so when the server cannot be reached; it closes once the room service answers.
/// </summary>
public sealed class LoadingCanvas : NetCallbacks
{
    public const string ObjectName = "LoadingCanvas";
    /// <summary>This build's number; the last part of the room service's game version is the same number.</summary>
    public const int BuildVersion = 44;
    /// <summary>Long enough for a slow line, short enough that a dead server shows its panel within seconds.</summary>
    public static readonly TimeSpan VersionTimeout = TimeSpan.FromSeconds(8);

    public GameObject? rt_LoadingIcon;
    public float timeStep = 0.05f;
    public float onStepAngle = 36f;
    public double startTime;
    public int requestedGameVersion = -1;
    public bool newVersionAvaiable;
    public int CurrentBundleVersion = BuildVersion;
    public GameObject? go_PanelLoading;
    public GameObject? go_PanelNoInternet;
    public GameObject? go_PanelNewVersion;
    /// <summary>Reload and quit, under the loading panel: the player is never left with only a turning icon.</summary>
    public GameObject? go_PanelLoadingButton;
    public Button? BTN_Retry;
    public Button? BTN_Continue;
    public RoomsCanvases? _roomCanvases;
    private Coroutine? versionCheck;

    public bool IsShown => gameObject.activeSelf;

    /// <summary>What Enter presses: retry without a connection, continue when a new version is offered.</summary>
    public Button? FrontButton() =>
        go_PanelNoInternet?.activeSelf == true ? BTN_Retry
        : go_PanelNewVersion?.activeSelf == true ? BTN_Continue
        : null;

    protected override void Start() => startTime = Device.Time.Now;

    public void FirstInitialize(RoomsCanvases canvases)
    {
        _roomCanvases = canvases;
        Show();
        if (InternetConnection.IsConnected(AccountService.BaseUrl(Device)))
        {
            ShowLoading();
            CheckIsNewestVersion();
        }
        else ShowNoInternet();
        go_PanelLoadingButton?.SetActive(true);
    }

    public void CheckIsNewestVersion()
    {
        HideNoInternet();
        ShowLoading();
        if (versionCheck != null) StopCoroutine(versionCheck);
        versionCheck = StartCoroutine(VersionCheck());
    }

    private IEnumerator VersionCheck()
    {
        var request = Device.Web.Get(AccountService.Url(Device, AccountPaths.Version), timeout: VersionTimeout);
        yield return request.Wait();
        versionCheck = null;
        if (!request.Succeeded)
        {
            Device.Log.Warning("The version check failed: " + request.Error);
            NoAnswer();
            yield break;
        }
        if (!int.TryParse(request.Text.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int version))
        {
            Device.Log.Warning("The version check answered no version number");
            NoAnswer();
            yield break;
        }
        requestedGameVersion = version;
        Device.Log.Info("VERSION: " + version.ToString(CultureInfo.InvariantCulture));
        if (CurrentBundleVersion < requestedGameVersion)
        {
            newVersionAvaiable = true;
            HideLoading();
            ShowNewVersion();
            yield break;
        }
        Hide(false);
        _roomCanvases?.AfterVersionCheck();
    }

    /// <summary>Without a version the start goes no further; the player gets retry, reload and quit, not a turning icon.</summary>
    private void NoAnswer()
    {
        requestedGameVersion = -1;
        ShowNoInternet();
    }

    public void ContinueWithoutUpdate()
    {
        Device.Analytics.Record("NewVersion", new Dictionary<string, string> { ["Update"] = "False" });
        ShowLoading();
        HideNewVersion();
        Hide(true);
        _roomCanvases?.AfterVersionCheck();
    }

    public void OpenMarketURL()
    {
        Device.Analytics.Record("NewVersion", new Dictionary<string, string> { ["Update"] = "True" });
        Device.Shell.OpenUrl(Device.Shell.Setting(Invitation.DownloadPageKey));
    }

    public void ReloadGame() => Device.Scenes.LoadScene(Device.Scenes.ActiveScene);

    public void CloseGame() => Device.Quit();

    public void Show() => gameObject.SetActive(true);
    public void ShowLoading() => go_PanelLoading?.SetActive(true);
    public void HideLoading() => go_PanelLoading?.SetActive(false);

    public void ShowNoInternet()
    {
        Show();
        HideLoading();
        go_PanelNoInternet?.SetActive(true);
    }

    public void HideNoInternet() => go_PanelNoInternet?.SetActive(false);

    public void ShowNewVersion()
    {
        Show();
        go_PanelNewVersion?.SetActive(true);
    }

    public void HideNewVersion() => go_PanelNewVersion?.SetActive(false);

    /// <summary>Closes the panels, and the screen too unless a newer version waits for the player's answer.</summary>
    public void Hide(bool continued)
    {
        HideNoInternet();
        HideLoading();
        if (continued) newVersionAvaiable = false;
        if (newVersionAvaiable) return;
        gameObject.SetActive(false);
    }

    public override void OnConnectedToMaster() => Hide(false);

    protected override void Update()
    {
        if (rt_LoadingIcon == null || Device.Time.Now - startTime < timeStep) return;
        rt_LoadingIcon.Rect.LocalRotation = (rt_LoadingIcon.Rect.LocalRotation + onStepAngle) % 360f;
        startTime = Device.Time.Now;
    }
}
