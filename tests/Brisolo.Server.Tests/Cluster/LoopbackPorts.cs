using System.Net;
using System.Net.Sockets;

namespace Brisolo.Server.Tests.Cluster;

/// <summary>Another process bound the port between the probe that found it free and the server's own bind.</summary>
public sealed class PortTakenException(int port, string what) : Exception($"Port {port} was taken before {what} could bind it.");

/// <summary>
/// Ports for servers that must be told their port before they bind it (a cluster node's, a redis-server's). A port free
/// at the probe can still be taken before the bind: the system hands out ports of its ephemeral range to every outgoing
/// connection, and another test process may probe the same port at the same time. So the ports come from below that
/// range, and a start that finds its port taken tries again on another.
/// </summary>
public static class LoopbackPorts
{
    private const int Lowest = 20_000;
    private const int Attempts = 5;

    /// <summary>A port free at this moment, outside the range of outgoing connections where the system has room for one.</summary>
    public static int Free()
    {
        var below = EphemeralLow();
        for (var probe = 0; probe < 100 && below - Lowest >= 1000; probe++)
        {
            var port = Random.Shared.Next(Lowest, below);
            if (IsFree(port))
                return port;
        }

        return AnyFree();
    }

    /// <summary>Starts something on a free port, again on another one while the port it got is taken at its bind.</summary>
    public static async Task<T> StartAsync<T>(Func<int, Task<T>> start)
    {
        for (var attempt = 1; ; attempt++)
        {
            try
            {
                return await start(Free());
            }
            catch (Exception e) when (attempt < Attempts && e is PortTakenException or ServerPortInUseException)
            {
                // the next attempt probes another port
            }
        }
    }

    private static bool IsFree(int port)
    {
        try
        {
            using var listener = new TcpListener(IPAddress.Loopback, port);
            listener.Start();
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }

    private static int AnyFree()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    /// <summary>The first port the system gives outgoing connections (Linux keeps its range in /proc).</summary>
    private static int EphemeralLow()
    {
        try
        {
            var range = File.ReadAllText("/proc/sys/net/ipv4/ip_local_port_range").Split((char[])['\t', ' ', '\n'], StringSplitOptions.RemoveEmptyEntries);
            return int.Parse(range[0]);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or IndexOutOfRangeException)
        {
            return 49_152; // where the other systems begin it
        }
    }
}
