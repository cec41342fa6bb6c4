using Microsoft.AspNetCore.SignalR;
using Microsoft.Extensions.Logging;

namespace Brisolo.Server.Connections;

/// <summary>
/// SignalR's own lifetime manager, which also puts each connection's context into its items: an outbox writes the
/// messages it serialised once straight to the connection, not through a lookup and a serialisation per receiver.
/// </summary>
internal sealed class HubConnections<THub>(ILogger<DefaultHubLifetimeManager<THub>> log) : DefaultHubLifetimeManager<THub>(log)
    where THub : Hub
{
    public override Task OnConnectedAsync(HubConnectionContext connection)
    {
        connection.Items[typeof(HubConnectionContext)] = connection;
        return base.OnConnectedAsync(connection);
    }
}

internal static class HubConnections
{
    /// <summary>The writer of a hub's connection, for its outbox.</summary>
    public static IMessageWriter WriterOf<TClient>(HubCallerContext context) where TClient : class =>
        new HubConnectionWriter<TClient>((HubConnectionContext)context.Items[typeof(HubConnectionContext)]!);
}
