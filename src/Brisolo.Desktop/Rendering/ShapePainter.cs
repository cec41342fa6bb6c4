using System.Numerics;
using Brisolo.Platform.UI;
using Raylib_cs;

namespace Brisolo.Desktop.Rendering;

/// <summary>Draws a picture's shapes with raylib at a scale, into whatever target is bound. Culling must be off: outlines come in either winding.</summary>
internal sealed class ShapePainter(FontLibrary fonts)
{
    /// <summary>
    /// Text comes from an atlas at this fraction of the drawing scale: pictures are drawn several times larger than
    /// they are shown and filtered down, so half that resolution already holds every detail that survives.
    /// </summary>
    private const float TextDetail = 0.5f;

    /// <summary>
    /// Shapes drawn before the painter waits for the driver (<see cref="GlFinish"/>). Measured on a first start, the
    /// memory the software renderer kept after all pictures: 90 MB handing each picture over whole, 43 MB waiting after
    /// every 50 shapes, 2 MB after every 10; the pictures took 50 % longer to draw with that.
    /// </summary>
    private const int ShapesPerWait = 10;

    public void Paint(IEnumerable<PictureShape> shapes, float scale)
    {
        int drawn = 0;
        foreach (var shape in shapes)
        {
            if (++drawn % ShapesPerWait == 0)
            {
                Rlgl.DrawRenderBatchActive();
                GlFinish.Wait();
            }
            var color = shape.Color.ToRaylib();
            if (color.A == 0) continue;
            switch (shape)
            {
                case RoundedRectShape r:
                    FillConvex(Outlines.RoundedRect(r.X * scale, r.Y * scale, r.Width * scale, r.Height * scale, r.Radius * scale, CornerSegments(r.Radius * scale)), color);
                    break;
                case RoundedRectOutlineShape o:
                    Frame(o, scale, color);
                    break;
                case EllipseShape e:
                    var c = e.Center * scale;
                    float rx = e.RadiusX * scale, ry = e.RadiusY * scale;
                    FillConvex(Outlines.Ellipse(c, rx, ry, Outlines.SegmentsFor(Math.Max(rx, ry), 360)), color);
                    break;
                case PolygonShape p:
                    Fill(p.Points.Select(v => v * scale).ToArray(), color);
                    break;
                case PolygonOutlineShape o:
                    Stroke(o.Points.Select(v => v * scale).ToArray(), o.Thickness * scale, color);
                    break;
                case LineShape l:
                    Raylib.DrawLineEx(l.From * scale, l.To * scale, l.Thickness * scale, color);
                    break;
                case TextShape t:
                    float size = t.Size * scale;
                    var extent = fonts.Measure(t.Text, size, t.Bold);
                    fonts.DrawInPicture(t.Text, t.Center * scale, size, t.Bold, color, t.RotationDegrees, extent / 2, TextDetail);
                    break;
            }
        }
    }

    private static int CornerSegments(float radiusPixels) => Outlines.SegmentsFor(radiusPixels, 90);

    private static void FillConvex(Vector2[] outline, Color color)
    {
        var center = Vector2.Zero;
        foreach (var p in outline) center += p;
        center /= outline.Length;
        for (int i = 0; i < outline.Length; i++)
            Raylib.DrawTriangle(center, outline[i], outline[(i + 1) % outline.Length], color);
    }

    private static void Fill(Vector2[] points, Color color)
    {
        foreach (var (a, b, c) in Triangulator.Triangulate(points))
            Raylib.DrawTriangle(points[a], points[b], points[c], color);
    }

    /// <summary>
    /// Edges as thick lines, with a disc at every corner for a round join. The discs have as many sides as their size
    /// needs (raylib's own have 36 whatever their size): outlines have many corners, and a software renderer keeps the
    /// memory of the largest frame it was given.
    /// </summary>
    private static void Stroke(Vector2[] points, float thickness, Color color)
    {
        float radius = thickness / 2;
        int sides = Outlines.SegmentsFor(radius, 360);
        for (int i = 0; i < points.Length; i++)
        {
            Raylib.DrawLineEx(points[i], points[(i + 1) % points.Length], thickness, color);
            Raylib.DrawCircleSector(points[i], radius, 0, 360, sides, color);
        }
    }

    /// <summary>The band between the rounded rectangle and the same one inset by the thickness: the stroke lies inside the box.</summary>
    private static void Frame(RoundedRectOutlineShape o, float scale, Color color)
    {
        float x = o.X * scale, y = o.Y * scale, w = o.Width * scale, h = o.Height * scale, r = o.Radius * scale, t = o.Thickness * scale;
        if (2 * t >= Math.Min(w, h))
        {
            FillConvex(Outlines.RoundedRect(x, y, w, h, r, CornerSegments(r)), color);
            return;
        }
        int segments = CornerSegments(r);
        var outer = Outlines.RoundedRect(x, y, w, h, r, segments);
        var inner = Outlines.RoundedRect(x + t, y + t, w - 2 * t, h - 2 * t, Math.Max(0, r - t), segments);
        for (int i = 0; i < outer.Length; i++)
        {
            int j = (i + 1) % outer.Length;
            Raylib.DrawTriangle(outer[i], outer[j], inner[j], color);
            Raylib.DrawTriangle(outer[i], inner[j], inner[i], color);
        }
    }
}
