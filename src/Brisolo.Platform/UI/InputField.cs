using System.Numerics;
using Brisolo.Platform.Engine;

namespace Brisolo.Platform.UI;

public enum InputContentType { Standard, Password }

/// <summary>
/// A single-line text input. A tap focuses it and puts the caret where it landed; while focused it takes keys and
/// typed characters. The caret and the selection anchor are character indices into <see cref="text"/>.
/// <see cref="onEndEdit"/> fires when editing ends: Enter, Escape, or the focus going elsewhere.
/// </summary>
public sealed partial class InputField : Component, IPointerClickHandler, IKeyboardHandler
{
    private string value = "";
    private int caret, anchor;
    private double blinkStart;

    /// <summary>Shows <see cref="DisplayText"/>; the field keeps it up to date.</summary>
    public Text? textComponent;
    /// <summary>Shown while the field is empty.</summary>
    public Text? placeholder;
    /// <summary>Most characters the field holds; 0 means no limit.</summary>
    public int characterLimit;
    public InputContentType contentType = InputContentType.Standard;
    public bool interactable = true;
    /// <summary>Seconds of one caret blink: visible for the first half.</summary>
    public float caretBlinkPeriod = 1f;

    public event Action<string>? onValueChanged;
    public event Action<string>? onEndEdit;
    /// <summary>Enter in this field; a field with a listener submits itself instead of the screen's button in front.</summary>
    public event Action<string>? onSubmit;
    /// <summary>A key the field has no use for while it has the focus (an arrow up or down, a page key, Ctrl+Home or
    /// Ctrl+End), for what the field belongs to, such as a list above it.</summary>
    public event Action<UiKey>? onOtherKey;

    public bool HasSubmit => onSubmit != null;

    internal void Submit() => onSubmit?.Invoke(value);

    /// <summary>The text; setting it keeps the limit, fires <see cref="onValueChanged"/> when it changed and keeps the caret inside.</summary>
    public string text
    {
        get => value;
        set => SetText(value, notify: true);
    }

    public void SetTextWithoutNotify(string newText) => SetText(newText, notify: false);

    /// <summary>For a rich text component: the markup that shows a text (emoji tags as pictures, say, and the rest as
    /// typed); without it the text itself is shown.</summary>
    public Func<string, string>? displayMarkup;

    /// <summary>What the field shows: the text, or one '*' per character for a password.</summary>
    public string DisplayText => Shown(value);

    private string Shown(string text) =>
        contentType == InputContentType.Password ? new string('*', text.Length) : displayMarkup?.Invoke(text) ?? text;

    public bool IsFocused => Device.Input.Focused == this;
    public bool CanFocus => interactable && isActiveAndEnabled;

    public int CaretPosition
    {
        get => caret;
        set => MoveCaret(value, extend: false);
    }

    /// <summary>The other end of the selection; equal to the caret when nothing is selected.</summary>
    public int SelectionAnchor => anchor;
    public int SelectionStart => Math.Min(caret, anchor);
    public int SelectionEnd => Math.Max(caret, anchor);
    public bool HasSelection => caret != anchor;
    public string SelectedText => value[SelectionStart..SelectionEnd];

    /// <summary>
    /// How long the caret blinks after the last edit or move, or after the window came to the front; then it stays lit,
    /// as in the desktop's own text fields, so a form left open costs no frames.
    /// </summary>
    public const double BlinkingSeconds = 10;

    /// <summary>Seconds since the blink started afresh.</summary>
    private double SinceBlinkStart => Device.Time.Now - Math.Max(blinkStart, Device.Input.WindowFocusedAt);

    /// <summary>Whether the renderer draws the caret now: focused in a window that has the keyboard, in the visible half
    /// of the blink, or steadily once the blink is over.</summary>
    public bool CaretVisible
    {
        get
        {
            if (!IsFocused || !Device.Input.WindowFocused) return false;
            double since = SinceBlinkStart;
            return since >= BlinkingSeconds || since % caretBlinkPeriod < caretBlinkPeriod / 2;
        }
    }

