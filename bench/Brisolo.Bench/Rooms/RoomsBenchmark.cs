using System.Diagnostics;
using System.Globalization;
using Brisolo.Bench.Lobby;
using Brisolo.Protocol.Rooms;
using Brisolo.Server;
using Microsoft.AspNetCore.SignalR.Client;

namespace Brisolo.Bench.Rooms;

/// <summary>
/// R rooms × 4 clients on loopback, each client sending calls at a steady rate (the seats of a room take turns), against
/// the room hub and a plain SignalR relay, each in a server process of its own with server GC, taking turns over several
/// runs. Per run: fan-out latency, calls lost, duplicated or reordered at any receiver, and the server's CPU time per
/// delivery. Then the late join: clients join a room holding the buffered calls, on a fresh server process, each client
/// process fresh too, and the time to have them all is taken for each process's first join and the later ones. With
/// --capacity: the largest room count at which the room hub keeps its p99. With --standalone: the published
/// stand-alone server, one process through all the runs, and its resident memory before, during and after them.
/// </summary>
internal static class RoomsBenchmark
{
    private const string Name = "rooms";
    private const string Hub = "hub";
    private const string Relay = "relay";
    private const string JoinFlag = "--join";

    public static async Task<int> RunAsync(string[] args)
    {
        if (args.Contains(ServerProcess.ServeFlag))
            return await ServeAsync(args);
        var options = RoomsBenchOptions.Parse(args);
        if (Array.IndexOf(args, JoinFlag) is var join and >= 0)
            return await JoinAsClientAsync(new Uri(args[join + 1]), options);

        if (options.Standalone)
            return await StandaloneAsync(options);
        return options.Capacity ? await CapacityAsync(options) : await CompareAsync(options);
    }

    private static async Task<int> CompareAsync(RoomsBenchOptions options)
    {
        Console.WriteLine($"{Name}: {options.Rooms} rooms x {RoomsBenchOptions.ClientsPerRoom} clients, metrics {(options.Metrics ? "on" : "off")}, " +
                          $"{options.CallsPerSecondPerClient} calls/s per client ({options.CallsPerSecondPerRoom} per room), {options.WarmupSeconds} s warm-up + {options.Seconds} s measured, " +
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
                          $"{options.CallsPerSecondPerClient} calls/s per client, held while p99 <= {options.P99LimitMs} ms with nothing lost, " +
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
    /// A room whose host sent <see cref="RoomsBenchOptions.BufferedCalls"/> buffered calls, on a fresh server process;
    /// joiners come one after the other from client processes of their own, each fresh, as a player's app that joins
    /// once it started: each process's first join is what a player waits for, its later ones show the warm path. Each
    /// join is timed from its request to its last replayed call.
    /// </summary>
    private static async Task LateJoinAsync(RoomsBenchOptions options)
    {
        Console.WriteLine($"late join: {options.BufferedCalls} buffered calls, {options.JoinProcesses} fresh client processes of {options.Joins} joins each, on a fresh server process");
        await using var server = await ServerProcess.StartAsync(Name, null, Hub);
        var target = new BrisoloTarget(server.Address);
        await using var host = target.NewConnection();
        await host.StartAsync();
        await BrisoloTarget.Expect(host, nameof(IRoomHub.Connect), new ConnectRequest { GameVersion = "bench", Nickname = "host" });
        await BrisoloTarget.Expect(host, nameof(IRoomHub.CreateRoom), new CreateRoomRequest { Name = LateRoom, MaxPlayers = RoomsBenchOptions.ClientsPerRoom });
        for (var i = 0; i < options.BufferedCalls; i++)
            await BrisoloTarget.Expect(host, nameof(IRoomHub.Rpc), LoadTarget.Call(0, i));

        var first = new List<double>();
        var later = new List<double>();
        for (var p = 0; p < options.JoinProcesses; p++)
        {
            var joins = await JoinProcessAsync(server.Address, options);
            first.Add(joins[0]);
            later.AddRange(joins.Skip(1));
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  first join of a fresh client process: median {Median(first):F1} ms [{first.Min():F1}–{first.Max():F1}] (all: {string.Join(", ", first.Select(j => j.ToString("F1", CultureInfo.InvariantCulture)))}); " +
            $"later joins median {Median(later):F1} ms, max {later.DefaultIfEmpty().Max():F1} ms"));
    }

    private const string LateRoom = "late";
    private const string JoinsPrefix = "joins ";

    /// <summary>One fresh client process that joins <see cref="LateRoom"/> <see cref="RoomsBenchOptions.Joins"/> times.</summary>
    private static async Task<List<double>> JoinProcessAsync(Uri server, RoomsBenchOptions options)
    {
        var host = Environment.ProcessPath ?? throw new InvalidOperationException("No process path.");
        var start = new ProcessStartInfo(host) { RedirectStandardOutput = true, UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(host) == "dotnet")
            start.ArgumentList.Add(typeof(RoomsBenchmark).Assembly.Location);
        foreach (var argument in new[] { Name, JoinFlag, server.ToString(), "--joins", options.Joins.ToString(CultureInfo.InvariantCulture),
                     "--buffered", options.BufferedCalls.ToString(CultureInfo.InvariantCulture) })
            start.ArgumentList.Add(argument);
        using var process = Process.Start(start) ?? throw new InvalidOperationException("The client process did not start.");
        string? line;
        while ((line = await process.StandardOutput.ReadLineAsync()) is not null && !line.StartsWith(JoinsPrefix, StringComparison.Ordinal))
        {
        }
        await process.WaitForExitAsync();
        if (line is null)
            throw new InvalidOperationException($"The client process ended ({process.ExitCode}) without its joins.");
        return line[JoinsPrefix.Length..].Split(' ').Select(j => double.Parse(j, CultureInfo.InvariantCulture)).ToList();
    }

    /// <summary>The client process's side: its joins, timed, on one line.</summary>
    private static async Task<int> JoinAsClientAsync(Uri server, RoomsBenchOptions options)
    {
        var target = new BrisoloTarget(server);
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
            await BrisoloTarget.Expect(joiner, nameof(IRoomHub.Connect), new ConnectRequest { GameVersion = "bench", Nickname = $"joiner-{Environment.ProcessId}-{j}" });
            var watch = Stopwatch.StartNew();
            await BrisoloTarget.Expect(joiner, nameof(IRoomHub.JoinRoom), new JoinRoomRequest { Name = LateRoom });
            await complete.Task.WaitAsync(TimeSpan.FromSeconds(30));
            joins.Add(watch.Elapsed.TotalMilliseconds);
            await BrisoloTarget.Expect(joiner, nameof(IRoomHub.LeaveRoom));
        }
        Console.WriteLine(JoinsPrefix + string.Join(' ', joins.Select(j => j.ToString("R", CultureInfo.InvariantCulture))));
        return 0;
    }

