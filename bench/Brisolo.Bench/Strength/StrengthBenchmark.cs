using System.Collections.Concurrent;
using System.Diagnostics;
using Brisolo.Bench.Frames;
using Brisolo.Rules;
using Brisolo.Rules.Meister;
using Brisolo.Rules.Simulation;
using Brisolo.Rules.Stark;

namespace Brisolo.Bench.Strength;

/// <summary>
/// How the computer levels compare, by duplicate matches: each pair plays the same deals twice, the measured team once
/// in team 1's seats and once in team 2's, so the luck of the cards cancels. Reported with a 95 % interval over the
/// pairs: the rule-based computer against itself (which must come out near one half), Stark against the rule-based
/// computer and Meister against Stark. Then the searching levels' decision time, median and p99, at their full budget
/// on one thread.
/// </summary>
public static class StrengthBenchmark
{
    public static Task<int> RunAsync(string[] args)
    {
        int pairs = BenchWindow.Option(args, "pairs", 2000);
        int starkWorlds = BenchWindow.Option(args, "worlds", 200);
        int meisterWorlds = BenchWindow.Option(args, "meister-worlds", MeisterOptions.DefaultWorlds);
        int workers = BenchWindow.Option(args, "workers", Environment.ProcessorCount);
        int timedDecisions = BenchWindow.Option(args, "timed-decisions", 400);
        string seatsList = BenchWindow.Option(args, "seats", "2,4");
        var tables = BenchWindow.Option(args, "tables", "normal,stark,meister").Split(',');
        Console.WriteLine($"strength: {pairs} duplicate pairs per table; Stark at most {starkWorlds} worlds per decision, Meister "
            + $"{meisterWorlds} (no time box); {workers} workers");

        // Meister draws its deals from the moment it sees, so one player serves every match alike.
        var meister = new MeisterPlayer(new MeisterOptions(meisterWorlds, null, 0));
        ISearchPlayer Stark(int seed) => new StarkPlayer(new StarkOptions(starkWorlds, null, seed));
        var seatCounts = seatsList.Split(',').Select(int.Parse).ToArray();
        foreach (int seats in seatCounts)
        {
            var rules = MatchRules.Default with { NumberPlayers = seats };
            if (tables.Contains("normal")) Report($"{seats} seats, Normal vs Normal", rules, pairs, workers, _ => null, _ => null);
            if (tables.Contains("stark")) Report($"{seats} seats, Stark vs Normal", rules, pairs, workers, Stark, _ => null);
            if (tables.Contains("meister")) Report($"{seats} seats, Meister vs Stark", rules, pairs, workers, _ => meister, Stark);
        }
        Console.WriteLine($"decision time at the full budget, one thread, {timedDecisions} decisions per table:");
        foreach (int seats in seatCounts)
        {
            var rules = MatchRules.Default with { NumberPlayers = seats };
            Console.WriteLine($"  {seats} seats, Stark ({StarkOptions.Default(0).MaxWorlds} worlds, {StarkOptions.DecisionBudget.TotalMilliseconds:F0} ms box): "
                + Quantiles(FullBudgetTimes(rules, timedDecisions, seed => new StarkPlayer(StarkOptions.Default(seed)), _ => null)));
            var full = new MeisterPlayer(MeisterOptions.Default(0));
            Console.WriteLine($"  {seats} seats, Meister ({MeisterOptions.DefaultWorlds} worlds, {MeisterOptions.DecisionBudget.TotalMilliseconds:F0} ms box): "
                + Quantiles(FullBudgetTimes(rules, timedDecisions, _ => full, Stark)));
        }
        return Task.FromResult(0);
    }

    private static void Report(string name, MatchRules rules, int pairs, int workers, Func<int, ISearchPlayer?> measured,
        Func<int, ISearchPlayer?> opponent)
    {
        var times = new ConcurrentBag<double>();
        var clock = Stopwatch.StartNew();
        var results = Duplicates(rules, pairs, workers, measured, opponent, times);
        Console.WriteLine($"{name,-26} matches won {Interval(results.Select(p => p.Matches))}   game rounds won "
            + $"{Interval(results.Select(p => p.Rounds))}   ({results.Length} pairs, {clock.Elapsed.TotalSeconds:F0} s wall)");
        if (!times.IsEmpty) Console.WriteLine($"  measured team's decisions on {workers} workers: {Quantiles(times)}");
    }

    /// <summary>Per pair: the share of its two matches, and of its game rounds, that the measured team won.</summary>
    private static (double Matches, double Rounds)[] Duplicates(MatchRules rules, int pairs, int workers,
        Func<int, ISearchPlayer?> measured, Func<int, ISearchPlayer?> opponent, ConcurrentBag<double> times)
    {
        var results = new (double, double)[pairs];
        Parallel.For(0, pairs, new ParallelOptions { MaxDegreeOfParallelism = workers }, () => new List<double>(), (pair, _, local) =>
        {
            int won = 0, rounds = 0, roundsWon = 0;
            foreach (int team in new[] { 1, 2 })
            {
                int seed = pair * 2 + team;
                var (one, two) = team == 1 ? (measured(seed), opponent(seed)) : (opponent(seed), measured(seed));
                var result = new ComputerMatch(rules, pair + 1, seed, one, two, (t, time) => { if (t == team) local.Add(time.TotalMilliseconds); }).Play();
                if (result.Winner == team) won++;
                rounds += result.GameRounds;
                roundsWon += result.GameRoundsOf(team);
            }
            results[pair] = (won / 2.0, (double)roundsWon / rounds);
            return local;
        }, local => { foreach (var t in local) times.Add(t); });
        return results;
    }

    /// <summary>Team 1's decisions, in whole matches played one after the other on this thread.</summary>
    private static List<double> FullBudgetTimes(MatchRules rules, int decisions, Func<int, ISearchPlayer> timed, Func<int, ISearchPlayer?> opponent)
    {
        var times = new List<double>();
        for (int seed = 1; times.Count < decisions; seed++)
            new ComputerMatch(rules, seed, seed, timed(seed), opponent(seed), (team, t) => { if (team == 1) times.Add(t.TotalMilliseconds); }).Play();
        return times;
    }

    private static string Quantiles(IEnumerable<double> times)
    {
        var sorted = times.Order().ToArray();
        if (sorted.Length == 0) return "no decisions";
        double At(double q) => sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))];
        return $"{sorted.Length} decisions, median {At(0.5):F1} ms, p99 {At(0.99):F1} ms, max {sorted[^1]:F1} ms";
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
