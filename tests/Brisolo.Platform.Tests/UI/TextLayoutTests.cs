/*
 * Checks how TextLayout.Layout breaks a Text into lines and placed runs for a given size. Text
 * builds the input, and Lines flattens a result into one string with a bar between lines, so that
 * wrapping can be compared at a glance. Under the estimating measurer the widths follow from the
 * number of characters, the font size and boldness, so expected positions can be worked out by
 * hand. The later tests cover automatic shrinking, which lowers the font size until the text fits
 * or a lower limit is reached.
 */
using System.Numerics;
using Brisolo.Platform.UI;

namespace Brisolo.Platform.Tests.UI;

/// <summary>With the estimating measurer at font size 10 every character is 5 wide (bold 5.5) and a line is 12 high.</summary>
public class TextLayoutTests
{
    private static readonly EstimatingTextMeasurer Measurer = new();

    private static Text Text(string text, TextAlign alignment = TextAlign.TopLeft, float size = 10) =>
        new() { text = text, fontSize = size, alignment = alignment };

    /// <summary>
    /// A sprite's run has an empty Text and its number in Sprite, so it is written as [3] to stay
    /// visible in the comparison.
    /// </summary>
    private static string Lines(TextBlock block) => string.Join("|", block.Lines.Select(l => string.Concat(l.Runs.Select(r => r.Sprite is { } s ? $"[{s}]" : r.Text))));

    /// <summary>
    /// A line may fill the width exactly: "aa bb" is 5 * 5 = 25 wide and stays whole at 25. A
    /// sprite is as wide as the font size, so "Hi" with a space and the sprite would need 25 of 15,
    /// while the sprite and "!" take 10 + 5 = 15 and share a line.
    /// </summary>
    [Theory]
    [InlineData("aa bb cc", 25f, "aa bb|cc")]
    [InlineData("aa  bb", 15f, "aa|bb")] // the spaces where the line wraps go
    [InlineData("aa\n  bb ", 100f, "aa|  bb ")] // spaces after a line break and at the end stay
    [InlineData("abcdefgh", 20f, "abcd|efgh")] // a word wider than the line breaks between characters
    [InlineData("x abcdefgh", 20f, "x|abcd|efgh")]
    [InlineData("Hi <sprite=3>!", 15f, "Hi|[3]!")]
    [InlineData("", 100f, "")]
    public void Wraps_at_spaces_to_the_width(string text, float width, string expected)
    {
        Assert.Equal(expected, Lines(TextLayout.Layout(Text(text), new Vector2(width, 100), Measurer)));
    }

    [Fact]
    public void Does_not_wrap_when_wrapping_is_off()
    {
        var text = Text("aa bb cc\ndd");
        text.wrap = false;
        // A width of 10 holds two characters, so wrapping would have split the first line. Only
        // the line break in the text does.
        Assert.Equal("aa bb cc|dd", Lines(TextLayout.Layout(text, new Vector2(10, 100), Measurer)));
    }

    /// <summary>
    /// The text is 20 wide and 12 high in a rect of 100 by 100, which leaves 80 and 88 free.
    /// Centring puts half of that before the line, 40 and 44; right and bottom put all of it there.
    /// </summary>
    [Theory]
    [InlineData(TextAlign.TopLeft, 0f, 0f)]
    [InlineData(TextAlign.Center, 40f, 44f)]
    [InlineData(TextAlign.BottomRight, 80f, 88f)]
    [InlineData(TextAlign.Top, 40f, 0f)]
    [InlineData(TextAlign.Left, 0f, 44f)]
    public void Aligns_lines_and_the_block_in_the_rect(TextAlign alignment, float x, float y)
    {
        var line = Assert.Single(TextLayout.Layout(Text("abcd", alignment), new Vector2(100, 100), Measurer).Lines);
        Assert.Equal((x, y, 20f, 12f), (line.X, line.Y, line.Width, line.Height));
        // The glyph box is font-size high, centred in the line.
        Assert.Equal(new RectangleF(x, y + 1, 20, 10), Assert.Single(line.Runs).Box);
    }

