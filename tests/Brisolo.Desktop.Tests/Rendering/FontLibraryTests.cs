/*
 * Checks the loaded fonts through the shared GL window: glyphs exist for German text, a requested
 * size maps to a baked atlas size, and measuring depends on the requested size, not on the atlas
 * picked.
 */
using Raylib_cs;

namespace Brisolo.Desktop.Tests.Rendering;

[Collection(GlWindowCollection.Name)]
public sealed class FontLibraryTests(GlWindowFixture window)
{
    [Theory]
    [InlineData('ä')]
    [InlineData('ß')]
    [InlineData('€')]
    [InlineData('„')]
    [InlineData('…')]
    public void German_characters_have_their_own_glyph(char c)
    {
        foreach (bool bold in new[] { false, true })
        {
            // raylib answers a missing character with the index of '?', so an equal index means
            // the glyph is absent.
            var font = window.Fonts.Get(18, bold);
            Assert.NotEqual(Raylib.GetGlyphIndex(font, '?'), Raylib.GetGlyphIndex(font, c));
        }
    }

    [Fact]
    public void Atlas_is_the_nearest_size_at_or_above_the_screen_size()
    {
        Assert.Equal(22, window.Fonts.Get(20, bold: false).BaseSize);
        Assert.Equal(22, window.Fonts.Get(22, bold: false).BaseSize);
        // 6 lies below the smallest atlas and still gets 12.
        Assert.Equal(12, window.Fonts.Get(6, bold: true).BaseSize);
    }

    [Fact]
    public void Measured_width_grows_with_size_alone_whichever_atlas_draws_it()
    {
        var small = window.Fonts.Measure("Straße – „Weli“", 12, bold: false);
        var large = window.Fonts.Measure("Straße – „Weli“", 120, bold: false);
        Assert.Equal(small.X * 10, large.X, 0.01f);
        Assert.True(window.Fonts.Measure("WWWW", 20, bold: true).X > window.Fonts.Measure("iiii", 20, bold: true).X);
        // Two lines measure one line advance plus the height of the last line, 20.
        Assert.Equal(20 + window.Fonts.LineHeight(20), window.Fonts.Measure("Zeile\nZeile", 20, bold: false).Y, 0.01f);
    }
}
