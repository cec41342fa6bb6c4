using System.Numerics;

namespace Brisolo.Platform.UI;

/// <summary>Where an element sits in its parent: stretched with margins, or anchored at a point with a fixed size.</summary>
public readonly struct Placement
{
    private readonly Action<RectTransform> apply;

    private Placement(Action<RectTransform> apply) => this.apply = apply;

    /// <summary>Covers the parent, inset by the margins.</summary>
    public static Placement Fill(float left = 0, float top = 0, float right = 0, float bottom = 0) =>
        new(r => r.Stretch(left, top, right, bottom));

    /// <summary>The pivot (default: the centre) at <paramref name="position"/> from the anchor point of the parent, see <see cref="Anchor"/>.</summary>
    public static Placement At(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null) =>
        new(r => r.Place(anchor, position, size, pivot));

    /// <summary>Centred in the parent.</summary>
    public static Placement Center(Vector2 size) => At(Anchor.Center, Vector2.Zero, size);

    /// <summary>Places the rect; the default placement fills the parent.</summary>
    public void ApplyTo(RectTransform rect)
    {
        if (apply != null) apply(rect); else rect.Stretch();
    }
}

/// <summary>Points of a parent rect for <see cref="Placement.At"/> and pivots, in 0..1 with y down.</summary>
public static class Anchor
{
    public static readonly Vector2 TopLeft = new(0, 0), Top = new(0.5f, 0), TopRight = new(1, 0);
    public static readonly Vector2 Left = new(0, 0.5f), Center = new(0.5f, 0.5f), Right = new(1, 0.5f);
    public static readonly Vector2 BottomLeft = new(0, 1), Bottom = new(0.5f, 1), BottomRight = new(1, 1);
}
