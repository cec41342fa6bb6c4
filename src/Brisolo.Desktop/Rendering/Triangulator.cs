using System.Numerics;

namespace Brisolo.Desktop.Rendering;

/// <summary>Splits a simple polygon, convex or not, into triangles by ear clipping.</summary>
public static class Triangulator
{
    private const float Epsilon = 1e-6f;

    /// <summary>
    /// Triangles as index triples into <paramref name="points"/>, which go round the outline once in either direction.
    /// Repeated and collinear points are skipped; an outline that crosses itself still gets a fan over what is left,
    /// so a faulty shape draws as something rather than nothing.
    /// </summary>
    public static List<(int A, int B, int C)> Triangulate(IReadOnlyList<Vector2> points)
    {
        var triangles = new List<(int, int, int)>();
        var ring = DistinctRing(points);
        if (ring.Count < 3) return triangles;
        float orientation = MathF.Sign(SignedArea(points, ring));
        if (orientation == 0) return triangles;

        int guard = 0;
        for (int i = 0; ring.Count > 3 && guard < ring.Count; )
        {
            int prev = ring[(i + ring.Count - 1) % ring.Count], cur = ring[i], next = ring[(i + 1) % ring.Count];
            float turn = Cross(points[cur] - points[prev], points[next] - points[cur]) * orientation;
            if (MathF.Abs(turn) <= Epsilon)
            {
                ring.RemoveAt(i); // a straight (or doubled-back) corner adds no area
                guard = 0;
            }
            else if (turn > 0 && IsEar(points, ring, prev, cur, next))
            {
                triangles.Add((prev, cur, next));
                ring.RemoveAt(i);
                guard = 0;
            }
            else
            {
                i++;
                guard++;
            }
            if (i >= ring.Count) i = 0;
        }
        if (ring.Count == 3 && MathF.Abs(Cross(points[ring[1]] - points[ring[0]], points[ring[2]] - points[ring[1]])) > Epsilon)
            triangles.Add((ring[0], ring[1], ring[2]));
        else if (ring.Count > 3)
            for (int k = 1; k + 1 < ring.Count; k++) triangles.Add((ring[0], ring[k], ring[k + 1]));
        return triangles;
    }

    private static float SignedArea(IReadOnlyList<Vector2> points, List<int> ring)
    {
        float sum = 0;
        for (int i = 0; i < ring.Count; i++)
            sum += Cross(points[ring[i]], points[ring[(i + 1) % ring.Count]]);
        return sum / 2;
    }

    private static List<int> DistinctRing(IReadOnlyList<Vector2> points)
    {
        var ring = new List<int>(points.Count);
        for (int i = 0; i < points.Count; i++)
            if (ring.Count == 0 || Vector2.DistanceSquared(points[ring[^1]], points[i]) > Epsilon)
                ring.Add(i);
        while (ring.Count > 1 && Vector2.DistanceSquared(points[ring[0]], points[ring[^1]]) <= Epsilon) ring.RemoveAt(ring.Count - 1);
        return ring;
    }

    /// <summary>No other corner of the remaining outline lies in the triangle, so cutting it off keeps the rest simple.</summary>
    private static bool IsEar(IReadOnlyList<Vector2> points, List<int> ring, int prev, int cur, int next)
    {
        Vector2 a = points[prev], b = points[cur], c = points[next];
        foreach (int k in ring)
        {
            if (k == prev || k == cur || k == next) continue;
            var p = points[k];
            if (p == a || p == b || p == c) continue;
            if (InTriangle(p, a, b, c)) return false;
        }
        return true;
    }

    private static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        float d1 = Cross(b - a, p - a), d2 = Cross(c - b, p - b), d3 = Cross(a - c, p - c);
        bool hasNegative = d1 < -Epsilon || d2 < -Epsilon || d3 < -Epsilon;
        bool hasPositive = d1 > Epsilon || d2 > Epsilon || d3 > Epsilon;
        return !(hasNegative && hasPositive);
    }

    private static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;
}
