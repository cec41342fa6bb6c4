using System.Diagnostics;
using Brisolo.Bench.Frames;
using Brisolo.Desktop.Hosting;
using Brisolo.Desktop.Hosting.Headless;
using Brisolo.Game.Match.Offline;
using Brisolo.Game.Records;
using Brisolo.Platform.Services;
using Brisolo.Platform.Storage;

namespace Brisolo.Bench.Analysis;

/// <summary>
/// How long the replay's analysis of a whole match takes on one thread: whole matches against the computer are played
/// without a window and recorded (the bot on seat 1, the computer at <c>--level</c> on the others), then each record is
/// analysed by Meister on one thread. Reports the time per match (median and maximum) and the decisions judged.
/// </summary>
public static class AnalysisBenchmark
{
    public static Task<int> RunAsync(string[] args)
    {
        int matches = BenchWindow.Option(args, "matches", 8);
        int seats = BenchWindow.Option(args, "seats", 4);
        int seed = BenchWindow.Option(args, "seed", 1);
        string level = BenchWindow.Option(args, "level", OfflineRoomSettings.LevelNormal);
        string data = Directory.CreateTempSubdirectory("brisolo-analysis-bench-").FullName;
        try
        {
            string records = Path.Combine(data, "records");
            using (var log = new Logger("bench", null, toConsole: false))
                OfflineRoomSettings.StoreComputerLevel(new PreferenceStore(PreferenceStore.PathIn(data), log), level);
            var (options, error) = LaunchOptions.Parse(["--headless", "--vs-computer", seats.ToString(), "--autoplay", "--matches", matches.ToString(),
                "--seed", seed.ToString(), "--no-observer", "--record", records, "--data", data]);
            if (options == null)
            {
                Console.Error.WriteLine(error);
                return Task.FromResult(2);
            }
            if (HeadlessRun.Run(options, TextWriter.Null) != 0) Console.WriteLine("some matches failed; the records written are analysed");
            Console.WriteLine($"analysis: {matches} matches of {seats} seats against {level}, each analysed on one thread with {RecordAnalyzer.Worlds} deals per decision");
            var times = new List<double>();
            foreach (string file in Directory.GetFiles(records).Order())
            {
                var record = RecordReader.Read(file);
                var clock = Stopwatch.StartNew();
                var analysis = RecordAnalyzer.Analyse(record, 1, null, CancellationToken.None, out int failed);
                times.Add(clock.Elapsed.TotalSeconds);
                int rounds = record.Lines.OfType<ResultLine>().Count();
                Console.WriteLine($"  {Path.GetFileName(file)}: {rounds} game rounds, {analysis.Notes.Count} decisions ({failed} not judged), "
                    + $"{analysis.Notes.Count(n => n.IsMistake)} mistakes, {times[^1]:F2} s");
            }
            times.Sort();
            if (times.Count > 0) Console.WriteLine($"per match: median {times[times.Count / 2]:F2} s, max {times[^1]:F2} s");
            return Task.FromResult(0);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }
}
