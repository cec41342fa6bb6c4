using System.Diagnostics;
using Brisolo.Bench.Frames;
using Brisolo.Rules;
using Brisolo.Rules.Simulation;

namespace Brisolo.Bench.Simulation;

/// <summary>
/// Whole matches per second on the rules core with "Normal" computer seats, on one thread and on N workers, in two and
/// four seats; then the device-level headless run (devices, scenes and a loopback server) of a program before and after
/// a change, side by side in the same run. "Per core" divides by the processor time the run used, so a busy machine
/// shows in the wall time but not in the per-core figure.
/// </summary>
public static class SimulationBenchmark
{
    public static Task<int> RunAsync(string[] args)
    {
        int matches = BenchWindow.Option(args, "matches", 5000);
        int workers = BenchWindow.Option(args, "workers", Math.Max(1, Environment.ProcessorCount / 2));
        int deviceMatches = BenchWindow.Option(args, "device-matches", 0);
        int deviceWorkers = BenchWindow.Option(args, "device-workers", 4);
        string? before = Text(args, "before");
        string? after = Text(args, "after");

        foreach (int seats in new[] { 2, 4 })
        {
            var table = new SimulationTable(MatchRules.Default with { NumberPlayers = seats });
            RunEngine(table, 200, 1);
            Print($"engine {seats} seats, 1 worker", RunEngine(table, matches, 1));
            Print($"engine {seats} seats, {workers} workers", RunEngine(table, matches * workers, workers));
        }
        if (deviceMatches > 0)
        {
            Measure? first = null;
            foreach (var (name, program) in new[] { ("before", before), ("after", after) })
            {
                if (program == null) continue;
                var measured = DevicePrograms.RunHeadless(program, deviceMatches, deviceWorkers);
                Print($"device {name}, {deviceWorkers} workers", measured);
                if (first is { } f) Console.WriteLine($"ratio after/before: {measured.PerCore / f.PerCore:F2}x matches per core, "
                    + $"{measured.BytesPerMatch / f.BytesPerMatch:F2}x bytes per match");
                first ??= measured;
            }
        }
        return Task.FromResult(0);
    }

    private static string? Text(string[] args, string name)
    {
        int at = Array.IndexOf(args, "--" + name);
        return at >= 0 && at + 1 < args.Length ? args[at + 1] : null;
    }

    /// <summary>Matches per second of wall time, matches per second of processor time, bytes allocated per match.</summary>
    public readonly record struct Measure(int Matches, double WallSeconds, double CpuSeconds, double BytesPerMatch)
    {
        public double PerSecond => Matches / WallSeconds;
        public double PerCore => Matches / CpuSeconds;
    }

    private static Measure RunEngine(SimulationTable table, int matches, int workers)
    {
        int checksum = 0;
        var measure = Timed(matches, () => Parallel.For(0, matches, new ParallelOptions { MaxDegreeOfParallelism = workers },
            i => Interlocked.Add(ref checksum, NormalMatch.Play(table, i + 1).Winner)));
        if (checksum < matches) throw new InvalidOperationException("a match ended without a winner");
        return measure;
    }

    public static Measure Timed(int matches, Action run)
    {
        var process = Process.GetCurrentProcess();
        GC.Collect();
        var cpu = process.TotalProcessorTime;
        long allocated = GC.GetTotalAllocatedBytes(precise: true);
        var clock = Stopwatch.StartNew();
        run();
        double wall = clock.Elapsed.TotalSeconds;
        process.Refresh();
        return new Measure(matches, wall, (process.TotalProcessorTime - cpu).TotalSeconds,
            (GC.GetTotalAllocatedBytes(precise: true) - allocated) / (double)matches);
    }

    private static void Print(string name, Measure m) =>
        Console.WriteLine($"{name,-32} {m.Matches,7} matches  {m.PerSecond,9:F1}/s wall  {m.PerCore,9:F1}/s per core  "
            + $"{m.BytesPerMatch / 1024,10:F1} KiB per match");
}
