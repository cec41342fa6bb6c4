using System.Net;
using System.Net.Sockets;
using Brisolo.Protocol;
using Microsoft.AspNetCore.SignalR.Client;
using Microsoft.Extensions.DependencyInjection;
using Connections = Brisolo.Server.Tests.Support.FromAddress;

namespace Brisolo.Bench.Attacks;

/// <summary>
/// Clients that come from a chosen address of the loopback range (127.0.0.2, 127.0.0.3, …), so that an attacker and
/// the players it disturbs are different addresses to the server, as they would be on a real network. The sockets are
/// made as the server tests make theirs.
/// </summary>
internal static class FromAddress
{
    public static readonly IPAddress Players = IPAddress.Loopback;

    public static IPAddress Loopback(byte last) => Connections.Loopback(last);

    /// <summary>A hub connection whose socket is bound to <paramref name="source"/>.</summary>
    public static HubConnection Hub(Uri hub, IPAddress source) =>
        new HubConnectionBuilder()
            .WithUrl(hub, o => Connections.Use(o, source))
            .AddMessagePackProtocol(o => o.SerializerOptions = Wire.SerializerOptions)
            .Build();

    /// <summary>A bare TCP connection from <paramref name="source"/>, which sends nothing.</summary>
    public static Task<Socket> TcpAsync(Uri server, IPAddress source, CancellationToken cancel) => Connections.TcpAsync(server, source, cancel);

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
}
