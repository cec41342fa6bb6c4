using Brisolo.Rules.Meister;
using Brisolo.Rules.Simulation;
using Brisolo.Rules.Stark;
using Brisolo.Rules.Tests.Stark;
using static Brisolo.Rules.Tests.Positions;

namespace Brisolo.Rules.Tests.Meister;

public sealed class MeisterTests
{
    private static readonly MeisterOptions Quick = new(40, null, 5);

    [Theory]
    [MemberData(nameof(StarkTests.Tables), MemberType = typeof(StarkTests))]
    public void Meister_plays_only_legal_cards_and_judges_every_one_of_them(MatchRules rules)
    {
        var meister = new MeisterPlayer(Quick);
        for (int seed = 1; seed <= 30; seed++)
        {
            var (state, seats, cards) = MidRound(rules, seed, seed % (rules.NumberPlayers * 4));
            if (state.Phase != MatchPhase.Playing) continue;
            var sight = SeatSight.Of(state, state.Turn, seats, cards);
            var legal = Legal(state);
            Assert.Contains(meister.ChooseCard(sight).CardId, legal);
            var judged = meister.JudgeCards(sight);
            Assert.Equal(legal.Order(), judged.Choices.Select(c => c.Choice).Order());
            Assert.All(judged.Choices, c => Assert.InRange(c.Share, 0, 1));
        }
    }

    /// <summary>Meister is given nothing but the seat's view, so its choice can depend on nothing else; and it draws its
    /// deals from the seed and that view, so it repeats itself.</summary>
    [Theory]
    [InlineData(2)]
    [InlineData(4)]
    public void The_same_seed_and_the_same_view_give_the_same_choice(int seats)
    {
        var rules = MatchRules.Default with { NumberPlayers = seats };
        for (int seed = 1; seed <= 8; seed++)
        {
            var (state, seatsPlayed, cards) = MidRound(rules, seed, 1 + seed % seats);
            if (state.Phase != MatchPhase.Playing) continue;
            var sight = SeatSight.Of(state, state.Turn, seatsPlayed, cards);
            var options = new MeisterOptions(60, null, seed);
            var first = new MeisterPlayer(options);
            var advice = first.ChooseCard(sight);
            first.ChooseSchlag(sight);
            Assert.Equal(advice, first.ChooseCard(sight));
            Assert.Equal(advice, new MeisterPlayer(options).ChooseCard(SeatSight.Of(state, state.Turn, seatsPlayed, cards)));
        }
    }

    [Fact]
    public void Meister_saves_the_game_round_with_the_one_card_that_takes_the_trick()
    {
        var advice = new MeisterPlayer(Quick).ChooseCard(FourthTrick(withRechter: true));
        Assert.Equal(Id(0, 7), advice.CardId);
        Assert.Equal(1.0, advice.TrickShare);
        Assert.InRange(advice.GameRoundShare, 0.1, 0.9);
        // Without the Rechter every card loses the game round.
        var judged = new MeisterPlayer(Quick).JudgeCards(FourthTrick(withRechter: false));
        Assert.All(judged.Choices, c => Assert.Equal(0, c.Share));
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Meister_holds_a_raise_it_may_win_and_goes_when_holding_only_costs_more(bool withRechter, bool holds)
    {
        var sight = FourthTrick(withRechter);
        Assert.Equal(holds, new MeisterPlayer(Quick).ShouldHold(sight, stake: 2, refusalPoints: 2, raisingTeamTotal: 0));
        // Going would hand the other team the match: it holds whatever its cards.
        Assert.True(new MeisterPlayer(Quick).ShouldHold(sight, stake: 2, refusalPoints: 2, raisingTeamTotal: 13));
    }

    [Fact]
    public void Meister_raises_only_when_its_team_is_all_but_sure_of_the_game_round()
    {
        // Schlag 7, trump colour 0: seat 1 holds the Guter, the Rechter and the other three Schlag cards, and leads.
        int[] seat1 = [Id(0, 8), Id(0, 7), Id(1, 7), Id(2, 7), Id(3, 7)];
        int[] seat2 = [Id(1, 14), Id(1, 13), Id(2, 14), Id(0, 14), Id(3, 9)];
        var deck = new DeckOrder();
        var order = seat1.Concat(seat2).ToList();
        order.AddRange(Enumerable.Range(0, CardIds.DeckSize).Except(order));
        for (int i = 0; i < order.Count; i++) deck[i] = (byte)order[i];
        var state = MatchState.Start(MatchRules.Default with { IsBlindWatten = false }, (min, _) => min);
        state.Redeal(deck);
        state.Announce(7, 0);
        var meister = new MeisterPlayer(Quick);
        Assert.True(meister.ShouldRaise(SeatSight.Of(state, 1, [], []), stake: 2));
        state.Play(Id(1, 7));
        Assert.False(meister.ShouldRaise(SeatSight.Of(state, 2, [1], [Id(1, 7)]), stake: 2));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Meister_weighs_every_number_and_colour_it_holds_and_Nichts_where_the_room_allows_it(bool canChooseNothing)
    {
        var rules = MatchRules.Default with { NumberPlayers = 4, CanChooseNothing = canChooseNothing };
        var state = MatchState.Start(rules, (min, _) => min);
        var sight = SeatSight.Of(state, state.Roles.Schlag, [], []);
        var hand = sight.Hand.ToArray();
        var meister = new MeisterPlayer(Quick);
        var numbers = hand.Select(CardIds.NumberOf).Distinct().Concat(canChooseNothing ? [CardIds.NichtsNumber] : []);
        Assert.Equal(numbers.Order(), meister.JudgeSchlag(sight).Choices.Select(c => c.Choice).Order());
        Assert.Contains(meister.ChooseSchlag(sight), numbers);
        var colorSight = SeatSight.Of(state, state.Roles.Color, [], []);
        var colors = colorSight.Hand.ToArray().Select(CardIds.ColorOf).Distinct().Concat(canChooseNothing ? [CardIds.NichtsColor] : []);
        Assert.Equal(colors.Order(), meister.JudgeTrumpf(colorSight).Choices.Select(c => c.Choice).Order());
    }

    [Fact]
    public void Judging_cards_allocates_nothing_however_many_worlds_are_solved()
    {
        var (state, seats, cards) = MidRound(MatchRules.Default with { NumberPlayers = 4, IsBlindWatten = false }, 11, 2);
        var sight = SeatSight.Of(state, state.Turn, seats, cards);
        long Allocated(int worlds)
        {
            var player = new MeisterPlayer(new MeisterOptions(worlds, null, 1));
            player.ChooseCard(sight);
            long before = GC.GetAllocatedBytesForCurrentThread();
            player.ChooseCard(sight);
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Assert.InRange(Allocated(1000) - Allocated(10), -256, 256);
    }

    [Theory]
    [MemberData(nameof(StarkTests.Tables), MemberType = typeof(StarkTests))]
    public void Matches_between_Meister_and_Stark_reach_the_target(MatchRules rules)
    {
        var meister = new MeisterPlayer(new MeisterOptions(12, null, 1));
        for (int seed = 1; seed <= 2; seed++)
        {
            var stark = new StarkPlayer(new StarkOptions(12, null, seed));
            var result = (seed % 2 == 0 ? new ComputerMatch(rules, seed, seed, meister, stark) : new ComputerMatch(rules, seed, seed, stark, meister)).Play();
            int[] totals = [result.Total1, result.Total2];
            Assert.InRange(result.Winner, 1, 2);
            Assert.True(totals[result.Winner - 1] >= rules.SettingPointsMax && totals[2 - result.Winner] < rules.SettingPointsMax);
        }
    }
}
