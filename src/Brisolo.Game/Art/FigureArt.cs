using System.Numerics;
using Brisolo.Platform.UI;

namespace Brisolo.Game.Art;

/// <summary>
/// The court cards Unter (11), Ober (12) and König (13): a standing figure in a panel tinted by the suit.
/// They tell apart at a glance by robe colour and headwear, and by where the suit symbol is held:
/// the Unter holds it low, the Ober high beside his head, the König wears it on his chest. The symbol is about
/// as big as the head, so the suit can be told from the figure alone at hand size.
/// </summary>
internal static class FigureArt
{
    private enum Headwear { Cap, FeatherHat, Crown }

    private sealed record Figure(string Title, Rgba Robe, Rgba Trim, Rgba Hair, Headwear Hat);

    private static readonly Dictionary<int, Figure> Figures = new()
    {
        [11] = new("UNTER", ArtPalette.Hex("#2F5DA8"), ArtPalette.Hex("#E9B23C"), ArtPalette.Hex("#7A4A1E"), Headwear.Cap),
        [12] = new("OBER", ArtPalette.Hex("#B3262E"), ArtPalette.Hex("#2E7D4A"), ArtPalette.Hex("#3B2A1C"), Headwear.FeatherHat),
        [13] = new("KÖNIG", ArtPalette.Hex("#6B3B8F"), ArtPalette.Hex("#FFFDF7"), ArtPalette.Hex("#9A9590"), Headwear.Crown),
    };

    private static readonly Rgba Hose = ArtPalette.Hex("#3A3946");

    public static void Draw(ShapeWriter card, int color, int number)
    {
        var f = Figures[number];
        var ink = ArtPalette.Ink;
        card.Rect(ArtPalette.SuitTint(color), 66, 24, 118, 337, 10);
        card.RectOutline(ArtPalette.Mix(ArtPalette.IndexInk(color), ArtPalette.CardFace, 0.4f), 66, 24, 118, 337, 10, 2);

        // Local x is measured from the card's middle; y stays the card's own.
        var w = card.Frame(new Vector2(CardFrame.Center.X, 0), 1);
        var (symbol, half) = number switch { 11 => (new Vector2(29, 258), 26f), 12 => (new Vector2(34, 48), 24f), _ => (new Vector2(0, 178), 23f) };

        w.Rect(Hose, -20, 282, 13, 34, 3);
        w.Rect(Hose, 7, 282, 13, 34, 3);
        w.Ellipse(ink, new(-15, 317), 11, 5);
        w.Ellipse(ink, new(15, 317), 11, 5);

        Vector2[] robe = [new(-26, 138), new(26, 138), new(46, 288), new(-46, 288)];
        w.Inked(f.Robe, ink, robe, 2);
        w.Line(f.Trim, new(0, 141), new(0, 286), 7);
        w.Rect(f.Trim, -34, 204, 68, 9, 2);
        if (f.Hat == Headwear.Crown) Ermine(w);

        // Arms: the one holding the symbol reaches for it; the other hangs at the side.
        Sleeve(w, f, new(-26, 146), new(-40, 196), new(-38, 230));
        var hand = number switch { 11 => new Vector2(50, 238), 12 => new Vector2(40, 78), _ => new Vector2(40, 204) };
        var elbow = number switch { 12 => new Vector2(50, 118), _ => new Vector2(44, 190) };
        Sleeve(w, f, new(26, 146), elbow, hand);
        if (f.Hat == Headwear.Crown) Sceptre(w, hand);

        w.Rect(ArtPalette.Skin, -6, 116, 12, 16, 3);
        w.Ellipse(ArtPalette.Linen, new(0, 137), 28, 8);
        w.Outline(ink, Curves.Ellipse(new(0, 137), 28, 8, 32), 1.5f);
        Head(w, f);

        // The König's symbol is a gold-rimmed medallion; the Unter's a plaque he grips at its rim, so the symbol
        // stands on a light ground and not on the dark robe.
        if (f.Hat == Headwear.Crown)
        {
            w.Circle(ArtPalette.Linen, symbol, 30);
            w.Outline(ArtPalette.Gold, Curves.Ellipse(symbol, 30, 30, 40), 3.5f);
        }
        else if (number == 11)
        {
            w.Circle(ArtPalette.Linen, symbol, half + 3);
            w.Outline(ArtPalette.Mix(ArtPalette.IndexInk(color), ArtPalette.CardFace, 0.3f), Curves.Ellipse(symbol, half + 3, half + 3, 40), 2);
        }
        SuitSymbols.Draw(w.Frame(symbol, half), color);
        if (number == 11) w.Circle(ArtPalette.Skin, hand, 7);

        w.Rect(f.Robe, -50, 326, 100, 28, 6);
        w.Text(ArtPalette.Linen, f.Title, new(0, 340), 20);
    }

