using System.Numerics;
using Brisolo.Platform.UI;

namespace Brisolo.Game.Art;

/// <summary>
/// Drawing helpers the avatars share. They draw in picture pixels about the picture's middle, inside the round
/// ground of radius <see cref="Ground"/>; a body or a branch that runs out of the picture is cut at the ground's edge.
/// </summary>
internal static class AvatarPen
{
    public const float Ground = 58;

    /// <summary>Outline width: a little over a pixel at 48 pixels, where thinner ink vanishes into the fills.</summary>
    public const float Ink = 3f;

    public static readonly Rgba Line = ArtPalette.Ink;
    public static readonly Rgba Skin = ArtPalette.Skin;
    public static readonly Rgba Cheek = ArtPalette.Hex("#F4A28C");
    public static readonly Rgba Lips = ArtPalette.Hex("#9C3A2A");
    public static readonly Rgba Eye = ArtPalette.Hex("#2B2622");
    public static readonly Rgba Nose = ArtPalette.Hex("#E7AE88");
    public static readonly Rgba White = ArtPalette.Linen;
    public static readonly Rgba Shine = new(1, 1, 1, 0.85f);

    private static readonly Vector2[] Disc = Curves.Ellipse(Vector2.Zero, Ground, Ground, 120);

    /// <summary>A filled outline with ink over its edge.</summary>
    public static void Blob(this ShapeWriter w, Rgba fill, IReadOnlyList<Vector2> outline) => w.Inked(fill, Line, outline, Ink);

    public static void InkedEllipse(this ShapeWriter w, Rgba fill, Vector2 center, float rx, float ry) =>
        w.Blob(fill, Curves.Ellipse(center, rx, ry, Math.Clamp((int)(rx + ry), 16, 64)));

    /// <summary>
    /// A filled outline cut at the ground's edge, for bodies that run out of the picture. Its ink along the edge is
    /// covered by the ring every avatar ends with.
    /// </summary>
    public static void Cut(this ShapeWriter w, Rgba fill, IEnumerable<Vector2> outline, bool inked = true)
    {
        var clipped = InDisc(outline);
        if (clipped.Length < 3) return;
        if (inked) w.Blob(fill, clipped);
        else w.Fill(fill, clipped);
    }

    /// <summary>A straight line cut where it would leave the ground.</summary>
    public static void CutLine(this ShapeWriter w, Rgba color, Vector2 from, Vector2 to, float thickness)
    {
        // Where the segment from + t·d meets the circle: |from + t·d|² = r².
        float r = Ground - thickness / 2;
        var d = to - from;
        float a = d.LengthSquared(), b = 2 * Vector2.Dot(from, d), c = from.LengthSquared() - r * r;
        float disc = b * b - 4 * a * c;
        if (a == 0 || disc <= 0) return;
        float root = MathF.Sqrt(disc);
        float t0 = Math.Max(0, (-b - root) / (2 * a)), t1 = Math.Min(1, (-b + root) / (2 * a));
        if (t0 < t1) w.Line(color, from + d * t0, from + d * t1, thickness);
    }

    /// <summary>The polygon cut to the ground (Sutherland–Hodgman against the disc's convex outline).</summary>
    public static Vector2[] InDisc(IEnumerable<Vector2> polygon)
    {
        var output = polygon.ToList();
        for (int e = 0; e < Disc.Length && output.Count > 0; e++)
        {
            Vector2 a = Disc[e], b = Disc[(e + 1) % Disc.Length];
            var normal = (a + b) / 2;
            float limit = Vector2.Dot(a, normal);
            var input = output;
            output = new List<Vector2>(input.Count + 4);
            for (int i = 0; i < input.Count; i++)
            {
                Vector2 cur = input[i], prev = input[(i + input.Count - 1) % input.Count];
                float dc = Vector2.Dot(cur, normal) - limit, dp = Vector2.Dot(prev, normal) - limit;
                if (dc <= 0)
                {
                    if (dp > 0) output.Add(prev + (cur - prev) * (dp / (dp - dc)));
                    output.Add(cur);
                }
                else if (dp <= 0) output.Add(prev + (cur - prev) * (dp / (dp - dc)));
            }
        }
        return output.ToArray();
    }

