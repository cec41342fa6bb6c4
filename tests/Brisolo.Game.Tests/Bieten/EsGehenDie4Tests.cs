using Brisolo.Game.Match;
using Brisolo.Game.Match.Offline;
using Brisolo.Game.Scenes;
using Brisolo.Game.TableUI;
using Brisolo.Game.Tests.Leaving;
using Brisolo.Platform.Engine;

namespace Brisolo.Game.Tests.Bieten;

/// <summary>A 2-seat match, the human on seat 1 against a computer, with the totals of a late game round set before
/// the first cut. In game round 1 seat 1 cuts and announces the Schlag, so it is the announcer of team 1.</summary>
public class EsGehenDie4Tests
{
    private static async Task<(MixedTable Table, Device Device, GameControll Match)> TableAt(int total1, int total2)
    {
        var table = await MixedTable.StartAsync(new MatchSettings { NumberPlayers = 2, IsBlindWatten = false }, 1);
        var device = table.Humans[1];
        table.ResumeAt(total1, total2);
        return (table, device, MixedTable.MatchOf(device));
    }

    private static void StopBot(Device device) => device.FindObjectOfType<AutoPlayer>()!.enabled = false;

    [Theory]
    [InlineData(true, 4, 13, 9)]   // Halten: four are at stake
    [InlineData(false, 3, 13, 12)] // Gehen: the other team scores the points on refusal
    public async Task A_struck_human_team_that_leads_by_four_is_asked_to_hold_four(bool hold, int stake, int total1, int total2)
    {
        var (table, device, match) = await TableAt(13, 9);
        await using var _ = table;
        var bieten = match.controllerUI!.SC_DashboardBieten!;
        table.Until(() => bieten.IsQuestionOpen, "the raise to four is put to the struck team");
        StopBot(device);

        Assert.True(match.esGehenDie4);
        Assert.Equal(3, match.currentPoints);
        Assert.Equal("<color=#EEA500>Team 2</color> hat 4 geboten.\nHalten?", bieten.Txt_TitleDashboardBieten!.text);
        Assert.False(bieten.bietenAllowed);

        device.Input.Tap(bieten.GO_ButtonsBietenNotBlind!.Children[hold ? 1 : 2]);
        if (hold) Assert.Equal(stake, match.currentPoints);
        Assert.Equal((total1, total2), (match.TeamTotal(1), match.TeamTotal(2)));
        Assert.Equal(hold ? BietenTexts.Held : BietenTexts.Refused, new GameSceneView(device).DialogText);
    }

    [Fact]
    public async Task A_struck_computer_team_decides_while_the_human_waits()
    {
        var (table, device, match) = await TableAt(9, 13);
        await using var _ = table;
        table.Until(() => match.esGehenDie4, "four go");
        // The waiting message shows once the info the start of play opened is closed.
        if (new GameSceneView(device).InfoClose is { } info) device.Input.Tap(info);
        Assert.Equal(BietenTexts.EsGehenDie4OtherTeamDecides, new GameSceneView(device).MessageText);
        Assert.Equal(3, match.currentPoints);

        table.Until(() => match.currentPoints == 4 || match.TeamTotal(1) > 9, "the computer answers", 20);
        Assert.True(match.currentPoints == 4 || match.TeamTotal(1) == 12, $"stake {match.currentPoints}, totals {match.TeamTotal(1)}:{match.TeamTotal(2)}");
    }

    [Fact]
    public async Task A_struck_team_three_ahead_may_not_raise_and_nobody_is_asked()
    {
        var (table, device, match) = await TableAt(13, 10);
        await using var _ = table;
        table.Until(() => match.Deck?.HasAnnouncements == true, "play starts");
        table.Run(1);
        Assert.False(match.esGehenDie4);
        Assert.Equal(2, match.currentPoints);
        Assert.False(match.controllerUI!.SC_DashboardBieten!.bietenAllowed);
        Assert.True(match.SeatOf(2)!.bietenIsAllowed);
    }
}
