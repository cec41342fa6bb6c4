using System.Net;
using Microsoft.AspNetCore.Connections;
using Microsoft.Extensions.Logging;

namespace Brisolo.Server.Connections;

/// <summary>
/// Kestrel connection middleware in front of everything the server serves: <see cref="ConnectionShares"/> decides
/// before a byte of a new connection is read whether it opens, maybe in place of another, or is closed at once, so that
/// a flood costs the server a file handle for a moment and a fair share of its places at most. What it refuses and
/// closes is logged by a few lines a minute for the whole server; a line counts the ones held back before it, and
/// what is still held back at the end of a minute, or when the server stops, gets a line of its own.
/// </summary>
internal sealed class ConnectionGate : IDisposable
{
    private readonly ConnectionShares _shares;
    private readonly LogThrottle _lines;
    private readonly ITimer _summary;
    private readonly ILogger<ConnectionGate> _log;

    public ConnectionGate(ConnectionShares shares, ServerLimits limits, TimeProvider clock, ILogger<ConnectionGate> log)
    {
        _shares = shares;
        _log = log;
        _lines = new LogThrottle(limits.RefusalLogLinesPerMinute, clock);
        _summary = clock.CreateTimer(_ => Summarise(), null, LogThrottle.Window, LogThrottle.Window);
        log.LogInformation("Connections: at most {Capacity} open, {Waiting} of them before a hub handshake",
            shares.Capacity, shares.WaitingCapacity);
    }

    public ConnectionDelegate Wrap(ConnectionDelegate next) => async connection =>
    {
        var ip = (connection.RemoteEndPoint as IPEndPoint)?.Address;
        var admission = _shares.TryAdmit(ip, reason => connection.Abort(new ConnectionAbortedException(reason)));
        if (admission.Closed is { } closed)
        {
            closed.Close($"closed to make room for a connection of {admission.Admitted!.Address}");
            if (_lines.TryWrite(out var skipped))
            {
                _log.LogWarning("Closing a connection of {Address} {Stage} to let in one of {Newcomer}: {Crowding} ({Skipped} refused or closed unlogged before it)",
                    closed.Address, closed.Joined ? "after its hub handshake" : "without a hub handshake", admission.Admitted!.Address, admission.Crowding, skipped);
            }
        }

        if (admission.Admitted is not { } admitted)
        {
            if (_lines.TryWrite(out var skipped))
            {
                _log.LogWarning("Closing a new connection of {Address}: {Crowding} ({Skipped} refused or closed unlogged before it)",
                    AddressKey.Of(ip), admission.Crowding, skipped);
            }

            return; // Kestrel closes the connection when its delegate returns
        }

        connection.Features.Set(admitted);
        try
        {
            await next(connection);
        }
        finally
        {
            _shares.Leave(admitted);
        }
    };

    public void Dispose()
    {
        _summary.Dispose();
        Summarise();
    }

    private void Summarise()
    {
        var skipped = _lines.TakeSkipped();
        if (skipped > 0)
            _log.LogWarning("{Skipped} more connections refused or closed at the door, unlogged since the last such line", skipped);
    }
}
