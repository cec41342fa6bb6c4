using Brisolo.Protocol;
using Brisolo.Protocol.Rooms;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http.Connections;
using Microsoft.AspNetCore.SignalR;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Brisolo.Bench.Rooms;

/// <summary>
/// The baseline: a hub that only relays a call to the rest of a SignalR group, as the room hub's event does (same
/// request in, same event out, to the same others), and keeps nothing.
/// </summary>
internal sealed class RelayHub : Hub<IRoomClient>
{
    public const string Path = "/relay";

    public Task Join(string room) => Groups.AddToGroupAsync(Context.ConnectionId, room);

    public Task Relay(string room, RpcRequest call) =>
        Clients.OthersInGroup(room).OnRpc(new RpcEvent { ViewId = call.ViewId, Method = call.Method, Args = call.Args });
}

internal static class RelayServer
{
    public static async Task<WebApplication> StartAsync()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        builder.Logging.ClearProviders();
        builder.Services.AddSignalR().AddMessagePackProtocol(o => o.SerializerOptions = Wire.SerializerOptions);
        var app = builder.Build();
        app.MapHub<RelayHub>(RelayHub.Path, o => o.Transports = HttpTransportType.WebSockets);
        await app.StartAsync();
        return app;
    }
}
