using Rgba = Brisolo.Platform.UI.Rgba;
using Raylib_cs;

namespace Brisolo.Desktop.Rendering;

/// <summary>
/// The table's cloth: its colour with a fine grain of fibres, darkening softly towards the edges. Made on the processor
/// for the size the window shows it at, one pixel to a window pixel, so the grain stays fine at any window size; made
/// again only when that size or the colour changes. It is drawn at the start of a frame, without blending, by a shader that
/// only copies its pixels, and not where opaque cards and panels will cover it: a software renderer pays for every pixel
/// of a picture the size of the window.
/// </summary>
public sealed class FeltSurface : IDisposable
{
    /// <summary>How much the grain lightens or darkens a pixel, and how dark the corners get.</summary>
    public const float Grain = 0.045f, Vignette = 0.38f;

    private const string VertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        uniform mat4 mvp;
        out vec2 uv;
        void main() { uv = vertexTexCoord; gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    /// <summary>Only a copy of the texture: a software renderer recognises it and copies the pixels as they are.</summary>
    private const string FragmentShader = """
        #version 330
        in vec2 uv;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main() { finalColor = texture(texture0, uv); }
        """;

    private Texture2D cloth;
    private Shader copy;
    private (int Width, int Height, Rgba Colour) made;

    /// <summary>
    /// Draws the cloth of that colour into the window's rect (window pixels, y down), without blending, except where
    /// <paramref name="covered"/> says an opaque element will lie: the cloth there would be drawn only to be drawn over,
    /// and a software renderer pays for every pixel of it. The rest is cut into bands, each the cloth's row between the
    /// covered parts.
    /// </summary>
    public void CopyInto(int left, int top, int width, int height, Rgba colour, List<Rectangle> covered)
    {
        if (width <= 0 || height <= 0) return;
        Prepare(Math.Min(width, 8192), Math.Min(height, 8192), colour);
        if (copy.Id == 0) copy = Raylib.LoadShaderFromMemory(VertexShader, FragmentShader);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Raylib.BeginShaderMode(copy);
        foreach (var band in Uncovered(new Rectangle(left, top, width, height), covered))
            Raylib.DrawTexturePro(cloth, band with { X = band.X - left, Y = band.Y - top }, band, System.Numerics.Vector2.Zero, 0, Color.White);
        Raylib.EndShaderMode();
        Rlgl.EnableColorBlend();
    }

    /// <summary>The parts of <paramref name="area"/> outside every covered rect, as rects in bands from top to bottom.</summary>
    public static IEnumerable<Rectangle> Uncovered(Rectangle area, List<Rectangle> covered)
    {
        float right = area.X + area.Width, bottom = area.Y + area.Height;
        var edges = new SortedSet<float> { area.Y, bottom };
        foreach (var c in covered)
        {
            if (c.Y > area.Y && c.Y < bottom) edges.Add(c.Y);
            if (c.Y + c.Height > area.Y && c.Y + c.Height < bottom) edges.Add(c.Y + c.Height);
        }
        var spans = new List<(float From, float To)>();
        float y0 = area.Y;
        foreach (float y1 in edges)
        {
            if (y1 <= y0) continue;
            spans.Clear();
            foreach (var c in covered)
                if (c.Y <= y0 && c.Y + c.Height >= y1 && c.X < right && c.X + c.Width > area.X) spans.Add((Math.Max(c.X, area.X), Math.Min(c.X + c.Width, right)));
            spans.Sort();
            float x = area.X;
            foreach (var (from, to) in spans)
            {
                if (from > x) yield return new Rectangle(x, y0, from - x, y1 - y0);
                x = Math.Max(x, to);
            }
            if (x < right) yield return new Rectangle(x, y0, right - x, y1 - y0);
            y0 = y1;
        }
    }

    private unsafe void Prepare(int width, int height, Rgba colour)
    {
        if (cloth.Id != 0 && made == (width, height, colour)) return;
        if (cloth.Id != 0) Raylib.UnloadTexture(cloth);
        fixed (byte* data = Pixels(width, height, colour))
            cloth = Raylib.LoadTextureFromImage(new Image { Data = data, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
        Raylib.SetTextureFilter(cloth, TextureFilter.Point);
        Raylib.SetTextureWrap(cloth, TextureWrap.Clamp);
        made = (width, height, colour);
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
                float edge = Math.Clamp((MathF.Sqrt((dx * dx + dy * dy) / 2) - 0.35f) / 0.65f, 0, 1);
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
        if (cloth.Id != 0) Raylib.UnloadTexture(cloth);
        if (copy.Id != 0) Raylib.UnloadShader(copy);
        cloth = default;
        copy = default;
    }
}
