/*
 * Draws the emoji that are objects, each built up from flat vector shapes. Draw picks the method
 * for the requested thing, and that method writes its shapes from back to front, so their order
 * decides what stays visible. Coordinates have their origin in the middle of a square reaching 1
 * each way, with y growing downwards. CrossedSwords and Cards draw a simpler picture several times
 * through turned frames, and the cards share one body and one pair of half sizes. No state is kept
 * between calls.
 */
using System.Numerics;
using Brisolo.Platform.UI;
using static Brisolo.Game.Art.EmojiPen;

namespace Brisolo.Game.Art;

/// <summary>The things of the table: a love heart, crown, swords, fire, star, beer, trophy and a fanned hand of cards.</summary>
internal static class EmojiThings
{
    /// <summary>
    /// The gold pair is shared by crown, swords and trophy, and the fill alone by the card back, so
    /// a change here shows in all of them.
    /// </summary>
    private static readonly Rgba Gold = ArtPalette.Gold;
    private static readonly Rgba GoldInk = ArtPalette.GoldDark;
    private static readonly Rgba Wood = ArtPalette.Hex("#6B3B1F");
    private static readonly Rgba WoodInk = ArtPalette.Hex("#2E170A");

    public static void Draw(ShapeWriter w, Emoji thing)
    {
        switch (thing)
        {
            case Emoji.Heart: Heart(w); break;
            case Emoji.Crown: Crown(w); break;
            case Emoji.CrossedSwords: CrossedSwords(w); break;
            case Emoji.Fire: Fire(w); break;
            case Emoji.Star: Star(w); break;
            case Emoji.Beer: Beer(w); break;
            case Emoji.Trophy: Trophy(w); break;
            case Emoji.Cards: Cards(w); break;
            default: throw new ArgumentOutOfRangeException(nameof(thing), thing, "not a thing of the sheet");
        }
    }

    /// <summary>
    /// A plump, bright pink-red heart with a shine and a sparkle. The Herz suit mark is a heart too, so this one is
    /// rounder, lighter and glossy, and reads as affection rather than as the suit.
    /// </summary>
    private static void Heart(ShapeWriter w)
    {
        // Notch and tip must stay at x 0, because the left half is the right half mirrored about
        // that axis.
        var notch = new Vector2(0, -0.5f);
        var side = new Vector2(0.94f, -0.28f);
        var tip = new Vector2(0, 0.88f);
        Vector2[] right = [notch, .. Curves.Bezier(notch, new(0.22f, -0.94f), new(0.94f, -0.86f), side, 14),
            .. Curves.Bezier(side, new(0.96f, 0.2f), new(0.4f, 0.55f), tip, 14).SkipLast(1)];
        // Runs from the notch down the right side to the tip and back up the left. This needs
        // MirrorX to return the points in reverse order: the last one is then the mirrored notch,
        // which equals the first point of the outline and is dropped.
        Vector2[] outline = [.. right, tip, .. Curves.MirrorX(right).SkipLast(1)];
        w.Inked(ArtPalette.Hex("#F03A5F"), ArtPalette.Hex("#7A0D26"), outline, Ink);
        w.Ellipse(Shine, new(-0.5f, -0.36f), 0.2f, 0.13f);
        w.Circle(Shine, new(-0.2f, -0.55f), 0.06f);
        Sparkle(w, new(0.68f, -0.72f), 0.24f);
    }

    /// <summary>
    /// Four points with an inner radius of 0.3 of the outer one give a thin twinkle: r 0.24 has its
    /// inner corners at 0.072.
    /// </summary>
    private static void Sparkle(ShapeWriter w, Vector2 at, float r) =>
        w.Inked(ArtPalette.Linen, ArtPalette.Hex("#C9A227"), StarOutline(at, r, r * 0.3f, 4), 0.04f);

