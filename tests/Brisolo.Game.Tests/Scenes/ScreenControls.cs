using System.Numerics;
using Brisolo.Platform.Engine;
using Brisolo.Platform.UI;

namespace Brisolo.Game.Tests.Scenes;

/// <summary>The controls a player can reach on a device, each with the part of its rect that shows.</summary>
internal static class ScreenControls
{
    /// <summary>Every button, toggle and input that is on top at its middle, the canvas of <paramref name="besides"/> left out.</summary>
    public static List<(string Name, RectangleF Rect)> Of(Device device, GameObject besides)
    {
        var placed = UiTree.Placements(device).Where(p => p.Object.Root != besides.Root).ToList();
        var controls = new List<(string, RectangleF)>();
        foreach (var p in placed.Where(p => IsControl(p.Object)))
        {
            var shown = p.Bounds.Intersect(p.Clip);
            if (shown.Width <= 0 || shown.Height <= 0) continue;
            var middle = new Vector2(shown.X + shown.Width / 2, shown.Y + shown.Height / 2);
            var top = placed.LastOrDefault(q => q.Object.GetComponents<Graphic>().Any(g => g.raycastTarget && g.isActiveAndEnabled)
                && q.Object.Rect.Contains(middle) && Holds(q.Clip, middle)).Object;
            if (top != null && Within(top, p.Object)) controls.Add((p.Object.Name, shown));
        }
        return controls;
    }

    /// <summary>Fails with the name of the first control the element lies on.</summary>
    public static void AssertClearOf(Device device, GameObject element, string where)
    {
        var rect = element.Rect.WorldBounds;
        var controls = Of(device, element);
        Assert.NotEmpty(controls);
        foreach (var (name, control) in controls)
            Assert.False(control.Overlaps(rect), $"{where}: {element.Name} at {rect} lies on {name} at {control}");
    }

    private static bool IsControl(GameObject o) =>
        o.GetComponent<Button>() is { isActiveAndEnabled: true } || o.GetComponent<Toggle>() is { isActiveAndEnabled: true }
        || o.GetComponent<InputField>() is { isActiveAndEnabled: true };

    private static bool Holds(RectangleF r, Vector2 p) => p.X >= r.X && p.X <= r.Right && p.Y >= r.Y && p.Y <= r.Bottom;

    private static bool Within(GameObject obj, GameObject ancestor)
    {
        for (var o = obj; o != null; o = o.Parent)
            if (o == ancestor) return true;
        return false;
    }
}
