using Brisolo.Platform.Engine;
using Brisolo.Platform.UI;

namespace Brisolo.Game.Shell;

/// <summary>The rules of Watten as Brisolo plays them, in front of the start screens over their backdrop (the first
/// child of the rules panel's parent). The house advertisements find it by its object's name.</summary>
public sealed class CanvasRules : Component
{
    public const string ObjectName = "CanvasRules";

    public GameObject? rulesDashboard;
    /// <summary>The scrolling text; it opens at the top.</summary>
    public ScrollList? rulesText;

    public bool IsShown => rulesDashboard?.activeSelf == true;

    public void SetRulesDashboardActive(bool active)
    {
        Device.Analytics.Record("CanvasRules", new Dictionary<string, string> { ["SetActive"] = active ? "True" : "False" });
        if (rulesDashboard == null)
        {
            Device.Log.Warning("The rules cannot be shown: the screen has no rules panel");
            return;
        }
        Match.ControllerUI.SetBackdropActive(rulesDashboard, active);
        rulesDashboard.SetActive(active);
        if (!active) return;
        // The keys scroll the rules now, not an input hidden beneath them.
        Device.Input.SetFocus(null);
        rulesText?.ScrollToTop();
    }
}
