/*
 * Draws the human avatars, each public method adding one bust to the `ShapeWriter` that
 * `Avatars.Draw` hands it. Coordinates are pixels about the picture's centre with y pointing down,
 * so the 128-pixel picture spans -64 to 64. Later shapes cover earlier ones, which makes call
 * order the depth order: back hair, neck and clothes first, then the face, then beard, fringe or
 * hat. `StrawHat`, `Bow`, `Moustache`, `Grin` and `Edelweiss` are parts drawn at the point of that
 * order where their caller needs them. Nothing is kept between calls except constant colours and
 * the usual head centre.
 */
using System.Numerics;
using Brisolo.Platform.UI;
using static Brisolo.Game.Art.AvatarPen;

namespace Brisolo.Game.Art;

/// <summary>
/// The people among the avatars: one kind of face for all, told apart by what each wears on the head — a straw hat,
/// braids, a feathered hat, a top hat, a toque, a helmet, a bald crown, a flower — as that is what still shows at 48 pixels.
/// </summary>
internal static class AvatarPeople
{
    private static readonly Rgba Red = ArtPalette.Hex("#C62833");
    private static readonly Rgba Gold = ArtPalette.Gold;
    /// <summary>
    /// Face centre for everyone but the grandfather and the flower girl, who set their own. Hats,
    /// hair and beards are placed by absolute numbers that fit it, so moving it alone would pull
    /// them off the face.
    /// </summary>
    private static readonly Vector2 Head = new(0, -2);

    public static void Farmer(ShapeWriter w)
    {
        var straw = ArtPalette.Hex("#EBC35C");
        // Hair lies behind everything, so once the face is drawn only its edges show beside the
        // cheeks.
        w.Blob(ArtPalette.Hex("#7A4A24"), Curves.RoundedRect(-27, -24, 54, 50, 18));
        w.Neck(14, 34);
        w.Cut(ArtPalette.Hex("#3F7F4F"), Shoulders(30, 46));
        w.InkedEllipse(White, new(-9, 32), 10, 5);
        w.InkedEllipse(White, new(9, 32), 10, 5);
        w.Blob(Red, [new(-10, 29), new(10, 29), new(0, 44)]);
        w.Face(Head, 22, 25, ears: false);
        StrawHat(w, straw);
    }

    private static void StrawHat(ShapeWriter w, Rgba straw)
    {
        // The whole brim goes down first and the crown then hides its middle, which makes the hat
        // look worn rather than laid flat on the head.
        w.InkedEllipse(straw, new(0, -26), 46, 10);
        w.Stroke(ArtPalette.Hex("#C99A34"), Curves.Arc(new(0, -26), 38, 6.5f, 20, 160, 16), 1.6f);
        // Runs from the right (20, -26) through the lowest point (0, -22) to the left (-20, -26).
        // Outlines built on it must therefore go on up the left side and come back on the right,
        // or they cross themselves. It is an array because crown and band both use it.
        var bottom = Curves.Arc(new(0, -26), 20, 4, 0, 180, 12).ToArray();
        Vector2[] crown = [.. bottom, new(-18, -42), .. Curves.Bezier(new(-18, -42), new(-14, -49), new(14, -49), new(18, -42), 10)];
        w.Blob(straw, crown);
        // The band's upper corners lie on the crown's slanting sides: from (-20, -26) to (-18,
        // -42) the side moves in 2 over 16, so 6 up it has moved 0.75, giving about 19.3.
        w.Blob(Red, [.. bottom, new(-19.3f, -32), new(19.3f, -32)]);
    }

