using System.Numerics;

namespace Brisolo.Desktop.Rendering;

/// <summary>Outline point lists for the curved shapes of a picture.</summary>
public static class Outlines
{
    /// <summary>
    /// The outline of a rounded rectangle, clockwise on screen from the top-left corner's arc, with
    /// <paramref name="segments"/> + 1 points per corner whatever the radius, so two of them can be stitched into a frame.
    /// </summary>
    public static Vector2[] RoundedRect(float x, float y, float width, float height, float radius, int segments)
    {
        float r = Math.Clamp(radius, 0, Math.Min(width, height) / 2);
        var corners = new (Vector2 Center, float From)[]
        {
            (new(x + r, y + r), 180), (new(x + width - r, y + r), 270),
            (new(x + width - r, y + height - r), 0), (new(x + r, y + height - r), 90),
        };
        var points = new Vector2[4 * (segments + 1)];
        int k = 0;
        foreach (var (center, from) in corners)
            for (int i = 0; i <= segments; i++)
            {
                double a = (from + 90.0 * i / segments) * Math.PI / 180;
                points[k++] = center + r * new Vector2((float)Math.Cos(a), (float)Math.Sin(a));
            }
        return points;
    }

    public static Vector2[] Ellipse(Vector2 center, float radiusX, float radiusY, int segments)
    {
        var points = new Vector2[segments];
        for (int i = 0; i < segments; i++)
        {
            double a = 2 * Math.PI * i / segments;
            points[i] = center + new Vector2(radiusX * (float)Math.Cos(a), radiusY * (float)Math.Sin(a));
        }
        return points;
    }

    /// <summary>Enough segments that no chord strays more than a quarter pixel from a curve of this radius.</summary>
    public static int SegmentsFor(float radiusPixels, float sweepDegrees)
    {
        if (radiusPixels <= 0.5f) return 1;
        double step = 2 * Math.Acos(Math.Max(-1, 1 - 0.25 / radiusPixels));
        return Math.Clamp((int)Math.Ceiling(sweepDegrees * Math.PI / 180 / step), 2, 512);
    }
}
