/*
 * Pins down the seating, role rotation and room settings as plain functions, without server or
 * devices. The rows spell out whole results, so a change to a rule shows up as the exact seat or
 * setting that moved.
 */
using Brisolo.Game.Match;

namespace Brisolo.Game.Tests.Match;

public sealed class SeatRulesTests
{
    /// <summary>
    /// The n-th number is where seat n appears. In the row for seat 3 of four, "1 3 0 2" puts seat
    /// 3 itself at 0, its partner seat 1 at 1, the next seat 4 at 2 and seat 2 at 3.
    /// </summary>
    [Theory]
    [InlineData(4, 1, "0 2 1 3")]
    [InlineData(4, 2, "3 0 2 1")]
    [InlineData(4, 3, "1 3 0 2")]
    [InlineData(4, 4, "2 1 3 0")]
    [InlineData(2, 1, "0 1")]
    [InlineData(2, 2, "1 0")]
    public void Every_device_sees_itself_in_front_its_partner_opposite_and_the_next_seat_at_position_2(int playerNr, int ownSeat, string positions) =>
        Assert.Equal(positions, string.Join(" ", Enumerable.Range(1, playerNr).Select(s => SeatRules.TablePosition(s, ownSeat, playerNr))));

    /// <summary>
    /// The colour announcer sits one seat before the Schlag announcer and the cutter one before
    /// that, wrapping round: Schlag 1 of four gives colour 4 and cutter 3. With two seats the
    /// cutter is therefore the Schlag announcer again.
    /// </summary>
    [Theory]
    [InlineData(4, 1, false, false, 2, 1, 4)]
    [InlineData(4, 4, false, false, 1, 4, 3)]
    [InlineData(4, 4, true, false, 2, 1, 4)] // after a switch the rotation goes on as if there had been none
    [InlineData(4, 3, false, true, 3, 2, 1)] // a replayed game round keeps its announcers
    [InlineData(2, 1, false, false, 2, 1, 2)]
    [InlineData(2, 2, false, false, 1, 2, 1)]
    public void The_roles_move_on_by_one_seat(int playerNr, int previousSchlag, bool switched, bool replay, int schlag, int color, int cutter) =>
        Assert.Equal(new Roles(schlag, color, cutter), SeatRules.NextRoles(previousSchlag, playerNr, switched, replay));

    [Fact]
    public void A_room_without_settings_gives_the_fallbacks_and_a_setting_of_another_type_is_ignored()
    {
        // The number of players is stored here as the text "4", not as a number, so it is passed
        // over and the fallback of 2 stands.
        Assert.Equal(new MatchSettings
        {
            IsBlindWatten = true, WeliHasGueten = false, NumberPlayers = 2, PointsIfNot4 = 3, SettingPointsMax = 15,
            BeiGutenZugeben = true, WeliIsTrumpf = false, CanChooseNothing = true,
        }, MatchSettings.FromRoom(new Dictionary<string, object> { [MatchSettings.NumberPlayersKey] = "4" }));

        // Each value differs from its fallback above, so a setting lost on the way through the
        // room properties can't go unnoticed.
        var chosen = new MatchSettings
        {
            IsBlindWatten = false, WeliHasGueten = true, NumberPlayers = 4, PointsIfNot4 = 2, SettingPointsMax = 18,
            BeiGutenZugeben = false, WeliIsTrumpf = true, CanChooseNothing = false,
        };
        Assert.Equal(chosen, MatchSettings.FromRoom(chosen.ToRoomProperties()));
    }
}
