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

    /// <summary>Front to back: what the match waits for, then what reports, then what the player opened, then waiting.</summary>
    private static void OrderOverlays(GameObject root, ControllerUI ui)
    {
        var order = root.AddComponent<OverlayOrder>();
        ui.SC_OverlayOrder = order;
        order.Add(ui.SC_TableMenu?.GO_Confirm, ui.SC_TableMenu?.GO_Confirm?.Parent);
        order.Add(ui.SC_TableMenu?.GO_Menu, ui.SC_TableMenu?.GO_Menu?.Parent);
        order.Add(ui.SC_DashboardBieten?.GO_DashboardBieten, ui.SC_DashboardBieten?.GO_DashboardBieten?.Parent);
        order.Add(ui.SwitchDashboard, ui.SwitchDashboard?.Parent);
        order.Add(ui.BettercardsDashboard, ui.BettercardsDashboard?.Parent);
        order.Add(ui.DialogDashboardMessage, ui.DialogDashboardMessage?.Parent);
        var left = root.FindChild(CanvasMessagePlayerLeft.ObjectName)?.GetComponent<CanvasMessagePlayerLeft>();
        order.Add(left?.GO_MessageDashboard, left?.gameObject);
        order.Add(ui.SC_PointsDashboardUI?.PointsDashboard, ui.SC_PointsDashboardUI?.PointsDashboard?.Parent?.Parent);
        order.Add(ui.infoDashboardUI?.InfoDashboard, ui.infoDashboardUI?.InfoDashboard?.Parent?.Parent);
        order.Add(ui.dasboardplayerinfo?.gameobjectDashboard, ui.dasboardplayerinfo?.gameobjectDashboard?.Parent);
        order.Add(ui.SC_LastTrick?.GO_Panel, ui.SC_LastTrick?.GO_Panel?.Parent);
        order.Add(ui.LastCard?.lastCardParent, ui.LastCard?.gameObject);
        order.Add(ui.MessageDashboard, ui.MessageDashboard?.Parent);
        order.Add(ui.ChooseDashboard);
    }
}
