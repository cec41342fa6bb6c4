/*
 * Checks two parts of starting the desktop program: how the 1920×1080 reference picture is fitted
 * into a window, and how command-line arguments become options or a German refusal.
 */
using System.Numerics;
using Brisolo.Desktop.Hosting;
using Brisolo.Desktop.Window;

namespace Brisolo.Desktop.Tests.Window;

public class LetterboxAndOptionsTests
{
    [Theory]
    [InlineData(1280, 720, 1280f / 1920, 0, 0)]       // same shape: no bars
    [InlineData(1280, 1024, 1280f / 1920, 0, 152)]    // taller: bars above and below
    [InlineData(2560, 1080, 1f, 320, 0)]              // wider: bars left and right
    public void Letterbox_keeps_the_whole_picture_centred(int w, int h, float scale, float x, float y)
    {
        // The smaller of the two axis ratios sets the scale and the leftover is split in half:
        // 1280×1024 gives 2/3, a picture 720 high, and (1024 − 720) / 2 = 152 above and below.
        var box = Letterbox.Fit(w, h, 1920, 1080);
        Assert.Equal(scale, box.Scale, 4);
        Assert.Equal(new Vector2(x, y), box.Offset);
        var corner = box.ToWindow(new Vector2(1920, 1080));
        Assert.Equal(new Vector2(1920, 1080), box.ToReference(corner));
    }

    [Theory]
    [InlineData(new[] { "--gallery", "--seed", "5", "--screenshot", "a.png" }, null)]
    [InlineData(new[] { "--seed", "fünf" }, "--seed erwartet eine ganze Zahl")]
    [InlineData(new[] { "--server", "ftp://x" }, "--server erwartet eine http")]
    [InlineData(new[] { "--scene" }, "--scene braucht einen Wert")]
    [InlineData(new[] { "--wer" }, "Unbekannte Option")]
    public void Command_line_is_parsed_or_refused_in_german(string[] args, string? error)
    {
        var (options, message) = LaunchOptions.Parse(args);
        // A null error marks the row that must parse. The refused rows compare only a fragment of
        // the message, so the text around it may change.
        if (error == null)
        {
            Assert.NotNull(options);
            Assert.True(options.Gallery);
            Assert.Equal(5, options.Seed);
            Assert.Equal("a.png", options.ScreenshotPath);
        }
        else
        {
            Assert.Null(options);
            Assert.Contains(error, message);
        }
    }
}
