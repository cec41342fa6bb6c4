/*
 * Draws one emoji face as vector shapes written to a ShapeWriter. Draw is the way in: it lays down
 * the head first, then the features of the chosen face, partly through the small helpers below,
 * with later shapes painted over earlier ones. Coordinates are centred on the head, whose radius
 * is 0.92, and y grows downwards, so eyes have negative y and mouths positive. Nothing is kept
 * between calls; the methods share only the colours and line width held here and in EmojiPen.
 */
using System.Numerics;
using Brisolo.Platform.UI;
using static Brisolo.Game.Art.EmojiPen;

namespace Brisolo.Game.Art;

/// <summary>
/// The faces: one round yellow head, told apart by eyes and mouth alone. Features are drawn thick and dark, as at
/// chat size a face is a handful of pixels and only the bold marks of its expression survive.
/// </summary>
internal static class EmojiFaces
{
    /// <summary>
    /// Line width of the plain mouths, in head units: 0.12 against a radius of 0.92.
    /// </summary>
    private const float Feature = 0.12f;
    private static readonly Rgba Cheek = ArtPalette.Hex("#F59B7C");
    /// <summary>
    /// These three take the place of the yellow fill, ink and shine on the angry head; the ink also
    /// draws its brows and teeth.
    /// </summary>
    private static readonly Rgba AngryRed = ArtPalette.Hex("#EF6A3A");
    private static readonly Rgba AngryInk = ArtPalette.Hex("#7A1F0C");
    private static readonly Rgba AngryShine = ArtPalette.Hex("#F8A678");
    private static readonly Rgba Tear = ArtPalette.Hex("#4FA9E8");
    private static readonly Rgba TearInk = ArtPalette.Hex("#1D5C8F");
    private static readonly Rgba Lens = ArtPalette.Hex("#1F2430");

