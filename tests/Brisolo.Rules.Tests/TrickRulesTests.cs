using static Brisolo.Rules.Tests.Computer.Hands;

namespace Brisolo.Rules.Tests;

public sealed class TrickRulesTests
{
    /// <summary>Schlag, trump colour, Weli has Guter, cards in placement order, the index of the winning card.</summary>
    public static TheoryData<int, int, bool, string, int> Tricks => new()
    {
        // The Guter (12 of trump under Schlag 11) beats the Rechter played later.
        { 11, 0, false, "12/0 11/3 11/0 14/1", 0 },
        // Without the Guter the Rechter beats an earlier Schlag card.
        { 11, 0, false, "11/3 11/0 14/1", 1 },
        // Under the Ass the 7 of trump is the Guter.
        { 14, 1, false, "14/1 7/1", 1 },
        // Of two plain Schlag cards the first played wins, whatever its colour index.
        { 10, 2, false, "10/3 10/0 14/2", 0 },
        // Weli as Schlag without Guter: the Weli beats the 7 of trump, an ordinary trump now.
        { 6, 0, false, "7/0 W", 1 },
        // Weli as Schlag with Guter: the 7 of trump beats it.
        { 6, 3, true, "W 7/3", 1 },
        // No Schlag card and no trump: the highest of the led colour; a higher card of another colour does not count.
        { 9, 3, false, "8/1 14/2 12/1", 2 },
        // A low trump beats the led colour.
        { 9, 3, false, "14/1 7/3 13/1", 1 },
        // "Nichts" as Schlag: only trumps and the led colour count.
        { 15, 2, false, "7/2 14/2 14/0", 1 },
        // "Nichts" as colour: Schlag cards first, then the led colour.
        { 8, 4, false, "14/1 8/0", 1 },
        // Both "Nichts": the highest card of the led colour.
        { 15, 4, false, "9/0 13/0 14/1", 1 },
        // "Nichts" as colour under weliIsTrumpf: the Weli carries colour 4 and is the only trump.
        { 12, 4, false, "14/1 W/4 13/1", 1 },
    };

    [Theory]
    [MemberData(nameof(Tricks))]
    public void The_strongest_card_wins(int schlag, int trumpf, bool weliHasGueten, string cards, int winner)
    {
        var played = Of(cards);
        Assert.Equal(winner, TrickRules.Winner(played, new CardRoles(schlag, trumpf, weliHasGueten), played[0].Color));
    }

    [Fact]
    public void An_empty_trick_has_no_winner() =>
        Assert.Equal(CardIds.None, TrickRules.Winner([], new CardRoles(9, 1, false), CardIds.None));

    [Fact]
    public void The_importance_order_holds_every_card_once_and_leads_with_guter_rechter_and_schlag()
    {
        var order = new int[CardIds.DeckSize];
        ImportanceOrder.Fill(order, new CardRoles(9, 2, false), CardIds.None, CardIds.WeliColor);
        Assert.Equal(Enumerable.Range(0, CardIds.DeckSize), order.Order());
        Assert.Equal([CardIds.IdOf(2, 10), CardIds.IdOf(2, 9), CardIds.IdOf(0, 9)], order.Take(3));
        // Trumps follow the Schlag cards, the led colour the trumps when a card is led.
        ImportanceOrder.Fill(order, new CardRoles(9, 2, false), 1, CardIds.WeliColor);
        int firstLed = Array.FindIndex(order, id => id < 32 && CardIds.ColorOf(id) == 1 && CardIds.NumberOf(id) != 9);
        int lastTrump = Array.FindLastIndex(order, id => CardIds.ColorOf(id) == 2 && CardIds.NumberOf(id) != 9);
        Assert.True(lastTrump < firstLed, $"trumps end at {lastTrump}, the led colour begins at {firstLed}");
    }
}
