/*
 * Starts the server program as a child process that joins a test's cluster, and ends it without
 * warning. Starting passes the cluster settings on the command line and waits until the child
 * prints its listening address, which clients then connect to. The child keeps its data in a
 * temporary folder that is deleted on disposal.
 */
using System.Diagnostics;

namespace Brisolo.Server.Tests.Cluster;

/// <summary>
/// A cluster node in a process of its own, the stand-alone server as it ships, so that a test can kill it the way a
/// machine fails: no goodbye to the cluster, no closing handshake to its clients.
/// </summary>
public sealed class NodeProcess : IAsyncDisposable
{
    private const string ListeningLine = "Brisolo server listening on ";

    private readonly Process _process;
    private readonly string _folder;

    private NodeProcess(Process process, string folder, Uri address)
    {
        _process = process;
        _folder = folder;
        Address = address;
    }

    public Uri Address { get; }

    public static async Task<NodeProcess> StartAsync(ClusterSettings cluster)
    {
        var folder = Directory.CreateTempSubdirectory("brisolo-node-").FullName;
        var server = Path.Combine(AppContext.BaseDirectory, "Brisolo.Server.dll");
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            ArgumentList =
            {
                server, "--urls", $"http://127.0.0.1:{RedisServer.FreePort()}", $"--Account:DataFolder={folder}",
                $"--Cluster:Redis={cluster.Redis}", $"--Cluster:ClusterId={cluster.ClusterId}", $"--Cluster:NodePort={cluster.NodePort}",
                $"--Cluster:AdvertisedAddress={cluster.AdvertisedAddress}", $"--Cluster:LobbyRefreshMilliseconds={cluster.LobbyRefreshMilliseconds}",
                $"--Cluster:NodeProbeSeconds={cluster.NodeProbeSeconds}", "--Logging:LogLevel:Default=Warning",
            },
        };
        var process = Process.Start(start) ?? throw new InvalidOperationException("the server process did not start");
        // Settled by whichever comes first: the listening line or the end of the process. Later
        // attempts have no effect, so killing a started node does not disturb it.
        var listening = new TaskCompletionSource<Uri>(TaskCreationOptions.RunContinuationsAsynchronously);
        process.OutputDataReceived += (_, line) =>
        {
            if (line.Data?.StartsWith(ListeningLine, StringComparison.Ordinal) == true)
                listening.TrySetResult(new Uri(line.Data[ListeningLine.Length..].Trim()));
        };
        // The lines are dropped, but they must be read: a redirected pipe that fills up would
        // block the child.
        process.ErrorDataReceived += (_, _) => { };
        process.Exited += (_, _) => listening.TrySetException(new InvalidOperationException($"the server process ended with {process.ExitCode}"));
        process.EnableRaisingEvents = true;
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        try
        {
            return new NodeProcess(process, folder, await listening.Task.WaitAsync(TimeSpan.FromSeconds(60)));
        }
        catch
        {
            Kill(process);
            throw;
        }
    }

    /// <summary>Ends the process at once, as a power cut would.</summary>
    public void Kill() => Kill(_process);

    private static void Kill(Process process)
    {
        // The check lets a test kill the node and dispose it afterwards. Waiting for the exit
        // ensures the process is gone before its folder is deleted.
        if (!process.HasExited)
            process.Kill(entireProcessTree: true);
        process.WaitForExit();
    }

    public ValueTask DisposeAsync()
    {
        Kill(_process);
        _process.Dispose();
        Directory.Delete(_folder, recursive: true);
        return ValueTask.CompletedTask;
    }
}
