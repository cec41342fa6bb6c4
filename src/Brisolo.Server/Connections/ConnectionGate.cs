using System.Net;
using Microsoft.AspNetCore.Connections;
using Microsoft.Extensions.Logging;

namespace Brisolo.Server.Connections;

/// <summary>
/// Kestrel connection middleware in front of everything the server serves: an address that holds as many
/// connections as it may has a new one closed before a byte of it is read, so that a flood from one address
/// costs the server a file handle for a moment and nobody else anything.
/// </summary>
internal sealed class ConnectionGate(ClientAddresses addresses, ServerLimits limits, ILogger<ConnectionGate> log)
{
    public ConnectionDelegate Wrap(ConnectionDelegate next) => async connection =>
    {
        var ip = (connection.RemoteEndPoint as IPEndPoint)?.Address;
        if (addresses.TryConnect(ip, out var crowded) is not { } address)
        {
            if (crowded.RefusedConnections.TryWrite(out var skipped))
            {
                log.LogWarning("Address {Address} holds {Limit} connections already; closing a new one ({Skipped} closed unlogged before it)",
                    crowded, limits.MaxConnectionsPerAddress, skipped);
            }

            return; // Kestrel closes the connection when its delegate returns
        }

        try
        {
            await next(connection);
        }
        finally
        {
            addresses.Disconnect(address);
        }
    };
}
