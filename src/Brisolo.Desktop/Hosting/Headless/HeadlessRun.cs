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
            // The same seed plays the same matches again, deals included.
            RepeatableDealsSeed = seed,
        }).GetAwaiter().GetResult();
        var records = new MatchRecord[options.Matches];
        try
        {
            string url = server.Address.ToString().TrimEnd('/');
            var printer = new OrderedPrinter(output, records.Length);
            Parallel.For(0, records.Length, new ParallelOptions { MaxDegreeOfParallelism = options.Workers }, i =>
            {
                var record = new HeadlessMatch(url, i + 1, seed + i, settings, options.Observer, options.RaiseOften, options.RecordFolder, level).Play();
                records[i] = record;
                printer.Done(i, JsonSerializer.Serialize(record, Json));
            });
        }
        finally
        {
            server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
        var summary = Summarize(records, clock.Elapsed.TotalSeconds, options.Workers);
        output.WriteLine(JsonSerializer.Serialize(summary, Json));
        return summary.Failed == 0 ? 0 : 1;
    }

    internal static SoakSummary Summarize(MatchRecord[] records, double wallSeconds, int workers)
    {
        var rounds = records.SelectMany(r => r.Rounds).ToList();
        double Share(Func<GameRoundRecord, bool> has) => rounds.Count == 0 ? 0 : Math.Round((double)rounds.Count(has) / rounds.Count, 4);
        return new SoakSummary
        {
            Matches = records.Length,
            Workers = workers,
            Failed = records.Count(r => !r.Ok),
            WallSeconds = Math.Round(wallSeconds, 2),
            MatchesPerSecond = Math.Round(records.Length / Math.Max(wallSeconds, 1e-9), 2),
            GameRounds = rounds.Count,
            ShareWithRaise = Share(r => r.Raised),
            ShareWithRefusedRaise = Share(r => r.RaiseRefused),
            ShareWithExchange = Share(r => r.Exchange),
            ShareWithEsGehenDie4 = Share(r => r.EsGehenDie4),
            LongestVirtualSeconds = records.Length == 0 ? 0 : Math.Round(records.Max(r => r.VirtualSeconds), 1),
        };
    }
}
