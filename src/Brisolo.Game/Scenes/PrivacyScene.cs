/*
 * Builds the consent screen: a felt background, a panel with the consent text, and three buttons
 * that pass the decision to PrivacyCanvas. That component is added to the panel before the
 * buttons, because its methods are their handlers. The title and text come from a helper that
 * other panels can call with their own height.
 */
using System.Numerics;
using Brisolo.Game.Shell;
using Brisolo.Platform.Engine;
using Brisolo.Platform.UI;
using static Brisolo.Game.Scenes.SceneWidgets;

namespace Brisolo.Game.Scenes;

/// <summary>The first scene: the consent, until the current terms are accepted; then the start screen.</summary>
public static class PrivacyScene
{
    public const string Name = PrivacyCanvas.SceneName;
    private static readonly Rgba Felt = GameScene.Felt;

    public static void Build(Device device)
    {
        var root = Ui.Canvas(device, "PrivacyCanvas").gameObject;
        device.Build(() =>
        {
            Ui.Panel(root, "Background", Felt, Placement.Fill());
            var box = Box(root, "PanelPrivacy", Placement.Center(new Vector2(1640, 980))).gameObject;
            var privacy = box.AddComponent<PrivacyCanvas>();
            ConsentText(box, 900);
            // Accept and decline are 560 wide and shifted 330 to either side, which leaves 100
            // between them. The negative y lifts them from the bottom edge.
            Action(box, "ButtonAccept", "Zustimmen und weiter", privacy.AcceptPrivacy, Placement.At(Anchor.Bottom, new Vector2(330, -40), new Vector2(560, 100), Anchor.Bottom), ConfirmColor);
            Action(box, "ButtonAbort", "Ablehnen und beenden", privacy.AbortPrivacy, Placement.At(Anchor.Bottom, new Vector2(-330, -40), new Vector2(560, 100), Anchor.Bottom));
            Action(box, "ButtonPrivacyUrl", "Datenschutzerklärung lesen", privacy.OpenPrivacyURL, Placement.At(Anchor.Bottom, new Vector2(0, -160), new Vector2(620, 70), Anchor.Bottom), new Rgba(0.2f, 0.22f, 0.26f));
            // The button is searched for when the default action is asked for, so the result is
            // null, not a stale button, if it is no longer in the box.
            device.Input.DefaultButton = () => box.FindChild("ButtonAccept")?.GetComponent<Button>();
            return privacy;
        });
    }

    /// <summary>The title and the consent text at the top of a panel, shared by the first scene and the start screen's panel.</summary>
    internal static void ConsentText(GameObject box, float textHeight)
    {
        // The text begins at 130, below the title, and textHeight is the y where it ends: 900
        // gives a text 770 high. The value must therefore be larger than 130.
        Line(box, "Title", PrivacyText.Title, 60, Centered(0, 30, 1400, 80), color: Accent);
        var text = Ui.Label(box, "Txt_Consent", PrivacyText.Consent, 34, alignment: TextAlign.TopLeft, place: Centered(0, 130, 1480, textHeight - 130));
        text.raycastTarget = false;
    }
}
