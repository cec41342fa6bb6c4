using System.Numerics;
using Brisolo.Platform.Engine;

namespace Brisolo.Platform.UI;

/// <summary>
/// Pointer and keyboard input of one device, in reference pixels. The window feeds it from the mouse; tests call
/// <see cref="Tap(GameObject)"/>, which taps the element's centre through the same hit test a click uses.
/// </summary>
public sealed class UiInput(Device device)
{
    private object? pressed;
    private GameObject? pressedObject;
    private object? hovered;
    private object? dragTarget;
    private bool dragging;
    private Vector2 downPosition;
    private Vector2 lastPosition;

    /// <summary>How far (reference pixels) a press must move before it becomes a drag; a drag is no longer a tap.</summary>
    public float DragThreshold { get; set; } = 10f;

    public Vector2 PointerPosition => lastPosition;
    public IKeyboardHandler? Focused { get; private set; }

    /// <summary>Whether the window has the system's keyboard focus; a device without a window always has it.</summary>
    public bool WindowFocused { get; private set; } = true;

    /// <summary>When the window last came to the front, on the device's clock.</summary>
    public double WindowFocusedAt { get; private set; } = double.NegativeInfinity;

    /// <summary>The window tells whether it has the keyboard; false when nothing changed.</summary>
    public bool SetWindowFocused(bool focused)
    {
        if (focused == WindowFocused) return false;
        WindowFocused = focused;
        if (focused) WindowFocusedAt = device.Time.Now;
        return true;
    }
    /// <summary>The text clipboard: the window connects the system's, headless devices keep their own.</summary>
    public IClipboard Clipboard { get; set; } = new MemoryClipboard();
    /// <summary>Keys nobody with focus took (Escape for "back", for example).</summary>
    public event Action<UiKey>? UnhandledKey;

    /// <summary>The handler a press is on, for drawing a pressed look.</summary>
    public object? Pressed => pressed;
    public object? Hovered => hovered;

    public void Tap(Vector2 point)
    {
        PointerDown(point);
        PointerUp(point);
    }

    /// <summary>Taps the centre of the element; whatever lies on top there gets the tap, exactly as for a click.</summary>
    public void Tap(GameObject element) => Tap(element.Rect.WorldCenter);

    public void PointerMove(Vector2 point)
    {
        var delta = point - lastPosition;
        lastPosition = point;
        if (dragTarget is IDragHandler drag)
        {
            if (!dragging && Vector2.Distance(point, downPosition) > DragThreshold)
            {
                // The drag takes over the press, and the first step carries the whole way since the press.
                dragging = true;
                pressed = null;
                delta = point - downPosition;
            }
            if (dragging && delta != Vector2.Zero) Safe(() => drag.OnDrag(new PointerEvent(point, delta)));
        }
        var hit = UiTree.HitTest(device, point);
        var now = (object?)UiTree.HandlerFor<IPointerEnterHandler>(hit) ?? UiTree.HandlerFor<IPointerClickHandler>(hit);
        if (now == hovered) return;
        if (hovered is IPointerExitHandler exit) Safe(() => exit.OnPointerExit(new PointerEvent(point)));
        hovered = now;
        if (now is IPointerEnterHandler enter) Safe(() => enter.OnPointerEnter(new PointerEvent(point)));
    }

    public void PointerDown(Vector2 point)
    {
        lastPosition = downPosition = point;
        // The pointer takes over from the keys: the button Tab moved to lets go, and a click selects nothing, so a
        // later Enter never presses what was clicked long ago (a hand card, for one).
        Selected = null;
        var hit = UiTree.HitTest(device, point);
        pressedObject = hit;
        pressed = (object?)UiTree.HandlerFor<IPointerClickHandler>(hit) ?? UiTree.HandlerFor<IPointerDownHandler>(hit);
        dragTarget = UiTree.HandlerFor<IDragHandler>(hit);
        dragging = false;
        var focus = UiTree.HandlerFor<IKeyboardHandler>(hit);
        if (focus is { CanFocus: false }) focus = null;
        if (focus != Focused) SetFocus(focus);
        if (UiTree.HandlerFor<IPointerDownHandler>(hit) is { } down) Safe(() => down.OnPointerDown(new PointerEvent(point)));
    }

    public void PointerUp(Vector2 point)
    {
        if (point != lastPosition) PointerMove(point);
        var hit = UiTree.HitTest(device, point);
        if (UiTree.HandlerFor<IPointerUpHandler>(pressedObject) is { } up) Safe(() => up.OnPointerUp(new PointerEvent(point)));
        if (pressed is IPointerClickHandler click && UiTree.HandlerFor<IPointerClickHandler>(hit) == click)
            Safe(() => click.OnPointerClick(new PointerEvent(point)));
        pressed = null;
        pressedObject = null;
        dragTarget = null;
        dragging = false;
    }

    public void Scroll(Vector2 point, float wheel)
    {
        var target = UiTree.HandlerFor<IScrollHandler>(UiTree.HitTest(device, point));
        if (target != null) Safe(() => target.OnScroll(new PointerEvent(point, Wheel: wheel)));
    }

    /// <summary>The button Tab moved to; Enter and Space press it while a tap could reach it.</summary>
    public Button? Selected { get; private set; }