    /// <summary>Seconds until <see cref="CaretVisible"/> next flips, so a window that rests wakes for the blink alone;
    /// never while the caret is hidden or lit steadily.</summary>
    public double CaretChangeIn
    {
        get
        {
            if (!IsFocused || !Device.Input.WindowFocused) return double.PositiveInfinity;
            double since = SinceBlinkStart, half = caretBlinkPeriod / 2;
            return since >= BlinkingSeconds ? double.PositiveInfinity : Math.Min(half - since % half, BlinkingSeconds - since);
        }
    }

    /// <summary>Takes the focus (caret at the end) as a tap would.</summary>
    public void Focus()
    {
        if (!CanFocus) return;
        Device.Input.SetFocus(this);
        MoveCaret(value.Length, extend: false);
    }

    /// <summary>The caret's x in the text component's rect, with the text component's font, alignment and shrinking.</summary>
    public float CaretX() => OffsetAt(caret);

    /// <summary>The x of the boundary before character <paramref name="index"/> in the text component's rect (selection drawing).</summary>
    public float OffsetAt(int index)
    {
        if (textComponent == null) return 0;
        var measurer = Device.TextMeasurer;
        var block = TextLayout.Layout(textComponent, textComponent.gameObject.Rect.Size, measurer);
        var prefix = Shown(value[..Math.Clamp(index, 0, value.Length)]);
        var runs = textComponent.richText ? RichText.Parse(prefix) : RichText.Plain(prefix);
        return block.Lines[0].X + TextLayout.Width(runs, block.FontSize, textComponent.bold, measurer);
    }

    protected internal override void Awake() => ShowText();

    protected internal override void OnDisable()
    {
        if (IsFocused) Device.Input.SetFocus(null);
    }

    public void OnPointerClick(PointerEvent e)
    {
        if (!CanFocus) return;
        if (!IsFocused) Device.Input.SetFocus(this);
        MoveCaret(IndexAt(e.Position), extend: false);
    }

    public void OnFocusLost()
    {
        anchor = caret;
        onEndEdit?.Invoke(value);
    }

    /// <summary>The character boundary nearest to a point, by the drawn offsets.</summary>
    private int IndexAt(Vector2 worldPoint)
    {
        if (textComponent == null || !Matrix3x2.Invert(textComponent.gameObject.Rect.LocalToWorld, out var inverse)) return value.Length;
        float x = Vector2.Transform(worldPoint, inverse).X - textComponent.gameObject.Rect.LocalRect.X;
        var distances = Enumerable.Range(0, value.Length + 1).Select(i => Math.Abs(OffsetAt(i) - x)).ToArray();
        return Array.IndexOf(distances, distances.Min());
    }

    private void SetText(string newText, bool notify)
    {
        newText ??= "";
        if (characterLimit > 0 && newText.Length > characterLimit) newText = Truncate(newText, characterLimit);
        if (newText == value) return;
        value = newText;
        caret = Math.Min(caret, value.Length);
        anchor = Math.Min(anchor, value.Length);
        ShowText();
        if (notify) onValueChanged?.Invoke(value);
    }

    private void MoveCaret(int position, bool extend)
    {
        caret = Math.Clamp(position, 0, value.Length);
        if (!extend) anchor = caret;
        blinkStart = Device.Time.Now;
    }

    private void ShowText()
    {
        if (textComponent != null) textComponent.text = DisplayText;
        if (placeholder != null) placeholder.enabled = value.Length == 0;
    }

    /// <summary>Cuts to at most <paramref name="length"/> characters without splitting a surrogate pair.</summary>
    private static string Truncate(string s, int length)
    {
        if (length <= 0) return "";
        if (s.Length <= length) return s;
        return char.IsHighSurrogate(s[length - 1]) ? s[..(length - 1)] : s[..length];
    }
}
