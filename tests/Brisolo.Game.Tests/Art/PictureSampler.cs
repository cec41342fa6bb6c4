using System.Numerics;
using Brisolo.Game.Art;
using Brisolo.Platform.UI;

namespace Brisolo.Game.Tests.Art;

/// <summary>
/// Paints a picture's shapes in order onto a grid of pixel centres, without a GPU, so tests can ask which colour
/// a player sees where. Text is left out (its glyphs need a font); every other shape is painted opaque,
/// with round line ends, which is close enough to tell whether a mark is large and not covered by something else.
/// </summary>
internal sealed class PictureSampler
{
    private readonly Rgba?[] pixels;

    public int Width { get; }
    public int Height { get; }

    public PictureSampler(Picture picture)
    {
        Width = picture.Width;
        Height = picture.Height;
        pixels = new Rgba?[Width * Height];
        foreach (var shape in picture.Shapes) Paint(shape);
    }

    public Rgba? this[int x, int y] => pixels[y * Width + x];

    /// <summary>How many pixels inside the box show one of <paramref name="colors"/>, and the box round those pixels.</summary>
    public (int Count, int Width, int Height) Footprint(IReadOnlySet<Rgba> colors, int x0, int y0, int x1, int y1)
    {
        int count = 0, minX = int.MaxValue, minY = int.MaxValue, maxX = -1, maxY = -1;
        for (int y = Math.Max(0, y0); y < Math.Min(Height, y1); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(Width, x1); x++)
                if (this[x, y] is { } c && colors.Contains(c))
                {
                    count++;
                    (minX, minY, maxX, maxY) = (Math.Min(minX, x), Math.Min(minY, y), Math.Max(maxX, x), Math.Max(maxY, y));
                }
        return count == 0 ? (0, 0, 0) : (count, maxX - minX + 1, maxY - minY + 1);
    }

    /// <summary>The colour covering the most pixels, and the share of all painted pixels it covers.</summary>
    public (Rgba Color, float Share) Dominant()
    {
        var counts = pixels.OfType<Rgba>().GroupBy(c => c).Select(g => (g.Key, g.Count())).ToList();
        var (color, count) = counts.MaxBy(c => c.Item2);
        return (color, count / (float)counts.Sum(c => c.Item2));
    }

    /// <summary>The average of the painted pixels, roughly the colour the picture blurs into when shown a few pixels small.</summary>
    public Rgba Mean()
    {
        var painted = pixels.OfType<Rgba>().ToList();
        return new Rgba(painted.Average(c => c.R), painted.Average(c => c.G), painted.Average(c => c.B));
    }

    private void Paint(PictureShape shape)
    {
        Func<Vector2, bool>? inside = shape switch
        {
            RoundedRectShape r => p => InRoundedRect(p, r.X, r.Y, r.Width, r.Height, r.Radius),
            RoundedRectOutlineShape r => p => InRoundedRect(p, r.X, r.Y, r.Width, r.Height, r.Radius)
                && !InRoundedRect(p, r.X + r.Thickness, r.Y + r.Thickness, r.Width - 2 * r.Thickness, r.Height - 2 * r.Thickness, Math.Max(0, r.Radius - r.Thickness)),
            EllipseShape e => p => Square((p.X - e.Center.X) / e.RadiusX) + Square((p.Y - e.Center.Y) / e.RadiusY) <= 1,
            PolygonShape s => p => Curves.Contains(s.Points, p),
            PolygonOutlineShape s => p => NearOutline(s.Points, p, s.Thickness / 2),
            LineShape l => p => DistanceToSegment(p, l.From, l.To) <= l.Thickness / 2,
            _ => null,
        };
        if (inside is null) return;
        var (min, max) = Bounds(shape);
        for (int y = Math.Max(0, (int)MathF.Floor(min.Y)); y < Math.Min(Height, (int)MathF.Ceiling(max.Y) + 1); y++)
            for (int x = Math.Max(0, (int)MathF.Floor(min.X)); x < Math.Min(Width, (int)MathF.Ceiling(max.X) + 1); x++)
                if (inside(new Vector2(x + 0.5f, y + 0.5f))) pixels[y * Width + x] = shape.Color;
    }

    private static (Vector2 Min, Vector2 Max) Bounds(PictureShape shape) => shape switch
    {
        RoundedRectShape r => (new(r.X, r.Y), new(r.X + r.Width, r.Y + r.Height)),
        RoundedRectOutlineShape r => (new(r.X, r.Y), new(r.X + r.Width, r.Y + r.Height)),
        EllipseShape e => (e.Center - new Vector2(e.RadiusX, e.RadiusY), e.Center + new Vector2(e.RadiusX, e.RadiusY)),
        PolygonShape s => Span(s.Points, 0),
        PolygonOutlineShape s => Span(s.Points, s.Thickness / 2),
        LineShape l => Span([l.From, l.To], l.Thickness / 2),
        _ => throw new ArgumentException(shape.GetType().Name),
    };

    private static (Vector2, Vector2) Span(IReadOnlyList<Vector2> points, float pad) =>
        (points.Aggregate(Vector2.Min) - new Vector2(pad), points.Aggregate(Vector2.Max) + new Vector2(pad));

    private static float Square(float v) => v * v;

    private static bool InRoundedRect(Vector2 p, float x, float y, float width, float height, float radius)
    {
        if (p.X < x || p.Y < y || p.X > x + width || p.Y > y + height) return false;
        radius = Math.Min(radius, Math.Min(width, height) / 2);
        var nearest = Vector2.Clamp(p, new(x + radius, y + radius), new(x + width - radius, y + height - radius));
        return Vector2.Distance(p, nearest) <= radius;
    }

    private static bool NearOutline(IReadOnlyList<Vector2> polygon, Vector2 p, float reach)
    {
        for (int i = 0, j = polygon.Count - 1; i < polygon.Count; j = i++)
            if (DistanceToSegment(p, polygon[j], polygon[i]) <= reach) return true;
        return false;
    }

    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var d = b - a;
        float t = d.LengthSquared() == 0 ? 0 : Math.Clamp(Vector2.Dot(p - a, d) / d.LengthSquared(), 0, 1);
        return Vector2.Distance(p, a + d * t);
    }
}

/// <summary>CIE L*a*b* distance between colours (sRGB, D65): about 2 is a just-visible difference, 50 and more a different colour.</summary>
internal static class ColorDistance
{
    public static float DeltaE(Rgba a, Rgba b) => Vector3.Distance(Lab(a), Lab(b));

    private static Vector3 Lab(Rgba c)
    {
        static float Linear(float v) => v <= 0.04045f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
        float r = Linear(c.R), g = Linear(c.G), b = Linear(c.B);
        float x = (0.4124f * r + 0.3576f * g + 0.1805f * b) / 0.95047f;
        float y = 0.2126f * r + 0.7152f * g + 0.0722f * b;
        float z = (0.0193f * r + 0.1192f * g + 0.9505f * b) / 1.08883f;
        static float F(float t) => t > 0.008856f ? MathF.Cbrt(t) : 7.787f * t + 16f / 116;
        return new(116 * F(y) - 16, 500 * (F(x) - F(y)), 200 * (F(y) - F(z)));
    }
}
