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

    /// <summary>Addresses at most in one /24 network of <see cref="Attacker"/>.</summary>
    public const int AttackersPerNetwork = 250;

    /// <summary>
    /// The <paramref name="index"/>th of many attacking addresses spread evenly over <paramref name="networks"/> /24
    /// networks (127.100.0.0/24, 127.100.1.0/24, …, at most 256), as a holder of many addresses has them: a single
    /// IPv6 /56 holds 256 /64 networks, each of which the server counts as one address, and all within one /48.
    /// </summary>
    public static IPAddress Attacker(int index, int networks) =>
        new([127, 100, (byte)(index % networks), (byte)(2 + index / networks)]);

    /// <summary>
    /// Addresses of an attack: one (127.0.0.2, the attacks' address of old), or <paramref name="count"/> spread evenly
    /// over <paramref name="networks"/> /24s from 127.1.0.0/24 on, as one IPv6 /56 holds 256 /64s and a botnet has
    /// addresses in many networks. The players' own 127.0.0.0/24 is none of them.
    /// </summary>
    public static IPAddress[] Attackers(int count, int networks)
    {
        if (count == 1)
            return [Loopback(2)];
        networks = Math.Min(networks, count);
        count = Math.Min(count, networks * 256);
        return [.. Enumerable.Range(0, count).Select(i => new IPAddress([127, (byte)(1 + i % networks / 256), (byte)(i % networks % 256), (byte)(i / networks)]))];
    }

    /// <summary>"127.0.0.2", or "256 addresses in 1 /24 from 127.1.0.0".</summary>
    public static string Describe(IPAddress[] addresses)
    {
        if (addresses.Length == 1)
            return addresses[0].ToString();
        var networks = addresses.Select(a => string.Join('.', a.GetAddressBytes().Take(3))).Distinct().Count();
        return $"{addresses.Length} addresses in {networks} /24 from {addresses[0]}";
    }

    /// <summary>A hub connection whose socket is bound to <paramref name="source"/>.</summary>
    public static HubConnection Hub(Uri hub, IPAddress source) =>
        new HubConnectionBuilder()
            .WithUrl(hub, o => Connections.Use(o, source))
            .AddMessagePackProtocol(o => o.SerializerOptions = Wire.SerializerOptions)
            .Build();

    /// <summary>An HTTP client for the server at <paramref name="server"/> whose connections come from <paramref name="source"/>.</summary>
    public static HttpClient Http(Uri server, IPAddress source) => new(Connections.Handler(source)) { BaseAddress = server };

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
