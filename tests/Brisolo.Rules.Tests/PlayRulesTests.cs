using static Brisolo.Rules.Tests.Computer.Hands;

namespace Brisolo.Rules.Tests;

public sealed class PlayRulesTests
{
    /// <summary>Schlag, trump, the table in placement order, the hand, blind, Bei Guten zugeben, the playable cards.</summary>
    public static TheoryData<int, int, string, string, bool, bool, string> Cases => new()
    {
        // Trump led: an ordinary trump and a Schlag card may follow while neither Guter nor Rechter lies; plain cards not.
        { 10, 1, "9/1", "12/1 10/3 8/0", false, true, "12/1 10/3" },
        // Once the Rechter lies, a plain Schlag card no longer answers trump.
        { 10, 1, "10/1 9/1", "12/1 10/3 8/0", false, true, "12/1" },
        // The Rechter as only trump is never forced out.
        { 10, 1, "9/1", "10/1 8/0 13/2", false, true, "10/1 8/0 13/2" },
        // Rechter and Guter as the only trumps: still free.
        { 10, 1, "9/1", "10/1 11/1 13/2", false, true, "10/1 11/1 13/2" },
        // The Rechter beside an ordinary trump: trump is demanded.
        { 10, 1, "9/1", "10/1 13/1 13/2", false, true, "10/1 13/1" },
        // Another colour led: nothing has to be followed.
        { 9, 2, "12/0", "8/0 13/2 7/3", false, true, "8/0 13/2 7/3" },
        // A blind seat may play anything.
        { 10, 1, "9/1", "12/1 8/0", true, true, "12/1 8/0" },
        // Bei Guten zugeben off: a led Guter binds nobody.
        { 10, 1, "11/1", "12/1 10/3 8/0", false, false, "12/1 10/3 8/0" },
        // Bei Guten zugeben on: trump only, and not the plain Schlag card, because the Guter lies.
        { 10, 1, "11/1", "12/1 10/3 8/0", false, true, "12/1" },
        // Weli as Schlag led (its own colour, trump 0): trump is demanded.
        { 6, 0, "W", "12/0 10/3", false, true, "12/0" },
        // No trump in hand: free.
        { 10, 1, "9/1", "12/0 8/3", false, true, "12/0 8/3" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Only_trump_has_to_be_followed_and_only_when_trump_is_led(int schlag, int trumpf, string table, string hand,
        bool blind, bool beiGutenZugeben, string playable)
    {
        var trick = Of(table);
        var cards = Of(hand);
        var moment = new PlayMoment(true, false, true, new CardRoles(schlag, trumpf, false), trick[0].Color, trick[0].Number, blind, beiGutenZugeben);
        Assert.Equal(Of(playable), cards.Where(c => PlayRules.IsPlayable(c, cards, trick, moment)));
    }

    [Theory]
    // Leading: any card. Out of turn or paused: nothing once both are announced, everything while announcing.
    [InlineData(true, false, true, true)]
    [InlineData(false, false, true, false)]
    [InlineData(true, true, true, false)]
    [InlineData(false, false, false, true)]
    public void Out_of_turn_a_card_only_serves_to_announce(bool myTurn, bool paused, bool announced, bool playable)
    {
        var hand = Of("12/1 8/0");
        var moment = new PlayMoment(myTurn, paused, announced, new CardRoles(10, 1, false), CardIds.None, CardIds.None, false, true);
        Assert.Equal(playable, PlayRules.IsPlayable(hand[1], hand, paused ? Of("9/1") : [], moment));
    }
}
