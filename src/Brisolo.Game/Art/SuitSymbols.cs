using System.Numerics;
using Brisolo.Platform.UI;

namespace Brisolo.Game.Art;

/// <summary>
/// The four German suit symbols — Herz, Laub, Schell, Eichel by colour 0..3 — drawn into the unit box
/// −1..1 of a writer's frame. Corner indices, pips, figures and the colour symbols all draw them through here.
/// </summary>
internal static class SuitSymbols
{
    private const float InkWidth = 0.07f;

    /// <summary>The half size, in picture pixels, from which a symbol is drawn with its fine texture.</summary>
    private const float LargeDetail = 40;

    public static void Draw(ShapeWriter w, int color)
    {
        switch (color)
        {
            case 0: Heart(w); break;
            case 1: Leaf(w); break;
            case 2: Bell(w); break;
            case 3: Acorn(w); break;
            default: throw new ArgumentOutOfRangeException(nameof(color), color, "suit colours are 0..3");
        }
    }

    private static readonly Vector2[] HeartOutline = Enumerable.Range(0, 64).Select(i =>
    {
        // The classic heart curve, which spans x ±16 and y −17..12; centred and scaled into the unit box.
        double t = i * 2 * Math.PI / 64;
        double x = 16 * Math.Pow(Math.Sin(t), 3);
        double y = 13 * Math.Cos(t) - 5 * Math.Cos(2 * t) - 2 * Math.Cos(3 * t) - Math.Cos(4 * t);
        return new Vector2((float)(x / 16.5), (float)(-(y + 2.5) / 16.5));
    }).ToArray();

    private static void Heart(ShapeWriter w)
    {
        w.Inked(ArtPalette.Hex("#D8222F"), ArtPalette.Hex("#7A0D16"), HeartOutline, InkWidth);
        w.Ellipse(ArtPalette.Hex("#F27A80"), new Vector2(-0.45f, -0.42f), 0.17f, 0.11f);
    }

    private static readonly Vector2[] LeafOutline = LeafHalf().Concat(Curves.MirrorX(LeafHalf())).ToArray();

    /// <summary>The right half of the leaf, from the tip at the top down round to the stem notch.</summary>
    private static IEnumerable<Vector2> LeafHalf()
    {
        var tip = new Vector2(0, -0.98f);
        var shoulder = new Vector2(0.86f, 0.12f);
        var notch = new Vector2(0, 0.58f);
        return new[] { tip }
            .Concat(Curves.Bezier(tip, new(0.3f, -0.7f), new(0.95f, -0.45f), shoulder))
            .Concat(Curves.Bezier(shoulder, new(0.8f, 0.55f), new(0.3f, 0.72f), notch).SkipLast(1));
    }

    private static void Leaf(ShapeWriter w)
    {
        var vein = ArtPalette.Hex("#155C22");
        w.Line(vein, new(0, 0.45f), new(0.1f, 0.98f), 0.13f);
        w.Inked(ArtPalette.Hex("#3D9B3F"), ArtPalette.Hex("#14461C"), LeafOutline, InkWidth);
        w.Ellipse(ArtPalette.Hex("#7CC46E"), new Vector2(-0.38f, -0.25f), 0.12f, 0.2f);
        w.Line(vein, new(0, -0.78f), new(0, 0.5f), 0.06f);
        foreach (var (y, reach) in new[] { (-0.45f, 0.3f), (-0.12f, 0.45f), (0.2f, 0.45f) })
        {
            w.Line(vein, new(0, y + 0.1f), new(reach, y - 0.12f), 0.045f);
            w.Line(vein, new(0, y + 0.1f), new(-reach, y - 0.12f), 0.045f);
        }
    }

