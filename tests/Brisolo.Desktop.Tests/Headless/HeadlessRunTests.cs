using System.Text.Json;
using Brisolo.Desktop.Hosting;
using Brisolo.Desktop.Hosting.Headless;

namespace Brisolo.Desktop.Tests.Headless;

public class HeadlessRunTests
{
    [Theory]
    [InlineData(2)]
    [InlineData(4)]
    public void Whole_matches_against_the_computer_end_with_a_winner_on_which_the_watching_device_agrees(int seats)
    {
        var (options, error) = LaunchOptions.Parse(["--headless", "--vs-computer", seats.ToString(), "--autoplay", "--matches", "3", "--seed", "7"]);
        Assert.Null(error);
        var output = new StringWriter();

        int exitCode = HeadlessRun.Run(options!, output);

        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(4, lines.Length);
        var web = new JsonSerializerOptions(JsonSerializerDefaults.Web);
        var matches = lines[..3].Select(l => JsonSerializer.Deserialize<MatchRecord>(l, web)!).ToList();
        Assert.Equal([1, 2, 3], matches.Select(m => m.Match));
        Assert.All(matches, m =>
        {
            Assert.True(m.Ok, m.Failure + "\n" + string.Join("\n", m.Log ?? []));
            Assert.True(m.ObserverAgreed);
            Assert.Equal(seats, m.Seats.Count);
            Assert.Equal(seats - 1, m.Seats.Count(s => s.Computer));
            Assert.Equal(m.Totals[m.Winner - 1], m.Rounds.Where(r => r.Team == m.Winner).Sum(r => r.Points));
            Assert.True(m.Totals[m.Winner - 1] >= m.Settings!.SettingPointsMax);
        });
        Assert.Equal(0, exitCode);
        var summary = JsonSerializer.Deserialize<JsonElement>(lines[3]);
        Assert.True(summary.GetProperty("summary").GetBoolean());
        Assert.Equal(0, summary.GetProperty("failed").GetInt32());
        Assert.Equal(matches.Sum(m => m.GameRounds), summary.GetProperty("gameRounds").GetInt32());
    }

    [Theory]
    [InlineData(2)]
    [InlineData(4)]
    public void A_table_that_raises_whenever_it_may_still_plays_every_match_to_its_end(int seats)
    {
        var (options, _) = LaunchOptions.Parse(["--headless", "--vs-computer", seats.ToString(), "--autoplay", "--raise-often",
            "--matches", "4", "--seed", "26", "--no-observer"]);
        var output = new StringWriter();

        int exitCode = HeadlessRun.Run(options!, output);

        var web = new JsonSerializerOptions(JsonSerializerDefaults.Web);
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var matches = lines[..4].Select(l => JsonSerializer.Deserialize<MatchRecord>(l, web)!).ToList();
        Assert.All(matches, m => Assert.True(m.Ok, m.Failure + "\n" + string.Join("\n", m.Log ?? [])));
        Assert.Equal(0, exitCode);
        var rounds = matches.SelectMany(m => m.Rounds).ToList();
        Assert.True(rounds.Count(r => r.Raised) * 2 > rounds.Count, $"{rounds.Count(r => r.Raised)} of {rounds.Count} rounds had a raise");
        Assert.Contains(rounds, r => r.RaiseRefused);
        Assert.Contains(rounds, r => r.Raised && !r.RaiseRefused);
    }

    [Theory]
    [InlineData(new[] { "--headless", "--matches", "2" }, "--headless")]
    [InlineData(new[] { "--vs-computer", "3" }, "--vs-computer erwartet 2 oder 4.")]
    [InlineData(new[] { "--matches", "0" }, "--matches erwartet eine Zahl ab 1.")]
    public void Command_lines_that_cannot_run_are_refused(string[] args, string message)
    {
        var (options, error) = LaunchOptions.Parse(args);
        Assert.Null(options);
        Assert.StartsWith(message, error);
    }

    [Fact]
    public void A_game_against_the_computer_in_the_window()
    {
        var (options, _) = LaunchOptions.Parse(["--vs-computer", "4", "--autoplay"]);
        Assert.Equal(4, options!.VsComputer);
        Assert.True(options.AutoPlay);
        Assert.False(options.Headless);
    }
}
