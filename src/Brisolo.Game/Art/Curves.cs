using System.Numerics;

namespace Brisolo.Game.Art;

/// <summary>Point lists for the curved outlines the art is made of.</summary>
public static class Curves
{
    /// <summary>Points along an elliptic arc, angles in degrees clockwise from the +x axis (y points down), both ends included.</summary>
    public static IEnumerable<Vector2> Arc(Vector2 center, float radiusX, float radiusY, float fromDegrees, float toDegrees, int steps)
    {
        for (int i = 0; i <= steps; i++)
        {
            double a = (fromDegrees + (toDegrees - fromDegrees) * i / steps) * Math.PI / 180;
            yield return center + new Vector2(radiusX * (float)Math.Cos(a), radiusY * (float)Math.Sin(a));
        }
    }

    /// <summary>A closed ellipse outline (no repeated end point).</summary>
    public static Vector2[] Ellipse(Vector2 center, float radiusX, float radiusY, int steps = 48) =>
        Arc(center, radiusX, radiusY, 0, 360, steps).Take(steps).ToArray();

    /// <summary>
    /// A closed rounded-rectangle outline, clockwise on screen from the top-left corner's arc, with
    /// <paramref name="stepsPerCorner"/> + 1 points per corner.
    /// </summary>
    public static Vector2[] RoundedRect(float x, float y, float width, float height, float radius, int stepsPerCorner = 8)
    {
        float r = Math.Clamp(radius, 0, Math.Min(width, height) / 2);
        return new (Vector2 Center, float From)[]
            {
                (new(x + r, y + r), 180), (new(x + width - r, y + r), 270),
                (new(x + width - r, y + height - r), 360), (new(x + r, y + height - r), 450),
            }
            .SelectMany(c => Arc(c.Center, r, r, c.From, c.From + 90, stepsPerCorner))
            .ToArray();
    }

    /// <summary>The points scaled by <paramref name="factor"/> towards or away from <paramref name="anchor"/>.</summary>
    public static IEnumerable<Vector2> ScaleAbout(IEnumerable<Vector2> points, Vector2 anchor, float factor) =>
        points.Select(p => anchor + (p - anchor) * factor);

    /// <summary>Points along a cubic Bézier curve, start excluded, end included, so consecutive segments chain without duplicates.</summary>
    public static IEnumerable<Vector2> Bezier(Vector2 p0, Vector2 c1, Vector2 c2, Vector2 p1, int steps = 12)
    {
        for (int i = 1; i <= steps; i++)
        {
            float t = i / (float)steps, u = 1 - t;
            yield return u * u * u * p0 + 3 * u * u * t * c1 + 3 * u * t * t * c2 + t * t * t * p1;
        }
    }

    /// <summary>The points mirrored at the vertical axis, in reverse order, so a left half followed by its mirror closes a symmetric outline.</summary>
    public static IEnumerable<Vector2> MirrorX(IEnumerable<Vector2> points) => points.Reverse().Select(p => new Vector2(-p.X, p.Y));

    /// <summary>Even-odd point-in-polygon test.</summary>
    public static bool Contains(IReadOnlyList<Vector2> polygon, Vector2 p)
    {
        bool inside = false;
        for (int i = 0, j = polygon.Count - 1; i < polygon.Count; j = i++)
        {
            Vector2 a = polygon[i], b = polygon[j];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < a.X + (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y))
                inside = !inside;
        }
        return inside;
    }

    /// <summary>The part of segment a–b inside the axis-aligned box, or null when none is (Liang–Barsky).</summary>
    public static (Vector2 From, Vector2 To)? Clip(Vector2 a, Vector2 b, Vector2 min, Vector2 max)
    {
        float t0 = 0, t1 = 1;
        var d = b - a;
        float[] p = [-d.X, d.X, -d.Y, d.Y];
        float[] q = [a.X - min.X, max.X - a.X, a.Y - min.Y, max.Y - a.Y];
        for (int i = 0; i < 4; i++)
        {
            if (p[i] == 0)
            {
                if (q[i] < 0) return null;
                continue;
            }
            float t = q[i] / p[i];
            if (p[i] < 0) t0 = Math.Max(t0, t);
            else t1 = Math.Min(t1, t);
            if (t0 > t1) return null;
        }
        return (a + d * t0, a + d * t1);
    }
}
