using Brisolo.Protocol.Match;
using Brisolo.Game.Art;
using Brisolo.Game.Cards;
using Brisolo.Game.Match;
using Brisolo.Platform.Engine;
using Brisolo.Platform.UI;

namespace Brisolo.Game.Tests.Match;

/// <summary>The announcements, tapped by hand on each seat's device while the other seats wait.</summary>
public sealed class ChoiceTests
{
    /// <summary>
    /// With automatic play off nobody cuts unless tapped, so the cut is made here, on the device of
    /// the seat that the match names in currentLastCardPlayerNr. The caller owns the returned table
    /// and must dispose it.
    /// </summary>
    private static async Task<MatchTable> DealtAsync(int seats, bool blindwatten)
    {
        var table = await MatchTable.StartAsync(new MatchSettings { NumberPlayers = seats, IsBlindWatten = blindwatten }, autoPlay: false);
        var cutter = table.SeatDevice(MatchTable.MatchOf(table.Seats[0]).currentLastCardPlayerNr);
        table.Until(() => MatchTable.View(cutter).CutButton != null, "the cutter is offered the cut");
        MatchTable.Tap(cutter, MatchTable.View(cutter).CutButton);
        table.Until(() => MatchTable.View(table.SeatDevice(1)).ChoosePanel != null, "the Schlag announcer is asked to choose");
        // The wait above looks at seat 1 only; settling gives the other seats time to catch up
        // before a test reads their texts.
        table.Settle();
        return table;
    }

    /// <summary>
    /// Each device has its own copy of the match and deck, so a value has arrived everywhere only
    /// when every copy shows it.
    /// </summary>
    private static CardsController Deck(Device device) => MatchTable.MatchOf(device).Deck!;

    [Fact]
    public async Task In_Blindwatten_each_announcer_chooses_alone_may_withdraw_and_only_the_announcers_see_the_choice()
    {
        await using var table = await DealtAsync(4, blindwatten: true);
        Device schlag = table.SeatDevice(1), farbe = table.SeatDevice(4);
        Assert.Equal(GameControll.TextChooseSchlag, MatchTable.View(schlag).ChooseText);
        Assert.Equal(GameControll.TextChooseFarbe, MatchTable.View(farbe).ChooseText);
        Assert.Equal(Player.TextAnnouncing, MatchTable.View(table.SeatDevice(2)).MessageText);

        var first = MatchTable.View(schlag).Hand[0];
        MatchTable.Tap(schlag, first.gameObject);
        // The seats that do not announce hear that the Schlag is made, not which; the other announcer hears nothing of
        // it until its own colour is made.
        Device blind2 = table.SeatDevice(2), blind3 = table.SeatDevice(3);
        table.Until(() => Deck(blind2).cardCurrNumber == MatchCalls.Hidden && Deck(blind3).cardCurrNumber == MatchCalls.Hidden,
            "the seats without an announcement hear it is made");
        table.Settle();
        Assert.Equal(first.cardNumber, Deck(schlag).cardCurrNumber);
        Assert.Equal(CardIds.None, Deck(farbe).cardCurrNumber);
        Assert.Equal(GameControll.TextBlindWaitForFarbe, MatchTable.View(schlag).ChooseText);
        Assert.Equal(GameControll.TextChooseFarbe, MatchTable.View(farbe).ChooseText);
        Assert.Null(MatchTable.View(farbe).Dialog);

        MatchTable.Tap(schlag, MatchTable.View(schlag).UndoButton);
        table.Until(() => table.Seats.All(d => Deck(d).cardCurrNumber == CardIds.None), "the withdrawal reaches everyone");
        Assert.Equal(GameControll.TextChooseSchlagAgain, MatchTable.View(schlag).ChooseText);

        var second = MatchTable.View(schlag).Hand[1];
        MatchTable.Tap(schlag, second.gameObject);
        var colorCard = MatchTable.View(farbe).Hand[2];
        int color = colorCard.cardNumber == CardIds.WeliNumber ? CardIds.WeliColor : colorCard.cardColor;
        MatchTable.Tap(farbe, colorCard.gameObject);
        table.Until(() => table.Seats.All(d => Deck(d).HasAnnouncements), "both announcements reach everyone");
        table.Settle();

        foreach (var device in table.Seats)
        {
            bool announcer = device == schlag || device == farbe;
            var known = announcer ? (second.cardNumber, color) : (MatchCalls.Hidden, MatchCalls.Hidden);
            Assert.Equal(known, (Deck(device).cardCurrNumber, Deck(device).cardCurrColor));
            var ui = MatchTable.View(device).Messages!;
            Assert.Equal(announcer, ui.TopBarInfoCurrent!.activeSelf);
            Assert.Equal(announcer, ui.infoDashboardUI!.CurrentCards!.activeSelf);
            // The info shows the announced cards to an announcer when opened; nothing opens over the table by itself.
            Assert.Equal(announcer, ui.infoDashboardUI.OtherPlayerCard!.activeSelf);
            Assert.Null(MatchTable.View(device).InfoDashboard);
            // Everyone's hand is face up once play starts.
            Assert.All(MatchTable.View(device).Hand, c => Assert.NotEqual("karte_rueckseite", c.GetComponent<Image>()!.sprite!.Name));
        }
        // The announcer sees its own card first and the opponent's second.
        var announced = MatchTable.View(farbe).Messages!.infoDashboardUI!.OtherPlayerCard!;
        Assert.Equal(CardArt.CardSprites()[colorCard.cardId].Name, announced.Children[0].Children[1].GetComponent<Image>()!.sprite!.Name);
        Assert.Equal(CardArt.CardSprites()[second.cardId].Name, announced.Children[1].Children[1].GetComponent<Image>()!.sprite!.Name);
    }

