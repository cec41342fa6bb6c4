namespace Brisolo.Rules.Computer;

/// <summary>What a computer-controlled seat measures of a hand before it raises, answers or takes an exchange.</summary>
public static class HandMeasures
{
    public const int SchlagScore = 15;
    public const int GuterScore = 16;

    /// <summary>Strength of the cards a seat still commands (its hand and its card in the current trick): a trump counts
    /// its number, a Schlag 15 in any colour (the Rechter too), the Guter 16; everything else nothing.</summary>
    public static int HandScore(IEnumerable<KnownCard> cards, CardRoles roles) => cards.Sum(card => CardScore(card, roles));

    public static int CardScore(KnownCard card, CardRoles roles)
    {
        if (roles.IsGuter(card.Color, card.Number)) return GuterScore;
        if (roles.IsSchlag(card.Number)) return SchlagScore;
        return roles.IsTrumpf(card.Color) ? card.Number : 0;
    }

    /// <summary>The highest number of the hand's cards that share one of the four colours.</summary>
    public static int MaxColorCount(IEnumerable<KnownCard> hand) =>
        hand.Where(c => c.Color is >= 0 and <= 3).GroupBy(c => c.Color).Select(g => g.Count()).DefaultIfEmpty(0).Max();

    /// <summary>The highest number of the hand's cards that share one number 7..14; the Weli is not counted.</summary>
    public static int MaxNumberCount(IEnumerable<KnownCard> hand) =>
        hand.Where(c => c.Number is >= CardIds.LowestNumber and <= CardIds.HighestNumber)
            .GroupBy(c => c.Number).Select(g => g.Count()).DefaultIfEmpty(0).Max();

    public static bool HasWeli(IEnumerable<KnownCard> hand) => hand.Any(c => c.IsWeli);

    /// <summary>Some card on the table has that number; −1 asks for the Schlag.</summary>
    public static bool TableHasNumber(IEnumerable<KnownCard> table, int number, CardRoles roles)
    {
        int wanted = number == CardIds.None ? roles.Schlag : number;
        return table.Any(c => c.Number == wanted);
    }
}
