using System.Diagnostics;
using System.Globalization;
using Brisolo.Desktop.Rendering;
using Brisolo.Desktop.Window;
using Brisolo.Platform.Engine;
using Brisolo.Platform.UI;
using Raylib_cs;

namespace Brisolo.Bench.Frames;

/// <summary>Mean and 99th percentile of one series of frames, in milliseconds.</summary>
public readonly record struct FrameTimes(double Mean, double P99);

/// <summary>
/// The window the frame benchmarks draw into: the app window's size, font and lack of multisampling, but no frame limiter, so a
/// frame takes as long as its work. Drawing a device goes through the window's own renderer set-up, so texts are laid
/// out and pictures rasterised as players see them.
/// </summary>
public sealed class BenchWindow : IDisposable
{
    public const int Width = 1280, Height = 720;
    /// <summary>The first frames of a series warm caches and upload textures; they are not counted.</summary>
    private const int WarmUpFrames = 30;
    /// <summary>Frames of one series run in blocks of this many, taking turns with the other series.</summary>
    private const int BlockFrames = 60;

    private readonly FontLibrary fonts;
    private readonly List<UiRenderer> renderers = [];

    private BenchWindow(FontLibrary fonts) => this.fonts = fonts;

    public static Letterbox Box => Letterbox.Fit(Raylib.GetRenderWidth(), Raylib.GetRenderHeight(), Canvas.ReferenceWidth, Canvas.ReferenceHeight);

    public static BenchWindow? TryOpen(out string error)
    {
        error = "";
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(0); // no VSyncHint, unlike the app window
        Raylib.InitWindow(Width, Height, "Brisolo bench");
        if (!Raylib.IsWindowReady())
        {
            error = "no GL window: the frame benchmarks need OpenGL 3.3 and a display (run them under xvfb-run -a)";
            return null;
        }
        Raylib.SetTargetFPS(0);
        var fonts = FontLibrary.TryLoad(out error);
        if (fonts == null)
        {
            Raylib.CloseWindow();
            return null;
        }
        return new BenchWindow(fonts);
    }

    /// <summary>
    /// A renderer for the device, released with the window, with every picture made: the app makes them between its
    /// first frames, not in the frames that show them, so a measured frame must not make them either.
    /// </summary>
    public UiRenderer RendererFor(Device device)
    {
        var renderer = UiRenderer.ForWindow(device, fonts);
        renderers.Add(renderer);
        while (renderer.PrepareMorePictures(TimeSpan.FromSeconds(1))) { }
        return renderer;
    }

    /// <summary>
    /// Times <paramref name="frames"/> empty frames (a bare raylib program's: begin, clear, end) and as many frames of
    /// <paramref name="frame"/> (begin, the work, end: the work clears the window itself, as the app's renderer does).
    /// The two series take turns in blocks, so a machine that gets busier or quieter during the run weighs on both alike;
    /// the first frame of each block takes over what the other series left in the pipeline and is not counted, nor are
    /// the warm-up frames. <paramref name="untimed"/> runs after every frame of
    /// <paramref name="frame"/>, told whether that frame was counted; its cost is not.
    /// </summary>
    public static (FrameTimes Empty, FrameTimes Measured) Compare(int frames, Action frame, Action<bool>? untimed = null)
    {
        var empty = new double[frames];
        var measured = new double[frames];
        for (int i = 0; i < WarmUpFrames; i++)
        {
            Time(ClearOnly);
            Time(frame);
            untimed?.Invoke(false);
        }
        for (int from = 0; from < frames; from += BlockFrames)
        {
            int to = Math.Min(frames, from + BlockFrames);
            Time(ClearOnly);
            for (int i = from; i < to; i++) empty[i] = Time(ClearOnly);
            Time(frame);
            untimed?.Invoke(false);
            for (int i = from; i < to; i++)
            {
                measured[i] = Time(frame);
                untimed?.Invoke(true);
            }
        }
        return (Summarize(empty), Summarize(measured));
    }

    private static void ClearOnly() => Raylib.ClearBackground(Color.Black);

    /// <summary>Draws one frame of <paramref name="frame"/>'s work; its time in milliseconds.</summary>
    public static double Time(Action frame)
    {
        var watch = Stopwatch.StartNew();
        Raylib.BeginDrawing();
        frame();
        Raylib.EndDrawing();
        return watch.Elapsed.TotalMilliseconds;
    }

    private static FrameTimes Summarize(double[] times)
    {
        Array.Sort(times);
        return new FrameTimes(times.Average(), times[Math.Min(times.Length - 1, (int)(times.Length * 0.99))]);
    }

    /// <summary>The comparison lines every frame benchmark prints: both series and their ratio.</summary>
    public static void Report(TextWriter output, int frames, string name, FrameTimes empty, FrameTimes measured)
    {
        output.WriteLine($"frames: {frames} each, taking turns in blocks of {BlockFrames}, {Raylib.GetRenderWidth()}x{Raylib.GetRenderHeight()}, uncapped");
        output.WriteLine($"{"empty loop",-12} mean {empty.Mean:F3} ms  p99 {empty.P99:F3} ms");
        output.WriteLine($"{name,-12} mean {measured.Mean:F3} ms  p99 {measured.P99:F3} ms");
        output.WriteLine($"ratio {name}/empty: mean {measured.Mean / empty.Mean:F2}x  p99 {measured.P99 / empty.P99:F2}x");
    }

    /// <summary>The value after <c>--name</c>, or the fallback when it is missing.</summary>
    public static T Option<T>(string[] args, string name, T fallback) where T : IParsable<T>
    {
        int at = Array.IndexOf(args, "--" + name);
        return at >= 0 && at + 1 < args.Length ? T.Parse(args[at + 1], CultureInfo.InvariantCulture) : fallback;
    }

    public void Dispose()
    {
        foreach (var renderer in renderers) renderer.Dispose(); // textures go before the GL context
        fonts.Dispose();
        Raylib.CloseWindow();
    }
}