    [Fact]
    public async Task A_withdrawal_that_reaches_the_room_after_the_other_announcement_does_not_count_and_the_withdrawer_plays_on_with_its_first_choice()
    {
        await using var table = await DealtAsync(4, blindwatten: true);
        Device schlag = table.SeatDevice(1), farbe = table.SeatDevice(4);
        var first = MatchTable.View(schlag).Hand[0];
        MatchTable.Tap(schlag, first.gameObject);
        table.Settle();

        // The colour reaches the room before the withdrawal: its announcer learns the Schlag and plays, while the Schlag
        // announcer's device, behind a slow link, has not read that yet when it withdraws and announces anew.
        var colorCard = MatchTable.View(farbe).Hand[0];
        int color = colorCard.cardNumber == CardIds.WeliNumber ? CardIds.WeliColor : colorCard.cardColor;
        MatchTable.Tap(farbe, colorCard.gameObject);
        table.UntilWhileHeld(schlag, () => Deck(farbe).HasAnnouncements, "the colour announcer hears the Schlag");
        MatchTable.Tap(schlag, MatchTable.View(schlag).UndoButton);
        var second = MatchTable.View(schlag).Hand.First(c => c.cardNumber != first.cardNumber);
        MatchTable.Tap(schlag, second.gameObject);
        Assert.Equal(second.cardNumber, Deck(schlag).cardCurrNumber);

        table.Until(() => Deck(schlag).currNumberCardId == first.cardId && MatchTable.View(schlag).MustPlay, "the Schlag announcer plays with its first Schlag");
        table.Settle();
        foreach (var device in new[] { schlag, farbe })
        {
            Assert.Equal((first.cardNumber, first.cardId, color), (Deck(device).cardCurrNumber, Deck(device).currNumberCardId, Deck(device).cardCurrColor));
            Assert.False(MatchTable.MatchOf(device).gameChoosing);
        }
        Assert.Equal(GameControll.TextWithdrawTooLate, MatchTable.MatchOf(schlag).controllerUI!.Txt_Hint!.text);
        Assert.Equal(CardsController.cardNumberNames[first.cardNumber], MatchTable.View(schlag).Messages!.TopBarInfoCurrent!.Children[0].GetComponent<Text>()!.text);
        Assert.All(table.Seats.Skip(1).Take(2), d => Assert.Equal((MatchCalls.Hidden, MatchCalls.Hidden), (Deck(d).cardCurrNumber, Deck(d).cardCurrColor)));

        table.SetAutoPlay(true);
        table.Until(() => table.Seats.All(d => MatchTable.MatchOf(d).currentGameRound == 2), "the game round is played out", 120);
        Assert.Single(table.Seats.Select(d => $"{MatchTable.MatchOf(d).TeamTotal(1)}:{MatchTable.MatchOf(d).TeamTotal(2)}").Distinct());
        Assert.All(table.Seats, d => Assert.True(d.Log.ErrorCount == 0, string.Join("\n", d.Log.Recent.Where(l => l.Contains("ERROR")))));
    }

