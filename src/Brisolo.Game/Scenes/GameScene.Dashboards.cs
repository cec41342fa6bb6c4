using System.Numerics;
using Brisolo.Game.Cards;
using Brisolo.Game.Match;
using Brisolo.Game.TableUI;
using Brisolo.Platform.Engine;
using Brisolo.Platform.UI;
using static Brisolo.Game.Scenes.SceneWidgets;

namespace Brisolo.Game.Scenes;

/// <summary>The points, info and player-info dashboards, each over its backdrop.</summary>
public static partial class GameScene
{
    private static readonly Rgba StruckColor = new(0.85f, 0.15f, 0.12f, 0.9f);
    /// <summary>
    /// ListTop is measured from the top of the box, not of the column: the column starts at 110, so
    /// the list begins at 140 within it.
    /// </summary>
    private const float ColumnWidth = 420, ListTop = 250;

    /// <summary>A holder whose first child is the backdrop and whose second holds the dashboard.</summary>
    private static GameObject DashboardFrame(GameObject holder, string name, float width, float height)
    {
        // The extra node puts the box two levels below its holder, which is why OrderOverlays asks
        // for Parent.Parent on the points and info dashboards.
        var frame = Ui.Node(holder, name + "Frame");
        // Centres the box in a height of 1080: a box of 980 starts at y 50, one of 900 at 90.
        var box = Box(frame, name, Centered(0, (1080 - height) / 2, width, height));
        box.gameObject.SetActive(false);
        return box.gameObject;
    }

    /// <summary>
    /// The two team columns are built by the same method and differ only in number and left edge:
    /// 60 to 480 and 520 to 940 in a box 1000 wide. The fixed sections follow from y 700, just
    /// below the columns' end at 690.
    /// </summary>
    private static PointsDashboardUI BuildPointsDashboard(GameObject root)
    {
        var holder = OverlayHolder(root, "PointsDashboardParent");
        var points = holder.AddComponent<PointsDashboardUI>();
        var box = DashboardFrame(holder, "PointsDashboard", 1000, 980);
        points.PointsDashboard = box;
        points.Txt_Title = Line(box, "Txt_Title", "Punkte", 54, Centered(0, 24, 600, 70), color: Accent);
        Line(box, "MaxPointsLabel", "Ziel:", 32, At(40, 40, 100, 50), TextAlign.Left);
        points.Txt_MaxPoints = Line(box, "Txt_MaxPoints", "", 32, At(130, 40, 80, 50), TextAlign.Left, Accent);
        points.ButtonClose = Action(box, "ButtonClose", "X", points.OnClick_Close, At(910, 24, 66, 66)).gameObject;

        (points.Txt_TeamNames1, points.PointsTeam1, points.SumTeam1, points.LineGestrichen1, points.GO_WinnerCrown1) = BuildTeamColumn(box, 1, 60);
        (points.Txt_TeamNames2, points.PointsTeam2, points.SumTeam2, points.LineGestrichen2, points.GO_WinnerCrown2) = BuildTeamColumn(box, 2, 520);

        var last = Ui.Node(box, "SectionLastColorAndNumber", At(60, 700, 500, 70));
        Line(last, "Label", "Zuletzt angesagt:", 30, At(0, 10, 260, 50), TextAlign.Left);
        var color = Ui.Panel(last, "Color", Rgba.White, At(270, 0, 70, 70));
        color.fit = ImageFit.PreserveAspect;
        Line(last, "Number", "", 32, At(350, 10, 150, 50), TextAlign.Left, Accent);
        // Only the section is handed over, not its picture or number, so these have to be reached
        // through it. Keep the children's names and order when changing it.
        points.GO_SectionLastColorAndNumber = last;

        points.Txt_RoundResult = Line(box, "Txt_RoundResult", "", 32, At(40, 780, 920, 50));

        var won = Ui.Node(box, "SectionGameWon", At(40, 850, 920, 110));
        Line(won, "Text", "", 44, At(0, 0, 920, 60), color: Accent);
        Line(won, "CounterLabel", "Zurück zum Raum in", 34, At(0, 64, 560, 44), TextAlign.Right);
        points.Txt_WonCounter = Line(won, "Txt_WonCounter", "", 34, At(570, 64, 60, 44), TextAlign.Left, Accent);
        Line(won, "CounterUnit", "Sek.", 34, At(630, 64, 120, 44), TextAlign.Left);
        // Hidden from the start, since it belongs only to a finished match.
        won.SetActive(false);
        points.SectionGameWon = won;
        // Does the same as the X in the corner; both are kept in fields so that they can be
        // switched individually.
        points.ButtonOkay = Action(box, "ButtonOkay", "OK", points.OnClick_Close, Centered(0, 880, 260, 76), ConfirmColor).gameObject;
        return points;
    }

