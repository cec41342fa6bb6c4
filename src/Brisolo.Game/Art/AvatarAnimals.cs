/*
 * Paints eight animal portraits, each as a stack of flat vector shapes sent straight to the
 * ShapeWriter passed in. The order of the calls is the depth: a later shape covers an earlier one,
 * so ears, horns and collars come before the head that hides their roots, and eyes and mouth come
 * near the end. Coordinates are pixels about the picture's middle with y growing downward, and
 * most pairs are drawn by a loop that multiplies x by a side of -1 or 1. Shapes that run past the
 * ground's radius go through Cut. The methods share only constant colours and do not call one
 * another, and none of them paints the round ground or the closing ring.
 */
using System.Numerics;
using Brisolo.Platform.UI;
using static Brisolo.Game.Art.AvatarPen;

namespace Brisolo.Game.Art;

/// <summary>
/// The animals among the avatars, each seen from the front but the eagle, and each told by the one mark that names
/// it even at 48 pixels: the marmot's teeth, the ibex's ridged horns, the chamois's striped face, the cow's bell,
/// the fox's white cheeks, the owl's eyes, the eagle's beak, the dog's white blaze.
/// </summary>
internal static class AvatarAnimals
{
    private static readonly Rgba Wood = ArtPalette.Hex("#6B3B1F");

    /// <summary>
    /// Built from the back forward: body, ears, head, muzzle, face, then the paws over the chest.
    /// </summary>
    public static void Marmot(ShapeWriter w)
    {
        var fur = ArtPalette.Hex("#A97C52");
        var cap = ArtPalette.Hex("#6B4A2E");
        var pale = ArtPalette.Hex("#EAD3AE");
        // The arc from 180 to 360 degrees is the upper half of the ellipse, from (-40, 40) over
        // (0, 4) to (40, 40). The two corners at y 80 lie far outside the ground, so Cut closes
        // the body along the ground's edge.
        w.Cut(fur, [.. Curves.Arc(new(0, 40), 40, 36, 180, 360, 24), new(44, 80), new(-44, 80)]);
        w.Cut(pale, Curves.Ellipse(new(0, 52), 22, 24), inked: false);
        foreach (var side in new[] { -1f, 1f })
        {
            w.InkedEllipse(fur, new(side * 23, -21), 6, 5.5f);
            w.Ellipse(cap, new(side * 23, -20.5f), 3, 2.6f);
        }
        var head = Curves.Ellipse(new(0, -6), 29, 22, 48);
        w.Fill(fur, head);
        // The cap follows the head's own ellipse from 196 to 344 degrees, so it ends at x = 29·cos
        // 344° ≈ 27.9 and y = -6 + 22·sin 344° ≈ -12, just where the brow line starts back. If the
        // head's centre or radii change, these end points must change with them.
        w.Fill(cap, [.. Curves.Arc(new(0, -6), 29, 22, 196, 344, 16), .. Curves.Bezier(new(27.9f, -12), new(14, -19), new(4, -13), new(0, -13), 6),
            .. Curves.Bezier(new(0, -13), new(-4, -13), new(-14, -19), new(-27.9f, -12), 6)]);
        // The ink waits until the cap is filled; drawn with the fur, as Blob does it, the cap
        // would cover its inner half.
        w.Outline(Line, head, Ink);
        w.InkedEllipse(pale, new(0, 5), 16, 11);
        w.Eyes(-8, 13, 3.6f);
        foreach (var side in new[] { -1f, 1f })
        {
            w.Line(Line, new(side * 13, 4), new(side * 25, 1), 1);
            w.Line(Line, new(side * 13, 7), new(side * 24, 8), 1);
        }
        w.Ellipse(Line, new(0, -1), 5, 3.4f);
        w.Stroke(Line, [new(-5, 7), new(0, 4.5f), new(5, 7)], 1.6f);
        // The teeth mirror each other, from -4.2 to -0.2 and from 0.2 to 4.2. Their ink is 1.4
        // instead of the usual 3, which would swallow much of a tooth only 4 wide.
        w.Inked(White, Line, Curves.RoundedRect(-4.2f, 8, 4, 6.5f, 1.2f, 3), 1.4f);
        w.Inked(White, Line, Curves.RoundedRect(0.2f, 8, 4, 6.5f, 1.2f, 3), 1.4f);
        foreach (var side in new[] { -1f, 1f })
        {
            w.InkedEllipse(fur, new(side * 9, 26), 7.5f, 5.5f);
            w.Line(Line, new(side * 6, 29), new(side * 6, 31), 1.2f);
            w.Line(Line, new(side * 10, 29.5f), new(side * 10, 31.5f), 1.2f);
        }
    }

