using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Brisolo.Desktop.Rendering;

/// <summary>
/// The app's TrueType font in regular and bold, rasterised on demand at a ladder of pixel sizes.
/// Text is drawn from the smallest atlas at or above the size it covers on screen and filtered down,
/// which keeps small text crisp and large text smooth. Layout always uses one reference atlas's
/// advances, so a text measures the same whichever atlas draws it. Needs the window's GL context.
/// </summary>
public sealed unsafe class FontLibrary : IDisposable
{
    /// <summary>Each step about 1.2× the last: filtering an atlas down by up to that much stays sharp.</summary>
    private static readonly int[] AtlasSizes = [12, 14, 16, 19, 22, 26, 30, 36, 42, 50, 60, 72, 86, 104, 124, 150, 180, 216];
    private const int ReferenceSize = 104;
    private const float LineSpacing = 1.2f;

    private readonly FontFace regular;
    private readonly FontFace bold;

    private FontLibrary(FontFace regular, FontFace bold, string identity)
    {
        this.regular = regular;
        this.bold = bold;
        Identity = identity;
    }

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
        var regular = FontFace.TryLoad(files.Regular);
        var bold = files.Bold == files.Regular ? regular : FontFace.TryLoad(files.Bold);
        if (regular == null || bold == null)
        {
            regular?.Dispose();
            if (!ReferenceEquals(bold, regular)) bold?.Dispose();
            error = $"Die Schrift \"{(regular == null ? files.Regular : files.Bold)}\" konnte nicht geladen werden. {FontLocator.NotFoundMessage}";
            return null;
        }
        return new FontLibrary(regular, bold, $"{Describe(files.Regular)}|{Describe(files.Bold)}");
    }

    private static string Describe(string path)
    {
        var file = new FileInfo(path);
        return $"{file.FullName}:{file.Length}:{file.LastWriteTimeUtc.Ticks}";
    }

    /// <summary>The atlas for text that covers <paramref name="pixelSize"/> screen pixels in height.</summary>
    public Font Get(float pixelSize, bool bold) => Face(bold).Atlas(pixelSize);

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
    public void Draw(string text, Vector2 position, float size, bool bold, Color color, float rotationDegrees = 0, Vector2 origin = default, float pixelScale = 1)
    {
        var face = Face(bold);
        var font = face.Atlas(size * pixelScale);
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
    }

    /// <summary>One font file: its bytes, the atlases made from it so far, and its advances at the reference size.</summary>
    private sealed class FontFace : IDisposable
    {
        private readonly byte[] data;
        private readonly string fileType;
        private readonly Dictionary<int, Font> atlases = [];
        private readonly Dictionary<int, float> advances;
        private readonly float fallbackAdvance;

        private FontFace(byte[] data, string fileType, Dictionary<int, float> advances)
        {
            this.data = data;
            this.fileType = fileType;
            this.advances = advances;
            fallbackAdvance = advances.GetValueOrDefault('?', 0.6f);
        }

        public static FontFace? TryLoad(string path)
        {
            byte[] bytes;
            try { bytes = File.ReadAllBytes(path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
            var advances = ReadAdvances(bytes);
            return advances != null ? new FontFace(bytes, Path.GetExtension(path).ToLowerInvariant(), advances) : null;
        }

        /// <summary>
        /// Each glyph's advance per unit of size, read from the glyphs at the reference size without packing them into
        /// an atlas: the layout needs the advances from the start, the reference atlas only for text that large.
        /// </summary>
        private static unsafe Dictionary<int, float>? ReadAdvances(byte[] bytes)
        {
            var codepoints = GermanCharset.Codepoints;
            GlyphInfo* glyphs;
            fixed (byte* file = bytes)
            fixed (int* wanted = codepoints)
                glyphs = Raylib.LoadFontData(file, bytes.Length, ReferenceSize, wanted, codepoints.Length, FontType.Default);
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

        public float Advance(int codepoint) => advances.GetValueOrDefault(codepoint, fallbackAdvance);

        public Font Atlas(float pixelSize)
        {
            int size = AtlasSizes.FirstOrDefault(s => s >= pixelSize - 0.01f, AtlasSizes[^1]);
            if (atlases.TryGetValue(size, out var font)) return font;
            // A size the driver cannot make falls back to the reference size, and that to raylib's own font (without
            // umlauts), rather than failing the frame.
            font = Rasterise(data, fileType, size)
                   ?? (size != ReferenceSize ? Atlas(ReferenceSize) : Raylib.GetFontDefault());
            atlases[size] = font;
            return font;
        }

        private static Font? Rasterise(byte[] bytes, string type, int size)
        {
            var font = Raylib.LoadFontFromMemory(type, bytes, size, GermanCharset.Codepoints, GermanCharset.Codepoints.Length);
            // raylib answers a file it cannot read with its built-in font, which has no umlauts.
            if (font.Texture.Id == Raylib.GetFontDefault().Texture.Id) return null;
            if (!Raylib.IsFontValid(font))
            {
                Raylib.UnloadFont(font);
                return null;
            }
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            // raylib keeps a picture of every glyph beside the atlas for drawing text into images, which the app never
            // does: a few megabytes per atlas, given back here.
            for (int i = 0; i < font.GlyphCount; i++)
            {
                Raylib.UnloadImage(font.Glyphs[i].Image);
                font.Glyphs[i].Image = default;
            }
            return font;
        }

        public void Dispose()
        {
            var builtIn = Raylib.GetFontDefault().Texture.Id;
            foreach (var font in atlases.Values.DistinctBy(f => f.Texture.Id).Where(f => f.Texture.Id != builtIn)) Raylib.UnloadFont(font);
            atlases.Clear();
        }
    }
}
