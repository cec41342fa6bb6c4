using System.Numerics;
using Brisolo.Platform.UI;

namespace Brisolo.Game.Art;

/// <summary>
/// The pictures of the app's own advertisements, one for each thing they point to: the score sheet (a slip with two
/// columns of points and a pencil), inviting friends (three of the avatars and a speech bubble) and the rules (an
/// open booklet with a card on it). Square, so the overlay shows them large and the banner small.
/// </summary>
public static class HouseAdArt
{
    public const int Size = 600;
    public const string ScoreSheet = "house_zaehlblock";
    public const string Friends = "house_freunde";
    public const string Rules = "house_regeln";

    public static IReadOnlyList<Sprite> Sprites() =>
    [
        Sprite.FromPicture(ScoreSheet, DrawScoreSheet()),
        Sprite.FromPicture(Friends, DrawFriends()),
        Sprite.FromPicture(Rules, DrawRules()),
    ];

    private static readonly Rgba Shadow = new(0, 0, 0, 0.22f);
    private static readonly Rgba Pencil = ArtPalette.Hex("#2F6FB3");

    /// <summary>A rounded ground with a lighter glow in its middle, the same for all three pictures.</summary>
    private static ShapeWriter Ground(List<PictureShape> shapes, string color)
    {
        var w = new ShapeWriter(shapes);
        var ground = ArtPalette.Hex(color);
        w.Rect(ground, 0, 0, Size, Size, 56);
        const int layers = 12;
        for (int i = 0; i < layers; i++)
        {
            float k = 1 - i / (float)layers;
            w.Ellipse(new Rgba(1, 1, 1, 0.035f), new Vector2(Size / 2f, Size / 2f), 280 * k, 280 * k);
        }
        return w;
    }

    public static Picture DrawScoreSheet()
    {
        var shapes = new List<PictureShape>();
        var w = Ground(shapes, "#2A7A4C");
        w.Turned(new Vector2(262, 306), -6, Slip);
        w.Turned(new Vector2(440, 430), 28, PencilShape);
        return new Picture(Size, Size, shapes);
    }

    /// <summary>The score slip about its centre: the teams "Wir" and "Ihr", their entries, a tally and the totals.</summary>
    private static void Slip(ShapeWriter w)
    {
        const float half = 170, top = -225, bottom = 225;
        w.Rect(Shadow, -half + 10, top + 12, 2 * half, bottom - top, 10);
        w.Rect(ArtPalette.Linen, -half, top, 2 * half, bottom - top, 10);
        for (float y = top + 115; y < bottom - 20; y += 46)
            w.Line(ArtPalette.Hex("#BFD6EA"), new(-half + 14, y), new(half - 14, y), 2);
        w.Line(ArtPalette.Hex("#D8222F"), new(-half, top + 82), new(half, top + 82), 4);
        w.Line(ArtPalette.Ink, new(0, top + 20), new(0, bottom - 20), 3);
        w.Text(ArtPalette.Ink, "Wir", new(-half / 2, top + 46), 46);
        w.Text(ArtPalette.Ink, "Ihr", new(half / 2, top + 46), 46);

        string[] us = ["2", "3", "2", "4"], them = ["3", "2", "5"];
        for (int i = 0; i < us.Length; i++) w.Text(Pencil, us[i], new(-half / 2, top + 112 + i * 46), 38);
        for (int i = 0; i < them.Length; i++) w.Text(Pencil, them[i], new(half / 2, top + 112 + i * 46), 38);
        Tally(w, new Vector2(half / 2 - 44, top + 270), 4);

        w.Line(ArtPalette.Ink, new(-half + 24, bottom - 92), new(half - 24, bottom - 92), 3);
        w.Text(ArtPalette.Hex("#D8222F"), "11", new(-half / 2, bottom - 52), 50);
        w.Text(ArtPalette.Hex("#D8222F"), "10", new(half / 2, bottom - 52), 50);
        w.Outline(ArtPalette.Hex("#D8222F"), Curves.Ellipse(new Vector2(-half / 2, bottom - 52), 50, 34), 3);
    }

    /// <summary>Strokes of a tally, the fifth crossing the four.</summary>
    private static void Tally(ShapeWriter w, Vector2 at, int count)
    {
        for (int i = 0; i < count; i++) w.Line(Pencil, at + new Vector2(i * 18, -20), at + new Vector2(i * 18 + 3, 20), 4);
        w.Line(Pencil, at + new Vector2(-10, 14), at + new Vector2(count * 18 - 4, -14), 4);
    }

    /// <summary>A pencil lying along the x axis, tip to the left.</summary>
    private static void PencilShape(ShapeWriter w)
    {
        const float length = 250, half = 19;
        w.Rect(Shadow, -length / 2 + 60, -half + 10, length - 40, 2 * half, 6);
        w.Fill(ArtPalette.Hex("#E9C79B"), [new(-length / 2, 0), new(-length / 2 + 58, -half), new(-length / 2 + 58, half)]);
        w.Fill(ArtPalette.Ink, [new(-length / 2, 0), new(-length / 2 + 18, -6), new(-length / 2 + 18, 6)]);
        w.Rect(ArtPalette.Hex("#F2B92B"), -length / 2 + 58, -half, length - 110, 2 * half, 2);
        w.Rect(ArtPalette.Hex("#D99A12"), -length / 2 + 58, 4, length - 110, half - 4, 0);
        w.Rect(ArtPalette.Hex("#B8BCC2"), length / 2 - 52, -half, 20, 2 * half, 0);
        w.Rect(ArtPalette.Hex("#F08FA0"), length / 2 - 32, -half, 32, 2 * half, 10);
    }

