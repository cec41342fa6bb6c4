using Brisolo.Game.Lobby;
using Brisolo.Platform.Engine;
using Brisolo.Platform.UI;

namespace Brisolo.Game.Shell;

/// <summary>Who made Brisolo and with what (<see cref="ColophonText"/>), and the way to the web site. Shown over the
/// backdrop that is the first child of the panel's parent.</summary>
public sealed class CanvasColophon : Component
{
    public const string ObjectName = "CanvasColophon";

    public RoomsCanvases? _roomCanvases;
    /// <summary>The colophon's panel; the backdrop before it is shown and hidden with it.</summary>
    public GameObject? colophonDashboard;

    public bool IsShown => colophonDashboard?.activeSelf == true;

    public void Show() => SetActive(true);

    public void Hide() => SetActive(false);

    /// <summary>The web site of the settings, through the system's opener (which says so when it cannot, <see cref="LinkNotice"/>).</summary>
    public void OpenWebsite() => Device.Shell.OpenUrl(Website);

    public string Website => Device.Shell.Setting(Invitation.WebsiteKey);

    private void SetActive(bool active)
    {
        Device.Analytics.Record("CanvasColophon", new Dictionary<string, string> { ["SetActive"] = active ? "True" : "False" });
        if (colophonDashboard == null)
        {
            Device.Log.Warning("The colophon cannot be shown: the screen has no panel");
            return;
        }
        // Typing must not reach an input hidden beneath the colophon.
        if (active) Device.Input.SetFocus(null);
        Match.ControllerUI.SetBackdropActive(colophonDashboard, active);
        colophonDashboard.SetActive(active);
    }
}
