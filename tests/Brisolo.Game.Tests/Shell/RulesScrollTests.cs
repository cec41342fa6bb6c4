/*
 * Opens the rules on a headless device, drives their list by wheel and keys, and reads the
 * resulting offsets and bounds. The scroll test repeats its checks with two text measurers, and
 * AssertNoParagraphCut lays each text out again under the measurer in use. A frame must follow
 * each change of measurer or visibility before positions are read.
 */
using Brisolo.Game.Shell;
using Brisolo.Platform.Engine;
using Brisolo.Platform.UI;
using static Brisolo.Game.Tests.Shell.StartShellScreens;

namespace Brisolo.Game.Tests.Shell;

/// <summary>The rules scroll by wheel and keys down to their last line, with every paragraph whole, whatever font measures them.</summary>
public class RulesScrollTests
{
    /// <summary>Wider and taller than the headless estimate, as a real font may be.</summary>
    private sealed class WideFont : ITextMeasurer
    {
        /// <summary>
        /// Ten bold characters at size 20 measure 10 * 20 * 0.66 = 132 wide.
        /// </summary>
        public float Width(string text, float fontSize, bool bold) => text.Length * fontSize * (bold ? 0.66f : 0.6f);
        public float LineHeight(float fontSize) => fontSize * 1.3f;
    }

    [Fact]
    public void The_rules_scroll_to_their_last_line_and_no_paragraph_is_cut()
    {
        using var device = Open();
        var rules = Screen<CanvasRules>(device, CanvasRules.ObjectName);
        rules.SetRulesDashboardActive(true);
        device.Tick(Frame);
        var list = rules.rulesText!;
        var viewport = list.gameObject.Rect.WorldBounds;

        device.Input.Scroll(list.gameObject.Rect.WorldCenter, -2);
        Assert.Equal(2 * list.scrollSensitivity, list.ScrollOffset);

        foreach (var font in new ITextMeasurer[] { device.TextMeasurer, new WideFont() })
        {
            device.TextMeasurer = font;
            device.Tick(Frame);
            AssertNoParagraphCut(device, list);

            device.Input.Key(UiKey.End);
            // At the end, the last child's lower edge must rest exactly one padding above the
            // viewport's.
            var last = list.content.Children[^1];
            Assert.Equal(viewport.Bottom - list.padding, last.Rect.WorldBounds.Bottom, 0.01f);
            Assert.Contains(last, UiTree.DrawOrder(device));
            device.Input.Key(UiKey.Home);
            Assert.Equal(0f, list.ScrollOffset);
        }

        // Leaves the top first, so that the zero below comes from reopening and not from the Home
        // key.
        device.Input.Key(UiKey.PageDown);
        rules.SetRulesDashboardActive(false);
        rules.SetRulesDashboardActive(true);
        Assert.Equal(0f, list.ScrollOffset);
    }

    private static void AssertNoParagraphCut(Device device, ScrollList list)
    {
        var texts = list.content.GetComponentsInChildren<Text>().ToList();
        // A section with three paragraphs counts as four texts, its title included.
        Assert.Equal(RulesText.Sections.Sum(s => s.Paragraphs.Count + 1), texts.Count);
        foreach (var text in texts)
        {
            var size = text.gameObject.Rect.Size;
            Assert.True(TextLayout.Layout(text, size, device.TextMeasurer).FitsIn(size), $"{text.gameObject.Name} is cut");
        }
    }
}