    public static Picture DrawFriends()
    {
        var shapes = new List<PictureShape>();
        var w = Ground(shapes, "#8EC3EE");
        var faces = Avatars.AvatarSprites();
        // The two at the back first, the one in front last and larger.
        Avatar(shapes, faces[2].Picture!, new Vector2(148, 408), 1.55f);
        Avatar(shapes, faces[8].Picture!, new Vector2(452, 408), 1.55f);
        Avatar(shapes, faces[1].Picture!, new Vector2(300, 438), 1.85f);
        Bubble(w);
        return new Picture(Size, Size, shapes);
    }

    private static void Avatar(List<PictureShape> shapes, Picture face, Vector2 center, float scale)
    {
        var m = Matrix3x2.CreateTranslation(-face.Width / 2f, -face.Height / 2f) * Matrix3x2.CreateScale(scale) * Matrix3x2.CreateTranslation(center);
        shapes.Add(new EllipseShape(Shadow, center + new Vector2(6, 10), face.Width / 2f * scale, face.Height / 2f * scale));
        foreach (var shape in face.Shapes) shapes.Add(ShapeTransform.Apply(shape, m));
    }

    /// <summary>The speech bubble over the friends, asking for a round, with a heart for the cards.</summary>
    private static void Bubble(ShapeWriter w)
    {
        const float x = 100, y = 44, width = 400, height = 150;
        Vector2[] tail = [new(262, y + height - 4), new(314, y + height - 4), new(282, y + height + 52)];
        w.Rect(Shadow, x + 8, y + 10, width, height, 40);
        w.Fill(Shadow, tail.Select(p => p + new Vector2(8, 10)));
        w.Rect(ArtPalette.Linen, x, y, width, height, 40);
        w.Fill(ArtPalette.Linen, tail);
        w.Text(ArtPalette.Ink, "Watten?", new(x + 160, y + height / 2), 64);
        SuitSymbols.Draw(w.Frame(new Vector2(x + width - 60, y + height / 2), 30), 0);
    }

    public static Picture DrawRules()
    {
        var shapes = new List<PictureShape>();
        var w = Ground(shapes, "#F3C55B");
        Booklet(w);
        var m = Matrix3x2.CreateTranslation(-CardFrame.Center) * Matrix3x2.CreateScale(0.56f)
            * Matrix3x2.CreateRotation(9 * MathF.PI / 180) * Matrix3x2.CreateTranslation(420, 338);
        shapes.Add(ShapeTransform.Apply(new RoundedRectShape(Shadow, -4, -4, CardFrame.Width + 8, CardFrame.Height + 8, CardFrame.CornerRadius + 4),
            m * Matrix3x2.CreateTranslation(8, 10)));
        foreach (var shape in CardFaces.Draw(CardFaces.WeliId).Shapes) shapes.Add(ShapeTransform.Apply(shape, m));
        Sparkle(w, new Vector2(512, 150), 22);
        Sparkle(w, new Vector2(548, 214), 12);
        return new Picture(Size, Size, shapes);
    }

    /// <summary>An open booklet: a red cover under two pages that rise towards the spine, the left one written.</summary>
    private static void Booklet(ShapeWriter w)
    {
        const float spine = 300, top = 150, bottom = 480;
        IEnumerable<Vector2> Page(float outer)
        {
            float toward = MathF.Sign(spine - outer) * 20;
            var topEdge = Curves.Bezier(new(outer, top + 30), new((outer + spine) / 2, top - 24), new(spine - toward, top), new(spine, top + 18));
            return topEdge.Concat([new Vector2(spine, bottom + 18), new Vector2(outer, bottom)]);
        }
        w.Fill(Shadow, new Vector2[] { new(54, top + 48), new(spine, top + 36), new(552, top + 48), new(552, bottom + 32), new(spine, bottom + 52), new(54, bottom + 32) });
        w.Fill(ArtPalette.BackRed, new Vector2[] { new(44, top + 36), new(spine, top + 26), new(556, top + 36), new(556, bottom + 20), new(spine, bottom + 40), new(44, bottom + 20) });
        w.Fill(ArtPalette.Linen, Page(64));
        w.Fill(ArtPalette.Hex("#F3EDDD"), Page(2 * spine - 64));
        w.Line(ArtPalette.Hex("#C9BFA8"), new(spine, top + 18), new(spine, bottom + 18), 3);

        w.Text(ArtPalette.BackRed, "Regeln", new(182, top + 70), 44);
        float[] lines = [150, 170, 120, 160, 140, 100];
        for (int i = 0; i < lines.Length; i++)
            w.Rect(ArtPalette.Hex("#CFC6B4"), 100, top + 118 + i * 36, lines[i], 12, 6);
    }

    /// <summary>A four-pointed twinkle.</summary>
    private static void Sparkle(ShapeWriter w, Vector2 at, float r) =>
        w.Fill(ArtPalette.Linen, [at + new Vector2(0, -r), at + new Vector2(r * 0.25f, -r * 0.25f), at + new Vector2(r, 0), at + new Vector2(r * 0.25f, r * 0.25f),
            at + new Vector2(0, r), at + new Vector2(-r * 0.25f, r * 0.25f), at + new Vector2(-r, 0), at + new Vector2(-r * 0.25f, -r * 0.25f)]);
}
