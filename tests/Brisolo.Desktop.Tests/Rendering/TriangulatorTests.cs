/*
 * Checks that a polygon is split into triangles that fill it exactly. Triangles come back as index
 * triples into the given points; their summed area is compared with the polygon's, and each
 * centroid must lie inside. Area and Inside are computed here, independently of the code under
 * test.
 */
using System.Numerics;
using Brisolo.Desktop.Rendering;

namespace Brisolo.Desktop.Tests.Rendering;

public sealed class TriangulatorTests
{
    /// <summary>
    /// Both windings occur, as do inward corners, where a simple fan of triangles could leave the
    /// outline, and repeated points, which add no area.
    /// </summary>
    public static TheoryData<string, Vector2[]> Polygons => new()
    {
        { "square", [new(0, 0), new(1, 0), new(1, 1), new(0, 1)] },
        { "square, other winding", [new(0, 0), new(0, 1), new(1, 1), new(1, 0)] },
        { "L", [new(0, 0), new(2, 0), new(2, 1), new(1, 1), new(1, 2), new(0, 2)] },
        { "L, other winding", [new(0, 2), new(1, 2), new(1, 1), new(2, 1), new(2, 0), new(0, 0)] },
        { "comb with three teeth", [new(0, 0), new(5, 0), new(5, 3), new(4, 3), new(4, 1), new(3, 1), new(3, 3), new(2, 3), new(2, 1), new(1, 1), new(1, 3), new(0, 3)] },
        { "star", Enumerable.Range(0, 10).Select(i => (i % 2 == 0 ? 1f : 0.4f) * new Vector2(MathF.Cos(i * MathF.PI / 5), MathF.Sin(i * MathF.PI / 5))).ToArray() },
        { "repeated and collinear points", [new(0, 0), new(1, 0), new(1, 0), new(2, 0), new(2, 2), new(0, 2), new(0, 0)] },
    };

    [Theory]
    [MemberData(nameof(Polygons))]
    public void Triangles_cover_exactly_the_polygon(string name, Vector2[] polygon)
    {
        var triangles = Triangulator.Triangulate(polygon);

        // Absolute values make the sum independent of each triangle's winding. The L must give 3
        // in either direction.
        float covered = triangles.Sum(t => MathF.Abs(Area([polygon[t.A], polygon[t.B], polygon[t.C]])));
        Assert.True(MathF.Abs(covered - MathF.Abs(Area(polygon))) < 1e-4f, $"{name}: triangles cover {covered}, polygon {Area(polygon)}");
        // Equal area alone would let a triangle stick out while another leaves a hole; no triangle may lie outside.
        foreach (var (a, b, c) in triangles)
            Assert.True(Inside(polygon, (polygon[a] + polygon[b] + polygon[c]) / 3), $"{name}: triangle {a},{b},{c} lies outside");
    }

    [Fact]
    public void Fewer_than_three_distinct_points_give_no_triangles()
    {
        Assert.Empty(Triangulator.Triangulate([new(0, 0), new(1, 1)]));
        // Three points on one line are distinct but enclose nothing, so the result is empty here
        // too.
        Assert.Empty(Triangulator.Triangulate([new(0, 0), new(1, 1), new(2, 2)]));
    }

    /// <summary>
    /// Shoelace formula, with the modulo joining the last point to the first. The sign follows the
    /// winding: the first square gives 1, the second -1, so callers take the absolute value.
    /// </summary>
    private static float Area(IReadOnlyList<Vector2> p)
    {
        float sum = 0;
        for (int i = 0; i < p.Count; i++) sum += p[i].X * p[(i + 1) % p.Count].Y - p[(i + 1) % p.Count].X * p[i].Y;
        return sum / 2;
    }

    /// <summary>
    /// Counts the edges crossed by a ray running from the point towards larger X; an odd number
    /// means inside. The first condition picks edges with ends on different sides of the point's Y,
    /// which also keeps horizontal edges from dividing by zero.
    /// </summary>
    private static bool Inside(IReadOnlyList<Vector2> polygon, Vector2 point)
    {
        bool inside = false;
        for (int i = 0, j = polygon.Count - 1; i < polygon.Count; j = i++)
            if ((polygon[i].Y > point.Y) != (polygon[j].Y > point.Y)
                && point.X < polygon[i].X + (polygon[j].X - polygon[i].X) * (point.Y - polygon[i].Y) / (polygon[j].Y - polygon[i].Y))
                inside = !inside;
        return inside;
    }
}
