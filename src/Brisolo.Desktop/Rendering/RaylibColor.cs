/*
 * Converts UI colours with float channels to raylib's byte colours.
 */
using Brisolo.Platform.UI;
using Raylib_cs;

namespace Brisolo.Desktop.Rendering;

public static class RaylibColor
{
    /// <summary>
    /// Adding 0.5 makes the truncating cast round; the clamp keeps 1.0, which gives 255.5, at 255.
    /// </summary>
    public static Color ToRaylib(this Rgba c) =>
        new((byte)Math.Clamp(c.R * 255f + 0.5f, 0, 255), (byte)Math.Clamp(c.G * 255f + 0.5f, 0, 255),
            (byte)Math.Clamp(c.B * 255f + 0.5f, 0, 255), (byte)Math.Clamp(c.A * 255f + 0.5f, 0, 255));
}