    /// <summary>
    /// Returns the parts in the order in which the caller unpacks them into the fields of team 1 or
    /// 2. List, sum and struck line share types, so swapping two of them would still compile.
    /// </summary>
    private static (Text Names, GameObject List, GameObject Sum, GameObject Struck, GameObject Crown) BuildTeamColumn(GameObject box, int team, float left)
    {
        var column = Ui.Node(box, $"Team{team}", At(left, 110, ColumnWidth, 580));
        Line(column, "Title", $"Team {team}", 40, At(0, 0, ColumnWidth, 50), color: Accent);
        var crown = Box(column, "GO_WinnerCrown", At(ColumnWidth - 110, 4, 110, 44), Accent);
        crown.raycastTarget = false;
        Line(crown.gameObject, "Text", "Sieger", 28, Placement.Fill(), color: Rgba.Black);
        crown.gameObject.SetActive(false);
        var names = Line(column, "Txt_TeamNames", "", 28, At(0, 56, ColumnWidth, 80));
        // Ends at 480, which leaves 20 before the sum at 500. The entries are not made here; the
        // node is empty.
        var list = Ui.Node(column, "PointsTeam", At(0, ListTop - 110, ColumnWidth, 340));
        var sum = Box(column, "SumTeam", At(110, 500, 200, 70), new Rgba(0.05f, 0.2f, 0.12f, 0.9f));
        sum.raycastTarget = false;
        Line(sum.gameObject, "Text", "0", 44, Placement.Fill(), color: Accent);
        // Crosses the sum at a slant: the line lies at 530 to 538, the sum box at 500 to 570. It
        // is added after the sum and so drawn over it.
        var struck = Ui.Panel(column, "LineGestrichen", StruckColor, At(0, 530, ColumnWidth, 8));
        struck.raycastTarget = false;
        struck.gameObject.Rect.LocalRotation = -8;
        // A child of the line, so it tilts and is switched with it. It has full opacity, unlike
        // the line's 0.9, to stay readable.
        Line(struck.gameObject, "Label", "gestrichen", 26, At(ColumnWidth - 180, -40, 180, 34), TextAlign.Right, StruckColor with { A = 1 });
        return (names, list, sum.gameObject, struck.gameObject, crown.gameObject);
    }

    /// <summary>One won game round: the text of its points, whose only child is the outline that marks the latest win.</summary>
    private static void BuildPointEntry(GameObject root)
    {
        // Six units shorter than EntryHeight, which leaves a gap between entries set EntryHeight
        // apart.
        root.Rect.Place(Anchor.TopLeft, Vector2.Zero, new Vector2(ColumnWidth, PointsDashboardUI.EntryHeight - 6), Anchor.TopLeft);
        var points = root.AddComponent<Text>();
        points.fontSize = 30;
        points.color = Rgba.White;
        // Inset by 120 on both sides, so the mark is 180 wide in the middle of the 420 column.
        var outline = Box(root, "WonOutline", Placement.Fill(120, 0, 120, 0), new Rgba(1f, 0.694f, 0f, 0.3f));
        outline.raycastTarget = false;
    }

