using System.Numerics;
using Brisolo.Game.Match;
using Brisolo.Game.TableUI;
using Brisolo.Platform.Engine;
using Brisolo.Platform.UI;
using static Brisolo.Game.Scenes.SceneWidgets;

namespace Brisolo.Game.Scenes;

/// <summary>The overlays over a backdrop: the waiting message, the dialog, the exchange questions and the notice that a
/// player left.</summary>
public static partial class GameScene
{
    /// <summary>
    /// The label has to stay the first child of the box, because GameSceneView.MessageText reads
    /// Children[0] as the Text. The box gets no button, so the message goes away only when code
    /// switches the box off.
    /// </summary>
    private static void BuildMessageDashboard(GameObject root, ControllerUI ui)
    {
        var holder = OverlayHolder(root, "MessageDashboardParent");
        var box = Box(holder, "MessageDashboard", Centered(0, 380, 1000, 300));
        Line(box.gameObject, "Text", "", 42, Placement.Fill(40, 30, 40, 30));
        box.gameObject.SetActive(false);
        ui.MessageDashboard = box.gameObject;
    }

    /// <summary>
    /// OK calls ui.HideDialogMessage instead of switching the box off itself, which leaves closing
    /// to the controller. GameSceneView looks the button up by the name ButtonClose, so a rename
    /// has to be made in both places.
    /// </summary>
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
        // The extra Content level makes the fixed path box, Content, Text that is followed by
        // child index; a node added before either of them would shift it.
        var content = Ui.Node(box.gameObject, "Content", At(40, 30, 920, 220));
        Line(content, "Text", "", 42, Placement.Fill());
        // Neither answer has a handler yet: a tap has no effect on the game until one is attached
        // through the returned box.
        Action(box.gameObject, "ButtonYes", "Ja", null, Centered(-160, 280, 260, 76), ConfirmColor);
        Action(box.gameObject, "ButtonNo", "Nein", null, Centered(160, 280, 260, 76));
        box.gameObject.SetActive(false);
        return box.gameObject;
    }

    /// <summary>The last finished trick, opened from the top bar.</summary>
    private static LastTrickView BuildLastTrick(GameObject root)
    {
        var holder = OverlayHolder(root, "LastTrickParent");
        var view = holder.AddComponent<LastTrickView>();
        var box = Box(holder, "LastTrick", Centered(0, 200, 700, 640));
        Line(box.gameObject, "Title", "Letzter Stich", 44, Centered(0, 20, 600, 60), color: Accent);
        Vector2[] places = [new(350, 400), new(350, 160), new(540, 280), new(160, 280)];
        view.Img_Cards = new Image?[places.Length];
        for (int position = 0; position < places.Length; position++)
        {
            var card = Ui.Panel(box.gameObject, $"Card{position}", Rgba.White, Placement.At(Anchor.TopLeft, places[position], new Vector2(110, 170)));
            card.fit = ImageFit.PreserveAspect;
            card.raycastTarget = false;
            card.gameObject.Rect.LocalRotation = SeatRules.PositionRotation(position);
            view.Img_Cards[position] = card;
        }
        view.Txt_Winner = Line(box.gameObject, "Txt_Winner", "", 32, Centered(0, 500, 640, 44));
        Action(box.gameObject, "ButtonClose", "OK", () => view.SetPanelActive(false), Centered(0, 552, 220, 72), ConfirmColor);
        box.gameObject.SetActive(false);
        view.GO_Panel = box.gameObject;
        var bar = root.FindChild("TopBar")!;
        view.GO_Button = Action(bar, "ButtonLastTrick", "Letzter Stich", () => view.SetPanelActive(true), At(430, 0, 220, 70)).gameObject;
        return view;
    }

    /// <summary>The short line above the own hand.</summary>
    private static Text BuildHint(GameObject root)
    {
        var hint = Line(root, "HandHint", "", 34, Centered(0, 772, 1100, 46), color: Accent);
        hint.gameObject.SetActive(false);
        return hint;
    }

    /// <summary>The Esc menu and the confirmation before a running match is left or the window closed.</summary>
    private static TableMenu BuildTableMenu(GameObject root)
    {
        var menuHolder = OverlayHolder(root, "TableMenuParent");
        var menu = menuHolder.AddComponent<TableMenu>();
        var box = Box(menuHolder, "TableMenu", Centered(0, 260, 560, 515));
        Line(box.gameObject, "Title", "Menü", 48, Centered(0, 24, 500, 64), color: Accent);
        Action(box.gameObject, "ButtonPoints", "Punkte", menu.OnClick_Points, Centered(0, 110, 420, 80));
        // The picture is taken after the menu is gone, so the routine runs on the holder, which stays active.
        var share = menuHolder.AddComponent<Lobby.ShareButton>();
        Action(box.gameObject, "ButtonScreenshot", "Bildschirmfoto teilen", () => { menu.SetMenuActive(false); share.OnClick_ShareScreenshot(); }, Centered(0, 205, 420, 80));
        Action(box.gameObject, "ButtonLeave", "Spiel verlassen", menu.OnClick_Leave, Centered(0, 300, 420, 80));
        Action(box.gameObject, "ButtonResume", "Weiterspielen", () => menu.SetMenuActive(false), Centered(0, 395, 420, 80), ConfirmColor);
        box.gameObject.SetActive(false);
        menu.GO_Menu = box.gameObject;

        var confirmHolder = OverlayHolder(root, "TableConfirmParent");
        var confirm = Box(confirmHolder, "TableConfirm", Centered(0, 340, 1000, 340));
        menu.Txt_Confirm = Line(confirm.gameObject, "Text", "", 42, At(40, 30, 920, 180));
        var yes = Action(confirm.gameObject, "ButtonYes", "Verlassen", menu.OnClick_ConfirmYes, Centered(-170, 230, 300, 80), DestructiveColor);
        menu.Txt_ConfirmYes = yes.GetComponentInChildren<Text>();
        Action(confirm.gameObject, "ButtonNo", "Abbrechen", menu.CloseConfirm, Centered(170, 230, 300, 80), ConfirmColor);
        confirm.gameObject.SetActive(false);
        menu.GO_Confirm = confirm.gameObject;
        // The menu is Esc's, and a button's for whoever plays with the mouse alone.
        Action(root.FindChild("TopBar")!, "ButtonMenu", "Menü", () => menu.SetMenuActive(true), At(560, 82, 100, 60));
        return menu;
    }

    private static void BuildPlayerLeftMessage(GameObject root)
    {
        var holder = OverlayHolder(root, CanvasMessagePlayerLeft.ObjectName);
        var message = holder.AddComponent<CanvasMessagePlayerLeft>();
        // The chat opens beside the notice: it sits in the part of the table left of the chat's panel.
        const float width = 1000;
        var box = Box(holder, "MessagePlayerLeft", At((ChatOverlay.PanelArea.X - width) / 2, 320, width, 420));
        message.GO_MessageDashboard = box.gameObject;
        message.TXT_Message = Line(box.gameObject, "TXT_Message", "Ein Spieler hat das Spiel verlassen.\nDer Computer übernimmt seinen Platz.", 40, At(40, 30, 920, 200));
        message.TXT_Counter = Line(box.gameObject, "TXT_Counter", "Das Spiel geht gleich weiter...", 34, At(40, 260, 920, 80), color: Accent);
        message.BTN_Close = Action(box.gameObject, "BTN_Close", "Weiterspielen", null, Centered(-170, 310, 300, 80), ConfirmColor);
        message.BTN_LeaveGame = Action(box.gameObject, "BTN_LeaveGame", "Verlassen", null, Centered(170, 310, 300, 80));
        box.gameObject.SetActive(false);
    }
}
