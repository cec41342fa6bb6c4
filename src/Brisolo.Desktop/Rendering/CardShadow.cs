using System.Numerics;
using Raylib_cs;

namespace Brisolo.Desktop.Rendering;

/// <summary>
/// The soft shadow under a card on the table: a dark copy of the card's outline whose edge fades over
/// <see cref="Blur"/> pixels, moved down and to the right, the way a lamp above the table would throw it whichever way
/// the card is turned. Drawn from one small mask, cut so that the fade is as wide on every side of every card.
/// </summary>
public static class CardShadow
{
    /// <summary>Side of the mask in pixels: each quarter is a corner of the fade, half dark at the mask's middle ring.</summary>
    public const int MaskSize = 64;
    /// <summary>How wide the fade is and how far the shadow falls, in reference pixels for a card of the hand's width.</summary>
    public const float Blur = 14f, FallX = 3f, FallY = 5f;
    public static readonly Color Colour = new(0, 0, 0, 120);
    private const float HandCardWidth = 140f;

    /// <summary>For each pixel of the mask, how dark the shadow is there, 0 to 255: nothing at the edge, half at a
    /// quarter of the side in, all of it from the middle on.</summary>
    public static (byte[] Alpha, int Size) Mask()
    {
        var alpha = new byte[MaskSize * MaskSize];
        float half = MaskSize / 2f;
        for (int y = 0; y < MaskSize; y++)
            for (int x = 0; x < MaskSize; x++)
            {
                float inX = half - MathF.Abs(x + 0.5f - half), inY = half - MathF.Abs(y + 0.5f - half);
                // A corner's round: inside the quarter disc about the point half in from both edges.
                float distance = inX < half && inY < half ? half - new Vector2(half - inX, half - inY).Length() : MathF.Min(inX, inY);
                float t = Math.Clamp(distance / half, 0, 1);
                alpha[y * MaskSize + x] = (byte)MathF.Round(255 * t * t * (3 - 2 * t));
            }
        return (alpha, MaskSize);
    }

    /// <summary>
    /// Where the shadow of a card drawn in <paramref name="card"/> (local coordinates) lies and how wide its fade is, for
    /// a world transform that takes local coordinates to window pixels: half the fade outside the card's edge, fallen
    /// down and right on the screen.
    /// </summary>
    public static (Rectangle Dest, float Fade) Place(Rectangle card, Matrix3x2 world, float referenceScale)
    {
        var linear = world with { M31 = 0, M32 = 0 };
        float size = card.Width / HandCardWidth, fade = Blur * size;
        if (!Matrix3x2.Invert(linear, out var toLocal)) return (card, fade);
        var fall = Vector2.Transform(new Vector2(FallX, FallY) * referenceScale, toLocal);
        float grow = fade / 2;
        return (new Rectangle(card.X - grow + fall.X, card.Y - grow + fall.Y, card.Width + fade, card.Height + fade), fade);
    }

    /// <summary>
    /// Draws the shadow's ring as eight pieces of the mask: corners of the fade's size, sides stretched between them. Its
    /// middle lies under the card, which covers it whichever way the shadow falls, so it is not drawn at all.
    /// </summary>
    public static void Draw(Texture2D texture, Rectangle mask, Rectangle card, Matrix3x2 world, float referenceScale, Color colour)
    {
        var (d, fade) = Place(card, world, referenceScale);
        float half = mask.Width / 2;
        float[] xs = [d.X, d.X + fade, d.X + d.Width - fade, d.X + d.Width], ys = [d.Y, d.Y + fade, d.Y + d.Height - fade, d.Y + d.Height];
        float[] us = [mask.X, mask.X + half - 0.5f, mask.X + half + 0.5f, mask.X + mask.Width];
        float[] vs = [mask.Y, mask.Y + half - 0.5f, mask.Y + half + 0.5f, mask.Y + mask.Height];
        for (int row = 0; row < 3; row++)
            for (int column = 0; column < 3; column++)
            {
                if (row == 1 && column == 1) continue;
                var source = new Rectangle(us[column], vs[row], us[column + 1] - us[column], vs[row + 1] - vs[row]);
                var dest = new Rectangle(xs[column], ys[row], xs[column + 1] - xs[column], ys[row + 1] - ys[row]);
                Raylib.DrawTexturePro(texture, source, dest, Vector2.Zero, 0, colour);
            }
    }
}
