using Brisolo.Game.Match;
using Brisolo.Game.Match.Offline;
using Brisolo.Game.Records;
using Brisolo.Game.Scenes;
using Brisolo.Game.TableUI;
using Brisolo.Game.Tests.Leaving;
using Brisolo.Game.Tests.Records;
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

    /// <summary>
    /// The human sits on seat 2, so a computer leads the first game round. The computers raise whenever they may; the
    /// human never raises and holds what it is asked. A computer that leads raises before its first card, and its team may
    /// not raise again in that game round: the human never raises back, and a computer's raise hands no right back.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(4)]
    public async Task A_computer_that_raises_as_it_leads_may_not_raise_again_until_the_other_team_raised(int seats)
    {
        await using var table = await MixedTable.StartAsync(new MatchSettings { NumberPlayers = seats, IsBlindWatten = false, SettingPointsMax = 11 }, 2);
        var device = table.Humans[2];
        var folder = Directory.CreateTempSubdirectory("brisolo-raise-").FullName;
        try
        {
            MatchRecordWriter.Attach(device, new RecordStore(folder, keep: null));
            StopBot(device);
            var player = device.CreateObject(nameof(GameSceneAutoPlayer));
            device.DontDestroyOnLoad(player);
            player.AddComponent<GameSceneAutoPlayer>();
            var match = MixedTable.MatchOf(device);
            match.SC_GameControllOffline!.raiseOften = true;
            table.Until(() => match.CheckGameOver() != -1, "the match ends");

            var record = RecordReader.Read(Assert.Single(Directory.GetFiles(folder)));
            Assert.Empty(RecordChecker.Check(record));
            var names = record.Header.Seats.ToDictionary(s => s.Seat, s => s.Name);
            int leadRaises = 0;
            foreach (var round in record.Lines.OfType<RoundLine>().GroupBy(l => l.GameRound))
            {
                var lines = round.ToList();
                int leader = lines.OfType<DealLine>().Last().SchlagSeat;
                // The leader's raise is the first thing of play: the line after the announcements, before any card.
                var beforePlay = lines.SkipWhile(l => l is not (SchlagLine or FarbeLine)).SkipWhile(l => l is SchlagLine or FarbeLine)
                    .TakeWhile(l => l is not CardLine).ToList();
                if (leader == 2 || beforePlay.FirstOrDefault() is not BietenLine first) continue;
                leadRaises++;
                Assert.Equal((SeatRules.TeamOf(leader), names[leader], 3), (first.Team, first.By, first.Stake));
                var raises = lines.OfType<BietenLine>().ToList();
                Assert.True(raises.Skip(1).All(b => b.Team != first.Team),
                    $"game round {round.Key}: team {first.Team} raised again: {string.Join(", ", raises.Select(b => $"team {b.Team} to {b.Stake}"))}");
                if (seats == 2) Assert.Equal(new HaltenLine(round.Key, 3), beforePlay.ElementAtOrDefault(1));
            }
            Assert.True(leadRaises > 0, "no computer raised as it led");
        }
        finally { Directory.Delete(folder, recursive: true); }
    }
}
