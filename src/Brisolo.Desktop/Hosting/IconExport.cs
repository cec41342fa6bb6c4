using Brisolo.Desktop.Rendering;
using Brisolo.Game.Art;
using Raylib_cs;

namespace Brisolo.Desktop.Hosting;

/// <summary>
/// Writes the app's icon (<see cref="AppIconArt"/>) in every size as an icon theme lays them out,
/// <c>&lt;size&gt;x&lt;size&gt;/apps/brisolo.png</c>, for the installer to copy into the user's hicolor theme. Drawn by
/// the same code as every picture of the game, so it needs a GL context: a hidden window (under Xvfb when there is no
/// desktop).
/// </summary>
public static class IconExport
{
    public static int Run(string folder, TextWriter output, TextWriter errors)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(64, 64, "Brisolo");
        if (!Raylib.IsWindowReady())
        {
            errors.WriteLine("Für die Symbole braucht es OpenGL 3.3 und eine grafische Sitzung (ohne eine: xvfb-run).");
            return 1;
        }
        try
        {
            using var fonts = FontLibrary.TryLoad(out var fontError);
            if (fonts == null)
            {
                errors.WriteLine(fontError);
                return 1;
            }
            using var pictures = new PictureRasterizer(fonts);
            foreach (var (size, sprite) in AppIconArt.Sizes.Zip(AppIconArt.Sprites()))
            {
                string path = Path.Combine(folder, $"{size}x{size}", "apps", AppIconArt.Name + ".png");
                pictures.SavePng(sprite, path);
                output.WriteLine(path);
            }
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            errors.WriteLine("Die Symbole ließen sich nicht schreiben: " + e.Message);
            return 1;
        }
        finally { Raylib.CloseWindow(); }
    }
}
