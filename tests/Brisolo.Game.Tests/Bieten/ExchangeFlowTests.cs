/*
 * Plays through the two exchanges offered before the Schlag is announced: swapping the announcer
 * roles and asking for better cards. AtTheChoice brings the match to the moment of choice and
 * hands over the running table, which each test must dispose. From there a test taps the exchange
 * button, runs the table until the computer's answer appears as a dialog, and compares the
 * announcers and cards with what that answer implies.
 */
using Brisolo.Game.Cards;
using Brisolo.Game.Match;
using Brisolo.Game.Match.Offline;
using Brisolo.Game.Scenes;
using Brisolo.Game.TableUI;
using Brisolo.Game.Tests.Leaving;
using Brisolo.Platform.Engine;

namespace Brisolo.Game.Tests.Bieten;

/// <summary>A 2-seat plain match, the human on seat 1 (the Schlag announcer of game round 1) against a computer.</summary>
public class ExchangeFlowTests
{
    private static async Task<(MixedTable Table, Device Device, GameControll Match, AutoPlayer Bot)> AtTheChoice()
    {
        var table = await MixedTable.StartAsync(new MatchSettings { NumberPlayers = 2, IsBlindWatten = false }, 1);
        var device = table.Humans[1];
        var match = MixedTable.MatchOf(device);
        // Seat 2's cards must be known too, because the tests work out the computer's decision and
        // its announcement from that hand.
        table.Until(() => new GameSceneView(device).MustAnnounce && new GameSceneView(device).ChoosePanel != null
            && match.SeatOf(2)!.HandCards().All(c => c.cardId != CardIds.None), "seat 1 may announce the Schlag");
        var bot = device.FindObjectOfType<AutoPlayer>()!;
        // The autoplayer has brought seat 1 this far; left on, it could make the choice before the
        // test taps.
        bot.enabled = false;
        return (table, device, match, bot);
    }

    [Fact]
    public async Task Schlagtausch_is_answered_by_the_computer_by_its_hand()
    {
        var (table, device, match, bot) = await AtTheChoice();
        await using var _ = table;
        var ui = match.controllerUI!;
        // Asked before the tap, so the test knows which of the two answers to expect from this
        // hand.
        bool accepts = match.SC_GameControllOffline!.AcceptsSwitch(match.SeatOf(2)!);

        device.Input.Tap(ui.ButtonSwitch!);
        Assert.Equal(ExchangeTexts.WaitForAnswer, new GameSceneView(device).MessageText);
        Assert.False(ui.ButtonSwitch!.activeSelf);
        table.Until(() => new GameSceneView(device).Dialog != null, "the computer answers", 10);

        // A refusal leaves seat 1 on the number and seat 2 on the colour, so there is no
        // announcement by the computer to follow.
        if (!accepts)
        {
            Assert.Equal(ExchangeTexts.SwitchRefused, new GameSceneView(device).DialogText);
            Assert.Equal((1, 2), (match.currentNumberPlayerNr, match.currentColorPlayerNr));
            return;
        }
        Assert.Equal(ExchangeTexts.SwitchAccepted, new GameSceneView(device).DialogText);
        Assert.Equal((2, 1), (match.currentNumberPlayerNr, match.currentColorPlayerNr));
        Assert.False(ui.ButtonBettercards!.activeSelf, "no better cards after a switch");
        // The computer, now announcing the Schlag, takes the number of the last card of its most frequent colour.
        var expected = AnnouncementChoice.FarbeCard(match.SeatOf(2)!.HandCards().Select(c => c.Known).ToList())!.Value;
        // The clock starts when the dialog is seen, slightly after the switch itself, so a wait of
        // 2 seconds can measure a little less.
        double asked = device.Time.Now;
        table.Until(() => match.Deck!.cardCurrNumber != CardIds.None, "the computer announces the Schlag", 10);
        Assert.InRange(device.Time.Now - asked, 1.8, 3.2); // 2 or 3 seconds after the switch, seen a frame later
        Assert.Equal(expected.Number, match.Deck!.cardCurrNumber);
    }

    [Fact]
    public async Task Schoenere_accepted_deals_anew_with_the_same_announcers()
    {
        var (table, device, match, bot) = await AtTheChoice();
        await using var _ = table;
        var ui = match.controllerUI!;
        var before = match.SeatOf(1)!.HandCards().Select(c => c.cardId).ToList();

        device.Input.Tap(ui.ButtonBettercards!);
        Assert.Equal(ExchangeTexts.WaitForAnswer, new GameSceneView(device).MessageText);
        table.Until(() => new GameSceneView(device).Dialog != null, "the computer answers", 10);
        string answer = new GameSceneView(device).DialogText;
        // The answer is not predicted here. Either one passes, and a refusal ends the test before
        // the new deal.
        Assert.Contains(answer, new[] { ExchangeTexts.BetterCardsAccepted, ExchangeTexts.BetterCardsRefused });
        if (answer == ExchangeTexts.BetterCardsRefused) return;

        // Once the answer is read, seat 1 cuts again in game round 1 and the new hands are dealt.
        device.Input.Tap(new GameSceneView(device).DialogClose!);
        table.Until(() => new GameSceneView(device).CutButton != null, "the cut is offered again", 10);
        Assert.Equal((1, 2, 1), (match.currentNumberPlayerNr, match.currentColorPlayerNr, match.currentLastCardPlayerNr));
        Assert.Equal(CardIds.None, match.Deck!.cardCurrNumber);
        // With the autoplayer back on, the cut needs no tap. The hand counts as new once it
        // differs from the old one and no slot is still empty, which rules out a half-dealt hand.
        bot.enabled = true;
        table.Until(() => match.SeatOf(1)!.HandCards().Select(c => c.cardId).ToList() is var now && !now.SequenceEqual(before)
            && now.All(id => id != CardIds.None), "new cards are dealt", 20);
        // Dealing anew repeats game round 1 instead of moving on to the next.
        Assert.Equal(1, match.currentGameRound);
    }
}
