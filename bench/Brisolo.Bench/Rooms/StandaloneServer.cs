using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Brisolo.Bench.Startup;
using Brisolo.Server;

namespace Brisolo.Bench.Rooms;

/// <summary>
/// The stand-alone server as it ships (published self-contained, its own runtime settings), in a process of its own on a
/// free loopback port with the given bounds as command-line settings; its memory and CPU time are read from outside.
/// </summary>
internal sealed class StandaloneServer : IAsyncDisposable
{
    private const string ListeningPrefix = "Brisolo server listening on ";
    private readonly Process process;

    private StandaloneServer(Process process, Uri address)
    {
        this.process = process;
        Address = address;
    }

    public Uri Address { get; }

    /// <summary>Publishes the server (once per benchmark run) and returns its executable; null when that failed.</summary>
    public static string? Publish() => PublishedPrograms.Publish("src/Brisolo.Server/Brisolo.Server.csproj",
        Path.Combine(PublishedPrograms.RepositoryRoot(), "bench", "Brisolo.Bench", "bin", "standalone"), "Brisolo.Server", Console.Out);

    /// <param name="environment">Runtime settings to try beside the server's own (DOTNET_… variables).</param>
    public static async Task<StandaloneServer> StartAsync(string executable, ServerLimits limits, IReadOnlyDictionary<string, string> environment)
    {
        var url = $"http://127.0.0.1:{FreePort()}";
        var info = new ProcessStartInfo(executable) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        info.ArgumentList.Add("--urls");
        info.ArgumentList.Add(url);
        foreach (var setting in Settings(limits)) info.ArgumentList.Add(setting);
        // Its accounts go to a folder of the run's own, never the user's.
        info.ArgumentList.Add("--Account:DataFolder=" + Directory.CreateTempSubdirectory("brisolo-standalone-").FullName);
        info.Environment["Logging__LogLevel__Default"] = "Warning";
        foreach (var (name, value) in environment) info.Environment[name] = value;
        var process = Process.Start(info) ?? throw new InvalidOperationException("The stand-alone server did not start.");
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        using var patience = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        while (await process.StandardOutput.ReadLineAsync(patience.Token) is { } line)
        {
            if (!line.StartsWith(ListeningPrefix, StringComparison.Ordinal)) continue;
            // Read and dropped from here on, so a full pipe never stalls the server.
            _ = process.StandardOutput.BaseStream.CopyToAsync(Stream.Null);
            return new StandaloneServer(process, new Uri(line[ListeningPrefix.Length..]));
        }
        process.Kill();
        throw new InvalidOperationException("The stand-alone server ended before it listened.");
    }

    /// <summary>Every bound that is set, as the server's command line names it (<c>--Limits:Name=value</c>).</summary>
    private static IEnumerable<string> Settings(ServerLimits limits) =>
        typeof(ServerLimits).GetProperties()
            .Where(p => p.CanWrite && p.GetValue(limits) is not null)
            .Select(p => $"--Limits:{p.Name}={Convert.ToString(p.GetValue(limits), CultureInfo.InvariantCulture)}");

    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    public TimeSpan CpuTime
    {
        get
        {
            process.Refresh();
            return process.TotalProcessorTime;
        }
    }

    /// <summary>Resident memory now, in megabytes.</summary>
    public double RssMb()
    {
        var line = File.ReadLines($"/proc/{process.Id}/status").First(l => l.StartsWith("VmRSS:", StringComparison.Ordinal));
        return double.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) / 1024;
    }

    public async ValueTask DisposeAsync()
    {
        if (!process.HasExited) process.Kill(entireProcessTree: true);
        await process.WaitForExitAsync();
        process.Dispose();
    }
}
