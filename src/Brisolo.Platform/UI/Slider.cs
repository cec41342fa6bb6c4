using System.Numerics;
using Brisolo.Platform.Engine;

namespace Brisolo.Platform.UI;

/// <summary>
/// A horizontal slider: a press or a drag on its own rect puts the value (0..1, in <see cref="steps"/> steps) where the
/// pointer is along <see cref="track"/> (the own rect without one). <see cref="fill"/> grows from the track's left end
/// up to the value, and <see cref="handle"/>, a child of the track, stands on it.
/// </summary>
public sealed class Slider : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    private float current;

    public bool interactable = true;
    /// <summary>The number of steps from 0 to 1; the value snaps to them.</summary>
    public int steps = 20;
    public RectTransform? track;
    public RectTransform? fill;
    public RectTransform? handle;
    /// <summary>Once per change of the value, also during a drag.</summary>
    public event Action<float>? onValueChanged;
    /// <summary>When the pointer lets go of the slider, with the value it was left at.</summary>
    public event Action<float>? onReleased;

    public float value
    {
        get => current;
        set => Set(value, notify: true);
    }

    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    protected internal override void Awake() => Show();

    public void OnPointerDown(PointerEvent e) => FollowPointer(e.Position);

    public void OnDrag(PointerEvent e) => FollowPointer(e.Position);

    public void OnPointerUp(PointerEvent e)
    {
        if (interactable) onReleased?.Invoke(current);
    }

    private void FollowPointer(Vector2 worldPoint)
    {
        var along = track ?? gameObject.Rect;
        if (!interactable || !Matrix3x2.Invert(along.LocalToWorld, out var inverse)) return;
        var local = Vector2.Transform(worldPoint, inverse);
        var rect = along.LocalRect;
        if (rect.Width > 0) value = (local.X - rect.X) / rect.Width;
    }

    private void Set(float v, bool notify)
    {
        float snapped = steps > 0 ? MathF.Round(Math.Clamp(v, 0, 1) * steps) / steps : Math.Clamp(v, 0, 1);
        if (snapped == current) return;
        current = snapped;
        Show();
        if (notify) onValueChanged?.Invoke(current);
    }

    private void Show()
    {
        if (fill != null)
        {
            fill.AnchorMin = Vector2.Zero;
            fill.AnchorMax = new Vector2(current, 1);
            fill.Pivot = Vector2.Zero;
            fill.AnchoredPosition = Vector2.Zero;
            fill.SizeDelta = Vector2.Zero;
        }
        if (handle != null)
        {
            handle.AnchorMin = handle.AnchorMax = new Vector2(current, 0.5f);
            handle.AnchoredPosition = Vector2.Zero;
        }
    }
}
