using System.Net;
using System.Net.Sockets;
using System.Net.WebSockets;
using Brisolo.Protocol;
using Microsoft.AspNetCore.Http.Connections;
using Microsoft.AspNetCore.SignalR.Client;
using Microsoft.Extensions.DependencyInjection;

namespace Brisolo.Bench.Attacks;

/// <summary>
/// Clients that come from a chosen address of the loopback range (127.0.0.2, 127.0.0.3, …), so that an attacker and
/// the players it disturbs are different addresses to the server, as they would be on a real network.
/// </summary>
internal static class FromAddress
{
    public static readonly IPAddress Players = IPAddress.Loopback;

    public static IPAddress Loopback(byte last) => new([127, 0, 0, last]);

    /// <summary>A hub connection whose socket is bound to <paramref name="source"/>.</summary>
    public static HubConnection Hub(Uri hub, IPAddress source)
    {
        var invoker = Invoker(source);
        return new HubConnectionBuilder()
            .WithUrl(hub, o =>
            {
                o.SkipNegotiation = true;
                o.Transports = HttpTransportType.WebSockets;
                o.WebSocketFactory = async (context, cancel) =>
                {
                    var socket = new ClientWebSocket();
                    await socket.ConnectAsync(context.Uri, invoker, cancel);
                    return socket;
                };
            })
            .AddMessagePackProtocol(o => o.SerializerOptions = Wire.SerializerOptions)
            .Build();
    }

    /// <summary>A bare TCP connection from <paramref name="source"/>, which sends nothing.</summary>
    public static async Task<Socket> TcpAsync(Uri server, IPAddress source, CancellationToken cancel)
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        try
        {
            socket.Bind(new IPEndPoint(source, 0));
            await socket.ConnectAsync(new IPEndPoint(IPAddress.Parse(server.Host), server.Port), cancel);
            return socket;
        }
        catch
        {
            socket.Dispose();
            throw;
        }
    }

    /// <summary>Closes with a reset, so that neither end keeps the port in TIME_WAIT during a flood.</summary>
    public static void Reset(Socket socket)
    {
        try
        {
            socket.LingerState = new LingerOption(true, 0);
        }
        catch (SocketException)
        {
            // already closed by the other end
        }

        socket.Dispose();
    }

    /// <summary>Makes HTTP and WebSocket connections from <paramref name="source"/>.</summary>
    public static HttpMessageInvoker Invoker(IPAddress source) => new(new SocketsHttpHandler
    {
        ConnectCallback = async (context, cancel) =>
        {
            var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
            try
            {
                socket.Bind(new IPEndPoint(source, 0));
                await socket.ConnectAsync(context.DnsEndPoint, cancel);
                return new NetworkStream(socket, ownsSocket: true);
            }
            catch
            {
                socket.Dispose();
                throw;
            }
        },
    });
}
