/*
 * Builds the sheet for counting points by hand and connects it to a ZoviDivozUI, which does the
 * counting. Build registers the template for a column entry, then creates the widgets and stores
 * them in the component's fields, many of them one per team. Clicks go to the component's methods
 * for adding, undoing, setting the target, resetting and leaving. The helpers share one set of
 * layout constants, so paper, side panels, chooser and bottom row line up. No score is kept here.
 */
using System.Numerics;
using Brisolo.Game.Art;
using Brisolo.Game.Shell;
using Brisolo.Platform.Engine;
using Brisolo.Platform.UI;
using static Brisolo.Game.Scenes.SceneWidgets;

namespace Brisolo.Game.Scenes;

/// <summary>
/// The score sheet for a match with real cards: a paper sheet in the middle with both teams' columns and sums, each
/// team's point buttons at its own side, the target chooser over the sheet, and the winner's line at the bottom.
/// </summary>
public static class ScoreSheetScene
{
    public const string Name = "Zovidivoz";

    /// <summary>A plain game round is worth 2, and every raise adds one: these cover the stakes a table reaches.</summary>
    private static readonly int[] PointAmounts = [2, 3, 4, 5, 6, 7];
    /// <summary>The minus button takes off one plain game round, the usual penalty at the table (a wrong entry is undone instead).</summary>
    private const int MinusAmount = -2;
    private static readonly int[] Targets = [11, 13, 15, 18, 21];

    private static readonly Rgba Felt = GameScene.Felt;
    private static readonly Rgba Paper = new(0.97f, 0.94f, 0.86f);
    private static readonly Rgba Ink = new(0.14f, 0.16f, 0.2f);
    private static readonly Rgba Rule = new(0.4f, 0.42f, 0.46f);
    private static readonly Rgba Struck = new(0.8f, 0.12f, 0.1f);
    private static readonly Rgba MinusColor = new(0.55f, 0.16f, 0.14f);
    /// <summary>
    /// The paper spans 500 to 1420, which leaves 40 units to the team panels at 40 to 460 and 1460
    /// to 1880. A column is half the paper, 460, and positions on the paper are counted from its
    /// own top left corner.
    /// </summary>
    private const float SheetLeft = 500, SheetTop = 150, SheetWidth = 920, SheetHeight = 800, ColumnWidth = SheetWidth / 2;
    private const float EntryHeight = 60, BottomRow = 968, BottomHeight = 92;

    public static void Build(Device device)
    {
        // Registered before the sheet component exists, so the entry template is known by the time
        // the component can ask for it.
        device.Resources.RegisterTemplate(ZoviDivozUI.EntryTemplate, BuildEntry);
        var root = Ui.Canvas(device, "ZovidivozCanvas").gameObject;
        device.Build(() =>
        {
            Ui.Panel(root, "Felt", Felt);
            root.AddComponent<BackOnEscape>();
            var sheet = root.AddComponent<ZoviDivozUI>();
            Line(root, "Title", "<b>Zählblock</b>", 76, Centered(0, 30, 900, 100));
            var target = Box(root, "GO_TextMaxPoints", At(1460, 40, 420, 80));
            Line(target.gameObject, "Text", "", 44, Placement.Fill(), color: Accent);
            sheet.GO_TextMaxPoints = target.gameObject;

            BuildSheet(root, sheet, device);
            BuildTeamPanel(root, sheet, 1, 40);
            BuildTeamPanel(root, sheet, 2, 1460);
            // Built after the paper and at the same place and size, so its opaque box covers the
            // columns while a target is being chosen; the team panels and the bottom row stay
            // uncovered.
            sheet.Go_ChooseMaxPointsParent = BuildTargetChooser(root, sheet);

            Big(Action(root, "ButtonBack", "Zurück", sheet.LeaveScene, At(40, BottomRow, 420, BottomHeight)), 44);
            var won = Box(root, "GO_TextWon", At(SheetLeft, BottomRow, 600, BottomHeight), Accent);
            won.raycastTarget = false;
            Line(won.gameObject, "Text", "", 50, Placement.Fill(16, 6, 16, 6), color: Ink);
            sheet.GO_TextWon = won.gameObject;
            sheet.GO_ButtonReset = Big(Action(root, "ButtonReset", "Neues Spiel", () => sheet.Reset(true),
                At(SheetLeft + 620, BottomRow, SheetWidth - 620, BottomHeight), ConfirmColor), 44);
            return sheet;
        });
    }

