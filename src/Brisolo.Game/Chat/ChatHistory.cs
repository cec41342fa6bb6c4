using System.Numerics;
using Brisolo.Platform.Engine;
using Brisolo.Platform.UI;

namespace Brisolo.Game.Chat;

/// <summary>
/// The chat history in its scroll list: the text is as high as its lines (at least the view, so that a short history
/// stands at the bottom, by the input), and it scrolls by the wheel, by dragging and by keys. A new line keeps the view
/// at the bottom when it was there, and leaves it where the player scrolled back to read otherwise.
/// </summary>
public sealed class ChatHistory : Component
{
    public ScrollList? list;
    public Text? history;
    private string? fittedText;
    private float fittedWidth = -1;
    private ITextMeasurer? fittedWith;

    protected override void Update() => Fit();

    /// <summary>Lays the history out again when its text, its width or the font changed.</summary>
    public void Fit()
    {
        if (list == null || history == null) return;
        float width = list.gameObject.Rect.Size.X - 2 * list.padding;
        if (history.text == fittedText && width == fittedWidth && Device.TextMeasurer == fittedWith) return;
        list.Refresh();
        bool atBottom = list.ScrollOffset >= list.MaxScrollOffset - 1;
        (fittedText, fittedWidth, fittedWith) = (history.text, width, Device.TextMeasurer);
        float lines = TextLayout.Layout(history, new Vector2(width, 0), fittedWith).Height;
        history.gameObject.Rect.SizeDelta = new Vector2(0, MathF.Ceiling(Math.Max(lines, list.ViewportHeight - 2 * list.padding)));
        if (atBottom) list.ScrollToBottom();
        else list.Refresh();
    }

    /// <summary>The newest line in view, as when the panel opens.</summary>
    public void ScrollToNewest()
    {
        Fit();
        list?.ScrollToBottom();
    }

    /// <summary>The keys the message input leaves alone scroll the history: the arrows by a line, the page keys by a
    /// page, Ctrl+Home and Ctrl+End to the oldest and the newest line.</summary>
    public void OnInputKey(UiKey key) => list?.ScrollWithKey(key);
}
