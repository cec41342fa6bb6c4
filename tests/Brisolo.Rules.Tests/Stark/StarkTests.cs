using Brisolo.Rules.Computer;
using Brisolo.Rules.Stark;

namespace Brisolo.Rules.Tests.Stark;

public sealed class StarkTests
{
    private static readonly StarkOptions Quick = new(60, null, 5);

    public static TheoryData<MatchRules> Tables()
    {
        var d = MatchRules.Default;
        return
        [
            d, d with { IsBlindWatten = false }, d with { NumberPlayers = 4 }, d with { NumberPlayers = 4, IsBlindWatten = false },
            d with { NumberPlayers = 4, BeiGutenZugeben = false, WeliHasGueten = true }, d with { NumberPlayers = 4, IsBlindWatten = false, WeliIsTrumpf = true },
        ];
    }

    /// <summary>A game round dealt and announced by seed, with <paramref name="cards"/> cards played at random: the
    /// state and the cards played, seat by seat.</summary>
    private static (MatchState State, int[] Seats, int[] Cards) MidRound(MatchRules rules, int seed, int cards)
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

    private static KnownCard[] NormalHand(MatchState state, int seat)
    {
        var hand = new KnownCard[CardIds.HandSize];
        state.DealtHand(seat, hand);
        return hand;
    }

    private static int[] Legal(MatchState state)
    {
        Span<int> legal = stackalloc int[CardIds.HandSize];
        return legal[..state.LegalMoves(legal)].ToArray();
    }

    [Theory]
    [MemberData(nameof(Tables))]
    public void Stark_plays_only_legal_cards_and_every_sampled_world_agrees_with_what_its_seat_saw(MatchRules rules)
    {
        for (int seed = 1; seed <= 40; seed++)
        {
            var (state, seats, cards) = MidRound(rules, seed, seed % (rules.NumberPlayers * 4));
            if (state.Phase != MatchPhase.Playing) continue;
            var sight = SeatSight.Of(state, state.Turn, seats, cards);
            Assert.Contains(new StarkPlayer(Quick).ChooseCard(sight).CardId, Legal(state));

            var sampler = new WorldSampler(sight);
            var random = new FastRandom((ulong)seed);
            for (int w = 0; w < 20; w++)
            {
                Assert.True(sampler.TrySample(ref random, out var world), $"seed {seed}: no world fits");
                AssertAgrees(sight, sampler, world, seats, cards);
            }
        }
    }

    /// <summary>The world deals the seat its own cards, and replayed from its deal under its announcement every card
    /// played was legal when it fell, by the seat that played it, and each trick went to the seat that led next.</summary>
    private static void AssertAgrees(SeatSight sight, WorldSampler sampler, MatchState world, int[] seats, int[] cards)
    {
        var own = new KnownCard[CardIds.HandSize];
        world.DealtHand(sampler.SimSeat(sight.Seat), own);
        var ownDealt = sight.Hand.ToArray().Concat(cards.Where((_, i) => seats[i] == sight.Seat));
        Assert.Equal(ownDealt.Order(), own.Select(c => c.CardId).Order());
        if (sight.KnowsAnnouncement) Assert.Equal((sight.Schlag, sight.Trumpf), (world.Schlag, world.Trumpf));

        var replay = MatchState.Start(sight.Rules, (min, _) => min);
        if (sight.Switched) replay.SwitchAnnouncers();
        replay.Redeal(world.Deck);
        replay.Announce(world.Schlag, world.Trumpf);
        for (int i = 0; i < cards.Length; i++)
        {
            Assert.Equal(sampler.SimSeat(seats[i]), replay.Turn);
            Assert.Contains(cards[i], Legal(replay));
            replay.Play(cards[i]);
        }
        Assert.Equal(sampler.SimSeat(sight.Seat), replay.Turn);
    }

    private static int Id(int color, int number) => CardIds.IdOf(color, number);

    /// <summary>
    /// Two seats, Schlag 7, trump colour 0. Seat 1 has taken two tricks, seat 2 one; seat 1 leads its colour-1 Ass into
    /// the fourth. Seat 2 holds a colour-2 Unter and either the Rechter, which takes this trick (and leaves the game round
    /// to seat 1's unseen last card), or a colour-2 Ober, which loses the game round whatever it does.
    /// </summary>
    private static SeatSight FourthTrick(bool withRechter)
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

    [Fact]
    public void Stark_saves_the_game_round_with_the_one_card_that_takes_the_trick()
    {
        var advice = new StarkPlayer(Quick).ChooseCard(FourthTrick(withRechter: true));
        Assert.Equal(Id(0, 7), advice.CardId);
        Assert.Equal(1.0, advice.TrickShare);
        Assert.InRange(advice.GameRoundShare, 0.1, 0.9);
    }

    [Fact]
    public void Stark_tells_how_often_the_hand_s_best_card_for_the_trick_takes_it()
    {
        var advice = new StarkPlayer(Quick).ChooseCard(FourthTrick(withRechter: false));
        Assert.Equal((0.0, 0.0), (advice.TrickShare, advice.BestTrickShare));
        Assert.Equal(1.0, new StarkPlayer(Quick).ChooseCard(FourthTrick(withRechter: true)).BestTrickShare);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Stark_holds_a_raise_it_is_sure_to_win_and_goes_when_holding_only_costs_more(bool withRechter, bool holds)
    {
        var sight = FourthTrick(withRechter);
        Assert.Equal(holds, new StarkPlayer(Quick).ShouldHold(sight, stake: 2, refusalPoints: 2, raisingTeamTotal: 0));
        // Going would hand the other team the match: it holds whatever its cards.
        Assert.True(new StarkPlayer(Quick).ShouldHold(sight, stake: 2, refusalPoints: 2, raisingTeamTotal: 13));
    }

    [Fact]
    public void The_same_seed_gives_the_same_choice()
    {
        var rules = MatchRules.Default with { NumberPlayers = 4 };
        for (int seed = 1; seed <= 10; seed++)
        {
            var (state, seats, cards) = MidRound(rules, seed, 2 + seed);
            if (state.Phase != MatchPhase.Playing) continue;
            var sight = SeatSight.Of(state, state.Turn, seats, cards);
            var options = new StarkOptions(200, null, seed);
            Assert.Equal(new StarkPlayer(options).ChooseCard(sight), new StarkPlayer(options).ChooseCard(sight));
        }
    }

    [Fact]
    public void The_play_outs_allocate_nothing_however_many_worlds_are_sampled()
    {
        var (state, seats, cards) = MidRound(MatchRules.Default with { NumberPlayers = 4, IsBlindWatten = false }, 11, 6);
        var sight = SeatSight.Of(state, state.Turn, seats, cards);
        long Allocated(int worlds)
        {
            var player = new StarkPlayer(new StarkOptions(worlds, null, 1));
            long before = GC.GetAllocatedBytesForCurrentThread();
            player.ChooseCard(sight);
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Allocated(10);
        Assert.InRange(Allocated(2000) - Allocated(10), -256, 256);
    }

    [Theory]
    [MemberData(nameof(Tables))]
    public void Matches_between_Stark_and_the_rule_based_computer_reach_the_target(MatchRules rules)
    {
        for (int seed = 1; seed <= 4; seed++)
        {
            var result = new StarkMatch(rules, seed, 1 + seed % 2, new StarkOptions(20, null, seed)).Play();
            int[] totals = [result.Total1, result.Total2];
            Assert.InRange(result.Winner, 1, 2);
            Assert.True(totals[result.Winner - 1] >= rules.SettingPointsMax && totals[2 - result.Winner] < rules.SettingPointsMax);
        }
    }
}
