using System.Numerics;
using Brisolo.Platform.UI;

namespace Brisolo.Game.Art;

/// <summary>
/// Appends shapes to a picture through a frame: local points are scaled, optionally turned half round, and moved.
/// A half turn is all a playing card needs (the lower corner and lower pips are upside down), and it keeps
/// rectangles and ellipses axis-aligned, so every shape kind survives the mapping. The few drawings that lean at
/// other angles (a fanned card, a tilted hand) go through <see cref="Turned"/>.
/// </summary>
internal sealed class ShapeWriter
{
    private readonly List<PictureShape> shapes;
    private readonly Vector2 origin;
    private readonly float scale;
    private readonly bool turned;

    public ShapeWriter(List<PictureShape> shapes) : this(shapes, Vector2.Zero, 1, false) { }

    private ShapeWriter(List<PictureShape> shapes, Vector2 origin, float scale, bool turned)
    {
        this.shapes = shapes;
        this.origin = origin;
        this.scale = scale;
        this.turned = turned;
    }

    /// <summary>A writer whose local origin sits at <paramref name="center"/> of this one, <paramref name="unit"/> of this writer's units per local unit.</summary>
    public ShapeWriter Frame(Vector2 center, float unit, bool turn = false) => new(shapes, Map(center), scale * unit, turned ^ turn);

    /// <summary>
    /// Draws through a writer whose local origin sits at <paramref name="at"/>, turned clockwise on screen by
    /// <paramref name="degrees"/> and, with <paramref name="mirror"/>, mirrored left to right before the turn: for the
    /// few drawings that lean. Curved shapes come out as polygons unless the turn is a multiple of a half turn.
    /// </summary>
    public void Turned(Vector2 at, float degrees, Action<ShapeWriter> draw, bool mirror = false)
    {
        var local = new List<PictureShape>();
        draw(new ShapeWriter(local, Vector2.Zero, scale, false));
        var m = Matrix3x2.CreateScale(mirror ? -1 : 1, 1) * Matrix3x2.CreateRotation(degrees * MathF.PI / 180)
            * Matrix3x2.CreateScale(turned ? -1 : 1) * Matrix3x2.CreateTranslation(Map(at));
        foreach (var shape in local) shapes.Add(ShapeTransform.Apply(shape, m));
    }

    /// <summary>Picture pixels per local unit, so a drawing can leave out detail that would come out smaller than a pixel.</summary>
    public float Scale => scale;

    public Vector2 Map(Vector2 p) => origin + (turned ? -p : p) * scale;

    public void Fill(Rgba color, IEnumerable<Vector2> points) => shapes.Add(new PolygonShape(color, points.Select(Map).ToArray()));

    public void Outline(Rgba color, IEnumerable<Vector2> points, float thickness) =>
        shapes.Add(new PolygonOutlineShape(color, points.Select(Map).ToArray(), thickness * scale));

    /// <summary>A filled polygon with its outline drawn over the edge, the way every suit symbol is inked.</summary>
    public void Inked(Rgba fill, Rgba ink, IReadOnlyList<Vector2> points, float thickness)
    {
        Fill(fill, points);
        Outline(ink, points, thickness);
    }

    public void Ellipse(Rgba color, Vector2 center, float radiusX, float radiusY) =>
        shapes.Add(new EllipseShape(color, Map(center), radiusX * scale, radiusY * scale));

    public void Circle(Rgba color, Vector2 center, float radius) => Ellipse(color, center, radius, radius);

    public void Line(Rgba color, Vector2 from, Vector2 to, float thickness) =>
        shapes.Add(new LineShape(color, Map(from), Map(to), thickness * scale));

    public void Rect(Rgba color, float x, float y, float width, float height, float radius)
    {
        var (min, size) = MapBox(x, y, width, height);
        shapes.Add(new RoundedRectShape(color, min.X, min.Y, size.X, size.Y, radius * scale));
    }

    /// <summary>A rounded-rectangle frame whose stroke lies inside the box.</summary>
    public void RectOutline(Rgba color, float x, float y, float width, float height, float radius, float thickness)
    {
        var (min, size) = MapBox(x, y, width, height);
        shapes.Add(new RoundedRectOutlineShape(color, min.X, min.Y, size.X, size.Y, radius * scale, thickness * scale));
    }

    public void Text(Rgba color, string text, Vector2 center, float size, bool bold = true) =>
        shapes.Add(new TextShape(color, text, Map(center), size * scale, bold, turned ? 180 : 0));

    private (Vector2 Min, Vector2 Size) MapBox(float x, float y, float width, float height)
    {
        var a = Map(new Vector2(x, y));
        var b = Map(new Vector2(x + width, y + height));
        return (Vector2.Min(a, b), Vector2.Abs(b - a));
    }
}
