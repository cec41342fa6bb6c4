namespace Brisolo.Rules.Computer;

/// <summary>How a computer-controlled announcer picks the card it announces with: the number or colour it holds most
/// often (the first one in hand order on a tie), announced with the last card of it in hand order.</summary>
public static class AnnouncementChoice
{
    /// <summary>The card whose number is announced as Schlag; the Weli counts as number 6.</summary>
    public static KnownCard? SchlagCard(IReadOnlyList<KnownCard> hand) => MostFrequent(hand, c => c.Number);

    /// <summary>The card whose colour is announced as Farbe; the Weli counts with the colour it carries.</summary>
    public static KnownCard? FarbeCard(IReadOnlyList<KnownCard> hand) => MostFrequent(hand, c => c.Color);

    private static KnownCard? MostFrequent(IReadOnlyList<KnownCard> hand, Func<KnownCard, int> key)
    {
        if (hand.Count == 0) return null;
        // GroupBy keeps the order of first appearance, and MaxBy keeps the first of equal counts.
        int chosen = hand.GroupBy(key).MaxBy(g => g.Count())!.Key;
        return hand.Last(c => key(c) == chosen);
    }
}