    private static void Crown(ShapeWriter w)
    {
        // The outer balls reach 0.96 + 0.11 = 1.07 sideways, which this scale brings to about
        // 0.995. All later calls go through the smaller frame.
        w = w.Frame(Vector2.Zero, 0.93f); // the balls on its points would reach past the square
        Vector2[] crown = [new(-0.86f, 0.6f), new(-0.96f, -0.42f), new(-0.45f, 0.02f), new(0, -0.66f), new(0.45f, 0.02f), new(0.96f, -0.42f), new(0.86f, 0.6f)];
        w.Inked(Gold, GoldInk, crown, Ink);
        // The band covers the lower edge of the crown at y 0.6 and has its middle at 0.5, the
        // height at which the three stones are set.
        w.InkedRect(ArtPalette.Hex("#D4951E"), GoldInk, -0.9f, 0.34f, 1.8f, 0.32f, 0.08f);
        foreach (var tip in new[] { new Vector2(-0.96f, -0.5f), new(0, -0.76f), new(0.96f, -0.5f) }) w.InkedCircle(Gold, GoldInk, tip, 0.11f);
        w.Inked(ArtPalette.Hex("#2F7FD0"), GoldInk, Curves.Ellipse(new(-0.5f, 0.5f), 0.1f, 0.09f, 24), 0.05f);
        w.Inked(ArtPalette.Hex("#D8222F"), GoldInk, Curves.Ellipse(new(0, 0.5f), 0.14f, 0.11f, 24), 0.05f);
        w.Inked(ArtPalette.Hex("#2E9B4A"), GoldInk, Curves.Ellipse(new(0.5f, 0.5f), 0.1f, 0.09f, 24), 0.05f);
        w.Fill(new Rgba(1, 1, 1, 0.45f), [new(-0.78f, 0.26f), new(-0.84f, -0.18f), new(-0.62f, 0.04f), new(-0.62f, 0.26f)]);
    }

    /// <summary>
    /// A sword is longer than the square, from -1.16 at the point to 1.12 at the pommel, and fits
    /// only because it is turned: at 45 degrees the point reaches about 0.82 along each axis.
    /// </summary>
    private static void CrossedSwords(ShapeWriter w)
    {
        w.Turned(new(0, 0.04f), -45, Sword);
        w.Turned(new(0, 0.04f), 45, Sword);
    }

    /// <summary>A sword standing point up, its crossguard a little below the middle.</summary>
    private static void Sword(ShapeWriter w)
    {
        Vector2[] blade = [new(-0.1f, 0.42f), new(-0.1f, -0.92f), new(0, -1.16f), new(0.1f, -0.92f), new(0.1f, 0.42f)];
        w.Inked(ArtPalette.Hex("#DCE2E8"), ArtPalette.Hex("#353B44"), blade, 0.065f);
        w.Line(ArtPalette.Hex("#9AA5B1"), new(0, 0.36f), new(0, -0.9f), 0.045f);
        w.Limb(Wood, WoodInk, new(0, 0.56f), new(0, 0.92f), 0.13f);
        // The crossguard follows blade and grip so that it hides the blade's foot at y 0.42.
        w.Limb(Gold, GoldInk, new(-0.36f, 0.46f), new(0.36f, 0.46f), 0.12f);
        w.InkedCircle(Gold, GoldInk, new(0, 1.02f), 0.1f);
    }

