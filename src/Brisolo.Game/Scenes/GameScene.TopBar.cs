using Brisolo.Game.Match;
using Brisolo.Platform.Engine;
using Brisolo.Platform.UI;
using static Brisolo.Game.Scenes.SceneWidgets;

namespace Brisolo.Game.Scenes;

/// <summary>The top bar at the top left: info, points, the stake, the announcement and the raise button; and the choose
/// panel with "Nichts", the withdraw panel and the switch panel.</summary>
public static partial class GameScene
{
    private static readonly Rgba StatusColor = new(0.05f, 0.2f, 0.12f, 0.9f);

    /// <summary>
    /// Three rows at the top left, clear of the opposite hand: the buttons (info, points, raise, last trick); the stake,
    /// the match score and the menu; the announced trump colour with the Schlag's name, and beside them the first-trick
    /// tooltip.
    /// </summary>
    private static void BuildTopBar(GameObject root, ControllerUI ui)
    {
        var bar = Ui.Node(root, "TopBar", At(20, 15, TopBarWidth, 230));
        var info = Action(bar, "ButtonInfo", "Info", () => ui.infoDashboardUI?.SetDashboardActive(true), At(0, 0, 100, 70));
        var tooltip = Box(info.gameObject, "TooltipFirstRound", At(270, 154, 380, 76), new Rgba(0.2f, 0.2f, 0.25f, 0.95f));
        tooltip.raycastTarget = false;
        Line(tooltip.gameObject, "Text", "Der erste Stich steht in der Info.", 28, Placement.Fill(12, 2, 12, 2));
        tooltip.gameObject.SetActive(false);
        // The tooltip is the button's first child: that is where the table looks for it, before the button's label.
        tooltip.gameObject.SiblingIndex = 0;
        ui.ButtonInfo = info.gameObject;
        ui.ButtonPoints = Action(bar, "ButtonPoints", "Punkte", () => ui.SC_PointsDashboardUI?.SetPointsDashboardActive(true), At(110, 0, 150, 70)).gameObject;

        var stake = Box(bar, "CurrentPoints", At(0, 82, 190, 60), StatusColor);
        stake.raycastTarget = false;
        ui.Txt_CurrentPoints = Line(stake.gameObject, "Txt_CurrentPoints", ControllerUI.StakeText(GameControll.StartPoints), 32, Placement.Fill(8, 0, 8, 0), color: Accent);
        var score = Box(bar, "Score", At(200, 82, 350, 60), StatusColor);
        score.raycastTarget = false;
        ui.Txt_Score = Line(score.gameObject, "Txt_Score", "", 32, Placement.Fill(8, 0, 8, 0));

        var current = Ui.Panel(bar, "TopBarInfoCurrent", Rgba.White, At(0, 154, 64, 64));
        current.fit = ImageFit.PreserveAspect;
        current.raycastTarget = false;
        Line(current.gameObject, "SchlagName", "", 32, At(74, 0, 180, 64), TextAlign.Left);
        ui.TopBarInfoCurrent = current.gameObject;

        // Under the opposite seat and above the trick, beneath every overlay.
        var fourGo = Box(root, "EsGehenDie4", Centered(0, 226, 1040, 80), new Rgba(0.05f, 0.1f, 0.07f, 0.85f));
        fourGo.raycastTarget = false;
        ui.Txt_EsGehenDie4 = Line(fourGo.gameObject, "Txt_EsGehenDie4", "", 28, Placement.Fill(16, 4, 16, 4));
        fourGo.gameObject.SetActive(false);
    }

    /// <summary>The top left the bar may take: up to the opposite hand.</summary>
    private const float TopBarWidth = 660;

    private static DashboardBieten BuildBieten(GameObject root, ControllerUI ui)
    {
        var holder = OverlayHolder(root, "DashboardBietenParent");
        var bieten = holder.AddComponent<DashboardBieten>();
        var question = Box(holder, "DashboardBieten", Centered(0, 330, 900, 340));
        question.gameObject.SetActive(false);
        bieten.GO_DashboardBieten = question.gameObject;
        var bar = root.FindChild("TopBar")!;
        bieten.GO_ButtonBieten = Action(bar, "ButtonBieten", "Bieten", null, At(270, 0, 150, 70), new Rgba(0.55f, 0.36f, 0.05f)).gameObject;
        bieten.GO_ButtonBieten.SetActive(false);
        return bieten;
    }

    private static void BuildChoosePanel(GameObject root, ControllerUI ui, GameControll match)
    {
        var panel = Box(root, "ChooseDashboard", Centered(0, 470, 1040, 250));
        // The bare surface of the panel does not catch taps; they go on to what lies beneath, and
        // only its buttons react.
        panel.raycastTarget = false;
        ui.ChooseDashboard = panel.gameObject;
        ui.Txt_ChooseDashboardMessage = Line(panel.gameObject, "Txt_ChooseDashboardMessage", "", 40, At(30, 20, 980, 110));
        ui.ButtonChooseNothing = Action(panel.gameObject, "ButtonChooseNothing", "Nichts", match.OnClick_ChooseNone, At(30, 150, 220, 76)).gameObject;

        // The wrapper is what gets hidden, while the button inside stays active. Showing the
        // withdraw choice therefore means switching on UndoChoosePanel; switching on
        // ButtonUndoChoose alone would show nothing.
        var withdraw = Ui.Node(panel.gameObject, "UndoChoosePanel", At(270, 150, 260, 76));
        ui.ButtonUndoChoose = Action(withdraw, "ButtonUndoChoose", "Zurücknehmen", match.UndoChoose, Placement.Fill()).gameObject;
        withdraw.SetActive(false);

        // Two buttons of 225 with a gap of 10 fill the width of 460. Unlike the withdraw wrapper,
        // this one is left active and appears together with the choose panel.
        var switchPanel = Ui.Node(panel.gameObject, "SwitchPanel", At(550, 150, 460, 76));
        ui.ButtonSwitch = Action(switchPanel, "ButtonSwitch", "Schlagtausch", null, At(0, 0, 225, 76)).gameObject;
        ui.ButtonBettercards = Action(switchPanel, "ButtonBettercards", "Schönere", null, At(235, 0, 225, 76)).gameObject;
        panel.gameObject.SetActive(false);
    }

    private static LastCard BuildCut(GameObject root)
    {
        // The cut component stays active while its panel is hidden, so a computer's cut can run without it.
        var cut = Ui.Node(root, "LastCard").AddComponent<LastCard>();
        // Only this child is switched on and off. GameSceneView offers the cut button when it is
        // really on screen, so hiding the panel also ends the offer.
        var panel = Box(cut.gameObject, "LastCardPanel", Centered(0, 250, 420, 470));
        cut.lastCardParent = panel.gameObject;
        var card = Ui.Panel(panel.gameObject, "LastCard", Rgba.White, Centered(0, 30, 200, 308));
        card.fit = ImageFit.PreserveAspect;
        card.raycastTarget = false;
        cut.lastCard = card;
        cut.buttonAbehebn = Action(panel.gameObject, "ButtonAbheben", "Abheben", null, Centered(0, 360, 260, 80), ConfirmColor);
        panel.gameObject.SetActive(false);
        return cut;
    }
}
