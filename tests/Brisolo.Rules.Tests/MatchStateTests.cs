/*
 * Drives MatchState through dealing, announcing, playing, raising, refusing and the move to the
 * next game round, up to the end of the match. Many tests start from Dealt, which stacks the deck
 * so that the trump colour decides who wins the tricks, and then announce before they play, hold
 * or refuse. Lowest replaces chance, so shuffles are repeatable. MatchState is copied on
 * assignment and when passed by value, which the tests use to try two outcomes from one position.
 */
namespace Brisolo.Rules.Tests;

public sealed class MatchStateTests
{
    private static readonly MatchRules Four = MatchRules.Default with { NumberPlayers = 4, IsBlindWatten = false };

    /// <summary>A draw that always gives its lower bound: the shuffle then exchanges every position with position 0.</summary>
    private static int Lowest(int min, int max) => min;

    /// <summary>A deck whose first positions hold these cards, the rest in id order.</summary>
    private static DeckOrder DeckWith(params int[] first)
    {
        // Except leaves the remaining ids in ascending order. The given cards must be distinct: a
        // repeated one would sit in the deck twice and push another card out.
        var deck = new DeckOrder();
        var rest = Enumerable.Range(0, CardIds.DeckSize).Except(first).ToArray();
        for (int i = 0; i < CardIds.DeckSize; i++) deck[i] = (byte)(i < first.Length ? first[i] : rest[i - first.Length]);
        return deck;
    }

    private static int Id(int color, int number) => CardIds.IdOf(color, number);

    /// <summary>Seat 1 holds the five hearts-of-colour-0 high cards, seat 2 colour 1, seat 3 colour 2 and seat 4 colour 3;
    /// announced Schlag 7, trump 0: seat 1 wins every trick it leads with trump.</summary>
    private static MatchState Dealt(MatchRules rules)
    {
        var s = MatchState.Start(rules, Lowest);
        var cards = new List<int>();
        // Hands are blocks of five deck positions: seat 1 gets numbers 14 to 10 of colour 0 from
        // positions 0 to 4, seat 2 those of colour 1 from 5 to 9. Nobody is dealt a 7, so
        // announcing Schlag 7 strengthens no card in hand.
        for (int seat = 1; seat <= rules.NumberPlayers; seat++)
            for (int n = 14; n >= 10; n--) cards.Add(Id(seat - 1, n));
        s.Redeal(DeckWith([.. cards]));
        return s;
    }

    /// <summary>
    /// Plays one full trick from whichever seat leads, each seat laying its first legal card.
    /// Without the ref the cards would be played on a copy and the caller's state would stand
    /// still.
    /// </summary>
    private static void PlayTrick(ref MatchState s)
    {
        Span<int> legal = stackalloc int[CardIds.HandSize];
        for (int i = 0; i < s.PlayerNr; i++)
        {
            Assert.True(s.LegalMoves(legal) > 0);
            s.Play(legal[0]);
        }
    }

    [Fact]
    public void The_shuffle_keeps_every_card_once_and_the_hands_never_overlap()
    {
        var random = new Random(7);
        var deck = DeckOrder.New();
        for (int i = 0; i < 50; i++) deck.Shuffle((a, b) => random.Next(a, b));
        var cards = new byte[CardIds.DeckSize];
        for (int i = 0; i < cards.Length; i++) cards[i] = deck[i];
        Assert.Equal(Enumerable.Range(0, CardIds.DeckSize).Select(i => (byte)i), cards.Order());
        // Seats 1 to 3 take 3 * 5 = 15 positions before seat 4, and seven hands would need 35 of
        // the 33 cards.
        Assert.Equal(15, DeckOrder.FirstPositionOf(4));
        Assert.False(DeckOrder.HasHandFor(7));
    }

