namespace Brisolo.Rules;

/// <summary>
/// All 33 cards, most important first under an announcement: the Guter, the Rechter, the other Schlag cards, the trumps,
/// the led colour (when it is not trump), then everything else by number from the Ass down. Within each group cards keep
/// colour order and, within a colour, high numbers first. The computer-controlled seats read their strength from it.
/// </summary>
public static class ImportanceOrder
{
    /// <summary>Fills <paramref name="order"/> (33 long) with the card ids; the Weli carries <paramref name="weliColor"/>.</summary>
    public static void Fill(Span<int> order, CardRoles roles, int ledColor, int weliColor)
    {
        Span<KnownCard> sorted = stackalloc KnownCard[CardIds.DeckSize];
        for (int id = 0; id < CardIds.DeckSize; id++) sorted[id] = KnownCard.Of(id, weliColor);
        // Colour ascending, then number descending; each colour and number pair exists once, so no tie needs a rule.
        for (int i = 1; i < sorted.Length; i++)
        {
            var c = sorted[i];
            int j = i - 1;
            for (; j >= 0 && Before(c, sorted[j]); j--) sorted[j + 1] = sorted[j];
            sorted[j + 1] = c;
        }
        ulong taken = 0;
        int n = 0;
        Take(sorted, order, ref taken, ref n, roles, Pass.Guter, 0);
        Take(sorted, order, ref taken, ref n, roles, Pass.Rechter, 0);
        Take(sorted, order, ref taken, ref n, roles, Pass.Number, roles.Schlag);
        Take(sorted, order, ref taken, ref n, roles, Pass.Color, roles.Trumpf);
        if (ledColor != CardIds.None && ledColor != roles.Trumpf) Take(sorted, order, ref taken, ref n, roles, Pass.Color, ledColor);
        for (int number = CardIds.HighestNumber; number >= CardIds.WeliNumber; number--)
            Take(sorted, order, ref taken, ref n, roles, Pass.Number, number);
    }

    private enum Pass { Guter, Rechter, Number, Color }

    /// <summary>Moves every card not yet taken that matches the pass to the end of the order.</summary>
    private static void Take(ReadOnlySpan<KnownCard> cards, Span<int> order, ref ulong taken, ref int n, CardRoles roles, Pass pass, int value)
    {
        for (int i = 0; i < cards.Length; i++)
        {
            var c = cards[i];
            bool matches = pass switch
            {
                Pass.Guter => roles.IsGuter(c),
                Pass.Rechter => roles.IsRechter(c),
                Pass.Number => c.Number == value,
                _ => c.Color == value,
            };
            if ((taken & (1UL << i)) != 0 || !matches) continue;
            taken |= 1UL << i;
            order[n++] = c.CardId;
        }
    }

    private static bool Before(KnownCard a, KnownCard b) => a.Color != b.Color ? a.Color < b.Color : a.Number > b.Number;
}
