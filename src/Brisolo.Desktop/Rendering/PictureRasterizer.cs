using Brisolo.Platform.Engine;
using Brisolo.Platform.UI;
using Raylib_cs;
using Image = Raylib_cs.Image;

namespace Brisolo.Desktop.Rendering;

/// <summary>
/// Turns each vector picture into a texture once: drawn at <see cref="Supersampling"/>× into a render texture,
/// read back, filtered down to the picture's size, and uploaded with a mipmap chain made here and trilinear filtering so
/// it stays smooth at any size it is shown. With a <see cref="PictureCache"/>, the pixels of a picture drawn once are
/// kept and later starts upload them without drawing. Needs the window's GL context.
/// </summary>
public sealed class PictureRasterizer(FontLibrary fonts, PictureCache? cache = null) : IDisposable
{
    /// <summary>
    /// Four samples a pixel: shown side by side, the card art drawn at 2× and at 4× differs by about 0.3 % (RMS), and
    /// drawing at 2× takes a quarter of the pixels.
    /// </summary>
    public const int Supersampling = 2;

    // OpenGL blend constants for the separate blend that builds premultiplied colour in the render texture.
    private const int GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;
    private const int BleedPasses = 8;

    private readonly ShapePainter painter = new(fonts);
    private readonly Dictionary<Sprite, Texture2D> textures = new(ReferenceEqualityComparer.Instance);
    private readonly Queue<Sprite> queued = new();

    /// <summary>
    /// The sprite's texture, rasterised on first use. A sprite without a picture gets a transparent texture of its size.
    /// On first use this switches off scissor clipping and keeps the current transform; call <see cref="Prepare"/>
    /// between frames to avoid that mid-frame. A picture that cannot be rasterised throws once and shows transparent afterwards.
    /// </summary>
    public Texture2D Get(Sprite sprite)
    {
        if (textures.TryGetValue(sprite, out var texture)) return texture;
        try
        {
            texture = sprite.Picture is { } picture ? Rasterise(sprite.Name, picture) : Blank(sprite.Width, sprite.Height);
        }
        catch
        {
            textures[sprite] = Blank(1, 1);
            throw;
        }
        textures[sprite] = texture;
        return texture;
    }

    /// <summary>Makes the sprite's texture now, between frames, unless it is made already.</summary>
    public void Prepare(Sprite sprite)
    {
        if (!textures.ContainsKey(sprite)) Get(sprite);
    }

    /// <summary>Sprites to make later, a few at a time, with <see cref="PrepareQueued"/>.</summary>
    public void Queue(IEnumerable<Sprite> sprites)
    {
        foreach (var sprite in sprites) queued.Enqueue(sprite);
    }

    /// <summary>
    /// Makes queued sprites until <paramref name="budget"/> is spent (at least one); false once the queue is empty. The
    /// call that empties it hands the memory the drawing used back to the system, the atlases of text in pictures too.
    /// </summary>
    public bool PrepareQueued(TimeSpan budget)
    {
        if (queued.Count == 0) return false;
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        do Prepare(queued.Dequeue());
        while (queued.Count > 0 && System.Diagnostics.Stopwatch.GetElapsedTime(start) < budget);
        if (queued.Count == 0)
        {
            fonts.ReleasePictureAtlases();
            NativeHeap.ReturnFreeMemory();
        }
        return queued.Count > 0;
    }