    /// <summary>
    /// A round sleigh bell in bright golden yellow, hanging from a ring, with an orange band and the slit below.
    /// Round, wide and light, it reads apart from the tall, dark brown acorn even where both are only a few pixels wide.
    /// </summary>
    private static void Bell(ShapeWriter w)
    {
        var ink = ArtPalette.Hex("#7A4100");
        var body = new Vector2(0, 0.12f);
        const float r = 0.8f;
        var ring = new Vector2(0, -0.77f);
        w.Ellipse(ArtPalette.Hex("#F0A81C"), ring, 0.19f, 0.15f);
        w.Outline(ink, Curves.Ellipse(ring, 0.19f, 0.15f, 24), 0.07f);
        w.Circle(ink, ring, 0.065f);
        w.Inked(ArtPalette.Hex("#FFC81F"), ink, Curves.Ellipse(body, r, r, 64), InkWidth);
        w.Ellipse(ArtPalette.Hex("#FFE27A"), new Vector2(-0.3f, -0.3f), 0.26f, 0.17f);
        w.Inked(ArtPalette.Hex("#F07A12"), ink, Band(body, r, -0.1f, 0.06f).ToArray(), 0.035f);
        // The slit with its two end holes and the small ball that rings in it.
        w.Line(ink, new(0, 0.5f), new(0, 0.9f), 0.075f);
        w.Ellipse(ink, new Vector2(0, 0.5f), 0.42f, 0.075f);
        w.Circle(ink, new Vector2(-0.42f, 0.5f), 0.09f);
        w.Circle(ink, new Vector2(0.42f, 0.5f), 0.09f);
        w.Circle(ArtPalette.Hex("#FFE27A"), new Vector2(0, 0.5f), 0.06f);
    }

    /// <summary>The strip of a circle between two heights, its sides following the circle.</summary>
    private static IEnumerable<Vector2> Band(Vector2 center, float radius, float top, float bottom)
    {
        float Angle(float dy) => (float)(Math.Asin(dy / radius) * 180 / Math.PI);
        float a = Angle(top), b = Angle(bottom);
        return Curves.Arc(center, radius, radius, a, b, 6).Concat(Curves.Arc(center, radius, radius, 180 - b, 180 - a, 6));
    }

    /// <summary>
    /// A tall brown acorn: a darker scaly cap with its stem standing up, the nut narrowing to a point below.
    /// Its dark browns keep it far from both the yellow bell and the red heart.
    /// </summary>
    private static void Acorn(ShapeWriter w)
    {
        var ink = ArtPalette.Hex("#2A1706");
        w.Line(ink, new(0, -0.4f), new(0.1f, -0.8f), 0.2f);
        w.Line(ink, new(0.1f, -0.8f), new(0.26f, -0.92f), 0.16f);
        var nut = Curves.Arc(new Vector2(0, 0.12f), 0.5f, 0.5f, 180, 360, 16)
            .Concat(Curves.Bezier(new(0.5f, 0.12f), new(0.52f, 0.6f), new(0.22f, 0.84f), new(0, 0.98f), 8))
            .Concat(Curves.Bezier(new(0, 0.98f), new(-0.22f, 0.84f), new(-0.52f, 0.6f), new(-0.5f, 0.12f), 8).SkipLast(1))
            .ToArray();
        w.Inked(ArtPalette.Hex("#9A5A26"), ink, nut, InkWidth);
        w.Ellipse(ArtPalette.Hex("#C58A50"), new Vector2(-0.22f, 0.46f), 0.1f, 0.22f);
        var cap = Curves.Arc(new Vector2(0, 0.1f), 0.68f, 0.6f, 180, 360, 24)
            .Concat(Curves.Arc(new Vector2(0, 0.1f), 0.68f, 0.16f, 0, 180, 12).Skip(1).SkipLast(1))
            .ToArray();
        w.Inked(ArtPalette.Hex("#4E2E10"), ink, cap, InkWidth);
        // The cap's scaly texture: dots on a staggered grid, only where they fall well inside the cap. On pips and
        // corner marks the dots would come out smaller than a screen pixel and only cost start-up time, so they are
        // drawn on the large acorns alone.
        if (w.Scale < LargeDetail) return;
        var scale = ArtPalette.Hex("#7A4E22");
        for (int row = 0; row < 4; row++)
            for (int col = -4; col <= 4; col++)
            {
                var p = new Vector2(col * 0.2f + (row % 2) * 0.1f, -0.32f + row * 0.15f);
                if (Curves.Contains(cap, p + new Vector2(0.08f, 0)) && Curves.Contains(cap, p - new Vector2(0.08f, 0)) && Curves.Contains(cap, p + new Vector2(0, 0.09f)))
                    w.Circle(scale, p, 0.045f);
            }
    }
}