    private static void Sleeve(ShapeWriter w, Figure f, Vector2 shoulder, Vector2 elbow, Vector2 hand)
    {
        w.Line(f.Robe, shoulder, elbow, 13);
        w.Circle(f.Robe, elbow, 6.5f);
        w.Line(f.Robe, elbow, hand, 11);
        w.Circle(ArtPalette.Skin, hand, 7);
    }

    private static void Head(ShapeWriter w, Figure f)
    {
        var ink = ArtPalette.Ink;
        w.Ellipse(f.Hair, new(0, 98), 24, 26);
        w.Ellipse(ArtPalette.Skin, new(0, 104), 19, 22);
        w.Circle(ink, new(-7, 100), 2.6f);
        w.Circle(ink, new(7, 100), 2.6f);
        w.Circle(ArtPalette.Hex("#EE9A8C"), new(-12, 110), 3.5f);
        w.Circle(ArtPalette.Hex("#EE9A8C"), new(12, 110), 3.5f);
        switch (f.Hat)
        {
            case Headwear.Cap:
                w.Line(ArtPalette.Hex("#9C3A2A"), new(-5, 115), new(5, 115), 2);
                w.Ellipse(f.Trim, new(0, 82), 27, 10);
                w.Rect(f.Trim, -21, 80, 42, 9, 3);
                w.Circle(f.Robe, new(0, 74), 4);
                break;
            case Headwear.FeatherHat:
                w.Line(f.Hair, new(-9, 114), new(-1, 112), 3);
                w.Line(f.Hair, new(9, 114), new(1, 112), 3);
                var feather = new Vector2[] { new(-14, 64), new(-34, 28), new(-30, 20), new(-8, 58) };
                w.Inked(ArtPalette.Linen, ink, feather, 1.5f);
                w.Inked(f.Trim, ink, [new(-18, 82), new(-14, 56), new(14, 56), new(18, 82)], 1.5f);
                w.Ellipse(f.Trim, new(0, 82), 31, 7);
                w.Line(f.Robe, new(-15, 74), new(15, 74), 4);
                break;
            case Headwear.Crown:
                var beard = Curves.Arc(new(0, 112), 17, 20, 0, 180, 12).ToArray();
                w.Fill(f.Hair, beard);
                w.Line(ArtPalette.Hex("#9C3A2A"), new(-5, 116), new(5, 116), 2);
                Vector2[] crown = [new(-22, 84), new(-25, 52), new(-12, 66), new(0, 44), new(12, 66), new(25, 52), new(22, 84)];
                w.Inked(ArtPalette.Gold, ArtPalette.GoldDark, crown, 1.5f);
                foreach (var x in new[] { -12f, 0f, 12f }) w.Circle(ArtPalette.Hex("#C62833"), new(x, 76), 3.2f);
                break;
        }
    }

    /// <summary>The König's white fur hem with its black tails.</summary>
    private static void Ermine(ShapeWriter w)
    {
        w.Inked(ArtPalette.Linen, ArtPalette.Ink, [new(-43, 266), new(43, 266), new(46, 288), new(-46, 288)], 1.5f);
        foreach (var x in new[] { -30f, -10f, 10f, 30f }) w.Rect(ArtPalette.Ink, x - 2, 272, 4, 9, 1.5f);
    }

    private static void Sceptre(ShapeWriter w, Vector2 hand)
    {
        w.Line(ArtPalette.GoldDark, hand + new Vector2(0, 50), hand - new Vector2(0, 105), 5);
        w.Circle(ArtPalette.Gold, hand - new Vector2(0, 110), 8);
        w.Circle(ArtPalette.Skin, hand, 7);
    }
}
