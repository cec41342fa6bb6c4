using System.Numerics;
using Brisolo.Platform.UI;

namespace Brisolo.Game.Art;

/// <summary>The pictures of a "Nichts" announcement: a card with a crossed-out circle, and the same sign as a colour symbol.</summary>
internal static class NichtsArt
{
    private const string Label = "Nichts";

    public static Picture Card()
    {
        var (shapes, w) = CardFrame.Blank(ArtPalette.CardFace);
        w.RectOutline(ArtPalette.Muted, 14, 14, CardFrame.Width - 28, CardFrame.Height - 28, 9, 2);
        CrossedCircle(w.Frame(new Vector2(CardFrame.Center.X, 165), 66));
        w.Text(ArtPalette.Ink, Label, new Vector2(CardFrame.Center.X, 292), 46);
        return CardFrame.Finish(shapes);
    }

    public static Picture Symbol()
    {
        const int size = CardArt.SymbolSize;
        var shapes = new List<PictureShape>();
        var w = new ShapeWriter(shapes);
        w.Rect(ArtPalette.Linen, 4, 4, size - 8, size - 8, 18);
        w.RectOutline(ArtPalette.Muted, 4, 4, size - 8, size - 8, 18, 3);
        CrossedCircle(w.Frame(new Vector2(size / 2f, 50), 31));
        w.Text(ArtPalette.Ink, Label, new Vector2(size / 2f, 102), 25);
        return new Picture(size, size, shapes);
    }

    /// <summary>The "none" sign in the unit box: a red ring struck through from top left to bottom right.</summary>
    private static void CrossedCircle(ShapeWriter w)
    {
        w.Outline(ArtPalette.Forbidden, Curves.Ellipse(Vector2.Zero, 0.9f, 0.9f, 64), 0.2f);
        float d = 0.9f * MathF.Sqrt(0.5f);
        w.Line(ArtPalette.Forbidden, new(-d, -d), new(d, d), 0.2f);
    }
}
