namespace Brisolo.Rules.Tests;

public sealed class ScoreRulesTests
{
    [Theory]
    // Target 15: struck from 13 on.
    [InlineData(12, 15, false)]
    [InlineData(13, 15, true)]
    [InlineData(9, 11, true)]
    [InlineData(15, 18, false)]
    [InlineData(16, 18, true)]
    public void A_team_two_points_short_of_the_target_is_struck(int total, int target, bool struck) =>
        Assert.Equal(struck, ScoreRules.IsGestrichen(total, target));

    [Theory]
    [InlineData(13, 9, 15, true)]
    [InlineData(13, 10, 15, false)]
    [InlineData(9, 13, 15, true)]
    // A lead of four without a struck team is no reason.
    [InlineData(12, 8, 15, false)]
    public void Four_go_when_a_struck_team_leads_by_four(int total1, int total2, int target, bool fourGo) =>
        Assert.Equal(fourGo, ScoreRules.EsGehenDie4(total1, total2, target));

    [Theory]
    [InlineData(3, true, 2, 2)]
    [InlineData(3, true, 3, 3)]
    // Held to four and refused again: the stake, not the setting.
    [InlineData(4, true, 2, 4)]
    [InlineData(3, false, 2, 3)]
    [InlineData(2, false, 3, 2)]
    public void A_refused_raise_scores_the_stake_or_the_points_if_not_four(int stake, bool es4, int pointsIfNot4, int points) =>
        Assert.Equal(points, ScoreRules.RefusalPoints(stake, es4, pointsIfNot4));

    [Theory]
    [InlineData(13, 0, 15, -1)]
    [InlineData(15, 3, 15, 1)]
    [InlineData(16, 3, 15, 1)]
    [InlineData(3, 18, 18, 2)]
    public void The_first_team_at_the_target_wins(int total1, int total2, int target, int winner) =>
        Assert.Equal(winner, ScoreRules.MatchWinner(total1, total2, target));

    [Theory]
    // Four seats: Schlag / colour / cutter move on by one seat; two seats alternate, the cutter being the Schlag seat.
    [InlineData(4, 1, false, 2, 1, 4)]
    [InlineData(4, 4, false, 1, 4, 3)]
    [InlineData(2, 1, false, 2, 1, 2)]
    // After a switch the rotation skips a seat, as if none had happened.
    [InlineData(4, 4, true, 2, 1, 4)]
    public void The_roles_move_on_by_one_seat(int seats, int schlag, bool switched, int nextSchlag, int nextColor, int nextCutter) =>
        Assert.Equal(new Roles(nextSchlag, nextColor, nextCutter), SeatRules.NextRoles(schlag, seats, switched, replay: false));
}
