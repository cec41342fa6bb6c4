using System.Numerics;
using Raylib_cs;

namespace Brisolo.Desktop.Rendering;

/// <summary>
/// Filled rounded rectangles whose corners are smooth without multisampling: each corner is one quad of a mask that
/// holds, for each of its pixels, how much of it the quarter disc covers (<see cref="UiAtlas.CornerMask"/>). A corner
/// of fan slices with a soft fringe, as before, gave a software renderer some fifteen triangles to set up; the mask two,
/// from the texture plain shapes are drawn from.
/// </summary>
public static class RoundedRects
{
    public static void Fill(UiAtlas atlas, Rectangle rect, float radius, Color color, float pixelScale)
    {
        float r = Math.Clamp(radius, 0, Math.Min(rect.Width, rect.Height) / 2);
        if (r * pixelScale < 0.5f)
        {
            Raylib.DrawRectangleRec(rect, color);
            return;
        }
        float right = rect.X + rect.Width, bottom = rect.Y + rect.Height;
        var (texture, mask) = atlas.CornerMask(r * pixelScale);
        // The mask is the top-left corner; the others mirror it.
        Raylib.DrawTexturePro(texture, mask, new Rectangle(rect.X, rect.Y, r, r), Vector2.Zero, 0, color);
        Raylib.DrawTexturePro(texture, mask with { Width = -mask.Width }, new Rectangle(right - r, rect.Y, r, r), Vector2.Zero, 0, color);
        Raylib.DrawTexturePro(texture, mask with { Width = -mask.Width, Height = -mask.Height }, new Rectangle(right - r, bottom - r, r, r), Vector2.Zero, 0, color);
        Raylib.DrawTexturePro(texture, mask with { Height = -mask.Height }, new Rectangle(rect.X, bottom - r, r, r), Vector2.Zero, 0, color);
        Raylib.DrawRectangleRec(new Rectangle(rect.X + r, rect.Y, rect.Width - 2 * r, rect.Height), color);
        Raylib.DrawRectangleRec(new Rectangle(rect.X, rect.Y + r, r, rect.Height - 2 * r), color);
        Raylib.DrawRectangleRec(new Rectangle(right - r, rect.Y + r, r, rect.Height - 2 * r), color);
    }
}
