/*
 * Loads the gallery scene into a device, has its pictures made before timing starts, then prints
 * its frame times beside those of empty frames, or returns 1 when the window cannot open.
 */
using Brisolo.Bench.Frames;
using Brisolo.Game;
using Brisolo.Platform.Engine;

namespace Brisolo.Bench.Gallery;

/// <summary>Frame time of the gallery screen (tick and draw) against an empty Raylib loop, in one window, uncapped.</summary>
public static class GalleryFrameBenchmark
{
    public static Task<int> RunAsync(string[] args)
    {
        // Zero or less becomes 1, since averaging an empty series would throw.
        int frames = Math.Max(1, BenchWindow.Option(args, "frames", 600));
        using var window = BenchWindow.TryOpen(out var error);
        if (window == null)
        {
            Console.Error.WriteLine(error);
            return Task.FromResult(1);
        }
        using var device = new Device(new DeviceOptions { Name = "bench" });
        BrisoloGame.Install(device);
        device.Scenes.LoadScene(BrisoloGame.GalleryScene);
        device.Tick(0);
        var renderer = window.RendererFor(device);
        var box = BenchWindow.Box;

        // Device time moves 1/60 s per frame however fast it draws: 600 counted, 30 warm-up and 10
        // block-opening frames make about 10.7 s.
        var (empty, gallery) = BenchWindow.Compare(frames, () => { device.Tick(1 / 60.0); renderer.Draw(renderer.Plan(box)); });
        BenchWindow.Report(Console.Out, frames, "gallery", empty, gallery);
        return Task.FromResult(0);
    }
}
