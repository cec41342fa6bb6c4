using System.Numerics;
using Brisolo.Platform.Engine;

namespace Brisolo.Platform.UI;

/// <summary>
/// A vertical list of many equal rows that builds only the rows in view: a small pool of row objects under
/// <see cref="content"/> is bound to the items the viewport shows and rebound as it scrolls, so thousands of items cost
/// no more to lay out and draw than a screenful. Put it on the viewport object (which also carries a <see cref="RectMask"/>).
/// </summary>
public sealed class VirtualList : Component, IScrollHandler, IDragHandler
{
    private readonly List<GameObject> pool = [];
    private int count;
    private float offset;
    private bool dirty = true;
    private float laidOutHeight = -1;

    public GameObject content = null!;
    public float rowHeight = 100;
    public float spacing;
    /// <summary>Reference pixels per wheel notch.</summary>
    public float scrollSensitivity = 60f;
    /// <summary>Builds one empty row under the given parent.</summary>
    public Func<GameObject, GameObject>? createRow;
    /// <summary>Shows item <c>index</c> in a row of the pool.</summary>
    public Action<GameObject, int>? bindRow;

    /// <summary>The number of items; the rows are rebound on the next frame (or at <see cref="Refresh"/>).</summary>
    public int Count
    {
        get => count;
        set
        {
            count = value;
            offset = Math.Clamp(offset, 0, MaxScrollOffset);
            dirty = true;
        }
    }

    public float ScrollOffset
    {
        get => offset;
        set
        {
            float clamped = Math.Clamp(value, 0, MaxScrollOffset);
            if (clamped == offset) return;
            offset = clamped;
            dirty = true;
        }
    }

    private float Pitch => rowHeight + spacing;
    public float ViewportHeight => gameObject.Rect.Size.Y;
    public float ContentHeight => Math.Max(0, count * Pitch - spacing);
    public float MaxScrollOffset => Math.Max(0, ContentHeight - ViewportHeight);

    /// <summary>The rows of the pool that show an item now, with the item's index.</summary>
    public IEnumerable<(GameObject Row, int Index)> ShownRows
    {
        get
        {
            int first = FirstShown;
            for (int i = 0; i < pool.Count && first + i < count; i++) yield return (pool[i], first + i);
        }
    }

    private int FirstShown => (int)(offset / Pitch);

    /// <summary>Rebinds every shown row, also when nothing moved (an item changed).</summary>
    public void Rebind() => dirty = true;

    public void ScrollToTop() => ScrollOffset = 0;

    public void OnScroll(PointerEvent e) => ScrollOffset -= e.Wheel * scrollSensitivity;

    public void OnDrag(PointerEvent e) => ScrollOffset -= e.Delta.Y;

    protected internal override void Update()
    {
        if (dirty || laidOutHeight != ViewportHeight) Refresh();
    }

    /// <summary>Sizes the pool to the viewport and binds the rows in view now.</summary>
    public void Refresh()
    {
        dirty = false;
        laidOutHeight = ViewportHeight;
        offset = Math.Clamp(offset, 0, MaxScrollOffset);
        int needed = (int)Math.Ceiling(ViewportHeight / Pitch) + 1;
        while (pool.Count < needed && createRow != null) pool.Add(createRow(content));
        int first = FirstShown;
        for (int i = 0; i < pool.Count; i++)
        {
            var row = pool[i];
            int index = first + i;
            bool shown = i < needed && index < count;
            row.SetActive(shown);
            if (!shown) continue;
            var rect = row.Rect;
            rect.AnchorMin = Vector2.Zero;
            rect.AnchorMax = Vector2.UnitX;
            rect.Pivot = new Vector2(0.5f, 0);
            rect.AnchoredPosition = new Vector2(0, index * Pitch - offset);
            rect.SizeDelta = new Vector2(0, rowHeight);
            bindRow?.Invoke(row, index);
        }
    }
}
