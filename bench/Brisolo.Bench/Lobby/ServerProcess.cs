using System.Diagnostics;
using System.Globalization;
using Brisolo.Bench.Rooms;
using Brisolo.Server;

namespace Brisolo.Bench.Lobby;

/// <summary>
/// The server in a process of its own, so that its CPU time and memory can be told apart from the clients', and so
/// that a server that dies under attack is seen to die. It runs as the stand-alone server does (server GC with a heap
/// per core, no thread-pool spinning) and stops when its standard input closes, which also happens when the benchmark
/// dies.
/// </summary>
internal sealed class ServerProcess : IAsyncDisposable
{
    public const string ServeFlag = "--serve";
    private const string ListeningPrefix = "listening ";
    private const string MemoryQuery = "memory";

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

    public bool HasExited => _process.HasExited;

    public int ExitCode => _process.ExitCode;

    /// <summary>
    /// Starts the child. <paramref name="fileLimit"/> gives it that limit of open files (as a server's machine would),
    /// whatever the benchmark itself was given; <paramref name="arguments"/> tell a subcommand with several servers which.
    /// </summary>
    public static async Task<ServerProcess> StartAsync(string subcommand, int? fileLimit = null, params string[] arguments)
    {
        var host = Environment.ProcessPath ?? throw new InvalidOperationException("No process path.");
        var start = new ProcessStartInfo(fileLimit is null ? host : "/bin/sh")
        {
            RedirectStandardInput = true, RedirectStandardOutput = true, UseShellExecute = false,
        };
        if (fileLimit is { } limit)
        {
            start.ArgumentList.Add("-c");
            start.ArgumentList.Add($"ulimit -n {limit.ToString(CultureInfo.InvariantCulture)} && exec \"$0\" \"$@\"");
            start.ArgumentList.Add(host);
        }

        if (Path.GetFileNameWithoutExtension(host) == "dotnet")
            start.ArgumentList.Add(typeof(ServerProcess).Assembly.Location);
        start.ArgumentList.Add(subcommand);
        start.ArgumentList.Add(ServeFlag);
        foreach (var argument in arguments)
            start.ArgumentList.Add(argument);
        // The stand-alone server's runtime settings, for the room hub and the relay alike.
        start.Environment["DOTNET_gcServer"] = "1";
        start.Environment["DOTNET_GCDynamicAdaptationMode"] = "0";
        start.Environment["DOTNET_ThreadPool_UnfairSemaphoreSpinLimit"] = "0";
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

    /// <summary>The child's managed heap after a full, compacting collection: what its objects really hold.</summary>
    public async Task<long> HeapBytesAsync()
    {
        await _process.StandardInput.WriteLineAsync(MemoryQuery);
        await _process.StandardInput.FlushAsync();
        using var patience = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        var line = await _process.StandardOutput.ReadLineAsync(patience.Token)
                   ?? throw new InvalidOperationException("The server process ended.");
        return long.Parse(line, CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The child's side: serve (as a node of <paramref name="cluster"/>, if given) until the benchmark closes our
    /// standard input, answering memory queries.
    /// </summary>
    public static async Task<int> ServeAsync(ServerLimits limits, ClusterSettings? cluster = null, bool metrics = false)
    {
        await using var server = await BenchServer.StartAsync(limits, cluster, metrics);
        return await ServeAsync(server.Address);
    }

    /// <summary>The child's side for any server it has started at <paramref name="address"/>.</summary>
    public static async Task<int> ServeAsync(Uri address)
    {
        Console.WriteLine(ListeningPrefix + address);
        while (await Console.In.ReadLineAsync() is { } query)
        {
            if (query != MemoryQuery)
                continue;
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
            GC.WaitForPendingFinalizers();
            Console.WriteLine(GC.GetTotalMemory(forceFullCollection: true).ToString(CultureInfo.InvariantCulture));
        }

        return 0;
    }

    public async ValueTask DisposeAsync()
    {
        try
        {
            _process.StandardInput.Close();
        }
        catch (IOException)
        {
            // the child has died already
        }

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
