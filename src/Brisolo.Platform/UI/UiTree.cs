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
    public static IEnumerable<GameObject> DrawOrder(Device device) =>
        device.Roots.ToArray()
            .Where(r => r.activeInHierarchy && r.GetComponent<Canvas>() is { isActiveAndEnabled: true })
            .OrderBy(r => r.GetComponent<Canvas>()!.sortingOrder)
            .SelectMany(r => Visible(r, r.Rect.WorldBounds));

    private static IEnumerable<GameObject> Visible(GameObject obj, RectangleF clip)
    {
        if (!obj.activeInHierarchy || IsConcealing(obj)) yield break;
        if (clip.Overlaps(obj.Rect.WorldBounds)) yield return obj;
        if (ActiveMask(obj) is { } mask) clip = clip.Intersect(mask.ClipRect);
        foreach (var child in obj.Children.ToArray())
            foreach (var o in Visible(child, clip))
                yield return o;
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
