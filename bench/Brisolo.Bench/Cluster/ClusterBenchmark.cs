using Brisolo.Server.Tests.Cluster;
using System.Globalization;
using Brisolo.Bench.Lobby;
using Brisolo.Bench.Rooms;
using Brisolo.Server;

namespace Brisolo.Bench.Cluster;

/// <summary>
/// The rooms load (R rooms × 4 clients, each room sending at a steady rate) against the single-process server, one
/// cluster node and three cluster nodes on this machine, taking turns over several runs; every server is a process of
/// its own with server GC, the nodes find each other through a redis-server the benchmark starts. With three nodes a
/// room's four clients sit on three nodes, the room on its creator's, so most deliveries cross nodes; they are told
/// apart by how many node hops they take (sender's node to the room's, the room's to the receiver's) to show what a
/// crossing adds against the deliveries of the same run that stay on one node.
/// </summary>
internal static class ClusterBenchmark
{
    private const string Name = "cluster";
    private const string RedisFlag = "--redis";
    private const string ClusterIdFlag = "--cluster-id";
    private const string NodePortFlag = "--node-port";
    private const int MostHops = 2;

    public static async Task<int> RunAsync(string[] args)
    {
        if (args.Contains(ServerProcess.ServeFlag))
            return await ServeAsync(args);

        var options = RoomsBenchOptions.Parse(args);
        Console.WriteLine($"{Name}: {options.Rooms} rooms x {RoomsBenchOptions.ClientsPerRoom} clients, " +
                          $"{options.CallsPerSecondPerClient} calls/s per client, {options.WarmupSeconds} s warm-up + {options.Seconds} s measured, " +
                          $"{options.Runs} runs; servers out of process with server GC, cluster membership in Redis");
        await using var redis = await RedisServer.StartAsync();
        var runs = new List<Run[]>();
        for (var i = 1; i <= options.Runs; i++)
        {
            Console.WriteLine($"run {i}:");
            Run[] run = [await MeasureAsync(redis, nodes: 0, options), await MeasureAsync(redis, nodes: 1, options), await MeasureAsync(redis, nodes: 3, options)];
            runs.Add(run);
        }

        Summarise(runs);
        return 0;
    }

    /// <summary>Against the single-process server when <paramref name="nodes"/> is 0, else against that many cluster nodes.</summary>
    private static async Task<Run> MeasureAsync(RedisServer redis, int nodes, RoomsBenchOptions options)
    {
        var clusterId = "bench-" + Guid.NewGuid().ToString("N");
        var servers = new List<ServerProcess>();
        try
        {
            if (nodes == 0)
                servers.Add(await ServerProcess.StartAsync(Name));
            for (var node = 0; node < nodes; node++)
            {
                servers.Add(await ServerProcess.StartAsync(Name, null, RedisFlag, redis.ConnectionString, ClusterIdFlag, clusterId,
                    NodePortFlag, RedisServer.FreePort().ToString(CultureInfo.InvariantCulture)));
            }

            var name = nodes == 0 ? "single-process server" : $"cluster, {nodes} node{(nodes == 1 ? "" : "s")}";
            var target = new BrisoloTarget(name, [.. servers.Select(s => s.Address)]);
            LatencyRecorder[] byHops = [.. Enumerable.Range(0, MostHops + 1).Select(_ => new LatencyRecorder())];
            TimeSpan Cpu() => servers.Aggregate(nodes == 0 ? TimeSpan.Zero : redis.CpuTime, (sum, s) => sum + s.CpuTime);
            var result = await RoomLoad.RunAsync(target, options.Rooms, options, Cpu,
                () => Task.WhenAll(servers.Select(s => s.HeapBytesAsync())), byHops,
                (room, sender, receiver) => byHops[Hops(target, room, sender, receiver)]);
            var run = new Run(name, result, [.. byHops.Select(r => r.Summarise(result.Measured))]);
            Print(run);
            return run;
        }
        finally
        {
            await Task.WhenAll(servers.Select(s => s.DisposeAsync().AsTask()));
        }
    }

    /// <summary>Node crossings of a delivery: the room lives on the node of its creator, seat 0.</summary>
    private static int Hops(LoadTarget target, int room, int sender, int receiver)
    {
        var roomNode = target.NodeOf(room, 0);
        return (target.NodeOf(room, sender) == roomNode ? 0 : 1) + (target.NodeOf(room, receiver) == roomNode ? 0 : 1);
    }

