using Brisolo.Platform.Engine;
using Brisolo.Platform.UI;
using Image = Brisolo.Platform.UI.Image;

namespace Brisolo.Desktop.Window;

/// <summary>
/// A hash of everything the renderer reads to draw a screen: where each element is, its pictures, colours, texts, the
/// tint of its button, an input's caret and selection, the element the keyboard's selection frames, and the letterbox. Two frames with the same signature look the
/// same, so the window draws only when it changes. It reads what <see cref="UiRenderer"/> draws and nothing else: a new
/// property that the renderer shows belongs here too.
/// </summary>
public static class ScreenSignature
{
    public static int Of(IReadOnlyList<PlacedElement> elements, Letterbox box, int focus)
    {
        var hash = new HashCode();
        hash.Add(box);
        hash.Add(focus);
        foreach (var e in elements)
        {
            hash.Add(e.World);
            hash.Add(e.Rect);
            hash.Add(e.Clip);
            Add(ref hash, e.Object);
        }
        return hash.ToHashCode();
    }

    private static void Add(ref HashCode hash, GameObject obj)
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
                    if (UiRenderer.EditedBy(text) is { } field) AddEditing(ref hash, field);
                    break;
            }
        }
    }

    /// <summary>Caret and selection by character index: where they are drawn follows from the text and the rect.</summary>
    private static void AddEditing(ref HashCode hash, InputField field)
    {
        bool caret = field.CaretVisible, selection = field.IsFocused && field.HasSelection;
        hash.Add((caret, caret ? field.CaretPosition : -1));
        hash.Add((selection, selection ? field.SelectionStart : -1, selection ? field.SelectionEnd : -1));
    }
}
