using System.Numerics;
using Brisolo.Platform.UI;

namespace Brisolo.Game.Art;

/// <summary>
/// Moves finished shapes through a similarity transform (scale, turn, shift, optionally a mirror), for art that
/// leans: a fanned card, a tilted hand. Rectangles and ellipses only exist axis-aligned, so under a turn that is not
/// a multiple of a half turn they become polygons of their outline; text turns about its centre but is never mirrored.
/// </summary>
internal static class ShapeTransform
{
    private const float AxisTolerance = 1e-5f;

    public static PictureShape Apply(PictureShape shape, Matrix3x2 m)
    {
        float scale = MathF.Sqrt(MathF.Abs(m.GetDeterminant()));
        bool axisAligned = MathF.Abs(m.M12) < AxisTolerance && MathF.Abs(m.M21) < AxisTolerance;
        Vector2 P(Vector2 p) => Vector2.Transform(p, m);
        Vector2[] Ps(IEnumerable<Vector2> points) => points.Select(P).ToArray();

        switch (shape)
        {
            case RoundedRectShape r when axisAligned:
                var (min, size) = Box(r.X, r.Y, r.Width, r.Height, m);
                return r with { X = min.X, Y = min.Y, Width = size.X, Height = size.Y, Radius = r.Radius * scale };
            case RoundedRectShape r:
                return new PolygonShape(r.Color, Ps(Curves.RoundedRect(r.X, r.Y, r.Width, r.Height, r.Radius, CornerSteps(r.Radius * scale))));
            case RoundedRectOutlineShape o when axisAligned:
                var (omin, osize) = Box(o.X, o.Y, o.Width, o.Height, m);
                return o with { X = omin.X, Y = omin.Y, Width = osize.X, Height = osize.Y, Radius = o.Radius * scale, Thickness = o.Thickness * scale };
            case RoundedRectOutlineShape o:
                // The frame's stroke lies inside its box; an outline is stroked on its centre line, half a stroke in.
                float h = o.Thickness / 2;
                var inset = Curves.RoundedRect(o.X + h, o.Y + h, o.Width - o.Thickness, o.Height - o.Thickness, Math.Max(0, o.Radius - h), CornerSteps(o.Radius * scale));
                return new PolygonOutlineShape(o.Color, Ps(inset), o.Thickness * scale);
            case EllipseShape e when axisAligned:
                return e with { Center = P(e.Center), RadiusX = e.RadiusX * scale, RadiusY = e.RadiusY * scale };
            case EllipseShape e:
                return new PolygonShape(e.Color, Ps(Curves.Ellipse(e.Center, e.RadiusX, e.RadiusY, EllipseSteps(Math.Max(e.RadiusX, e.RadiusY) * scale))));
            case PolygonShape p:
                return p with { Points = Ps(p.Points) };
            case PolygonOutlineShape p:
                return p with { Points = Ps(p.Points), Thickness = p.Thickness * scale };
            case LineShape l:
                return l with { From = P(l.From), To = P(l.To), Thickness = l.Thickness * scale };
            case TextShape t:
                float turn = MathF.Atan2(m.M12, m.M11) * 180 / MathF.PI;
                return t with { Center = P(t.Center), Size = t.Size * scale, RotationDegrees = t.RotationDegrees + turn };
            default:
                throw new ArgumentException($"no transform for {shape.GetType().Name}", nameof(shape));
        }
    }

    private static (Vector2 Min, Vector2 Size) Box(float x, float y, float width, float height, Matrix3x2 m)
    {
        var a = Vector2.Transform(new Vector2(x, y), m);
        var b = Vector2.Transform(new Vector2(x + width, y + height), m);
        return (Vector2.Min(a, b), Vector2.Abs(b - a));
    }

    /// <summary>Enough points that the polygon passes for the curve at the size it ends up in the picture.</summary>
    private static int EllipseSteps(float radiusPixels) => Math.Clamp((int)MathF.Round(MathF.Sqrt(radiusPixels) * 8), 24, 128);

    private static int CornerSteps(float radiusPixels) => Math.Clamp(EllipseSteps(radiusPixels) / 4, 3, 32);
}
