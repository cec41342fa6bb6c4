/*
 * Checks two in-place operations on RGBA bytes with arrays small enough to work out by hand.
 */
using Brisolo.Desktop.Rendering;

namespace Brisolo.Desktop.Tests.Rendering;

public sealed class PixelOpsTests
{
    [Fact]
    public void Unpremultiply_restores_the_straight_colour_and_keeps_opaque_and_clear_pixels()
    {
        // At alpha 128, red 64 becomes 64 × 255 / 128 = 127.5, stored as 128, and green 32 becomes
        // 64.
        byte[] pixels = [64, 32, 0, 128, 10, 20, 30, 255, 0, 0, 0, 0];
        PixelOps.Unpremultiply(pixels);
        Assert.Equal(new byte[] { 128, 64, 0, 128, 10, 20, 30, 255, 0, 0, 0, 0 }, pixels);
    }

    [Fact]
    public void Bleeding_colours_transparent_pixels_one_ring_per_pass_and_leaves_alpha_alone()
    {
        // A row of four: an opaque red pixel, then three transparent black ones.
        byte[] pixels = [200, 0, 0, 255, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0];
        // Two passes carry red to the second and third pixels; the fourth would need a third pass.
        PixelOps.BleedIntoTransparent(pixels, 4, 1, passes: 2);
        Assert.Equal(new byte[] { 200, 0, 0, 255, 200, 0, 0, 0, 200, 0, 0, 0, 0, 0, 0, 0 }, pixels);
    }
}
