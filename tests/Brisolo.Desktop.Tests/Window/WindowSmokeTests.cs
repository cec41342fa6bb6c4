/*
 * Runs the desktop program through DesktopProcess.Run and judges it only by its exit code, its
 * output and the screenshot it writes. Each test gets its own temporary folder, which serves as
 * data folder and screenshot target and is deleted by Dispose.
 */
using Raylib_cs;

namespace Brisolo.Desktop.Tests.Window;

public sealed class WindowSmokeTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("brisolo-window-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void Gallery_screenshot_is_written_and_shows_a_picture()
    {
        var shot = Path.Combine(folder, "gallery.png");
        var (exit, output) = DesktopProcess.Run(TimeSpan.FromMinutes(2), "--gallery", "--screenshot", shot, "--data", folder);
        Assert.True(exit == 0, output);
        Assert.True(File.Exists(shot), output);

        var image = Raylib.LoadImage(shot);
        try
        {
            Assert.Equal(1280, image.Width);
            Assert.Equal(720, image.Height);
            Assert.True(DistinctColours(image) > 50, "the screenshot is nearly uniform");
        }
        finally { Raylib.UnloadImage(image); }
    }

    [Fact]
    public void Unknown_option_is_refused_with_a_german_message()
    {
        var (exit, output) = DesktopProcess.Run(TimeSpan.FromMinutes(1), "--bogus");
        Assert.Equal(2, exit);
        Assert.Contains("Unbekannte Option", output);
    }

    /// <summary>
    /// Packs each sampled pixel into one number and counts the different ones.
    /// </summary>
    private static unsafe int DistinctColours(Image image)
    {
        var colours = Raylib.LoadImageColors(image);
        try
        {
            var seen = new HashSet<uint>();
            // Every seventh pixel is enough: about 131,000 of the 921,600 in a 1280 by 720
            // picture. As 1280 is no multiple of 7, the sampled columns shift from row to row.
            for (int i = 0; i < image.Width * image.Height; i += 7)
            {
                var c = colours[i];
                seen.Add((uint)(c.R << 24 | c.G << 16 | c.B << 8 | c.A));
            }
            return seen.Count;
        }
        finally { Raylib.UnloadImageColors(colours); }
    }
}
