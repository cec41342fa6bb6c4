using Brisolo.Game.Match;
using Brisolo.Platform.UI;

namespace Brisolo.Game.Tests.Match;

/// <summary>A device and the room disagree about a card: the room refuses it, and the device that played it takes it back.</summary>
public sealed class RefusedMoveTests
{
    [Fact]
    public async Task A_card_the_room_refuses_goes_back_into_the_hand_the_turn_stays_and_the_table_says_so()
    {
        await using var table = await MatchTable.StartAsync(new MatchSettings { NumberPlayers = 2, IsBlindWatten = false });
        var (leader, other) = (table.SeatDevice(1), table.SeatDevice(2));
        table.Until(() => MatchTable.View(leader).MustPlay && table.Seats.All(d => MatchTable.MatchOf(d).Deck!.HasAnnouncements), "seat 1 is to lead");
        table.SetAutoPlay(false);
        table.Settle();

        // This device believes it holds a card of seat 2's hand.
        var match = MatchTable.MatchOf(leader);
        var card = MatchTable.View(leader).PlayableCards[0];
        int foreign = MatchTable.MatchOf(other).SC_MyPlayer!.HandCards()[0].cardId;
        card.SetCard(foreign);
        card.PlaceCard();
        var hint = match.controllerUI!.Txt_Hint!;
        table.Until(() => hint.gameObject.activeSelf && hint.text == GameControll.TextCardRefused, "the table says the card did not count");

        Assert.True(card.gameObject.activeSelf);
        Assert.Empty(match.cardPlacings!.placedCards);
        Assert.Equal(1, match.currentPlayerNr);
        Assert.False(match.gamePaused);
        Assert.True(card.GetComponent<Button>()!.interactable);
        // Nobody else saw it.
        Assert.Empty(MatchTable.MatchOf(other).cardPlacings!.placedCards);
        Assert.Equal(5, MatchTable.MatchOf(other).SeatOf(1)!.RemainingCards().Count);
    }
}