    [Fact]
    public void The_shuffle_exchanges_each_position_with_a_drawn_one()
    {
        var deck = DeckOrder.New();
        deck.Shuffle(Lowest);
        // Exchanging every position with position 0 in turn rotates the deck by one.
        Assert.Equal(32, deck[0]);
        // After position 1 the deck starts 1, 0; after position 2 it starts 2, 0, 1; after the
        // last exchange card 32 is in front and card 31 at the end.
        Assert.Equal(0, deck[1]);
        Assert.Equal(31, deck[32]);
    }

    [Fact]
    public void A_team_s_third_trick_scores_the_stake_and_the_roles_move_on()
    {
        var s = Dealt(Four);
        s.Announce(7, 0);
        Assert.Equal(1, s.Turn);
        for (int trick = 1; trick <= 3; trick++)
        {
            Assert.Equal(MatchPhase.Playing, s.Phase);
            PlayTrick(ref s);
            Assert.Equal(1, s.LastTrickWinner);
        }
        Assert.Equal((MatchPhase.GameRoundOver, 1, 2), (s.Phase, s.LastScoredTeam, s.Total1));
        s.NextGameRound(Lowest);
        Assert.Equal((new Roles(2, 1, 4), 2, 2, MatchPhase.Announcing), (s.Roles, s.GameRound, s.Stake, s.Phase));
        Assert.Equal(2, s.Turn);
    }

    [Fact]
    public void The_trick_winner_leads_the_next_trick()
    {
        var s = Dealt(Four);
        // Trump colour 3 belongs to seat 4 alone: its trumps win, and it leads the next trick.
        s.Announce(7, 3);
        PlayTrick(ref s);
        Assert.Equal(4, s.LastTrickWinner);
        Assert.Equal((4, 4, 2), (s.Turn, s.Leader, s.TrickNumber));
    }

    [Fact]
    public void A_held_raise_adds_a_point_and_a_refused_one_scores_at_once()
    {
        var s = Dealt(Four);
        s.Announce(7, 0);
        // Two held raises lift the stake from 2 to 4, which is paid only once the third trick is
        // won.
        s.Hold();
        s.Hold();
        for (int trick = 0; trick < 3; trick++) PlayTrick(ref s);
        Assert.Equal(4, s.Total1);

        s.NextGameRound(Lowest);
        s.Announce(7, 0);
        s.Refuse(raisingTeam: 2);
        Assert.Equal((MatchPhase.GameRoundOver, 2, 2), (s.Phase, s.LastScoredTeam, s.Total2));
    }

    [Theory]
    [InlineData(2, 2)]
    [InlineData(3, 3)]
    public void Four_go_refused_scores_the_points_if_not_four_held_plays_for_four(int pointsIfNot4, int refusedPoints)
    {
        var s = Dealt(Four with { PointsIfNot4 = pointsIfNot4 });
        s.Announce(7, 0);
        s.DeclareEsGehenDie4();
        Assert.Equal(3, s.Stake);
        // Copied before the refusal so that both answers start from the same declared stake of 3:
        // refused, it pays the setting; held, it becomes 4.
        var held = s;
        s.Refuse(raisingTeam: 2);
        Assert.Equal(refusedPoints, s.Total2);
        held.Hold();
        for (int trick = 0; trick < 3; trick++) PlayTrick(ref held);
        Assert.Equal(4, held.Total1);
    }

    [Fact]
    public void A_switch_swaps_the_announcers_and_the_next_rotation_makes_up_for_it()
    {
        var s = Dealt(Four);
        s.SwitchAnnouncers();
        Assert.Equal(new Roles(4, 1, 3), s.Roles);
        s.Announce(7, 0);
        Assert.Equal(4, s.Turn);
        s.Refuse(raisingTeam: 1);
        // From Schlag seat 4 a plain rotation would lead back to seat 1. The switch adds one step,
        // so seat 2 follows, just as if seat 1 had kept the role.
        s.NextGameRound(Lowest);
        Assert.Equal(new Roles(2, 1, 4), s.Roles);
    }

