using System.Numerics;
using Brisolo.Game.Records;
using Brisolo.Platform.Engine;
using Brisolo.Platform.UI;
using static Brisolo.Game.Scenes.SceneWidgets;

namespace Brisolo.Game.Scenes;

/// <summary>The replay of a recorded match: the table trick by trick with every hand open, forward and back, and on
/// "Analyse" card by card with what each decision was worth; Esc and "Zur Liste" go back to the list of records.</summary>
public static class ReplayScene
{
    public const string Name = "Replay";

    private static readonly Vector2 HandCard = new(120, 185), SideCard = new(90, 139), TopCard = new(100, 154), TrickCard = new(100, 154);
    /// <summary>Per table position: the top left of the hand's first card, its card size and the place of its name.</summary>
    private static readonly (Vector2 First, Vector2 Card, Vector2 Name)[] Hands =
    [
        (new(640, 835), HandCard, new(640, 1025)),
        (new(694, 110), TopCard, new(694, 268)),
        (new(1406, 470), SideCard, new(1406, 420)),
        (new(40, 470), SideCard, new(40, 420)),
    ];
    /// <summary>
    /// Uses the same position index as Hands and the board's arrays (0 front, 1 opposite, 2 right,
    /// 3 left), so an entry moved here alone would put a card before the wrong seat.
    /// </summary>
    private static readonly Vector2[] TrickPlaces = [new(910, 560), new(910, 340), new(1050, 450), new(770, 450)];
    private const float CardGap = 8;

    /// <summary>Shows that record on the device.</summary>
    public static void Open(Device device, string path)
    {
        // The path has to be stored before the scene is loaded, since Build reads it back; a null
        // path makes the board show its no-file message.
        ReplaySelection.Of(device).Path = path;
        device.Scenes.LoadScene(Name);
    }

    public static void Build(Device device)
    {
        var root = Ui.Canvas(device, "ReplayCanvas").gameObject;
        device.Build(() =>
        {
            Ui.Panel(root, "Felt", GameScene.Felt).raycastTarget = false;
            var board = root.AddComponent<ReplayBoard>();
            board.Txt_Title = Line(root, "Txt_Title", "", 44, At(40, 24, 560, 60), TextAlign.Left);
            board.Txt_Step = Line(root, "Txt_Step", "", 28, At(40, 84, 560, 40), TextAlign.Left, new Rgba(0.85f, 0.9f, 0.85f));
            board.Txt_Announcement = Line(root, "Txt_Announcement", "", 38, At(600, 24, 520, 60), TextAlign.Right, Accent);
            board.Img_Trumpf = Ui.Panel(root, "Img_Trumpf", Rgba.White, At(1130, 22, 60, 60));
            board.Img_Trumpf.fit = ImageFit.PreserveAspect;
            board.Txt_Score = Line(root, "Txt_Score", "", 38, At(1210, 24, 430, 60));
            Action(root, "ButtonLeave", "Zur Liste", () => device.Scenes.LoadScene(RecordListScene.Name), At(1660, 20, 220, 70));
            BuildAnalysis(root, board);
            for (int position = 0; position < 4; position++) BuildSeat(root, board, position);
            var caption = Line(root, "Txt_Caption", "", 30, At(460, 728, 1000, 100));
            caption.wrap = true;
            board.Txt_Caption = caption;
            board.BTN_Back = Action(root, "ButtonBack", "Zurück", board.Back, At(40, 960, 300, 90));
            board.BTN_Forward = Action(root, "ButtonForward", "Weiter", board.Forward, At(1580, 960, 300, 90), ConfirmColor);
            BuildMessage(root, board, device);
            BuildMistakes(root, board);
            board.path = ReplaySelection.Of(device).Path;
            return board;
        });
    }

