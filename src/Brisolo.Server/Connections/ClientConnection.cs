using Microsoft.AspNetCore.SignalR;

namespace Brisolo.Server.Connections;

/// <summary>
/// One hub connection as the server's bounds see it: its address, what it may still do, why the server dropped it,
/// its log lines.
/// </summary>
internal sealed class ClientConnection(string hub, string id, ClientAddress address, Action abort, ServerLimits limits, TimeProvider clock)
{
    private string? _dropReason;

    public string Hub { get; } = hub;

    public string Id { get; } = id;

    public ClientAddress Address { get; } = address;

    /// <summary>Refused calls of this connection that make a log line.</summary>
    public LogThrottle Refusals { get; } = new(limits.RefusalLogLinesPerMinute, clock);

    /// <summary>The calls this connection may still make now.</summary>
    public TokenBucket Calls { get; } = new(limits.CallsPerSecond, limits.CallBurst, clock);

    /// <summary>The bytes this connection may still make the others of its room read now, counted for each receiver.</summary>
    public TokenBucket FanOut { get; } = new(limits.FanOutBytesPerSecond, limits.FanOutBurstBytes, clock);

    /// <summary>Why the server closed the connection; null while open, or when the client closed it.</summary>
    public string? DropReason => Volatile.Read(ref _dropReason);

    /// <summary>Closes the connection for a reason that its closing log line gives. True for the first reason.</summary>
    public bool Drop(string reason)
    {
        var first = Interlocked.CompareExchange(ref _dropReason, reason, null) is null;
        abort();
        return first;
    }

    /// <summary>The connection of a hub call, for the hub filters.</summary>
    public static ClientConnection? Of(HubCallerContext context) =>
        context.Items.TryGetValue(typeof(ClientConnection), out var connection) ? connection as ClientConnection : null;

    public void AttachTo(HubCallerContext context) => context.Items[typeof(ClientConnection)] = this;

    public override string ToString() => $"{Id} ({Address})";
}
