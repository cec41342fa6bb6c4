/*
 * Checks how a computer seat chooses the card it plays, from the single searches in CardSearches
 * up to the whole choice in CardPlayRules.ChooseCard. Situation builds the input from cards
 * written as number/colour, and Draws supplies prepared random numbers, so that a test decides
 * each random choice beforehand. When there is a card to play, ChooseCard makes one draw first; a
 * coin, a strategy or a guess takes the next one. Where AllUsed is asserted, the prepared draws
 * must all have been taken, which shows which path was followed.
 */
using Brisolo.Rules.Computer;
using static Brisolo.Rules.Tests.Computer.Hands;

namespace Brisolo.Rules.Tests.Computer;

/// <summary>Seat 2 (team 2) plays under the Schlag 10 and trump colour 0 unless a case says otherwise.</summary>
public class CardPlayRuleTests
{
    /// <summary>The rules' strength order, with the first card of the table as the led card.</summary>
    private static PlaySituation Situation(string playable, string table = "", string? winner = null, int winnerTeam = 1,
        int schlag = 10, int trumpf = 0, bool blind = false, int gameRound = 1)
    {
        var onTable = Of(table);
        var roles = new CardRoles(schlag, trumpf, false);
        // Fill writes a strength for the cards into this array, which has room for the whole deck.
        // It depends on the led colour, so it has to be built anew for each table.
        var importance = new int[CardIds.DeckSize];
        ImportanceOrder.Fill(importance, roles, onTable.Length > 0 ? onTable[0].Color : CardIds.None, CardIds.WeliColor);
        // Own team is 2, so a winnerTeam of 1 means an opponent holds the trick and 2 means the
        // partner does. On an empty table nobody does, and the default of 1 is replaced by 0.
        return new PlaySituation(Of(playable), importance, onTable,
            winner == null ? null : C(winner), onTable.Length > 0 ? winnerTeam : 0, OwnTeam: 2,
            roles, blind, OfflineKnows: false, gameRound);
    }

    /// <summary>
    /// With Schlag 10 and trump colour 0, 10/0 is the Rechter and 11/0 the Guter. In the first row
    /// 14/1 and 13/1 both beat 12/1, and the lower one is expected. A null at the end means that no
    /// card is offered for beating.
    /// </summary>
    public static TheoryData<string, string, string, string?, string?> BeatingCases => new()
    {
        // case, playable, table, winning card, expected lowest beating card
        { "the cheapest card of the led colour that is higher", "14/1 13/1 7/3", "12/1", "12/1", "13/1" },
        { "a trump beats a plain colour", "9/0 7/3", "14/1", "14/1", "9/0" },
        { "nothing beats the Rechter but the Guter, which is kept back", "11/0 7/3", "10/0", "10/0", null },
        { "a plain Schlag loses to the Schlag played first", "10/1 7/3", "10/2", "10/2", null },
        { "the Rechter beats a plain Schlag", "10/0 10/1", "10/2", "10/2", "10/0" },
        { "no winner, no beating card", "14/1", "", null, null },
    };

    /// <summary>
    /// The first string only names the case in the test output; the test itself ignores it.
    /// </summary>
    [Theory]
    [MemberData(nameof(BeatingCases))]
    public void Lowest_beating_card(string _, string playable, string table, string? winner, string? expected) =>
        Assert.Equal(expected == null ? null : C(expected), CardSearches.LowestBeatingCard(Situation(playable, table, winner)));

    [Fact]
    public void Lowest_and_highest_plain_cards()
    {
        // 10/2 is a Schlag and 8/0 a trump, so neither counts as plain. That leaves 14/1 as the
        // highest plain card, and a hand of just those two kinds has none.
        var s = Situation("14/1 10/2 8/0 7/3 13/3");
        Assert.Equal(C("7/3"), CardSearches.LowestCard(s));
        Assert.Equal(C("14/1"), CardSearches.HighestPlainCard(s));
        Assert.Null(CardSearches.HighestPlainCard(Situation("10/2 8/0")));
    }

    [Fact]
    public void Against_the_other_team_a_seeing_seat_beats_as_cheaply_as_it_can()
    {
        var random = new Draws(1); // the uniform draw is made in any case
        Assert.Equal(C("13/1"), CardPlayRules.ChooseCard(Situation("14/1 13/1 7/3", "12/1", "12/1", winnerTeam: 1), random.Range));
        Assert.True(random.AllUsed);
    }

    [Fact]
    public void A_seat_that_cannot_beat_plays_its_lowest_card()
    {
        var random = new Draws(0);
        // The 11/0 on the table is the Guter, which neither card beats, so the 7 goes and the 8 is
        // kept.
        Assert.Equal(C("7/3"), CardPlayRules.ChooseCard(Situation("8/2 7/3", "11/0", "11/0", winnerTeam: 1), random.Range));
    }

