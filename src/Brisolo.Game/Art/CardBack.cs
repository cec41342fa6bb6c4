/*
 * Builds the card back from the bottom up, as later shapes cover earlier ones: blank card, red
 * field, lattice, gold borders and last the emblem. The writer adds to the same list that
 * `CardFrame.Finish` turns into the picture, so all drawing must be done before that call.
 */
using System.Numerics;
using Brisolo.Platform.UI;

namespace Brisolo.Game.Art;

/// <summary>The card back: a dark red field with a diagonal lattice and a golden "B" emblem ringed by the four suits.</summary>
internal static class CardBack
{
    private const float Inset = 12, Spacing = 24;

    public static Picture Draw()
    {
        var (shapes, w) = CardFrame.Blank(ArtPalette.CardFace);
        float width = CardFrame.Width - 2 * Inset, height = CardFrame.Height - 2 * Inset;
        w.Rect(ArtPalette.BackRed, Inset, Inset, width, height, 9);
        // The extra 3 matches the width of the outer gold border, so the lattice stops at its
        // inner edge.
        Lattice(w, new Vector2(Inset + 3, Inset + 3), new Vector2(CardFrame.Width - Inset - 3, CardFrame.Height - Inset - 3));
        w.RectOutline(ArtPalette.Gold, Inset, Inset, width, height, 9, 3);
        w.RectOutline(ArtPalette.Gold, Inset + 12, Inset + 12, width - 24, height - 24, 6, 1.5f);
        Emblem(w.Frame(CardFrame.Center, 1));
        return CardFrame.Finish(shapes);
    }

    /// <summary>Lines along both diagonals, cut to the field so none reaches the card's margin.</summary>
    private static void Lattice(ShapeWriter w, Vector2 min, Vector2 max)
    {
        // A diagonal that starts right of the field can still cross it lower down, so `k` runs up
        // to width plus height: 220 + 355 = 575, giving 24 lines each way.
        float span = (max.X - min.X) + (max.Y - min.Y);
        for (float k = Spacing / 2; k < span; k += Spacing)
        {
            var falling = Curves.Clip(min + new Vector2(k, 0), min + new Vector2(k - span, span), min, max);
            var rising = Curves.Clip(new Vector2(max.X - k, min.Y), new Vector2(max.X - k + span, min.Y + span), min, max);
            foreach (var segment in new[] { falling, rising })
                if (segment is var (from, to)) w.Line(ArtPalette.BackLattice, from, to, 3);
        }
    }

    private static void Emblem(ShapeWriter w)
    {
        for (int color = 0; color < 4; color++)
        {
            // Clockwise from the top. The side discs sit closer because the card is narrow, yet
            // clear the middle one: 74 - 21 = 53, against its radius of 50.
            var at = color switch { 0 => new Vector2(0, -86), 1 => new Vector2(74, 0), 2 => new Vector2(0, 86), _ => new Vector2(-74, 0) };
            w.Circle(ArtPalette.BackDeep, at, 21);
            w.Outline(ArtPalette.Gold, Curves.Ellipse(at, 21, 21, 32), 2);
            SuitSymbols.Draw(w.Frame(at, 14), color);
        }
        w.Circle(ArtPalette.BackDeep, Vector2.Zero, 50);
        w.Outline(ArtPalette.Gold, Curves.Ellipse(Vector2.Zero, 46, 46, 64), 4);
        w.Text(ArtPalette.Gold, "B", Vector2.Zero, 66);
    }
}
