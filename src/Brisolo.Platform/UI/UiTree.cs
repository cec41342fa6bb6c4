using Brisolo.Platform.Engine;

namespace Brisolo.Platform.UI;

/// <summary>The order in which UI is drawn: canvases by sorting order, then each tree depth first; later means on top.</summary>
public static class UiTree
{
    public static IEnumerable<GameObject> DrawOrder(Device device) =>
        device.Roots.ToArray()
            .Where(r => r.activeInHierarchy && r.GetComponent<Canvas>() is { isActiveAndEnabled: true })
            .OrderBy(r => r.GetComponent<Canvas>()!.sortingOrder)
            .SelectMany(Visible);

    private static IEnumerable<GameObject> Visible(GameObject obj)
    {
        if (!obj.activeInHierarchy) yield break;
        yield return obj;
        foreach (var child in obj.Children.ToArray())
            foreach (var o in Visible(child))
                yield return o;
    }

    /// <summary>The topmost active raycast target under the point, or null.</summary>
    public static GameObject? HitTest(Device device, System.Numerics.Vector2 point)
    {
        GameObject? hit = null;
        foreach (var obj in DrawOrder(device))
            if (obj.GetComponents<Graphic>().Any(g => g.raycastTarget && g.isActiveAndEnabled) && obj.Rect.Contains(point))
                hit = obj;
        return hit;
    }

    /// <summary>The nearest handler of that kind on the object or above it; taps bubble up until one takes them.</summary>
    public static T? HandlerFor<T>(GameObject? obj) where T : class
    {
        for (var o = obj; o != null; o = o.Parent)
            foreach (var c in o.GetComponents<T>())
                if (c is Component { isActiveAndEnabled: true }) return c;
        return null;
    }
}
