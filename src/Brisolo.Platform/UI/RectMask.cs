using Brisolo.Platform.Engine;

namespace Brisolo.Platform.UI;

/// <summary>
/// Clips the descendants of its object to the object's rect: they are drawn (scissored) and hit only inside it.
/// The object itself is not clipped by its own mask.
/// </summary>
public sealed class RectMask : Component
{
    /// <summary>The visible area in root coordinates, for the renderer's scissor.</summary>
    public RectangleF ClipRect => gameObject.Rect.WorldBounds;

    /// <summary>Whether the point lies inside the (possibly rotated) rect of the mask.</summary>
    public bool Keeps(System.Numerics.Vector2 worldPoint) => gameObject.Rect.Contains(worldPoint);
}
