/*
 * Turns a match state into the inputs the rule-based computer's rules take, and hands back their
 * decision or score. StarkMatch calls it on each turn of a seat Stark does not play, and for both
 * teams' scores when a raise is weighed. Nothing is kept between calls, so every answer comes from
 * the state passed in and the caller's random source.
 */
using Brisolo.Rules.Computer;

namespace Brisolo.Rules.Stark;

/// <summary>The rule-based computer's decisions read straight from a match state, for tables where it sits beside Stark.</summary>
internal static class NormalSeat
{
    /// <summary>
    /// The seat should be the one to move, since the legal moves come from the state's turn and not
    /// from this argument.
    /// </summary>
    public static int ChooseCard(in MatchState state, int seat, bool knows, RandomRange random)
    {
        Span<int> legal = stackalloc int[CardIds.HandSize];
        int n = state.LegalMoves(legal);
        var playable = new List<KnownCard>(n);
        for (int i = 0; i < n; i++) playable.Add(state.Face(legal[i]));
        var importance = new int[CardIds.DeckSize];
        ImportanceOrder.Fill(importance, state.CardRoles, state.LedColor, state.WeliColor);
        var trick = new List<KnownCard>(state.TrickCount);
        int winnerSeat = state.TrickWinnerSoFar();
        KnownCard? winning = null;
        for (int i = 0; i < state.TrickCount; i++)
        {
            trick.Add(state.Face(state.TrickCard(i)));
            if (state.SeatOfTrickCard(i) == winnerSeat) winning = trick[i];
        }
        // While no seat is winning the trick the team is 0, which equals neither team 1 nor team
        // 2.
        var situation = new PlaySituation(playable, importance, trick, winning,
            winnerSeat == CardIds.None ? 0 : SeatRules.TeamOf(winnerSeat), SeatRules.TeamOf(seat), state.CardRoles,
            state.IsBlind(seat), knows, state.GameRound);
        // If the rules choose nothing, the first legal card is played; with no legal card this
        // would throw.
        return (CardPlayRules.ChooseCard(situation, random) ?? playable[0]).CardId;
    }

    /// <summary>The strength of a team's cards in hand and in the current trick, as the raise rules weigh it.</summary>
    public static int TeamScore(in MatchState state, int team)
    {
        var roles = state.CardRoles;
        int score = 0;
        Span<KnownCard> hand = stackalloc KnownCard[CardIds.HandSize];
        for (int s = 1; s <= state.PlayerNr; s++)
        {
            if (SeatRules.TeamOf(s) != team) continue;
            int h = state.Hand(s, hand);
            for (int i = 0; i < h; i++) score += HandMeasures.CardScore(hand[i], roles);
        }
        // Cards already on the table still count for the team that played them.
        for (int i = 0; i < state.TrickCount; i++)
            if (SeatRules.TeamOf(state.SeatOfTrickCard(i)) == team) score += HandMeasures.CardScore(state.Face(state.TrickCard(i)), roles);
        return score;
    }

    /// <summary>
    /// Fills a new array on each call, so the caller may keep or change it.
    /// </summary>
    public static KnownCard[] DealtHand(in MatchState state, int seat)
    {
        var hand = new KnownCard[CardIds.HandSize];
        state.DealtHand(seat, hand);
        return hand;
    }
}
