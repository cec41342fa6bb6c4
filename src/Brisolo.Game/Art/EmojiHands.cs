using System.Numerics;
using Brisolo.Platform.UI;
using static Brisolo.Game.Art.EmojiPen;

namespace Brisolo.Game.Art;

/// <summary>The hands, in the faces' yellow: a fist with its thumb up (or, turned, down), and the open hand that claps and waves.</summary>
internal static class EmojiHands
{
    private static readonly Rgba Sleeve = ArtPalette.Hex("#2F5DA8");
    private static readonly Rgba SleeveInk = ArtPalette.Hex("#16305E");
    private static readonly Rgba Motion = ArtPalette.Hex("#8A5A10");

    public static void Draw(ShapeWriter w, Emoji hand)
    {
        switch (hand)
        {
            case Emoji.ThumbsUp: Thumb(w); break;
            // The same fist turned half round: the cuff then comes in from the right, as a hand pointing down does.
            case Emoji.ThumbsDown: Thumb(w.Frame(Vector2.Zero, 1, turn: true)); break;
            case Emoji.Clapping: Clapping(w); break;
            case Emoji.Waving: Waving(w); break;
            default: throw new ArgumentOutOfRangeException(nameof(hand), hand, "not a hand");
        }
    }

    private static void Thumb(ShapeWriter w)
    {
        w.InkedRect(Sleeve, SleeveInk, -0.95f, 0.0f, 0.42f, 0.84f, 0.08f);
        w.Limb(Yellow, YellowInk, new(-0.16f, 0.1f), new(-0.08f, -0.74f), 0.34f);
        w.InkedRect(Yellow, YellowInk, -0.6f, -0.12f, 1.22f, 1.0f, 0.3f);
        // The curled fingers: creases across the fist, stopping short of its left edge where the palm is.
        foreach (var y in new[] { 0.13f, 0.37f, 0.61f }) w.Stroke(YellowInk, [new(0.02f, y), new(0.58f, y)], 0.065f);
        w.Ellipse(YellowShine, new(-0.2f, -0.52f), 0.06f, 0.14f);
    }

    /// <summary>An open hand, palm to the viewer, thumb to the left, fingers up, its palm's middle at the origin.</summary>
    private static void OpenHand(ShapeWriter w)
    {
        (float X, float Tip)[] fingers = [(-0.33f, -0.78f), (-0.11f, -0.98f), (0.11f, -0.96f), (0.32f, -0.74f)];
        foreach (var (x, tip) in fingers) w.Limb(Yellow, YellowInk, new(x, -0.1f), new(x * 1.12f, tip), 0.2f);
        w.Limb(Yellow, YellowInk, new(-0.28f, 0.2f), new(-0.72f, -0.22f), 0.22f);
        w.InkedRect(Yellow, YellowInk, -0.45f, -0.34f, 0.9f, 0.9f, 0.32f);
        // The palm's cover hides where the fingers meet it; short lines bring the gaps back.
        foreach (var (x, _) in fingers.Skip(1)) w.Line(YellowInk, new(x - 0.11f, -0.34f), new(x - 0.11f, -0.22f), 0.05f);
        w.Stroke(YellowInk, Curves.Arc(new(-0.05f, 0.05f), 0.2f, 0.18f, 20, 120, 8), 0.05f);
    }

    private static void Clapping(ShapeWriter w)
    {
        w.Turned(new(-0.26f, 0.22f), 24, h => OpenHand(h.Frame(Vector2.Zero, 0.68f)));
        w.Turned(new(0.26f, 0.22f), -24, h => OpenHand(h.Frame(Vector2.Zero, 0.68f)), mirror: true);
        foreach (var (from, to) in new[] { (new Vector2(-0.42f, -0.78f), new Vector2(-0.58f, -0.94f)), (new(0, -0.84f), new(0, -1.0f)), (new(0.42f, -0.78f), new(0.58f, -0.94f)) })
            w.Stroke(Motion, [from, to], 0.08f);
    }

    private static void Waving(ShapeWriter w)
    {
        w.Turned(new(-0.08f, 0.2f), 18, h => OpenHand(h.Frame(Vector2.Zero, 0.84f)));
        w.Stroke(Motion, Curves.Arc(new(0.05f, 0.0f), 0.82f, 0.82f, -58, -18, 8), 0.08f);
        w.Stroke(Motion, Curves.Arc(new(0.05f, 0.0f), 0.98f, 0.98f, -52, -24, 8), 0.08f);
        w.Stroke(Motion, Curves.Arc(new(-0.1f, 0.2f), 0.82f, 0.82f, 122, 162, 8), 0.08f);
    }
}