    [Theory]
    [InlineData(1, "13/1")] // the coin says overtake the partner's plain card
    [InlineData(0, "7/3")]  // otherwise it throws its lowest card
    public void Over_a_partner_winning_with_a_plain_card(int coin, string expected)
    {
        // The first value answers the opening draw and the second is the coin. On 1 the seat
        // overtakes with 13/1, the cheaper of its two cards above 12/1.
        var random = new Draws(0, coin);
        Assert.Equal(C(expected), CardPlayRules.ChooseCard(Situation("14/1 13/1 7/3", "12/1", "12/1", winnerTeam: 2), random.Range));
        Assert.True(random.AllUsed);
    }

    [Fact]
    public void Over_a_partner_winning_with_a_trump_it_throws_low_without_a_toss()
    {
        // One value is enough: the partner's 9/0 is a trump, so no coin is drawn, although 14/0
        // could overtake it.
        var random = new Draws(0);
        Assert.Equal(C("7/3"), CardPlayRules.ChooseCard(Situation("14/0 7/3", "9/0", "9/0", winnerTeam: 2), random.Range));
        Assert.True(random.AllUsed);
    }

    [Theory]
    [InlineData(2, 1, "14/1")] // strategy 2: the highest plain card
    [InlineData(0, 1, "7/3")]  // strategies 0 and 1 lead low
    [InlineData(2, 2, "7/3")]  // the second game round always leads low
    public void Lead(int strategy, int gameRound, string expected)
    {
        // The second value is the strategy. It is drawn in the second game round as well, since
        // AllUsed holds there too, but a 2 then no longer leads to 14/1.
        var random = new Draws(0, strategy);
        Assert.Equal(C(expected), CardPlayRules.ChooseCard(Situation("14/1 8/0 7/3", gameRound: gameRound), random.Range));
        Assert.True(random.AllUsed);
    }

    [Fact]
    public void A_blind_seat_guesses_a_number_that_is_not_on_the_table()
    {
        // Candidates without an 8: 12/2 and 13/2; the draw picks the second of them.
        var random = new Draws(0, 1);
        // No card in hand has the led colour 1, so the seat cannot follow and has to guess.
        var s = Situation("8/3 12/2 13/2", "8/1", "8/1", winnerTeam: 1, blind: true);
        Assert.Equal(C("13/2"), CardPlayRules.ChooseCard(s, random.Range));
        Assert.True(random.AllUsed);
    }

    [Fact]
    public void A_blind_seat_follows_the_led_colour_higher_with_its_last_such_card()
    {
        var random = new Draws(0);
        // Both 9/1 and 11/1 are above the led 8/1. The blind seat takes the later one in the hand,
        // not the cheaper one that a seeing seat would play.
        var s = Situation("9/1 12/2 11/1", "8/1", "8/1", winnerTeam: 1, blind: true);
        Assert.Equal(C("11/1"), CardSearches.BlindPick(s, random.Range));
        // A 7 counts as higher than a led Ass.
        Assert.Equal(C("7/1"), CardSearches.BlindPick(Situation("7/1 12/2", "14/1", "14/1", blind: true), new Draws(1).Range));
    }

    [Fact]
    public void A_blind_pick_ends_when_every_number_lies_on_the_table()
    {
        var random = new Draws(1);
        // Both numbers in hand, 8 and 9, lie on the table, so no card passes the test for a free
        // number. The pick must still return a card, here after a single draw.
        var s = Situation("8/3 9/2", "8/1 9/0", "9/0", winnerTeam: 1, blind: true);
        Assert.Equal(C("9/2"), CardSearches.BlindPick(s, random.Range));
        Assert.True(random.AllUsed);
    }

    /// <summary>
    /// With nothing to play the answer is null, and no random number is needed for it.
    /// </summary>
    [Fact]
    public void No_playable_card_plays_nothing() =>
        Assert.Null(CardPlayRules.ChooseCard(Situation(""), Draws.None));

    /// <summary>
    /// In trick 5 the delay is 1 without a draw; in the rows for tricks 4 and 1 it is the drawn
    /// number itself.
    /// </summary>
    [Theory]
    [InlineData(5, new int[0], 1)]
    [InlineData(4, new[] { 3 }, 3)]
    [InlineData(1, new[] { 1 }, 1)]
    public void Thinking_time_before_a_card(int trick, int[] draws, int expected) =>
        Assert.Equal(expected, OfflineDelays.CardPlay(trick, new Draws(draws).Range));
}
