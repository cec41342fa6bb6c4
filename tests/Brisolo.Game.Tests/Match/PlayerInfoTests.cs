/*
 * Checks on a two-seat table that one device can show another seat's profile, which reaches it as
 * player properties over the network, and that the setting forbidding the nichts choice hides its
 * button on both devices. Nobody taps automatically, so the dashboard changes only by the calls
 * made here.
 */
using Brisolo.Game.Match;
using Brisolo.Platform.Engine;

namespace Brisolo.Game.Tests.Match;

public sealed class PlayerInfoTests
{
    [Fact]
    public async Task A_tap_on_a_seat_shows_its_name_avatar_and_region_and_the_nichts_button_follows_the_setting()
    {
        await using var table = await MatchTable.StartAsync(new MatchSettings { NumberPlayers = 2, CanChooseNothing = false }, autoPlay: false);
        Device viewer = table.SeatDevice(1), other = table.SeatDevice(2);
        other.Network.SetPlayerProperties(new Dictionary<string, object?> { [SeatProperties.Avatar] = "avatars_03", [SeatProperties.Region] = 2 });
        // The properties travel through the server, so the viewer must have received them before
        // the tap; otherwise the dashboard could open without avatar and region.
        table.Until(() => viewer.Network.PlayerList.Any(p => p.CustomProperties.GetValueOrDefault(SeatProperties.Region) is 2), "the profile arrives");

        var seat = MatchTable.MatchOf(viewer).SeatOf(2)!;
        MatchTable.Tap(viewer, seat.PlayerInfos);
        var dashboard = MatchTable.View(viewer).Messages!.dasboardplayerinfo!;
        Assert.True(dashboard.IsShowing);
        Assert.Equal(("Spieler2", "Bozen", "avatars_03"), (dashboard.textPlayerName!.text, dashboard.textRegion!.text, dashboard.imageAvatar!.sprite!.Name));

        // The own seat has no region: the line goes away; a second tap while it is open changes nothing.
        dashboard.ShowDashboardPlayerInfo(1);
        Assert.Equal("Spieler2", dashboard.textPlayerName.text);
        dashboard.HideDashboardPlayerInfo();
        dashboard.ShowDashboardPlayerInfo(1);
        // The table gives a seat only its number and team, so seat 1 has neither avatar nor
        // region: the picture falls back to avatars_00 and the region text is deactivated.
        Assert.Equal(("Spieler1", false, "avatars_00"), (dashboard.textPlayerName.text, dashboard.textRegion.gameObject.activeSelf, dashboard.imageAvatar.sprite!.Name));

        Assert.All(table.Seats, d => Assert.False(MatchTable.View(d).Messages!.ButtonChooseNothing!.activeSelf));
    }
}
