using Brisolo.Platform.Engine;

namespace Brisolo.Game.Match;

/// <summary>Raising the stake: the raise button in the top bar and the question to the other team.</summary>
public sealed partial class DashboardBieten : Component
{
    public GameObject? GO_ButtonsBietenBlind;
    public GameObject? GO_ButtonsBietenNotBlind;
    /// <summary>The raise question; its parent's first child is its backdrop.</summary>
    public GameObject? GO_DashboardBieten;
    public GameObject? GO_ButtonBieten;
    /// <summary>This device's team may raise; the raise button shows only then.</summary>
    public bool bietenAllowed = true;

    /// <summary>Hides the raise button, or shows it when raising is allowed.</summary>
    public void SetButtonBietenActive(bool active) => GO_ButtonBieten?.SetActive(active && bietenAllowed);

    public bool GetButtonBietenActive() => GO_ButtonBieten?.activeSelf == true;

    public void HideQuestionBieten()
    {
        ControllerUI.SetBackdropActive(GO_DashboardBieten, false);
        GO_DashboardBieten?.SetActive(false);
    }
}
