using System.Numerics;
using Brisolo.Platform.UI;
using Raylib_cs;

namespace Brisolo.Desktop.Window;

/// <summary>Feeds the window's mouse, wheel, keys and typed characters into a device's UI input, in reference pixels.</summary>
public static class RaylibInput
{
    private static readonly (KeyboardKey Key, UiKey Ui)[] Keys =
    [
        (KeyboardKey.Enter, UiKey.Enter), (KeyboardKey.KpEnter, UiKey.Enter), (KeyboardKey.Escape, UiKey.Escape),
        (KeyboardKey.Backspace, UiKey.Backspace), (KeyboardKey.Delete, UiKey.Delete), (KeyboardKey.Left, UiKey.Left),
        (KeyboardKey.Right, UiKey.Right), (KeyboardKey.Home, UiKey.Home), (KeyboardKey.End, UiKey.End),
        (KeyboardKey.Tab, UiKey.Tab), (KeyboardKey.Up, UiKey.Up), (KeyboardKey.Down, UiKey.Down), (KeyboardKey.Space, UiKey.Space),
    ];

    private static readonly (KeyboardKey Key, UiKey Ui)[] ControlKeys =
        [(KeyboardKey.A, UiKey.A), (KeyboardKey.C, UiKey.C), (KeyboardKey.V, UiKey.V), (KeyboardKey.X, UiKey.X)];

    public static void Feed(UiInput input, Letterbox box)
    {
        var point = box.ToReference(Raylib.GetMousePosition());
        if (point != input.PointerPosition) input.PointerMove(point);
        if (Raylib.IsMouseButtonPressed(MouseButton.Left)) input.PointerDown(point);
        if (Raylib.IsMouseButtonReleased(MouseButton.Left)) input.PointerUp(point);
        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0) input.Scroll(point, wheel);

        bool shift = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
        bool control = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl);
        foreach (var (key, ui) in Keys)
            if (Raylib.IsKeyPressed(key) || Raylib.IsKeyPressedRepeat(key)) input.Key(ui, shift, control);
        if (control)
            foreach (var (key, ui) in ControlKeys)
                if (Raylib.IsKeyPressed(key)) input.Key(ui, shift, control: true);

        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (!control && c is >= 32 and <= 0xFFFF && !char.IsSurrogate((char)c)) input.Character((char)c);
    }
}

/// <summary>The system clipboard through the window.</summary>
public sealed class RaylibClipboard : IClipboard
{
    public string GetText() => Raylib.GetClipboardText_() ?? "";
    public void SetText(string text) => Raylib.SetClipboardText(text);
}