    [Fact]
    public void New_cards_are_dealt_in_the_same_game_round_with_the_same_announcers()
    {
        var s = MatchState.Start(Four, Lowest);
        int before = s.HandCard(1, 0);
        s.ThrowIn(Lowest);
        Assert.Equal((1, new Roles(1, 4, 3), MatchPhase.Announcing), (s.GameRound, s.Roles, s.Phase));
        Assert.NotEqual(before, s.HandCard(1, 0));
    }

    [Fact]
    public void The_match_ends_when_a_team_reaches_the_target()
    {
        var s = Dealt(Four with { SettingPointsMax = 11 });
        // A refusal gives team 1 the stake of 2, so it stands at 10 after five game rounds and
        // passes 11 with 12 in the sixth. The limit of six stops the loop should the match fail to
        // end.
        for (int round = 0; round < 6 && s.Phase != MatchPhase.MatchOver; round++)
        {
            if (round > 0)
            {
                s.NextGameRound(Lowest);
                s.Redeal(Dealt(Four).Deck);
            }
            s.Announce(7, 0);
            s.Refuse(raisingTeam: 1);
        }
        Assert.Equal((MatchPhase.MatchOver, 1, 12), (s.Phase, s.Winner, s.Total1));
        Assert.Throws<InvalidOperationException>(() => s.NextGameRound(Lowest));
    }

    [Fact]
    public void Under_weli_is_trumpf_the_weli_carries_the_announced_colour_into_later_game_rounds()
    {
        var s = MatchState.Start(Four with { WeliIsTrumpf = true }, Lowest);
        s.Announce(9, 3);
        Assert.Equal(3, s.Face(CardIds.Weli).Color);
        s.Refuse(1);
        s.NextGameRound(Lowest);
        // Nothing has been announced in the new game round yet, so this colour can only be the one
        // carried over.
        Assert.Equal(3, s.Face(CardIds.Weli).Color);
    }

    [Fact]
    public void A_sampled_hand_replaces_what_the_seat_still_holds()
    {
        var s = Dealt(Four);
        s.Announce(7, 0);
        s.Play(Id(0, 14));
        s.SetHand(2, [Id(0, 9), Id(1, 8)]);
        Span<int> legal = stackalloc int[CardIds.HandSize];
        // Trump led: seat 2's only trump must follow.
        Assert.Equal([Id(0, 9)], legal[..s.LegalMoves(legal)].ToArray());
        Span<KnownCard> hand = stackalloc KnownCard[CardIds.HandSize];
        Assert.Equal(2, s.Hand(2, hand));
    }

    [Fact]
    public void A_card_out_of_turn_is_refused()
    {
        var s = Dealt(Four);
        s.Announce(7, 0);
        Assert.Throws<InvalidOperationException>(() => s.Play(Id(1, 14)));
    }

    [Fact]
    public void Copying_legal_moves_and_playing_out_allocate_nothing()
    {
        var start = MatchState.Start(Four, Lowest);
        start.Announce(9, 2);
        var random = new Random(3);
        RandomRange draw = (a, b) => random.Next(a, b);
        Span<int> legal = stackalloc int[CardIds.HandSize];
        // This first run stays outside the measurement, so one-off allocations such as those of
        // just-in-time compilation do not count. The delegate, too, is created before the first
        // reading.
        PlayOut(start, draw, legal);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) PlayOut(start, draw, legal);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// Takes the state by value, so start remains unplayed for the next run. LegalMoves fills legal
    /// before the index reads from it, and the exclusive upper bound of the draw keeps the index
    /// within the cards just written.
    /// </summary>
    private static void PlayOut(MatchState s, RandomRange draw, Span<int> legal)
    {
        while (s.Phase == MatchPhase.Playing) s.Play(legal[draw(0, s.LegalMoves(legal))]);
    }
}
