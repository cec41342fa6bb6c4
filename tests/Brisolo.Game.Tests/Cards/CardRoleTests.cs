/*
 * Pins down how the deck sorts cards into Guter, Rechter, Schlag and trumps, and how it ranks all
 * of them by importance. Each test builds a CardTable, announces a Schlag and a trump colour
 * without playing a match, then queries the deck. Cards are compared as "number/colour" text, so
 * an expected string also fixes their order.
 */
using Brisolo.Game.Cards;

namespace Brisolo.Game.Tests.Cards;

public sealed class CardRoleTests
{
    [Fact]
    public void Hand_cards_are_classified_by_the_colour_and_number_they_carry()
    {
        using var table = new CardTable();
        table.Announce(10, 1, weliIsTrumpf: true);
        table.Deal(1, Notation.Cards("11/1 10/3 W 10/1 9/0"));
        var hand = table.Seat(1).HandCards();
        var deck = table.Deck;

        Assert.Same(hand[3], deck.GetRechteFromCards(hand));
        Assert.Same(hand[0], deck.GetGueteFromCards(hand));
        // The Weli is listed because it was given the trump colour, and 10/1 counts both as a
        // trump and as a Schlag.
        Assert.Equal("11/1 W 10/1", Notation.Names(deck.GetTrumpfFromCards(hand).Select(c => c.cardId)));
        Assert.Equal("10/3 10/1", Notation.Names(deck.GetSchlagFromCards(hand).Select(c => c.cardId)));
        Assert.Equal("9/0", Notation.Names(deck.GetColorFromCards(hand, 0).Select(c => c.cardId)));
        Assert.Equal(CardIds.IdOf(1, 11), deck.GetGueteFromCards(deck.cardsList.Values)!.CardId);
    }

    /// <summary>
    /// Schlag 6, the Weli, has a Guter only with the rule on, and it is the 7. Above 14 the count
    /// wraps round to 7, while 15 yields none even with the rule on.
    /// </summary>
    [Theory]
    [InlineData(6, false, -1)]
    [InlineData(6, true, 7)]
    [InlineData(14, false, 7)]
    [InlineData(15, true, -1)]
    public void The_Guter_is_one_above_the_Schlag_and_the_Weli_has_one_only_by_the_rule(int schlag, bool weliHasGueten, int guterNumber)
    {
        using var table = new CardTable();
        table.Match.weli_has_gueten = weliHasGueten;
        table.Announce(schlag, 3);
        var guter = table.Deck.GetGueteFromCards(table.Deck.cardsList.Values);
        Assert.Equal(guterNumber, guter?.Number ?? -1);
        table.Deal(1, Notation.Cards("7/3 14/3"));
        // Slot 0 holds 7/3, which is the Guter in exactly those rows that have one.
        Assert.Equal(guterNumber != -1, table.Seat(1).HandCards()[0].PlayerHasGuetn());
    }

    [Fact]
    public void Importance_with_a_led_colour_runs_Guter_Rechter_Schlag_trumps_led_colour_then_by_number()
    {
        using var table = new CardTable();
        table.Announce(11, 0);
        // Leading 9/3 makes 3 the led colour, which lifts its cards above the remaining colours.
        table.PlayTrick("1:9/3");
        table.Deck.SortCardsByImportance();

        // Equal numbers follow in colour order, and the Weli comes last because it kept its own
        // colour here.
        string expected = string.Join(" ",
            "12/0 11/0", "11/1 11/2 11/3",
            "14/0 13/0 10/0 9/0 8/0 7/0",
            "14/3 13/3 12/3 10/3 9/3 8/3 7/3",
            "14/1 14/2 13/1 13/2 12/1 12/2 10/1 10/2 9/1 9/2 8/1 8/2 7/1 7/2 W");
        Assert.Equal(expected, Notation.Names(table.Deck.cardsListImportance.Select(c => c.CardId)));
    }

    [Fact]
    public void Importance_before_a_card_is_led_puts_the_Guter_first()
    {
        using var table = new CardTable();
        table.Announce(9, 2);
        table.Deck.SortCardsByImportance();
        var importance = table.Deck.cardsListImportance;
        Assert.Equal(33, importance.Select(c => c.CardId).Distinct().Count());
        Assert.Equal("10/2 9/2 9/0", Notation.Names(importance.Take(3).Select(c => c.CardId)));
    }

    [Fact]
    public void Importance_with_the_Weli_as_Schlag_and_no_Guter_starts_with_the_Weli()
    {
        using var table = new CardTable();
        table.Announce(6, 0);
        table.Deck.SortCardsByImportance();
        // Sorting twice must rebuild the list: the count below stays at 33 instead of growing.
        table.Deck.SortCardsByImportance();
        var importance = table.Deck.cardsListImportance;
        Assert.Equal(33, importance.Count);
        Assert.Equal("W 14/0 13/0", Notation.Names(importance.Take(3).Select(c => c.CardId)));
        // The Weli is at index 0 and the eight trumps from 14 down to 7 fill indexes 1 to 8, so
        // the lowest trump is at 8.
        Assert.Equal("7/0", Notation.Name(importance[8].CardId));
    }
}
