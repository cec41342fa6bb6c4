using System.Numerics;

namespace Brisolo.Platform.UI;

public sealed record PointerEvent(Vector2 Position, Vector2 Delta = default, float Wheel = 0);

public interface IPointerClickHandler { void OnPointerClick(PointerEvent e); }
public interface IPointerDownHandler { void OnPointerDown(PointerEvent e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEvent e); }
public interface IPointerEnterHandler { void OnPointerEnter(PointerEvent e); }
public interface IPointerExitHandler { void OnPointerExit(PointerEvent e); }
public interface IDragHandler { void OnDrag(PointerEvent e); }
public interface IScrollHandler { void OnScroll(PointerEvent e); }

/// <summary>Keys the UI reacts to, independent of the window library.</summary>
public enum UiKey { Enter, Escape, Backspace, Delete, Left, Right, Home, End, Tab, Space, Up, Down, A, C, V, X, B, D1, D2, D3, D4, D5, PageUp, PageDown }

/// <summary>Receives keys and typed characters while it has the focus.</summary>
public interface IKeyboardHandler
{
    void OnKey(UiKey key, bool shift, bool control);
    void OnCharacter(char c);
    void OnFocusLost();
    /// <summary>False while the handler refuses the focus (a switched-off input field).</summary>
    bool CanFocus => true;
}