    public static void Dairymaid(ShapeWriter w)
    {
        var hair = ArtPalette.Hex("#E3B04B");
        var bodice = ArtPalette.Hex("#B3262E");
        w.InkedEllipse(hair, new(0, -4), 25, 27);
        w.Neck(14, 34);
        w.Cut(White, Shoulders(30, 46));
        // Reaches down to y = 80, well past the picture's edge at 64, and relies on `Cut` to trim
        // it to the round ground.
        w.Cut(bodice, [new(-21, 38), new(21, 38), new(27, 80), new(-27, 80)]);
        w.Stroke(Gold, [new(-7, 42), new(7, 48), new(-7, 54)], 1.8f);
        w.Stroke(Gold, [new(7, 42), new(-7, 48), new(7, 54)], 1.8f);
        w.Line(ArtPalette.Hex("#2E7D4A"), new(-7, 24), new(7, 24), 3);
        foreach (var side in new[] { -1f, 1f })
        {
            // Four overlapping beads make a braid: centres are 9 apart but each is 12 high. They
            // sit at y = 6, 15, 24 and 33 and drift outwards from x = 23 to 26, so the last ends
            // at 39, just above the bow's knot at 41.
            for (int k = 0; k < 4; k++) w.InkedEllipse(hair, new(side * (23 + k), 6 + 9 * k), 6.5f, 6);
            Bow(w, new(side * 27, 41), ArtPalette.Hex("#2E7D4A"));
        }
        w.Face(Head, 22, 25, ears: false);
        // Over the top of the head from left to right, then back along the hairline to the parting
        // in the middle. `Curves.Bezier` leaves out its start point, so (20, -6) is listed by
        // hand.
        Vector2[] fringe = [.. Curves.Arc(new(0, -4), 25, 27, 180, 360, 24), new(20, -6),
            .. Curves.Bezier(new(20, -6), new(16, -14), new(8, -19), new(1, -22), 8),
            .. Curves.Bezier(new(-1, -22), new(-8, -19), new(-16, -14), new(-20, -6), 8)];
        w.Blob(hair, fringe);
    }

    private static void Bow(ShapeWriter w, Vector2 at, Rgba color)
    {
        w.Blob(color, [at, at + new Vector2(-7, -4), at + new Vector2(-7, 4)]);
        w.Blob(color, [at, at + new Vector2(7, -4), at + new Vector2(7, 4)]);
        // The knot comes last to cover the point where the two triangles meet.
        w.InkedEllipse(color, at, 2.5f, 2.5f);
    }

    public static void Hunter(ShapeWriter w)
    {
        var felt = ArtPalette.Hex("#3F6B3A");
        var loden = ArtPalette.Hex("#7A8456");
        var brown = ArtPalette.Hex("#4A2E1A");
        w.InkedEllipse(brown, new(0, -10), 24, 20);
        w.Neck(14, 34);
        w.Cut(loden, Shoulders(30, 46));
        w.Blob(White, [new(-9, 29), new(9, 29), new(0, 45)]);
        w.Cut(felt, [new(-9, 29), new(-22, 32), new(-6, 62), new(0, 45)]);
        w.Cut(felt, [new(9, 29), new(22, 32), new(6, 62), new(0, 45)]);
        w.Face(Head, 22, 25, smile: false);
        w.Line(brown, new(-13, -12), new(-5, -12.5f), 2.6f);
        w.Line(brown, new(13, -12), new(5, -12.5f), 2.6f);
        Moustache(w, brown, new(0, 7), 15);
        // The mouth has to follow the moustache, which would otherwise cover it; that is why
        // `Face` is told not to draw a smile.
        w.Smile(new(0, 11), 4.5f, 3, 2.2f);

        w.InkedEllipse(felt, new(0, -26), 33, 7);
        var bottom = Curves.Arc(new(0, -26), 21, 4, 0, 180, 12).ToArray();
        // From the left end of the arc the outline climbs to two peaks at y = -50 with a dip to
        // -46 between them, the crease of the hat.
        w.Blob(felt, [.. bottom, new(-16, -46), new(-6, -50), new(0, -46), new(6, -50), new(16, -46)]);
        w.Blob(ArtPalette.Hex("#8A5A2B"), [.. bottom, new(-20, -31), new(20, -31)]);
        var quill = Curve(new(-13, -31), new(-20, -40), new(-27, -46), new(-34, -46));
        w.Blob(White, Tapered(quill, 9, 2));
        // The dark tip starts at point 8 and the shaft below ends at that same point, so they meet
        // without a gap. `Curve` must return at least nine points here, or the slice `quill[..9]`
        // throws.
        w.Fill(Line, Tapered(quill[8..], 6.2f, 1.2f));
        w.Stroke(ArtPalette.Hex("#9A9590"), quill[..9], 1.2f);
    }

