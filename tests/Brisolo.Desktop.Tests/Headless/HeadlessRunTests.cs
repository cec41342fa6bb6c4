using System.Text.Json;
using Brisolo.Desktop.Hosting;
using Brisolo.Desktop.Hosting.Headless;
using Brisolo.Desktop.Tests.Window;
using Brisolo.Game.Match;
using Brisolo.Game.Match.Offline;
using Brisolo.Game.Records;
using Brisolo.Platform.Services;
using Brisolo.Platform.Storage;

namespace Brisolo.Desktop.Tests.Headless;

public sealed class HeadlessRunTests : IDisposable
{
    private static readonly JsonSerializerOptions Web = new(JsonSerializerDefaults.Web);
    /// <summary>The run's data folder: empty unless a test stores settings in it, so no player's own choices leak in.</summary>
    private readonly string data = Directory.CreateTempSubdirectory("brisolo-headless-").FullName;

    public void Dispose() => Directory.Delete(data, recursive: true);

    /// <summary>Keeps the settings in the data folder's preferences as the create form does.</summary>
    private void StoreSettings(MatchSettings settings)
    {
        using var log = new Logger("form", null, toConsole: false);
        OfflineRoomSettings.Store(new PreferenceStore(PreferenceStore.PathIn(data), log), settings);
    }

