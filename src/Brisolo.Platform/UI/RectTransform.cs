using System.Numerics;
using Brisolo.Platform.Engine;

namespace Brisolo.Platform.UI;

/// <summary>
/// Placement of an object inside its parent's rect, in reference pixels with y pointing down:
/// anchors (0..1 of the parent), pivot (0..1 of the own rect), position of the pivot from the anchor point,
/// size beyond the anchors' span, rotation in degrees (clockwise on screen) and scale about the pivot.
/// </summary>
public sealed class RectTransform(GameObject owner)
{
    public GameObject GameObject { get; } = owner;
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition { get; set; }
    public Vector2 SizeDelta { get; set; } = new(100, 100);
    public float LocalRotation { get; set; }
    public Vector2 LocalScale { get; set; } = Vector2.One;

    /// <summary>Own size: the anchors' span of the parent plus <see cref="SizeDelta"/>. A root has exactly its size delta.</summary>
    public Vector2 Size => SizeIn(GameObject.Parent?.Rect.Size);

    /// <summary>Own size inside a parent of <paramref name="parentSize"/>; null for a root.</summary>
    internal Vector2 SizeIn(Vector2? parentSize) => parentSize is { } p ? (AnchorMax - AnchorMin) * p + SizeDelta : SizeDelta;

    /// <summary>Own rect in local coordinates: the pivot is the origin.</summary>
    public RectangleF LocalRect => RectOfSize(Size);

    internal RectangleF RectOfSize(Vector2 s) => new(-Pivot.X * s.X, -Pivot.Y * s.Y, s.X, s.Y);

    /// <summary>From own local coordinates to the parent's local coordinates.</summary>
    public Matrix3x2 LocalToParent => LocalToParentIn(GameObject.Parent?.Rect.LocalRect);

    /// <summary>From own local coordinates to those of a parent whose own rect is <paramref name="parentRect"/>; null for a root.</summary>
    internal Matrix3x2 LocalToParentIn(RectangleF? parentRect)
    {
        var origin = AnchoredPosition;
        if (parentRect is { } pr)
        {
            var anchor = Vector2.Lerp(AnchorMin, AnchorMax, Pivot);
            origin += new Vector2(pr.X + anchor.X * pr.Width, pr.Y + anchor.Y * pr.Height);
        }
        return Matrix3x2.CreateScale(LocalScale) * Matrix3x2.CreateRotation(LocalRotation * MathF.PI / 180f) * Matrix3x2.CreateTranslation(origin);
    }

    /// <summary>From own local coordinates to the root's coordinates (the canvas' reference pixels).</summary>
    public Matrix3x2 LocalToWorld
    {
        get
        {
            var m = LocalToParent;
            return GameObject.Parent?.Rect is { } parent ? m * parent.LocalToWorld : m;
        }
    }

    public bool Contains(Vector2 worldPoint)
    {
        if (!Matrix3x2.Invert(LocalToWorld, out var inverse)) return false;
        var p = Vector2.Transform(worldPoint, inverse);
        var r = LocalRect;
        return p.X >= r.X && p.X <= r.X + r.Width && p.Y >= r.Y && p.Y <= r.Y + r.Height;
    }

    /// <summary>The own rect's centre in root coordinates, where a tap on this element lands.</summary>
    public Vector2 WorldCenter
    {
        get
        {
            var r = LocalRect;
            return Vector2.Transform(new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2), LocalToWorld);
        }
    }

    /// <summary>The axis-aligned box around the own rect in root coordinates (what a clipping mask keeps visible).</summary>
    public RectangleF WorldBounds => BoundsOf(LocalRect, LocalToWorld);

    /// <summary>The axis-aligned box around <paramref name="r"/> carried by <paramref name="m"/>.</summary>
    internal static RectangleF BoundsOf(RectangleF r, Matrix3x2 m)
    {
        Vector2 a = Vector2.Transform(new Vector2(r.X, r.Y), m), b = Vector2.Transform(new Vector2(r.Right, r.Y), m),
            c = Vector2.Transform(new Vector2(r.X, r.Bottom), m), d = Vector2.Transform(new Vector2(r.Right, r.Bottom), m);
        var min = Vector2.Min(Vector2.Min(Vector2.Min(a, b), c), d);
        var max = Vector2.Max(Vector2.Max(Vector2.Max(a, b), c), d);
        return new RectangleF(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    /// <summary>Stretches over the whole parent, inset by the margins.</summary>
    public RectTransform Stretch(float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        SizeDelta = new Vector2(-(left + right), -(top + bottom));
        AnchoredPosition = new Vector2((left - right) / 2, (top - bottom) / 2);
        return this;
    }

    /// <summary>Anchors the pivot at one point of the parent (0..1 each) with a fixed size.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        AnchorMin = AnchorMax = anchor;
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        AnchoredPosition = position;
        SizeDelta = size;
        return this;
    }
}

/// <summary>An axis-aligned rectangle of floats.</summary>
public readonly record struct RectangleF(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;
    public float Bottom => Y + Height;

    /// <summary>True when the two share any point, edges included.</summary>
    public bool Overlaps(RectangleF o) => X <= o.Right && o.X <= Right && Y <= o.Bottom && o.Y <= Bottom;

    /// <summary>The common part; empty (zero size) when they do not overlap.</summary>
    public RectangleF Intersect(RectangleF o)
    {
        float x = Math.Max(X, o.X), y = Math.Max(Y, o.Y);
        return new RectangleF(x, y, Math.Max(0, Math.Min(Right, o.Right) - x), Math.Max(0, Math.Min(Bottom, o.Bottom) - y));
    }
}
