using System.Numerics;
using Brisolo.Game.Lobby;
using Brisolo.Platform.Engine;
using Brisolo.Platform.UI;
using static Brisolo.Game.Scenes.SceneWidgets;

namespace Brisolo.Game.Scenes;

/// <summary>The start screens: the start dashboard, the lobby, the create-room form, a room's information, the room
/// with its seats, and the message and quit questions in front of them. Each screen covers the one under it.</summary>
public static partial class StartScene
{
    /// <summary>
    /// HouseAdActions compares the active scene with this name, so an advertisement's button leads
    /// somewhere only while this scene is active.
    /// </summary>
    public const string Name = "Start";
    private static readonly Rgba Felt = GameScene.Felt;
    private static readonly Rgba Dim = new(0.85f, 0.9f, 0.85f);
    private static readonly Rgba ErrorColor = new(1f, 0.45f, 0.4f);
    /// <summary>The usage record's number of the dashboard's invitation control.</summary>
    internal const int InviteShareType = 1;

    public static void Build(Device device)
    {
        ChatOverlay.Ensure(device);
        Shell.PushOverlay.Ensure(device);
        ServerClosingNotice.Ensure(device);
        Shell.MobileAdsScript.Install(device);
        ProcessDeepLinkMngr.Of(device);
        var root = Ui.Canvas(device, "StartCanvas").gameObject;
        device.Build(() =>
        {
            var hub = root.AddComponent<RoomsCanvases>();
            var connect = root.AddComponent<NetConnect>();
            hub.GO_DashboardStart = BuildDashboard(root, hub, device);
            hub._createOrJoinRoomCanvas = BuildLobby(root, hub);
            hub._createRoomCanvas = BuildCreateRoom(root, hub);
            hub._roomInfocanvas = BuildRoomInfo(root);
            hub._currentRoomCanvas = BuildCurrentRoom(root);
            hub._newsCanvas = BuildNews(root, hub, NewsDot(hub.GO_DashboardStart.FindChild("ButtonNews")!));
            hub._rateCanvas = BuildRating(root, hub);
            hub._accountCanvas = BuildAccount(root, connect);
            hub._privacyCanvas = BuildPrivacyPanel(root, hub._accountCanvas);
            hub._rulesCanvas = BuildRules(root);
            hub._colophonCanvas = BuildColophon(root, hub);
            hub._settingsCanvas = BuildSettings(root, device);
            hub._loadingCanvas = BuildLoading(root);
            hub._messageCanvas = BuildMessage(root);
            hub.GO_QuitConfirm = BuildQuitConfirm(root, device);
            connect.Txt_Status = Line(root, "Txt_ConnectionStatus", "", 34, Placement.At(Anchor.Bottom, new Vector2(0, -24), new Vector2(1600, 50), Anchor.Bottom), color: Dim);
            connect.Txt_Status.gameObject.SetActive(false);
            return hub;
        });
    }

    /// <summary>A full-screen screen of its own, hidden until shown.</summary>
    private static GameObject Screen(GameObject root, string name, bool shown = false)
    {
        var screen = Ui.Panel(root, name, Felt).gameObject;
        screen.SetActive(shown);
        return screen;
    }

    private static Text Heading(GameObject screen, string text) =>
        Line(screen, "Txt_Title", text, 72, At(120, 50, 1200, 100), TextAlign.Left);

    /// <summary>
    /// Starts empty and inactive; whoever reports an error must set the text and also activate the
    /// label's object.
    /// </summary>
    private static Text ErrorLabel(GameObject parent, string name, Placement place)
    {
        var label = Line(parent, name, "", 30, place, TextAlign.Left, ErrorColor);
        label.gameObject.SetActive(false);
        return label;
    }

    private static Button Back(GameObject screen, System.Action onClick) => Action(screen, "ButtonBack", "Zurück", onClick, At(120, 960, 320, 90));