    private static void BuildSeat(GameObject root, ReplayBoard board, int position)
    {
        var (first, card, name) = Hands[position];
        float width = 5 * card.X + 4 * CardGap;
        board.Txt_SeatNames[position] = Line(root, $"Txt_Seat{position}", "", 30, At(name.X, name.Y, width, 44));
        board.L_HandCards[position] = Enumerable.Range(0, 5)
            .Select(slot => CardPicture(root, $"Hand{position}Card{slot}", At(first.X + slot * (card.X + CardGap), first.Y, card.X, card.Y)))
            .ToArray();
        var place = TrickPlaces[position];
        var mistake = Ui.Panel(root, $"MistakeMark{position}", ReplayBoard.MistakeColor, At(place.X - 16, place.Y - 16, TrickCard.X + 32, TrickCard.Y + 32));
        mistake.cornerRadius = 16;
        mistake.raycastTarget = false;
        mistake.gameObject.SetActive(false);
        board.L_MistakeMarks[position] = mistake.gameObject;
        var mark = Ui.Panel(root, $"Winner{position}", Accent, At(place.X - 8, place.Y - 8, TrickCard.X + 16, TrickCard.Y + 16));
        mark.cornerRadius = 12;
        mark.raycastTarget = false;
        board.L_WinnerMarks[position] = mark.gameObject;
        board.L_TableCards[position] = CardPicture(root, $"Table{position}", At(place.X, place.Y, TrickCard.X, TrickCard.Y));
    }

    /// <summary>"Analyse" under "Zur Liste" and its progress beside it.</summary>
    private static void BuildAnalysis(GameObject root, ReplayBoard board)
    {
        board.BTN_Analyse = Action(root, "ButtonAnalyse", ReplayBoard.TextAnalyse, board.OnClick_Analyse, At(1660, 100, 220, 70));
        board.Txt_Analyse = Line(root, "Txt_Analyse", "", 26, At(1250, 100, 390, 40), TextAlign.Right, new Rgba(0.85f, 0.9f, 0.85f));
        const float barWidth = 390;
        var track = Ui.Panel(root, "AnalyseProgress", new Rgba(0, 0, 0, 0.35f), At(1250, 146, barWidth, 12));
        track.raycastTarget = false;
        var fill = Ui.Panel(track.gameObject, "Fill", Accent, At(0, 0, 0, 12));
        fill.raycastTarget = false;
        board.Img_AnalyseBar = fill;
        board.analyseBarWidth = barWidth;
        track.gameObject.SetActive(false);
    }

    /// <summary>The list of each seat's mistakes, in front of everything else.</summary>
    private static void BuildMistakes(GameObject root, ReplayBoard board)
    {
        var holder = Ui.Node(root, "MistakesReplay");
        Ui.Backdrop(holder, BackdropColor).onTap += () => board.ShowMistakes(false);
        var box = Box(holder, "Box", Placement.Center(new Vector2(1560, 940))).gameObject;
        Line(box, "Txt_Title", "<b>Analyse: Fehler und Genauigkeit</b>", 44, Placement.At(Anchor.Top, new Vector2(0, 24), new Vector2(1400, 60), Anchor.Top));
        var list = Ui.Scroll(box, "Mistakes", Placement.Fill(60, 100, 60, 230), spacing: 8);
        list.keyboardScrolling = true;
        board.SC_Mistakes = list;
        var explained = Line(box, "Txt_Explained", ReplayBoard.TextExplained, 24, Placement.At(Anchor.Bottom, new Vector2(0, -130), new Vector2(1440, 80), Anchor.Bottom),
            color: new Rgba(0.8f, 0.85f, 0.8f));
        explained.wrap = true;
        Action(box, "ButtonClose", "Schließen", () => board.ShowMistakes(false),
            Placement.At(Anchor.Bottom, new Vector2(0, -24), new Vector2(320, 90), Anchor.Bottom), ConfirmColor);
        holder.SetActive(false);
        board.GO_Mistakes = holder;
    }

    private static Image CardPicture(GameObject root, string name, Placement place)
    {
        var picture = Ui.Panel(root, name, Rgba.White, place);
        picture.fit = ImageFit.PreserveAspect;
        picture.raycastTarget = false;
        return picture;
    }

    private static void BuildMessage(GameObject root, ReplayBoard board, Device device)
    {
        var holder = Ui.Node(root, "MessageReplay");
        Ui.Backdrop(holder, BackdropColor);
        var box = Box(holder, "Box", Placement.Center(new Vector2(1100, 420))).gameObject;
        var text = Line(box, "Txt_Message", "", 40, Placement.Fill(50, 40, 50, 150));
        text.wrap = true;
        board.Txt_Message = text;
        Action(box, "ButtonClose", "Zur Liste", () => device.Scenes.LoadScene(RecordListScene.Name),
            Placement.At(Anchor.Bottom, new Vector2(0, -30), new Vector2(320, 90), Anchor.Bottom), ConfirmColor);
        holder.SetActive(false);
        board.GO_Message = holder;
    }
}
