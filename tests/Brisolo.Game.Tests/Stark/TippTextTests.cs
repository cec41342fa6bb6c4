using Brisolo.Game.TableUI.Tipp;
using Brisolo.Rules;
using Brisolo.Rules.Stark;

namespace Brisolo.Game.Tests.Stark;

public sealed class TippTextTests
{
    private static readonly int EichelZehn = CardIds.IdOf(3, 10);

    public static TheoryData<string, CardAdvice, string> Cases => new()
    {
        { "the card takes the trick now and then", new(EichelZehn, 0.5, 0.42, 400, 0.42), "Tipp: Eichel-Zehn – gewinnt den Stich in 42 %, die Runde in 50 % der Fälle" },
        { "no card takes the trick", new(EichelZehn, 0.4, 0, 400, 0), "Tipp: Keine Karte gewinnt den Stich; Eichel-Zehn gibt am wenigsten her und gewinnt die Runde in 40 %" },
        { "no card takes it in a whole percent of the deals", new(EichelZehn, 0.4, 0.004, 400, 0.004), "Tipp: Keine Karte gewinnt den Stich; Eichel-Zehn gibt am wenigsten her und gewinnt die Runde in 40 %" },
        { "another card would take the trick", new(EichelZehn, 0.3, 0, 400, 0.6), "Tipp: Eichel-Zehn – gewinnt den Stich nicht, aber am häufigsten die Runde: in 30 %" },
        { "judged on no deal", new(EichelZehn, 0, 0, 0, 0), "Tipp: Eichel-Zehn" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_tip_that_never_takes_the_trick_says_why(string _, CardAdvice advice, string text) => Assert.Equal(text, TippText.Of(advice));
}
