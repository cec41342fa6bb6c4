using Brisolo.Desktop.Rendering;
using Brisolo.Platform.Engine;
using Brisolo.Platform.UI;
using Raylib_cs;

namespace Brisolo.Desktop.Window;

/// <summary>The native window: 1280×720 to start, resizable, 60 frames a second, drawing one device's UI letterboxed.</summary>
public sealed class GameWindow : IDisposable
{
    private static readonly Color BarColor = new(18, 22, 20, 255);
    private readonly Device device;
    private readonly FontLibrary fonts;
    private readonly UiRenderer renderer;
    private readonly RaylibInput input;

    private GameWindow(Device device, FontLibrary fonts)
    {
        this.device = device;
        this.fonts = fonts;
        renderer = UiRenderer.ForWindow(device, fonts);
        input = new RaylibInput(device.Log);
        device.Input.Clipboard = new RaylibClipboard();
        device.Shell.PictureExport = (resourcePath, file) =>
        {
            try
            {
                renderer.Pictures.SavePng(device.Resources, resourcePath, file);
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or KeyNotFoundException)
            {
                device.Log.Error($"The picture '{resourcePath}' was not written", e);
                return false;
            }
        };
        // A picture of the window is taken from the next frame drawn, never from the screen around it.
        device.Shell.WindowCapture = path =>
        {
            pendingCapture = path;
            return true;
        };
    }

    private string? pendingCapture;

    /// <summary>Opens the window and its font; null with a German explanation when either is not possible.</summary>
    public static GameWindow? TryOpen(Device device, out string error)
    {
        error = "";
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint | ConfigFlags.VSyncHint);
        Raylib.InitWindow(1280, 720, "Brisolo");
        if (!Raylib.IsWindowReady())
        {
            error = "Das Fenster konnte nicht geöffnet werden. Unter Linux braucht Brisolo OpenGL 3.3 (Debian: libgl1-mesa-dri) und eine grafische Sitzung.";
            return null;
        }
        Raylib.SetWindowMinSize(480, 270);
        Raylib.SetExitKey(KeyboardKey.Null); // Escape belongs to the game ("back"), not to closing the window
        Raylib.SetTargetFPS(60);
        var fonts = FontLibrary.TryLoad(out var fontError);
        if (fonts == null)
        {
            Raylib.CloseWindow();
            error = fontError;
            device.Log.Error(fontError);
            return null;
        }
        return new GameWindow(device, fonts);
    }

    /// <summary>
    /// Ticks and draws until the app quits or the window is closed with the game's consent; with a screenshot path,
    /// saves one PNG after the scene settled and ends.
    /// </summary>
    /// <summary>A gap this long between two frames means the machine slept (a minimised window only slows down).</summary>
    public const float SleepGapSeconds = 30f;

    public int RunLoop(string? screenshotPath, int settleFrames)
    {
        int frame = 0;
        while (!device.QuitRequested)
        {
            // The close request holds for one frame only: the next frame's events start it afresh, so a game that says
            // "not yet" is asked again only when the player closes the window again.
            if (Raylib.WindowShouldClose())
            {
                if (!Raylib.IsWindowReady() || device.MayClose()) break;
                device.Log.Info("Closing the window was asked for; the game keeps it open");
            }
            // The scenes' area and the banner strip beside it.
            var box = Letterbox.Fit(Raylib.GetRenderWidth(), Raylib.GetRenderHeight(), device.Frame.Bounds);
            input.Feed(device.Input, box);
            float frameTime = Raylib.GetFrameTime();
            if (frameTime > SleepGapSeconds) device.ResumeFromSleep();
            device.Tick(Math.Min(frameTime, 0.25f)); // a stalled frame must not skip whole timers

            Raylib.BeginDrawing();
            Raylib.ClearBackground(BarColor);
            renderer.Draw(box);
            bool shoot = screenshotPath != null && ++frame >= settleFrames;
            if (shoot) SaveScreenshot(screenshotPath!);
            if (pendingCapture != null)
            {
                SaveScreenshot(pendingCapture);
                pendingCapture = null;
            }
            Raylib.EndDrawing();
            if (shoot) return 0;
        }
        return 0;
    }

    private void SaveScreenshot(string path)
    {
        var image = Raylib.LoadImageFromScreen();
        try
        {
            var full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            // Written beside the target and renamed over it, so nobody ever reads half a picture.
            var partial = full + ".part.png";
            if (!Raylib.ExportImage(image, partial)) device.Log.Error($"Screenshot '{full}' not written");
            else
            {
                File.Move(partial, full, overwrite: true);
                device.Log.Info($"Screenshot written to {full}");
            }
        }
        finally { Raylib.UnloadImage(image); }
    }

    public void Dispose()
    {
        input.Dispose();
        renderer.Dispose();
        fonts.Dispose();
        Raylib.CloseWindow();
    }
}