    private (List<MatchRecord> Matches, int ExitCode) Run(bool engine, params string[] args)
    {
        var (options, error) = LaunchOptions.Parse([.. args, "--data", data]);
        Assert.Null(error);
        var output = new StringWriter();
        int exitCode = engine ? EngineRun.Run(options!, output) : HeadlessRun.Run(options!, output);
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        return (lines.SkipLast(1).Select(l => JsonSerializer.Deserialize<MatchRecord>(l, Web)!).ToList(), exitCode);
    }
    [Theory]
    [InlineData(2)]
    [InlineData(4)]
    public void Whole_matches_against_the_computer_end_with_a_winner_on_which_the_watching_device_agrees(int seats)
    {
        var (options, error) = LaunchOptions.Parse(["--headless", "--vs-computer", seats.ToString(), "--autoplay", "--matches", "3", "--seed", "7", "--data", data]);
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
            "--matches", "6", "--seed", "26", "--no-observer", "--data", data]);
        var output = new StringWriter();

        int exitCode = HeadlessRun.Run(options!, output);

        var web = new JsonSerializerOptions(JsonSerializerDefaults.Web);
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var matches = lines[..6].Select(l => JsonSerializer.Deserialize<MatchRecord>(l, web)!).ToList();
        Assert.All(matches, m => Assert.True(m.Ok, m.Failure + "\n" + string.Join("\n", m.Log ?? [])));
        Assert.Equal(0, exitCode);
        var rounds = matches.SelectMany(m => m.Rounds).ToList();
        Assert.True(rounds.Count(r => r.Raised) * 2 > rounds.Count, $"{rounds.Count(r => r.Raised)} of {rounds.Count} rounds had a raise");
        Assert.Contains(rounds, r => r.RaiseRefused);
        Assert.Contains(rounds, r => r.Raised && !r.RaiseRefused);
    }

    /// <summary>Every setting away from the form's defaults; the seats come from the command line.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Whole_matches_are_played_with_the_settings_the_create_form_stored_in_the_data_folder(bool engine)
    {
        StoreSettings(new MatchSettings
        {
            NumberPlayers = 4, IsBlindWatten = false, WeliHasGueten = true, PointsIfNot4 = 2, SettingPointsMax = 11,
            BeiGutenZugeben = false, WeliIsTrumpf = true, CanChooseNothing = false,
        });
        var records = Path.Combine(data, "records");
        string[] args = ["--headless", "--vs-computer", "2", "--autoplay", "--matches", "2", "--seed", "3", "--no-observer", "--record", records];

        var (matches, exitCode) = Run(engine, engine ? [.. args, "--engine"] : args);

        Assert.Equal(0, exitCode);
        var asked = new SettingsRecord(2, false, 11, true, 2, false, true, false);
        Assert.All(matches, m => Assert.Equal(asked, m.Settings));
        // The match ends at 11, where the form's 15 would have played on.
        Assert.All(matches, m => Assert.True(m.Totals[m.Winner - 1] >= 11 && m.Totals[2 - m.Winner] < 11, $"totals {m.Totals[0]}:{m.Totals[1]}"));
        if (engine) return;
        var files = Directory.GetFiles(records);
        Assert.Equal(2, files.Length);
        Assert.All(files, f => Assert.Equal(new RecordSettings(false, 2, 11, true, 2, false, true, false), RecordReader.Read(f).Header.Settings));
    }

    /// <summary>The computer level the form stored plays the computer seats, at the table and on the rules alone, where
    /// the same seed plays the same match again and another match than the rule-based computer's.</summary>
    /// <remarks>At the table a search takes real time while the run's clock is virtual: four seats of searching
    /// computers show whether the clock waits for it.</remarks>
    [Theory]
    [InlineData(false, OfflineRoomSettings.LevelMeister, 4)]
    [InlineData(true, OfflineRoomSettings.LevelMeister, 2)]
    [InlineData(true, OfflineRoomSettings.LevelStark, 2)]
    public void Whole_matches_are_played_at_the_computer_level_the_create_form_stored(bool engine, string level, int seats)
    {
        string[] args = ["--headless", "--vs-computer", seats.ToString(), "--autoplay", "--matches", "2", "--seed", "5", "--no-observer"];
        var (normal, _) = Run(engine, engine ? [.. args, "--engine"] : args);
        using (var log = new Logger("form", null, toConsole: false))
            OfflineRoomSettings.StoreComputerLevel(new PreferenceStore(PreferenceStore.PathIn(data), log), level);

        var (matches, exitCode) = Run(engine, engine ? [.. args, "--engine"] : args);

        Assert.Equal(0, exitCode);
        Assert.All(matches, m =>
        {
            Assert.True(m.Ok, m.Failure + "\n" + string.Join("\n", m.Log ?? []));
            Assert.Equal(level, m.ComputerLevel);
        });
        Assert.All(normal, m => Assert.Equal(OfflineRoomSettings.LevelNormal, m.ComputerLevel));
        if (!engine) return;
        Assert.Equal(matches.Select(m => m.CardHash), Run(engine, [.. args, "--engine"]).Matches.Select(m => m.CardHash));
        Assert.NotEqual(normal.Select(m => m.CardHash), matches.Select(m => m.CardHash));
    }

    /// <summary>The bot announces "Nichts" now and then where the room allows it, and never where it does not.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_bot_announces_nichts_now_and_then_where_the_room_allows_it(bool canChooseNothing)
    {
        StoreSettings(new MatchSettings { CanChooseNothing = canChooseNothing });
        var records = Path.Combine(data, "records");

        var (matches, exitCode) = Run(false, "--headless", "--vs-computer", "2", "--autoplay", "--matches", "10", "--seed", "40",
            "--no-observer", "--record", records);

        Assert.Equal(0, exitCode);
        Assert.All(matches, m => Assert.True(m.Ok, m.Failure));
        var lines = Directory.GetFiles(records).SelectMany(f => RecordReader.Read(f).Lines).ToList();
        int nichts = lines.Count(l => l is SchlagLine { Seat: 1, Card: "nichts" } or FarbeLine { Seat: 1, Card: "nichts" });
        if (canChooseNothing) Assert.InRange(nichts, 1, lines.Count(l => l is SchlagLine { Seat: 1 } or FarbeLine { Seat: 1 }) / 5);
        else Assert.Equal(0, nichts);
    }

    [Fact]
    public void An_unreadable_preference_file_stops_the_run_before_a_match_with_other_settings()
    {
        File.WriteAllText(PreferenceStore.PathIn(data), "{\"RoomSetting_numb");

        var (matches, exitCode) = Run(false, "--headless", "--vs-computer", "2", "--autoplay", "--matches", "1", "--no-observer");

        Assert.Equal(2, exitCode);
        Assert.Empty(matches);
    }

    [Theory]
    [InlineData(new[] { "--headless", "--matches", "2" }, "--headless")]
    [InlineData(new[] { "--vs-computer", "3" }, "--vs-computer erwartet 2 oder 4.")]
    [InlineData(new[] { "--matches", "0" }, "--matches erwartet eine Zahl ab 1.")]
    public void Command_lines_that_cannot_run_are_refused(string[] args, string message)
    {
        var (options, error) = LaunchOptions.Parse(args);
        Assert.Null(options);
        // Only the beginning is compared, which lets the first case name just the switch its
        // message starts with.
        Assert.StartsWith(message, error);
    }

    [Fact]
    public void A_game_against_the_computer_in_the_window()
    {
        // Without --headless the same switches are accepted for a game in the window.
        var (options, _) = LaunchOptions.Parse(["--vs-computer", "4", "--autoplay"]);
        Assert.Equal(4, options!.VsComputer);
        Assert.True(options.AutoPlay);
        Assert.False(options.Headless);
    }

    /// <summary>
    /// A game against the computer is played in the rooms inside the app: a whole match to game over, in a process of its
    /// own (this one has the test servers' assemblies loaded), loads nothing of the room server, the SignalR server or
    /// Orleans, yet is dealt and refereed.
    /// </summary>
    [Fact]
    public void A_whole_match_against_the_computer_loads_no_assembly_of_a_server()
    {
        var list = Path.Combine(data, "assemblies.txt");

        var (exitCode, output) = DesktopProcess.Run(TimeSpan.FromMinutes(3),
            "--headless", "--vs-computer", "4", "--autoplay", "--matches", "1", "--seed", "5", "--data", data, "--assemblies", list);

        Assert.True(exitCode == 0, output);
        var match = JsonSerializer.Deserialize<MatchRecord>(output.Split('\n', StringSplitOptions.RemoveEmptyEntries)[0], Web)!;
        Assert.True(match.Ok && match.Winner is 1 or 2, output);
        var loaded = File.ReadAllLines(list);
        Assert.Contains("Brisolo.Refereeing", loaded);
        Assert.DoesNotContain(loaded, IsServerSide);
    }

    /// <summary>The room server, Orleans, and ASP.NET Core but for the SignalR client's own parts.</summary>
    private static bool IsServerSide(string assembly) =>
        assembly == "Brisolo.Server" || assembly.StartsWith("Orleans", StringComparison.Ordinal)
        || assembly.StartsWith("Microsoft.Orleans", StringComparison.Ordinal)
        || (assembly.StartsWith("Microsoft.AspNetCore", StringComparison.Ordinal)
            && !assembly.Contains(".Client", StringComparison.Ordinal) && !assembly.EndsWith(".Common", StringComparison.Ordinal)
            && !assembly.Contains(".Protocols.", StringComparison.Ordinal));
}