    /// <summary>The button leaves the screen or stops taking taps: the selection lets go of it for good. An overlay that
    /// merely lies over it for a while keeps it, and the selection is back when the overlay closes.</summary>
    internal void LetGo(Button button)
    {
        if (Selected == button) Selected = null;
    }

    /// <summary>The selected button while a tap could reach it: what the keys press, and what the window frames.</summary>
    public Button? SelectedInReach => Selected is { } selected && IsReachable(selected) ? selected : null;

    /// <summary>The button Enter presses when none is selected (a screen's button in front), or null. Only a button the
    /// player sees in front belongs here: Enter is pressed without looking.</summary>
    public Func<Button?>? DefaultButton { get; set; }

    /// <summary>
    /// An overlay in front of everything (an advertisement) takes every key while it is set, Tab and Escape included,
    /// so nothing beneath it reacts; typed characters go nowhere then.
    /// </summary>
    public IKeyboardHandler? Modal { get; set; }

    public void Key(UiKey key, bool shift = false, bool control = false)
    {
        if (Modal is { } modal)
        {
            Safe(() => modal.OnKey(key, shift, control));
            return;
        }
        DropStaleFocus();
        if (key == UiKey.Tab)
        {
            SelectNext(shift ? -1 : 1);
            return;
        }
        if (Focused != null)
        {
            var f = Focused;
            Safe(() => f.OnKey(key, shift, control));
            if (key != UiKey.Enter) return;
            if (f is InputField { HasSubmit: true } own)
            {
                Safe(own.Submit);
                return;
            }
            // Enter in a form's input submits the form: the screen's button in front.
            if (SafeDefault() is { } submit && IsReachable(submit))
                Safe(() => submit.OnPointerClick(new PointerEvent(submit.gameObject.Rect.WorldCenter)));
            return;
        }
        if (key is UiKey.Enter or UiKey.Space && KeyboardTarget(key) is { } button)
        {
            Safe(() => button.OnPointerClick(new PointerEvent(button.gameObject.Rect.WorldCenter)));
            return;
        }
        try { UnhandledKey?.Invoke(key); }
        catch (Exception e) { device.Log.Error($"Handling key {key} failed", e); }
    }

    /// <summary>The selected button, else (for Enter) the screen's default, while a tap could reach it.</summary>
    private Button? KeyboardTarget(UiKey key) =>
        SelectedInReach ?? (key == UiKey.Enter && SafeDefault() is { } fallback && IsReachable(fallback) ? fallback : null);

    private Button? SafeDefault()
    {
        try { return DefaultButton?.Invoke(); }
        catch (Exception e)
        {
            device.Log.Error("Finding the default button failed", e);
            return null;
        }
    }

    /// <summary>Moves on to the next (or previous) input or button a tap could reach now, in drawing order: an input
    /// takes the focus, a button the selection that Enter and Space press.</summary>
    private void SelectNext(int step)
    {
        var stops = UiTree.DrawOrder(device)
            .Select(o => (Component?)o.GetComponent<InputField>() ?? o.GetComponent<Button>())
            .OfType<Component>().Where(c => c switch { InputField f => IsReachable(f), Button b => IsReachable(b), _ => false })
            .ToList();
        Component? current = Focused as InputField ?? (Component?)Selected;
        SetFocus(null);
        Selected = null;
        if (stops.Count == 0) return;
        int index = current != null ? stops.IndexOf(current) : -1;
        var next = stops[index < 0 ? (step > 0 ? 0 : stops.Count - 1) : (index + step + stops.Count) % stops.Count];
        if (next is InputField field) SetFocus(field);
        else Selected = next as Button;
    }

    private bool IsReachable(InputField field) =>
        field.CanFocus && UiTree.IsShown(field.gameObject)
        && UiTree.HandlerFor<IPointerClickHandler>(UiTree.HitTest(device, field.gameObject.Rect.WorldCenter)) == field;

    /// <summary>Interactable, on screen, and nothing lies over its middle.</summary>
    public bool IsReachable(Button button) => button.interactable && IsUncovered(button);

    /// <summary>On screen and nothing lies over its middle: a click there would reach it, interactable or not (a button
    /// that is not refuses the click, and may say why).</summary>
    public bool IsUncovered(Button button) =>
        button.isActiveAndEnabled && UiTree.IsShown(button.gameObject)
        && UiTree.HandlerFor<IPointerClickHandler>(UiTree.HitTest(device, button.gameObject.Rect.WorldCenter)) == button;

    public void Character(char c)
    {
        if (Modal != null) return;
        DropStaleFocus();
        if (Focused is { } f) Safe(() => f.OnCharacter(c));
    }

    public void SetFocus(IKeyboardHandler? handler)
    {
        if (Focused == handler) return;
        var old = Focused;
        Focused = handler;
        if (old != null) Safe(old.OnFocusLost);
    }

    private void DropStaleFocus()
    {
        if (Focused is Component { isActiveAndEnabled: false } or { CanFocus: false }) SetFocus(null);
    }

    private void Safe(Action action)
    {
        try { action(); }
        catch (Exception e) { device.Log.Error("UI event handler failed", e); }
    }
}

public interface IClipboard
{
    string GetText();
    void SetText(string text);
}

public sealed class MemoryClipboard : IClipboard
{
    private string text = "";
    public string GetText() => text;
    public void SetText(string value) => text = value;
}
