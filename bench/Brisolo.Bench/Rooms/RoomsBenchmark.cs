using System.Globalization;
using Brisolo.Protocol.Rooms;
using Brisolo.Server;
using Microsoft.AspNetCore.SignalR.Client;

namespace Brisolo.Bench.Rooms;

/// <summary>
/// R rooms × 4 clients on loopback, each room sending calls at a steady rate (the seats take turns).
/// Measures fan-out latency and deliveries per second of the room hub against a plain SignalR relay
/// with the same clients and the same messages, in the same run.
/// </summary>
internal static class RoomsBenchmark
{
    public static async Task<int> RunAsync(string[] args)
    {
        var options = RoomsBenchOptions.Parse(args);
        Console.WriteLine($"rooms: {options.Rooms} rooms x {RoomsBenchOptions.ClientsPerRoom} clients, " +
                          $"{options.CallsPerSecondPerRoom} calls/s per room, {options.WarmupSeconds} s warm-up + {options.Seconds} s measured");

        await using var relay = await RelayServer.StartAsync();
        var baseline = await MeasureAsync(new RelayTarget(new Uri(relay.Urls.First())), options);
        Print(baseline);

        var limits = BenchServer.FromOneAddress(new ServerLimits
        {
            CallsPerSecond = options.CallsPerSecondPerRoom * 2,
            CallBurst = options.CallsPerSecondPerRoom * 4,
            MaxBufferedEventsPerRoom = options.CallsPerSecondPerRoom * (options.Seconds + options.WarmupSeconds + 5),
        });
        await using var server = await BenchServer.StartAsync(limits);
        var rooms = await MeasureAsync(new BrisoloTarget(server.Address), options);
        Print(rooms);

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"ratio room hub / relay: p50 {rooms.Result.P50Ms / baseline.Result.P50Ms:F2}x, p99 {rooms.Result.P99Ms / baseline.Result.P99Ms:F2}x, " +
            $"deliveries/s {rooms.Result.DeliveriesPerSecond / baseline.Result.DeliveriesPerSecond:F2}x"));
        return 0;
    }

    private static async Task<(string Name, long Sent, LatencyRecorder.Result Result)> MeasureAsync(LoadTarget target, RoomsBenchOptions options)
    {
        var recorder = new LatencyRecorder();
        var connections = new List<HubConnection>();
        try
        {
            var rooms = await EnterRoomsAsync(target, options, recorder, connections);
            using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(options.WarmupSeconds + options.Seconds));
            var sent = new long[rooms.Length];
            var drivers = rooms.Select((senders, i) => DriveAsync(senders, options.CallsPerSecondPerRoom, i, sent, stop.Token)).ToList();

            await Task.Delay(TimeSpan.FromSeconds(options.WarmupSeconds));
            recorder.Start();
            var sentBefore = sent.Sum();
            await Task.Delay(TimeSpan.FromSeconds(options.Seconds));
            var sentDuring = sent.Sum() - sentBefore;
            recorder.Stop();
            await Task.WhenAll(drivers);
            return (target.Name, sentDuring, recorder.Summarise(TimeSpan.FromSeconds(options.Seconds)));
        }
        finally
        {
            await Task.WhenAll(connections.Select(c => c.DisposeAsync().AsTask()));
        }
    }

    private static async Task<Func<RpcRequest, Task>[][]> EnterRoomsAsync(
        LoadTarget target, RoomsBenchOptions options, LatencyRecorder recorder, List<HubConnection> connections)
    {
        var rooms = new Func<RpcRequest, Task>[options.Rooms][];
        using var gate = new SemaphoreSlim(32);
        await Task.WhenAll(Enumerable.Range(0, options.Rooms).Select(async room =>
        {
            await gate.WaitAsync();
            try
            {
                rooms[room] = await target.EnterRoomAsync(room, recorder, connections);
            }
            finally
            {
                gate.Release();
            }
        }));
        return rooms;
    }

    /// <summary>Sends at a steady rate, seats in turn, offset per room so the rooms do not fire together.</summary>
    private static async Task DriveAsync(Func<RpcRequest, Task>[] senders, int rate, int room, long[] sent, CancellationToken stop)
    {
        var interval = TimeSpan.FromSeconds(1.0 / rate);
        try
        {
            await Task.Delay(interval * (room % 97 / 97.0), stop);
            using var timer = new PeriodicTimer(interval);
            for (var turn = 0; await timer.WaitForNextTickAsync(stop); turn++)
            {
                var call = new RpcRequest { ViewId = 1, Method = "RPC_PlaceCard", Args = [LatencyRecorder.Stamp()] };
                await senders[turn % senders.Length](call);
                sent[room]++;
            }
        }
        catch (OperationCanceledException)
        {
            // the run is over
        }
    }

    private static void Print((string Name, long Sent, LatencyRecorder.Result Result) run) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{run.Name,-26} sent {run.Sent,7}  delivered {run.Result.Deliveries,8} ({run.Result.DeliveriesPerSecond,9:F0}/s)  " +
            $"p50 {run.Result.P50Ms,7:F3} ms  p99 {run.Result.P99Ms,7:F3} ms"));
}
