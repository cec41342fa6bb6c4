/*
 * Breaks styled runs into lines for a given width and gives each run on a line its box. Token.From
 * first groups the runs into words, stretches of spaces and breaks; LineBreaker.Break then fills
 * Line objects from those tokens, and Line.Place later turns each into positioned runs once the
 * caller knows its x and y. All widths come from one Metrics, so breaking and placing agree for
 * that font size. A LineBreaker collects its lines in fields, so each text and size needs a new
 * one.
 */
namespace Brisolo.Platform.UI;

internal enum TokenKind { Word, Space, Break }

/// <summary>A word (pieces with no space between them, possibly of several styles), a stretch of spaces, or a line break.</summary>
internal sealed record Token(TokenKind Kind, List<Piece> Pieces)
{
    public static List<Token> From(IEnumerable<TextRun> runs, LayoutStyle style)
    {
        var tokens = new List<Token>();
        foreach (var run in runs)
        {
            // A run can add bold or italic to the text's defaults but cannot switch them off; only
            // its colour replaces the default.
            var piece = new Piece("", run.Sprite, run.Color ?? style.Color, run.Bold || style.Bold, run.Italic || style.Italic);
            if (run.IsLineBreak) tokens.Add(new Token(TokenKind.Break, []));
            else if (run.IsSprite) Append(tokens, TokenKind.Word, piece);
            else
                foreach (var (part, isSpace) in SplitAtSpaces(run.Text))
                    Append(tokens, isSpace ? TokenKind.Space : TokenKind.Word, piece.WithText(part));
        }
        return tokens;
    }

    private static void Append(List<Token> tokens, TokenKind kind, Piece piece)
    {
        // Joining across runs keeps a word whole when its style changes midway: "ab" followed by a
        // bold "cd" is one Word token with two pieces, so no line wraps between them.
        if (tokens.Count > 0 && tokens[^1].Kind == kind) tokens[^1].Pieces.Add(piece);
        else tokens.Add(new Token(kind, [piece]));
    }

    /// <summary>
    /// Cuts where space and non-space meet: "a  b" gives "a", "  ", "b". Only ' ' counts, so a tab
    /// stays inside its word, and empty text yields nothing.
    /// </summary>
    private static IEnumerable<(string Part, bool IsSpace)> SplitAtSpaces(string text)
    {
        int start = 0;
        for (int i = 1; i <= text.Length; i++)
            if (i == text.Length || (text[i] == ' ') != (text[start] == ' '))
            {
                yield return (text[start..i], text[start] == ' ');
                start = i;
            }
    }
}

/// <summary>Fills lines word by word; spaces where a line wraps are dropped, those before the text's end are kept.</summary>
internal sealed class LineBreaker(Metrics metrics, float maxWidth)
{
    /// <summary>
    /// Absorbs float rounding in summed widths, so a word that fits exactly is not wrapped.
    /// </summary>
    private const float Tolerance = 0.01f;
    private readonly List<Line> lines = [];
    /// <summary>
    /// Spaces held back until the next word shows whether they stay on the line or vanish at a
    /// wrap.
    /// </summary>
    private readonly List<Piece> spaces = [];
    private Line line = new(metrics);
    private bool afterWrap;

    public List<Line> Break(IEnumerable<Token> tokens)
    {
        foreach (var token in tokens)
        {
            switch (token.Kind)
            {
                case TokenKind.Break:
                    // Spaces just before an explicit break are dropped, so they do not shift
                    // right-aligned or centred lines.
                    spaces.Clear();
                    EndLine(wrapped: false);
                    break;
                case TokenKind.Space:
                    if (!(afterWrap && line.IsEmpty)) spaces.AddRange(token.Pieces);
                    break;
                case TokenKind.Word:
                    Place(token.Pieces);
                    break;
            }
        }
        // The last line is added even when empty, so empty text gives one line and "a\n" gives
        // two. Trailing spaces join it without a width check and may push it past the limit.
        line.Add(spaces);
        lines.Add(line);
        return lines;
    }