    /// <summary>A full moustache whose ends turn up, <paramref name="span"/> wide from the middle to each end.</summary>
    private static void Moustache(ShapeWriter w, Rgba color, Vector2 at, float span)
    {
        foreach (var side in new[] { -1f, 1f })
        {
            // Multiplying each x offset by `side` mirrors the half. Both halves start at `at` and
            // so join in the middle; with a span of 15 at (0, 7) the right one ends at (15, 4),
            // higher than it began.
            var spine = Curve(at, at + new Vector2(side * span * 0.4f, 4), at + new Vector2(side * span * 0.8f, 3), at + new Vector2(side * span, -3), 10);
            w.Blob(color, Tapered(spine, 7, 2));
        }
    }

    public static void ChimneySweep(ShapeWriter w)
    {
        var black = ArtPalette.Hex("#26262E");
        w.InkedEllipse(black, new(0, -12), 24, 18);
        w.Neck(14, 34);
        w.Cut(black, Shoulders(30, 46));
        w.Blob(White, [new(-12, 28), new(12, 28), new(0, 40)]);
        foreach (var (x, y) in new[] { (-9f, 45f), (9f, 45f), (-10f, 54f), (10f, 54f) })
            w.InkedEllipse(Gold, new(x, y), 2.6f, 2.6f);
        w.Face(Head, 22, 25, smile: false);
        // Partly transparent and without ink, so the skin shows through and the patches read as
        // smudges; they must come after the face.
        var soot = new Rgba(0.35f, 0.33f, 0.32f, 0.55f);
        w.Ellipse(soot, new(-12, 8), 5.5f, 3.2f);
        w.Ellipse(soot, new(9, -16), 4.5f, 2.4f);
        Grin(w, new(0, 7));

        // The lucky sweep's brush: a black ball of bristles on its stick, over his shoulder.
        w.Line(ArtPalette.Hex("#6B3B1F"), new(27, 40), new(40, -4), 3.4f);
        // Drawn after the stick, whose upper end lies about 8 from this centre and so within the
        // outer radius of 11.
        w.Blob(black, EmojiPen.StarOutline(new(41, -12), 11, 7.5f, 14));
        w.InkedEllipse(black, new(0, -25), 29, 6);
        w.Blob(black, Curves.RoundedRect(-17, -50, 34, 26, 3));
        w.Fill(ArtPalette.Hex("#5E5E6A"), [new(-17, -33), new(17, -33), new(17, -28), new(-17, -28)]);
        w.Line(ArtPalette.Hex("#8A8A96"), new(-11, -46), new(-11, -36), 3);
    }

    /// <summary>A wide open smile with a row of teeth.</summary>
    private static void Grin(ShapeWriter w, Vector2 at)
    {
        // Angles 0 to 180 give the lower half of the ellipse, as y points down; closing the
        // outline adds the straight upper lip.
        Vector2[] mouth = [.. Curves.Arc(at, 9, 7, 0, 180, 14)];
        w.Inked(ArtPalette.Hex("#8E1A22"), Line, mouth, 1.8f);
        // The corners stay inside the mouth: at the lower edge, 2.6 down, the ellipse is still
        // about 8.4 wide to each side, against 7 for the teeth.
        w.Fill(White, [at + new Vector2(-8, 0.2f), at + new Vector2(8, 0.2f), at + new Vector2(7, 2.6f), at + new Vector2(-7, 2.6f)]);
    }

