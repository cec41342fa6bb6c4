using System.Diagnostics;
using System.Text.Json;
using Brisolo.Server;
using Microsoft.Extensions.Logging;

namespace Brisolo.Desktop.Hosting.Headless;

/// <summary>Plays whole matches against the computer without a window on a room server of its own on loopback, prints
/// one JSON line per match and a summary line, and fails on any error or disagreement.</summary>
public static class HeadlessRun
{
    private static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web);

    /// <summary>A match in virtual time sends in milliseconds what players send in minutes: the rate bounds that protect
    /// a shared server would close the connection. This server is the run's own, on loopback.</summary>
    public static ServerLimits VirtualTimeLimits => new()
    {
        CallsPerSecond = 1_000_000,
        CallBurst = 1_000_000,
        FanOutBytesPerSecond = int.MaxValue,
        FanOutBurstBytes = int.MaxValue,
        MaxPendingBytesPerConnection = int.MaxValue,
        MaxPendingBytesPerAddress = int.MaxValue,
        MaxConnectionsPerAddress = 100_000,
        MaxConnectionsPerNetwork = 100_000,
        MaxRoomsPerAddress = 100_000,
        MaxBufferedBytesPerRoom = int.MaxValue,
        MaxBufferedBytesPerAddress = int.MaxValue,
        MaxBufferedBytesPerNetwork = int.MaxValue,
        MaxBufferedEventsPerRoom = 1_000_000,
    };

    public static int Run(LaunchOptions options, TextWriter output)
    {
        if (HeadlessSettings.Read(options, out var error) is not var (settings, level))
        {
            Console.Error.WriteLine(error);
            return 2;
        }
        int seed = options.Seed ?? 1;
        var clock = Stopwatch.StartNew();
        var server = BrisoloServer.StartAsync("http://127.0.0.1:0", new BrisoloServerOptions
        {
            Accounts = Brisolo.Server.Accounts.AccountSettings.Temporary(),
            ConfigureLogging = l => l.SetMinimumLevel(LogLevel.Warning),
            Limits = VirtualTimeLimits,
        }).GetAwaiter().GetResult();
        var tally = new SoakTally();
        try
        {
            string url = server.Address.ToString().TrimEnd('/');
            var printer = new OrderedPrinter(output);
            Parallel.For(0, options.Matches, new ParallelOptions { MaxDegreeOfParallelism = options.Workers }, i =>
            {
                var record = new HeadlessMatch(url, i + 1, seed + i, settings, options.Observer, options.RaiseOften, options.RecordFolder, level).Play();
                tally.Add(record);
                printer.Done(i, JsonSerializer.Serialize(record, Json));
            });
        }
        finally
        {
            server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
        var summary = tally.Summary(clock.Elapsed.TotalSeconds, options.Workers);
        output.WriteLine(JsonSerializer.Serialize(summary, Json));
        return summary.Failed == 0 ? 0 : 1;
    }
}
