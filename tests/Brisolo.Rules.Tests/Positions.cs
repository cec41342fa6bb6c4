using Brisolo.Rules.Computer;
using Brisolo.Rules.Stark;

namespace Brisolo.Rules.Tests;

/// <summary>Positions of a game round for the search players' tests.</summary>
internal static class Positions
{
    /// <summary>A game round dealt and announced by seed, with <paramref name="cards"/> cards played at random: the
    /// state and the cards played, seat by seat.</summary>
    public static (MatchState State, int[] Seats, int[] Cards) MidRound(MatchRules rules, int seed, int cards)
    {
        var random = new Random(seed);
        int Draw(int min, int max) => max <= min ? min : random.Next(min, max);
        var state = MatchState.Start(rules, Draw);
        var schlag = AnnouncementChoice.SchlagCard(NormalHand(state, state.Roles.Schlag))!.Value.Number;
        var trumpf = AnnouncementChoice.FarbeCard(NormalHand(state, state.Roles.Color))!.Value.Color;
        state.Announce(schlag, trumpf);
        var seats = new List<int>();
        var played = new List<int>();
        Span<int> legal = stackalloc int[CardIds.HandSize];
        for (int i = 0; i < cards && state.Phase == MatchPhase.Playing; i++)
        {
            int n = state.LegalMoves(legal);
            seats.Add(state.Turn);
            played.Add(legal[Draw(0, n)]);
            state.Play(played[^1]);
        }
        return (state, [.. seats], [.. played]);
    }

    public static KnownCard[] NormalHand(MatchState state, int seat)
    {
        var hand = new KnownCard[CardIds.HandSize];
        state.DealtHand(seat, hand);
        return hand;
    }

    public static int[] Legal(MatchState state)
    {
        Span<int> legal = stackalloc int[CardIds.HandSize];
        return legal[..state.LegalMoves(legal)].ToArray();
    }

    public static int Id(int color, int number) => CardIds.IdOf(color, number);

    /// <summary>
    /// Two seats, Schlag 7, trump colour 0. Seat 1 has taken two tricks, seat 2 one; seat 1 leads its colour-1 Ass into
    /// the fourth. Seat 2 holds a colour-2 Unter and either the Rechter, which takes this trick (and leaves the game round
    /// to seat 1's unseen last card), or a colour-2 Ober, which loses the game round whatever it does.
    /// </summary>
    public static SeatSight FourthTrick(bool withRechter)
    {
        int[] seat1 = [Id(3, 9), Id(2, 14), Id(3, 13), Id(1, 14), Id(1, 8)];
        int[] seat2 = [Id(3, 14), Id(2, 9), Id(2, 10), withRechter ? Id(0, 7) : Id(2, 12), Id(2, 11)];
        var deck = new DeckOrder();
        var order = seat1.Concat(seat2).ToList();
        order.AddRange(Enumerable.Range(0, CardIds.DeckSize).Except(order));
        for (int i = 0; i < order.Count; i++) deck[i] = (byte)order[i];
        var rules = MatchRules.Default with { IsBlindWatten = false };
        var state = MatchState.Start(rules, (min, _) => min);
        state.Redeal(deck);
        state.Announce(7, 0);
        int[] seats = [1, 2, 2, 1, 1, 2, 1];
        int[] cards = [Id(3, 9), Id(3, 14), Id(2, 9), Id(2, 14), Id(3, 13), Id(2, 10), Id(1, 14)];
        foreach (int card in cards) state.Play(card);
        Assert.Equal((2, 1, 2), (state.Tricks1, state.Tricks2, state.Turn));
        return SeatSight.Of(state, 2, seats, cards);
    }
}