    public static void Chef(ShapeWriter w)
    {
        w.InkedEllipse(ArtPalette.Hex("#5A3A20"), new(0, -10), 24, 20);
        w.Neck(14, 34);
        w.Cut(White, Shoulders(30, 46));
        w.CutLine(ArtPalette.Hex("#D8D2C4"), new(0, 40), new(0, 62), 2);
        foreach (var (x, y) in new[] { (-8f, 44f), (8f, 44f), (-8f, 53f), (8f, 53f) })
            w.InkedEllipse(Red, new(x, y), 2.4f, 2.4f);
        w.Blob(Red, [new(-11, 27), new(11, 27), new(0, 36)]);
        w.Blob(Red, [new(-2, 33), new(-9, 42), new(-3, 43)]);
        w.Blob(Red, [new(2, 33), new(9, 42), new(3, 43)]);
        w.Face(Head, 22, 25, smile: false);
        Grin(w, new(0, 7));

        w.Blob(White, [new(-18, -26), new(-21, -40), new(21, -40), new(18, -26)]);
        w.InkedEllipse(White, new(-13, -40), 10, 10);
        w.InkedEllipse(White, new(13, -40), 10, 10);
        w.InkedEllipse(White, new(0, -44), 11, 10);
        // Plain white without ink, laid over the lower rims of the three puffs so that they merge
        // into one cap. It has to come after the puffs and before the band and pleats.
        w.Fill(White, [new(-17, -38), new(17, -38), new(18, -29), new(-18, -29)]);
        var bottom = Curves.Arc(new(0, -25), 18.5f, 3.5f, 0, 180, 12).ToArray();
        w.Blob(White, [.. bottom, new(-19, -34), new(19, -34)]);
        foreach (var x in new[] { -8f, 0f, 8f }) w.Line(ArtPalette.Hex("#D8D2C4"), new(x, -38), new(x, -35), 1.6f);
    }

