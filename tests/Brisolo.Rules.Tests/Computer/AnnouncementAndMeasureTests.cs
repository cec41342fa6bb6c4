using Brisolo.Rules.Computer;
using static Brisolo.Rules.Tests.Computer.Hands;

namespace Brisolo.Rules.Tests.Computer;

public class AnnouncementAndMeasureTests
{
    [Theory]
    [InlineData("7/0 7/1 7/2 9/0 14/3", "7/2")] // three of a number: the last one in hand order
    [InlineData("8/0 9/1 9/2 8/3 14/3", "8/3")] // a tie goes to the number that comes first
    [InlineData("W 9/1 10/2 8/3 14/3", "W")]    // all distinct: the first card's number, the Weli as 6
    [InlineData("9/1 W 10/2 8/3 14/3", "9/1")]
    public void Schlag_is_the_most_frequent_number_announced_with_its_last_card(string hand, string expected) =>
        Assert.Equal(C(expected), AnnouncementChoice.SchlagCard(Of(hand)));

    [Theory]
    [InlineData("7/1 8/2 9/1 10/2 11/3", "9/1")] // colours 1 and 2 tie: colour 1 comes first
    [InlineData("7/0 8/2 W 10/2 11/3", "10/2")]  // the Weli counts with its colour (Schell)
    [InlineData("7/0 8/1 W/0 10/2 11/3", "W/0")] // … or with the trump colour it took
    public void Farbe_is_the_most_frequent_colour_announced_with_its_last_card(string hand, string expected) =>
        Assert.Equal(C(expected), AnnouncementChoice.FarbeCard(Of(hand)));

    [Fact]
    public void An_empty_hand_announces_nothing()
    {
        Assert.Null(AnnouncementChoice.SchlagCard([]));
        Assert.Null(AnnouncementChoice.FarbeCard([]));
    }

    // Schlag, trump, Weli has Guter, cards → hand score
    [Theory]
    [InlineData(10, 0, false, "14/0 9/0", 23)]       // trumps count their number
    [InlineData(10, 0, false, "10/1 10/0", 30)]      // a Schlag 15 in any colour, the Rechter 15 in total
    [InlineData(10, 0, false, "11/0 11/1", 16)]      // the Guter 16, a plain card nothing
    [InlineData(14, 0, false, "7/0", 16)]            // the Guter of the Ass is the 7
    [InlineData(6, 2, false, "W 7/2", 22)]           // Weli as Schlag 15; without Guter the trump 7 counts 7
    [InlineData(6, 2, true, "W 7/2", 31)]            // … with Guter the 7 is the Guter
    [InlineData(9, 2, false, "W", 6)]                // the Weli of the trump colour counts 6
    [InlineData(15, 4, false, "10/0 14/1", 0)]       // "Nichts" for both: nothing counts
    public void Hand_score(int schlag, int trumpf, bool weliHasGueten, string cards, int expected) =>
        Assert.Equal(expected, HandMeasures.HandScore(Of(cards), new CardRoles(schlag, trumpf, weliHasGueten)));

    [Theory]
    [InlineData("7/0 7/1 7/2 9/0 W", 2, 3, true)]
    [InlineData("7/0 8/0 9/0 10/0 11/0", 5, 1, false)]
    [InlineData("W 8/1 9/2 10/3 11/0", 2, 1, true)]  // the Weli counts as Schell, not as a number
    public void Largest_colour_and_number_counts(string hand, int colours, int numbers, bool weli)
    {
        Assert.Equal(colours, HandMeasures.MaxColorCount(Of(hand)));
        Assert.Equal(numbers, HandMeasures.MaxNumberCount(Of(hand)));
        Assert.Equal(weli, HandMeasures.HasWeli(Of(hand)));
    }

    [Fact]
    public void Table_number_minus_one_asks_for_the_schlag()
    {
        var roles = new CardRoles(12, 0, false);
        Assert.True(HandMeasures.TableHasNumber(Of("12/3 7/1"), CardIds.None, roles));
        Assert.False(HandMeasures.TableHasNumber(Of("11/3 7/1"), CardIds.None, roles));
        Assert.True(HandMeasures.TableHasNumber(Of("11/3 7/1"), 7, roles));
    }
}