    [Fact]
    public void Centres_each_line_on_its_own()
    {
        var lines = TextLayout.Layout(Text("aaaa\nbb", TextAlign.Top), new Vector2(100, 100), Measurer).Lines;
        // The lines are 20 and 10 wide, so they start at (100 - 20) / 2 = 40 and (100 - 10) / 2 =
        // 45.
        Assert.Equal([(40f, 0f), (45f, 12f)], lines.Select(l => (l.X, l.Y)));
    }

    [Fact]
    public void Places_runs_with_resolved_styles_and_square_sprites()
    {
        var text = Text("<b>ab</b><color=#FF0000>c<sprite=7></color>d");
        text.color = Rgba.White;
        text.italic = true;
        // The boxes follow one another: bold "ab" takes 2 * 5.5 = 11, c ends at 16, the sprite is
        // a square of the font size and ends at 26, and d ends at 31. The colour tag replaces the
        // text's white only inside it, while italic from the text applies to all four runs.
        var runs = Assert.Single(TextLayout.Layout(text, new Vector2(100, 100), Measurer).Lines).Runs;
        var red = new Rgba(1, 0, 0);
        Assert.Equal(
        [
            new PlacedRun("ab", null, Rgba.White, true, true, new RectangleF(0, 1, 11, 10)),
            new PlacedRun("c", null, red, false, true, new RectangleF(11, 1, 5, 10)),
            new PlacedRun("", 7, red, false, true, new RectangleF(16, 1, 10, 10)),
            new PlacedRun("d", null, Rgba.White, false, true, new RectangleF(26, 1, 5, 10)),
        ], runs);
    }

    [Fact]
    public void Merges_words_of_one_style_into_one_run()
    {
        var line = Assert.Single(TextLayout.Layout(Text("ein <b>fettes</b> Wort"), new Vector2(500, 100), Measurer).Lines);
        // A new run starts only where the style changes, so the spaces stay with the plain words
        // beside them.
        Assert.Equal(["ein ", "fettes", " Wort"], line.Runs.Select(r => r.Text));
    }

    [Fact]
    public void Auto_shrink_finds_the_largest_size_that_fits()
    {
        var text = Text("abcdefghij", size: 20);
        text.wrap = false;
        text.autoShrink = true;
        // 10 characters fit 60 wide up to size 12.
        var block = TextLayout.Layout(text, new Vector2(60, 100), Measurer);
        // Ten characters are 5 * size wide, so 60 is reached at size 12. The result may stop up to
        // 0.1 short of that but may not go over it, or the text would no longer fit.
        Assert.InRange(block.FontSize, 11.9f, 12f);
        Assert.True(block.FitsIn(new Vector2(60, 100)));

        // Wrapped text shrinks until its lines fit the height.
        var tall = Text("aa bb cc dd", size: 20);
        tall.autoShrink = true;
        // At size 20 a character is 10 wide, so "aa bb" just fills a line of 50 and the text needs
        // two lines, which are too high for 30.
        var wrapped = TextLayout.Layout(tall, new Vector2(50, 30), Measurer);
        Assert.True(wrapped.FitsIn(new Vector2(50, 30)));
        Assert.True(wrapped.FontSize < 20);
    }

    [Fact]
    public void Auto_shrink_stops_at_half_the_size()
    {
        var text = Text("abcdefghijklmnopqrst", size: 20);
        text.wrap = false;
        text.autoShrink = true;
        var block = TextLayout.Layout(text, new Vector2(60, 100), Measurer);
        // Twenty characters would fit 60 only at size 6. Shrinking ends at 10, where the text is
        // 100 wide, and FitsIn reports that it still overflows.
        Assert.Equal(10f, block.FontSize);
        Assert.False(block.FitsIn(new Vector2(60, 100)));
    }

    [Fact]
    public void Text_without_rich_text_shows_its_tags()
    {
        var text = Text("<b>x</b>");
        text.richText = false;
        Assert.Equal("<b>x</b>", Lines(TextLayout.Layout(text, new Vector2(500, 100), Measurer)));
    }
}
