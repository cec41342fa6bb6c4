using Brisolo.Platform.Engine;
using Brisolo.Platform.UI;
using Image = Brisolo.Platform.UI.Image;

namespace Brisolo.Desktop.Window;

/// <summary>
/// A hash of everything the renderer reads to draw a screen: where each element is, its pictures, colours, texts, the
/// tint of its button, an input's caret and selection, the element the keyboard's selection frames, and the letterbox. Two frames with the same signature look the
/// same, so the window draws only when it changes. It reads what <see cref="UiRenderer"/> draws and nothing else: a new
/// property that the renderer shows belongs here too. The blinking caret is kept apart as well (<c>look</c> leaves it
/// out): a screen whose caret alone blinks is still at rest.
/// </summary>
public static class ScreenSignature
{
    public static int Of(IReadOnlyList<PlacedElement> elements, Letterbox box, int focus) => Of(elements, box, focus, out _);

    public static int Of(IReadOnlyList<PlacedElement> elements, Letterbox box, int focus, out int look)
    {
        var hash = new HashCode();
        var caret = new HashCode();
        hash.Add(box);
        hash.Add(focus);
        foreach (var e in elements)
        {
            hash.Add(e.World);
            hash.Add(e.Rect);
            hash.Add(e.Clip);
            Add(ref hash, ref caret, e.Object);
        }
        look = hash.ToHashCode();
        return HashCode.Combine(look, caret.ToHashCode());
    }

    private static void Add(ref HashCode hash, ref HashCode caret, GameObject obj)
    {
        hash.Add(UiRenderer.TintOf(obj));
        foreach (var component in obj.Components)
        {
            if (!component.isActiveAndEnabled) continue;
            switch (component)
            {
                case Image image:
                    hash.Add(1);
                    hash.Add(image.sprite);
                    hash.Add(image.color);
                    hash.Add(image.fit);
                    hash.Add(image.cornerRadius);
                    hash.Add((image.castsShadow, image.felt));
                    break;
                case Text text:
                    hash.Add(2);
                    hash.Add(text.text);
                    hash.Add(text.fontSize);
                    hash.Add(text.color);
                    hash.Add((text.bold, text.italic, text.alignment, text.wrap, text.autoShrink, text.richText));
                    if (UiRenderer.EditedBy(text) is { } field) AddEditing(ref hash, ref caret, field);
                    break;
            }
        }
    }

    /// <summary>Caret and selection by character index: where they are drawn follows from the text and the rect.</summary>
    private static void AddEditing(ref HashCode hash, ref HashCode caret, InputField field)
    {
        bool shown = field.CaretVisible, selection = field.IsFocused && field.HasSelection;
        caret.Add((shown, shown ? field.CaretPosition : -1));
        hash.Add((selection, selection ? field.SelectionStart : -1, selection ? field.SelectionEnd : -1));
    }
}