    /// <summary>
    /// Writes the sprite's picture to <paramref name="path"/> as a PNG of the picture's size with straight alpha,
    /// rasterised afresh (not from the shown texture, whose transparent pixels carry bled colour). The file appears
    /// whole or not at all: it is written beside the target and renamed over it, so a reader never sees half a PNG
    /// and a failed write leaves an older file in place. Needs the GL context; like <see cref="Get"/>, call it between frames.
    /// </summary>
    public unsafe void SavePng(Sprite sprite, string path)
    {
        var picture = sprite.Picture ?? throw new ArgumentException($"sprite '{sprite.Name}' has no picture to save", nameof(sprite));
        var target = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(target)!;
        Directory.CreateDirectory(folder);
        byte[] png;
        var image = ImageOf(picture);
        try { png = EncodePng(image); }
        finally { Raylib.UnloadImage(image); }
        var temp = Path.Combine(folder, $".{Path.GetFileName(target)}.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp");
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(png);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, target, overwrite: true);
        }
        catch
        {
            File.Delete(temp);
            throw;
        }
    }

    /// <summary>The first picture registered under <paramref name="resourcePath"/>, saved as by <see cref="SavePng(Sprite, string)"/>.</summary>
    public void SavePng(ResourceStore resources, string resourcePath, string path) =>
        SavePng(resources.Load<Sprite>(resourcePath) ?? throw new KeyNotFoundException($"no picture registered under '{resourcePath}'"), path);

    private static unsafe byte[] EncodePng(Image image)
    {
        int size = 0;
        byte* data;
        fixed (byte* type = ".png\0"u8) data = (byte*)Raylib.ExportImageToMemory(image, (sbyte*)type, &size);
        if (data == null || size <= 0) throw new InvalidOperationException($"PNG of {image.Width}×{image.Height} not encoded");
        try { return new ReadOnlySpan<byte>(data, size).ToArray(); }
        finally { Raylib.MemFree(data); }
    }

    private unsafe Texture2D Rasterise(string name, Picture picture)
    {
        int width = picture.Width, height = picture.Height, length = PixelOps.MipChainLength(width, height);
        if (cache?.Load(name, width, height, length) is { } stored) return Upload(stored.Span, width, height);
        byte[] chain;
        var image = ImageOf(picture);
        try
        {
            var pixels = new Span<byte>(image.Data, width * height * 4);
            PixelOps.BleedIntoTransparent(pixels, width, height, BleedPasses);
            chain = PixelOps.MipChain(pixels, width, height);
        }
        finally { Raylib.UnloadImage(image); }
        cache?.Store(name, width, height, chain);
        return Upload(chain, width, height);
    }

    /// <summary>The picture at its own size, RGBA8 with straight colour (for a file, a texture or the window's icon);
    /// the caller unloads it.</summary>
    public unsafe Image ImageOf(Picture picture)
    {
        if (picture.Width <= 0 || picture.Height <= 0) throw new ArgumentException($"picture of size {picture.Width}×{picture.Height}");
        int width = picture.Width * Supersampling, height = picture.Height * Supersampling;
        var target = Raylib.LoadRenderTexture(width, height);
        if (!Raylib.IsRenderTextureValid(target)) throw new InvalidOperationException($"no render texture of {width}×{height} for a picture");
        Image image;
        try
        {
            Draw(target, picture);
            image = Raylib.LoadImageFromTexture(target.Texture);
        }
        finally { Raylib.UnloadRenderTexture(target); }
        try
        {
            if (image.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            Raylib.ImageFlipVertical(ref image); // render textures are stored bottom row first
            PixelOps.Unpremultiply(new Span<byte>(image.Data, width * height * 4));
            Raylib.ImageResize(ref image, picture.Width, picture.Height);
            return image;
        }
        catch
        {
            Raylib.UnloadImage(image);
            throw;
        }
    }

    private void Draw(RenderTexture2D target, Picture picture)
    {
        Rlgl.DrawRenderBatchActive();
        Raylib.EndScissorMode();
        // rlgl applies a pushed transform to every vertex on the CPU. Pushing an identity around the whole pass keeps
        // a caller's transform (mid-frame, inside a pushed matrix) off these vertices, and popping after the pass
        // hands that transform back so the caller's next vertices still land where it meant them to.
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
        Rlgl.DisableBackfaceCulling();
        // Colour premultiplied by coverage, alpha accumulated: a correct "over" onto a transparent start.
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        try { painter.Paint(picture.Shapes, Supersampling); }
        finally
        {
            Raylib.EndBlendMode();
            Rlgl.EnableBackfaceCulling();
            Raylib.EndTextureMode();
            Rlgl.PopMatrix();
        }
    }

    /// <summary>A texture of the RGBA8 mipmap chain (<see cref="PixelOps.MipChain"/>), filtered trilinearly so it stays smooth at any size it is shown.</summary>
    private static unsafe Texture2D Upload(ReadOnlySpan<byte> chain, int width, int height)
    {
        Texture2D texture;
        fixed (byte* data = chain)
            texture = Raylib.LoadTextureFromImage(new Image
            {
                Data = data, Width = width, Height = height, Mipmaps = PixelOps.MipLevels(width, height), Format = PixelFormat.UncompressedR8G8B8A8,
            });
        if (!Raylib.IsTextureValid(texture)) throw new InvalidOperationException($"texture of {width}×{height} not created");
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        Settle(texture);
        return texture;
    }

    /// <summary>
    /// Uses the texture once, for a quad of no area. Mesa keeps a second copy of a texture uploaded level by level until
    /// a draw first samples it: the pictures a session never shows held about 20 MB that way.
    /// </summary>
    private static void Settle(Texture2D texture)
    {
        Raylib.DrawTexturePro(texture, new Rectangle(0, 0, 1, 1), new Rectangle(0, 0, 0, 0), System.Numerics.Vector2.Zero, 0, Color.White);
        Rlgl.DrawRenderBatchActive();
    }

    private static Texture2D Blank(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        return Upload(new byte[PixelOps.MipChainLength(width, height)], width, height);
    }

    public void Dispose()
    {
        foreach (var texture in textures.Values) Raylib.UnloadTexture(texture);
        textures.Clear();
    }
}
