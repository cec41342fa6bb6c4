using System.Numerics;
using Raylib_cs;

namespace Brisolo.Desktop.Rendering;

/// <summary>
/// Filled rounded rectangles whose corners are smooth without multisampling: each corner is one quad of a small mask
/// that holds, for each of its pixels, how much of it the quarter disc covers. A software renderer pays for every
/// triangle and every change of texture it is given: a corner of fan slices with a soft fringe took some fifteen
/// triangles, a mask of its own texture two more draw calls per rect. So the masks share one texture with the white
/// patch every plain shape is drawn from (<see cref="Use"/> makes it raylib's shapes texture): rects, rounded or not,
/// stay in one draw call. A mask is made when its size in pixels is first drawn.
/// </summary>
public sealed class RoundedRects : IDisposable
{
    private const int AtlasSize = 512;
    /// <summary>The white patch in the atlas's corner; shapes are drawn from its middle, so filtering never reaches a mask.</summary>
    private const int WhiteSize = 4;
    private static readonly Rectangle WhiteMiddle = new(1, 1, WhiteSize - 2, WhiteSize - 2);
    /// <summary>Corners this large in pixels are magnified from a mask of this size.</summary>
    private const int LargestMask = 128;
    /// <summary>Samples along each side of a mask pixel when its coverage is measured.</summary>
    private const int Samples = 8;
    /// <summary>Sizes are told apart to a quarter of a pixel.</summary>
    private const float SizeSteps = 4;

    private readonly Dictionary<int, Rectangle> masks = [];
    private Texture2D atlas;
    private int shelfX = WhiteSize, shelfY, shelfHeight = WhiteSize;

    /// <summary>Makes the atlas raylib's shapes texture, so plain shapes and corners share draw calls.</summary>
    public void Use()
    {
        if (atlas.Id == 0) atlas = NewAtlas();
        Raylib.SetShapesTexture(atlas, WhiteMiddle);
    }

    public void Fill(Rectangle rect, float radius, Color color, float pixelScale)
    {
        float r = Math.Clamp(radius, 0, Math.Min(rect.Width, rect.Height) / 2);
        if (r * pixelScale < 0.5f)
        {
            Raylib.DrawRectangleRec(rect, color);
            return;
        }
        Use();
        float right = rect.X + rect.Width, bottom = rect.Y + rect.Height;
        var mask = MaskOf(r * pixelScale);
        // The mask is the top-left corner; the others mirror it.
        Raylib.DrawTexturePro(atlas, mask, new Rectangle(rect.X, rect.Y, r, r), Vector2.Zero, 0, color);
        Raylib.DrawTexturePro(atlas, mask with { Width = -mask.Width }, new Rectangle(right - r, rect.Y, r, r), Vector2.Zero, 0, color);
        Raylib.DrawTexturePro(atlas, mask with { Width = -mask.Width, Height = -mask.Height }, new Rectangle(right - r, bottom - r, r, r), Vector2.Zero, 0, color);
        Raylib.DrawTexturePro(atlas, mask with { Height = -mask.Height }, new Rectangle(rect.X, bottom - r, r, r), Vector2.Zero, 0, color);
        Raylib.DrawRectangleRec(new Rectangle(rect.X + r, rect.Y, rect.Width - 2 * r, rect.Height), color);
        Raylib.DrawRectangleRec(new Rectangle(rect.X, rect.Y + r, r, rect.Height - 2 * r), color);
        Raylib.DrawRectangleRec(new Rectangle(right - r, rect.Y + r, r, rect.Height - 2 * r), color);
    }

    /// <summary>Where in the atlas the mask of that radius lies, put there when first asked for.</summary>
    private Rectangle MaskOf(float radiusPixels)
    {
        int key = (int)MathF.Round(radiusPixels * SizeSteps);
        if (masks.TryGetValue(key, out var place)) return place;
        var (pixels, size) = Bordered(Coverage(key / SizeSteps));
        if (shelfX + size > AtlasSize)
        {
            shelfX = 0;
            shelfY += shelfHeight;
            shelfHeight = 0;
        }
        if (shelfY + size > AtlasSize)
        {
            // Full, after the window went through many sizes: start again with the masks of the sizes shown now.
            Rlgl.DrawRenderBatchActive(); // what is drawn so far uses the masks that get overwritten
            masks.Clear();
            (shelfX, shelfY, shelfHeight) = (WhiteSize, 0, WhiteSize);
        }
        Raylib.UpdateTextureRec(atlas, new Rectangle(shelfX, shelfY, size, size), pixels);
        place = new Rectangle(shelfX + 1, shelfY + 1, size - 2, size - 2);
        shelfX += size;
        shelfHeight = Math.Max(shelfHeight, size);
        masks[key] = place;
        return place;
    }

    /// <summary>
    /// The top-left quarter of a disc of that radius in pixels, centred on the bottom-right corner of a square about that
    /// size: white, with each pixel's alpha the share of it inside the disc.
    /// </summary>
    public static (byte[] Pixels, int Size) Coverage(float radiusPixels)
    {
        int size = Math.Clamp((int)MathF.Ceiling(radiusPixels), 1, LargestMask);
        float texel = radiusPixels / size, radiusSquared = radiusPixels * radiusPixels;
        var pixels = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                int inside = 0;
                for (int sy = 0; sy < Samples; sy++)
                    for (int sx = 0; sx < Samples; sx++)
                    {
                        float dx = radiusPixels - (x + (sx + 0.5f) / Samples) * texel;
                        float dy = radiusPixels - (y + (sy + 0.5f) / Samples) * texel;
                        if (dx * dx + dy * dy <= radiusSquared) inside++;
                    }
                int at = (y * size + x) * 4;
                pixels[at] = pixels[at + 1] = pixels[at + 2] = 255;
                pixels[at + 3] = (byte)MathF.Round(255f * inside / (Samples * Samples));
            }
        return (pixels, size);
    }

    /// <summary>The mask with its edge pixels repeated around it, so filtering at its edges never mixes in a neighbour.</summary>
    private static (byte[] Pixels, int Size) Bordered((byte[] Pixels, int Size) mask)
    {
        int inner = mask.Size, size = inner + 2;
        var pixels = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                int from = (Math.Clamp(y - 1, 0, inner - 1) * inner + Math.Clamp(x - 1, 0, inner - 1)) * 4;
                Array.Copy(mask.Pixels, from, pixels, (y * size + x) * 4, 4);
            }
        return (pixels, size);
    }

    private static unsafe Texture2D NewAtlas()
    {
        var pixels = new byte[AtlasSize * AtlasSize * 4];
        for (int y = 0; y < WhiteSize; y++) Array.Fill(pixels, (byte)255, y * AtlasSize * 4, WhiteSize * 4);
        Texture2D texture;
        fixed (byte* data = pixels)
            texture = Raylib.LoadTextureFromImage(new Image
            {
                Data = data, Width = AtlasSize, Height = AtlasSize, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8,
            });
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }

    /// <summary>Gives raylib its own shapes texture back and frees the atlas.</summary>
    public void Dispose()
    {
        if (atlas.Id == 0) return;
        Raylib.SetShapesTexture(default, default); // raylib's own white pixel
        Raylib.UnloadTexture(atlas);
        atlas = default;
        masks.Clear();
    }
}
