using System.Numerics;
using Brisolo.Platform.UI;

namespace Brisolo.Game.Art;

/// <summary>
/// The Weli: a jester on a golden face inside a red frame, labelled "WELI" — unlike any other card,
/// so it is spotted at once in a hand or on the table. Its suit is Schell, so the bells are its symbol.
/// </summary>
internal static class WeliArt
{
    private const int Schell = 2;
    private static readonly Rgba Red = ArtPalette.WeliFrame;
    private static readonly Rgba Yellow = ArtPalette.Hex("#F2C230");

    public static Picture Draw()
    {
        var (shapes, card) = CardFrame.Blank(ArtPalette.WeliFace);
        card.RectOutline(Red, 5, 5, CardFrame.Width - 10, CardFrame.Height - 10, 12, 5);
        card.Text(Red, "WELI", new(CardFrame.Center.X, 48), 38);

        // The jester is drawn a little larger than the court figures, centred below the label.
        var w = card.Frame(new Vector2(CardFrame.Center.X, -14.6f), 1.12f);
        Body(w);
        Head(w);
        CardFrame.Corners(card, "W", Schell, Red);
        return CardFrame.Finish(shapes);
    }

    private static void Body(ShapeWriter w)
    {
        var ink = ArtPalette.Ink;
        w.Inked(Red, ink, [new(-34, 236), new(0, 236), new(0, 322), new(-48, 322)], 2);
        w.Inked(Yellow, ink, [new(0, 236), new(34, 236), new(48, 322), new(0, 322)], 2);
        foreach (var y in new[] { 262f, 292f })
        {
            w.Circle(Yellow, new(-14, y), 5);
            w.Circle(Red, new(14, y), 5);
        }
        // The zigzag collar, its points alternately red and yellow.
        for (int i = 0; i < 6; i++)
        {
            float x0 = -48 + i * 16;
            w.Inked(i % 2 == 0 ? Red : Yellow, ink, [new(x0, 222), new(x0 + 16, 222), new(x0 + 8, 248)], 1.5f);
        }
    }

    private static void Head(ShapeWriter w)
    {
        var ink = ArtPalette.Ink;
        // Three floppy horns of the cap, each ending in a bell.
        (Vector2 Tip, Rgba Color, float BaseFrom, float BaseTo)[] horns =
        [
            // The side horns stop short of the corners, so their bells keep clear of the corner symbols.
            (new(-45, 114), Yellow, -34, -4),
            (new(45, 114), Yellow, 4, 34),
            (new(0, 88), Red, -16, 16),
        ];
        foreach (var (tip, color, from, to) in horns)
        {
            var bend = new Vector2(tip.X * 0.3f, 150);
            Vector2[] horn = [new(from, 178), .. Curves.Bezier(new(from, 178), bend + new Vector2(from * 0.6f, -8), tip, tip, 8),
                ..Curves.Bezier(tip, tip, bend + new Vector2(to * 0.6f, 10), new(to, 178), 8).SkipLast(1)];
            w.Inked(color, ink, horn, 2);
        }
        w.Inked(Red, ink, Curves.Arc(new(0, 178), 32, 14, 180, 360, 16).ToArray(), 2);
        foreach (var (tip, _, _, _) in horns) SuitSymbols.Draw(w.Frame(tip + new Vector2(0, -4), 11), Schell);

        w.Ellipse(ArtPalette.Skin, new(0, 196), 25, 27);
        w.Outline(ink, Curves.Ellipse(new(0, 196), 25, 27, 40), 1.5f);
        w.Rect(Red, -32, 172, 64, 10, 4);
        w.Circle(ink, new(-9, 192), 3);
        w.Circle(ink, new(9, 192), 3);
        w.Circle(ArtPalette.Hex("#E8675E"), new(-15, 203), 4.5f);
        w.Circle(ArtPalette.Hex("#E8675E"), new(15, 203), 4.5f);
        w.Circle(ArtPalette.Hex("#D8222F"), new(0, 200), 3.5f);
        var smile = Curves.Arc(new(0, 205), 12, 9, 10, 170, 10).Concat(Curves.Arc(new(0, 205), 12, 4, 170, 10, 10).Skip(1).SkipLast(1)).ToArray();
        w.Fill(ArtPalette.Hex("#8E1A22"), smile);
    }
}
