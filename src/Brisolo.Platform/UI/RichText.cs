using System.Globalization;
using System.Text;

namespace Brisolo.Platform.UI;

/// <summary>
/// A piece of text in one style. <see cref="Color"/> null means the text's own colour. A run with a
/// <see cref="Sprite"/> is an inline picture and has no text; a line break is a run of exactly "\n".
/// </summary>
public sealed record TextRun(string Text, Rgba? Color = null, bool Bold = false, bool Italic = false, int? Sprite = null)
{
    public bool IsLineBreak => Sprite == null && Text == "\n";
    public bool IsSprite => Sprite != null;

    public static TextRun LineBreak(Rgba? color = null, bool bold = false, bool italic = false) => new("\n", color, bold, italic);
    public static TextRun Picture(int sprite, Rgba? color = null, bool bold = false, bool italic = false) => new("", color, bold, italic, sprite);
}

/// <summary>
/// Reads the markup of the app's texts: &lt;color=#RRGGBB&gt; or &lt;color=#RRGGBBAA&gt; … &lt;/color&gt; (nested: the innermost wins),
/// &lt;b&gt; … &lt;/b&gt;, &lt;i&gt; … &lt;/i&gt;, &lt;sprite=N&gt;, and &lt;lt&gt; and &lt;gt&gt; for a literal "&lt;" and "&gt;" (what
/// <see cref="Escape"/> writes). Tag names ignore case. Anything else in angle brackets, or a tag that does not parse,
/// stays literal text; a closing tag with nothing open is dropped. Never throws.
/// </summary>
public static class RichText
{
    private readonly record struct Style(Rgba? Color, bool Bold, bool Italic);

    public static IReadOnlyList<TextRun> Parse(string text) => new Parser(text, markup: true).Run();

    /// <summary>The text without markup: one run per line, split at line breaks.</summary>
    public static IReadOnlyList<TextRun> Plain(string text) => new Parser(text, markup: false).Run();

    /// <summary>Text from outside (a room name, a nickname, a chat line) shown exactly as it came, never as markup:
    /// each angle bracket becomes the tag that draws it, so no bracket is left to open or close a tag.</summary>
    public static string Escape(string text)
    {
        if (text.AsSpan().IndexOfAny('<', '>') < 0) return text;
        var escaped = new StringBuilder(text.Length + 16);
        foreach (char c in text)
        {
            if (c == '<') escaped.Append(LessThan);
            else if (c == '>') escaped.Append(GreaterThan);
            else escaped.Append(c);
        }
        return escaped.ToString();
    }

    private const string LessThan = "<lt>", GreaterThan = "<gt>";

    private sealed class Parser(string text, bool markup)
    {
        private readonly List<TextRun> runs = [];
        private readonly StringBuilder pending = new();
        private readonly Stack<Rgba> colors = new();
        private Style pendingStyle;
        private int bold, italic;

        private Style Current => new(colors.Count > 0 ? colors.Peek() : null, bold > 0, italic > 0);

        public IReadOnlyList<TextRun> Run()
        {
            for (int i = 0; i < text.Length; i++)
            {
                char c = text[i];
                if (c == '\r' && i + 1 < text.Length && text[i + 1] == '\n') continue;
                if (c == '\n') { Add(TextRun.LineBreak(Current.Color, Current.Bold, Current.Italic)); continue; }
                if (markup && c == '<' && TryTag(i) is { } end) { i = end; continue; }
                Append(c);
            }
            Flush();
            return runs;
        }

        private void Append(char c)
        {
            if (pending.Length > 0 && pendingStyle != Current) Flush();
            pendingStyle = Current;
            pending.Append(c);
        }

        private void Add(TextRun run)
        {
            Flush();
            runs.Add(run);
        }

        private void Flush()
        {
            if (pending.Length == 0) return;
            runs.Add(new TextRun(pending.ToString(), pendingStyle.Color, pendingStyle.Bold, pendingStyle.Italic));
            pending.Clear();
        }

        /// <summary>Applies the tag that starts at <paramref name="start"/>; its end index, or null when it is no tag.</summary>
        private int? TryTag(int start)
        {
            int end = text.IndexOf('>', start + 1);
            if (end < 0) return null;
            var body = text.AsSpan(start + 1, end - start - 1);
            if (body.Contains('<')) return null;
            return Apply(body) ? end : null;
        }

        private bool Apply(ReadOnlySpan<char> tag)
        {
            if (Is(tag, "lt")) Append('<');
            else if (Is(tag, "gt")) Append('>');
            else if (Is(tag, "b")) bold++;
            else if (Is(tag, "i")) italic++;
            else if (Is(tag, "/b")) bold = Math.Max(0, bold - 1);
            else if (Is(tag, "/i")) italic = Math.Max(0, italic - 1);
            else if (Is(tag, "/color")) colors.TryPop(out _);
            else if (TryValue(tag, "color=", out var hex) && hex.StartsWith('#') && Rgba.FromHex(hex.ToString()) is { } color) colors.Push(color);
            else if (TryValue(tag, "sprite=", out var n) && int.TryParse(n, NumberStyles.None, CultureInfo.InvariantCulture, out var sprite))
                Add(TextRun.Picture(sprite, Current.Color, Current.Bold, Current.Italic));
            else return false;
            return true;
        }

        private static bool Is(ReadOnlySpan<char> tag, string name) => tag.Equals(name, StringComparison.OrdinalIgnoreCase);

        private static bool TryValue(ReadOnlySpan<char> tag, string prefix, out ReadOnlySpan<char> value)
        {
            bool match = tag.StartsWith(prefix, StringComparison.OrdinalIgnoreCase);
            value = match ? tag[prefix.Length..] : [];
            return match;
        }
    }
}
