using Raylib_cs;

namespace Brisolo.Desktop.Rendering;

/// <summary>
/// One texture for what the UI draws most: a white patch for plain shapes (raylib's shapes texture while the atlas
/// lives), the coverage masks of rounded corners and the glyph atlases of the text sizes that fit. A software renderer
/// pays for every change of texture in a frame, a few microseconds each, and a screen of panels and labels changed
/// texture between every rect and every text. White with alpha throughout (raylib's grey-and-alpha format), as glyphs
/// and masks only ever tint. Places are handed out shelf by shelf and never taken back; what does not fit any more
/// gets a texture of its own.
/// </summary>
public sealed class UiAtlas : IDisposable
{
    public const int Size = 2048;
    private const int BytesPerPixel = 2;
    /// <summary>The white patch in the atlas's corner; shapes are drawn from its middle, so filtering never reaches a neighbour.</summary>
    private const int WhiteSize = 4;
    /// <summary>Corners this large in pixels are magnified from a mask of this size.</summary>
    private const int LargestMask = 128;
    /// <summary>Samples along each side of a mask pixel when its coverage is measured.</summary>
    private const int Samples = 8;
    /// <summary>Corner sizes are told apart to a quarter of a pixel.</summary>
    private const float SizeSteps = 4;

    private readonly Dictionary<int, (Texture2D Texture, Rectangle Source)> masks = [];
    private readonly List<Texture2D> ownTextures = [];
    private int shelfX = WhiteSize, shelfY, shelfHeight = WhiteSize;

    private UiAtlas(Texture2D texture) => Texture = texture;

    public Texture2D Texture { get; }

    /// <summary>A new atlas, made raylib's shapes texture; null when the driver made no texture.</summary>
    public static unsafe UiAtlas? TryCreate()
    {
        // Made without pixels, so only the parts filled take memory; nothing reads the rest.
        uint id = Rlgl.LoadTexture(null, Size, Size, PixelFormat.UncompressedGrayAlpha, 1);
        if (id == 0) return null;
        var texture = new Texture2D { Id = id, Width = Size, Height = Size, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        var white = new byte[WhiteSize * WhiteSize * BytesPerPixel];
        Array.Fill(white, (byte)255);
        fixed (byte* data = white) Raylib.UpdateTextureRec(texture, new Rectangle(0, 0, WhiteSize, WhiteSize), data);
        Raylib.SetShapesTexture(texture, new Rectangle(1, 1, WhiteSize - 2, WhiteSize - 2));
        return new UiAtlas(texture);
    }

    /// <summary>
    /// Puts a grey-and-alpha picture of that size into the atlas; where it went, or false when there is no room left.
    /// </summary>
    public unsafe bool TryAdd(void* grayAlpha, int width, int height, out Rectangle place)
    {
        place = default;
        if (width > Size || height > Size) return false;
        if (shelfX + width > Size)
        {
            shelfX = 0;
            shelfY += shelfHeight;
            shelfHeight = 0;
        }
        if (shelfY + height > Size) return false;
        place = new Rectangle(shelfX, shelfY, width, height);
        Raylib.UpdateTextureRec(Texture, place, grayAlpha);
        shelfX += width;
        shelfHeight = Math.Max(shelfHeight, height);
        return true;
    }

    /// <summary>The texture and source rect of the top-left corner mask of that radius in pixels, made when first asked for.</summary>
    public unsafe (Texture2D Texture, Rectangle Source) CornerMask(float radiusPixels)
    {
        int key = (int)MathF.Round(radiusPixels * SizeSteps);
        if (masks.TryGetValue(key, out var mask)) return mask;
        var (pixels, size) = Bordered(Coverage(key / SizeSteps));
        fixed (byte* data = pixels)
        {
            if (TryAdd(data, size, size, out var place)) mask = (Texture, Inside(place));
            else mask = (Own(data, size), Inside(new Rectangle(0, 0, size, size)));
        }
        masks[key] = mask;
        return mask;
    }

    private (Texture2D Texture, Rectangle Source)? shadow;

    /// <summary>
    /// The soft shadow a card casts, made when first asked for (<see cref="CardShadow.Mask"/>), drawn as a nine-patch.
    /// </summary>
    public unsafe (Texture2D Texture, Rectangle Source) ShadowMask()
    {
        if (shadow is { } made) return made;
        var (pixels, size) = Bordered(CardShadow.Mask());
        fixed (byte* data = pixels)
            shadow = TryAdd(data, size, size, out var place) ? (Texture, Inside(place)) : (Own(data, size), Inside(new Rectangle(0, 0, size, size)));
        return shadow.Value;
    }

    private static Rectangle Inside(Rectangle bordered) => new(bordered.X + 1, bordered.Y + 1, bordered.Width - 2, bordered.Height - 2);

    private unsafe Texture2D Own(byte* grayAlpha, int size)
    {
        var texture = Raylib.LoadTextureFromImage(new Image
        {
            Data = grayAlpha, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha,
        });
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        ownTextures.Add(texture);
        return texture;
    }

    /// <summary>
    /// The top-left quarter of a disc of that radius in pixels, centred on the bottom-right corner of a square about that
    /// size: for each pixel the share of it inside the disc, 0 to 255.
    /// </summary>
    public static (byte[] Alpha, int Size) Coverage(float radiusPixels)
    {
        int size = Math.Clamp((int)MathF.Ceiling(radiusPixels), 1, LargestMask);
        float texel = radiusPixels / size, radiusSquared = radiusPixels * radiusPixels;
        var alpha = new byte[size * size];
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
                alpha[y * size + x] = (byte)MathF.Round(255f * inside / (Samples * Samples));
            }
        return (alpha, size);
    }

    /// <summary>White over the mask's alpha, its edge pixels repeated around it, so filtering at its edges never mixes in a neighbour.</summary>
    private static (byte[] Pixels, int Size) Bordered((byte[] Alpha, int Size) mask)
    {
        int inner = mask.Size, size = inner + 2;
        var pixels = new byte[size * size * BytesPerPixel];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                int at = (y * size + x) * BytesPerPixel;
                pixels[at] = 255;
                pixels[at + 1] = mask.Alpha[Math.Clamp(y - 1, 0, inner - 1) * inner + Math.Clamp(x - 1, 0, inner - 1)];
            }
        return (pixels, size);
    }

    /// <summary>Gives raylib its own shapes texture back and frees the textures.</summary>
    public void Dispose()
    {
        Raylib.SetShapesTexture(default, default); // raylib's own white pixel
        Raylib.UnloadTexture(Texture);
        foreach (var texture in ownTextures) Raylib.UnloadTexture(texture);
        ownTextures.Clear();
        masks.Clear();
    }
}