    private void Place(List<Piece> word)
    {
        float width = metrics.Width(word);
        if (line.Width + metrics.Width(spaces) + width <= maxWidth + Tolerance)
        {
            line.Add(spaces);
            line.Add(word);
            spaces.Clear();
            return;
        }
        spaces.Clear();
        if (!line.IsEmpty) EndLine(wrapped: true);
        if (width <= maxWidth + Tolerance) { line.Add(word); return; }
        // The line is empty here, so the first chunk starts on it. The last chunk's line stays
        // open for the next word.
        foreach (var chunk in SplitLongWord(word))
        {
            if (!line.IsEmpty) EndLine(wrapped: true);
            line.Add(chunk);
        }
    }

    private void EndLine(bool wrapped)
    {
        lines.Add(line);
        line = new Line(metrics);
        afterWrap = wrapped;
    }

    /// <summary>Cuts a word wider than a line into parts that fit, between characters (never inside a surrogate pair).</summary>
    private List<List<Piece>> SplitLongWord(List<Piece> word)
    {
        var chunks = new List<List<Piece>>();
        var current = new List<Piece>();
        float width = 0;
        // Hands the list itself to chunks, so a new list must replace it; clearing it would empty
        // the stored chunk.
        void Cut()
        {
            chunks.Add(current);
            current = [];
            width = 0;
        }
        foreach (var piece in word)
        {
            if (piece.Sprite != null)
            {
                if (current.Count > 0 && width + metrics.FontSize > maxWidth + Tolerance) Cut();
                current.Add(piece);
                width += metrics.FontSize;
                continue;
            }
            int start = 0;
            for (int i = 0; i < piece.Text.Length; i++)
            {
                if (char.IsLowSurrogate(piece.Text[i])) continue;
                // Measures the piece from its last cut as one string; width covers only the pieces
                // already in current.
                float grown = metrics.Width(piece.WithText(piece.Text[start..(i + 1)]));
                // An empty chunk takes its first character even if that alone is too wide, so no
                // empty chunk arises. With 10 per character and a limit of 25, "abcdef" becomes
                // "ab", "cd", "ef".
                if (width + grown <= maxWidth + Tolerance || (current.Count == 0 && i == start)) continue;
                if (i > start) current.Add(piece.WithText(piece.Text[start..i]));
                Cut();
                start = i;
            }
            var rest = piece.WithText(piece.Text[start..]);
            current.Add(rest);
            width += metrics.Width(rest);
        }
        if (current.Count > 0) chunks.Add(current);
        return chunks;
    }
}

/// <summary>The pieces of one line and their width; placing merges neighbours of one style into a single run.</summary>
internal sealed class Line(Metrics metrics)
{
    private readonly List<(Piece Piece, float Width)> pieces = [];

    public float Width { get; private set; }
    public bool IsEmpty => pieces.Count == 0;

    public void Add(IEnumerable<Piece> more)
    {
        foreach (var p in more)
        {
            float w = metrics.Width(p);
            pieces.Add((p, w));
            Width += w;
        }
    }

    public IReadOnlyList<PlacedRun> Place(float x, float y)
    {
        var merged = new List<(Piece Piece, float Width)>();
        foreach (var (piece, width) in pieces)
        {
            // Sprites never count as the same style, so each keeps its own run. Merged widths are
            // summed, not measured again, so the boxes add up to the line's Width.
            if (merged.Count > 0 && merged[^1].Piece.SameStyle(piece))
                merged[^1] = (merged[^1].Piece.WithText(merged[^1].Piece.Text + piece.Text), merged[^1].Width + width);
            else merged.Add((piece, width));
        }
        var runs = new List<PlacedRun>(merged.Count);
        foreach (var (piece, width) in merged)
        {
            runs.Add(new PlacedRun(piece.Text, piece.Sprite, piece.Color, piece.Bold, piece.Italic, new RectangleF(x, y, width, metrics.FontSize)));
            x += width;
        }
        return runs;
    }
}