    /// <summary>
    /// The outline of a band along a spine, <paramref name="from"/> wide at its start and <paramref name="to"/> at its
    /// end: horns, feathers, braids and ears.
    /// </summary>
    public static Vector2[] Tapered(IReadOnlyList<Vector2> spine, float from, float to)
    {
        var left = new List<Vector2>(spine.Count);
        var right = new List<Vector2>(spine.Count);
        for (int i = 0; i < spine.Count; i++)
        {
            var along = Vector2.Normalize(spine[Math.Min(i + 1, spine.Count - 1)] - spine[Math.Max(i - 1, 0)]);
            var across = new Vector2(-along.Y, along.X);
            float half = (from + (to - from) * i / (spine.Count - 1)) / 2;
            left.Add(spine[i] + across * half);
            right.Add(spine[i] - across * half);
        }
        right.Reverse();
        return [.. left, .. right];
    }

    /// <summary>A cubic curve with its start point, as a spine for <see cref="Tapered"/>.</summary>
    public static Vector2[] Curve(Vector2 p0, Vector2 c1, Vector2 c2, Vector2 p1, int steps = 14) =>
        [p0, .. Curves.Bezier(p0, c1, c2, p1, steps)];

    /// <summary>
    /// The shoulders of a bust: a rounded slope from the neck out to the ground's edge, cut there.
    /// <paramref name="top"/> is the height of the neckline, <paramref name="width"/> the reach of the shoulders.
    /// </summary>
    public static Vector2[] Shoulders(float top, float width, float slope = 16)
    {
        Vector2[] right = [new(0, top), .. Curves.Bezier(new(0, top), new(width * 0.45f, top), new(width, top + slope * 0.3f), new(width, top + slope), 12), new(width + 8, 80)];
        return [.. right, .. Curves.MirrorX(right).SkipLast(1)];
    }

    /// <summary>Round dark eyes with a light glint, the friendly default of every face.</summary>
    public static void Eyes(this ShapeWriter w, float y, float apart, float r = 3.4f, Rgba? color = null)
    {
        foreach (var side in new[] { -1f, 1f })
        {
            var at = new Vector2(side * apart, y);
            w.Ellipse(color ?? Eye, at, r, r * 1.18f);
            w.Circle(Shine, at + new Vector2(r * 0.35f, -r * 0.45f), r * 0.38f);
        }
    }

    public static void Cheeks(this ShapeWriter w, float y, float apart, float r = 4.5f)
    {
        w.Ellipse(Cheek, new(-apart, y), r, r * 0.65f);
        w.Ellipse(Cheek, new(apart, y), r, r * 0.65f);
    }

    public static void Smile(this ShapeWriter w, Vector2 center, float rx, float ry, float thickness = 2.6f, Rgba? color = null) =>
        w.Stroke(color ?? Lips, Curves.Arc(center, rx, ry, 25, 155, 12), thickness);

    /// <summary>A skin-coloured face with ears, eyes, nose, cheeks and a smile: the people differ in what they wear.</summary>
    public static void Face(this ShapeWriter w, Vector2 center, float rx, float ry, bool smile = true, bool ears = true)
    {
        if (ears)
        {
            w.InkedEllipse(Skin, center + new Vector2(-rx + 1, 2), 5, 6.5f);
            w.InkedEllipse(Skin, center + new Vector2(rx - 1, 2), 5, 6.5f);
        }
        w.InkedEllipse(Skin, center, rx, ry);
        w.Eyes(center.Y - ry * 0.08f, rx * 0.42f);
        w.Ellipse(Nose, center + new Vector2(0, ry * 0.18f), 3.2f, 2.6f);
        w.Cheeks(center.Y + ry * 0.3f, rx * 0.62f);
        if (smile) w.Smile(center + new Vector2(0, ry * 0.3f), rx * 0.36f, ry * 0.26f);
    }

    /// <summary>A neck that runs down under the collar.</summary>
    public static void Neck(this ShapeWriter w, float top, float bottom, float half = 7) =>
        w.Rect(Skin, -half, top, 2 * half, bottom - top, 2);
}
