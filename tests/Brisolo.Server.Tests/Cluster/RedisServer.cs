using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Brisolo.Server.Tests.Cluster;

/// <summary>A redis-server of its own on a free loopback port, in memory only, stopped by its process id (for the cluster tests and the cluster benchmark).</summary>
public sealed class RedisServer : IAsyncDisposable
{
    private readonly Process _process;
    private readonly string _folder;

    private RedisServer(Process process, string folder, int port)
    {
        _process = process;
        _folder = folder;
        Port = port;
    }

    public int Port { get; }

    public string ConnectionString => $"127.0.0.1:{Port}";

    /// <summary>The processor time the server has used so far (the cluster benchmark counts it with the nodes').</summary>
    public TimeSpan CpuTime
    {
        get
        {
            _process.Refresh();
            return _process.TotalProcessorTime;
        }
    }

    public static Task<RedisServer> StartAsync() => LoopbackPorts.StartAsync(StartAsync);

    private static async Task<RedisServer> StartAsync(int port)
    {
        var folder = Directory.CreateTempSubdirectory("brisolo-redis-").FullName;
        var process = Process.Start(new ProcessStartInfo("redis-server",
            ["--port", port.ToString(), "--bind", "127.0.0.1", "--save", "", "--appendonly", "no", "--dir", folder])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        }) ?? throw new InvalidOperationException("redis-server did not start; install it (Debian: redis-server)");
        var output = new System.Collections.Concurrent.ConcurrentQueue<string>();
        process.OutputDataReceived += (_, line) => output.Enqueue(line.Data ?? "");
        process.ErrorDataReceived += (_, line) => output.Enqueue(line.Data ?? "");
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var redis = new RedisServer(process, folder, port);
        for (var tries = 0; ; tries++)
        {
            try
            {
                using var probe = new TcpClient();
                await probe.ConnectAsync(IPAddress.Loopback, port);
                return redis;
            }
            catch (SocketException) when (tries < 100 && !process.HasExited)
            {
                await Task.Delay(50);
            }
            catch (SocketException)
            {
                await redis.DisposeAsync();
                throw output.Any(l => l.Contains("Address already in use", StringComparison.Ordinal))
                    ? new PortTakenException(port, "redis-server")
                    : new InvalidOperationException("redis-server did not listen: " + string.Join("\n", output));
            }
        }
    }

    /// <summary>A port free at this moment, for a node's own port.</summary>
    public static int FreePort() => LoopbackPorts.Free();

    public async ValueTask DisposeAsync()
    {
        if (!_process.HasExited)
            _process.Kill();
        await _process.WaitForExitAsync();
        _process.Dispose();
        Directory.Delete(_folder, recursive: true);
    }
}