    /// <summary>A flame of three tongues, red outside, orange, then yellow at its heart.</summary>
    private static void Fire(ShapeWriter w)
    {
        var bottom = new Vector2(0, 0.96f);
        var p1 = new Vector2(0.72f, 0.12f);
        var rightTip = new Vector2(0.52f, -0.62f);
        var rightNotch = new Vector2(0.2f, -0.28f);
        var top = new Vector2(-0.04f, -1.0f);
        var leftNotch = new Vector2(-0.36f, -0.36f);
        var leftTip = new Vector2(-0.6f, -0.56f);
        var p7 = new Vector2(-0.52f, 0.8f);
        // The outline goes up the right side, over the three tips and down the left. Each curve
        // starts at the named point where the one before ended, so moving such a point moves both
        // curves and leaves no gap. The last curve drops its end, as the list already begins with
        // the bottom point.
        Vector2[] flame =
        [
            bottom,
            .. Curves.Bezier(bottom, new(0.55f, 0.96f), new(0.82f, 0.56f), p1),
            .. Curves.Bezier(p1, new(0.66f, -0.2f), new(0.46f, -0.3f), rightTip),
            .. Curves.Bezier(rightTip, new(0.34f, -0.5f), new(0.22f, -0.42f), rightNotch),
            .. Curves.Bezier(rightNotch, new(0.22f, -0.6f), new(0.08f, -0.84f), top),
            .. Curves.Bezier(top, new(-0.3f, -0.76f), new(-0.3f, -0.5f), leftNotch),
            .. Curves.Bezier(leftNotch, new(-0.44f, -0.44f), new(-0.54f, -0.5f), leftTip),
            .. Curves.Bezier(leftTip, new(-0.82f, -0.2f), new(-0.8f, 0.5f), p7),
            .. Curves.Bezier(p7, new(-0.36f, 0.94f), new(-0.16f, 0.96f), bottom).SkipLast(1),
        ];
        w.Inked(ArtPalette.Hex("#E8431C"), ArtPalette.Hex("#7A1F0C"), flame, Ink);
        // The inner flames shrink towards a point near the foot and not towards the middle, so
        // they stay at the base: the top at y -1.0 comes down to about -0.31 at scale 0.64 and to
        // 0.27 at 0.34.
        var heart = new Vector2(0, 0.92f);
        w.Fill(ArtPalette.Hex("#FF9A1F"), Curves.ScaleAbout(flame, heart, 0.64f));
        w.Fill(ArtPalette.Hex("#FFE07A"), Curves.ScaleAbout(flame, heart, 0.34f));
    }

    private static void Star(ShapeWriter w)
    {
        var center = new Vector2(0, 0.08f);
        w.Inked(ArtPalette.Hex("#FFC81F"), GoldInk, StarOutline(center, 1.0f, 0.44f), Ink + 0.02f);
        // Same centre and nearly the same ratio of inner to outer radius, 0.24 / 0.55 against
        // 0.44, so the pale star follows the shape of the large one.
        w.Fill(ArtPalette.Hex("#FFE27A"), StarOutline(center, 0.55f, 0.24f));
        w.Ellipse(Shine, new(-0.22f, -0.3f), 0.1f, 0.06f);
    }

    /// <summary>A glass mug of beer with its handle, rising bubbles and a head of foam running over the rim.</summary>
    private static void Beer(ShapeWriter w)
    {
        var ink = ArtPalette.Hex("#5C3A08");
        var handle = Curves.Ellipse(new(0.5f, 0.26f), 0.32f, 0.34f, 40);
        // A wide dark stroke with a narrower pale one on top makes a tube with a dark edge of (0.3
        // - 0.15) / 2 = 0.075 on each side. The mug, drawn next, hides the part of the ring left
        // of x 0.4.
        w.Outline(ink, handle, 0.3f);
        w.Outline(ArtPalette.Hex("#F6E4B0"), handle, 0.15f);
        w.InkedRect(ArtPalette.Hex("#F2A81C"), ink, -0.72f, -0.38f, 1.12f, 1.3f, 0.14f);
        w.Rect(new Rgba(1, 1, 1, 0.4f), -0.56f, -0.2f, 0.12f, 0.96f, 0.06f);
        w.Rect(new Rgba(1, 1, 1, 0.3f), -0.36f, -0.2f, 0.06f, 0.96f, 0.03f);
        foreach (var (at, r) in new[] { (new Vector2(0.1f, 0.62f), 0.05f), (new(0.2f, 0.38f), 0.04f), (new(0.04f, 0.18f), 0.045f) })
            w.Circle(ArtPalette.Hex("#FFD76A"), at, r);
        (Vector2 At, float R)[] foam = [(new(-0.62f, -0.44f), 0.22f), (new(-0.3f, -0.58f), 0.27f), (new(0.06f, -0.56f), 0.26f), (new(0.34f, -0.42f), 0.2f), (new(-0.38f, -0.22f), 0.14f)];
        // All dark circles come before all pale ones. Drawn in pairs, each bubble's ink would cut
        // across its neighbour; this way only the rim of the whole cluster stays dark.
        foreach (var (at, r) in foam) w.Circle(ink, at, r + Ink);
        foreach (var (at, r) in foam) w.Circle(ArtPalette.Linen, at, r);
        w.Ellipse(ArtPalette.Hex("#EFE6D2"), new(0.12f, -0.44f), 0.16f, 0.08f);
    }

