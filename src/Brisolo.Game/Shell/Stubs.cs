// TEMPORARY until helper integration
using Brisolo.Platform.Engine;
namespace Brisolo.Game.Shell
{
    /// <summary>
    /// Does nothing by design of its members: IsShown stays false even after
    /// SetRulesDashboardActive(true), so code that waits for the rules to appear would wait
    /// forever.
    /// </summary>
    public sealed class CanvasRules : Component { public bool IsShown => false; public void SetRulesDashboardActive(bool a) { } }
    /// <summary>
    /// Show and Hide have no effect and IsShown is constantly false, so callers can treat this
    /// screen as closed at any time.
    /// </summary>
    public sealed class CanvasColophon : Component { public Lobby.RoomsCanvases? _roomCanvases; public bool IsShown => false; public void Show() { } public void Hide() { } }
}
namespace Brisolo.Game.Scenes
{
    public static partial class StartScene
    {
        /// <summary>
        /// The component is attached to a node obtained for root, not to root itself, so it is
        /// reached through the returned reference.
        /// </summary>
        private static Shell.CanvasRules BuildRules(GameObject root) => Ui2.Node(root).AddComponent<Shell.CanvasRules>();
        private static Shell.CanvasColophon BuildColophon(GameObject root, Lobby.RoomsCanvases hub) => Ui2.Node(root).AddComponent<Shell.CanvasColophon>();
    }
    /// <summary>
    /// Both builders get their node under the same fixed name, so a lookup by that name cannot tell
    /// the rules from the colophon.
    /// </summary>
    static class Ui2 { public static GameObject Node(GameObject r) => Brisolo.Platform.UI.Ui.Node(r, "stub"); }
}