    [Fact]
    public async Task When_both_announcers_ask_each_other_and_one_takes_the_Schoenere_the_other_question_closes_unanswered()
    {
        await using var table = await DealtAsync(4, blindwatten: true);
        Device schlag = table.SeatDevice(1), farbe = table.SeatDevice(4);
        ControllerUI Ui(Device d) => MatchTable.MatchOf(d).controllerUI!;
        MatchTable.Tap(schlag, Ui(schlag).ButtonSwitch);
        MatchTable.Tap(farbe, Ui(farbe).ButtonBettercards);
        table.Until(() => Ui(farbe).SwitchDashboard!.activeSelf && Ui(schlag).BettercardsDashboard!.activeSelf, "each announcer is asked");

        MatchTable.Tap(schlag, Ui(schlag).BettercardsDashboard!.FindChild(ControllerUI.YesButtonName));
        table.Until(() => MatchTable.View(table.SeatDevice(3)).CutButton != null, "the cut is offered again");
        table.Settle();
        Assert.False(Ui(farbe).SwitchDashboard!.activeSelf, "the Schlagtausch asked before the new deal is moot");
        Assert.All(table.Seats, d => Assert.False(Ui(d).SwitchDashboard!.activeSelf || Ui(d).BettercardsDashboard!.activeSelf));

        table.SetAutoPlay(true);
        table.Until(() => table.Seats.All(d => MatchTable.MatchOf(d).Deck!.HasAnnouncements), "the new deal is announced");
        Assert.Equal(1, MatchTable.MatchOf(schlag).currentGameRound);
        Assert.All(table.Seats, d => Assert.True(d.Log.ErrorCount == 0, string.Join("\n", d.Log.Recent.Where(l => l.Contains("ERROR")))));
    }

    [Fact]
    public async Task Nichts_is_announced_for_Schlag_and_for_Farbe_and_out_of_turn_or_paused_taps_change_nothing()
    {
        await using var table = await DealtAsync(2, blindwatten: false);
        Device schlag = table.SeatDevice(1), farbe = table.SeatDevice(2);
        Assert.Equal(Player.TextChooseWaitSchlag, MatchTable.View(farbe).MessageText);

        // The colour announcer cannot announce before the Schlag, neither through the waiting message nor by a tap that
        // reaches the card itself (a table rebuilt after a dropped line shows no waiting message).
        MatchTable.Tap(farbe, MatchTable.View(farbe).Hand[0].gameObject);
        MatchTable.MatchOf(farbe).SetGamePaused(false);
        MatchTable.View(farbe).Hand[1].PlaceCard();
        table.Settle();
        Assert.All(table.Seats, d => Assert.Equal(CardIds.None, Deck(d).cardCurrColor));
        Assert.Equal(0, farbe.Log.ErrorCount);

        MatchTable.Tap(schlag, MatchTable.View(schlag).NichtsButton);
        table.Until(() => MatchTable.View(farbe).Dialog != null, "the colour announcer learns the Schlag");
        Assert.Equal("Spieler hat Schlag gewählt:\n<color=#FFB100>Nichts</color>", MatchTable.View(farbe).DialogText);
        Assert.Equal(GameControll.TextWaitAfterSchlag, MatchTable.View(schlag).MessageText);
        Assert.All(table.Seats, d => Assert.Equal((15, 34), (Deck(d).cardCurrNumber, Deck(d).currNumberCardId)));

        MatchTable.Tap(farbe, MatchTable.View(farbe).DialogClose);
        MatchTable.Tap(farbe, MatchTable.View(farbe).NichtsButton);
        table.Until(() => table.Seats.All(d => Deck(d).HasAnnouncements), "the trump colour reaches everyone");
        table.Settle();
        foreach (var device in table.Seats)
        {
            Assert.Equal((4, 34), (Deck(device).cardCurrColor, Deck(device).currColorCardId));
            var bar = MatchTable.View(device).Messages!.TopBarInfoCurrent!;
            Assert.Equal("farbe_nichts", bar.GetComponent<Image>()!.sprite!.Name);
            Assert.Equal("Nichts", bar.Children[0].GetComponent<Text>()!.text);
            Assert.Null(MatchTable.View(device).InfoDashboard);
        }

        // Seat 1 leads; seat 2's taps do nothing until then.
        MatchTable.Tap(farbe, MatchTable.View(farbe).Hand[0].gameObject);
        table.Settle();
        Assert.All(table.Seats, d => Assert.Empty(MatchTable.MatchOf(d).cardPlacings!.placedCards));
        Assert.Equal(5, MatchTable.View(farbe).Hand.Count);

        MatchTable.Tap(schlag, MatchTable.View(schlag).PlayableCards[0].gameObject);
        table.Until(() => MatchTable.View(farbe).MustPlay, "seat 2's turn");
        MatchTable.Tap(farbe, MatchTable.View(farbe).PlayableCards[0].gameObject);
        table.Until(() => table.Seats.All(d => MatchTable.View(d).WonTrickPanel != null), "the trick is complete everywhere");

        // The finished trick pauses play: neither a tap nor the card's own play gets a card onto the table.
        foreach (var device in table.Seats)
        {
            var card = MatchTable.View(device).Hand[0];
            MatchTable.Tap(device, card.gameObject);
            card.PlaceCard();
        }
        table.Settle();
        Assert.All(table.Seats, d => Assert.Equal(2, MatchTable.MatchOf(d).cardPlacings!.placedCards.Count));
        Assert.All(table.Seats, d => Assert.Equal(4, MatchTable.View(d).Hand.Count));
    }
}
