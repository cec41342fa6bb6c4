using Brisolo.Rules.Computer;
using static Brisolo.Rules.Tests.Computer.Hands;

namespace Brisolo.Rules.Tests.Computer;

public class ExchangeRuleTests
{
    // C = largest colour count, N = largest number count
    [Theory]
    [InlineData(AnnouncerRole.Schlag, "7/0 7/1 7/2 7/3 9/0", true)]   // C 2, N 4: a hand of numbers gives the Schlag away
    [InlineData(AnnouncerRole.Schlag, "7/0 7/1 7/2 9/3 10/0", false)] // C 2, N 3
    [InlineData(AnnouncerRole.Schlag, "7/0 8/0 9/0 7/1 7/2", false)]  // C 3
    [InlineData(AnnouncerRole.Farbe, "7/0 8/0 9/0 10/1 11/2", true)]  // C 3: a hand of colour takes the Schlag
    [InlineData(AnnouncerRole.Farbe, "7/0 7/1 8/0 8/1 11/2", true)]   // C 2, N 2
    [InlineData(AnnouncerRole.Farbe, "7/0 7/1 7/2 9/3 10/0", false)]  // C 2, N 3
    [InlineData(AnnouncerRole.None, "7/0 8/0 9/0 10/0 11/0", false)]
    public void Switch_of_announcers(AnnouncerRole role, string hand, bool expected) =>
        Assert.Equal(expected, ExchangeRules.AcceptSwitch(role, Of(hand)));

    [Theory]
    [InlineData(AnnouncerRole.Schlag, "7/0 8/1 9/2 10/3 11/0", new[] { 0 }, true)]  // C 2: one chance in five
    [InlineData(AnnouncerRole.Schlag, "7/0 8/1 9/2 10/3 11/0", new[] { 4 }, false)]
    [InlineData(AnnouncerRole.Schlag, "7/0 8/0 9/0 10/1 11/2", new int[0], false)] // C 3
    [InlineData(AnnouncerRole.Farbe, "7/0 8/1 9/2 10/3 11/0", new int[0], true)]   // N 1
    [InlineData(AnnouncerRole.Farbe, "7/0 7/1 8/2 9/3 10/0", new[] { 0 }, true)]   // N 2: one chance in four
    [InlineData(AnnouncerRole.Farbe, "7/0 7/1 8/2 9/3 10/0", new[] { 3 }, false)]
    [InlineData(AnnouncerRole.Farbe, "7/0 7/1 7/2 9/3 10/0", new int[0], false)]   // N 3
    public void Better_cards(AnnouncerRole role, string hand, int[] draws, bool expected)
    {
        var random = new Draws(draws);
        Assert.Equal(expected, ExchangeRules.AcceptBetterCards(role, Of(hand), random.Range));
        Assert.True(random.AllUsed);
    }
}
