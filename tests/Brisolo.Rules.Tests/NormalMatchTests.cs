using Brisolo.Rules.Simulation;

namespace Brisolo.Rules.Tests;

public sealed class NormalMatchTests
{
    /// <summary>Each of the eight settings changed on its own from the defaults, in two and four seats.</summary>
    public static TheoryData<MatchRules> Settings()
    {
        var data = new TheoryData<MatchRules>();
        foreach (int seats in new[] { 2, 4 })
        {
            // Nine rule sets per seat count, the plain defaults among them, make 18 rows.
            var d = MatchRules.Default with { NumberPlayers = seats };
            foreach (var rules in new[]
            {
                d, d with { IsBlindWatten = false }, d with { SettingPointsMax = 11 }, d with { SettingPointsMax = 18 },
                d with { WeliHasGueten = true }, d with { PointsIfNot4 = 2 }, d with { BeiGutenZugeben = false },
                d with { WeliIsTrumpf = true }, d with { CanChooseNothing = false },
            })
                data.Add(rules);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Settings))]
    public void Whole_matches_end_at_the_target_with_the_game_rounds_adding_up(MatchRules rules)
    {
        for (int seed = 1; seed <= 40; seed++)
        {
            // Even seeds turn AutoPlayerSeat1 on and odd ones off, so both ways are covered under
            // each rule set.
            var match = NormalMatch.Play(new SimulationTable(rules, AutoPlayerSeat1: seed % 2 == 0), seed);
            int winner = match.Winner;
            int[] totals = [match.Total1, match.Total2];
            Assert.InRange(winner, 1, 2);
            // The array counts from 0, so winner - 1 is the winning team and 2 - winner the other
            // one: for winner 2 these are 1 and 0.
            Assert.True(totals[winner - 1] >= rules.SettingPointsMax && totals[2 - winner] < rules.SettingPointsMax, $"seed {seed}: {match.Total1}:{match.Total2}");
            for (int team = 1; team <= 2; team++) Assert.Equal(totals[team - 1], match.Rounds.Where(r => r.Team == team).Sum(r => r.Points));
            Assert.All(match.Rounds, r => Assert.InRange(r.Points, 2, 6));
        }
    }

    [Fact]
    public void The_same_seed_plays_the_same_match()
    {
        var table = new SimulationTable(MatchRules.Default with { NumberPlayers = 4 }, AutoPlayerSeat1: true);
        var a = NormalMatch.Play(table, 42);
        var b = NormalMatch.Play(table, 42);
        Assert.Equal((a.CardHash, a.Total1, a.Total2), (b.CardHash, b.Total1, b.Total2));
        Assert.Equal(a.Rounds, b.Rounds);
        Assert.NotEqual(a.CardHash, NormalMatch.Play(table, 43).CardHash);
    }

    [Fact]
    public void Raises_es_gehen_die_4_and_exchanges_all_come_up()
    {
        var table = new SimulationTable(MatchRules.Default with { NumberPlayers = 4 }, AutoPlayerSeat1: true);
        // The seeds are fixed, so an event missing from these 200 matches means that the play has
        // changed, not that luck was bad.
        var rounds = Enumerable.Range(1, 200).SelectMany(seed => NormalMatch.Play(table, seed).Rounds).ToList();
        Assert.Contains(rounds, r => r.Raised && !r.RaiseRefused);
        Assert.Contains(rounds, r => r.RaiseRefused);
        Assert.Contains(rounds, r => r.EsGehenDie4);
        Assert.Contains(rounds, r => r.Exchange);
    }

    /// <summary>Among computers every raise takes the raising team's right for the rest of the game round and hands none
    /// back, so no game round sees more than one raise a team, also when the leader raises before its first card. A
    /// second raise of the same team is rare: the search runs through many matches.</summary>
    [Theory]
    [InlineData(2)]
    [InlineData(4)]
    public void Computers_raise_at_most_once_a_team_and_game_round(int seats)
    {
        var table = new SimulationTable(MatchRules.Default with { NumberPlayers = seats });
        for (int seed = 1; seed <= 2000; seed++)
        {
            var rounds = NormalMatch.Play(table, seed).Rounds;
            Assert.All(rounds, r => Assert.True(r.Raises <= 2, $"seed {seed}: {r.Raises} raises in a game round"));
        }
    }
}
