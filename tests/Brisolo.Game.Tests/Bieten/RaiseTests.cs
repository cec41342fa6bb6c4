/*
 * Checks what a raise does at a four-seat table: who may raise afterwards, and how the asked team
 * reaches its answer. Each test lets the autoplayer bring the match into play, then switches it
 * off so that the human seat moves only by the test's taps. A computer's raise is started by
 * calling SetQuestionBietenActivePlayer directly, which avoids waiting for a computer to raise by
 * itself.
 */
using Brisolo.Game.Match;
using Brisolo.Game.Match.Offline;
using Brisolo.Game.Scenes;
using Brisolo.Game.TableUI;
using Brisolo.Game.Tests.Leaving;
using Brisolo.Platform.Engine;

namespace Brisolo.Game.Tests.Bieten;

/// <summary>One human on seat 1 against computer-controlled seats, on a real loopback server.</summary>
public class RaiseTests
{
    private static DashboardBieten BietenOf(GameControll match) => match.controllerUI!.SC_DashboardBieten!;

    private static void StopBot(Device device) => device.FindObjectOfType<AutoPlayer>()!.enabled = false;

    /// <summary>
    /// The first entry only labels the case in the test output; the test body ignores it.
    /// </summary>
    public static TheoryData<string, bool, bool, bool> PermissionCases => new()
    {
        // case, a computer raises (else the human), the asked team is struck, the asked team may raise back
        { "a human's raise hands the right to raise back", false, false, true },
        { "not to a struck team", false, true, false },
        { "a computer's raise hands no right back", true, false, false },
    };

    [Theory]
    [MemberData(nameof(PermissionCases))]
    public async Task Raise_permissions(string _, bool computerRaises, bool askedStruck, bool askedMayRaiseBack)
    {
        await using var table = await MixedTable.StartAsync(new MatchSettings { NumberPlayers = 4 }, 1);
        var device = table.Humans[1];
        var match = MixedTable.MatchOf(device);
        table.Until(() => match.Deck?.HasAnnouncements == true && !match.gamePaused, "play starts");
        StopBot(device);
        var bieten = BietenOf(match);
        // Seats 1 and 3 play against seats 2 and 4, so a raise by seat 2 asks the human's team and
        // a raise by seat 1 asks the computers.
        var raiser = computerRaises ? match.SeatOf(2)! : match.SeatOf(1)!;
        var asked = match.TableSeats().Where(s => s.myTeamNr != raiser.myTeamNr).ToList();
        // The asked seats start without the right to raise, so finding it afterwards proves that
        // the raise granted it.
        foreach (var seat in asked) seat.bietenIsAllowed = false;
        bieten.bietenAllowed = !computerRaises;
        bieten.SetButtonBietenActive(true);
        // An info left open from the start of play would keep the waiting message from showing.
        if (new GameSceneView(device).InfoClose is { } info) device.Input.Tap(info);
        var points = match.controllerUI!.SC_PointsDashboardUI!;
        // Two points short of maxPoints makes team 2 struck. Only the human's raise uses this, so
        // team 2 is then the asked team.
        if (askedStruck) points.TotalTeam2 = match.maxPoints - 2;

        if (computerRaises) bieten.SetQuestionBietenActivePlayer(true, raiser);
        else device.Input.Tap(bieten.GO_ButtonBieten!);

        Assert.All(match.TableSeats().Where(s => s.myTeamNr == raiser.myTeamNr), s => Assert.False(s.bietenIsAllowed));
        // In the first case seats 2 and 4 go from false to true; in the second they stay false
        // because their team is struck; in the third seats 1 and 3 stay false.
        Assert.All(asked, s => Assert.Equal(askedMayRaiseBack, s.bietenIsAllowed));
        Assert.False(bieten.GetButtonBietenActive());
        if (computerRaises)
        {
            Assert.False(bieten.bietenAllowed, "the human's team did not get the right to raise back");
            // The stake goes from 2 to 3, and the human first waits for the partner's tip.
            Assert.Equal(BietenTexts.WaitForTip(raiser.myPlayerName, 2, 3), new GameSceneView(device).MessageText);
        }
        else Assert.Equal(BietenTexts.Raised, new GameSceneView(device).MessageText);
    }

    [Fact]
    public async Task A_computer_partner_tips_and_the_human_announcer_decides_with_the_tip_in_view()
    {
        await using var table = await MixedTable.StartAsync(new MatchSettings { NumberPlayers = 4 }, 1);
        var device = table.Humans[1];
        var match = MixedTable.MatchOf(device);
        // Game round 1: seat 1 announces the Schlag, so its partner on seat 3 gives the tip.
        table.Until(() => match.Deck?.HasAnnouncements == true && !match.gamePaused, "play starts");
        StopBot(device);
        var bieten = BietenOf(match);
        bieten.SetQuestionBietenActivePlayer(true, match.SeatOf(2)!);
        // The question opens for seat 1 only after seat 3 has given its tip, which takes some
        // table time.
        table.Until(() => bieten.IsQuestionOpen, "the tip arrives", 10);

        Assert.True(bieten.GO_ButtonsBietenNotBlind!.activeSelf);
        Assert.False(bieten.GO_ButtonsBietenBlind!.activeSelf);
        // Child 0 of the button group holds the tip's text, and child 1, tapped below, is the
        // button that holds the raise.
        var tipLine = bieten.GO_ButtonsBietenNotBlind.Children[0].GetComponent<Brisolo.Platform.UI.Text>()!;
        Assert.StartsWith("Spieler " + match.SeatOf(3)!.myPlayerName + " sagt:\n<color=#EEA500>", tipLine.text);
        // Which tip seat 3 gives depends on its dealt hand, so each of the three wordings is
        // accepted.
        Assert.Contains(tipLine.text, new[] { RaiseRules.TipHold, RaiseRules.TipNotHold, RaiseRules.TipUnsure }
            .Select(tip => BietenTexts.PartnerSays(match.SeatOf(3)!.myPlayerName, tip)));
        Assert.Equal(BietenTexts.Question(match.SeatOf(2)!.myPlayerName, 2, 3), bieten.Txt_TitleDashboardBieten!.text);

        // Holding takes the stake from 2 to the 3 that was asked.
        device.Input.Tap(bieten.GO_ButtonsBietenNotBlind.Children[1]);
        Assert.Equal(3, match.currentPoints);
        Assert.Equal(BietenTexts.Held, new GameSceneView(device).DialogText);
    }
}
