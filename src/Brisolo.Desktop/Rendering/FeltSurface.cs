using Rgba = Brisolo.Platform.UI.Rgba;
using Raylib_cs;

namespace Brisolo.Desktop.Rendering;

/// <summary>
/// The table's cloth: its colour with a fine grain of fibres, darkening softly towards the edges. Made on the processor
/// for the size the window shows it at, one texture pixel to a window pixel, so the grain stays fine at any window size;
/// made again only when that size or the colour changes. Drawn as the one full picture it is, the felt costs a frame
/// about what clearing to its colour did.
/// </summary>
public sealed class FeltSurface : IDisposable
{
    /// <summary>How much the grain lightens or darkens a pixel, and how dark the corners get.</summary>
    public const float Grain = 0.045f, Vignette = 0.38f;

    private Texture2D texture;
    private (int Width, int Height, Rgba Colour) made;

    /// <summary>The felt's texture for a panel of that colour shown at that size in window pixels.</summary>
    public Texture2D For(int width, int height, Rgba colour)
    {
        width = Math.Clamp(width, 1, 8192);
        height = Math.Clamp(height, 1, 8192);
        if (texture.Id != 0 && made == (width, height, colour)) return texture;
        if (texture.Id != 0) Raylib.UnloadTexture(texture);
        texture = Make(width, height, colour);
        made = (width, height, colour);
        return texture;
    }

    private static unsafe Texture2D Make(int width, int height, Rgba colour)
    {
        var pixels = Pixels(width, height, colour);
        fixed (byte* data = pixels)
        {
            var made = Raylib.LoadTextureFromImage(new Image
            {
                Data = data, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8,
            });
            Raylib.SetTextureFilter(made, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(made, TextureWrap.Clamp);
            return made;
        }
    }

    /// <summary>RGBA rows of the felt, opaque: its colour, times a grain that varies from pixel to pixel and along short
    /// fibres, times a vignette that is 1 in the middle and falls off towards the corners.</summary>
    public static byte[] Pixels(int width, int height, Rgba colour)
    {
        var pixels = new byte[width * height * 4];
        float cx = (width - 1) / 2f, cy = (height - 1) / 2f;
        for (int y = 0; y < height; y++)
        {
            float dy = (y - cy) / cy;
            for (int x = 0; x < width; x++)
            {
                float dx = (x - cx) / cx;
                float r = MathF.Sqrt((dx * dx + dy * dy) / 2);
                float edge = Math.Clamp((r - 0.35f) / 0.65f, 0, 1);
                float shade = 1 - Vignette * edge * edge;
                // A fibre runs a few pixels along the cloth: the grain of this pixel and of its neighbours in the row.
                float grain = 0.6f * Noise(x, y) + 0.4f * Noise(x / 3, y + 7919);
                float light = shade * (1 + Grain * (2 * grain - 1));
                int at = (y * width + x) * 4;
                pixels[at] = ToByte(colour.R * light);
                pixels[at + 1] = ToByte(colour.G * light);
                pixels[at + 2] = ToByte(colour.B * light);
                pixels[at + 3] = 255;
            }
        }
        return pixels;
    }

    /// <summary>A repeatable value 0..1 for a pixel.</summary>
    private static float Noise(int x, int y)
    {
        uint h = (uint)x * 374761393u + (uint)y * 668265263u;
        h = (h ^ (h >> 13)) * 1274126177u;
        return ((h ^ (h >> 16)) & 0xFFFF) / 65535f;
    }

    private static byte ToByte(float value) => (byte)Math.Clamp((int)MathF.Round(value * 255), 0, 255);

    public void Dispose()
    {
        if (texture.Id != 0) Raylib.UnloadTexture(texture);
        texture = default;
    }
}
