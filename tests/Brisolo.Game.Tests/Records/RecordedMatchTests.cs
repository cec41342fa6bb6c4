using Brisolo.Game.Match;
using Brisolo.Game.Records;

namespace Brisolo.Game.Tests.Records;

public sealed class RecordedMatchTests
{
    public static TheoryData<int, bool, MatchSettings> Tables => new()
    {
        { 3, false, new MatchSettings { NumberPlayers = 2, IsBlindWatten = false } },
        { 6, true, new MatchSettings { NumberPlayers = 4, IsBlindWatten = true } },
        { 8, false, new MatchSettings { NumberPlayers = 4, IsBlindWatten = false, WeliIsTrumpf = true, WeliHasGueten = true, BeiGutenZugeben = false, SettingPointsMax = 18 } },
        { 13, true, new MatchSettings { NumberPlayers = 2, IsBlindWatten = true, WeliIsTrumpf = true, CanChooseNothing = false, PointsIfNot4 = 4 } },
    };

    [Theory]
    [MemberData(nameof(Tables))]
    public void A_match_against_the_computer_leaves_a_record_that_rechecks_card_by_card(int seed, bool raiseOften, MatchSettings settings)
    {
        using var table = ComputerTable.Play(settings, seed, raiseOften);
        var record = table.Record();

        Assert.Equal(settings.NumberPlayers, record.Header.Seats.Count);
        Assert.Equal(new RecordSettings(settings.IsBlindWatten, settings.NumberPlayers, settings.SettingPointsMax, settings.WeliHasGueten,
            settings.PointsIfNot4, settings.BeiGutenZugeben, settings.WeliIsTrumpf, settings.CanChooseNothing), record.Header.Settings);
        Assert.Equal(seed, record.Header.Seed);
        Assert.Empty(RecordChecker.Check(record));
        Assert.True(record.Lines.OfType<TrickLine>().Count() >= 3, "a match without tricks checks no card");
        // The check has teeth: one trick given to the wrong seat, or one card swapped for another, is found.
        var firstTrick = record.Lines.OfType<TrickLine>().First();
        Assert.NotEmpty(RecordChecker.Check(Changed(record, firstTrick, firstTrick with { Winner = firstTrick.Winner % settings.NumberPlayers + 1 })));
        var lastCard = record.Lines.OfType<CardLine>().Last();
        Assert.NotEmpty(RecordChecker.Check(Changed(record, lastCard, lastCard with { Card = CardNames.Of((CardNames.IdOf(lastCard.Card)!.Value + 1) % 33) })));
        // The room shows every deal when its game round is over, the last one too.
        Assert.Equal(record.Lines.OfType<DealLine>().Count(), record.Lines.OfType<ShownLine>().Count());
        var match = table.Match;
        Assert.Equal(match.CheckGameOver(), record.Winner);
        Assert.Equal([match.TeamTotal(1), match.TeamTotal(2)], record.FinalTotals);
        Assert.Equal(match.teamsPoints[0].Concat(match.teamsPoints[1]).Order(),
            record.Lines.OfType<ResultLine>().Select(r => r.Points).Order());
        Assert.Equal(0, table.Device.Log.ErrorCount);
    }

    /// <summary>
    /// Lines are records with value equality, so comparing by reference keeps an equal line
    /// elsewhere from being replaced too. The record passed in stays as it was.
    /// </summary>
    private static MatchRecordFile Changed(MatchRecordFile record, RecordLine line, RecordLine replacement) =>
        record with { Lines = record.Lines.Select(l => ReferenceEquals(l, line) ? replacement : l).ToList() };
}
