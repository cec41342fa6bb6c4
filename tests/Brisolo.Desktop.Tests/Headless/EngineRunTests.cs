/*
 * Plays matches on the rules engine alone, in this process, and checks what it writes: one JSON
 * line per match and a summary line at the end. The helper Run turns a command line into options,
 * lets EngineRun write to a string and splits that text into match records, summary and exit code.
 */
using System.Text.Json;
using Brisolo.Desktop.Hosting;
using Brisolo.Desktop.Hosting.Headless;

namespace Brisolo.Desktop.Tests.Headless;

public class EngineRunTests
{
    private static readonly JsonSerializerOptions Web = new(JsonSerializerDefaults.Web);

    private static (List<MatchRecord> Matches, JsonElement Summary, int ExitCode) Run(params string[] args)
    {
        var (options, error) = LaunchOptions.Parse(args);
        Assert.Null(error);
        var output = new StringWriter();
        int exitCode = EngineRun.Run(options!, output);
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // The last line is the summary, all lines before it are matches. The summary stays a raw
        // JsonElement, whose property names are matched by exact case.
        return (lines[..^1].Select(l => JsonSerializer.Deserialize<MatchRecord>(l, Web)!).ToList(), JsonSerializer.Deserialize<JsonElement>(lines[^1]), exitCode);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(4)]
    public void Whole_matches_on_the_rules_alone_end_at_the_target_and_repeat_per_seed(int seats)
    {
        string[] args = ["--headless", "--engine", "--vs-computer", seats.ToString(), "--autoplay", "--matches", "20", "--workers", "3", "--seed", "5"];
        var (matches, summary, exitCode) = Run(args);

        Assert.Equal(0, exitCode);
        // 20 matches from seed 5 give the seeds 5 to 24, in that order although three workers
        // share them.
        Assert.Equal(Enumerable.Range(5, 20), matches.Select(m => m.Seed));
        Assert.All(matches, m =>
        {
            Assert.True(m.Ok, m.Failure);
            Assert.Equal(seats, m.Settings!.NumberPlayers);
            // Winner is 1 or 2 and Totals counts from 0: for winner 2 the winning total is at
            // index 1 and the other at 2 - 2 = 0. Only the winner may have reached the target.
            Assert.True(m.Totals[m.Winner - 1] >= m.Settings.SettingPointsMax && m.Totals[2 - m.Winner] < m.Settings.SettingPointsMax);
            Assert.Equal(m.Totals[m.Winner - 1], m.Rounds.Where(r => r.Team == m.Winner).Sum(r => r.Points));
        });
        Assert.Equal(matches.Sum(m => m.GameRounds), summary.GetProperty("gameRounds").GetInt32());
        // Another run, on other threads, plays every seed card for card the same.
        Assert.Equal(matches.Select(m => m.CardHash), Run(args).Matches.Select(m => m.CardHash));
    }

    [Fact]
    public void The_rules_alone_run_only_headless()
    {
        var (options, error) = LaunchOptions.Parse(["--engine", "--vs-computer", "4", "--autoplay"]);
        Assert.Null(options);
        Assert.Equal("--engine gibt es nur mit --headless.", error);
    }
}
