using System.Diagnostics;
using System.Globalization;
using Brisolo.Bench.Lobby;
using Brisolo.Bench.Rooms;
using Microsoft.AspNetCore.SignalR.Client;

namespace Brisolo.Bench.Matches;

/// <summary>
/// Whole matches through the room hub: T tables of four scripted clients (<see cref="BenchTable"/>) play match after
/// match, each table one move per tick, against a server in a process of its own; in each run once with the room's
/// referee and once without it, each on a fresh server process, taking turns over several runs. Per run: the server's
/// CPU time per card played (the whole match's traffic counted against its cards), the delivery latency of a card from
/// its send to each of the three other clients, and calls the room refused (none, at an honest table). The referee's
/// cost is the difference of the two CPU figures.
/// </summary>
internal static class MatchesBenchmark
{
    private const string Name = "matches";

    public static async Task<int> RunAsync(string[] args)
    {
        if (args.Contains(ServerProcess.ServeFlag))
            return await ServerProcess.ServeAsync(RoomsBenchmark.LoadLimits());

        int Value(string name, int fallback) =>
            Array.IndexOf(args, "--" + name) is var at and >= 0 && at + 1 < args.Length ? int.Parse(args[at + 1], CultureInfo.InvariantCulture) : fallback;
        int tables = Math.Clamp(Value("tables", 1000), 1, RoomsBenchOptions.MostRooms);
        var pace = TimeSpan.FromMilliseconds(Math.Clamp(Value("pace", 100), 10, 10_000));
        int seconds = Math.Clamp(Value("seconds", 10), 1, 120), warmup = Math.Clamp(Value("warmup", 3), 0, 30), runs = Math.Clamp(Value("runs", 3), 1, 20);

        Console.WriteLine($"{Name}: {tables} tables x {BenchTable.Seats} clients, a move every {pace.TotalMilliseconds} ms at each table, " +
                          $"{warmup} s warm-up + {seconds} s measured, {runs} runs; servers out of process with server GC");
        var all = new List<(Run Plain, Run Refereed)>();
        for (int i = 1; i <= runs; i++)
        {
            Console.WriteLine($"run {i}:");
            var plain = await MeasureAsync(refereed: false, tables, pace, warmup, seconds);
            var refereed = await MeasureAsync(refereed: true, tables, pace, warmup, seconds);
            all.Add((plain, refereed));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  referee: {refereed.CpuPerCardUs - plain.CpuPerCardUs:F1} us more server CPU per card ({refereed.CpuPerCardUs / plain.CpuPerCardUs:F2}x), " +
                $"card p99 {refereed.Latency.P99Ms:F2} ms against {plain.Latency.P99Ms:F2} ms"));
        }

        var extra = all.Select(r => r.Refereed.CpuPerCardUs - r.Plain.CpuPerCardUs).ToList();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"summary: extra server CPU per refereed card median {Median(extra):F1} us (runs {string.Join(", ", extra.Select(e => e.ToString("F1", CultureInfo.InvariantCulture)))}); " +
            $"server CPU per card with the referee median {Median(all.Select(r => r.Refereed.CpuPerCardUs).ToList()):F1} us, without {Median(all.Select(r => r.Plain.CpuPerCardUs).ToList()):F1} us; " +
            $"card delivery p99 with the referee {string.Join(", ", all.Select(r => r.Refereed.Latency.P99Ms.ToString("F2", CultureInfo.InvariantCulture)))} ms, " +
            $"without {string.Join(", ", all.Select(r => r.Plain.Latency.P99Ms.ToString("F2", CultureInfo.InvariantCulture)))} ms; " +
            $"refused {all.Sum(r => r.Refereed.Refused + r.Plain.Refused)}, tables stopped {all.Sum(r => r.Refereed.Stopped + r.Plain.Stopped)}"));
        return 0;
    }

    private static async Task<Run> MeasureAsync(bool refereed, int tableCount, TimeSpan pace, int warmup, int seconds)
    {
        await using var server = await ServerProcess.StartAsync(Name);
        var target = new BrisoloTarget(server.Address);
        var recorder = new LatencyRecorder();
        var counters = new BenchTable.Counters();
        var connections = new List<HubConnection>();
        try
        {
            var tables = Enumerable.Range(0, tableCount).Select(n => new BenchTable(target, n, refereed, recorder, counters)).ToList();
            using (var gate = new SemaphoreSlim(32))
                await Task.WhenAll(tables.Select(async table =>
                {
                    await gate.WaitAsync();
                    try { await table.ConnectAsync(connections); }
                    finally { gate.Release(); }
                }));
            await server.HeapBytesAsync(); // one full collection of the connections' objects before the first move

            using var stop = new CancellationTokenSource();
            var playing = tables.Select((table, n) => table.PlayAsync(pace, pace * (n % 97 / 97.0), stop.Token)).ToList();
            await Task.Delay(TimeSpan.FromSeconds(warmup));
            var cpuBefore = server.CpuTime;
            recorder.Start();
            counters.Counting = true;
            var window = Stopwatch.StartNew();
            await Task.Delay(TimeSpan.FromSeconds(seconds));
            counters.Counting = false;
            recorder.Stop();
            var cpu = server.CpuTime - cpuBefore;
            var measured = window.Elapsed;
            await stop.CancelAsync();
            var stopped = (await Task.WhenAll(playing)).Where(why => why != null).ToList();

            var run = new Run(refereed, recorder.Summarise(measured), Interlocked.Read(ref counters.Cards), Interlocked.Read(ref counters.Calls),
                Interlocked.Read(ref counters.Matches), Interlocked.Read(ref counters.Refused), stopped.Count,
                cpu.TotalMicroseconds / Math.Max(1, Interlocked.Read(ref counters.Cards)), cpu / measured);
            Print(run);
            foreach (var why in stopped.Distinct().Take(3)) Console.WriteLine($"    a table stopped: {why}");
            return run;
        }
        finally
        {
            await Task.WhenAll(connections.Select(c => c.DisposeAsync().AsTask()));
        }
    }

    private static void Print(Run run) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  {(run.Refereed ? "with the referee" : "without the referee"),-20} cards {run.Cards,7} (delivered {run.Latency.Deliveries,7}) " +
            $"calls {run.Calls,7} matches {run.Matches,5}  card delivery p50 {run.Latency.P50Ms,5:F2} ms p99 {run.Latency.P99Ms,6:F2} ms max {run.Latency.MaxMs,7:F1} ms  " +
            $"refused {run.Refused} stopped {run.Stopped}  server CPU {run.CpuPerCardUs:F1} us/card ({100 * run.CpuShare:F0}% of a core)"));

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted.Count == 0 ? double.NaN : sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]) / 2;
    }

    private sealed record Run(
        bool Refereed, LatencyRecorder.Result Latency, long Cards, long Calls, long Matches, long Refused, int Stopped,
        double CpuPerCardUs, double CpuShare);
}
