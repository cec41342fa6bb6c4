using System.Diagnostics;
using System.Text.Json;

namespace Brisolo.Desktop.Hosting.Headless;

/// <summary>Plays whole matches against the computer without a window, in the rooms inside the app (no server runs),
/// prints one JSON line per match and a summary line, and fails on any error or disagreement.</summary>
public static class HeadlessRun
{
    private static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web);

    public static int Run(LaunchOptions options, TextWriter output)
    {
        if (HeadlessSettings.Read(options, out var error) is not var (settings, level))
        {
            Console.Error.WriteLine(error);
            return 2;
        }
        int seed = options.Seed ?? 1;
        var clock = Stopwatch.StartNew();
        var records = new MatchRecord[options.Matches];
        var printer = new OrderedPrinter(output, records.Length);
        Parallel.For(0, records.Length, new ParallelOptions { MaxDegreeOfParallelism = options.Workers }, i =>
        {
            // The same seed plays the same matches again, deals included.
            var record = new HeadlessMatch(i + 1, seed + i, settings, options.Observer, options.RaiseOften, options.RecordFolder, level, dealsSeed: seed).Play();
            records[i] = record;
            printer.Done(i, JsonSerializer.Serialize(record, Json));
        });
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
