using System.Collections.Concurrent;
using System.Diagnostics;

namespace Brisolo.Server.Tests.Cluster;

/// <summary>
/// A cluster node in a process of its own, the stand-alone server as it ships, so that a test can kill it the way a
/// machine fails: no goodbye to the cluster, no closing handshake to its clients.
/// </summary>
public sealed class NodeProcess : IAsyncDisposable
{
    private const string ListeningLine = "Brisolo server listening on ";

    /// <summary>How long a node may take to join its cluster and listen, on a machine busy with other tests.</summary>
    public static readonly TimeSpan StartPatience = TimeSpan.FromSeconds(60);

    private readonly Process _process;
    private readonly string _folder;

    private NodeProcess(Process process, string folder, Uri address)
    {
        _process = process;
        _folder = folder;
        Address = address;
    }

    public Uri Address { get; }

    /// <summary>
    /// Starts the node, with further <paramref name="settings"/> of the command line ("--Limits:CallBurst=1000"), and waits until it listens; a node whose port was taken at its bind throws
    /// <see cref="PortTakenException"/>, to be started again on another (see <see cref="LoopbackPorts"/>).
    /// </summary>
    public static async Task<NodeProcess> StartAsync(ClusterSettings cluster, params string[] settings)
    {
        var folder = Directory.CreateTempSubdirectory("brisolo-node-").FullName;
        var server = Path.Combine(AppContext.BaseDirectory, "Brisolo.Server.dll");
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            ArgumentList =
            {
                server, "--urls", "http://127.0.0.1:0", $"--Account:DataFolder={folder}",
                $"--Cluster:ClusterId={cluster.ClusterId}", $"--Cluster:NodePort={cluster.NodePort}",
                $"--Cluster:LobbyRefreshMilliseconds={cluster.LobbyRefreshMilliseconds}",
                $"--Cluster:NodeProbeSeconds={cluster.NodeProbeSeconds}", "--Logging:LogLevel:Default=Warning",
            },
        };
        if (!string.IsNullOrEmpty(cluster.Redis))
            start.ArgumentList.Add($"--Cluster:Redis={cluster.Redis}");
        if (cluster.PrimaryNodePort is { } primary)
            start.ArgumentList.Add($"--Cluster:PrimaryNodePort={primary}");
        if (!string.IsNullOrEmpty(cluster.AdvertisedAddress))
            start.ArgumentList.Add($"--Cluster:AdvertisedAddress={cluster.AdvertisedAddress}");
        foreach (var setting in settings)
            start.ArgumentList.Add(setting);
        var process = Process.Start(start) ?? throw new InvalidOperationException("the server process did not start");
        var output = new ConcurrentQueue<string>();
        var listening = new TaskCompletionSource<Uri>(TaskCreationOptions.RunContinuationsAsynchronously);
        process.OutputDataReceived += (_, line) =>
        {
            output.Enqueue(line.Data ?? "");
            if (line.Data?.StartsWith(ListeningLine, StringComparison.Ordinal) == true)
                listening.TrySetResult(new Uri(line.Data[ListeningLine.Length..].Trim()));
        };
        process.ErrorDataReceived += (_, line) => output.Enqueue(line.Data ?? "");
        process.Exited += (_, _) =>
        {
            process.WaitForExit(); // the last lines are read
            listening.TrySetException(output.Any(l => l.Contains("already in use", StringComparison.Ordinal))
                ? new PortTakenException(cluster.NodePort, "a cluster node")
                : new InvalidOperationException($"the server process ended with {process.ExitCode}:\n{string.Join("\n", output.TakeLast(40))}"));
        };
        process.EnableRaisingEvents = true;
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        try
        {
            return new NodeProcess(process, folder, await listening.Task.WaitAsync(StartPatience));
        }
        catch
        {
            Kill(process);
            process.Dispose();
            Directory.Delete(folder, recursive: true);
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
