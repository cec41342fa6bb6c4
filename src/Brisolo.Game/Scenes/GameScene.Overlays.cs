using Brisolo.Game.Match;
using Brisolo.Game.TableUI;
using Brisolo.Platform.Engine;
using Brisolo.Platform.UI;

namespace Brisolo.Game.Scenes;

/// <summary>The overlays over a backdrop: the waiting message, the dialog, the exchange questions and the notice that a
/// player left.</summary>
public static partial class GameScene
{
    private static void BuildMessageDashboard(GameObject root, ControllerUI ui)
    {
        var holder = OverlayHolder(root, "MessageDashboardParent");
        var box = Box(holder, "MessageDashboard", Centered(0, 380, 1000, 300));
        Line(box.gameObject, "Text", "", 42, Placement.Fill(40, 30, 40, 30));
        box.gameObject.SetActive(false);
        ui.MessageDashboard = box.gameObject;
    }

    private static void BuildDialog(GameObject root, ControllerUI ui)
    {
        var holder = OverlayHolder(root, "DialogDashboardParent");
        var box = Box(holder, "DialogDashboardMessage", Centered(0, 340, 1000, 380));
        ui.Txt_DialogDashboardMessage = Line(box.gameObject, "Txt_DialogDashboardMessage", "", 42, At(40, 30, 920, 220));
        Action(box.gameObject, "ButtonClose", "OK", ui.HideDialogMessage, Centered(0, 280, 260, 76), ConfirmColor);
        box.gameObject.SetActive(false);
        ui.DialogDashboardMessage = box.gameObject;
    }

    /// <summary>A yes/no question; the first child of its first child is the question's text.</summary>
    private static GameObject BuildQuestion(GameObject root, string holderName, string name)
    {
        var holder = OverlayHolder(root, holderName);
        var box = Box(holder, name, Centered(0, 340, 1000, 380));
        var content = Ui.Node(box.gameObject, "Content", At(40, 30, 920, 220));
        Line(content, "Text", "", 42, Placement.Fill());
        Action(box.gameObject, "ButtonYes", "Ja", null, Centered(-160, 280, 260, 76), ConfirmColor);
        Action(box.gameObject, "ButtonNo", "Nein", null, Centered(160, 280, 260, 76));
        box.gameObject.SetActive(false);
        return box.gameObject;
    }

    private static void BuildPlayerLeftMessage(GameObject root)
    {
        var holder = OverlayHolder(root, CanvasMessagePlayerLeft.ObjectName);
        var message = holder.AddComponent<CanvasMessagePlayerLeft>();
        var box = Box(holder, "MessagePlayerLeft", Centered(0, 320, 1000, 420));
        message.GO_MessageDashboard = box.gameObject;
        message.TXT_Message = Line(box.gameObject, "TXT_Message", "Ein Spieler hat das Spiel verlassen.\nDer Computer übernimmt seinen Platz.", 40, At(40, 30, 920, 200));
        message.TXT_Counter = Line(box.gameObject, "TXT_Counter", "Das Spiel geht gleich weiter...", 34, At(40, 260, 920, 80), color: Accent);
        message.BTN_Close = Action(box.gameObject, "BTN_Close", "Weiterspielen", null, Centered(-170, 310, 300, 80), ConfirmColor);
        message.BTN_LeaveGame = Action(box.gameObject, "BTN_LeaveGame", "Verlassen", null, Centered(170, 310, 300, 80));
        box.gameObject.SetActive(false);
    }
}
