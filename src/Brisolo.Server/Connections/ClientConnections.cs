using Brisolo.Protocol;
using Microsoft.AspNetCore.SignalR;
using Microsoft.Extensions.Logging;

namespace Brisolo.Server.Connections;

/// <summary>Opens and closes the hubs' connections, and writes what the log says of them.</summary>
internal sealed class ClientConnections(
    ClientAddresses addresses, ConnectionShares shares, ServerLimits limits, TimeProvider clock, Metrics.ServerMetrics metrics,
    ILogger<ClientConnections> log)
{
    /// <summary>A hub connection has finished its handshake: from now on its socket counts among the joined at the door.</summary>
    public ClientConnection Open(string hub, HubCallerContext context)
    {
        var http = context.GetHttpContext();
        if (http?.Features.Get<AdmittedConnection>() is { } admitted)
            shares.Join(admitted);
        var address = addresses.Hold(http?.Connection.RemoteIpAddress);
        // Aborting the hub connection alone leaves its socket open until a close handshake the client may never
        // answer; a dropped client must stop holding memory at once.
        var connection = new ClientConnection(hub, context.ConnectionId, address, () =>
        {
            context.Abort();
            http?.Abort();
        }, limits, clock);
        connection.AttachTo(context);
        return connection;
    }

    /// <summary>
    /// One line for every closed connection, with its reason and the refused calls its log held back; a warning
    /// when the server dropped it.
    /// </summary>
    public void Closed(ClientConnection connection, Exception? exception)
    {
        var level = connection.DropReason is null ? LogLevel.Information : LogLevel.Warning;
        var reason = connection.DropReason ?? exception?.Message ?? "closed by the client";
        var skipped = connection.Refusals.TakeSkipped();
        if (skipped == 0)
            log.Log(level, "{Hub} connection {Connection} closed: {Reason}", connection.Hub, connection, reason);
        else
            log.Log(level, "{Hub} connection {Connection} closed: {Reason}; {Skipped} refused calls of it not logged",
                connection.Hub, connection, reason, skipped);
        addresses.Release(connection.Address);
    }

    /// <summary>Writes a refused call, unless its connection has written too many lately. Answers the result.</summary>
    public OperationResult Refused(ClientConnection? connection, string operation, OperationResult result)
    {
        if (result.IsOk)
            return result;
        metrics.Refused(result.Error);
        // Password guessing is counted, and written once per pause, by the password guard.
        if (result.Error is ErrorCode.WrongPassword or ErrorCode.TooManyAttempts)
            return result;
        if (connection is null)
        {
            log.LogInformation("Refused {Operation} of a connection the server does not know: {Result}", operation, result);
            return result;
        }

        if (!connection.Refusals.TryWrite(out var skipped))
            return result;
        if (skipped == 0)
            log.LogInformation("Refused {Hub} {Operation} of {Connection}: {Result}", connection.Hub, operation, connection, result);
        else
            log.LogInformation("Refused {Hub} {Operation} of {Connection}: {Result} ({Skipped} refused calls before it not logged)",
                connection.Hub, operation, connection, result, skipped);
        return result;
    }
}
