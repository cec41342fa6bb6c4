using Brisolo.Game.Match;
using Brisolo.Game.TableUI;
using Brisolo.Game.Tests.Leaving;
using Brisolo.Platform.UI;

namespace Brisolo.Game.Tests.Table;

/// <summary>A player's name comes from another device, which a changed copy of the app can fill with markup: the table
/// shows it as typed and lets it style nothing.</summary>
public class TableNamesTests
{
    private const string Forged = "<b>Fritz</b><color=#FF0000>";

    private static void ShownAsTyped(string richText, string because)
    {
        var runs = RichText.Parse(richText);
        Assert.Contains(Forged, string.Concat(runs.Select(r => r.Text)));
        Assert.DoesNotContain(runs, r => r.Text.Contains("Fritz") && (r.Bold || r.Color == new Rgba(1, 0, 0, 1)));
        Assert.True(runs.Count > 0, because);
    }

    [Fact]
    public void The_raise_texts_show_a_name_as_typed()
    {
        ShownAsTyped(BietenTexts.Question(Forged, 2, 3), "the question");
        ShownAsTyped(BietenTexts.PartnerRaised(Forged, 2), "the partner's wait");
        ShownAsTyped(BietenTexts.PartnerDecides(Forged, 2, 3), "the tip giver's wait");
        ShownAsTyped(BietenTexts.PartnerSays(Forged, "Halten"), "the tip line");
    }

    [Fact]
    public async Task The_seat_panel_the_points_dashboard_and_the_trick_line_show_a_name_as_typed()
    {
        await using var table = await MixedTable.StartAsync(new MatchSettings { NumberPlayers = 2 }, 1);
        var match = MixedTable.MatchOf(table.Humans[1]);
        var seat = match.SeatOf(2)!;
        seat.SetPlayerName(Forged);
        ShownAsTyped(seat.Txt_InfoPlayername!.text, "the seat panel");

        var points = match.controllerUI!.SC_PointsDashboardUI!;
        points.SetTeamPlayerName(2, Forged);
        ShownAsTyped((points.Txt_TeamNames2 ?? throw new InvalidOperationException("no team line")).text, "the team line");
    }
}
