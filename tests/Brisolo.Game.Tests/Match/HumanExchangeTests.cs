/*
 * Plays one exchange by hand on a two-seat table with the automatic player off: the cutter cuts,
 * the Schlag announcer asks for a switch, the colour announcer says yes, and both devices must
 * then report the two roles swapped. Each tap waits for the state that makes it possible, so the
 * steps can't be reordered.
 */
using Brisolo.Game.Match;
using Brisolo.Game.TableUI;
using Brisolo.Platform.Engine;

namespace Brisolo.Game.Tests.Match;

/// <summary>An exchange between two humans: one asks, the other sees the question on the own screen and answers it.</summary>
public sealed class HumanExchangeTests
{
    [Fact]
    public async Task A_switch_asked_by_one_human_is_a_question_on_the_others_screen_and_accepting_swaps_the_announcers()
    {
        await using var table = await MatchTable.StartAsync(new MatchSettings { NumberPlayers = 2, IsBlindWatten = false }, autoPlay: false);
        var cutter = table.SeatDevice(MatchTable.MatchOf(table.Seats[0]).currentLastCardPlayerNr);
        table.Until(() => MatchTable.View(cutter).CutButton != null, "the cutter is offered the cut");
        MatchTable.Tap(cutter, MatchTable.View(cutter).CutButton);
        var match = MatchTable.MatchOf(table.Seats[0]);
        Device asker = table.SeatDevice(match.currentNumberPlayerNr), answerer = table.SeatDevice(match.currentColorPlayerNr);
        // Both seat numbers are copied before the swap because match is live: read afterwards, it
        // would give the new roles and the final wait would compare the state with itself.
        int schlag = match.currentNumberPlayerNr, farbe = match.currentColorPlayerNr;
        table.Until(() => MatchTable.View(asker).ChoosePanel != null, "the Schlag announcer is asked to choose");
        table.Settle();

        var askerUi = MatchTable.View(asker).Messages!;
        MatchTable.Tap(asker, askerUi.ButtonSwitch);
        var answererUi = MatchTable.View(answerer).Messages!;
        table.Until(() => answererUi.SwitchDashboard is { activeInHierarchy: true }, "the other announcer sees the question");
        Assert.Equal(ExchangeTexts.WaitForAnswer, MatchTable.View(asker).MessageText);

        MatchTable.Tap(answerer, answererUi.SwitchDashboard!.FindChild(ControllerUI.YesButtonName));
        // The wait covers both copies of the match, since the answer reaches each device on its
        // own and one may swap some frames before the other.
        table.Until(() => table.Seats.All(d => MatchTable.MatchOf(d).currentNumberPlayerNr == farbe && MatchTable.MatchOf(d).currentColorPlayerNr == schlag),
            "the announcers are swapped everywhere");
        Assert.False(answererUi.SwitchDashboard.activeInHierarchy);
    }
}