    public static void Draw(ShapeWriter w, Emoji face)
    {
        if (face == Emoji.Angry) Head(w, AngryRed, AngryInk, AngryShine);
        else Head(w, Yellow, YellowInk, YellowShine);
        // Order within a case matters wherever shapes overlap. A new face needs a case here, or
        // Draw throws.
        switch (face)
        {
            case Emoji.Smiling:
                Eyes(w);
                Cheeks(w);
                Smile(w, 0.48f, 0.4f);
                break;
            case Emoji.Laughing:
                HappyEye(w, new(-0.32f, -0.2f));
                HappyEye(w, new(0.32f, -0.2f));
                OpenMouth(w);
                break;
            case Emoji.Winking:
                Eye(w, new(-0.32f, -0.22f));
                HappyEye(w, new(0.32f, -0.2f));
                Cheeks(w);
                // The tongue goes down before the smile, so that the mouth line runs across it and
                // it seems to hang out.
                w.Inked(Tongue, Mouth, Curves.Ellipse(new(0.2f, 0.5f), 0.17f, 0.21f, 32), 0.06f);
                w.Line(Mouth, new(0.2f, 0.36f), new(0.2f, 0.55f), 0.05f);
                Smile(w, 0.48f, 0.36f);
                break;
            case Emoji.Sad:
                // Set lower than the default -0.22 to make room for the brows: an eye reaches 0.16
                // above its centre, so its top is at -0.30 and not at -0.38.
                Eyes(w, -0.14f);
                w.Stroke(Features, [new(-0.5f, -0.36f), new(-0.18f, -0.5f)], 0.09f);
                w.Stroke(Features, [new(0.5f, -0.36f), new(0.18f, -0.5f)], 0.09f);
                // With y downwards, 205 to 335 degrees is the upper part of the ellipse: an arch
                // with its ends near y 0.56 and its top at 0.40, hence a frown.
                w.Stroke(Features, Curves.Arc(new(0, 0.68f), 0.36f, 0.28f, 205, 335, 12), Feature);
                Drop(w, new(-0.5f, 0.24f), 0.13f);
                break;
            case Emoji.Angry:
                // The inner ends lie lower than the outer ones, -0.3 against -0.5, which makes a
                // scowl; the sad brows slope the other way.
                w.Stroke(AngryInk, [new(-0.58f, -0.5f), new(-0.14f, -0.3f)], 0.14f);
                w.Stroke(AngryInk, [new(0.58f, -0.5f), new(0.14f, -0.3f)], 0.14f);
                w.Ellipse(Features, new(-0.3f, -0.12f), 0.09f, 0.12f);
                w.Ellipse(Features, new(0.3f, -0.12f), 0.09f, 0.12f);
                GrittedTeeth(w);
                break;
            case Emoji.Surprised:
                w.Stroke(Features, Curves.Arc(new(-0.32f, -0.46f), 0.17f, 0.1f, 200, 340, 8), 0.08f);
                w.Stroke(Features, Curves.Arc(new(0.32f, -0.46f), 0.17f, 0.1f, 200, 340, 8), 0.08f);
                Eye(w, new(-0.32f, -0.14f), 0.13f, 0.19f);
                Eye(w, new(0.32f, -0.14f), 0.13f, 0.19f);
                w.Inked(Mouth, Features, Curves.Ellipse(new(0, 0.45f), 0.19f, 0.24f, 32), 0.06f);
                break;
            case Emoji.Cool:
                Sunglasses(w);
                // The arc is cut unevenly and its centre moved right, so it ends near (0.41, 0.29)
                // on one side and (-0.25, 0.34) on the other: a smirk.
                w.Stroke(Features, Curves.Arc(new(0.06f, 0.12f), 0.4f, 0.34f, 30, 140, 12), Feature);
                break;
            case Emoji.Thinking:
                Thinking(w);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(face), face, "not a face");
        }
    }

    private static void Head(ShapeWriter w, Rgba fill, Rgba ink, Rgba shine)
    {
        w.Inked(fill, ink, Curves.Ellipse(Vector2.Zero, 0.92f, 0.92f, 72), Ink);
        w.Ellipse(shine, new(-0.42f, -0.55f), 0.22f, 0.12f);
    }

    private static void Eyes(ShapeWriter w, float y = -0.22f)
    {
        Eye(w, new(-0.32f, y));
        Eye(w, new(0.32f, y));
    }

    /// <summary>
    /// The glint is derived from the radii, so it keeps its proportions in larger eyes: at 0.1 by
    /// 0.16 it lies 0.03 right of the centre and 0.064 above it, with radius 0.035.
    /// </summary>
    private static void Eye(ShapeWriter w, Vector2 at, float rx = 0.1f, float ry = 0.16f)
    {
        w.Ellipse(Features, at, rx, ry);
        w.Circle(ArtPalette.Linen, at + new Vector2(rx * 0.3f, -ry * 0.4f), rx * 0.35f);
    }

    /// <summary>A closed, smiling eye: an arch.</summary>
    private static void HappyEye(ShapeWriter w, Vector2 at) =>
        w.Stroke(Features, Curves.Arc(at + new Vector2(0, 0.08f), 0.17f, 0.15f, 195, 345, 10), 0.11f);

    private static void Cheeks(ShapeWriter w)
    {
        w.Ellipse(Cheek, new(-0.58f, 0.14f), 0.15f, 0.09f);
        w.Ellipse(Cheek, new(0.58f, 0.14f), 0.15f, 0.09f);
    }

    /// <summary>
    /// The arc is the lower part of an ellipse, so its ends lie above its middle: with width 0.48
    /// and depth 0.4 it dips from about y 0.25 to 0.48.
    /// </summary>
    private static void Smile(ShapeWriter w, float width, float depth) =>
        w.Stroke(Features, Curves.Arc(new(0, 0.08f), width, depth, 25, 155, 14), Feature);

    /// <summary>A wide-open laugh: the mouth a half moon with teeth along the top and the tongue below.</summary>
    private static void OpenMouth(ShapeWriter w)
    {
        // Held as an array because the fill and the outline both go through it.
        var mouth = Curves.Arc(new(0, 0.08f), 0.58f, 0.6f, 0, 180, 24).ToArray();
        w.Fill(Mouth, mouth);
        w.Ellipse(Tongue, new(0, 0.5f), 0.28f, 0.13f);
        w.Rect(ArtPalette.Linen, -0.46f, 0.08f, 0.92f, 0.13f, 0.04f);
        // Drawn last so that the rim covers the top edge of the teeth, which lies on the mouth's
        // straight edge at y 0.08.
        w.Outline(Features, mouth, 0.08f);
    }

    private static void GrittedTeeth(ShapeWriter w)
    {
        const float x = -0.4f, y = 0.3f, width = 0.8f, height = 0.26f;
        w.Rect(ArtPalette.Linen, x, y, width, height, 0.08f);
        w.Line(AngryInk, new(x, y + height / 2), new(x + width, y + height / 2), 0.045f);
        foreach (var t in new[] { 0.25f, 0.5f, 0.75f }) w.Line(AngryInk, new(x + width * t, y), new(x + width * t, y + height), 0.045f);
        // The frame follows the lines because they end exactly on its edge, and its stroke covers
        // their ends.
        w.RectOutline(AngryInk, x, y, width, height, 0.08f, 0.07f);
    }

    /// <summary>A tear: a drop pointing up, round below.</summary>
    private static void Drop(ShapeWriter w, Vector2 at, float r)
    {
        // The arc goes round the bottom and stops 25 degrees above the middle on either side,
        // close to where straight lines from the point touch the circle, so the sides join it
        // almost without a corner.
        Vector2[] drop = [at + new Vector2(0, -2.1f * r), .. Curves.Arc(at, r, r, -25, 205, 16)];
        w.Inked(Tear, TearInk, drop, 0.05f);
        w.Ellipse(Shine, at + new Vector2(-r * 0.35f, -r * 0.2f), r * 0.25f, r * 0.35f);
    }

    private static void Sunglasses(ShapeWriter w)
    {
        // Arms and bridge come before the lenses, which hide their inner ends: an arm starts at
        // 0.62, just inside the lens edge at 0.63.
        w.Stroke(Features, [new(-0.62f, -0.3f), new(-0.86f, -0.38f)], 0.08f);
        w.Stroke(Features, [new(0.62f, -0.3f), new(0.86f, -0.38f)], 0.08f);
        w.Stroke(Features, Curves.Arc(new(0, -0.2f), 0.12f, 0.08f, 200, 340, 8), 0.08f);
        foreach (var side in new[] { -1f, 1f })
        {
            float x = side * 0.36f;
            // The arc runs from the right corner round below to the left one. Its first and last
            // points are those two corners, already listed, so they are dropped.
            Vector2[] lens = [new(x - 0.27f, -0.34f), new(x + 0.27f, -0.34f), .. Curves.Arc(new(x, -0.34f), 0.27f, 0.3f, 0, 180, 16).Skip(1).SkipLast(1)];
            w.Inked(Lens, Features, lens, 0.06f);
            w.Line(new Rgba(1, 1, 1, 0.7f), new(x - 0.16f, -0.27f), new(x + 0.02f, -0.14f), 0.05f);
        }
    }

    /// <summary>A raised brow, a flat mouth pulled to one side, and a hand at the chin with a finger along the cheek.</summary>
    private static void Thinking(ShapeWriter w)
    {
        w.Stroke(Features, [new(-0.5f, -0.44f), new(-0.16f, -0.46f)], 0.09f);
        w.Stroke(Features, Curves.Arc(new(0.32f, -0.46f), 0.18f, 0.12f, 200, 340, 8), 0.09f);
        Eye(w, new(-0.32f, -0.2f));
        Eye(w, new(0.32f, -0.22f));
        w.Stroke(Features, [new(-0.12f, 0.34f), new(0.34f, 0.26f)], Feature);
        w.Limb(Yellow, YellowInk, new(-0.2f, 0.72f), new(-0.52f, 0.3f), 0.17f);
        // The hand covers the foot of the finger at (-0.2, 0.72), so the two read as one piece.
        w.Inked(Yellow, YellowInk, Curves.Ellipse(new(-0.08f, 0.78f), 0.34f, 0.2f, 32), Ink);
        w.Line(YellowInk, new(-0.14f, 0.8f), new(0.18f, 0.8f), 0.05f);
    }
}
