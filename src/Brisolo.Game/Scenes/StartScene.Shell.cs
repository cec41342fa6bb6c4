using System.Numerics;
using Brisolo.Game.Accounts;
using Brisolo.Game.Lobby;
using Brisolo.Game.Shell;
using Brisolo.Platform.Engine;
using Brisolo.Platform.UI;
using static Brisolo.Game.Scenes.SceneWidgets;

namespace Brisolo.Game.Scenes;

public static partial class StartScene
{
    /// <summary>
    /// All four panels start hidden, so at first the title alone is to be seen. The connection and
    /// update boxes share one place, 360 to 760, which the spinner and its text also use, so these
    /// are meant to be shown in turn. The reload and quit buttons start at 800, below them all.
    /// </summary>
    private static LoadingCanvas BuildLoading(GameObject root)
    {
        var screen = Screen(root, LoadingCanvas.ObjectName);
        var loading = screen.AddComponent<LoadingCanvas>();
        Ui.Label(screen, "Title", "<b>Brisolo</b>", 120, place: Centered(0, 150, 1200, 180));

        var panel = loading.go_PanelLoading = Ui.Node(screen, "PanelLoading", Placement.Fill());
        // Turned about its own centre, so placed by it.
        loading.rt_LoadingIcon = Spinner(panel, Placement.At(Anchor.Top, new Vector2(0, 500), new Vector2(160, 160), Anchor.Center));
        Line(panel, "Txt_Loading", "Einen Moment …", 44, Centered(0, 620, 1200, 70), color: Dim);
        panel.SetActive(false);

        var buttons = loading.go_PanelLoadingButton = Ui.Node(screen, "PanelLoadingButton", Centered(0, 800, 900, 100));
        Action(buttons, "ButtonReload", "Neu laden", loading.ReloadGame, At(0, 0, 420, 90));
        Action(buttons, "ButtonQuit", "Beenden", loading.CloseGame, At(480, 0, 420, 90));
        buttons.SetActive(false);

        var offline = loading.go_PanelNoInternet = Box(screen, "PanelNoInternet", Centered(0, 360, 1100, 400)).gameObject;
        Line(offline, "Title", "Keine Verbindung zum Server", 52, Centered(0, 40, 1000, 70), color: Accent);
        Line(offline, "Txt_Hint", "Bitte prüfe deine Internetverbindung und versuche es noch einmal.", 36, Centered(0, 140, 980, 110));
        // Trying again runs the version check, whose handler is the same method for the first
        // attempt and for a retry by this button.
        loading.BTN_Retry = Action(offline, "ButtonRetry", "Erneut versuchen", loading.CheckIsNewestVersion, Centered(0, 280, 600, 90), ConfirmColor);
        offline.SetActive(false);

        var update = loading.go_PanelNewVersion = Box(screen, "PanelNewVersion", Centered(0, 360, 1100, 400)).gameObject;
        Line(update, "Title", "Eine neue Version ist da", 52, Centered(0, 40, 1000, 70), color: Accent);
        Line(update, "Txt_Hint", "Lade die neue Version von Brisolo herunter, um mit allen anderen spielen zu können.", 36, Centered(0, 140, 980, 110));
        Action(update, "ButtonDownload", "Herunterladen", loading.OpenMarketURL, Centered(-260, 280, 480, 90), ConfirmColor);
        // The two buttons are 480 wide and centred 260 to either side, which leaves 40 units
        // between them. Only this one is kept in a field, so LoadingCanvas can reach it later.
        loading.BTN_Continue = Action(update, "ButtonContinue", "Weiter ohne Update", loading.ContinueWithoutUpdate, Centered(260, 280, 480, 90));
        update.SetActive(false);
        return loading;
    }

    /// <summary>Ten spokes, the brightest at the top; turned a spoke at a time it reads as a classic busy wheel.</summary>
    private static GameObject Spinner(GameObject parent, Placement place)
    {
        var wheel = Ui.Node(parent, "LoadingIcon", place);
        for (int i = 0; i < 10; i++)
        {
            // The arm has no size and sits at the wheel's centre. Turning it swings its spoke
            // around that centre, so each spoke can use the same offset.
            var arm = Ui.Node(wheel, "Arm" + i, Placement.Center(Vector2.Zero));
            // Ten steps of 36 degrees close the circle; the fifth step, 180 degrees, points
            // straight down.
            arm.Rect.LocalRotation = -i * 36f;
            // Each spoke is 0.085 fainter than the one before, so the last still has an opacity of
            // 1 - 9 * 0.085 = 0.235. It reaches from 28 to 72 units off the centre, within the
            // wheel's radius of 80.
            var spoke = Ui.Panel(arm, "Spoke", new Rgba(1, 1, 1, 1f - i * 0.085f), Placement.At(Anchor.Center, new Vector2(0, -50), new Vector2(18, 44), Anchor.Center));
            spoke.cornerRadius = 9;
            spoke.raycastTarget = false;
        }
        return wheel;
    }

