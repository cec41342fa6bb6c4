using System.Numerics;
using Brisolo.Platform.Engine;
using Brisolo.Platform.UI;

namespace Brisolo.Game.Shell;

/// <summary>Shows how far a scroll list stands on its track (this object): a thumb as long as the share of the content
/// in view, at the share scrolled. No thumb while everything fits.</summary>
public sealed class ScrollThumb : Component
{
    private const float MinThumbHeight = 40;

    public ScrollList? list;
    public GameObject? thumb;

    protected override void Update()
    {
        if (list == null || thumb == null) return;
        bool scrolls = list.MaxScrollOffset > 0;
        thumb.SetActive(scrolls);
        if (!scrolls) return;
        float track = gameObject.Rect.Size.Y;
        float height = Math.Clamp(track * list.ViewportHeight / list.ContentHeight, MinThumbHeight, track);
        var rect = thumb.Rect;
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.UnitX;
        rect.Pivot = new Vector2(0.5f, 0);
        rect.AnchoredPosition = new Vector2(0, (track - height) * list.normalizedPosition);
        rect.SizeDelta = new Vector2(0, height);
    }
}