    /// <summary>
    /// The horns, ears and beard go down before the head, which covers their roots.
    /// </summary>
    public static void Ibex(ShapeWriter w)
    {
        var coat = ArtPalette.Hex("#A48A6C");
        var horn = ArtPalette.Hex("#D4BE8E");
        var ridge = ArtPalette.Hex("#8F7650");
        w.Cut(ArtPalette.Hex("#8C7358"), Shoulders(30, 46));
        foreach (var side in new[] { -1f, 1f })
        {
            var spine = Curve(new(side * 7, -20), new(side * 7, -43), new(side * 24, -53), new(side * 37, -40), 16);
            w.Blob(horn, Tapered(spine, 14, 4));
            // Starting at 3 keeps the ridges off the horn's root, and stopping two points early
            // keeps them off the tip. It also guarantees that both neighbours, k - 1 and k + 1,
            // exist for the direction below.
            for (int k = 3; k < spine.Length - 2; k += 2)
            {
                var along = Vector2.Normalize(spine[k + 1] - spine[k - 1]);
                // Turned a quarter from the horn's direction, this is half a ridge. Its length
                // shrinks from below 5.5 toward 2.3, following the taper of the horn.
                var across = new Vector2(-along.Y, along.X) * (5.5f - 3.2f * k / spine.Length);
                w.Line(ridge, spine[k] + across, spine[k] - across, 1.8f);
            }
            w.Blob(coat, Tapered(Curve(new(side * 14, -12), new(side * 22, -16), new(side * 30, -15), new(side * 35, -10), 8), 9, 2));
        }
        w.Blob(ArtPalette.Hex("#5E4A36"), [new(-6, 30), new(6, 30), new(1, 48), new(-1, 48)]);
        // The right half of the head, from the top of the middle line to the chin. Each curve
        // starts where the one before it ended, so a moved joint must be changed in both.
        Vector2[] half = [new(0, -27), .. Curves.Bezier(new(0, -27), new(11, -27), new(18, -19), new(17, -6), 8),
            .. Curves.Bezier(new(17, -6), new(16, 8), new(13, 20), new(11, 27), 8),
            .. Curves.Bezier(new(11, 27), new(9, 34), new(4, 35), new(0, 35), 6)];
        // The half begins and ends on the middle line, at x 0, so its mirror image repeats both
        // points; Skip and SkipLast drop them.
        w.Blob(coat, [.. half, .. Curves.MirrorX(half).Skip(1).SkipLast(1)]);
        w.Ellipse(ArtPalette.Hex("#D9C6A8"), new(0, 25), 10, 8.5f);
        w.Ellipse(Line, new(-4, 26), 2, 1.5f);
        w.Ellipse(Line, new(4, 26), 2, 1.5f);
        w.Smile(new(0, 28), 4, 2.5f, 1.6f, Line);
        w.Eyes(-6, 10, 3.2f);
    }

