using System.Diagnostics;
using Brisolo.Protocol.Rooms;
using Microsoft.AspNetCore.SignalR.Client;

namespace Brisolo.Bench.Rooms;

/// <summary>
/// One measured run of the rooms load against a target: the rooms are entered, every room sends at its steady rate
/// through a warm-up and the measured window, and after a drain the receivers' ledgers are counted.
/// </summary>
internal static class RoomLoad
{
    /// <summary>How long receivers get, after the last send, for deliveries still on their way.</summary>
    private static readonly TimeSpan Drain = TimeSpan.FromSeconds(3);

    /// <summary>
    /// <paramref name="recorders"/> are all the recorders that <paramref name="recorderOf"/> hands out (room, sender's
    /// seat, receiver's seat); <paramref name="serverCpu"/> is the CPU time of the target's processes so far.
    /// <paramref name="settle"/> runs once every room is entered, before the first call: the target's processes collect
    /// their garbage once. Thousands of clients that connected within seconds leave all their connections' objects in the
    /// youngest generation, and the collection that first moves them on (a hundred megabytes at 1,000 rooms) would fall
    /// into the measured window; a server whose rooms filled over hours has long done that.
    /// </summary>
    public static async Task<Result> RunAsync(LoadTarget target, int roomCount, RoomsBenchOptions options, Func<TimeSpan> serverCpu,
        Func<Task> settle, IReadOnlyList<LatencyRecorder> recorders, Func<int, int, int, LatencyRecorder> recorderOf)
    {
        var ledger = new DeliveryLedger(roomCount);
        var connections = new List<HubConnection>();
        var dropped = 0;
        try
        {
            var rooms = await EnterRoomsAsync(target, roomCount, recorderOf, ledger, connections, () => Interlocked.Increment(ref dropped));
            await settle();
            using var stop = new CancellationTokenSource();
            var drivers = rooms.Select((senders, i) => DriveAsync(senders, options.CallsPerSecondPerRoom, i, ledger, stop.Token)).ToList();

            await Task.Delay(TimeSpan.FromSeconds(options.WarmupSeconds));
            var cpuBefore = serverCpu();
            foreach (var recorder in recorders)
                recorder.Start();
            var window = Stopwatch.StartNew();
            await Task.Delay(TimeSpan.FromSeconds(options.Seconds));
            foreach (var recorder in recorders)
                recorder.Stop();
            var cpu = serverCpu() - cpuBefore;
            var measured = window.Elapsed;
            await stop.CancelAsync();
            await Task.WhenAll(drivers);
            await Task.Delay(Drain);

            var latency = LatencyRecorder.Summarise(measured, recorders);
            return new Result(latency, ledger.Count(), Volatile.Read(ref dropped), measured,
                cpu.TotalMicroseconds / Math.Max(1, latency.Deliveries), cpu / measured);
        }
        finally
        {
            await Task.WhenAll(connections.Select(c => c.DisposeAsync().AsTask()));
        }
    }

    private static async Task<Func<RpcRequest, Task>[][]> EnterRoomsAsync(LoadTarget target, int roomCount,
        Func<int, int, int, LatencyRecorder> recorderOf, DeliveryLedger ledger, List<HubConnection> connections, Action dropped)
    {
        var rooms = new Func<RpcRequest, Task>[roomCount][];
        using var gate = new SemaphoreSlim(32);
        await Task.WhenAll(Enumerable.Range(0, roomCount).Select(async room =>
        {
            await gate.WaitAsync();
            try
            {
                rooms[room] = await target.EnterRoomAsync(room, (sender, receiver) => recorderOf(room, sender, receiver), ledger, connections, dropped);
            }
            finally
            {
                gate.Release();
            }
        }));
        return rooms;
    }

    /// <summary>Sends at the room's steady rate, seats in turn, offset per room so the rooms do not fire together.</summary>
    private static async Task DriveAsync(Func<RpcRequest, Task>[] senders, int rate, int room, DeliveryLedger ledger, CancellationToken stop)
    {
        var interval = TimeSpan.FromSeconds(1.0 / rate);
        try
        {
            await Task.Delay(interval * (room % 97 / 97.0), stop);
            using var timer = new PeriodicTimer(interval);
            for (var turn = 0; await timer.WaitForNextTickAsync(stop); turn++)
            {
                var seat = turn % senders.Length;
                var number = ledger.NextNumber(room, seat);
                try
                {
                    await senders[seat](LoadTarget.Call(seat, number));
                }
                catch (Exception) when (!stop.IsCancellationRequested)
                {
                    ledger.NotSent(room, seat); // its connection is gone: counted as dropped, not as lost
                }
            }
        }
        catch (OperationCanceledException)
        {
            // the run is over
        }
    }

    /// <param name="CpuPerDeliveryUs">The target's CPU time in the window per delivery.</param>
    /// <param name="CpuShare">The target's CPU time in the window, in cores.</param>
    public sealed record Result(
        LatencyRecorder.Result Latency, DeliveryLedger.Counts Deliveries, int Dropped, TimeSpan Measured,
        double CpuPerDeliveryUs, double CpuShare);
}
