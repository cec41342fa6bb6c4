using System.Numerics;
using Brisolo.Platform.Engine;

namespace Brisolo.Platform.UI;

/// <summary>Where a device's banner strip lies: nowhere, above the scene or below it.</summary>
public enum BannerEdge { None, Top, Bottom }

/// <summary>The part of the frame a canvas is laid out in.</summary>
public enum CanvasArea
{
    /// <summary>The scenes' reference area, 1920×1080, beside the banner strip; it never moves.</summary>
    Scene,
    /// <summary>The banner strip alone (no height while there is none).</summary>
    Banner,
    /// <summary>The whole frame, strip included: for overlays in front of everything.</summary>
    Whole,
}

/// <summary>
/// What the window shows of one device: the scenes' reference area and, while a banner shows, a strip of its own
/// above or below it. The strip lies outside the scenes' area, so a banner never covers a control or a card: the
/// window letterboxes the whole frame. The scenes keep their coordinates (0..1920, 0..1080) whatever the strip does;
/// a strip above them lies at negative y.
/// </summary>
public sealed class UiFrame(Device device)
{
    public const float StripHeight = 100f;

    public BannerEdge BannerEdge { get; private set; }

    /// <summary>The whole frame in the coordinates of taps and hit tests, which the window fits into itself.</summary>
    public RectangleF Bounds => BannerEdge switch
    {
        BannerEdge.Top => new RectangleF(0, -StripHeight, Canvas.ReferenceWidth, Canvas.ReferenceHeight + StripHeight),
        BannerEdge.Bottom => new RectangleF(0, 0, Canvas.ReferenceWidth, Canvas.ReferenceHeight + StripHeight),
        _ => new RectangleF(0, 0, Canvas.ReferenceWidth, Canvas.ReferenceHeight),
    };

    public RectangleF AreaOf(CanvasArea area) => area switch
    {
        CanvasArea.Scene => new RectangleF(0, 0, Canvas.ReferenceWidth, Canvas.ReferenceHeight),
        CanvasArea.Banner => BannerEdge switch
        {
            BannerEdge.Top => new RectangleF(0, -StripHeight, Canvas.ReferenceWidth, StripHeight),
            BannerEdge.Bottom => new RectangleF(0, Canvas.ReferenceHeight, Canvas.ReferenceWidth, StripHeight),
            _ => new RectangleF(0, 0, Canvas.ReferenceWidth, 0),
        },
        _ => Bounds,
    };

    /// <summary>Moves the strip; every canvas there is, surviving ones included, is laid out anew.</summary>
    public void SetBannerEdge(BannerEdge edge)
    {
        if (edge == BannerEdge) return;
        BannerEdge = edge;
        foreach (var root in device.Roots.ToArray())
            if (root.GetComponent<Canvas>() is { } canvas) Place(canvas);
    }

    internal void Place(Canvas canvas)
    {
        var area = AreaOf(canvas.area);
        var rect = canvas.gameObject.Rect;
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = Vector2.Zero;
        rect.AnchoredPosition = new Vector2(area.X, area.Y);
        rect.SizeDelta = new Vector2(area.Width, area.Height);
    }
}
