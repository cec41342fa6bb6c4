using Brisolo.Game.Cards;
using Brisolo.Game.Match;
using Brisolo.Platform.Engine;
using Brisolo.Platform.UI;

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
        BuildTopBar(root, ui);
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
    }
}