    /// <summary>
    /// The stand-alone server under the load, one process through every run: its resident memory before the first load,
    /// at its peak during each, after each, and every half minute for <see cref="RoomsBenchOptions.AfterSeconds"/> after
    /// the last, with each run's latency.
    /// </summary>
    private static async Task<int> StandaloneAsync(RoomsBenchOptions options)
    {
        var executable = StandaloneServer.Publish();
        if (executable == null)
            return 1;
        var tried = options.ServerEnvironment.Count == 0 ? "its own runtime settings" : string.Join(" ", options.ServerEnvironment.Select(e => $"{e.Key}={e.Value}"));
        Console.WriteLine($"{Name} --standalone: {options.Rooms} rooms x {RoomsBenchOptions.ClientsPerRoom} clients, {options.CallsPerSecondPerClient} calls/s per client, " +
                          $"{options.Runs} runs on one published server process with {tried}; memory {options.AfterSeconds} s after the last");
        await using var server = await StandaloneServer.StartAsync(executable, LoadLimits(), options.ServerEnvironment);
        await Task.Delay(TimeSpan.FromSeconds(10));
        var before = server.RssMb();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  RSS before the load {before:F0} MB"));
        var p99s = new List<double>();
        for (var i = 1; i <= options.Runs; i++)
        {
            double peak = 0;
            using var sampling = new CancellationTokenSource();
            var sampler = Task.Run(async () =>
            {
                while (!sampling.IsCancellationRequested)
                {
                    peak = Math.Max(peak, server.RssMb());
                    try { await Task.Delay(500, sampling.Token); }
                    catch (OperationCanceledException) { }
                }
            });
            var recorder = new LatencyRecorder();
            var result = await RoomLoad.RunAsync(new BrisoloTarget(server.Address), options.Rooms, options, () => server.CpuTime, () => Task.CompletedTask, [recorder], (_, _, _) => recorder);
            await sampling.CancelAsync();
            await sampler;
            p99s.Add(result.Latency.P99Ms);
            Print(new Run($"run {i}", options.Rooms, result.Latency, result.Deliveries, result.Dropped, result.CpuPerDeliveryUs, result.CpuShare));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  run {i}: RSS peak {peak:F0} MB, after the load {server.RssMb():F0} MB"));
        }
        var rss = 0.0;
        for (var waited = 0; waited < options.AfterSeconds; waited += 30)
        {
            await Task.Delay(TimeSpan.FromSeconds(Math.Min(30, options.AfterSeconds - waited)));
            rss = server.RssMb();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {Math.Min(waited + 30, options.AfterSeconds)} s after: RSS {rss:F0} MB"));
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"summary: p99 per run {string.Join(", ", p99s.Select(p => p.ToString("F1", CultureInfo.InvariantCulture)))} ms; RSS {before:F0} MB before, {rss:F0} MB {options.AfterSeconds} s after ({rss / before:F2}x)"));
        return 0;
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
