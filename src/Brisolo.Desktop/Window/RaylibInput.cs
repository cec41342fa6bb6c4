using System.Numerics;
using Brisolo.Platform.Services;
using Brisolo.Platform.UI;
using Raylib_cs;

namespace Brisolo.Desktop.Window;

/// <summary>Feeds the window's pointer, wheel, keys and typed characters into a device's UI input, in reference pixels.</summary>
public sealed class RaylibInput : IDisposable
{
    /// <summary>Keys that repeat while held.</summary>
    private static readonly Dictionary<KeyboardKey, UiKey> Keys = new()
    {
        [KeyboardKey.Backspace] = UiKey.Backspace, [KeyboardKey.Delete] = UiKey.Delete, [KeyboardKey.Left] = UiKey.Left,
        [KeyboardKey.Right] = UiKey.Right, [KeyboardKey.Home] = UiKey.Home, [KeyboardKey.End] = UiKey.End,
        [KeyboardKey.Tab] = UiKey.Tab, [KeyboardKey.Up] = UiKey.Up, [KeyboardKey.Down] = UiKey.Down,
        [KeyboardKey.PageUp] = UiKey.PageUp, [KeyboardKey.PageDown] = UiKey.PageDown,
    };

    /// <summary>Keys that press something, once per press: held down, they would go on to press whatever came to the
    /// front after the first press (the next dialog's OK, a card).</summary>
    private static readonly Dictionary<KeyboardKey, UiKey> PressKeys = new()
    {
        [KeyboardKey.Enter] = UiKey.Enter, [KeyboardKey.KpEnter] = UiKey.Enter, [KeyboardKey.Escape] = UiKey.Escape,
        [KeyboardKey.Space] = UiKey.Space,
    };

    /// <summary>The table's keys: once per press, and not with Control.</summary>
    private static readonly Dictionary<KeyboardKey, UiKey> PlainKeys = new()
    {
        [KeyboardKey.B] = UiKey.B,
        [KeyboardKey.One] = UiKey.D1, [KeyboardKey.Two] = UiKey.D2, [KeyboardKey.Three] = UiKey.D3, [KeyboardKey.Four] = UiKey.D4, [KeyboardKey.Five] = UiKey.D5,
        [KeyboardKey.Kp1] = UiKey.D1, [KeyboardKey.Kp2] = UiKey.D2, [KeyboardKey.Kp3] = UiKey.D3, [KeyboardKey.Kp4] = UiKey.D4, [KeyboardKey.Kp5] = UiKey.D5,
    };

    private static readonly Dictionary<KeyboardKey, UiKey> ControlKeys = new()
        { [KeyboardKey.A] = UiKey.A, [KeyboardKey.C] = UiKey.C, [KeyboardKey.V] = UiKey.V, [KeyboardKey.X] = UiKey.X };

    private readonly Logger log;
    private readonly List<WindowPointerEvent> events = [];
    private IWindowPointer pointer;

    /// <summary>Takes the pointer event by event where the display allows it (X11), otherwise reads the window library's frame state; logs which.</summary>
    public RaylibInput(Logger log)
    {
        this.log = log;
        var queue = X11PointerQueue.TryOpen(out var reason);
        if (queue != null) log.Info($"Pointer input: every event of X11 window 0x{queue.Window:x}, through XInput2");
        else log.Info($"Pointer input: the window's state once a frame, so a press and release within one frame are missed ({reason})");
        pointer = (IWindowPointer?)queue ?? new RaylibFramePointer();
    }

    /// <summary>Feeds what came in since the last call; true when anything did (also what the game has no use for).</summary>
    public bool Feed(UiInput input, Letterbox box)
    {
        bool any = FeedPointer(input, box);
        bool control = FeedKeys(input, ref any);
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            any = true;
            if (!control && c is >= 32 and <= 0xFFFF && !char.IsSurrogate((char)c)) input.Character((char)c);
        }
        return any;
    }

    private bool FeedPointer(UiInput input, Letterbox box)
    {
        events.Clear();
        try { pointer.Read(events); }
        catch (Exception e)
        {
            log.Error("Reading the pointer events failed; the window's frame state takes over", e);
            (pointer as IDisposable)?.Dispose();
            pointer = new RaylibFramePointer();
            events.Clear();
            pointer.Read(events);
        }

        // Pointer positions are window pixels; the letterbox is laid out in render pixels, which differ on HiDPI screens.
        var toRender = RenderScale();
        bool any = false;
        foreach (var e in events)
        {
            var point = box.ToReference(e.Position * toRender);
            if (point != input.PointerPosition)
            {
                input.PointerMove(point);
                any = true;
            }
            switch (e.Kind)
            {
                case WindowPointerKind.Down: input.PointerDown(point); break;
                case WindowPointerKind.Up: input.PointerUp(point); break;
                case WindowPointerKind.Wheel: input.Scroll(point, e.Wheel); break;
                default: continue;
            }
            any = true;
        }
        return any;
    }

    /// <summary>
    /// Whether the window lost pixels (uncovered after another window lay on it) since the last call. Without an X11 event
    /// queue the answer is always no: the systems without one keep a window's pixels themselves.
    /// </summary>
    public bool TakeExposed() => pointer is X11PointerQueue queue && queue.TakeExposed();

    private static Vector2 RenderScale()
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        return w > 0 && h > 0 ? new Vector2((float)Raylib.GetRenderWidth() / w, (float)Raylib.GetRenderHeight() / h) : Vector2.One;
    }

    private bool fullScreenKey;

    /// <summary>Whether F11, the window's own key for full screen, was pressed since the last call.</summary>
    public bool TakeFullScreenKey()
    {
        bool was = fullScreenKey;
        fullScreenKey = false;
        return was;
    }

    /// <summary>Delivers the frame's key presses and repeats; true when Control counts for this frame.</summary>
    private bool FeedKeys(UiInput input, ref bool any)
    {
        bool shift = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
        bool control = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl);
        // The queue holds every press of the frame, also one already released again; a modifier pressed earlier in the
        // frame holds for the keys behind it, so a quick Ctrl+C still copies.
        for (var key = (KeyboardKey)Raylib.GetKeyPressed(); key != KeyboardKey.Null; key = (KeyboardKey)Raylib.GetKeyPressed())
        {
            any = true;
            if (key is KeyboardKey.LeftShift or KeyboardKey.RightShift) shift = true;
            else if (key is KeyboardKey.LeftControl or KeyboardKey.RightControl) control = true;
            else if (key == KeyboardKey.F11) fullScreenKey = true;
            else if (ToUiKey(key, control) is { } ui) input.Key(ui, shift, control);
        }
        foreach (var (key, ui) in Keys)
        {
            if (!Raylib.IsKeyPressedRepeat(key)) continue;
            any = true;
            input.Key(ui, shift, control);
        }
        return control;
    }

    private static UiKey? ToUiKey(KeyboardKey key, bool control)
    {
        if (Keys.TryGetValue(key, out var ui) || PressKeys.TryGetValue(key, out ui)) return ui;
        var keys = control ? ControlKeys : PlainKeys;
        return keys.TryGetValue(key, out ui) ? ui : null;
    }

    public void Dispose() => (pointer as IDisposable)?.Dispose();
}

/// <summary>The system clipboard through the window.</summary>
public sealed class RaylibClipboard : IClipboard
{
    public string GetText() => Raylib.GetClipboardText_() ?? "";
    public void SetText(string text) => Raylib.SetClipboardText(text);
}