    public static void MountainGuide(ShapeWriter w)
    {
        var rock = ArtPalette.Hex("#8E9AD0");
        w.Cut(rock, [new(-80, 40), new(-40, -10), new(-22, 12), new(0, -2), new(38, -18), new(80, 40)], inked: false);
        // The snow's outer corners are computed to lie on the mountain's slopes. Right of the peak
        // (-40, -10) the rock runs 18 across for 22 down, so 10 down is 8.2 across, giving (-31.8,
        // 0). Moving a peak means working these out again, here and for the second cap.
        w.Fill(White, [new(-40, -10), new(-31.8f, 0), new(-36, -2), new(-40, 2), new(-44, -2), new(-48, 0)]);
        w.Fill(White, [new(38, -18), new(43.8f, -10), new(40, -12.5f), new(35, -9), new(30, -12), new(24.4f, -12.3f)]);

        var jacket = ArtPalette.Hex("#E0632E");
        var rope = ArtPalette.Hex("#F2C53D");
        w.Neck(14, 34);
        w.Cut(jacket, Shoulders(30, 46));
        w.CutLine(ArtPalette.Hex("#9C3A1A"), new(0, 31), new(0, 62), 2);
        // A coil of rope slung across the chest: two strands, twisted.
        foreach (var shift in new[] { 0f, 7f })
        {
            var strand = Curve(new(-36, 28 + shift), new(-16, 40 + shift), new(8, 54 + shift), new(28, 72 + shift));
            w.Cut(rope, Tapered(strand, 5.5f, 5.5f));
            for (int k = 2; k < strand.Length; k += 2)
            {
                // Unit direction of the strand at this point, taken from the point before, so the
                // two must differ: normalizing a zero vector gives NaN.
                var along = Vector2.Normalize(strand[k] - strand[k - 1]);
                var across = new Vector2(-along.Y, along.X) * 2.2f;
                // A slanting tick for the twist. Where the strand runs along +x it goes from
                // (-1.8, 2.2) to (1.8, -2.2) about the point, staying within the strand's half
                // width of 2.75.
                w.CutLine(ArtPalette.Hex("#B58A1E"), strand[k] - along * 1.8f + across, strand[k] + along * 1.8f - across, 1.3f);
            }
        }

        w.Face(Head, 22, 25, smile: false);
        var beard = ArtPalette.Hex("#6B4226");
        // Follows the face's own ellipse round the chin from right to left, then returns along the
        // upper lip line. The arc must keep the same centre and radii as the `Face` call, or the
        // beard leaves the jaw.
        Vector2[] stubble = [.. Curves.Arc(Head, 22, 25, 8, 172, 20), new(-16, 9), .. Curves.Bezier(new(-16, 9), new(-9, 15), new(9, 15), new(16, 9), 10)];
        w.Blob(beard, stubble);
        w.Smile(new(0, 5), 7.5f, 5.5f);

        var helmet = ArtPalette.Hex("#D8332F");
        // The chin straps precede the helmet so that its rim hides their upper ends.
        w.Line(Line, new(-23, -13), new(-19, 12), 1.8f);
        w.Line(Line, new(23, -13), new(19, 12), 1.8f);
        // The upper arc ends at (25, -14), where the lower one begins, and the lower one ends
        // where the upper began. `Skip` and `SkipLast` drop those two repeated points.
        Vector2[] dome = [.. Curves.Arc(new(0, -14), 25, 21, 180, 360, 20), .. Curves.Arc(new(0, -14), 25, 4, 0, 180, 12).Skip(1).SkipLast(1)];
        w.Blob(helmet, dome);
        w.Stroke(ArtPalette.Hex("#8E1A1A"), Curves.Arc(new(0, -17), 24, 4, 10, 170, 12), 2);
        w.Rect(Line, -15, -26, 30, 3, 1.5f);
        w.InkedEllipse(ArtPalette.Hex("#FFE58A"), new(0, -24), 5, 4.5f);
        w.Stroke(new Rgba(1, 1, 1, 0.5f), Curves.Arc(new(0, -14), 19, 15, 215, 250, 6), 2.4f);
    }

    public static void Grandfather(ShapeWriter w)
    {
        var snow = ArtPalette.Hex("#F1EEE8");
        w.Neck(14, 34);
        w.Cut(ArtPalette.Hex("#7A5433"), Shoulders(30, 46));
        w.Cut(ArtPalette.Hex("#B3262E"), [new(-14, 30), new(14, 30), new(17, 80), new(-17, 80)]);
        w.CutLine(ArtPalette.Hex("#2F5A35"), new(-14, 30), new(-17, 62), 3);
        w.CutLine(ArtPalette.Hex("#2F5A35"), new(14, 30), new(17, 62), 3);
        w.InkedEllipse(Gold, new(0, 47), 2.4f, 2.4f);
        w.InkedEllipse(Gold, new(0, 54), 2.4f, 2.4f);

        w.InkedEllipse(snow, new(-21, -8), 8, 11);
        w.InkedEllipse(snow, new(21, -8), 8, 11);
        var face = new Vector2(0, -4);
        w.Face(face, 22, 26, smile: false);
        w.Ellipse(new Rgba(1, 1, 1, 0.5f), new(-8, -24), 6, 2.5f);

        // Left half only, from the top middle down to the tip. Its first and last points must have
        // x = 0: the mirrored half repeats exactly these two, and they are dropped when the halves
        // are joined.
        Vector2[] beardHalf = [new(0, 6), new(-7, 5), new(-14, 8), new(-21, -1), .. Curves.Bezier(new(-21, -1), new(-25, 26), new(-10, 42), new(0, 45), 12)];
        w.Blob(snow, [.. beardHalf, .. Curves.MirrorX(beardHalf).Skip(1).SkipLast(1)]);
        w.Stroke(ArtPalette.Hex("#C9C2B8"), [new(-6, 26), new(-4, 36)], 1.4f);
        w.Stroke(ArtPalette.Hex("#C9C2B8"), [new(6, 26), new(4, 36)], 1.4f);
        Moustache(w, snow, new(0, 6), 14);
        w.Smile(new(0, 13), 4, 2.5f, 2);
        w.InkedEllipse(ArtPalette.Hex("#EE9A8C"), new(0, 2), 4.2f, 3.8f);
        foreach (var side in new[] { -1f, 1f })
        {
            // Outlines without fill, so the eyes stay visible. The inner edges lie at 9.2 - 6.5 =
            // 2.7 from the middle, which is where the bridge drawn after the loop ends.
            w.Outline(Line, Curves.Ellipse(new(side * 9.2f, -6), 6.5f, 6, 28), 1.8f);
            w.Blob(snow, Tapered(Curve(new(side * 3, -14), new(side * 7, -17), new(side * 12, -17), new(side * 16, -14), 8), 4.5f, 2.5f));
        }
        w.Line(Line, new(-2.7f, -6.5f), new(2.7f, -6.5f), 1.8f);
    }

