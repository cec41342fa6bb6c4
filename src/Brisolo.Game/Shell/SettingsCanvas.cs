using Brisolo.Game.Sound;
using Brisolo.Platform.Engine;
using Brisolo.Platform.Services;
using Brisolo.Platform.UI;

namespace Brisolo.Game.Shell;

/// <summary>
/// "Einstellungen" of the start dashboard: the room server, the window mode and frame rate, the volume and mute, and
/// whether the house advertisements show (only where the build has them). Every choice takes effect at once and is
/// kept for later starts; the server address only once a Brisolo server answers there (SettingsCanvas.Server.cs).
/// </summary>
public sealed partial class SettingsCanvas : Component
{
    public const string ObjectName = "CanvasSettings";
    /// <summary>1 = the player switched the house advertisements off; any other value, or none, = on.</summary>
    public const string AdsOffKey = "HOUSE_ADS_OFF";

    /// <summary>The panel; the backdrop before it is shown and hidden with it.</summary>
    public GameObject? settingsDashboard;
    public Toggle? TGL_Window;
    public Toggle? TGL_FullScreen;
    /// <summary>One toggle per offered frame rate, in the order of <see cref="DisplaySettings.FrameCaps"/>.</summary>
    public List<Toggle> L_FrameCaps = [];
    public Slider? SLD_Volume;
    public Text? Txt_Volume;
    public Toggle? TGL_Mute;
    /// <summary>The row of the advertisements switch, hidden where the build shows no advertisements.</summary>
    public GameObject? GO_AdsRow;
    public Toggle? TGL_Ads;

    public bool IsShown => settingsDashboard?.activeSelf == true;

    /// <summary>Whether the build has advertisements the player may switch off: "on", or "demo" for test ones.</summary>
    public static bool AdsOffered(Device device) => device.Shell.Setting(MobileAdsScript.SwitchSetting) is "on" or "demo";

    /// <summary>Whether advertisements show on this device: the build has them and the player kept them on.</summary>
    public static bool AdsWanted(Device device) => AdsOffered(device) && device.Preferences.GetInt(AdsOffKey) != 1;

    protected override void Start()
    {
        if (TGL_Window != null) TGL_Window.onValueChanged += on => { if (on) Device.Display.FullScreen = false; };
        if (TGL_FullScreen != null) TGL_FullScreen.onValueChanged += on => { if (on) Device.Display.FullScreen = true; };
        for (int i = 0; i < L_FrameCaps.Count && i < DisplaySettings.FrameCaps.Count; i++)
        {
            int cap = DisplaySettings.FrameCaps[i];
            L_FrameCaps[i].onValueChanged += on => { if (on) Device.Display.FrameCap = cap; };
        }
        if (SLD_Volume != null)
        {
            SLD_Volume.onValueChanged += v => SetVolume((int)MathF.Round(v * 100), preview: false);
            SLD_Volume.onReleased += _ => Preview();
        }
        if (TGL_Mute != null) TGL_Mute.onValueChanged += muted => Device.Sound.Muted = muted;
        if (TGL_Ads != null) TGL_Ads.onValueChanged += SetAdsWanted;
    }

    public void Show() => SetActive(true);

    public void Hide() => SetActive(false);

    /// <summary>One step of the volume buttons beside the slider, heard at once.</summary>
    public void StepVolume(int percent) => SetVolume(Device.Sound.Volume + percent, preview: true);

    private void SetVolume(int percent, bool preview)
    {
        Device.Sound.Volume = percent;
        ShowVolume();
        if (preview) Preview();
    }

    /// <summary>The chat's ping at the volume just chosen, so the player hears what it sounds like.</summary>
    private void Preview() => GameSounds.Play(Device, GameSound.ChatMessage);

    private void SetAdsWanted(bool wanted)
    {
        Device.Preferences.SetInt(AdsOffKey, wanted ? 0 : 1);
        Device.Log.Info(wanted ? "House advertisements switched on by the player" : "House advertisements switched off by the player");
        if (wanted) MobileAdsScript.Ensure(Device);
        else MobileAdsScript.Remove(Device);
    }

    private void SetActive(bool active)
    {
        if (settingsDashboard == null)
        {
            Device.Log.Warning("The settings cannot be shown: the screen has no panel");
            return;
        }
        // Typing must not reach an input hidden beneath the settings.
        Device.Input.SetFocus(null);
        if (active) ShowChoices();
        Match.ControllerUI.SetBackdropActive(settingsDashboard, active);
        settingsDashboard.SetActive(active);
    }

    /// <summary>The controls as the stored choices stand, without acting on them again.</summary>
    private void ShowChoices()
    {
        // In a group the one turned on turns the others off.
        (Device.Display.FullScreen ? TGL_FullScreen : TGL_Window)?.SetIsOnWithoutNotify(true);
        int cap = ((IList<int>)DisplaySettings.FrameCaps).IndexOf(Device.Display.FrameCap);
        if (cap >= 0 && cap < L_FrameCaps.Count) L_FrameCaps[cap].SetIsOnWithoutNotify(true);
        ShowVolume();
        TGL_Mute?.SetIsOnWithoutNotify(Device.Sound.Muted);
        GO_AdsRow?.SetActive(AdsOffered(Device));
        TGL_Ads?.SetIsOnWithoutNotify(AdsWanted(Device));
        ShowServer();
    }

    private void ShowVolume()
    {
        int volume = Device.Sound.Volume;
        SLD_Volume?.SetValueWithoutNotify(volume / 100f);
        if (Txt_Volume != null) Txt_Volume.text = $"{volume} %";
    }
}
