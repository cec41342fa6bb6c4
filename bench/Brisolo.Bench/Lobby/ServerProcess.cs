using System.Diagnostics;
using Brisolo.Bench.Rooms;
using Brisolo.Server;

namespace Brisolo.Bench.Lobby;

/// <summary>
/// The server in a process of its own, so that its CPU time can be told apart from the thousand clients'.
/// It runs as the stand-alone server does (server GC) and stops when its standard input closes, which
/// also happens when the benchmark dies.
/// </summary>
internal sealed class ServerProcess : IAsyncDisposable
{
    public const string ServeFlag = "--serve";
    private const string ListeningPrefix = "listening ";

    private readonly Process _process;

    private ServerProcess(Process process, Uri address)
    {
        _process = process;
        Address = address;
    }

    public Uri Address { get; }

    public TimeSpan CpuTime
    {
        get
        {
            _process.Refresh();
            return _process.TotalProcessorTime;
        }
    }

    public static async Task<ServerProcess> StartAsync(string subcommand)
    {
        var host = Environment.ProcessPath ?? throw new InvalidOperationException("No process path.");
        var start = new ProcessStartInfo(host) { RedirectStandardInput = true, RedirectStandardOutput = true, UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(host) == "dotnet")
            start.ArgumentList.Add(typeof(ServerProcess).Assembly.Location);
        start.ArgumentList.Add(subcommand);
        start.ArgumentList.Add(ServeFlag);
        start.Environment["DOTNET_gcServer"] = "1";
        var process = Process.Start(start) ?? throw new InvalidOperationException("The server process did not start.");
        using var patience = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        var line = await process.StandardOutput.ReadLineAsync(patience.Token);
        if (line is null || !line.StartsWith(ListeningPrefix, StringComparison.Ordinal))
        {
            process.Kill();
            throw new InvalidOperationException($"The server process said \"{line}\" instead of its address.");
        }

        return new ServerProcess(process, new Uri(line[ListeningPrefix.Length..]));
    }

    /// <summary>The child's side: serve until the benchmark closes our standard input.</summary>
    public static async Task<int> ServeAsync()
    {
        await using var server = await BenchServer.StartAsync(new ServerLimits());
        Console.WriteLine(ListeningPrefix + server.Address);
        await Console.In.ReadToEndAsync();
        return 0;
    }

    public async ValueTask DisposeAsync()
    {
        _process.StandardInput.Close();
        using var patience = new CancellationTokenSource(TimeSpan.FromSeconds(15));
        try
        {
            await _process.WaitForExitAsync(patience.Token);
        }
        catch (OperationCanceledException)
        {
            _process.Kill();
        }

        _process.Dispose();
    }
}
