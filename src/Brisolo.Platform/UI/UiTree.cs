using System.Numerics;
using Brisolo.Platform.Engine;

namespace Brisolo.Platform.UI;

/// <summary>The order in which UI is drawn: canvases by sorting order, then each tree depth first; later means on top.</summary>
public static class UiTree
{
    /// <summary>
    /// Active elements in draw order; an element wholly outside a clipping ancestor's rect, or outside its canvas, is
    /// left out. Every canvas clips: a card hanging over the scene's edge must not reach into the banner strip.
    /// </summary>
    public static IEnumerable<GameObject> DrawOrder(Device device) => Placements(device).Select(p => p.Object);

    /// <summary>
    /// The elements of <see cref="DrawOrder"/> with where they are drawn. Placing the tree top down works out each
    /// parent's size and transform once for all its children, where each element's own properties would climb to the root.
    /// </summary>
    public static List<PlacedElement> Placements(Device device)
    {
        var placed = new List<PlacedElement>();
        var canvases = device.Roots.ToArray()
            .Where(r => r.activeInHierarchy && r.GetComponent<Canvas>() is { isActiveAndEnabled: true })
            .OrderBy(r => r.GetComponent<Canvas>()!.sortingOrder);
        foreach (var root in canvases)
        {
            var rect = root.Rect;
            var local = rect.RectOfSize(rect.SizeIn(null));
            var world = rect.LocalToParentIn(null);
            Place(root, local, world, RectTransform.BoundsOf(local, world), placed);
        }
        return placed;
    }

    private static void Place(GameObject obj, RectangleF local, Matrix3x2 world, RectangleF clip, List<PlacedElement> placed)
    {
        if (IsConcealing(obj)) return;
        var bounds = RectTransform.BoundsOf(local, world);
        if (clip.Overlaps(bounds)) placed.Add(new PlacedElement(obj, world, local, bounds, clip));
        if (ActiveMask(obj) != null) clip = clip.Intersect(bounds);
        var children = obj.Children;
        // By index: a condition of a concealed part may change the tree, which must not end the walk.
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.activeSelf || child.IsDestroyed) continue; // below an active parent, as good as activeInHierarchy
            var rect = child.Rect;
            var childLocal = rect.RectOfSize(rect.SizeIn(new Vector2(local.Width, local.Height)));
            Place(child, childLocal, rect.LocalToParentIn(local) * world, clip, placed);
        }
    }

    /// <summary>The topmost active raycast target under the point, or null. Clipping ancestors and the canvas must contain the point too.</summary>
    public static GameObject? HitTest(Device device, Vector2 point)
    {
        GameObject? hit = null;
        foreach (var obj in DrawOrder(device))
            if (obj.GetComponents<Graphic>().Any(g => g.raycastTarget && g.isActiveAndEnabled) && obj.Rect.Contains(point) && !IsClippedAt(obj, point))
                hit = obj;
        return hit;
    }

    private static bool IsClippedAt(GameObject obj, Vector2 point)
    {
        if (!obj.Root.Rect.Contains(point)) return true;
        for (var o = obj.Parent; o != null; o = o.Parent)
            if (ActiveMask(o) is { } mask && !mask.Keeps(point)) return true;
        return false;
    }

    /// <summary>The element is on screen: active, and neither it nor anything above it is concealed.</summary>
    public static bool IsShown(GameObject? obj)
    {
        if (obj is not { activeInHierarchy: true }) return false;
        for (var o = obj; o != null; o = o.Parent)
            if (IsConcealing(o)) return false;
        return true;
    }

    private static bool IsConcealing(GameObject obj) => obj.GetComponent<Conceal>() is { IsConcealing: true };

    private static RectMask? ActiveMask(GameObject obj) => obj.GetComponent<RectMask>() is { isActiveAndEnabled: true } m ? m : null;

    /// <summary>The nearest handler of that kind on the object or above it; taps bubble up until one takes them.</summary>
    public static T? HandlerFor<T>(GameObject? obj) where T : class
    {
        for (var o = obj; o != null; o = o.Parent)
            foreach (var c in o.GetComponents<T>())
                if (c is Component { isActiveAndEnabled: true }) return c;
        return null;
    }
}

/// <summary>
/// An element as drawn, in its canvas's coordinates: <see cref="World"/> carries its own rect <see cref="Rect"/> there,
/// <see cref="Bounds"/> is the box around it, and <see cref="Clip"/> what the canvas and the clipping ancestors leave visible.
/// </summary>
public readonly record struct PlacedElement(GameObject Object, Matrix3x2 World, RectangleF Rect, RectangleF Bounds, RectangleF Clip);
