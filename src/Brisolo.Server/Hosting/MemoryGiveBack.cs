using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Brisolo.Server;

/// <summary>
/// When a load has left, its memory goes back to the machine. A heap per core keeps what a load took until it collects
/// again, and a server whose players went home allocates so little that it never does: the rooms of an evening held
/// gigabytes through the night. So the server watches how fast it allocates, and once that fell far below the busiest
/// rate it saw since the last time (the load left), it collects once, compacting and handing back the free memory.
/// </summary>
internal sealed partial class MemoryGiveBack(ILogger<MemoryGiveBack> log) : BackgroundService
{
    public static readonly TimeSpan Interval = TimeSpan.FromSeconds(30);

    private readonly GiveBackRule rule = new();

    protected override async Task ExecuteAsync(CancellationToken stopping)
    {
        using var timer = new PeriodicTimer(Interval);
        long allocated = GC.GetTotalAllocatedBytes();
        try
        {
            while (await timer.WaitForNextTickAsync(stopping))
            {
                long now = GC.GetTotalAllocatedBytes();
                var committed = GC.GetGCMemoryInfo().TotalCommittedBytes;
                if (rule.ShouldCollect((now - allocated) / Interval.TotalSeconds, committed))
                {
                    GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
                    LogGivenBack(committed >> 20, GC.GetGCMemoryInfo().TotalCommittedBytes >> 20);
                }
                allocated = GC.GetTotalAllocatedBytes();
            }
        }
        catch (OperationCanceledException) when (stopping.IsCancellationRequested)
        {
            // the server stops
        }
    }

    [LoggerMessage(Level = LogLevel.Information, Message = "The load has left: the heap gave back its memory ({Before} MB committed, now {After} MB)")]
    private partial void LogGivenBack(long before, long after);
}

/// <summary>
/// Whether the load left: the rate of allocation has fallen to a twentieth of the busiest one seen since the last
/// collection this rule asked for, that busiest one was a real load, and the heap holds more than a quiet server needs.
/// </summary>
internal sealed class GiveBackRule
{
    /// <summary>What a server with a few rooms allocates stays below this; a load is above it.</summary>
    public const double BusyBytesPerSecond = 16 << 20;

    /// <summary>A heap this small is left alone.</summary>
    public const long QuietCommittedBytes = 128L << 20;

    private double busiest;

    public bool ShouldCollect(double bytesPerSecond, long committedBytes)
    {
        busiest = Math.Max(busiest, bytesPerSecond);
        if (busiest < BusyBytesPerSecond || bytesPerSecond > busiest / 20 || committedBytes <= QuietCommittedBytes) return false;
        busiest = 0;
        return true;
    }
}
