namespace Brisolo.Rules.Computer;

/// <summary>The searches a computer-controlled seat makes over its playable cards, by the strength order of the game
/// round (position 0 the strongest card).</summary>
public static class CardSearches
{
    /// <summary>The weakest playable card that beats the winning card. The strongest card of the game round is kept
    /// back, and a plain-coloured Schlag is useless once a Schlag lies on the table (the first one played wins).</summary>
    public static KnownCard? LowestBeatingCard(PlaySituation s)
    {
        if (s.WinningCard is not { } winner) return null;
        int w = IndexFrom(s.Importance, winner.CardId, 1);
        bool schlagOnTable = HandMeasures.TableHasNumber(s.Table, CardIds.None, s.Roles);
        for (int i = w - 1; i >= 1; i--)
        {
            if (Playable(s, s.Importance[i]) is not { } card) continue;
            if (schlagOnTable && s.Roles.IsSchlag(card.Number) && !s.Roles.IsTrumpf(card.Color)) continue;
            return card;
        }
        return null;
    }

    /// <summary>The playable card at the weakest position.</summary>
    public static KnownCard? LowestCard(PlaySituation s)
    {
        for (int i = s.Importance.Count - 1; i >= 0; i--)
            if (Playable(s, s.Importance[i]) is { } card) return card;
        return null;
    }

    /// <summary>The strongest playable card that is neither a Schlag nor a trump.</summary>
    public static KnownCard? HighestPlainCard(PlaySituation s)
    {
        foreach (int id in s.Importance)
            if (Playable(s, id) is { } card && !s.Roles.IsSchlag(card.Number) && !s.Roles.IsTrumpf(card.Color)) return card;
        return null;
    }

    /// <summary>A blind seat's guess: a card whose number is not on the table yet (any card when all are Schläge, or when
    /// every number is taken), replaced by the last card that follows the led colour higher, when it has one.</summary>
    public static KnownCard? BlindPick(PlaySituation s, RandomRange random)
    {
        if (s.Playable.Count == 0) return null;
        bool allSchlag = s.Playable.All(c => s.Roles.IsSchlag(c.Number));
        var candidates = allSchlag ? s.Playable : s.Playable.Where(c => !HandMeasures.TableHasNumber(s.Table, c.Number, s.Roles)).ToList();
        if (candidates.Count == 0) candidates = s.Playable;
        var pick = candidates[random(0, candidates.Count)];
        if (s.Table.Count == 0) return pick;
        var first = s.Table[0];
        KnownCard? higher = null;
        foreach (var card in s.Playable)
            if (card.Color == first.Color && FollowsHigher(card.Number, first.Number)) higher = card;
        return higher ?? pick;
    }

    /// <summary>A higher number of the led colour; the 7 counts as higher than a led Ass.</summary>
    private static bool FollowsHigher(int number, int led) =>
        number > led || (number == CardIds.LowestNumber && led == CardIds.HighestNumber);

    private static int IndexFrom(IReadOnlyList<int> importance, int cardId, int start)
    {
        for (int i = start; i < importance.Count; i++)
            if (importance[i] == cardId) return i;
        return 0;
    }

    private static KnownCard? Playable(PlaySituation s, int cardId)
    {
        foreach (var card in s.Playable)
            if (card.CardId == cardId) return card;
        return null;
    }
}
