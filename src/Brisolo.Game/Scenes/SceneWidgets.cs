using System.Numerics;
using Brisolo.Platform.Engine;
using Brisolo.Platform.UI;

namespace Brisolo.Game.Scenes;

/// <summary>The few kinds of element the table and the start screens are made of.</summary>
internal static class SceneWidgets
{
    public static readonly Rgba PanelColor = new(0.08f, 0.1f, 0.12f); // opaque: a question over a waiting message must not show its text through
    public static readonly Rgba Accent = new(1f, 0.694f, 0f);
    public static readonly Rgba ConfirmColor = new(0.16f, 0.45f, 0.22f);
    /// <summary>A button that loses something for good (an account, a running match, the consent): never the green of
    /// the way on.</summary>
    public static readonly Rgba DestructiveColor = new(0.55f, 0.16f, 0.14f);
    public static readonly Rgba BackdropColor = new(0, 0, 0, 0.55f);

    /// <summary>A rounded panel, centred at <paramref name="center"/> of its parent unless placed otherwise.</summary>
    public static Image Box(GameObject parent, string name, Placement place, Rgba? color = null)
    {
        var box = Ui.Panel(parent, name, color ?? PanelColor, place);
        box.cornerRadius = 20;
        return box;
    }

    public static Placement At(float x, float y, float width, float height) =>
        Placement.At(Anchor.TopLeft, new Vector2(x, y), new Vector2(width, height), Anchor.TopLeft);

    public static Placement Centered(float x, float y, float width, float height) =>
        Placement.At(Anchor.Top, new Vector2(x, y), new Vector2(width, height), Anchor.Top);

    /// <summary>The component of an overlay that is kept across scenes on a canvas of its own, found while the overlay is
    /// closed too (finding by name sees active objects only).</summary>
    public static T? KeptOverlay<T>(Device device, string canvasName, string name) where T : Component =>
        device.Roots.FirstOrDefault(r => r.Name == canvasName && !r.IsDestroyed)?.FindChild(name)?.GetComponent<T>();

    /// <summary>A full-screen holder of an overlay: its first child is the backdrop, hidden with the overlay.</summary>
    public static GameObject OverlayHolder(GameObject parent, string name)
    {
        var holder = Ui.Node(parent, name);
        Ui.Backdrop(holder, BackdropColor).gameObject.SetActive(false);
        return holder;
    }

    public static Text Line(GameObject parent, string name, string text, float size, Placement place, TextAlign align = TextAlign.Center, Rgba? color = null)
    {
        var label = Ui.Label(parent, name, text, size, color, align, place);
        label.autoShrink = true;
        return label;
    }

    public static Button Action(GameObject parent, string name, string label, Action? onClick, Placement place, Rgba? color = null)
    {
        var button = Ui.Button(parent, name, label, onClick, place, color);
        if (button.targetGraphic is Image image) image.cornerRadius = 14;
        return button;
    }
}