    /// <summary>
    /// The face is assembled in layers: cream ground, dark stripes, tan cheeks, and only then the
    /// outline.
    /// </summary>
    public static void Chamois(ShapeWriter w)
    {
        var tan = ArtPalette.Hex("#A8703F");
        var cream = ArtPalette.Hex("#F6EFE2");
        w.Cut(ArtPalette.Hex("#7E522C"), Shoulders(30, 44));
        foreach (var side in new[] { -1f, 1f })
        {
            w.Blob(Line, Tapered(Curve(new(side * 6, -20), new(side * 6, -42), new(side * 15, -54), new(side * 18, -42), 12), 6.5f, 2));
            var ear = Curve(new(side * 14, -14), new(side * 21, -24), new(side * 28, -30), new(side * 34, -31), 8);
            w.Blob(tan, Tapered(ear, 12, 2));
            // Points 2 to 6 of the ear's spine, so the pale streak stops short of both root and
            // tip.
            w.Stroke(cream, ear[2..7], 2.4f);
        }
        Vector2[] half = [new(0, -25), .. Curves.Bezier(new(0, -25), new(12, -25), new(19, -17), new(19, -5), 8),
            .. Curves.Bezier(new(19, -5), new(19, 7), new(13, 17), new(10, 22), 8),
            .. Curves.Bezier(new(10, 22), new(7, 27), new(3, 28), new(0, 28), 6)];
        Vector2[] head = [.. half, .. Curves.MirrorX(half).Skip(1).SkipLast(1)];
        w.Fill(cream, head);
        foreach (var side in new[] { -1f, 1f })
        {
            w.Fill(Line, Tapered(Curve(new(side * 7, -24), new(side * 13, -12), new(side * 12, 4), new(side * 7, 21), 10), 8, 5));
            // The cheek reaches slightly past the head's edge, as at x 19.5; the outline drawn
            // afterwards hides the overlap.
            w.Fill(tan, [new(side * 18, -14), new(side * 19.5f, 0), new(side * 15, 12)]);
        }
        w.Outline(Line, head, Ink);
        // These eyes sit on the dark stripes, where the shared Eyes would be lost, so a cream disc
        // of radius 5.2 goes under each eye of 3.6. The glint's offset is not multiplied by side:
        // the light falls from the same direction on both.
        foreach (var side in new[] { -1f, 1f })
        {
            w.Circle(cream, new(side * 12, -6), 5.2f);
            w.Circle(ArtPalette.Hex("#3B2412"), new(side * 12, -6), 3.6f);
            w.Circle(Shine, new(side * 12 + 1.2f, -7.6f), 1.3f);
        }
        w.Ellipse(Line, new(0, 22), 5.5f, 3.5f);
        w.Smile(new(0, 24), 3.5f, 2.5f, 1.6f, Line);
    }

    /// <summary>
    /// The collar and bell belong to the body and are drawn before the head.
    /// </summary>
    public static void Cow(ShapeWriter w)
    {
        var white = ArtPalette.Hex("#FBF6EE");
        var brown = ArtPalette.Hex("#9A4E2A");
        var pink = ArtPalette.Hex("#F2B3A8");
        w.Cut(white, Shoulders(28, 50));
        // The patch's centre is about 61.6 from the middle, outside the ground of 58, so only its
        // inner part survives the cut.
        w.Cut(brown, Curves.Ellipse(new(-36, 50), 18, 14), inked: false);
        w.Cut(ArtPalette.Hex("#C62833"), Tapered(Curve(new(-34, 20), new(-12, 34), new(12, 34), new(34, 20)), 6, 6));
        // The middle of the collar's curve lies at y 30.5, so a bell whose top is at 31 hangs from
        // it. Move the two together.
        w.Blob(ArtPalette.Gold, [new(-5, 31), new(5, 31), new(11, 47), new(-11, 47)]);
        w.Line(ArtPalette.GoldDark, new(-9, 43), new(9, 43), 2);
        w.InkedEllipse(ArtPalette.GoldDark, new(0, 48.5f), 3, 3);
        foreach (var side in new[] { -1f, 1f })
        {
            w.Blob(ArtPalette.Hex("#EFE3C2"), Tapered(Curve(new(side * 13, -22), new(side * 22, -26), new(side * 28, -33), new(side * 26, -43), 10), 7.5f, 3));
            var ear = Curve(new(side * 19, -12), new(side * 27, -13), new(side * 35, -11), new(side * 41, -6), 8);
            w.Blob(white, Tapered(ear, 11, 4));
            w.Fill(pink, Tapered(ear[2..7], 4.5f, 2.5f));
        }
        w.InkedEllipse(white, new(0, -6), 22, 24);
        w.Fill(brown, [new(-21, -14), new(-13, -25), new(-5, -22), new(-3, -12), new(-9, -3), new(-20, -3)]);
        w.Blob(brown, EmojiPen.StarOutline(new(3, -27), 6, 3, 5));
        w.Eyes(-9, 10, 3.4f);
        // The muzzle reaches down to y 27 while the head ends at 18, so it must follow the head to
        // cover the ink of its chin.
        w.InkedEllipse(pink, new(0, 14), 20, 13);
        w.Ellipse(ArtPalette.Hex("#7A3A34"), new(-7, 12), 2.6f, 3.6f);
        w.Ellipse(ArtPalette.Hex("#7A3A34"), new(7, 12), 2.6f, 3.6f);
        w.Smile(new(0, 17), 6, 3.5f, 1.8f, ArtPalette.Hex("#7A3A34"));
    }

