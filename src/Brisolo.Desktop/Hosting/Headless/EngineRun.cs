using System.Diagnostics;
using System.Text.Json;
using Brisolo.Game.Match.Offline;
using Brisolo.Rules.Simulation;

namespace Brisolo.Desktop.Hosting.Headless;

/// <summary>Plays whole matches on the rules alone, at the table of the headless run (the bot on seat 1, computers of
/// the settings form's level on the other seats, the form's settings), prints one JSON line per match and a summary
/// line.</summary>
public static class EngineRun
{
    private static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web);

    public static int Run(LaunchOptions options, TextWriter output)
    {
        if (HeadlessSettings.Read(options, out var error) is not var (settings, level))
        {
            Console.Error.WriteLine(error);
            return 2;
        }
        var table = new SimulationTable(settings.ToRules(), AutoPlayerSeat1: true, RaiseOften: options.RaiseOften, Level: OfflineRoomSettings.LevelOf(level));
        int seed = options.Seed ?? 1;
        var tally = new SoakTally();
        var printer = new OrderedPrinter(output);
        var clock = Stopwatch.StartNew();
        Parallel.For(0, options.Matches, new ParallelOptions { MaxDegreeOfParallelism = options.Workers }, i =>
        {
            var record = Play(table, i + 1, seed + i);
            tally.Add(record);
            printer.Done(i, JsonSerializer.Serialize(record, Json));
        });
        var summary = tally.Summary(clock.Elapsed.TotalSeconds, options.Workers);
        output.WriteLine(JsonSerializer.Serialize(summary, Json));
        return summary.Failed == 0 ? 0 : 1;
    }

    private static MatchRecord Play(SimulationTable table, int matchNumber, int seed)
    {
        SimulatedMatch match;
        try
        {
            match = NormalMatch.Play(table, seed);
        }
        catch (Exception e)
        {
            return new MatchRecord { Match = matchNumber, Seed = seed, Failure = "exception: " + e };
        }
        var r = table.Rules;
        return new MatchRecord
        {
            Match = matchNumber,
            Seed = seed,
            Ok = true,
            ComputerLevel = table.Level.ToString(),
            Settings = new SettingsRecord(r.NumberPlayers, r.IsBlindWatten, r.SettingPointsMax, r.WeliHasGueten, r.PointsIfNot4,
                r.BeiGutenZugeben, r.WeliIsTrumpf, r.CanChooseNothing),
            Rounds = match.Rounds.Select((g, i) => new GameRoundRecord(i + 1, g.Team, g.Points, g.Raised, g.RaiseRefused, g.Exchange, g.EsGehenDie4)).ToList(),
            Totals = [match.Total1, match.Total2],
            Winner = match.Winner,
            Raises = match.Raises,
            RaisesHeld = match.RaisesHeld,
            RaisesRefused = match.RaisesRefused,
            EsGehenDie4 = match.EsGehenDie4,
            SwitchesAsked = match.SwitchesAsked,
            SwitchesAccepted = match.SwitchesAccepted,
            BetterCardsAsked = match.BetterCardsAsked,
            BetterCardsAccepted = match.BetterCardsAccepted,
            CardHash = match.CardHash.ToString("x16"),
        };
    }
}