    /// <summary>The info dashboard; its sections are placed by the dashboard itself, which stacks those it shows.</summary>
    private static InfoDashboardUI BuildInfoDashboard(GameObject root, CardsController deck)
    {
        var holder = OverlayHolder(root, "InfoDashboardParent");
        var info = holder.AddComponent<InfoDashboardUI>();
        info.cardsController = deck;
        var box = DashboardFrame(holder, "InfoDashboard", 1200, 900);
        info.InfoDashboard = box;
        Line(box, "Title", "Info", 54, Centered(0, 24, 400, 70), color: Accent);
        Action(box, "ButtonClose", "X", () => info.SetDashboardActive(false), Placement.At(Anchor.TopRight, new Vector2(-24, 24), new Vector2(66, 66), Anchor.TopRight));

        var current = Ui.Node(box, "CurrentCards", At(60, 120, 520, 160));
        Line(current, "SchlagLabel", "Schlag:", 36, At(0, 10, 160, 60), TextAlign.Left);
        info.Txt_CurrentNumber = Line(current, "Txt_CurrentNumber", "", 40, At(160, 10, 300, 60), TextAlign.Left, Accent);
        Line(current, "FarbeLabel", "Farbe:", 36, At(0, 90, 160, 60), TextAlign.Left);
        info.Img_CurrentColor = Ui.Panel(current, "Img_CurrentColor", Rgba.White, At(160, 80, 80, 80));
        info.Img_CurrentColor.fit = ImageFit.PreserveAspect;
        info.CurrentCards = current;

        var announced = Ui.Node(box, "OtherPlayerCard", At(620, 120, 520, 300));
        AnnouncedCardSlot(announced, "Deine Karte", 0);
        AnnouncedCardSlot(announced, "Spielgegner", 270);
        info.OtherPlayerCard = announced;

        info.FirstRoundCards = BuildFirstTrick(box);
        var room = Ui.Node(box, "RoomInfo", At(60, 300, 560, 400));
        info.Txt_RoomInfoName = Line(room, "Txt_RoomInfoName", "", 34, At(0, 0, 560, 50), TextAlign.Left);
        info.Txt_RoomInfoSettings = Line(room, "Txt_RoomInfoSettings", "", 28, At(0, 58, 560, 342), TextAlign.TopLeft);
        return info;
    }

    private static void AnnouncedCardSlot(GameObject parent, string label, float left)
    {
        var slot = Ui.Node(parent, label, At(left, 0, 250, 300));
        Line(slot, "Label", label, 28, At(0, 0, 250, 40));
        // Centred in the slot: (250 - 160) / 2 = 45.
        var card = Ui.Panel(slot, "Card", Rgba.White, At(45, 46, 160, 246));
        card.fit = ImageFit.PreserveAspect;
    }

    /// <summary>Four small card places in the table's positions (each with a winner mark), a title and the winner text.</summary>
    private static GameObject BuildFirstTrick(GameObject box)
    {
        var trick = Ui.Node(box, "FirstRoundCards", At(620, 440, 480, 440));
        Vector2[] places = [new(240, 300), new(240, 110), new(390, 205), new(90, 205)];
        for (int position = 0; position < places.Length; position++)
        {
            var card = Ui.Panel(trick, $"Card{position}", Rgba.White, Placement.At(Anchor.TopLeft, places[position], new Vector2(90, 139)));
            card.fit = ImageFit.PreserveAspect;
            card.raycastTarget = false;
            card.gameObject.Rect.LocalRotation = SeatRules.PositionRotation(position);
            CardPlacingsBuilder.WinningFrame(card.gameObject, 6).SetActive(false);
        }
        Line(trick, "Title", "Erster Stich", 32, At(0, 0, 480, 40), color: Accent);
        Line(trick, "Winner", "", 30, At(0, 390, 480, 50));
        return trick;
    }

    /// <summary>
    /// Does without DashboardFrame: the box sits directly in the holder, so OrderOverlays climbs a
    /// single parent here. Its y of 290 again centres a height of 500 in 1080.
    /// </summary>
    private static DashboardPlayerInfo BuildPlayerInfoDashboard(GameObject root, GameControll match)
    {
        var holder = OverlayHolder(root, "DashboardPlayerInfoParent");
        var frame = holder.AddComponent<DashboardPlayerInfo>();
        frame.gameControll = match;
        var box = Box(holder, "DashboardPlayerInfo", Centered(0, 290, 640, 500));
        frame.gameobjectDashboard = box.gameObject;
        frame.imageAvatar = Ui.Panel(box.gameObject, "Avatar", Rgba.White, Centered(0, 40, 180, 180));
        frame.imageAvatar.fit = ImageFit.PreserveAspect;
        frame.textPlayerName = Line(box.gameObject, "Name", "", 44, Centered(0, 240, 560, 60));
        frame.textRegion = Line(box.gameObject, "Region", "", 32, Centered(0, 310, 560, 50), color: Accent);
        Action(box.gameObject, "ButtonClose", "OK", frame.HideDashboardPlayerInfo, Centered(0, 390, 240, 76), ConfirmColor);
        // Hidden last, once all its widgets are in place; the component on the holder keeps the
        // reference for opening it.
        box.gameObject.SetActive(false);
        return frame;
    }
}