    public static void Fox(ShapeWriter w)
    {
        var orange = ArtPalette.Hex("#E8762B");
        var cream = ArtPalette.Hex("#FFF4E2");
        var dark = ArtPalette.Hex("#4A2A16");
        w.Cut(orange, Shoulders(30, 46));
        w.Cut(cream, Curves.Ellipse(new(0, 56), 16, 28));
        foreach (var side in new[] { -1f, 1f })
        {
            w.Blob(orange, [new(side * 9, -20), new(side * 27, -46), new(side * 30, -12)]);
            w.Fill(dark, [new(side * 14, -20), new(side * 26, -40), new(side * 27, -17)]);
        }
        // The right half again, with straight runs to (33, 6) and (24, 8) that give the cheek its
        // point.
        Vector2[] half = [new(0, -26), .. Curves.Bezier(new(0, -26), new(14, -26), new(25, -18), new(27, -4), 8), new(33, 6), new(24, 8),
            .. Curves.Bezier(new(24, 8), new(18, 16), new(10, 24), new(0, 28), 8)];
        Vector2[] head = [.. half, .. Curves.MirrorX(half).Skip(1).SkipLast(1)];
        w.Fill(orange, head);
        // From (33, 6) on, the mask retraces the head's lower contour point for point, so the
        // cream meets the edge without a gap. A change to that part of the head must be repeated
        // here.
        Vector2[] mask = [new(0, 12), new(6, 6), new(16, 3), new(33, 6), new(24, 8), .. Curves.Bezier(new(24, 8), new(18, 16), new(10, 24), new(0, 28), 8)];
        w.Fill(cream, [.. mask, .. Curves.MirrorX(mask).Skip(1).SkipLast(1)]);
        w.Outline(Line, head, Ink);
        w.Eyes(-4, 11, 3.4f);
        w.Ellipse(Line, new(0, 21), 5, 3.6f);
        w.Smile(new(0, 23), 4, 2.5f, 1.6f, Line);
    }

