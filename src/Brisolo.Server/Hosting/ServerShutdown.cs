using System.Runtime.InteropServices;
using Brisolo.Protocol.Rooms;
using Brisolo.Server.Connections;
using Brisolo.Server.Metrics;
using Brisolo.Server.Rooms;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Brisolo.Server;

/// <summary>
/// Stops the server the way its players can live with: it tells every connected player that the server restarts,
/// takes no new rooms nor hub connections and answers not ready, lets the matches under way go on for the grace time
/// (<see cref="ShutdownSettings.GraceSeconds"/>) or until no room has players left, and only then stops the host,
/// which closes the connections and lets the account service finish the requests it has begun. The stand-alone server
/// starts this on SIGTERM, SIGINT (Ctrl+C) or SIGQUIT; a second signal skips what is left of the grace.
/// </summary>
internal sealed class ServerShutdown(
    ShutdownSettings settings,
    SessionRegistry<RoomSession> roomConnections,
    ServerMetrics metrics,
    IHostApplicationLifetime lifetime,
    TimeProvider clock,
    ILogger<ServerShutdown> log) : IDisposable
{
    private static readonly TimeSpan Poll = TimeSpan.FromMilliseconds(100);

    private readonly TaskCompletionSource _drained = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly CancellationTokenSource _skipGrace = new();
    private PosixSignalRegistration[] _signals = [];
    private int _closing;

    /// <summary>True from the moment the shutdown began.</summary>
    public bool IsClosing => Volatile.Read(ref _closing) != 0;

    /// <summary>Takes the signals that stop a process from the framework, for the stand-alone server.</summary>
    public void HandleSignals() =>
        _signals = [.. new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGQUIT }.Select(s => PosixSignalRegistration.Create(s, OnSignal))];

    /// <summary>The whole shutdown: players told, the grace, then the host stops. Completes once the host is told to stop.</summary>
    public async Task CloseAsync()
    {
        await DrainAsync();
        lifetime.StopApplication();
    }

    public void Dispose()
    {
        foreach (var signal in _signals)
            signal.Dispose();
        _skipGrace.Dispose();
    }

    private void OnSignal(PosixSignalContext context)
    {
        context.Cancel = true; // the process ends when the host has stopped, not now
        if (!IsClosing)
        {
            log.LogInformation("{Signal}: shutting down", context.Signal);
            _ = CloseAsync();
            return;
        }

        log.LogWarning("{Signal} again: the matches get no more time", context.Signal);
        _skipGrace.Cancel();
    }

    private async Task DrainAsync()
    {
        if (Interlocked.Exchange(ref _closing, 1) != 0)
        {
            await _drained.Task;
            return;
        }

        var notice = Notice.Bare<IRoomClient>(static c => c.OnServerClosing());
        var told = 0;
        foreach (var session in roomConnections.All)
        {
            session.Outbox.Post(notice);
            told++;
        }

        var grace = TimeSpan.FromSeconds(Math.Max(0, settings.GraceSeconds));
        log.LogInformation("Shutting down: {Connections} room connections told; {Players} players in {Rooms} rooms get up to {Grace} s",
            told, metrics.PlayersInRooms, metrics.Rooms, grace.TotalSeconds);
        var started = clock.GetTimestamp();
        try
        {
            while (metrics.PlayersInRooms > 0 && clock.GetElapsedTime(started) < grace)
                await Task.Delay(Poll, clock, _skipGrace.Token);
        }
        catch (OperationCanceledException)
        {
        }

        log.LogInformation("Closing the connections after {Seconds:F1} s; {Players} players were still in rooms",
            clock.GetElapsedTime(started).TotalSeconds, metrics.PlayersInRooms);
        _drained.TrySetResult();
    }
}
