using Brisolo.Game.Records;
using Brisolo.Platform.Services;

namespace Brisolo.Game.Tests.Records;

public sealed class RecordAnalysisTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("brisolo-analysis-").FullName;
    private readonly Logger log = new("analysis", null, toConsole: false);

    public void Dispose()
    {
        log.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    private static MatchAnalysis Analyse(MatchRecordFile record) =>
        RecordAnalyzer.Analyse(record, Environment.ProcessorCount, null, CancellationToken.None, out _);

    [Fact]
    public void A_seat_that_throws_away_the_trick_its_game_round_hangs_on_is_marked_with_a_mistake()
    {
        var analysis = Analyse(AnalysedRecords.ThrownAwayTrick());

        var thrown = Assert.Single(analysis.MistakesOf(2), n => n.Line == AnalysedRecords.ThrownAwayLine);
        Assert.Equal((DecisionKind.Card, CardIds.IdOf(2, 11), CardIds.IdOf(0, 7)), (thrown.Kind, thrown.Choice, thrown.Best));
        Assert.Equal(0, thrown.ChoiceShare);
        Assert.InRange(thrown.BestShare, 0.4, 0.85);
        Assert.Equal($"Schell-Unter: 0 % – besser Herz-Sieben: {AnalysisText.Percent(thrown.BestShare)} %", AnalysisText.Of(thrown));
        Assert.Equal($"<color={AnalysisText.MistakeColor}>Fehler – Sepp spielt {AnalysisText.Of(thrown)}</color>", AnalysisText.Caption(thrown, "Sepp"));
        // Every card, both announcements: none of them judged on the open hands, so Anna's play, which could not go
        // wrong here, is no mistake.
        Assert.Equal(8, analysis.Notes.Count(n => n.Kind == DecisionKind.Card));
        Assert.Equal([DecisionKind.Schlag, DecisionKind.Farbe], analysis.Notes.Where(n => n.Kind != DecisionKind.Card).Select(n => n.Kind).Order());
        Assert.Empty(analysis.MistakesOf(1));
        Assert.True(analysis.Accuracy(2) < 1);
    }

    [Theory]
    [InlineData(2, true)]
    [InlineData(4, false)]
    [InlineData(4, true)]
    public void Meister_playing_against_itself_makes_no_mistake_in_the_eyes_of_its_own_analysis(int seats, bool blind)
    {
        var rules = MatchRules.Default with { NumberPlayers = seats, IsBlindWatten = blind };
        var record = AnalysedRecords.SelfPlay(rules, gameRounds: seats == 2 ? 4 : 2, seed: 7);

        var analysis = Analyse(record);

        Assert.Equal(record.Lines.Count(l => l is CardLine or SchlagLine or FarbeLine), analysis.Notes.Count);
        var worst = analysis.Notes.MaxBy(n => n.Loss)!;
        Assert.False(worst.IsMistake, $"{AnalysisText.Where(worst)}, seat {worst.Seat}: {AnalysisText.Of(worst)}");
    }

    /// <summary>Four seats in Blindwatten: Sepp announces the Schlag, takes it back and announces another; Anna names
    /// the colour after it; Vroni (team 2) raises in the first trick and Anna, the asked team's announcer, holds.</summary>
    [Fact]
    public void A_record_s_decisions_are_the_cards_the_standing_announcements_and_the_answers_each_with_what_its_seat_saw()
    {
        var settings = new RecordSettings(true, 4, 15, false, 3, true, false, true);
        var header = new MatchLine(1, "test", DateTimeOffset.UnixEpoch, null, settings,
            [new(1, "Anna", false), new(2, "Sepp", true), new(3, "Hans", true), new(4, "Vroni", true)]);
        var hands = new SortedDictionary<int, IReadOnlyList<string>>
        {
            [1] = ["herz-7", "herz-8", "herz-9", "herz-10", "herz-11"], [2] = ["laub-7", "laub-8", "laub-9", "laub-10", "laub-11"],
            [3] = ["schell-7", "schell-8", "schell-9", "schell-10", "schell-11"], [4] = ["eichel-7", "eichel-8", "eichel-9", "eichel-10", "eichel-11"],
        };
        var record = new MatchRecordFile("four.jsonl", header,
        [
            new DealLine(1, 2, 1, 4, null, hands),
            new SchlagLine(1, 2, 7, "laub-7"),
            new WithdrawLine(1, 2, "schlag"),
            new SchlagLine(1, 2, 9, "laub-9"),
            new FarbeLine(1, 1, 0, "herz", "herz-7"),
            new CardLine(1, 1, 2, "laub-8"),
            new CardLine(1, 1, 3, "schell-8"),
            new BietenLine(1, 2, "Vroni", 3),
            new HaltenLine(1, 3),
            new CardLine(1, 1, 4, "eichel-8"),
        ]);

        var decisions = RecordDecisions.Of(record);

        Assert.Equal([(3, DecisionKind.Schlag), (4, DecisionKind.Farbe), (5, DecisionKind.Card), (6, DecisionKind.Card), (8, DecisionKind.Answer), (9, DecisionKind.Card)],
            decisions.Select(d => (d.Line, d.Kind)).Order());
        var schlag = decisions.Single(d => d.Kind == DecisionKind.Schlag);
        Assert.Equal((2, 9, CardIds.None), (schlag.Seat, schlag.Choice, schlag.Sight.Trumpf));
        var farbe = decisions.Single(d => d.Kind == DecisionKind.Farbe);
        Assert.Equal((1, 9), (farbe.Seat, farbe.Sight.Schlag));
        var answer = decisions.Single(d => d.Kind == DecisionKind.Answer);
        Assert.Equal((1, AnswerChoice.Halten, new AnswerTerms(2, 2, false)), (answer.Seat, answer.Choice, answer.Answer));
        Assert.Equal(2, answer.Sight.PlayedCount);
        // Hans and Vroni did not announce: in Blindwatten they play without knowing what was announced.
        Assert.All(decisions.Where(d => d is { Kind: DecisionKind.Card, Seat: 3 or 4 }), d => Assert.False(d.Sight.KnowsAnnouncement));
        var sepp = decisions.Single(d => d is { Kind: DecisionKind.Card, Seat: 2 }).Sight;
        Assert.Equal((9, 0), (sepp.Schlag, sepp.Trumpf));
    }

    [Fact]
    public void The_analysis_is_kept_beside_the_record_for_exactly_those_bytes()
    {
        string path = AnalysedRecords.Write(AnalysedRecords.ThrownAwayTrick(), folder);
        var record = RecordReader.Read(path);
        Assert.Null(AnalysisCache.Read(record, log));
        var analysis = Analyse(record);
        AnalysisCache.Write(record, analysis, log);

        Assert.True(File.Exists(Path.Combine(folder, "thrown.analysis.json")));
        Assert.Equal(analysis.Notes, AnalysisCache.Read(RecordReader.Read(path), log)!.Notes);
        // The record grew (a match still running): the analysis kept is for other bytes.
        File.AppendAllText(path, new EndLine(1, [2, 0]).ToJson() + "\n");
        Assert.Null(AnalysisCache.Read(RecordReader.Read(path), log));
    }

    [Fact]
    public void A_kept_analysis_that_cannot_be_read_is_left_for_a_new_one()
    {
        string path = AnalysedRecords.Write(AnalysedRecords.ThrownAwayTrick(), folder);
        File.WriteAllText(AnalysisCache.PathOf(path), "{\"format\":1,\"digest\":");
        Assert.Null(AnalysisCache.Read(RecordReader.Read(path), log));
        Assert.Contains(log.Recent, l => l.Contains("not readable"));
    }

    [Fact]
    public void A_store_that_drops_an_old_record_drops_its_analysis_with_it()
    {
        var store = new RecordStore(folder, keep: 1);
        using (store.Create(new DateTimeOffset(2025, 1, 1, 0, 0, 0, TimeSpan.Zero), "alt", log)) { }
        string old = Assert.Single(store.Files());
        File.WriteAllText(AnalysisCache.PathOf(old), "{}");
        using (store.Create(new DateTimeOffset(2025, 1, 2, 0, 0, 0, TimeSpan.Zero), "neu", log)) { }
        Assert.False(File.Exists(old));
        Assert.False(File.Exists(AnalysisCache.PathOf(old)));
    }
}
