namespace Brisolo.Rules;

/// <summary>Which card wins a trick.</summary>
public static class TrickRules
{
    /// <summary>
    /// The position (in placement order) of the card that wins the trick, complete or not, or −1 when none wins.
    /// Strength: the Guter, the Rechter, the first Schlag card played, the highest trump, the highest card of the led colour.
    /// </summary>
    public static int Winner(ReadOnlySpan<KnownCard> played, CardRoles roles, int ledColor)
    {
        int guter = CardIds.None, rechter = CardIds.None, schlag = CardIds.None;
        for (int i = 0; i < played.Length; i++)
        {
            var c = played[i];
            if (roles.IsGuter(c)) guter = i;
            if (roles.IsRechter(c)) rechter = i;
            if (schlag == CardIds.None && roles.IsSchlag(c.Number)) schlag = i;
        }
        if (guter != CardIds.None) return guter;
        if (rechter != CardIds.None) return rechter;
        if (schlag != CardIds.None) return schlag;
        int trump = Highest(played, roles.Trumpf);
        return trump != CardIds.None ? trump : Highest(played, ledColor);
    }

    /// <summary>The highest card of that colour; numbers are unique within a colour, so there is no tie.</summary>
    private static int Highest(ReadOnlySpan<KnownCard> played, int color)
    {
        int best = CardIds.None;
        for (int i = 0; i < played.Length; i++)
            if (played[i].Color == color && (best == CardIds.None || played[i].Number > played[best].Number)) best = i;
        return best;
    }
}
