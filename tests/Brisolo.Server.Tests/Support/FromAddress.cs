using System.Net;
using System.Net.Sockets;
using System.Net.WebSockets;
using Microsoft.AspNetCore.Http.Connections;
using Microsoft.AspNetCore.Http.Connections.Client;
using Microsoft.AspNetCore.SignalR.Client;

namespace Brisolo.Server.Tests.Support;

/// <summary>
/// Connections from a chosen address of the loopback range, so that a test can play several players' addresses
/// (127.0.0.2, 127.0.0.3, …) against one server; the default address of every other client is 127.0.0.1. The attack
/// benchmarks use it too.
/// </summary>
public static class FromAddress
{
    public static IPAddress Loopback(byte last) => new([127, 0, 0, last]);

    /// <summary>Points a hub connection's WebSocket at the server from <paramref name="source"/>.</summary>
    public static void Use(HttpConnectionOptions options, IPAddress source)
    {
        var invoker = Invoker(source);
        options.SkipNegotiation = true;
        options.Transports = HttpTransportType.WebSockets;
        options.WebSocketFactory = async (context, cancel) =>
        {
            var socket = new ClientWebSocket();
            await socket.ConnectAsync(context.Uri, invoker, cancel);
            return socket;
        };
    }

    /// <summary>Makes HTTP and WebSocket connections from <paramref name="source"/>.</summary>
    public static HttpMessageInvoker Invoker(IPAddress source) => new(Handler(source));

    /// <summary>An HTTP handler whose connections come from <paramref name="source"/>.</summary>
    public static SocketsHttpHandler Handler(IPAddress source) => new()
    {
        ConnectCallback = async (context, cancel) => new NetworkStream(await TcpAsync(context.DnsEndPoint, source, cancel), ownsSocket: true),
    };

    /// <summary>
    /// An address of the loopback range in its own /24 network (127.<paramref name="network"/>.0.0/24) when a test
    /// needs addresses that the server counts as different networks, not only as different addresses.
    /// </summary>
    public static IPAddress Loopback(byte network, byte last) => new([127, network, 0, last]);

    /// <summary>A bare TCP connection to the server that has sent nothing yet.</summary>
    public static Task<Socket> TcpAsync(RunningServer server, IPAddress source) =>
        TcpAsync(new IPEndPoint(IPAddress.Loopback, server.Port), source, CancellationToken.None);

    /// <summary>A bare TCP connection from <paramref name="source"/> to the server at <paramref name="server"/>.</summary>
    public static Task<Socket> TcpAsync(Uri server, IPAddress source, CancellationToken cancel) =>
        TcpAsync(new IPEndPoint(IPAddress.Parse(server.Host), server.Port), source, cancel);

    /// <summary>True when the server closes the connection within <paramref name="patience"/>.</summary>
    public static async Task<bool> ClosedByServerAsync(Socket socket, TimeSpan patience)
    {
        using var timeout = new CancellationTokenSource(patience);
        var buffer = new byte[512];
        try
        {
            while (await socket.ReceiveAsync(buffer, SocketFlags.None, timeout.Token) > 0)
            {
            }

            return true;
        }
        catch (SocketException)
        {
            return true; // reset: closed as well
        }
        catch (OperationCanceledException)
        {
            return false;
        }
    }

    private static async Task<Socket> TcpAsync(EndPoint server, IPAddress source, CancellationToken cancel)
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        try
        {
            socket.Bind(new IPEndPoint(source, 0));
            await socket.ConnectAsync(server, cancel);
            return socket;
        }
        catch
        {
            socket.Dispose();
            throw;
        }
    }
}
