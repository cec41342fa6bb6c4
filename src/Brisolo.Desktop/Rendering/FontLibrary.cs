using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Brisolo.Desktop.Rendering;

/// <summary>
/// The app's TrueType font in regular and bold, rasterised on demand at a ladder of pixel sizes.
/// Text is drawn from the smallest atlas at or above the size it covers on screen and filtered down,
/// which keeps small text crisp and large text smooth. Layout always uses one reference atlas's
/// advances, so a text measures the same whichever atlas draws it. The atlases that fit go into the window's
/// <see cref="UiAtlas"/>, which the library holds. Needs the window's GL context.
/// </summary>
public sealed unsafe class FontLibrary : IDisposable
{
    /// <summary>Each step about 1.2× the last: filtering an atlas down by up to that much stays sharp.</summary>
    private static readonly int[] AtlasSizes = [12, 14, 16, 19, 22, 26, 30, 36, 42, 50, 60, 72, 86, 104, 124, 150, 180, 216];
    private const int ReferenceSize = 104;
    private const float LineSpacing = 1.2f;

    /// <summary>Space raylib leaves around each glyph in an atlas, so filtering never reaches the next one.</summary>
    private const int GlyphPadding = 4;
    /// <summary>
    /// Atlases up to this size go into the shared texture: the sizes of a screen's labels and buttons. Larger ones
    /// (headings, text in pictures made at twice their size) get a texture of their own rather than fill it.
    /// </summary>
    private const int LargestShared = 50;

    private readonly FontFace regular;
    private readonly FontFace bold;

    private FontLibrary(FontFace regular, FontFace bold, UiAtlas atlas, string identity)
    {
        this.regular = regular;
        this.bold = bold;
        Atlas = atlas;
        Identity = identity;
    }

    /// <summary>The texture of plain shapes, corner masks and the glyphs of the sizes that fit.</summary>
    public UiAtlas Atlas { get; }

    /// <summary>Names the font files as they are now (path, size, time written): pictures with text change with them.</summary>
    public string Identity { get; }

    /// <summary>Finds and loads the system font; null with a German message naming what to install when there is none.</summary>
    public static FontLibrary? TryLoad(out string error) =>
        TryLoad(FontLocator.Locate(FontLocator.FcMatch, File.Exists), out error);

    public static FontLibrary? TryLoad(FontFiles? files, out string error)
    {
        error = "";
        if (files == null)
        {
            error = FontLocator.NotFoundMessage;
            return null;
        }
        var atlas = UiAtlas.TryCreate();
        if (atlas == null)
        {
            error = "Die Grafik konnte keine Textur anlegen. Bitte aktualisiere den Grafiktreiber (OpenGL 3.3).";
            return null;
        }
        var regular = FontFace.TryLoad(files.Regular, atlas);
        var bold = files.Bold == files.Regular ? regular : FontFace.TryLoad(files.Bold, atlas);
        if (regular == null || bold == null)
        {
            regular?.Dispose();
            if (!ReferenceEquals(bold, regular)) bold?.Dispose();
            atlas.Dispose();
            error = $"Die Schrift \"{(regular == null ? files.Regular : files.Bold)}\" konnte nicht geladen werden. {FontLocator.NotFoundMessage}";
            return null;
        }
        return new FontLibrary(regular, bold, atlas, $"{Describe(files.Regular)}|{Describe(files.Bold)}");
    }

    private static string Describe(string path)
    {
        var file = new FileInfo(path);
        return $"{file.FullName}:{file.Length}:{file.LastWriteTimeUtc.Ticks}";
    }

    /// <summary>The atlas for text that covers <paramref name="pixelSize"/> screen pixels in height.</summary>
    public Font Get(float pixelSize, bool bold) => Face(bold).Atlas(pixelSize, forPicture: false);

    public float LineHeight(float size) => size * LineSpacing;