    /// <summary>
    /// The night sky comes first, then the bird, then the branch across it, and the toes on top of
    /// the branch.
    /// </summary>
    public static void Owl(ShapeWriter w)
    {
        var brown = ArtPalette.Hex("#8B5A33");
        var light = ArtPalette.Hex("#E8D1A6");
        var dark = ArtPalette.Hex("#5E3B20");
        // No Cut is needed here: the disc's centre is about 46.9 from the middle, and with its
        // radius of 8 it ends near 54.9, inside the ground.
        w.Circle(ArtPalette.Hex("#FFF3C4"), new(36, -30), 8);
        foreach (var (x, y, r) in new[] { (-38f, -24f, 1.6f), (-28f, -40f, 1.3f), (42f, -8f, 1.3f), (24f, -44f, 1.1f) })
            w.Circle(ArtPalette.Hex("#FFF3C4"), new(x, y), r);
        foreach (var side in new[] { -1f, 1f })
            w.Blob(brown, [new(side * 30, -24), new(side * 24, -48), new(side * 10, -30)]);
        w.Cut(brown, Curves.Ellipse(new(0, 14), 36, 44));
        foreach (var side in new[] { -1f, 1f })
            w.Cut(dark, Tapered(Curve(new(side * 30, 0), new(side * 36, 20), new(side * 32, 40), new(side * 22, 56), 10), 10, 4));
        w.Cut(light, Curves.Ellipse(new(0, 34), 20, 22), inked: false);
        foreach (var (x, y) in new[] { (-8f, 24f), (8f, 24f), (0f, 32f), (-10f, 38f), (10f, 38f), (0f, 45f) })
            w.Stroke(dark, [new(x - 3, y - 2), new(x, y), new(x + 3, y - 2)], 1.6f);
        // Both ends lie at x ±70, beyond the ground, so the branch appears to run through the
        // whole picture.
        w.Cut(Wood, Tapered(Curve(new(-70, 50), new(-20, 46), new(20, 50), new(70, 46)), 8, 8));
        foreach (var side in new[] { -1f, 1f })
            foreach (var dx in new[] { -3f, 0f, 3f })
                w.InkedEllipse(ArtPalette.Hex("#E9A43A"), new(side * 10 + dx, 45), 2, 3);

        w.InkedEllipse(light, new(-12, -8), 15, 15);
        w.InkedEllipse(light, new(12, -8), 15, 15);
        // The two eye discs overlap, and their outlines cross 9 above and below their centres.
        // This ellipse, 11 high each way and without ink, paints over the crossing lines and joins
        // the discs into one face. It must precede the irises, since it reaches x 10 and they
        // begin at 2.5.
        w.Fill(light, Curves.Ellipse(new(0, -8), 10, 11));
        foreach (var side in new[] { -1f, 1f })
        {
            w.InkedEllipse(ArtPalette.Hex("#F5A623"), new(side * 12, -8), 9.5f, 9.5f);
            w.Circle(Line, new(side * 12, -7), 5);
            w.Circle(Shine, new(side * 12 + 2, -9.5f), 1.8f);
        }
        w.Blob(ArtPalette.Hex("#E9C04A"), [new(-5, 0), new(5, 0), new(0, 11)]);
    }