    /// <summary>The paper: a team's name and crown, its entries, and its sum under a double rule.</summary>
    private static void BuildSheet(GameObject root, ZoviDivozUI sheet, Device device)
    {
        var paper = Box(root, "Sheet", At(SheetLeft, SheetTop, SheetWidth, SheetHeight), Paper).gameObject;
        Stroke(paper, "Divider", At(ColumnWidth - 2, 30, 4, SheetHeight - 60));
        Stroke(paper, "HeaderRule", At(30, 104, SheetWidth - 60, 4));
        Stroke(paper, "SumRule", At(30, 606, SheetWidth - 60, 4));
        Stroke(paper, "SumRule2", At(30, 616, SheetWidth - 60, 4));
        // The enum value is the picture's index, so Emoji must keep the order of the sheet. With
        // too few pictures ElementAtOrDefault leaves the crown without one, where indexing would
        // throw.
        var crown = device.Resources.LoadAll<Sprite>(GameResources.EmojiSheet).ElementAtOrDefault((int)Emoji.Crown);
        for (int team = 1; team <= 2; team++)
        {
            float left = (team - 1) * ColumnWidth;
            Line(paper, $"Team{team}", $"<b>Team {team}</b>", 54, At(left, 20, ColumnWidth, 76), color: Ink);
            var crownMark = Ui.Panel(paper, $"GO_CrownTeam{team}", Rgba.White, At(left + 24, 14, 86, 86));
            crownMark.sprite = crown;
            crownMark.fit = ImageFit.PreserveAspect;
            crownMark.raycastTarget = false;
            // The component gets the scroll view's content, not the view itself, as its place for
            // the entries. The view ends at 116 + 480 = 596, just above the first sum rule at 606.
            var entries = Ui.Scroll(paper, $"PointsTeam{team}", At(left + 30, 116, ColumnWidth - 60, 480));
            var sum = Line(paper, $"TXT_SumTeam{team}", "0", 110, At(left, 630, ColumnWidth, 130), color: Ink);
            sum.bold = true;
            var line = LineMark(paper, team, left);
            if (team == 1) (sheet.GO_CrownTeam1, sheet.GO_PointsTeam1, sheet.TXT_SumTeam1, sheet.GO_LineTeam1) = (crownMark.gameObject, entries.content, sum, line);
            else (sheet.GO_CrownTeam2, sheet.GO_PointsTeam2, sheet.TXT_SumTeam2, sheet.GO_LineTeam2) = (crownMark.gameObject, entries.content, sum, line);
        }
    }

    private static void Stroke(GameObject paper, string name, Placement place) => Ui.Panel(paper, name, Rule, place).raycastTarget = false;

    /// <summary>A red stroke through the team's sum, with the word for it beneath.</summary>
    private static GameObject LineMark(GameObject paper, int team, float left)
    {
        // Starts at the sum's top and is 36 units taller: 130 for the number, with the stroke
        // through its middle at 62 to 72, and 36 below it for the word.
        var mark = Ui.Node(paper, $"GO_LineTeam{team}", At(left, 630, ColumnWidth, 166));
        var stroke = Ui.Panel(mark, "Stroke", Struck, Placement.At(Anchor.Top, new Vector2(0, 62), new Vector2(ColumnWidth - 140, 10)));
        stroke.raycastTarget = false;
        stroke.gameObject.Rect.LocalRotation = -10;
        Line(mark, "Label", "gestrichen", 30, Placement.At(Anchor.Bottom, Vector2.Zero, new Vector2(ColumnWidth, 36), Anchor.Bottom), color: Struck);
        return mark;
    }

