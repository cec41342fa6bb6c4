using System.Numerics;
using Brisolo.Platform.UI;

namespace Brisolo.Game.Art;

/// <summary>
/// The pictures of the emoji sheet by number, as texts carry them in <c>&lt;sprite=N&gt;</c>.
/// These numbers are a wire format: chat lines carry them between players, who may run different versions of the
/// app, so once a number is given out it must never change meaning, nor be dropped or reused. New pictures only
/// ever go on the end (and <see cref="EmojiArt.Count"/> grows with them).
/// </summary>
public enum Emoji
{
    Smiling = 0,
    Laughing = 1,
    Winking = 2,
    Sad = 3,
    Angry = 4,
    Surprised = 5,
    Cool = 6,
    Thinking = 7,
    ThumbsUp = 8,
    ThumbsDown = 9,
    Clapping = 10,
    Waving = 11,
    Heart = 12,
    Crown = 13,
    CrossedSwords = 14,
    Fire = 15,
    Star = 16,
    Beer = 17,
    Trophy = 18,
    Herz = 19,
    Schell = 20,
    Eichel = 21,
    Laub = 22,
    Cards = 23,
}

/// <summary>
/// The emoji sheet: small square pictures in the cards' style — flat fills, dark outlines, one pale highlight —
/// kept bold and simple, as chat shows them at text size, often no more than 32 pixels.
/// </summary>
public static class EmojiArt
{
    public const int Size = 128;

    /// <summary>How many pictures the sheet holds: numbers 0 .. Count − 1.</summary>
    public const int Count = 24;

    /// <summary>The sheet in number order, picture N at index N, named "emoji_00", "emoji_01", ….</summary>
    public static IReadOnlyList<Sprite> Sprites() =>
        Enumerable.Range(0, Count).Select(n => Sprite.FromPicture($"emoji_{n:00}", Draw((Emoji)n))).ToList();

    public static Picture Draw(Emoji emoji)
    {
        var shapes = new List<PictureShape>();
        // The unit box −1..1 fills the picture but for a thin margin, so outlines are not cut at the edge.
        var w = new ShapeWriter(shapes).Frame(new Vector2(Size / 2f), Size * 0.47f);
        switch (emoji)
        {
            case <= Emoji.Thinking: EmojiFaces.Draw(w, emoji); break;
            case <= Emoji.Waving: EmojiHands.Draw(w, emoji); break;
            case Emoji.Herz: SuitSymbols.Draw(w.Frame(Vector2.Zero, 0.96f), 0); break;
            case Emoji.Schell: SuitSymbols.Draw(w.Frame(Vector2.Zero, 0.96f), 2); break;
            case Emoji.Eichel: SuitSymbols.Draw(w.Frame(Vector2.Zero, 0.96f), 3); break;
            case Emoji.Laub: SuitSymbols.Draw(w.Frame(Vector2.Zero, 0.96f), 1); break;
            case <= Emoji.Cards: EmojiThings.Draw(w, emoji); break;
            default: throw new ArgumentOutOfRangeException(nameof(emoji), emoji, $"the emoji sheet has pictures 0..{Count - 1}");
        }
        return new Picture(Size, Size, shapes);
    }
}

/// <summary>Drawing helpers the emoji share: round-capped strokes, inked the way the suit symbols are.</summary>
internal static class EmojiPen
{
    public const float Ink = 0.075f;

    public static readonly Rgba Yellow = ArtPalette.Hex("#FFC83D");
    public static readonly Rgba YellowInk = ArtPalette.Hex("#8A5A10");
    public static readonly Rgba YellowShine = ArtPalette.Hex("#FFE58A");
    public static readonly Rgba Features = ArtPalette.Hex("#3B2412");
    public static readonly Rgba Mouth = ArtPalette.Hex("#8E1A22");
    public static readonly Rgba Tongue = ArtPalette.Hex("#F27A80");
    public static readonly Rgba Shine = new(1, 1, 1, 0.55f);

    /// <summary>An open line through the points with round joins and ends.</summary>
    public static void Stroke(this ShapeWriter w, Rgba color, IEnumerable<Vector2> points, float thickness)
    {
        var list = points.ToList();
        for (int i = 0; i + 1 < list.Count; i++) w.Line(color, list[i], list[i + 1], thickness);
        foreach (var p in list) w.Circle(color, p, thickness / 2);
    }

    /// <summary>A round-capped stroke with an ink rim, for fingers, sword grips and the like.</summary>
    public static void Limb(this ShapeWriter w, Rgba fill, Rgba ink, Vector2 from, Vector2 to, float thickness)
    {
        w.Stroke(ink, [from, to], thickness + 2 * Ink);
        w.Stroke(fill, [from, to], thickness);
    }

    /// <summary>A rounded rectangle with its ink rim inside the box.</summary>
    public static void InkedRect(this ShapeWriter w, Rgba fill, Rgba ink, float x, float y, float width, float height, float radius)
    {
        w.Rect(fill, x, y, width, height, radius);
        w.RectOutline(ink, x, y, width, height, radius, Ink);
    }

    public static void InkedCircle(this ShapeWriter w, Rgba fill, Rgba ink, Vector2 center, float radius) =>
        w.Inked(fill, ink, Curves.Ellipse(center, radius, radius, 48), Ink);

    /// <summary>A star of <paramref name="points"/> points, one pointing straight up.</summary>
    public static Vector2[] StarOutline(Vector2 center, float outer, float inner, int points = 5) =>
        Enumerable.Range(0, 2 * points).Select(i =>
        {
            double a = -Math.PI / 2 + i * Math.PI / points;
            float r = i % 2 == 0 ? outer : inner;
            return center + new Vector2(r * (float)Math.Cos(a), r * (float)Math.Sin(a));
        }).ToArray();
}
