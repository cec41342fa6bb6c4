using Brisolo.Rules.Computer;
using Brisolo.Rules.Simulation;
using Brisolo.Rules.Stark;
using static Brisolo.Rules.Tests.Positions;

namespace Brisolo.Rules.Tests.Stark;

public sealed class StarkTests
{
    /// <summary>
    /// Samples 60 worlds from seed 5, few enough to keep the tests short.
    /// </summary>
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

    [Theory]
    [MemberData(nameof(Tables))]
    public void Stark_plays_only_legal_cards_and_every_sampled_world_agrees_with_what_its_seat_saw(MatchRules rules)
    {
        for (int seed = 1; seed <= 40; seed++)
        {
            // The remainder gives 0 to 7 cards with two seats and 0 to 15 with four, so at least
            // one of the five tricks is still untouched. Game rounds already decided by then are
            // skipped.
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
        // The hand in sight lacks the cards already played, so the seat's own plays are added to
        // get back its five dealt cards. Sorting then removes the order of dealing.
        var ownDealt = sight.Hand.ToArray().Concat(cards.Where((_, i) => seats[i] == sight.Seat));
        Assert.Equal(ownDealt.Order(), own.Select(c => c.CardId).Order());
        // A seat that does not know the announcement may get another one in the sampled world, so
        // only a knowing seat is compared.
        if (sight.KnowsAnnouncement) Assert.Equal((sight.Schlag, sight.Trumpf), (world.Schlag, world.Trumpf));

        // The replay starts a fresh match whose seats are numbered as in the world, hence SimSeat
        // around each real seat. The deck from this start is replaced by Redeal, and the switch
        // must come before the announcement.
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
        // After the last known card the turn must have reached the deciding seat, which also
        // checks the winner of a trick just completed.
        Assert.Equal(sampler.SimSeat(sight.Seat), replay.Turn);
    }

    [Fact]
    public void Stark_saves_the_game_round_with_the_one_card_that_takes_the_trick()
    {
        var advice = new StarkPlayer(Quick).ChooseCard(FourthTrick(withRechter: true));
        Assert.Equal(Id(0, 7), advice.CardId);
        // The Rechter takes the trick in all sampled worlds, so the share is exactly 1. The game
        // round share stays in between because seat 1's last card differs from world to world.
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
        // Without the Rechter the game round is lost, and holding would only raise the price above
        // the 2 points of going. In the second check going would bring the raising team to 13 + 2
        // = 15.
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
            // Two separate players are used, so no state left from one choice can influence the
            // other; the whole advice is compared, not just the card.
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
            // The player is built before the first reading, so only what ChooseCard allocates is
            // counted.
            var player = new StarkPlayer(new StarkOptions(worlds, null, 1));
            long before = GC.GetAllocatedBytesForCurrentThread();
            player.ChooseCard(sight);
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
        // Warms up first, so one-off allocations do not fall into the comparison.
        Allocated(10);
        // The fixed cost of a choice cancels out in the difference. Even one object of 24 bytes
        // per world would add 1990 * 24 = 47760 bytes, far beyond the 256 allowed.
        Assert.InRange(Allocated(2000) - Allocated(10), -256, 256);
    }

    [Theory]
    [MemberData(nameof(Tables))]
    public void Matches_between_Stark_and_the_rule_based_computer_reach_the_target(MatchRules rules)
    {
        for (int seed = 1; seed <= 4; seed++)
        {
            var stark = new StarkPlayer(new StarkOptions(20, null, seed));
            var result = (seed % 2 == 0 ? new ComputerMatch(rules, seed, seed, stark, null) : new ComputerMatch(rules, seed, seed, null, stark)).Play();
            int[] totals = [result.Total1, result.Total2];
            Assert.InRange(result.Winner, 1, 2);
            Assert.True(totals[result.Winner - 1] >= rules.SettingPointsMax && totals[2 - result.Winner] < rules.SettingPointsMax);
        }
    }
}
