using System.Diagnostics;
using System.Globalization;
using Brisolo.Bench.Lobby;
using Brisolo.Protocol.Rooms;
using Brisolo.Server;
using Microsoft.AspNetCore.SignalR.Client;

namespace Brisolo.Bench.Rooms;

/// <summary>
/// R rooms × 4 clients on loopback, each room sending calls at a steady rate (the seats take turns), against the room
/// hub and a plain SignalR relay, each in a server process of its own with server GC, taking turns over several runs.
/// Per run: fan-out latency, calls lost, duplicated or reordered at any receiver, and the server's CPU time per
/// delivery. Then the late join: a client joins a room holding the buffered calls, on a fresh server process, and the
/// time to have them all is taken for the process's first join and the later ones. With --capacity: the largest room
/// count at which the room hub keeps its p99.
/// </summary>
internal static class RoomsBenchmark
{
    private const string Name = "rooms";
    private const string Hub = "hub";
    private const string Relay = "relay";

    public static async Task<int> RunAsync(string[] args)
    {
        if (args.Contains(ServerProcess.ServeFlag))
            return await ServeAsync(args);

        var options = RoomsBenchOptions.Parse(args);
        return options.Capacity ? await CapacityAsync(options) : await CompareAsync(options);
    }

    private static async Task<int> CompareAsync(RoomsBenchOptions options)
    {
        Console.WriteLine($"{Name}: {options.Rooms} rooms x {RoomsBenchOptions.ClientsPerRoom} clients, metrics {(options.Metrics ? "on" : "off")}, " +
                          $"{options.CallsPerSecondPerRoom} calls/s per room, {options.WarmupSeconds} s warm-up + {options.Seconds} s measured, " +
                          $"{options.Runs} runs; servers out of process with server GC");
        var runs = new List<(Run Relay, Run Hub)>();
        for (var i = 1; i <= options.Runs; i++)
        {
            Console.WriteLine($"run {i}:");
            var relay = await MeasureAsync(Relay, options.Rooms, options);
            var hub = await MeasureAsync(Hub, options.Rooms, options);
            runs.Add((relay, hub));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  room hub / relay: server CPU per delivery {hub.CpuPerDeliveryUs / relay.CpuPerDeliveryUs:F2}x, p99 {hub.Latency.P99Ms / relay.Latency.P99Ms:F2}x"));
        }

        var ratios = runs.Select(r => r.Hub.CpuPerDeliveryUs / r.Relay.CpuPerDeliveryUs).ToList();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"summary: room hub p99 per run {string.Join(", ", runs.Select(r => r.Hub.Latency.P99Ms.ToString("F1", CultureInfo.InvariantCulture)))} ms " +
            $"(relay {string.Join(", ", runs.Select(r => r.Relay.Latency.P99Ms.ToString("F1", CultureInfo.InvariantCulture)))} ms); " +
            $"lost/duplicated/reordered in all: room hub {Sum(runs.Select(r => r.Hub))}, relay {Sum(runs.Select(r => r.Relay))}; " +
            $"CPU per delivery room hub / relay: median {Median(ratios):F2}x (runs {string.Join(", ", ratios.Select(r => r.ToString("F2", CultureInfo.InvariantCulture)))})"));

        await LateJoinAsync(options);
        return 0;
    }

    private static async Task<int> CapacityAsync(RoomsBenchOptions options)
    {
        Console.WriteLine($"{Name} --capacity: room hub from {options.Rooms} rooms in steps of {options.Step} up to {options.MaxRooms}, " +
                          $"{options.CallsPerSecondPerRoom} calls/s per room, held while p99 <= {options.P99LimitMs} ms with nothing lost, " +
                          "duplicated, reordered or dropped");
        int? held = null;
        for (var rooms = options.Rooms; rooms <= options.MaxRooms; rooms += options.Step)
        {
            Run run;
            try
            {
                run = await MeasureAsync(Hub, rooms, options);
            }
            catch (Exception e)
            {
                Console.WriteLine($"  {rooms} rooms: the run failed: {e.Message}");
                break;
            }

            if (run.Latency.P99Ms > options.P99LimitMs || !run.Deliveries.AllDelivered || run.Dropped > 0)
                break;
            held = rooms;
        }

        Console.WriteLine(held is { } most
            ? $"largest room count held: {most} rooms ({most * RoomsBenchOptions.ClientsPerRoom} clients)"
            : $"not even {options.Rooms} rooms held");
        return 0;
    }

    private static async Task<Run> MeasureAsync(string kind, int roomCount, RoomsBenchOptions options)
    {
        await using var server = await ServerProcess.StartAsync(Name, null, options.Metrics ? [kind, RoomsBenchOptions.MetricsFlag] : [kind]);
        LoadTarget target = kind == Hub ? new BrisoloTarget(server.Address) : new RelayTarget(server.Address);
        var recorder = new LatencyRecorder();
        var result = await RoomLoad.RunAsync(target, roomCount, options, () => server.CpuTime, server.HeapBytesAsync, [recorder], (_, _, _) => recorder);
        var run = new Run(target.Name, roomCount, result.Latency, result.Deliveries, result.Dropped, result.CpuPerDeliveryUs, result.CpuShare);
        Print(run);
        return run;
    }

    /// <summary>
    /// A room whose host sent <see cref="RoomsBenchOptions.BufferedCalls"/> buffered calls; joiners come one after the
    /// other, each timed from its join request to its last replayed call. Twice on fresh processes: the first warms the
    /// benchmark's own client code, the second is reported, its process's first join included.
    /// </summary>
    private static async Task LateJoinAsync(RoomsBenchOptions options)
    {
        Console.WriteLine($"late join: {options.BufferedCalls} buffered calls, {options.Joins} joins on a fresh server process");
        for (var pass = 0; pass < 2; pass++)
        {
            await using var server = await ServerProcess.StartAsync(Name, null, Hub);
            var joins = await JoinsAsync(new BrisoloTarget(server.Address), options);
            if (pass == 0)
                continue;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  first join of the process {joins[0]:F1} ms; later joins median {Median(joins.Skip(1).ToList()):F1} ms, " +
                $"max {joins.Skip(1).DefaultIfEmpty().Max():F1} ms (all: {string.Join(", ", joins.Select(j => j.ToString("F1", CultureInfo.InvariantCulture)))})"));
        }
    }

    private static async Task<List<double>> JoinsAsync(BrisoloTarget target, RoomsBenchOptions options)
    {
        await using var host = target.NewConnection();
        await host.StartAsync();
        await BrisoloTarget.Expect(host, nameof(IRoomHub.Connect), new ConnectRequest { GameVersion = "bench", Nickname = "host" });
        await BrisoloTarget.Expect(host, nameof(IRoomHub.CreateRoom), new CreateRoomRequest { Name = "late", MaxPlayers = RoomsBenchOptions.ClientsPerRoom });
        for (var i = 0; i < options.BufferedCalls; i++)
            await BrisoloTarget.Expect(host, nameof(IRoomHub.Rpc), LoadTarget.Call(0, i));

        var joins = new List<double>();
        for (var j = 0; j < options.Joins; j++)
        {
            await using var joiner = target.NewConnection();
            var replayed = 0;
            var complete = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            joiner.On<RpcEvent>(nameof(IRoomClient.OnRpc), _ =>
            {
                if (++replayed == options.BufferedCalls)
                    complete.TrySetResult();
            });
            await joiner.StartAsync();
            await BrisoloTarget.Expect(joiner, nameof(IRoomHub.Connect), new ConnectRequest { GameVersion = "bench", Nickname = $"joiner-{j}" });
            var watch = Stopwatch.StartNew();
            await BrisoloTarget.Expect(joiner, nameof(IRoomHub.JoinRoom), new JoinRoomRequest { Name = "late" });
            await complete.Task.WaitAsync(TimeSpan.FromSeconds(30));
            joins.Add(watch.Elapsed.TotalMilliseconds);
            await BrisoloTarget.Expect(joiner, nameof(IRoomHub.LeaveRoom));
        }

        return joins;
    }

    /// <summary>The child's side: the room hub with the bounds of one address lifted, or the relay.</summary>
    private static async Task<int> ServeAsync(string[] args)
    {
        if (args.Contains(Relay))
        {
            await using var relay = await RelayServer.StartAsync();
            return await ServerProcess.ServeAsync(new Uri(relay.Urls.First()));
        }

        return await ServerProcess.ServeAsync(LoadLimits(), metrics: args.Contains(RoomsBenchOptions.MetricsFlag));
    }

    /// <summary>The room hub's bounds under this load: the bounds of one address lifted, room for every call.</summary>
    public static ServerLimits LoadLimits() => BenchServer.FromOneAddress(new ServerLimits
    {
        MaxConnections = 100_000,
        CallsPerSecond = 1000,
        CallBurst = 1000,
        MaxBufferedEventsPerRoom = 100_000,
        MaxBufferedBytesPerRoom = 16 * 1024 * 1024,
        MaxBufferedBytesTotal = 4L * 1024 * 1024 * 1024,
    });

    private static string Sum(IEnumerable<Run> runs)
    {
        var all = runs.Select(r => r.Deliveries).ToList();
        return $"{all.Sum(d => d.Lost)}/{all.Sum(d => d.Duplicated)}/{all.Sum(d => d.Reordered)}";
    }

    private static double Median(List<double> values)
    {
        if (values.Count == 0)
            return double.NaN;
        var sorted = values.Order().ToList();
        return sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]) / 2;
    }

    private static void Print(Run run) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  {run.Name,-26} {run.Rooms,5} rooms  delivered {run.Latency.Deliveries,8} ({run.Latency.DeliveriesPerSecond,7:F0}/s)  " +
            $"p50 {run.Latency.P50Ms,6:F2} ms  p99 {run.Latency.P99Ms,6:F2} ms  max {run.Latency.MaxMs,7:F1} ms  " +
            $"lost {run.Deliveries.Lost} dup {run.Deliveries.Duplicated} reordered {run.Deliveries.Reordered} dropped {run.Dropped}  " +
            $"server CPU {run.CpuPerDeliveryUs:F2} us/delivery ({100 * run.CpuShare:F0}% of a core)"));

    private sealed record Run(
        string Name, int Rooms, LatencyRecorder.Result Latency, DeliveryLedger.Counts Deliveries, int Dropped,
        double CpuPerDeliveryUs, double CpuShare);
}
