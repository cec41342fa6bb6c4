using Brisolo.Game.Match;
using Brisolo.Platform.Engine;

namespace Brisolo.Game.Tests.Match;

public sealed class WholeMatchTests
{
    private static string SumShown(Brisolo.Platform.Engine.GameObject sum) => sum.GetComponentInChildren<Brisolo.Platform.UI.Text>()!.text;

    private static IEnumerable<string> EntriesShown(Brisolo.Platform.Engine.GameObject list) =>
        list.Children.Select(e => e.GetComponentInChildren<Brisolo.Platform.UI.Text>(true)!.text);

    public static TheoryData<int, bool> Tables => new() { { 2, true }, { 4, false }, { 4, true }, { 2, false } };

    [Theory]
    [MemberData(nameof(Tables))]
    public async Task A_match_of_humans_is_played_to_game_over_and_every_device_agrees(int seats, bool blindwatten)
    {
        await using var table = await MatchTable.StartAsync(new MatchSettings { NumberPlayers = seats, IsBlindWatten = blindwatten });
        table.Until(() => table.Seats.All(d => MatchTable.View(d).GameWon), "game over on every device", wallSeconds: 180);

        var reference = table.Seats[0];
        var referenceMatch = MatchTable.MatchOf(reference);
        int winner = referenceMatch.CheckGameOver();
        Assert.InRange(winner, 1, 2);
        Assert.True(referenceMatch.TeamTotal(winner) >= referenceMatch.maxPoints);
        Assert.True(referenceMatch.TeamTotal(3 - winner) < referenceMatch.maxPoints);
        // The roles move on by one seat every game round: Schlag, colour announcer before him, cutter before that.
        var roles = MatchTable.Recorder(reference).Roles;
        var expected = seats == 4 ? new[] { (1, 1, 4, 3), (2, 2, 1, 4), (3, 3, 2, 1), (4, 4, 3, 2), (5, 1, 4, 3) } : new[] { (1, 1, 2, 1), (2, 2, 1, 2), (3, 1, 2, 1) };
        Assert.Equal(expected, roles.Take(expected.Length));
        var tricks = MatchTable.Recorder(reference).Tricks;
        Assert.True(tricks.Count >= 3 * (referenceMatch.currentGameRound), $"{tricks.Count} tricks in {referenceMatch.currentGameRound} game rounds");
        foreach (var device in table.Seats.Skip(1))
        {
            var match = MatchTable.MatchOf(device);
            Assert.Equal(tricks, MatchTable.Recorder(device).Tricks);
            Assert.Equal(roles, MatchTable.Recorder(device).Roles);
            Assert.Equal(referenceMatch.teamsPoints[0], match.teamsPoints[0]);
            Assert.Equal(referenceMatch.teamsPoints[1], match.teamsPoints[1]);
            Assert.Equal(winner, match.CheckGameOver());
            var points = match.controllerUI!.SC_PointsDashboardUI!;
            Assert.Equal((match.TeamTotal(1), match.TeamTotal(2)), (points.TotalTeam1, points.TotalTeam2));
            Assert.Equal($"{match.TeamTotal(1)}:{match.TeamTotal(2)}", $"{SumShown(points.SumTeam1!)}:{SumShown(points.SumTeam2!)}");
            Assert.Equal(match.teamsPoints[0].Select(p => p.ToString()), EntriesShown(points.PointsTeam1!));
            Assert.Equal(match.teamsPoints[1].Select(p => p.ToString()), EntriesShown(points.PointsTeam2!));
            // Only the latest win keeps its outline.
            var outlined = points.PointsTeam1!.Children.Concat(points.PointsTeam2!.Children).Where(e => e.Children[0].activeSelf).ToList();
            Assert.Equal([(winner == 1 ? points.PointsTeam1 : points.PointsTeam2)!.Children[^1]], outlined);
            // The winner's total is not struck through as "gestrichen"; a loser near the target is.
            Assert.False((winner == 1 ? points.LineGestrichen1 : points.LineGestrichen2)!.activeSelf, "the winning total is struck");
            Assert.Equal(points.CheckGestrichenTeam(3 - winner), (winner == 1 ? points.LineGestrichen2 : points.LineGestrichen1)!.activeSelf);
            Assert.Equal("Team " + winner + " hat das Spiel gewonnen!", MatchTable.View(device).Messages!.SC_PointsDashboardUI!.SectionGameWon!.Children[0].GetComponent<Brisolo.Platform.UI.Text>()!.text);
        }
    }
}
