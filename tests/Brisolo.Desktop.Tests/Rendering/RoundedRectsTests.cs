/*
 * Tests rounded rectangles, plain shapes and text that draw from one shared atlas texture. The
 * corner masks are checked as numbers without drawing; the rest is rendered by Draw into a
 * transparent 40×30 target and read back as pixels. Since shapes, masks and glyphs share a
 * texture, the checks look for colour leaking at edges as well as for the right form.
 */
using Brisolo.Desktop.Rendering;
using Raylib_cs;

namespace Brisolo.Desktop.Tests.Rendering;

[Collection(GlWindowCollection.Name)]
public sealed class RoundedRectsTests(GlWindowFixture window)
{
    private const int Width = 40, Height = 30;
    private static readonly Color Red = new(255, 0, 0, 255);

    [Fact]
    public void A_corner_mask_covers_a_quarter_disc_of_its_radius()
    {
        foreach (var radius in new[] { 3f, 9.25f, 13.5f, 40f })
        {
            var (alpha, size) = UiAtlas.Coverage(radius);
            // A mask of size × size texels spans the radius, so each texel stands for (radius /
            // size)² of area, weighted by its alpha. For radius 3 the sum must come within 1% of π
            // × 9 / 4, about 7.07.
            double texel = radius / size, covered = alpha.Sum(a => a / 255.0) * texel * texel;
            Assert.InRange(covered, Math.PI * radius * radius / 4 * 0.99, Math.PI * radius * radius / 4 * 1.01);
            Assert.InRange(alpha[0], 0, 8); // the outer corner
            Assert.Equal(255, alpha[^1]); // next to the disc's centre
        }
    }

    [Fact]
    public void Rounded_rects_are_soft_and_alike_at_all_four_corners_and_plain_shapes_and_text_stay_solid()
    {
        var rounded = Draw(() => RoundedRects.Fill(window.Fonts.Atlas, new Rectangle(0, 0, Width, Height), 10, Red, 1));
        // The outermost corner pixel lies outside a radius of 10 and stays clear.
        Assert.Equal(0, rounded[0].A);
        Assert.Equal(Red, rounded[Height / 2 * Width + Width / 2]);
        Assert.Equal(Red, rounded[Width / 2]); // the middle of an edge
        // Partly covered pixels must exist, or the corners would be hard steps.
        Assert.Contains(rounded, c => c.A is > 20 and < 235);
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                // Each pixel is compared with its mirror image across both axes, so one wrongly
                // flipped or shifted corner mask is found.
                var alpha = rounded[y * Width + x].A;
                Assert.True(Math.Abs(alpha - rounded[y * Width + Width - 1 - x].A) <= 2, $"left and right differ at {x},{y}");
                Assert.True(Math.Abs(alpha - rounded[(Height - 1 - y) * Width + x].A) <= 2, $"top and bottom differ at {x},{y}");
            }

        // Plain shapes come from the texture of the masks and glyphs: its white must not be mixed with them at any edge.
        Assert.All(Draw(() => Raylib.DrawRectangle(0, 0, Width, Height, Red)), c => Assert.Equal(Red, c));
    }

    [Fact]
    public void Text_is_drawn_from_the_shared_atlas_and_from_a_texture_of_its_own_alike()
    {
        Assert.Equal(window.Fonts.Atlas.Texture.Id, window.Fonts.Get(22, bold: false).Texture.Id);
        Assert.NotEqual(window.Fonts.Atlas.Texture.Id, window.Fonts.Get(216, bold: true).Texture.Id); // far larger than the atlas holds
        foreach (var size in new[] { 22f, 216f })
        {
            // Size / 8 at a pixel scale of 8 asks for glyphs of 22 or 216 pixels, the two cases
            // above, while the text is drawn only 2.75 or 27 units high and fits the target.
            var text = Draw(() => window.Fonts.Draw("I", new System.Numerics.Vector2(Width / 2f, 0), size / 8, bold: true, Red, pixelScale: 8));
            Assert.Contains(text, c => c.Equals(Red));
            // The letter starts at the middle column, so the left corner must stay clear; a filled
            // background would show here.
            Assert.Equal(0, text[0].A);
        }
    }

    /// <summary>
    /// Runs the drawing on a cleared target and returns its pixels. A render texture reads back
    /// with its bottom row first and the rows are not flipped here, so index 0 is the bottom left
    /// corner of what was drawn.
    /// </summary>
    private static unsafe Color[] Draw(Action draw)
    {
        var target = Raylib.LoadRenderTexture(Width, Height);
        try
        {
            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(new Color(0, 0, 0, 0));
            draw();
            // Ending texture mode flushes the batched drawing; reading the texture earlier could
            // miss shapes.
            Raylib.EndTextureMode();
            var image = Raylib.LoadImageFromTexture(target.Texture);
            try
            {
                var colors = Raylib.LoadImageColors(image);
                try { return new ReadOnlySpan<Color>(colors, Width * Height).ToArray(); }
                finally { Raylib.UnloadImageColors(colors); }
            }
            finally { Raylib.UnloadImage(image); }
        }
        finally { Raylib.UnloadRenderTexture(target); }
    }
}
