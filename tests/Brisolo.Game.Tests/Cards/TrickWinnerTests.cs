/*
 * Checks which seat checkWinner names for a trick and which hand slot the deck remembers as the
 * winning card. The table-driven test sets the rules, announces Schlag and trump, plays the trick
 * and reads the winning seat. The other two follow lastWinnerCard, which checkWinner updates as a
 * side effect and which outlasts the trick.
 */
using Brisolo.Game.Cards;

namespace Brisolo.Game.Tests.Cards;

public sealed class TrickWinnerTests
{
    /// <summary>Case name, Schlag, trump colour, weli_has_gueten, weliIsTrumpf, the trick in placement order, winning seat.</summary>
    public static TheoryData<string, int, int, bool, bool, string, int> Tricks => new()
    {
        { "the Guter beats the Rechter", 11, 0, false, false, "1:12/0 2:11/3 3:11/0 4:14/1", 1 },
        { "above the Ass the 7 is the Guter", 14, 1, false, false, "1:14/1 2:7/1", 2 },
        { "the Rechter beats other Schlag cards and trumps", 10, 2, false, false, "1:10/0 2:14/2 3:10/2 4:13/2", 3 },
        { "the first Schlag card beats later ones of lower colour and every trump", 9, 1, false, false, "1:9/3 2:9/0 3:14/1", 1 },
        { "the highest trump", 8, 3, false, false, "1:14/0 2:7/3 3:12/3 4:13/0", 3 },
        { "the highest of the led colour; a higher card of another colour does not win", 8, 3, false, false, "1:10/1 2:14/0 3:12/1 4:7/2", 3 },
        { "Schlag Nichts: trumps decide", 15, 0, false, false, "1:14/1 2:7/0 3:13/1", 2 },
        { "trump Nichts: a Schlag card wins", 12, 4, false, false, "1:14/1 2:12/3 3:13/1", 2 },
        { "trump Nichts without Schlag card: the led colour", 12, 4, false, false, "1:9/1 2:14/0 3:11/1", 3 },
        { "both Nichts: the led colour", 15, 4, false, false, "1:9/2 2:14/3 3:10/2", 3 },
        { "an incomplete trick has a winner too", 9, 0, false, false, "2:13/3", 2 },
        { "Weli as Schlag without Guter beats the 7 of trump", 6, 0, false, false, "1:7/0 2:W", 2 },
        { "Weli as Schlag with Guter loses to the 7 of trump", 6, 3, true, false, "1:W 2:7/3", 2 },
        { "Weli as Schlag and Rechter in its own colour beats the trump Ass", 6, 2, false, false, "1:14/2 2:W", 2 },
        { "Weli as Schlag taking the trump colour loses only to the Guter", 6, 1, true, true, "1:14/1 2:W 3:7/1", 3 },
        { "weliIsTrumpf: the Weli is the lowest trump and beats the led colour", 10, 0, false, true, "1:14/3 2:W", 2 },
        { "weliIsTrumpf: any other trump beats the Weli", 10, 0, false, true, "1:W 2:7/0", 2 },
        { "without weliIsTrumpf the Weli is the lowest Schell", 10, 0, false, false, "1:7/2 2:W", 1 },
        { "a led Weli leads Schell", 10, 0, false, false, "1:W 2:14/1 3:7/2", 3 },
        { "trump Nichts with weliIsTrumpf: the Weli is the only trump", 10, 4, false, true, "1:14/1 2:W 3:13/1", 2 },
    };

    /// <summary>
    /// Taken together, the cases rank the cards: Guter, Rechter, the first Schlag card played, the
    /// highest trump, then the highest card of the led colour. With Schlag 9 and trump 1, the trick
    /// 1:9/3 2:9/0 3:14/1 has neither Guter (10/1) nor Rechter (9/1), so the earlier 9 wins for
    /// seat 1, even against the trump Ass.
    /// </summary>
    [Theory]
    [MemberData(nameof(Tricks))]
    public void The_strongest_card_wins(string name, int schlag, int trumpf, bool weliHasGueten, bool weliIsTrumpf, string trick, int winner)
    {
        using var table = new CardTable();
        // Set before the announcement and the trick, so the whole case runs under one rule.
        table.Match.weli_has_gueten = weliHasGueten;
        table.Announce(schlag, trumpf, weliIsTrumpf);
        table.PlayTrick(trick);
        // The result is a seat number, not a place in the trick: a lone 2:13/3 gives 2.
        Assert.True(winner == table.Deck.checkWinner(table.Table.placedCards), name);
    }

    [Fact]
    public void The_winning_hand_card_is_remembered_on_the_device_that_holds_it()
    {
        using var table = new CardTable();
        table.Announce(10, 1);
        table.Deal(2, Notation.Cards("8/0 12/1 14/2"));
        var winningCard = table.Seat(2).HandCards()[1];
        // A played card's slot is hidden by the time the trick is judged, so the search for the
        // winning card must include inactive slots.
        winningCard.gameObject.SetActive(false);
        table.PlayTrick("1:9/1 2:12/1");

        // This call also sets lastWinnerCard, so it has to come before the next check.
        Assert.Equal(2, table.Deck.checkWinner(table.Table.placedCards));
        Assert.Same(winningCard, table.Deck.lastWinnerCard);
    }

    [Fact]
    public void Without_a_matching_hand_card_or_a_winner_the_last_winning_card_stays()
    {
        using var table = new CardTable();
        table.Announce(10, 1);
        table.Deal(1, Notation.Cards("13/1"));
        table.PlayTrick("1:13/1 2:7/1");
        // 13/1 beats 7/1 as the higher trump. Its slot in seat 1's hand is still active here, and
        // it is remembered all the same.
        Assert.Equal(1, table.Deck.checkWinner(table.Table.placedCards));
        var remembered = table.Deck.lastWinnerCard;
        Assert.NotNull(remembered);

        table.Table.resetTable();
        table.PlayTrick("3:14/0 4:8/0");
        // Neither card is trump or Schlag, so 14/0 wins as the highest of the led colour. Seat 3
        // was dealt no hand, so there is no slot to remember and the earlier one stays.
        Assert.Equal(3, table.Deck.checkWinner(table.Table.placedCards));
        Assert.Same(remembered, table.Deck.lastWinnerCard);

        table.Table.resetTable();
        // An empty trick has no winner and gives -1, again without touching the remembered card.
        Assert.Equal(-1, table.Deck.checkWinner(table.Table.placedCards));
        Assert.Same(remembered, table.Deck.lastWinnerCard);
    }
}