    /// <summary>
    /// Seen from the side and facing right, so the outlines are written out whole, with nothing
    /// mirrored.
    /// </summary>
    public static void Eagle(ShapeWriter w)
    {
        var dark = ArtPalette.Hex("#4E321E");
        var gold = ArtPalette.Hex("#C58A45");
        var beak = ArtPalette.Hex("#F2C23A");
        w.Cut(dark, [new(-70, 80), new(-44, 22), new(-10, 24), new(20, 30), new(42, 46), new(70, 80)]);
        foreach (var (x, y) in new[] { (-30f, 36f), (-16f, 40f), (0f, 42f), (15f, 46f), (-20f, 47f), (-6f, 50f) })
            w.Stroke(ArtPalette.Hex("#7A5234"), Curves.Arc(new(x, y), 6, 4, 20, 160, 6), 1.6f);
        // The points from (10, 24) on zigzag back to the left, making a ragged feather edge over
        // the dark body.
        Vector2[] head = [new(-34, 40), new(-26, 4), .. Curves.Bezier(new(-26, 4), new(-26, -20), new(-10, -34), new(6, -32), 10),
            .. Curves.Bezier(new(6, -32), new(16, -31), new(22, -26), new(23, -18), 6), new(22, -4), new(16, 8),
            new(10, 24), new(4, 20), new(-2, 28), new(-8, 23), new(-14, 32), new(-20, 27), new(-26, 36)];
        w.Blob(gold, head);
        // The first pair names Vector2 because the array takes its type from it; the bare new(...)
        // pairs have no type of their own.
        foreach (var (a, b) in new[] { (new Vector2(-16, -6), new Vector2(-10, 2)), (new(-20, 8), new(-14, 16)), (new(-8, 10), new(-2, 18)) })
            w.Stroke(ArtPalette.Hex("#9A6530"), [a, b], 1.6f);
        // Both ends of the bill lie inside the head, so it has to be drawn after it. The tip at
        // (42, 0) hangs below the underside, near y -6, which makes the hook.
        Vector2[] bill = [new(16, -25), .. Curves.Bezier(new(16, -25), new(32, -28), new(45, -18), new(42, 0), 12),
            .. Curves.Bezier(new(42, 0), new(40, -6), new(36, -7), new(32, -6), 4), new(20, -4)];
        w.Blob(beak, bill);
        w.Stroke(ArtPalette.Hex("#B07A1A"), [new(20, -10), new(27, -11), new(33, -9)], 1.8f);
        w.InkedEllipse(ArtPalette.Hex("#F5A623"), new(5, -15), 6.5f, 6.5f);
        w.Circle(Line, new(6, -15), 3.6f);
        w.Circle(Shine, new(7.4f, -16.6f), 1.3f);
        w.Blob(dark, Tapered(Curve(new(-4, -23), new(2, -26), new(9, -25), new(15, -21), 8), 4.5f, 2.5f));
    }

    /// <summary>
    /// Black fur leaves dark features little contrast, so pale or coloured patches are laid under
    /// them first.
    /// </summary>
    public static void Dog(ShapeWriter w)
    {
        var black = ArtPalette.Hex("#26211F");
        var white = ArtPalette.Hex("#FBF7F0");
        var rust = ArtPalette.Hex("#C4702E");
        w.Cut(black, Shoulders(28, 48));
        w.Cut(white, Curves.Ellipse(new(0, 58), 18, 30), inked: false);
        foreach (var side in new[] { -1f, 1f })
            w.Blob(black, Tapered(Curve(new(side * 18, -20), new(side * 32, -18), new(side * 37, -2), new(side * 32, 14), 10), 14, 9));
        w.InkedEllipse(black, new(0, -6), 26, 25);
        foreach (var side in new[] { -1f, 1f })
        {
            w.Ellipse(rust, new(side * 14, 10), 8, 7);
            w.Ellipse(rust, new(side * 10, -16), 3.8f, 2.8f);
        }
        // The blaze widens from 5 to 14 and ends at y 2, just below the top of the white muzzle at
        // 1, so the two merge.
        w.Fill(white, [new(-2.5f, -30), new(2.5f, -30), new(7, 2), new(-7, 2)]);
        w.Ellipse(white, new(0, 12), 14.5f, 11);
        // A brown disc behind each eye keeps it apart from the black fur; it must come before
        // Eyes, which would otherwise be covered.
        foreach (var side in new[] { -1f, 1f }) w.Circle(ArtPalette.Hex("#7A5240"), new(side * 11, -6), 4.6f);
        w.Eyes(-6, 11, 3.4f);
        // The tongue starts at y 13 and the smile's lowest point is 14, so the smile drawn last
        // runs across its top and the tongue seems to come out of the mouth.
        w.Inked(ArtPalette.Hex("#F27A80"), Line, Curves.Ellipse(new(0, 18.5f), 4.5f, 5.5f, 24), 1.8f);
        w.Line(ArtPalette.Hex("#C4505A"), new(0, 16), new(0, 21), 1.2f);
        w.InkedEllipse(black, new(0, 5), 6, 4.2f);
        w.Stroke(Line, [new(0, 8), new(0, 13)], 1.6f);
        w.Smile(new(0, 9), 7, 5, 1.8f, Line);
    }
}