    /// <summary>Width of the widest line and height of all lines of <paramref name="text"/> at <paramref name="size"/> units.</summary>
    public Vector2 Measure(string text, float size, bool bold)
    {
        var face = Face(bold);
        float widest = 0, line = 0;
        int lines = 1;
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.Value == '\n')
            {
                widest = Math.Max(widest, line);
                line = 0;
                lines++;
                continue;
            }
            line += face.Advance(rune.Value) * size;
        }
        return new Vector2(Math.Max(widest, line), size + (lines - 1) * LineHeight(size));
    }

    /// <summary>
    /// Draws <paramref name="text"/> with its top left at <paramref name="position"/>, turned by <paramref name="rotationDegrees"/>
    /// about <paramref name="origin"/> (relative to the text's top left). <paramref name="pixelScale"/> is how many screen
    /// pixels one unit covers under the current transform, so the atlas matches what the screen shows.
    /// </summary>
    public void Draw(string text, Vector2 position, float size, bool bold, Color color, float rotationDegrees = 0, Vector2 origin = default, float pixelScale = 1) =>
        Draw(Face(bold), forPicture: false, text, position, size, color, rotationDegrees, origin, pixelScale);

    /// <summary>
    /// <see cref="Draw(string, Vector2, float, bool, Color, float, Vector2, float)"/> for text in a picture being made: from
    /// atlases kept apart from the screen's, which <see cref="ReleasePictureAtlases"/> lets go.
    /// </summary>
    public void DrawInPicture(string text, Vector2 position, float size, bool bold, Color color, float rotationDegrees, Vector2 origin, float pixelScale) =>
        Draw(Face(bold), forPicture: true, text, position, size, color, rotationDegrees, origin, pixelScale);

    /// <summary>Frees the atlases of text in pictures, once the pictures are made: the screen never draws from them.</summary>
    public void ReleasePictureAtlases()
    {
        regular.ReleasePictureAtlases();
        if (!ReferenceEquals(bold, regular)) bold.ReleasePictureAtlases();
    }

    private void Draw(FontFace face, bool forPicture, string text, Vector2 position, float size, Color color, float rotationDegrees, Vector2 origin, float pixelScale)
    {
        var font = face.Atlas(size * pixelScale, forPicture);
        Rlgl.PushMatrix();
        Rlgl.Translatef(position.X, position.Y, 0);
        if (rotationDegrees != 0) Rlgl.Rotatef(rotationDegrees, 0, 0, 1);
        Rlgl.Translatef(-origin.X, -origin.Y, 0);
        float x = 0, y = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            int cp = rune.Value;
            if (cp == '\n')
            {
                x = 0;
                y += LineHeight(size);
                continue;
            }
            if (cp != ' ' && cp != '\t') Raylib.DrawTextCodepoint(font, cp, new Vector2(x, y), size, color);
            x += face.Advance(cp) * size;
        }
        Rlgl.PopMatrix();
    }

    private FontFace Face(bool isBold) => isBold ? bold : regular;

    public void Dispose()
    {
        regular.Dispose();
        if (!ReferenceEquals(bold, regular)) bold.Dispose();
        Atlas.Dispose();
    }

    /// <summary>One font file: its bytes, the atlases made from it so far, and its advances at the reference size.</summary>
    private sealed class FontFace : IDisposable
    {
        private readonly byte[] data;
        private readonly UiAtlas shared;
        /// <summary>The atlases of text on screen, in the shared texture up to <see cref="LargestShared"/>.</summary>
        private readonly Dictionary<int, Font> screen = [];
        /// <summary>The atlases of text in pictures, each with a texture of its own: pictures are drawn at twice their size and then kept, so their sizes would only fill the shared texture.</summary>
        private readonly Dictionary<int, Font> pictures = [];
        private readonly Dictionary<int, float> advances;
        private readonly float fallbackAdvance;

        private FontFace(byte[] data, UiAtlas shared, Dictionary<int, float> advances)
        {
            this.data = data;
            this.shared = shared;
            this.advances = advances;
            fallbackAdvance = advances.GetValueOrDefault('?', 0.6f);
        }

        public static FontFace? TryLoad(string path, UiAtlas shared)
        {
            byte[] bytes;
            try { bytes = File.ReadAllBytes(path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
            var advances = ReadAdvances(bytes);
            return advances != null ? new FontFace(bytes, shared, advances) : null;
        }

        /// <summary>
        /// Each glyph's advance per unit of size, read from the glyphs at the reference size without packing them into
        /// an atlas: the layout needs the advances from the start, the reference atlas only for text that large.
        /// </summary>
        private static unsafe Dictionary<int, float>? ReadAdvances(byte[] bytes)
        {
            var codepoints = GermanCharset.Codepoints;
            var glyphs = LoadGlyphs(bytes, ReferenceSize);
            if (glyphs == null) return null;
            try
            {
                var advances = new Dictionary<int, float>(codepoints.Length);
                for (int i = 0; i < codepoints.Length; i++)
                {
                    var glyph = glyphs[i];
                    float advance = glyph.AdvanceX > 0 ? glyph.AdvanceX : glyph.Image.Width;
                    advances[glyph.Value] = advance / ReferenceSize;
                }
                return advances;
            }
            finally { Raylib.UnloadFontData(glyphs, codepoints.Length); }
        }

        /// <summary>The glyphs of the German character set at that size, each with its picture; null when the file is no font.</summary>
        private static unsafe GlyphInfo* LoadGlyphs(byte[] bytes, int size)
        {
            var codepoints = GermanCharset.Codepoints;
            fixed (byte* file = bytes)
            fixed (int* wanted = codepoints)
                return Raylib.LoadFontData(file, bytes.Length, size, wanted, codepoints.Length, FontType.Default);
        }

        public float Advance(int codepoint) => advances.GetValueOrDefault(codepoint, fallbackAdvance);

        public Font Atlas(float pixelSize, bool forPicture)
        {
            int size = AtlasSizes.FirstOrDefault(s => s >= pixelSize - 0.01f, AtlasSizes[^1]);
            var atlases = forPicture ? pictures : screen;
            if (atlases.TryGetValue(size, out var font)) return font;
            // A size the driver cannot make falls back to the reference size, and that to raylib's own font (without
            // umlauts), rather than failing the frame.
            font = Rasterise(size, share: !forPicture && size <= LargestShared)
                   ?? (size != ReferenceSize ? Atlas(ReferenceSize, forPicture) : Raylib.GetFontDefault());
            atlases[size] = font;
            return font;
        }

        /// <summary>The glyphs at that size, packed into the shared atlas where asked and while it has room, into a texture of their own otherwise.</summary>
        private unsafe Font? Rasterise(int size, bool share)
        {
            var codepoints = GermanCharset.Codepoints;
            var glyphs = LoadGlyphs(data, size);
            if (glyphs == null) return null;
            Rectangle* recs = null;
            var image = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, GlyphPadding, 0);
            // raylib keeps a picture of every glyph beside the atlas for drawing text into images, which the app never
            // does: a few megabytes per atlas, given back here.
            for (int i = 0; i < codepoints.Length; i++)
            {
                Raylib.UnloadImage(glyphs[i].Image);
                glyphs[i].Image = default;
            }
            try
            {
                Texture2D texture;
                if (share && image.Format == PixelFormat.UncompressedGrayAlpha && shared.TryAdd(image.Data, image.Width, image.Height, out var place))
                {
                    for (int i = 0; i < codepoints.Length; i++)
                    {
                        recs[i].X += place.X;
                        recs[i].Y += place.Y;
                    }
                    texture = shared.Texture;
                }
                else
                {
                    texture = Raylib.LoadTextureFromImage(image);
                    if (!Raylib.IsTextureValid(texture))
                    {
                        Raylib.UnloadFontData(glyphs, codepoints.Length);
                        Raylib.MemFree(recs);
                        return null;
                    }
                    Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
                }
                return new Font
                {
                    BaseSize = size, GlyphCount = codepoints.Length, GlyphPadding = GlyphPadding, Texture = texture, Recs = recs, Glyphs = glyphs,
                };
            }
            finally { Raylib.UnloadImage(image); }
        }

        public void ReleasePictureAtlases() => Release(pictures);

        public void Dispose()
        {
            Release(screen);
            Release(pictures);
        }

        private void Release(Dictionary<int, Font> atlases)
        {
            var builtIn = Raylib.GetFontDefault().Texture.Id;
            foreach (var font in atlases.Values.DistinctBy(f => f.BaseSize))
            {
                if (font.Texture.Id == builtIn) continue;
                if (font.Texture.Id != shared.Texture.Id) Raylib.UnloadTexture(font.Texture);
                Raylib.UnloadFontData(font.Glyphs, font.GlyphCount);
                Raylib.MemFree(font.Recs);
            }
            atlases.Clear();
        }
    }
}