    private static void Trophy(ShapeWriter w)
    {
        foreach (var side in new[] { -1f, 1f })
        {
            // Each handle is a full ring, stroked dark and then gold; the bowl painted afterwards
            // hides its inner part.
            var ring = Curves.Ellipse(new(side * 0.6f, -0.42f), 0.27f, 0.27f, 32);
            w.Outline(GoldInk, ring, 0.26f);
            w.Outline(Gold, ring, 0.12f);
        }
        // The lower half of an ellipse: the rim is flat at y -0.78 and the bottom lies at 0.08.
        Vector2[] bowl = [.. Curves.Arc(new(0, -0.78f), 0.62f, 0.86f, 0, 180, 28)];
        w.Inked(Gold, GoldInk, bowl, Ink);
        w.Fill(ArtPalette.Hex("#FFE27A"), [new(-0.48f, -0.7f), new(-0.34f, -0.7f), new(-0.3f, -0.2f), new(-0.4f, -0.3f)]);
        w.Inked(ArtPalette.Hex("#FFF1B8"), GoldInk, StarOutline(new(0.06f, -0.42f), 0.24f, 0.11f), 0.045f);
        // Stem, foot and plinth each begin slightly above the end of the part before, so no gap
        // shows: the stem starts at 0.04 under a bowl ending at 0.08.
        w.InkedRect(Gold, GoldInk, -0.11f, 0.04f, 0.22f, 0.42f, 0.04f);
        w.InkedRect(Gold, GoldInk, -0.4f, 0.42f, 0.8f, 0.16f, 0.05f);
        w.InkedRect(Wood, WoodInk, -0.56f, 0.56f, 1.12f, 0.36f, 0.06f);
        w.Rect(Gold, -0.26f, 0.68f, 0.52f, 0.12f, 0.03f);
    }

    /// <summary>A hand of three cards, fanned: two backs and an Ass of Herz in front.</summary>
    private static void Cards(ShapeWriter w)
    {
        // The cards turn about a point below them. Each is then moved 0.9 up from it, so an
        // unturned card would be centred on the origin. The angles lie 24 degrees apart, and the
        // card with the face comes last to lie on top.
        var pivot = new Vector2(0, 0.9f);
        w.Turned(pivot, -26, c => CardBack(c.Frame(new(0, -0.9f), 1)));
        w.Turned(pivot, -2, c => CardBack(c.Frame(new(0, -0.9f), 1)));
        w.Turned(pivot, 22, c =>
        {
            var card = c.Frame(new(0, -0.9f), 1);
            CardBody(card, ArtPalette.CardFace);
            SuitSymbols.Draw(card.Frame(new(0, -0.02f), 0.3f), 0);
        });
    }

    /// <summary>
    /// Half sizes, because a card is drawn about its own centre; body and back both measure from
    /// them.
    /// </summary>
    private const float CardHalfWidth = 0.42f, CardHalfHeight = 0.6f;

    private static void CardBody(ShapeWriter w, Rgba face)
    {
        w.Rect(face, -CardHalfWidth, -CardHalfHeight, 2 * CardHalfWidth, 2 * CardHalfHeight, 0.1f);
        w.RectOutline(ArtPalette.CardEdge, -CardHalfWidth, -CardHalfHeight, 2 * CardHalfWidth, 2 * CardHalfHeight, 0.1f, 0.06f);
    }

    private static void CardBack(ShapeWriter w)
    {
        CardBody(w, ArtPalette.CardFace);
        // An inset moves the corner once but shrinks the size twice, so 0.09 goes with 0.18 and,
        // for the gold line, 0.14 with 0.28. Change each pair together, or the panel is no longer
        // centred.
        w.Rect(ArtPalette.BackRed, -CardHalfWidth + 0.09f, -CardHalfHeight + 0.09f, 2 * CardHalfWidth - 0.18f, 2 * CardHalfHeight - 0.18f, 0.05f);
        w.RectOutline(Gold, -CardHalfWidth + 0.14f, -CardHalfHeight + 0.14f, 2 * CardHalfWidth - 0.28f, 2 * CardHalfHeight - 0.28f, 0.03f, 0.04f);
        w.Circle(Gold, Vector2.Zero, 0.1f);
    }
}
