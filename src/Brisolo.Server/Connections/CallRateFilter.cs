using Microsoft.AspNetCore.SignalR;
using Microsoft.Extensions.Logging;

namespace Brisolo.Server.Connections;

/// <summary>
/// Bounds the call rate of every connection of both hubs with its <see cref="ClientConnection.Calls"/>. A connection that
/// exhausts its burst is closed: silently dropping some of its calls would leave its room out of step. Calls of a
/// connection the server has dropped, for whatever reason, that were already on their way are refused.
/// </summary>
internal sealed class CallRateFilter(Metrics.ServerMetrics metrics, ILogger<CallRateFilter> log) : IHubFilter
{
    public ValueTask<object?> InvokeMethodAsync(
        HubInvocationContext invocationContext, Func<HubInvocationContext, ValueTask<object?>> next)
    {
        var context = invocationContext.Context;
        // Every hub attaches its connection when it opens.
        var connection = ClientConnection.Of(context);
        if (connection?.DropReason is { } dropped)
            return ValueTask.FromException<object?>(new HubException($"The connection is closing: it {dropped}."));
        if (connection?.Calls.TryTake() == true)
            return next(invocationContext);

        if (connection is null)
            context.Abort();
        // Calls already on their way when the connection closes come here too, and one line is enough.
        if (connection?.Drop("exceeded its call rate") ?? true)
        {
            metrics.RateLimited("calls");
            log.LogWarning("Connection {Connection} exceeded its call rate; closing it", (object?)connection ?? context.ConnectionId);
        }

        return ValueTask.FromException<object?>(new HubException("Too many calls."));
    }
}