    private static GameObject BuildDashboard(GameObject root, RoomsCanvases hub, Device device)
    {
        var dashboard = Screen(root, "DashboardStart", shown: true);
        Ui.Label(dashboard, "Title", "<b>Brisolo</b>", 140, place: Centered(0, 120, 1200, 200));
        Ui.Label(dashboard, "Subtitle", "Watten – das Kartenspiel", 48, Dim, place: Centered(0, 320, 1200, 80));
        Action(dashboard, "ButtonOnline", "Online spielen", () => hub.StartOfflineGame(false), Centered(0, 440, 640, 100), ConfirmColor);
        Action(dashboard, "ButtonOffline", "Gegen den Computer", () => hub.StartOfflineGame(true), Centered(0, 555, 640, 100));
        Action(dashboard, "ButtonScoreSheet", "Zählblock", () => device.Scenes.LoadScene(ScoreSheetScene.Name), Centered(0, 670, 640, 100));
        Action(dashboard, "ButtonRecords", "Letzte Spiele", () => device.Scenes.LoadScene(RecordListScene.Name), At(1460, 740, 400, 90));
        Action(dashboard, "ButtonGallery", "Kartengalerie", () => device.Scenes.LoadScene(CardGalleryScene.Name), Centered(0, 785, 640, 100));
        Action(dashboard, "ButtonQuit", "Beenden", () => hub.GO_QuitConfirm?.SetActive(true), Centered(0, 900, 640, 100));
        Action(dashboard, "ButtonSettings", "Einstellungen", () => hub._settingsCanvas?.Show(), At(60, 740, 400, 90));
        Action(dashboard, "ButtonNews", "Neuigkeiten", () => hub._newsCanvas?.SetNewsDashboardActive(true), At(60, 850, 400, 90));
        Action(dashboard, "ButtonAccount", "Konto", () => hub.AccountCanvas?.ShowOverview(), At(60, 960, 400, 90));
        Action(dashboard, "ButtonRules", "Spielregeln", () => hub._rulesCanvas?.SetRulesDashboardActive(true), At(1460, 850, 400, 90));
        var share = dashboard.AddComponent<ShareButton>();
        Action(dashboard, "ButtonInvite", "Freunde einladen", () => share.OnClick_Share(InviteShareType), At(1460, 960, 400, 90));
        BuildAnnouncementToggle(dashboard, At(60, 40, 560, 70));
        Action(dashboard, "ButtonColophon", "Impressum", () => hub._colophonCanvas?.Show(), At(1560, 40, 300, 70));
        Action(dashboard, "ButtonPrivacy", "Datenschutz", () => hub._privacyCanvas?.Show(), At(1240, 40, 300, 70));
        return dashboard;
    }

    /// <summary>A question or message in front of everything, over a dark backdrop.</summary>
    private static GameObject Dialog(GameObject root, string name, out GameObject box, float height = 420)
    {
        var holder = Ui.Node(root, name);
        Ui.Backdrop(holder, BackdropColor);
        box = Box(holder, "Box", Placement.Center(new Vector2(1000, height))).gameObject;
        holder.SetActive(false);
        return holder;
    }

    private static LobbyMessageCanvas BuildMessage(GameObject root)
    {
        var holder = Dialog(root, "MessageCanvas", out var box);
        var message = holder.AddComponent<LobbyMessageCanvas>();
        // The bottom inset of 140 keeps the text clear of the button, which reaches 30 + 90 = 120
        // above the box's edge.
        message.Txt_Message = Line(box, "Txt_Message", "", 40, Placement.Fill(50, 40, 50, 140));
        message.BTN_Close = Action(box, "ButtonClose", "OK", message.Hide, Placement.At(Anchor.Bottom, new Vector2(0, -30), new Vector2(300, 90), Anchor.Bottom), ConfirmColor);
        return message;
    }

    private static GameObject BuildQuitConfirm(GameObject root, Device device)
    {
        var holder = Dialog(root, "QuitConfirm", out var box, 360);
        Line(box, "Txt_Question", "Brisolo beenden?", 48, Placement.Fill(50, 40, 50, 160));
        // Offsets of 180 either side of the middle with widths of 300 leave 60 between the two
        // buttons, from -30 to 30.
        Action(box, "ButtonYes", "Beenden", device.Quit, Placement.At(Anchor.Bottom, new Vector2(-180, -40), new Vector2(300, 90), Anchor.Bottom));
        Action(box, "ButtonNo", "Weiterspielen", () => holder.SetActive(false), Placement.At(Anchor.Bottom, new Vector2(180, -40), new Vector2(300, 90), Anchor.Bottom), ConfirmColor);
        return holder;
    }
}