    private static CanvasNews BuildNews(GameObject root, RoomsCanvases hub, GameObject newsDot)
    {
        var holder = OverlayHolder(root, "CanvasNews");
        var news = holder.AddComponent<CanvasNews>();
        news.mayOpenNow = hub.MayOpenPopups;
        news.GO_ButtonDot = newsDot;
        var panel = news.newsDashboard = Box(holder, "PanelNews", Placement.Center(new Vector2(1300, 760))).gameObject;
        Line(panel, "Title", "Neuigkeiten", 60, Centered(0, 30, 1200, 80), color: Accent);
        news.TXT_newsText = Ui.Label(panel, "Txt_News", CanvasNews.TextNoNews, 38, alignment: TextAlign.TopLeft, place: Centered(0, 140, 1160, 340));
        news.TGL_AutomaticNews = Ui.Toggle(panel, "ToggleAutomaticNews", "Neuigkeiten nicht mehr von selbst öffnen", place: Centered(0, 500, 1160, 60));
        Action(panel, "ButtonFeedback", "Feedback senden", news.SendEmail, Centered(-400, 620, 360, 90));
        Action(panel, "ButtonProject", "Zur Projektseite", news.GiveFeedback, Centered(0, 620, 360, 90));
        Action(panel, "ButtonClose", "Schließen", () => news.SetNewsDashboardActive(false), Centered(400, 620, 360, 90), ConfirmColor);
        panel.SetActive(false);
        return news;
    }

    /// <summary>The red dot on the news button while there is news the player has not seen.</summary>
    private static GameObject NewsDot(GameObject button)
    {
        // The dot is placed by its own centre, 14 units in from the button's top right corner. A
        // radius of 15 on a 30 unit square makes it round.
        var dot = Ui.Panel(button, "Dot", new Rgba(0.9f, 0.2f, 0.15f), Placement.At(Anchor.TopRight, new Vector2(-14, 14), new Vector2(30, 30), Anchor.Center));
        dot.cornerRadius = 15;
        // A click on the dot passes through to the news button beneath it.
        dot.raycastTarget = false;
        dot.gameObject.SetActive(false);
        return dot.gameObject;
    }

    /// <summary>
    /// The panel has no separate close button; each of its three answers has its own handler in
    /// RateMyGameCanvas.
    /// </summary>
    private static RateMyGameCanvas BuildRating(GameObject root, RoomsCanvases hub)
    {
        var holder = OverlayHolder(root, "RateMyGameCanvas");
        var rate = holder.AddComponent<RateMyGameCanvas>();
        rate.mayOpenNow = hub.MayOpenPopups;
        var panel = rate.gameobjectDashboard = Box(holder, "PanelRateGame", Placement.Center(new Vector2(1100, 520))).gameObject;
        Line(panel, "Title", "Gefällt dir Brisolo?", 60, Centered(0, 30, 1000, 80), color: Accent);
        Line(panel, "Txt_Question", "Dann erzähl es weiter und bewerte uns – das hilft einem kleinen Team sehr.", 38, Centered(0, 140, 960, 120));
        Action(panel, "ButtonRate", "Bewerten", rate.OnClick_RateGame, Centered(0, 290, 500, 90), ConfirmColor);
        Action(panel, "ButtonLater", "Später", rate.OnClick_RemindMeLater, Centered(-270, 400, 460, 80));
        Action(panel, "ButtonNever", "Nicht mehr fragen", rate.OnClick_DoNotAskAgain, Centered(270, 400, 460, 80));
        panel.SetActive(false);
        return rate;
    }

    private static PrivacyCanvas BuildPrivacyPanel(GameObject root, AccountCanvas? account)
    {
        var holder = OverlayHolder(root, "CanvasPrivacy");
        var panel = Box(holder, "PanelPrivacy", Placement.Center(new Vector2(1640, 1000))).gameObject;
        var privacy = panel.AddComponent<PrivacyCanvas>();
        privacy.accountCanvas = account;
        privacy.backdrop = holder.Children[0];
        PrivacyScene.ConsentText(panel, 760);
        Line(panel, "Txt_Withdraw", PrivacyText.WithdrawHint, 30, Centered(0, 770, 1480, 50), color: Dim);
        Action(panel, "ButtonWithdraw", "Zustimmung widerrufen", privacy.DeletePrivacy, Placement.At(Anchor.Bottom, new Vector2(-520, -40), new Vector2(500, 90), Anchor.Bottom), DestructiveColor);
        Action(panel, "ButtonPrivacyUrl", "Datenschutzerklärung", privacy.OpenPrivacyURL, Placement.At(Anchor.Bottom, new Vector2(0, -40), new Vector2(500, 90), Anchor.Bottom));
        Action(panel, "ButtonClose", "Schließen", privacy.Hide, Placement.At(Anchor.Bottom, new Vector2(520, -40), new Vector2(500, 90), Anchor.Bottom), ConfirmColor);
        panel.SetActive(false);
        return privacy;
    }
}
