using System.Numerics;
using Raylib_cs;

namespace Brisolo.Desktop.Window;

public enum WindowPointerKind { Move, Down, Up, Wheel }

/// <summary>One pointer event of the window, at its own position in window pixels; <see cref="Wheel"/> is the notches of a wheel event.</summary>
public readonly record struct WindowPointerEvent(WindowPointerKind Kind, Vector2 Position, float Wheel = 0);

/// <summary>Where the window's pointer events of one frame come from.</summary>
public interface IWindowPointer
{
    /// <summary>Appends the events since the last call, oldest first.</summary>
    void Read(List<WindowPointerEvent> events);
}

/// <summary>
/// The window library's view of the pointer: its state at the end of each frame. A press and release that both fall
/// between two frame ends leave the button where it was, so that click does not arrive; used where no event queue is available.
/// </summary>
public sealed class RaylibFramePointer : IWindowPointer
{
    public void Read(List<WindowPointerEvent> events)
    {
        var at = Raylib.GetMousePosition();
        events.Add(new WindowPointerEvent(WindowPointerKind.Move, at));
        if (Raylib.IsMouseButtonPressed(MouseButton.Left)) events.Add(new WindowPointerEvent(WindowPointerKind.Down, at));
        if (Raylib.IsMouseButtonReleased(MouseButton.Left)) events.Add(new WindowPointerEvent(WindowPointerKind.Up, at));
        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0) events.Add(new WindowPointerEvent(WindowPointerKind.Wheel, at, wheel));
    }
}
