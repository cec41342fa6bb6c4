using System.Diagnostics;
using System.Text.Json;

namespace Brisolo.Desktop.Hosting.Headless;

/// <summary>Plays whole matches against the computer without a window, in the rooms inside the app (no server runs),
/// prints one JSON line per match and a summary line, and fails on any error or disagreement.</summary>
public static class HeadlessRun
{
    /// <summary>
    /// The Web defaults write property names in camel case: LongestVirtualSeconds becomes
    /// longestVirtualSeconds.
    /// </summary>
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
        var tally = new SoakTally();
        var printer = new OrderedPrinter(output);
        Parallel.For(0, options.Matches, new ParallelOptions { MaxDegreeOfParallelism = options.Workers }, i =>
        {
            // The same seed plays the same matches again, deals included.
            var record = new HeadlessMatch(i + 1, seed + i, settings, options.Observer, options.RaiseOften, options.RecordFolder, level, dealsSeed: seed).Play();
            tally.Add(record);
            printer.Done(i, JsonSerializer.Serialize(record, Json));
        });
        var summary = tally.Summary(clock.Elapsed.TotalSeconds, options.Workers);
        output.WriteLine(JsonSerializer.Serialize(summary, Json));
        return summary.Failed == 0 ? 0 : 1;
    }
}
