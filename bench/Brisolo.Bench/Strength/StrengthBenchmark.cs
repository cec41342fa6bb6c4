using System.Collections.Concurrent;
using System.Diagnostics;
using Brisolo.Bench.Frames;
using Brisolo.Rules;
using Brisolo.Rules.Stark;

namespace Brisolo.Bench.Strength;

/// <summary>
/// How much stronger "Stark" plays than the rule-based computer, by duplicate matches: each pair plays the same deals
/// twice, Stark's team once in team 1's seats and once in team 2's, so the luck of the cards cancels. Reported with a
/// 95 % interval over the pairs; beside it, in the same run, the rule-based computer against itself by the same
/// scheme, which must come out near one half. Then Stark's decision time, median and p99, at its full budget on one
/// thread, and at the strength run's budget on all workers.
/// </summary>
public static class StrengthBenchmark
{
    public static Task<int> RunAsync(string[] args)
    {
        int pairs = BenchWindow.Option(args, "pairs", 2000);
        int worlds = BenchWindow.Option(args, "worlds", 200);
        int workers = BenchWindow.Option(args, "workers", Environment.ProcessorCount);
        int timedDecisions = BenchWindow.Option(args, "timed-decisions", 400);
        string seatsList = BenchWindow.Option(args, "seats", "2,4");
        Console.WriteLine($"strength: {pairs} duplicate pairs per table, at most {worlds} worlds per decision (no time box), {workers} workers");

        foreach (int seats in seatsList.Split(',').Select(int.Parse))
        {
            var rules = MatchRules.Default with { NumberPlayers = seats };
            var baseline = Duplicates(rules, pairs, workers, new StarkOptions(worlds, null, 0), stark: false, times: null);
            Print($"{seats} seats, Normal vs Normal", baseline);
            var times = new ConcurrentBag<double>();
            var clock = Stopwatch.StartNew();
            var measured = Duplicates(rules, pairs, workers, new StarkOptions(worlds, null, 0), stark: true, times);
            Print($"{seats} seats, Stark vs Normal", measured);
            Console.WriteLine($"  {clock.Elapsed.TotalSeconds:F0} s wall; decision time at {worlds} worlds on {workers} workers: {Quantiles(times)}");
        }
        Console.WriteLine($"decision time at the full budget ({StarkOptions.Default(0).MaxWorlds} worlds, "
            + $"{StarkOptions.DecisionBudget.TotalMilliseconds:F0} ms box), one thread, {timedDecisions} decisions per table:");
        foreach (int seats in seatsList.Split(',').Select(int.Parse))
            Console.WriteLine($"  {seats} seats: {Quantiles(FullBudgetTimes(MatchRules.Default with { NumberPlayers = seats }, timedDecisions))}");
        return Task.FromResult(0);
    }

    /// <summary>Per pair: the share of its two matches, and of its game rounds, that the measured team won.</summary>
    private static (double Matches, double Rounds)[] Duplicates(MatchRules rules, int pairs, int workers, StarkOptions options,
        bool stark, ConcurrentBag<double>? times)
    {
        var results = new (double, double)[pairs];
        Parallel.For(0, pairs, new ParallelOptions { MaxDegreeOfParallelism = workers }, () => new List<double>(), (pair, _, local) =>
        {
            int won = 0, rounds = 0, roundsWon = 0;
            foreach (int team in new[] { 1, 2 })
            {
                var seatOptions = options with { Seed = pair * 2 + team };
                var result = new StarkMatch(rules, pair + 1, stark ? team : 0, seatOptions, t => local.Add(t.TotalMilliseconds)).Play();
                if (result.Winner == team) won++;
                rounds += result.GameRounds;
                roundsWon += result.GameRoundsOf(team);
            }
            results[pair] = (won / 2.0, (double)roundsWon / rounds);
            return local;
        }, local => { if (times != null) foreach (var t in local) times.Add(t); });
        return results;
    }

    private static List<double> FullBudgetTimes(MatchRules rules, int decisions)
    {
        var times = new List<double>();
        for (int seed = 1; times.Count < decisions; seed++)
            new StarkMatch(rules, seed, 1 + seed % 2, StarkOptions.Default(seed), t => times.Add(t.TotalMilliseconds)).Play();
        return times;
    }

    private static string Quantiles(IEnumerable<double> times)
    {
        var sorted = times.Order().ToArray();
        if (sorted.Length == 0) return "no decisions";
        double At(double q) => sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))];
        return $"{sorted.Length} decisions, median {At(0.5):F1} ms, p99 {At(0.99):F1} ms, max {sorted[^1]:F1} ms";
    }

    private static void Print(string name, (double Matches, double Rounds)[] pairs)
    {
        Console.WriteLine($"{name,-26} matches won {Interval(pairs.Select(p => p.Matches))}   game rounds won {Interval(pairs.Select(p => p.Rounds))}   ({pairs.Length} pairs)");
    }

    /// <summary>Mean and 95 % interval by the normal approximation over the pairs, which keeps the two matches of a pair
    /// together as the one measurement they are.</summary>
    private static string Interval(IEnumerable<double> values)
    {
        var v = values.ToArray();
        double mean = v.Average();
        double sd = Math.Sqrt(v.Sum(x => (x - mean) * (x - mean)) / (v.Length - 1));
        double half = 1.96 * sd / Math.Sqrt(v.Length);
        return $"{100 * mean:F1} % [{100 * (mean - half):F1}, {100 * (mean + half):F1}]";
    }
}
