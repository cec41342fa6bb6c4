using System.Numerics;

namespace Brisolo.Platform.UI;

/// <summary>
/// A run placed in its text's rect, style resolved. <see cref="Box"/> is in the rect's local coordinates (origin at its
/// top left, y down): for text the font-size-high box the glyphs are drawn in, for a sprite the square picture.
/// </summary>
public sealed record PlacedRun(string Text, int? Sprite, Rgba Color, bool Bold, bool Italic, RectangleF Box);

/// <summary>One line: its runs left to right, where it starts (<see cref="X"/>, <see cref="Y"/> of its top) and its size.</summary>
public sealed record TextLine(IReadOnlyList<PlacedRun> Runs, float X, float Y, float Width, float Height);

/// <summary>A laid-out text; <see cref="FontSize"/> is the size used, smaller than the text's own after shrinking.</summary>
public sealed record TextBlock(IReadOnlyList<TextLine> Lines, float FontSize, float Width, float Height)
{
    public bool FitsIn(Vector2 size) => Width <= size.X + Tolerance && Height <= size.Y + Tolerance;
    private const float Tolerance = 0.01f;
}

/// <summary>
/// Lays a text out in a rect: breaks lines at line breaks and, with wrapping on, at spaces to the width (a word longer
/// than the width breaks between characters), aligns lines and the block, and shrinks the font when asked.
/// Pure maths: the renderer draws the result as it is.
/// </summary>
public static class TextLayout
{
    /// <summary>How many sizes between the full and the half font size shrinking tries (halving the gap each time).</summary>
    private const int ShrinkSteps = 8;

    public static TextBlock Layout(Text text, Vector2 size, ITextMeasurer measurer)
    {
        var runs = text.richText ? RichText.Parse(text.text) : RichText.Plain(text.text);
        var defaults = new LayoutStyle(text.color, text.bold, text.italic, text.alignment, text.wrap);
        var full = Layout(runs, defaults, text.fontSize, size, measurer);
        if (!text.autoShrink || full.FitsIn(size)) return full;

        var smallest = Layout(runs, defaults, text.fontSize / 2, size, measurer);
        if (!smallest.FitsIn(size)) return smallest;
        // Search the largest size that fits between the half that fits and the full that does not.
        float fits = text.fontSize / 2, fails = text.fontSize;
        var best = smallest;
        for (int i = 0; i < ShrinkSteps; i++)
        {
            float mid = (fits + fails) / 2;
            var block = Layout(runs, defaults, mid, size, measurer);
            if (block.FitsIn(size)) { fits = mid; best = block; } else fails = mid;
        }
        return best;
    }

    /// <summary>The width of runs set on one line (line breaks count nothing), as the layout measures them.</summary>
    public static float Width(IEnumerable<TextRun> runs, float fontSize, bool bold, ITextMeasurer measurer) =>
        runs.Sum(r => r.IsSprite ? fontSize : r.IsLineBreak ? 0 : measurer.Width(r.Text, fontSize, bold || r.Bold));

    private static TextBlock Layout(IReadOnlyList<TextRun> runs, LayoutStyle style, float fontSize, Vector2 size, ITextMeasurer measurer)
    {
        var metrics = new Metrics(measurer, fontSize);
        var lines = new LineBreaker(metrics, style.Wrap ? size.X : float.PositiveInfinity).Break(Token.From(runs, style));
        float lineHeight = measurer.LineHeight(fontSize);
        float height = lines.Count * lineHeight;
        float top = VerticalFraction(style.Alignment) * (size.Y - height);
        var placed = new List<TextLine>(lines.Count);
        for (int i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            float x = HorizontalFraction(style.Alignment) * (size.X - line.Width);
            float y = top + i * lineHeight;
            placed.Add(new TextLine(line.Place(x, y + (lineHeight - fontSize) / 2), x, y, line.Width, lineHeight));
        }
        return new TextBlock(placed, fontSize, lines.Count == 0 ? 0 : lines.Max(l => l.Width), height);
    }

    private static float HorizontalFraction(TextAlign a) => a switch
    {
        TextAlign.TopLeft or TextAlign.Left or TextAlign.BottomLeft => 0f,
        TextAlign.TopRight or TextAlign.Right or TextAlign.BottomRight => 1f,
        _ => 0.5f,
    };

    private static float VerticalFraction(TextAlign a) => a switch
    {
        TextAlign.TopLeft or TextAlign.Top or TextAlign.TopRight => 0f,
        TextAlign.BottomLeft or TextAlign.Bottom or TextAlign.BottomRight => 1f,
        _ => 0.5f,
    };
}

internal readonly record struct LayoutStyle(Rgba Color, bool Bold, bool Italic, TextAlign Alignment, bool Wrap);

/// <summary>A piece of one style with no space inside (a word part or a sprite), or a stretch of spaces.</summary>
internal readonly record struct Piece(string Text, int? Sprite, Rgba Color, bool Bold, bool Italic)
{
    public bool SameStyle(Piece o) => Sprite == null && o.Sprite == null && Color == o.Color && Bold == o.Bold && Italic == o.Italic;
    public Piece WithText(string text) => this with { Text = text };
}

internal sealed class Metrics(ITextMeasurer measurer, float fontSize)
{
    public float FontSize => fontSize;
    public float Width(Piece p) => p.Sprite != null ? fontSize : measurer.Width(p.Text, fontSize, p.Bold);
    public float Width(IEnumerable<Piece> pieces) => pieces.Sum(Width);
}
