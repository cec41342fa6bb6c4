using Brisolo.Game.Cards;
using Brisolo.Platform.Engine;

namespace Brisolo.Game.Tests.Cards;

/// <summary>Whole game rounds of random deals, announcements and rule settings, each seat playing a random playable card.</summary>
public sealed class RandomDealTests
{
    [Theory]
    [InlineData(4, 15_000, 11)]
    [InlineData(2, 5_000, 12)]
    public void Every_turn_has_a_playable_card_and_every_trick_goes_to_a_seat_that_played_in_it(int playerNr, int deals, int seed)
    {
        using var table = new CardTable(playerNr, seed);
        var random = new GameRandom(seed);
        for (int deal = 0; deal < deals; deal++)
        {
            var deck = DeckOrder.New();
            deck.ShuffleUniformly(random.Range);
            for (int seat = 1; seat <= playerNr; seat++)
                table.Deal(seat, Enumerable.Range(DeckOrder.FirstPositionOf(seat), CardIds.HandSize).Select(p => (int)deck[p]).ToList());

            bool blindwatten = random.Range(0, 2) == 1;
            int schlagAnnouncer = random.Range(1, playerNr + 1);
            int colorAnnouncer = schlagAnnouncer == 1 ? playerNr : schlagAnnouncer - 1;
            foreach (var seat in table.Seats)
                seat.isBlind = blindwatten && seat.myPlayerNr != schlagAnnouncer && seat.myPlayerNr != colorAnnouncer;
            table.Match.weli_has_gueten = random.Range(0, 2) == 1;
            table.Match.setting_BeiGutenZugeben = random.Range(0, 2) == 1;
            table.Announce(random.Range(6, 16), random.Range(0, 5), weliIsTrumpf: random.Range(0, 2) == 1);

            int leader = schlagAnnouncer;
            for (int trick = 1; trick <= 5; trick++)
            {
                table.Match.currentPlayerNr = leader;
                for (int turn = 0; turn < playerNr; turn++)
                {
                    int seatNr = table.Match.currentPlayerNr;
                    var playable = table.Playable(seatNr);
                    Assert.True(playable.Count > 0, $"deal {deal}, trick {trick}: seat {seatNr} cannot play");
                    int cardId = playable[random.Range(0, playable.Count)];
                    table.Seat(seatNr).RemainingCards().First(c => c.cardId == cardId).gameObject.SetActive(false);
                    table.Table.PlaceCard(cardId);
                }
                Assert.True(table.Table.checkAllCardsPlaced());
                int winner = table.Deck.checkWinner(table.Table.placedCards);
                Assert.Contains(winner, table.Table.placedCards.Values.Select(p => p.PlayerNr));
                leader = winner;
                table.Table.resetTable();
                table.Deck.ClearLedCard();
            }
        }
    }
}
