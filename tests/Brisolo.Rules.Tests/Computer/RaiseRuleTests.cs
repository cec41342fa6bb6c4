/*
 * Pins down when the computer raises, when it holds a raise and which tip it gives, as tables of
 * situations run through RaiseRules. Most rows change a neutral base situation in the few fields
 * they are about and list the random numbers the rule may draw, in order. Draws serves those
 * numbers and fails on an unplanned one, so a row fixes the number of draws as well as the result.
 */
using Brisolo.Rules.Computer;

namespace Brisolo.Rules.Tests.Computer;

public class RaiseRuleTests
{
    /// <summary>
    /// Level scores, one card on the table and no bar to raising, so a row's outcome comes from the
    /// fields it overrides.
    /// </summary>
    private static readonly RaiseSituation Open = new(BietenIsAllowed: true, EsGehenDie4: false, CurrPoints4: false,
        CardsOnTable: 1, PlayerNr: 4, IsBlind: false, OwnTeamScore: 20, OtherTeamScore: 20, TrickNumber: 1);

    /// <summary>
    /// An empty draw list means the rule must decide before it asks for a number. The first draw
    /// picks between no raise (18), a bluff (2) and a comparison of scores (10, 17). The second is
    /// the margin the lead must exceed: 50 - 20 = 30 beats 29 but not 30.
    /// </summary>
    public static TheoryData<string, RaiseSituation, int[], bool> RaiseCases => new()
    {
        { "not allowed", Open with { BietenIsAllowed = false }, [], false },
        { "es gehen die 4", Open with { EsGehenDie4 = true }, [], false },
        { "four go against this team", Open with { CurrPoints4 = true }, [], false },
        { "trick complete", Open with { CardsOnTable = 4 }, [], false },
        { "no raise this time", Open, [18], false },
        { "bluff of a seeing seat, scores aside", Open with { OwnTeamScore = 0, OtherTeamScore = 60 }, [2], true },
        { "a blind seat does not bluff", Open with { IsBlind = true }, [2], false },
        { "even scores", Open, [10], false },
        { "lead beyond the margin", Open with { OwnTeamScore = 50 }, [10, 29], true },
        { "lead equal to the margin is not enough", Open with { OwnTeamScore = 50 }, [17, 30], false },
        { "blind seat before the third trick", Open with { OwnTeamScore = 60, IsBlind = true, TrickNumber = 2 }, [10, 10], false },
        { "blind seat from the third trick", Open with { OwnTeamScore = 60, IsBlind = true, TrickNumber = 3 }, [10, 10], true },
    };

    [Theory]
    [MemberData(nameof(RaiseCases))]
    public void Computer_raises(string _, RaiseSituation situation, int[] draws, bool expected)
    {
        var random = new Draws(draws);
        Assert.Equal(expected, RaiseRules.ShouldRaise(situation, random.Range));
        Assert.True(random.AllUsed);
    }

    private static readonly AnswerSituation Even = new(OwnTeamScore: 20, OtherTeamScore: 20, Gestrichen: false, EsGehenDie4: false, Tip: null);

    /// <summary>
    /// A positive tip works like 10 points on the own score, which must then be strictly higher: 20
    /// + 10 beats 29 but only ties 30. Blanks and line breaks around the tip do not matter.
    /// </summary>
    public static TheoryData<string, AnswerSituation, int[], bool> AnswerCases => new()
    {
        { "no tip, a tie is not higher", Even, [], false },
        { "stronger cards", Even with { OwnTeamScore = 21 }, [], true },
        { "struck without four going", Even with { Gestrichen = true }, [], true },
        { "positive tip outweighs a gap below 10", Even with { OtherTeamScore = 29, Tip = " Ja, ich würde halten\n" }, [], true },
        { "positive tip not enough against 10", Even with { OtherTeamScore = 30, Tip = "Ja, ich würde halten" }, [], false },
        { "negative tip", Even with { OwnTeamScore = 29, Tip = "Nein, ich habe nichts" }, [], false },
        { "the computer's own no is not read", Even with { OwnTeamScore = 21, Tip = RaiseRules.TipNotHold }, [], true },
        { "four go: two chances in three to hold", Even with { EsGehenDie4 = true, Gestrichen = true }, [1], true },
        { "four go: the third chance goes", Even with { EsGehenDie4 = true }, [0], false },
    };

    [Theory]
    [MemberData(nameof(AnswerCases))]
    public void Computer_answers_a_raise(string _, AnswerSituation situation, int[] draws, bool expected)
    {
        var random = new Draws(draws);
        Assert.Equal(expected, RaiseRules.ShouldHold(situation, random.Range));
        Assert.True(random.AllUsed);
    }

    /// <summary>
    /// A blind seat that does not know gets the unsure tip even with a lead of 10; once it knows,
    /// the scores decide again.
    /// </summary>
    [Theory]
    [InlineData(30, 20, false, false, RaiseRules.TipHold)]
    [InlineData(20, 20, false, false, RaiseRules.TipNotHold)]
    [InlineData(30, 20, true, false, RaiseRules.TipUnsure)]
    [InlineData(30, 20, true, true, RaiseRules.TipHold)]
    public void Computer_tip(int own, int other, bool blind, bool knows, string expected) =>
        Assert.Equal(expected, RaiseRules.Tip(own, other, blind, knows));
}
