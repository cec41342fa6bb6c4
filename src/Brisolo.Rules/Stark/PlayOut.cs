namespace Brisolo.Rules.Stark;

/// <summary>
/// Plays a game round to its end with a quick greedy hand for every seat: over a partner's winning card it gives its
/// weakest card, against the other team it beats as cheaply as it can, it leads its strongest or its weakest card, and
/// one card in ten it plays at random so the play-outs do not all run down one line.
/// </summary>
internal static class PlayOut
{
    /// <summary>Plays until the game round is scored.</summary>
    public static void ToEnd(ref MatchState world, ref FastRandom random)
    {
        Span<int> legal = stackalloc int[CardIds.HandSize];
        while (world.Phase == MatchPhase.Playing)
        {
            int n = world.LegalMoves(legal);
            world.Play(Pick(in world, legal[..n], ref random));
        }
    }

    public static int Pick(in MatchState s, ReadOnlySpan<int> legal, ref FastRandom random)
    {
        if (legal.Length == 1) return legal[0];
        if (random.Next(10) == 0) return legal[random.Next(legal.Length)];
        if (s.TrickCount == 0) return random.Next(2) == 0 ? Extreme(in s, legal, strongest: true) : Extreme(in s, legal, strongest: false);
        int winner = s.TrickWinnerSoFar();
        if (SeatRules.TeamOf(winner) == SeatRules.TeamOf(s.Turn)) return Extreme(in s, legal, strongest: false);
        Span<KnownCard> table = stackalloc KnownCard[4];
        int t = s.TrickFaces(table);
        var roles = s.CardRoles;
        int best = CardIds.None, bestRank = int.MaxValue;
        foreach (int card in legal)
        {
            table[t] = s.Face(card);
            int rank = Rank(table[t], roles, s.LedColor);
            if (TrickRules.Winner(table[..(t + 1)], roles, s.LedColor) == t && rank < bestRank)
            {
                best = card;
                bestRank = rank;
            }
        }
        return best != CardIds.None ? best : Extreme(in s, legal, strongest: false);
    }

    private static int Extreme(in MatchState s, ReadOnlySpan<int> legal, bool strongest)
    {
        var roles = s.CardRoles;
        int best = legal[0], bestRank = Rank(s.Face(best), roles, s.LedColor);
        for (int i = 1; i < legal.Length; i++)
        {
            int rank = Rank(s.Face(legal[i]), roles, s.LedColor);
            if (strongest ? rank > bestRank : rank < bestRank)
            {
                best = legal[i];
                bestRank = rank;
            }
        }
        return best;
    }

    /// <summary>A card's strength for choosing among one's own cards: Guter, Rechter, Schlag, trump, led colour, the rest.</summary>
    internal static int Rank(KnownCard c, CardRoles roles, int ledColor)
    {
        if (roles.IsGuter(c)) return 60;
        if (roles.IsRechter(c)) return 59;
        if (roles.IsSchlag(c.Number)) return 50;
        if (roles.IsTrumpf(c.Color)) return 30 + c.Number;
        return c.Color == ledColor ? 15 + c.Number : c.Number;
    }
}
