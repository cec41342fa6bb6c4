using System.Diagnostics;
using Brisolo.Desktop.Rendering;
using Brisolo.Desktop.Window;
using Brisolo.Game;
using Brisolo.Platform.Engine;
using Brisolo.Platform.UI;
using Raylib_cs;

namespace Brisolo.Bench.Gallery;

/// <summary>Frame time of the gallery screen (tick and draw) against an empty Raylib loop, in one window, uncapped.</summary>
public static class GalleryFrameBenchmark
{
    public static Task<int> RunAsync(string[] args)
    {
        int frames = args.Length > 1 && args[0] == "--frames" && int.TryParse(args[1], out var n) ? n : 600;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(1280, 720, "Brisolo bench");
        Raylib.SetTargetFPS(0);
        var fonts = FontLibrary.TryLoad(out var error);
        if (fonts == null)
        {
            Console.Error.WriteLine(error);
            Raylib.CloseWindow();
            return Task.FromResult(1);
        }
        using var device = new Device(new DeviceOptions { Name = "bench" });
        BrisoloGame.Install(device);
        device.Scenes.LoadScene(BrisoloGame.GalleryScene);
        device.Tick(0);
        var renderer = UiRenderer.ForWindow(device, fonts); // the window's own set-up, so texts are laid out as players see them
        var box = Letterbox.Fit(1280, 720, Canvas.ReferenceWidth, Canvas.ReferenceHeight);

        var empty = Measure(frames, () => { });
        var gallery = Measure(frames, () => { device.Tick(1 / 60.0); renderer.Draw(box); });
        renderer.Dispose(); // textures and fonts go before the GL context
        fonts.Dispose();
        Raylib.CloseWindow();

        Console.WriteLine($"frames: {frames} each, 1280x720, uncapped");
        Console.WriteLine($"empty loop   mean {empty.Mean:F3} ms  p99 {empty.P99:F3} ms");
        Console.WriteLine($"gallery      mean {gallery.Mean:F3} ms  p99 {gallery.P99:F3} ms");
        Console.WriteLine($"ratio gallery/empty: mean {gallery.Mean / empty.Mean:F2}x  p99 {gallery.P99 / empty.P99:F2}x");
        return Task.FromResult(0);
    }

    private static (double Mean, double P99) Measure(int frames, Action frame)
    {
        var times = new double[frames];
        for (int i = -30; i < frames; i++) // the first frames warm caches and upload textures
        {
            var watch = Stopwatch.StartNew();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            frame();
            Raylib.EndDrawing();
            if (i >= 0) times[i] = watch.Elapsed.TotalMilliseconds;
        }
        Array.Sort(times);
        return (times.Average(), times[(int)(frames * 0.99)]);
    }
}
