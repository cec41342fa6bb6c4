using System.Numerics;
using Brisolo.Platform.Engine;

namespace Brisolo.Platform.UI;

/// <summary>
/// Builds the widgets screens are made of, wired and placed, and returns their main component. Each widget is built as
/// one unit, so its components wake with their references already in place. Without a placement an element fills its parent.
/// </summary>
public static class Ui
{
    public static readonly Rgba TextColor = Rgba.White;
    public static readonly Rgba ButtonColor = new(0.22f, 0.24f, 0.28f);
    public static readonly Rgba FieldColor = Rgba.White;
    public static readonly Rgba FieldTextColor = new(0.1f, 0.1f, 0.1f);
    public static readonly Rgba PlaceholderColor = new(0.45f, 0.45f, 0.45f);
    private const float FieldInset = 16f, ToggleBox = 48f;

    /// <summary>A root of UI in its area of the frame (the scenes' reference resolution unless said otherwise); a higher
    /// sorting order draws on top.</summary>
    public static Canvas Canvas(Device device, string name, int sortingOrder = 0, CanvasArea area = CanvasArea.Scene) => device.Build(() =>
    {
        var canvas = device.CreateObject(name).AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        canvas.area = area;
        return canvas;
    });

    /// <summary>An empty element that groups others (an overlay, a section); it catches no taps itself.</summary>
    public static GameObject Node(GameObject parent, string name, Placement place = default)
    {
        var obj = parent.Device.CreateObject(name, parent);
        place.ApplyTo(obj.Rect);
        return obj;
    }

    /// <summary>A plain coloured rectangle that catches taps (set the image's sprite to show a picture).</summary>
    public static Image Panel(GameObject parent, string name, Rgba color, Placement place = default) => parent.Device.Build(() =>
    {
        var image = Node(parent, name, place).AddComponent<Image>();
        image.color = color;
        return image;
    });

    public static Text Label(GameObject parent, string name, string text, float size = 36f, Rgba? color = null,
        TextAlign alignment = TextAlign.Center, Placement place = default) => parent.Device.Build(() =>
    {
        var label = Node(parent, name, place).AddComponent<Text>();
        label.text = text;
        label.fontSize = size;
        label.color = color ?? TextColor;
        label.alignment = alignment;
        return label;
    });

    /// <summary>A coloured button with a centred label (its child "Text").</summary>
    public static Button Button(GameObject parent, string name, string label, Action? onClick = null, Placement place = default,
        Rgba? color = null) => parent.Device.Build(() =>
    {
        var background = Panel(parent, name, color ?? ButtonColor, place);
        var button = background.gameObject.AddComponent<Button>();
        button.targetGraphic = background;
        // A label never breaks inside a word on a narrow button; it gets smaller instead.
        var text = Label(background.gameObject, "Text", label, place: Placement.Fill(8, 4, 8, 4));
        text.wrap = false;
        text.autoShrink = true;
        if (onClick != null) button.onClick += onClick;
        return button;
    });

    /// <summary>
    /// A single-line input field: a white box clipping its children "Placeholder" and "Text". The text shows no markup,
    /// so what is typed is shown as typed; for inputs that show emoji tags as pictures, set the text component's richText
    /// and the field's displayMarkup.
    /// </summary>
    public static InputField Input(GameObject parent, string name, string placeholder, Placement place = default,
        InputContentType contentType = InputContentType.Standard, int characterLimit = 0) => parent.Device.Build(() =>
    {
        var box = Panel(parent, name, FieldColor, place).gameObject;
        box.AddComponent<RectMask>();
        var inset = Placement.Fill(FieldInset, 0, FieldInset, 0);
        var hint = Label(box, "Placeholder", placeholder, color: PlaceholderColor, alignment: TextAlign.Left, place: inset);
        hint.italic = true;
        hint.wrap = false;
        var shown = Label(box, "Text", "", color: FieldTextColor, alignment: TextAlign.Left, place: inset);
        shown.wrap = false;
        shown.richText = false;
        var field = box.AddComponent<InputField>();
        field.textComponent = shown;
        field.placeholder = hint;
        field.contentType = contentType;
        field.characterLimit = characterLimit;
        return field;
    });

    /// <summary>A row with a check box (children "Background" and its "Checkmark") at the left and a label ("Label").</summary>
    public static Toggle Toggle(GameObject parent, string name, string label, bool isOn = false, ToggleGroup? group = null,
        Placement place = default) => parent.Device.Build(() =>
    {
        var row = Panel(parent, name, Rgba.Clear, place).gameObject;
        var box = Panel(row, "Background", FieldColor, Placement.At(Anchor.Left, Vector2.Zero, new Vector2(ToggleBox), Anchor.Left));
        box.raycastTarget = false;
        var check = Panel(box.gameObject, "Checkmark", ButtonColor, Placement.Fill(10, 10, 10, 10));
        check.raycastTarget = false;
        Label(row, "Label", label, alignment: TextAlign.Left, place: Placement.Fill(left: ToggleBox + FieldInset));
        var toggle = row.AddComponent<Toggle>();
        toggle.graphic = check;
        toggle.SetIsOnWithoutNotify(isOn);
        toggle.group = group;
        return toggle;
    });

    /// <summary>A horizontal slider: this element catches the pointer, a slim "Track" runs through its middle with a
    /// "Fill" up to the value, and a round "Handle" as tall as the element stands on the value.</summary>
    public static Slider Slider(GameObject parent, string name, Rgba fillColor, Placement place = default) => parent.Device.Build(() =>
    {
        var area = Panel(parent, name, Rgba.Clear, place).gameObject;
        float height = area.Rect.Size.Y, bar = height / 3;
        var track = Panel(area, "Track", ButtonColor, Placement.Fill(height / 2, bar, height / 2, bar));
        track.cornerRadius = bar / 2;
        track.raycastTarget = false;
        var fill = Panel(track.gameObject, "Fill", fillColor);
        fill.cornerRadius = bar / 2;
        fill.raycastTarget = false;
        var handle = Panel(track.gameObject, "Handle", Rgba.White, Placement.Center(new Vector2(height)));
        handle.cornerRadius = height / 2;
        handle.raycastTarget = false;
        var slider = area.AddComponent<Slider>();
        slider.track = track.gameObject.Rect;
        slider.fill = fill.gameObject.Rect;
        slider.handle = handle.gameObject.Rect;
        return slider;
    });

    /// <summary>
    /// Covers its parent with a tap-catching colour (clear works too), beneath the parent's other children, so nothing
    /// under an overlay reacts. Make it the child of a full-screen overlay object to cover the screen.
    /// </summary>
    public static Backdrop Backdrop(GameObject parent, Rgba color) => parent.Device.Build(() =>
    {
        var image = Panel(parent, "Backdrop", color);
        image.gameObject.SiblingIndex = 0;
        return image.gameObject.AddComponent<Backdrop>();
    });

    /// <summary>A vertical scroll list: the viewport (clipping, catching wheel and drags) and its child "Content" for the items.</summary>
    public static ScrollList Scroll(GameObject parent, string name, Placement place = default, float spacing = 0) => parent.Device.Build(() =>
    {
        var viewport = Panel(parent, name, Rgba.Clear, place).gameObject;
        viewport.AddComponent<RectMask>();
        var list = viewport.AddComponent<ScrollList>();
        list.content = parent.Device.CreateObject("Content", viewport);
        list.spacing = spacing;
        list.Refresh();
        return list;
    });
}
