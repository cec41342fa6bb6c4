namespace Brisolo.Rules.Computer;

/// <summary>Which card a computer-controlled seat plays.</summary>
public static class CardPlayRules
{
    /// <summary>Leads low or with its best plain card; over a partner's plain winner it overtakes every other time;
    /// against the other team it beats as cheaply as it can, or guesses when blind. Null only without a playable card.</summary>
    public static KnownCard? ChooseCard(PlaySituation s, RandomRange random)
    {
        if (s.Playable.Count == 0) return null;
        var uniform = s.Playable[random(0, s.Playable.Count)];
        var card = s.Table.Count == 0 ? Lead(s, random)
            : s.WinnerTeam == s.OwnTeam ? OverPartner(s, random)
            : !s.IsBlind || s.OfflineKnows ? CardSearches.LowestBeatingCard(s)
            : CardSearches.BlindPick(s, random);
        return card ?? CardSearches.LowestCard(s) ?? uniform;
    }

    /// <summary>Lead strategies: 0 beats the empty table as cheaply as possible (the lowest card), 1 the lowest card,
    /// 2 the highest plain card; the second game round always leads low.</summary>
    private static KnownCard? Lead(PlaySituation s, RandomRange random)
    {
        int strategy = random(0, 3);
        if (s.GameRound == 2) strategy = 1;
        return strategy == 2 ? CardSearches.HighestPlainCard(s) : CardSearches.LowestCard(s);
    }

    private static KnownCard? OverPartner(PlaySituation s, RandomRange random)
    {
        bool plainWinner = s.WinningCard is { } w && !s.Roles.IsSchlag(w.Number) && !s.Roles.IsTrumpf(w.Color);
        return plainWinner && random(0, 2) == 1 ? CardSearches.LowestBeatingCard(s) : CardSearches.LowestCard(s);
    }
}
