using Brisolo.Game.Cards;
using Brisolo.Game.Match;
using Brisolo.Game.TableUI;
using Brisolo.Game.TableUI.Tipp;
using Brisolo.Platform.Engine;
using Brisolo.Platform.UI;
using static Brisolo.Game.Scenes.SceneWidgets;

namespace Brisolo.Game.Scenes;

/// <summary>The match controller's object: a canvas above the seats with the trick table, the top bar, the choice
/// controls, the cut, the dashboards and the overlays, in drawing order.</summary>
public static partial class GameScene
{
    /// <summary>Above the table and the seats.</summary>
    public const int ControllerSortingOrder = 1;

    private static void BuildController(GameObject root)
    {
        root.Name = GameControll.ObjectName;
        root.Tag = GameControll.Tag;
        root.AddComponent<Canvas>().sortingOrder = ControllerSortingOrder;
        root.AddComponent<CardsController>();
        var ui = root.AddComponent<ControllerUI>();
        var match = root.AddComponent<GameControll>();

        CardPlacingsBuilder.Build(root);
        // Flying cards are drawn over the table and the hands, under every overlay.
        ui.SC_TableAnimations = Ui.Node(root, "Flights", Placement.Fill()).AddComponent<TableAnimations>();
        BuildTopBar(root, ui);
        // Beside the own seat, above the chat button, and under every overlay.
        TippControl.Build(root, At(1670, 830, 220, 90), Centered(0, 740, 1300, 44));
        BuildChoosePanel(root, ui, match);
        ui.LastCard = BuildCut(root);
        ui.infoDashboardUI = BuildInfoDashboard(root, root.GetComponent<CardsController>()!);
        ui.SC_PointsDashboardUI = BuildPointsDashboard(root);
        ui.dasboardplayerinfo = BuildPlayerInfoDashboard(root, match);
        ui.SC_DashboardBieten = BuildBieten(root, ui);
        BuildMessageDashboard(root, ui);
        BuildDialog(root, ui);
        ui.SwitchDashboard = BuildQuestion(root, "SwitchDashboardParent", "SwitchDashboard");
        ui.BettercardsDashboard = BuildQuestion(root, "BettercardsDashboardParent", "BettercardsDashboard");
        BuildPlayerLeftMessage(root);
        ui.SC_LastTrick = BuildLastTrick(root);
        ui.SC_TableMenu = BuildTableMenu(root);
        ui.Txt_Hint = BuildHint(root);
        root.AddComponent<TableKeyboard>();
        OrderOverlays(root, ui);
    }

    /// <summary>Front to back: what the match waits for, then what reports, then what the player opened, then waiting.
    /// Enter presses an overlay's confirming button and Escape its closing one; a question, the waiting message and the
    /// choice have neither: they wait for a decision the player makes by looking.</summary>
    private static void OrderOverlays(GameObject root, ControllerUI ui)
    {
        var order = root.AddComponent<OverlayOrder>();
        ui.SC_OverlayOrder = order;
        var menu = ui.SC_TableMenu;
        order.Add(menu?.GO_Confirm, menu?.GO_Confirm?.Parent, escape: menu?.GO_Confirm?.FindChild("ButtonNo"));
        var resume = menu?.GO_Menu?.FindChild("ButtonResume");
        order.Add(menu?.GO_Menu, menu?.GO_Menu?.Parent, enter: resume, escape: resume);
        order.Add(ui.SC_DashboardBieten?.GO_DashboardBieten, ui.SC_DashboardBieten?.GO_DashboardBieten?.Parent);
        order.Add(ui.SwitchDashboard, ui.SwitchDashboard?.Parent);
        order.Add(ui.BettercardsDashboard, ui.BettercardsDashboard?.Parent);
        var dialogOk = ui.DialogDashboardMessage?.FindChild("ButtonClose");
        order.Add(ui.DialogDashboardMessage, ui.DialogDashboardMessage?.Parent, enter: dialogOk, escape: dialogOk);
        var left = root.FindChild(CanvasMessagePlayerLeft.ObjectName)?.GetComponent<CanvasMessagePlayerLeft>();
        var goOn = left?.BTN_Close?.gameObject;
        order.Add(left?.GO_MessageDashboard, left?.gameObject, enter: goOn, escape: goOn);
        var points = ui.SC_PointsDashboardUI;
        order.Add(points?.PointsDashboard, points?.PointsDashboard?.Parent?.Parent, enter: points?.ButtonOkay, escape: points?.ButtonClose);
        var info = ui.infoDashboardUI?.InfoDashboard;
        order.Add(info, info?.Parent?.Parent, enter: info?.FindChild("ButtonClose"), escape: info?.FindChild("ButtonClose"));
        var seatInfo = ui.dasboardplayerinfo?.gameobjectDashboard;
        order.Add(seatInfo, seatInfo?.Parent, enter: seatInfo?.FindChild("ButtonClose"), escape: seatInfo?.FindChild("ButtonClose"));
        var lastTrick = ui.SC_LastTrick?.GO_Panel;
        order.Add(lastTrick, lastTrick?.Parent, enter: lastTrick?.FindChild("ButtonClose"), escape: lastTrick?.FindChild("ButtonClose"));
        order.Add(ui.LastCard?.lastCardParent, ui.LastCard?.gameObject, enter: ui.LastCard?.buttonAbehebn?.gameObject);
        order.Add(ui.MessageDashboard, ui.MessageDashboard?.Parent);
        order.Add(ui.ChooseDashboard);
    }
}
