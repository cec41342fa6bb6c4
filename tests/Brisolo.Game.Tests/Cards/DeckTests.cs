using Brisolo.Game.Cards;
using Brisolo.Platform.Engine;

namespace Brisolo.Game.Tests.Cards;

public sealed class DeckTests
{
    [Fact]
    public void Card_ids_give_colour_and_number_and_the_Weli_is_the_Schell_six()
    {
        for (int id = 0; id < 32; id++)
        {
            // Ids run colour by colour, eight cards each: id 20 gives colour 20 / 8 = 2 and number
            // 7 + 20 % 8 = 11. Id 32 would come out as colour 4, number 7, so the Weli is checked
            // on its own.
            var record = MappedDictionaryValue.New(id);
            Assert.Equal((id / 8, 7 + id % 8, id), (record.Color, record.Number, record.CardId));
        }
        Assert.Equal((2, 6), (CardIds.ColorOf(32), CardIds.NumberOf(32)));
        Assert.Equal((2, 11), (CardIds.ColorOf(20), CardIds.NumberOf(20)));
    }

    [Fact]
    public void Lookups_outside_the_deck_give_nothing()
    {
        using var table = new CardTable();
        Assert.Null(table.Deck.GetCard(CardIds.Nichts));
        Assert.Null(table.Deck.GetCard(CardIds.None));
        Assert.Equal(20, table.Deck.GetCard(20)!.CardId);
    }

    [Fact]
    public void Number_names_run_from_the_Weli_to_Nichts()
    {
        Assert.Equal("Weli", CardsController.cardNumberNames[6]);
        Assert.Equal("Unter", CardsController.cardNumberNames[11]);
        Assert.Equal("König", CardsController.cardNumberNames[13]);
        Assert.Equal("Nichts", CardsController.cardNumberNames[15]);
        Assert.Equal(Enumerable.Range(6, 10), CardsController.cardNumberNames.Keys.Order());
    }

    [Fact]
    public void Clearing_the_announcement_keeps_the_last_one_for_display()
    {
        using var table = new CardTable();
        var deck = table.Deck;
        Assert.Equal(35, deck.cardsSprites.Count);
        Assert.Equal(5, deck.colorsSprites.Count);
        deck.AnnounceNumber(12, 4);
        deck.AnnounceColor(CardIds.NichtsColor, CardIds.Nichts);
        Assert.True(deck.HasAnnouncements);
        deck.ClearAnnouncements();
        Assert.Equal((-1, -1), (deck.cardCurrNumber, deck.cardCurrColor));
        Assert.Equal((12, 4), (deck.lastCurrNumber, deck.lastCurrColor));
        // Both announced card ids outlive the clearing too, while only the current number and
        // colour drop to -1.
        Assert.Equal((4, 34), (deck.currNumberCardId, deck.currColorCardId));
        Assert.False(deck.HasAnnouncements);
    }

    [Fact]
    public void A_dealt_slot_takes_colour_and_number_from_the_deck_record()
    {
        using var table = new CardTable();
        table.Deck.SetWeliColor(1);
        table.Deal(1, Notation.Cards("12/3 W"));
        var hand = table.Seat(1).HandCards();
        // 12/3 is id 3 * 8 + 12 - 7 = 29.
        Assert.Equal((29, 3, 12), (hand[0].cardId, hand[0].cardColor, hand[0].cardNumber));
        // The Weli shows colour 1, set on the deck before the deal, instead of its usual 2.
        Assert.Equal((32, 1, 6), (hand[1].cardId, hand[1].cardColor, hand[1].cardNumber));
    }
}