    public static void FlowerGirl(ShapeWriter w)
    {
        var hair = ArtPalette.Hex("#B5532A");
        var ribbon = ArtPalette.Hex("#3E7CC9");
        foreach (var side in new[] { -1f, 1f })
        {
            // The pigtails start at x = 18, inside the hair ellipse drawn after them, so their
            // roots are hidden.
            var tail = Curve(new(side * 18, -10), new(side * 32, -12), new(side * 40, -2), new(side * 37, 16), 12);
            w.Blob(hair, Tapered(tail, 13, 5));
            w.InkedEllipse(ribbon, new(side * 21, -9), 4, 4);
        }
        w.InkedEllipse(hair, new(0, -3), 24, 25);
        w.Neck(14, 34);
        w.Cut(ArtPalette.Hex("#78AEE3"), Shoulders(31, 42));
        w.InkedEllipse(White, new(-8, 32), 9, 5);
        w.InkedEllipse(White, new(8, 32), 9, 5);
        var face = new Vector2(0, 0);
        w.Face(face, 21, 23, ears: false);
        foreach (var side in new[] { -1f, 1f })
            foreach (var (x, y) in new[] { (11f, 4f), (14f, 2.5f), (15f, 6f) })
                w.Circle(ArtPalette.Hex("#C9785A"), new(side * x, y), 0.9f);
        // Three scallops lead back from right to left. Each curve starts at the previous one's
        // end, which `Curves.Bezier` does not repeat, so only the first start is written out.
        Vector2[] fringe = [.. Curves.Arc(new(0, -3), 24, 25, 180, 360, 24), new(21, -9),
            .. Curves.Bezier(new(21, -9), new(16, -12), new(13, -14), new(9, -12), 6),
            .. Curves.Bezier(new(9, -12), new(5, -15), new(-1, -15), new(-4, -12), 6),
            .. Curves.Bezier(new(-4, -12), new(-9, -15), new(-15, -14), new(-21, -9), 6)];
        w.Blob(hair, fringe);
        Edelweiss(w, new(17, -21));
    }

    /// <summary>The Alpine flower: a white woolly star round a cluster of yellow heads.</summary>
    private static void Edelweiss(ShapeWriter w, Vector2 at)
    {
        w.Inked(ArtPalette.Hex("#FFFFFF"), Line, EmojiPen.StarOutline(at, 13, 6, 8), 1.6f);
        // Three heads in a triangle, reaching at most about 5.5 from the centre and so inside the
        // star's inner radius of 6.
        foreach (var d in new[] { new Vector2(-2.2f, -1.6f), new(2.2f, -1.6f), new(0, 2.2f) })
            w.Inked(ArtPalette.Hex("#E8C23A"), ArtPalette.GoldDark, Curves.Ellipse(at + d, 2.8f, 2.8f, 16), 1.2f);
    }
}
