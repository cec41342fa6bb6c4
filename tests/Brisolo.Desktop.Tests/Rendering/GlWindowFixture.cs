/*
 * Opens the window and loads the fonts that the rendering tests share. The constructor first
 * secures a display, then opens the window, then loads fonts, since each step depends on the one
 * before; Dispose undoes them in reverse. The collection definition hands one fixture to the test
 * classes that carry its name, and xUnit runs those classes one after another, which keeps GL
 * calls from overlapping.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using Brisolo.Desktop.Rendering;
using Raylib_cs;

namespace Brisolo.Desktop.Tests.Rendering;

/// <summary>
/// One hidden raylib window with the app's fonts for the tests that need a GL context. Without a display
/// it starts its own Xvfb for the duration of the tests.
/// </summary>
public sealed class GlWindowFixture : IDisposable
{
    private readonly Process? xvfb;

    public FontLibrary Fonts { get; }

    public GlWindowFixture()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && OperatingSystem.IsLinux())
        {
            xvfb = StartXvfb(out var display);
            // GLFW reads the native environment, which Environment.SetEnvironmentVariable leaves alone on Unix.
            if (setenv("DISPLAY", display, 1) != 0) throw new InvalidOperationException("DISPLAY not set for the virtual display");
        }
        // If the constructor throws, nobody receives an object to dispose, so a started Xvfb must
        // be stopped here or it would outlive the tests.
        try
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
            Raylib.InitWindow(320, 200, "Brisolo rendering tests");
            if (!Raylib.IsWindowReady()) throw new InvalidOperationException("no GL window: these tests need OpenGL 3.3 (Debian: libgl1-mesa-dri) and a display or xvfb");
            Fonts = FontLibrary.TryLoad(out var error) ?? throw new InvalidOperationException(error);
        }
        catch
        {
            StopXvfb();
            throw;
        }
    }

    private static Process StartXvfb(out string display)
    {
        var info = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // With -displayfd 1 Xvfb picks a free display number itself and writes it to standard
        // output once it is ready.
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "640x480x24", "-nolisten", "tcp" }) info.ArgumentList.Add(a);
        var process = Process.Start(info) ?? throw new InvalidOperationException("Xvfb did not start");
        var number = process.StandardOutput.ReadLineAsync();
        // Waiting for the line doubles as waiting for readiness; an early exit ends the stream and
        // gives null.
        if (!number.Wait(TimeSpan.FromSeconds(20)) || string.IsNullOrWhiteSpace(number.Result))
        {
            process.Kill();
            throw new InvalidOperationException("Xvfb announced no display");
        }
        // An announced 99 becomes ":99".
        display = ":" + number.Result.Trim();
        return process;
    }

    [DllImport("libc", CharSet = CharSet.Ansi)]
    private static extern int setenv(string name, string value, int overwrite);

    public void Dispose()
    {
        // Fonts hold GL textures, so they go while the context still exists.
        Fonts.Dispose();
        Raylib.CloseWindow();
        StopXvfb();
    }

    private void StopXvfb()
    {
        if (xvfb == null) return;
        xvfb.Kill();
        xvfb.WaitForExit(5000);
        xvfb.Dispose();
    }
}

[CollectionDefinition(Name)]
public sealed class GlWindowCollection : ICollectionFixture<GlWindowFixture>
{
    public const string Name = "GL window";
}
