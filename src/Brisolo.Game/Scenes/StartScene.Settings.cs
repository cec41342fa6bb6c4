using System.Numerics;
using Brisolo.Game.Shell;
using Brisolo.Platform.Engine;
using Brisolo.Platform.Services;
using Brisolo.Platform.UI;
using static Brisolo.Game.Scenes.SceneWidgets;

namespace Brisolo.Game.Scenes;

public static partial class StartScene
{
    private static readonly Vector2 SettingsPanelSize = new(1500, 880);
    private const float SettingsControls = 380, SettingsRow = 66;

    /// <summary>The settings: a panel over a backdrop, one row per choice with its name on the left.</summary>
    private static SettingsCanvas BuildSettings(GameObject root, Device device)
    {
        var holder = OverlayHolder(root, SettingsCanvas.ObjectName);
        var settings = holder.AddComponent<SettingsCanvas>();
        var panel = settings.settingsDashboard = Box(holder, "SettingsDashboard", Placement.Center(SettingsPanelSize)).gameObject;
        Line(panel, "Title", "Einstellungen", 60, Centered(0, 24, 1200, 80), color: Accent);

        SettingsLabel(panel, "Txt_Server", "Server", 130);
        var address = settings.INPT_Server = Ui.Input(panel, "InputServer", "leer: der eigene Server von Brisolo",
            At(SettingsControls, 130, 770, SettingsRow), characterLimit: ServerAddress.MaxLength);
        address.onSubmit += _ => settings.OnClick_ApplyServer();
        settings.BTN_ApplyServer = Action(panel, "ButtonApplyServer", "Übernehmen", settings.OnClick_ApplyServer, At(1170, 130, 260, SettingsRow), ConfirmColor);
        settings.Txt_ServerError = ErrorLabel(panel, "Txt_ServerError", At(SettingsControls, 204, 1050, 76));
        settings.Txt_ServerStatus = Line(panel, "Txt_ServerStatus", "", 30, At(SettingsControls, 204, 1050, 76), TextAlign.Left, Dim);
        settings.Txt_ServerOverride = Line(panel, "Txt_ServerOverride", "", 26, At(SettingsControls, 280, 1050, 40), TextAlign.Left, Dim);

        SettingsLabel(panel, "Txt_Window", "Anzeige", 340);
        var modes = panel.AddComponent<ToggleGroup>();
        bool full = device.Display.FullScreen;
        settings.TGL_Window = Ui.Toggle(panel, "ToggleWindow", "Fenster", !full, modes, At(SettingsControls, 340, 260, SettingsRow));
        settings.TGL_FullScreen = Ui.Toggle(panel, "ToggleFullScreen", "Vollbild (F11)", full, modes, At(SettingsControls + 300, 340, 360, SettingsRow));

        SettingsLabel(panel, "Txt_FrameCap", "Bildrate", 430);
        var caps = Ui.Node(panel, "FrameCaps", At(SettingsControls, 430, 1100, SettingsRow));
        var capGroup = caps.AddComponent<ToggleGroup>();
        for (int i = 0; i < DisplaySettings.FrameCaps.Count; i++)
        {
            int cap = DisplaySettings.FrameCaps[i];
            settings.L_FrameCaps.Add(Ui.Toggle(caps, "ToggleFrameCap" + cap, cap.ToString(System.Globalization.CultureInfo.InvariantCulture),
                cap == device.Display.FrameCap, capGroup, At(i * 150, 0, 140, SettingsRow)));
        }
        Line(caps, "Txt_Unit", "Bilder pro Sekunde", 32, At(5 * 150 + 10, 0, 330, SettingsRow), TextAlign.Left, Dim);

        SettingsLabel(panel, "Txt_Volume", "Lautstärke", 520);
        Action(panel, "ButtonQuieter", "−", () => settings.StepVolume(-10), At(SettingsControls, 520, 70, SettingsRow));
        settings.SLD_Volume = Ui.Slider(panel, "SliderVolume", Accent, At(SettingsControls + 90, 523, 540, 60));
        Action(panel, "ButtonLouder", "+", () => settings.StepVolume(10), At(SettingsControls + 650, 520, 70, SettingsRow));
        settings.Txt_Volume = Line(panel, "Txt_VolumeValue", "", 34, At(SettingsControls + 730, 520, 120, SettingsRow), TextAlign.Right);
        settings.TGL_Mute = Ui.Toggle(panel, "ToggleMute", "Ton aus", place: At(SettingsControls + 880, 520, 200, SettingsRow));

        var ads = settings.GO_AdsRow = Ui.Node(panel, "AdsRow", At(0, 610, SettingsPanelSize.X, SettingsRow));
        SettingsLabel(ads, "Txt_Ads", "Werbung", 0);
        settings.TGL_Ads = Ui.Toggle(ads, "ToggleAds", "Hauseigene Werbung zeigen", place: At(SettingsControls, 0, 800, SettingsRow));

        Action(panel, "ButtonClose", "Schließen", settings.Hide, Placement.At(Anchor.Bottom, new Vector2(0, -30), new Vector2(360, 90), Anchor.Bottom), ConfirmColor);
        panel.SetActive(false);
        return settings;
    }

    private static void SettingsLabel(GameObject parent, string name, string text, float y) =>
        Line(parent, name, text, 40, At(70, y, SettingsControls - 90, SettingsRow), TextAlign.Left);
}