    /// <summary>The child's side: the single-process server, or a cluster node, with the bounds of one address lifted.</summary>
    private static Task<int> ServeAsync(string[] args)
    {
        string? Value(string flag)
        {
            var at = Array.IndexOf(args, flag);
            return at >= 0 && at + 1 < args.Length ? args[at + 1] : null;
        }

        var cluster = Value(RedisFlag) is { } redis
            ? new ClusterSettings
            {
                Redis = redis,
                ClusterId = Value(ClusterIdFlag) ?? Name,
                NodePort = int.Parse(Value(NodePortFlag) ?? "11111", CultureInfo.InvariantCulture),
                AdvertisedAddress = "127.0.0.1",
            }
            : null;
        return ServerProcess.ServeAsync(RoomsBenchmark.LoadLimits(), cluster);
    }

    private static void Print(Run run)
    {
        var (latency, counts) = (run.Result.Latency, run.Result.Deliveries);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  {run.Name,-22} delivered {latency.Deliveries,8} ({latency.DeliveriesPerSecond,7:F0}/s)  " +
            $"p50 {latency.P50Ms,6:F2} ms  p99 {latency.P99Ms,6:F2} ms  max {latency.MaxMs,7:F1} ms  " +
            $"lost {counts.Lost} dup {counts.Duplicated} reordered {counts.Reordered} dropped {run.Result.Dropped}  " +
            $"server CPU {run.Result.CpuPerDeliveryUs:F2} us/delivery ({100 * run.Result.CpuShare:F0}% of a core)"));
        if (run.ByHops.Count(h => h.Deliveries > 0) < 2)
            return;
        for (var hops = 0; hops <= MostHops; hops++)
        {
            var h = run.ByHops[hops];
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"    {hops} node hop{(hops == 1 ? " " : "s")}: {h.Deliveries,8} deliveries  p50 {h.P50Ms,6:F2} ms  p99 {h.P99Ms,6:F2} ms  " +
                $"(+{h.P50Ms - run.ByHops[0].P50Ms:F2} / +{h.P99Ms - run.ByHops[0].P99Ms:F2} ms over 0 hops)"));
        }
    }

    private static void Summarise(List<Run[]> runs)
    {
        Console.WriteLine("summary (medians over the runs; lost/duplicated/reordered/dropped summed):");
        for (var target = 0; target < runs[0].Length; target++)
        {
            var t = target;
            var all = runs.Select(r => r[t]).ToList();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  {all[0].Name,-22} {Median(all.Select(r => r.Result.Latency.DeliveriesPerSecond)),7:F0} deliveries/s  " +
                $"p50 {Median(all.Select(r => r.Result.Latency.P50Ms)):F2} ms  p99 {Median(all.Select(r => r.Result.Latency.P99Ms)):F2} ms " +
                $"(per run {string.Join(", ", all.Select(r => r.Result.Latency.P99Ms.ToString("F1", CultureInfo.InvariantCulture)))})  " +
                $"lost/dup/reordered/dropped {all.Sum(r => r.Result.Deliveries.Lost)}/{all.Sum(r => r.Result.Deliveries.Duplicated)}/" +
                $"{all.Sum(r => r.Result.Deliveries.Reordered)}/{all.Sum(r => r.Result.Dropped)}  " +
                $"CPU {Median(all.Select(r => r.Result.CpuPerDeliveryUs)):F2} us/delivery, " +
                $"{Median(runs.Select(r => r[t].Result.CpuPerDeliveryUs / r[0].Result.CpuPerDeliveryUs)):F2}x the single server's"));
        }

        for (var hops = 1; hops <= MostHops; hops++)
        {
            var h = hops;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  3 nodes, {h} node hop{(h == 1 ? "" : "s")} against 0 hops in the same run: " +
                $"p50 +{Median(runs.Select(r => r[^1].ByHops[h].P50Ms - r[^1].ByHops[0].P50Ms)):F2} ms, " +
                $"p99 +{Median(runs.Select(r => r[^1].ByHops[h].P99Ms - r[^1].ByHops[0].P99Ms)):F2} ms"));
        }
    }

    private static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]) / 2;
    }

    private sealed record Run(string Name, RoomLoad.Result Result, LatencyRecorder.Result[] ByHops);
}