    /// <summary>A team's buttons at its side of the sheet; the panel holds only buttons, as the sheet expects of it.</summary>
    private static void BuildTeamPanel(GameObject root, ZoviDivozUI sheet, int team, float left)
    {
        var box = Box(root, $"Team{team}Buttons", At(left, SheetTop, 420, SheetHeight)).gameObject;
        // Belongs to the box and not to the button panel, because a text among the buttons would
        // break the rule that the panel holds nothing else.
        Line(box, "Title", $"Team {team}", 48, At(0, 20, 420, 64), color: Accent);
        var panel = Ui.Node(box, $"ButtonsPointsTeam{team}", At(20, 110, 380, 670));
        Action<int> add = team == 1 ? sheet.AddPointsTeam1 : sheet.AddPointsTeam2;
        for (int i = 0; i < PointAmounts.Length; i++)
        {
            // A copy for the closure: the lambda would otherwise share the loop's i, which is 6 by
            // the time of a click and lies outside PointAmounts. Two buttons make a row, so index
            // 3 (+5) goes to x 200, y 150; a seventh amount would land at y 450 and run into the
            // minus button at 460.
            int amount = PointAmounts[i];
            Big(Action(panel, $"ButtonPoints{amount}", $"+{amount}", () => add(amount), At(i % 2 * 200, i / 2 * 150, 180, 130), ConfirmColor), 64);
        }
        // The label negates the constant to print a bare 2 after the minus sign, while the click
        // passes -2 to the same add method as the plus buttons.
        var minus = Big(Action(panel, ZoviDivozUI.MinusButtonName, $"−{-MinusAmount}", () => add(MinusAmount), At(0, 460, 380, 96), MinusColor), 52);
        var undo = Big(Action(panel, ZoviDivozUI.UndoButtonName, "Rückgängig", team == 1 ? sheet.UndoTeam1 : sheet.UndoTeam2, At(0, 574, 380, 96)), 44);
        if (team == 1) (sheet.GO_ButtonMinusTeam1, sheet.GO_ButtonUndoTeam1) = (minus, undo);
        else (sheet.GO_ButtonMinusTeam2, sheet.GO_ButtonUndoTeam2) = (minus, undo);
    }

    private static GameObject BuildTargetChooser(GameObject root, ZoviDivozUI sheet)
    {
        var chooser = Box(root, "ChooseMaxPoints", At(SheetLeft, SheetTop, SheetWidth, SheetHeight)).gameObject;
        Line(chooser, "Question", "Auf wie viele Punkte wird gespielt?", 52, At(40, 150, SheetWidth - 80, 80));
        const float size = 150, gap = 20;
        // Centres the row: (920 - 5 * 150 - 4 * 20) / 2 = 45. A sixth target would make this -40
        // and push the row past both edges.
        float start = (SheetWidth - Targets.Length * size - (Targets.Length - 1) * gap) / 2;
        for (int i = 0; i < Targets.Length; i++)
        {
            int target = Targets[i];
            Big(Action(chooser, $"ButtonTarget{target}", target.ToString(), () => sheet.SetMaxPoints(target), At(start + i * (size + gap), 320, size, size), ConfirmColor), 64);
        }
        var hint = Line(chooser, "Hint", "Wer das Ziel erreicht, gewinnt. Zwei Punkte davor ist ein Team gestrichen.", 34, At(60, 560, SheetWidth - 120, 120),
            color: new Rgba(0.85f, 0.9f, 0.85f));
        hint.wrap = true;
        return chooser;
    }

    /// <summary>One entry of a column: the amount it added, in ink.</summary>
    private static void BuildEntry(GameObject root)
    {
        // As wide as the scroll view it goes into, 460 - 60 = 400; the two widths have to change
        // together.
        root.Rect.Place(Anchor.TopLeft, Vector2.Zero, new Vector2(ColumnWidth - 60, EntryHeight), Anchor.TopLeft);
        var amount = root.AddComponent<Text>();
        amount.fontSize = 46;
        amount.color = Ink;
        amount.richText = false;
    }

    private static Button Big(Button button, float size)
    {
        if (button.GetComponentInChildren<Text>() is { } label) label.fontSize = size;
        return button;
    }
}
