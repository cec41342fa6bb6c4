using Brisolo.Bench.Accounts;
using Brisolo.Bench.Analysis;
using Brisolo.Bench.Attacks;
using Brisolo.Bench.Cluster;
using Brisolo.Bench.Gallery;
using Brisolo.Bench.Game;
using Brisolo.Bench.Lobby;
using Brisolo.Bench.Matches;
using Brisolo.Bench.Rooms;
using Brisolo.Bench.Simulation;
using Brisolo.Bench.Startup;
using Brisolo.Bench.Strength;

// Each benchmark is a subcommand: dotnet run -c Release --project bench/Brisolo.Bench -- <name> [options]
var benchmarks = new Dictionary<string, Func<string[], Task<int>>>
{
    ["rooms"] = RoomsBenchmark.RunAsync,
    ["cluster"] = ClusterBenchmark.RunAsync,
    ["matches"] = MatchesBenchmark.RunAsync,
    ["flood"] = FloodBenchmark.RunAsync,
    ["pinned"] = PinnedMemoryBenchmark.RunAsync,
    ["guessing"] = GuessingBenchmark.RunAsync,
    ["accounts"] = AccountsBenchmark.RunAsync,
    ["lobby"] = LobbyBenchmark.RunAsync,
    ["lobby-frames"] = LobbyFrameBenchmark.RunAsync,
    ["gallery"] = GalleryFrameBenchmark.RunAsync,
    ["game"] = GameFrameBenchmark.RunAsync,
    ["startup"] = StartupBenchmark.RunAsync,
    ["simulation"] = SimulationBenchmark.RunAsync,
    ["strength"] = StrengthBenchmark.RunAsync,
    ["analysis"] = AnalysisBenchmark.RunAsync,
};

// Names match exactly, case included; a missing or unknown one prints the usage to standard error
// and exits with 2.
if (args.Length == 0 || !benchmarks.TryGetValue(args[0], out var run))
{
    Console.Error.WriteLine($"usage: Brisolo.Bench <{string.Join('|', benchmarks.Keys)}> [options]");
    return 2;
}

return await run(args[1..]);
