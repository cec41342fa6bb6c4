using System.Numerics;
using Brisolo.Platform.Engine;

namespace Brisolo.Platform.UI;

/// <summary>
/// A vertical scroll view on its viewport object (which also carries a <see cref="RectMask"/>): the children of
/// <see cref="content"/> are stacked top to bottom at full width, each as high as its SizeDelta.Y, and the content
/// moves up by <see cref="ScrollOffset"/>. The wheel and dragging scroll it; a drag is not a tap on an item. With
/// <see cref="keyboardScrolling"/> the keys scroll it too.
/// </summary>
public sealed class ScrollList : Component, IScrollHandler, IDragHandler
{
    private float offset;

    /// <summary>The object whose active children are the items.</summary>
    public GameObject content = null!;
    public float spacing;
    /// <summary>Space around the items, on all four sides.</summary>
    public float padding;
    /// <summary>Reference pixels per wheel notch.</summary>
    public float scrollSensitivity = 60f;
    /// <summary>The arrow keys, Page up/down, Home and End scroll the list while it is in front and no input takes them.</summary>
    public bool keyboardScrolling;

    /// <summary>Pixels the content is scrolled up by, kept within 0..<see cref="MaxScrollOffset"/>.</summary>
    public float ScrollOffset
    {
        get => offset;
        set
        {
            offset = value;
            Refresh();
        }
    }

    public float ContentHeight { get; private set; }
    public float ViewportHeight => gameObject.Rect.Size.Y;
    public float MaxScrollOffset => Math.Max(0, ContentHeight - ViewportHeight);

    /// <summary>0 at the top, 1 at the bottom (0 too while everything fits).</summary>
    public float normalizedPosition
    {
        get => MaxScrollOffset > 0 ? offset / MaxScrollOffset : 0;
        set
        {
            Refresh();
            ScrollOffset = Math.Clamp(value, 0, 1) * MaxScrollOffset;
        }
    }

    public void ScrollToTop() => ScrollOffset = 0;

    /// <summary>Scrolls to the last item, counting items added this frame.</summary>
    public void ScrollToBottom()
    {
        Refresh();
        ScrollOffset = MaxScrollOffset;
    }

    protected internal override void OnEnable() => Device.Input.UnhandledKey += OnKey;

    protected internal override void OnDisable() => Device.Input.UnhandledKey -= OnKey;

    protected internal override void Update() => Refresh();

    public void OnScroll(PointerEvent e) => ScrollOffset -= e.Wheel * scrollSensitivity;

    public void OnDrag(PointerEvent e) => ScrollOffset -= e.Delta.Y;

    /// <summary>An arrow moves a wheel notch; a page key a viewport less one notch, so the line read last stays in view;
    /// Home and End go to the top and the bottom. Other keys do nothing.</summary>
    public void ScrollWithKey(UiKey key)
    {
        float page = Math.Max(scrollSensitivity, ViewportHeight - scrollSensitivity);
        switch (key)
        {
            case UiKey.Up: ScrollOffset -= scrollSensitivity; break;
            case UiKey.Down: ScrollOffset += scrollSensitivity; break;
            case UiKey.PageUp: ScrollOffset -= page; break;
            case UiKey.PageDown: ScrollOffset += page; break;
            case UiKey.Home: ScrollToTop(); break;
            case UiKey.End: ScrollToBottom(); break;
        }
    }

    private void OnKey(UiKey key)
    {
        if (keyboardScrolling && IsInFront()) ScrollWithKey(key);
    }

    /// <summary>The wheel would reach it at its middle: nothing covers it.</summary>
    private bool IsInFront() => UiTree.HandlerFor<IScrollHandler>(UiTree.HitTest(Device, gameObject.Rect.WorldCenter)) == this;

    /// <summary>Stacks the items and re-clamps the offset now (the list also does it every frame).</summary>
    public void Refresh()
    {
        float y = padding;
        int count = 0;
        foreach (var item in content.Children)
        {
            if (!item.activeSelf) continue;
            if (count++ > 0) y += spacing;
            var rect = item.Rect;
            float height = rect.SizeDelta.Y;
            rect.AnchorMin = Vector2.Zero;
            rect.AnchorMax = Vector2.UnitX;
            rect.Pivot = new Vector2(0.5f, 0);
            rect.AnchoredPosition = new Vector2(0, y);
            rect.SizeDelta = new Vector2(-2 * padding, height);
            y += height;
        }
        ContentHeight = y + padding;
        offset = Math.Clamp(offset, 0, MaxScrollOffset);
        var c = content.Rect;
        c.AnchorMin = Vector2.Zero;
        c.AnchorMax = Vector2.UnitX;
        c.Pivot = new Vector2(0.5f, 0);
        c.AnchoredPosition = new Vector2(0, -offset);
        c.SizeDelta = new Vector2(0, ContentHeight);
    }
}
