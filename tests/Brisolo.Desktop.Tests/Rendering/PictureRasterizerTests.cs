/*
 * Rasterises small vector pictures into textures and reads the pixels back to check orientation,
 * colour, alpha, caching and text placement. Each test builds its own rasterizer over the shared
 * fonts, gets a texture for a sprite and passes it to Read, which copies it into an array with the
 * top row first. Colour checks go through AssertPixel, which allows for small rounding
 * differences.
 */
using System.Numerics;
using Brisolo.Desktop.Rendering;
using Brisolo.Platform.UI;
using Raylib_cs;

namespace Brisolo.Desktop.Tests.Rendering;

[Collection(GlWindowCollection.Name)]
public sealed class PictureRasterizerTests(GlWindowFixture window)
{
    private static readonly Rgba Red = new(1, 0, 0);
    private static readonly Rgba HalfBlue = new(0, 0, 1, 0.5f);

    [Fact]
    public void Picture_comes_out_upright_at_its_size_with_straight_colour_and_alpha()
    {
        // Top half red; a half-transparent blue square bottom left; bottom right left empty.
        var picture = new Picture(40, 20,
        [
            new RoundedRectShape(Red, 0, 0, 40, 10, 0),
            new PolygonShape(HalfBlue, [new(0, 10), new(10, 10), new(10, 20), new(0, 20)]),
        ]);
        // Disposed at the end of each test, while the shared window and its GL context are still
        // open.
        using var rasterizer = new PictureRasterizer(window.Fonts);
        var pixels = Read(rasterizer.Get(Sprite.FromPicture("test", picture)), out var width, out var height);

        Assert.Equal((40, 20), (width, height));
        // Row 3 lies in the red upper half; an upside-down picture would be empty at this spot.
        AssertPixel(pixels, width, 20, 3, (255, 0, 0, 255));
        // A translucent shape on an empty picture keeps its own colour: no darkening towards black.
        AssertPixel(pixels, width, 4, 16, (0, 0, 255, 128));
        // Column 30, row 16 lies in the bottom right, which no shape covers.
        Assert.Equal(0, pixels[16 * width + 30].A);
    }

    [Fact]
    public void Same_sprite_is_rasterised_once_and_a_picture_less_sprite_gets_a_clear_texture()
    {
        using var rasterizer = new PictureRasterizer(window.Fonts);
        var sprite = Sprite.FromPicture("dot", new Picture(8, 8, [new EllipseShape(Red, new(4, 4), 4, 4)]));
        // Equal texture ids show that the second Get reused the first result.
        Assert.Equal(rasterizer.Get(sprite).Id, rasterizer.Get(sprite).Id);

        // A sprite with only a size still needs a texture of that size, with zero alpha
        // throughout.
        var blank = Read(rasterizer.Get(new Sprite("size only", 6, 3)), out var width, out var height);
        Assert.Equal((6, 3), (width, height));
        Assert.All(blank, c => Assert.Equal(0, c.A));
    }

    [Fact]
    public void Text_shape_is_drawn_centred_on_its_point()
    {
        var picture = new Picture(120, 40, [new TextShape(Rgba.Black, "Grüß", new Vector2(60, 20), 24, Bold: true)]);
        using var rasterizer = new PictureRasterizer(window.Fonts);
        var pixels = Read(rasterizer.Get(Sprite.FromPicture("text", picture)), out var width, out _);

        // The index turns back into a position: at width 120, index 2460 is column 60, row 20. The
        // alpha limit leaves out faint edge pixels.
        var inked = Enumerable.Range(0, pixels.Length).Where(i => pixels[i].A > 128).Select(i => new Vector2(i % width, i / width)).ToList();
        Assert.NotEmpty(inked);
        // The centre of the box around the inked pixels stands for the middle of the text.
        // Vertical tolerance is wider, since the umlaut and the lack of descenders shift the ink
        // within its line.
        var middle = (inked.Aggregate(Vector2.Min) + inked.Aggregate(Vector2.Max)) / 2;
        Assert.InRange(middle.X, 56, 64);
        Assert.InRange(middle.Y, 15, 25);
    }

    private static void AssertPixel(Color[] pixels, int width, int x, int y, (int R, int G, int B, int A) expected)
    {
        // Pixels lie row by row, so (4, 16) at width 40 is index 644.
        var c = pixels[y * width + x];
        Assert.True(Math.Abs(c.R - expected.R) <= 3 && Math.Abs(c.G - expected.G) <= 3 && Math.Abs(c.B - expected.B) <= 3 && Math.Abs(c.A - expected.A) <= 3,
            $"pixel {x},{y} is {c.R},{c.G},{c.B},{c.A}, expected {expected}");
    }

    private static unsafe Color[] Read(Texture2D texture, out int width, out int height)
    {
        // The image and the colour array are unmanaged copies that must each be released; nested
        // finally blocks do so even when a later step fails.
        var image = Raylib.LoadImageFromTexture(texture);
        try
        {
            width = image.Width;
            height = image.Height;
            var colors = Raylib.LoadImageColors(image);
            // ToArray runs before the finally block, so the result no longer points into freed
            // memory.
            try { return new ReadOnlySpan<Color>(colors, width * height).ToArray(); }
            finally { Raylib.UnloadImageColors(colors); }
        }
        finally { Raylib.UnloadImage(image); }
    }
}
