using System.Numerics;
using Brisolo.Game.Lobby;
using Brisolo.Game.Shell;
using Brisolo.Platform.Engine;
using Brisolo.Platform.UI;
using static Brisolo.Game.Scenes.SceneWidgets;

namespace Brisolo.Game.Scenes;

public static partial class StartScene
{
    // At 1280×720 the reference pixels shrink to two thirds: body text of 36 reads as 24 pixels.
    private const float RulesBodySize = 36, RulesHeadingSize = 46, RulesSectionGap = 22;
    /// <summary>
    /// These sizes also feed other layout: the scroll track takes its height from the first, and
    /// the colophon columns take their width and height from the second.
    /// </summary>
    private static readonly Vector2 RulesPanelSize = new(1500, 1000), ColophonPanelSize = new(1500, 780);

    /// <summary>The rules: a panel over a backdrop, the text scrolling by wheel, drag and keys, and a close button.</summary>
    private static CanvasRules BuildRules(GameObject root)
    {
        var holder = OverlayHolder(root, CanvasRules.ObjectName);
        var rules = holder.AddComponent<CanvasRules>();
        var panel = Box(holder, "RulesDashboard", Placement.Center(RulesPanelSize)).gameObject;
        Line(panel, "Title", RulesText.Title, 60, Centered(0, 24, 1200, 80), color: Accent);

        // The margins keep the text clear of the title, which ends at 104, and of the close
        // button, which takes the lowest 120 units.
        var text = Ui.Scroll(panel, "RulesText", Placement.Fill(70, 120, 70, 140), spacing: 14);
        text.padding = 8;
        text.keyboardScrolling = true;
        for (int i = 0; i < RulesText.Sections.Count; i++) AddRulesSection(text.content, RulesText.Sections[i], i);
        text.gameObject.AddComponent<TextItemHeights>();
        AddScrollThumb(panel, text);

        Action(panel, "ButtonClose", "Schließen", () => rules.SetRulesDashboardActive(false),
            Placement.At(Anchor.Bottom, new Vector2(0, -30), new Vector2(360, 90), Anchor.Bottom), ConfirmColor);
        rules.rulesDashboard = panel;
        rules.rulesText = text;
        // Only the panel is switched off. CanvasRules sits on the holder, so it stays active and
        // can show the panel again.
        panel.SetActive(false);
        return rules;
    }

    /// <summary>A slim track right of the text, its thumb showing how much is read.</summary>
    private static void AddScrollThumb(GameObject panel, ScrollList text)
    {
        // The track matches the text area: it starts at 120 and is 1000 - 260 = 740 high, where
        // 260 is the text's top and bottom margins of 120 and 140. Change those margins and this
        // number together. It stands in the 70 unit margin right of the text.
        var track = Ui.Panel(panel, "ScrollTrack", new Rgba(1, 1, 1, 0.08f),
            Placement.At(Anchor.TopRight, new Vector2(-36, 120), new Vector2(12, RulesPanelSize.Y - 260), Anchor.TopRight));
        track.raycastTarget = false;
        track.cornerRadius = 6;
        var thumb = Ui.Panel(track.gameObject, "Thumb", new Rgba(1, 1, 1, 0.45f));
        thumb.raycastTarget = false;
        thumb.cornerRadius = 6;
        var scroll = track.gameObject.AddComponent<ScrollThumb>();
        scroll.list = text;
        scroll.thumb = thumb.gameObject;
    }

    /// <summary>
    /// Items are added in reading order. For index 1 that is Gap1, Heading1, then
    /// Section1Paragraph0 and so on.
    /// </summary>
    private static void AddRulesSection(GameObject content, RulesSection section, int index)
    {
        // An empty node serves as extra space before each section but the first. It adds 22 units
        // to the list's own spacing of 14 on either side, so 50 units part a heading from the
        // section before.
        if (index > 0) Ui.Node(content, $"Gap{index}").Rect.SizeDelta = new Vector2(0, RulesSectionGap);
        var heading = RulesParagraph(content, $"Heading{index}", section.Title, RulesHeadingSize);
        heading.bold = true;
        heading.color = Accent;
        for (int p = 0; p < section.Paragraphs.Count; p++) RulesParagraph(content, $"Section{index}Paragraph{p}", section.Paragraphs[p], RulesBodySize);
    }

    private static Text RulesParagraph(GameObject content, string name, string text, float size)
    {
        var label = Ui.Label(content, name, text, size, alignment: TextAlign.TopLeft);
        // Without wrapping, a paragraph would run on as one long line instead of breaking at the
        // list's width.
        label.wrap = true;
        return label;
    }

    /// <summary>The colophon: a panel over a backdrop with the game's facts beside its libraries, the web site button and
    /// a close button.</summary>
    private static CanvasColophon BuildColophon(GameObject root, RoomsCanvases hub)
    {
        var holder = OverlayHolder(root, CanvasColophon.ObjectName);
        var colophon = holder.AddComponent<CanvasColophon>();
        colophon._roomCanvases = hub;
        var panel = Box(holder, "ColophonDashboard", Placement.Center(ColophonPanelSize)).gameObject;
        Line(panel, "Title", "Über Brisolo", 60, Centered(0, 24, 1200, 80), color: Accent);
        ColophonColumn(panel, "Txt_About", ColophonText.About(colophon.Website), 80);
        ColophonColumn(panel, "Txt_Credits", ColophonText.Credits, ColophonPanelSize.X / 2 + 20);
        Action(panel, "ButtonWebsite", "Webseite öffnen", colophon.OpenWebsite,
            Placement.At(Anchor.Bottom, new Vector2(-200, -30), new Vector2(360, 90), Anchor.Bottom));
        Action(panel, "ButtonClose", "Schließen", colophon.Hide,
            Placement.At(Anchor.Bottom, new Vector2(200, -30), new Vector2(360, 90), Anchor.Bottom), ConfirmColor);
        colophon.colophonDashboard = panel;
        panel.SetActive(false);
        return colophon;
    }

    /// <summary>
    /// Each column is 1500 / 2 - 100 = 650 wide: the left one spans 80 to 730 and the right one 770
    /// to 1420, with equal outer margins. Both end at 580, above the status line that starts at
    /// 590.
    /// </summary>
    private static void ColophonColumn(GameObject panel, string name, string text, float x)
    {
        var column = Ui.Label(panel, name, text, 34, alignment: TextAlign.TopLeft,
            place: At(x, 140, ColophonPanelSize.X / 2 - 100, ColophonPanelSize.Y - 340));
        // Text too long for the column is made smaller than 34 rather than running into the status
        // line and buttons.
        column.autoShrink = true;
    }
}
