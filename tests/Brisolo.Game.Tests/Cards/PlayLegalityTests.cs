/*
 * Checks which hand cards a seat may tap in a given state of the trick, and how a slot shows the
 * answer. The table-driven test sets the rules, deals to seat 1, announces, plays the trick so far
 * and then compares the playable cards with the expected list. Cards are written number/colour, W
 * is the Weli, and a trick entry puts the seat before a colon, so 4:9/1 is seat 4 playing the 9 of
 * colour 1. Two further tests cover the look of a dimmed card and a slot that has already been
 * played.
 */
using Brisolo.Game.Cards;
using Brisolo.Platform.UI;

namespace Brisolo.Game.Tests.Cards;

public sealed class PlayLegalityTests
{
    /// <summary>How the seat and the match stand besides Schlag, trump colour, hand and trick.</summary>
    [Flags]
    public enum Situation
    {
        /// <summary>
        /// Each value is a separate bit, so situations can be combined. Plain still means that
        /// setting_BeiGutenZugeben is on and that seat 1 is to play.
        /// </summary>
        Plain = 0,
        BeiGutenZugebenOff = 1,
        WeliHasGueten = 2,
        WeliIsTrumpf = 4,
        Blind = 8,
        NotMyTurn = 16,
        Paused = 32,
    }

    /// <summary>Case name, Schlag, trump colour, situation, seat 1's hand, the trick so far, the cards seat 1 may play.</summary>
    public static TheoryData<string, int, int, Situation, string, string, string> Cases => new()
    {
        { "trump led: trumps and Schlag cards, nothing else", 10, 1, Situation.Plain, "12/1 10/3 8/0", "4:9/1", "12/1 10/3" },
        { "the Rechter fell: Schlag cards no longer serve", 10, 1, Situation.Plain, "12/1 10/3 8/0", "3:9/1 4:10/1", "12/1" },
        { "the Guter fell: Schlag cards no longer serve", 10, 1, Situation.Plain, "12/1 10/3 8/0", "3:9/1 4:11/1", "12/1" },
        { "the Rechter as only trump is never forced", 10, 1, Situation.Plain, "10/1 8/0 14/2", "4:9/1", "10/1 8/0 14/2" },
        { "Rechter and Guter as only trumps are never forced", 10, 1, Situation.Plain, "10/1 11/1 8/0", "4:9/1", "10/1 11/1 8/0" },
        { "the Rechter beside an ordinary trump binds", 10, 1, Situation.Plain, "10/1 12/1 8/0 10/3", "4:9/1", "10/1 12/1 10/3" },
        { "another colour led: any card, no need to follow", 10, 2, Situation.Plain, "8/0 12/2 14/0", "4:9/0", "8/0 12/2 14/0" },
        { "no trump in hand: any card", 10, 1, Situation.Plain, "8/0 14/2", "4:9/1", "8/0 14/2" },
        { "a blind seat is never bound", 10, 1, Situation.Blind, "12/1 8/0", "4:9/1", "12/1 8/0" },
        { "Bei Guten zugeben on: a led Guter demands trump", 10, 1, Situation.Plain, "12/1 10/3 8/0", "4:11/1", "12/1" },
        { "Bei Guten zugeben off: a led Guter binds nobody", 10, 1, Situation.BeiGutenZugebenOff, "12/1 10/3 8/0", "4:11/1", "12/1 10/3 8/0" },
        { "Bei Guten zugeben off: the 7 led above the Ass binds nobody", 14, 1, Situation.BeiGutenZugebenOff, "12/1 8/0", "4:7/1", "12/1 8/0" },
        { "Bei Guten zugeben off: a led trump that is no Guter still binds", 10, 1, Situation.BeiGutenZugebenOff, "12/1 8/0", "4:9/1", "12/1" },
        { "the first card of a trick is free", 10, 1, Situation.Plain, "12/1 8/0", "", "12/1 8/0" },
        { "not my turn once announced: nothing", 10, 1, Situation.NotMyTurn, "12/1 8/0", "4:9/1", "" },
        { "not my turn on an empty table: nothing", 10, 1, Situation.NotMyTurn, "12/1 8/0", "", "" },
        { "paused: nothing", 10, 1, Situation.Paused, "12/1 8/0", "4:9/1", "" },
        { "before the trump colour is announced every card stays tappable", 10, -1, Situation.NotMyTurn, "12/1 8/0", "", "12/1 8/0" },
        { "the led Weli as Schlag demands trump", 6, 0, Situation.Plain, "9/0 14/3 12/2", "4:W", "9/0" },
        { "the Weli as Schlag may answer a trump lead", 6, 0, Situation.Plain, "8/0 W 14/3", "4:9/0", "8/0 W" },
        { "with Guter for the Weli a fallen 7 of trump takes the Weli's freedom", 6, 0, Situation.WeliHasGueten, "8/0 W 14/3", "3:9/0 4:7/0", "8/0" },
        { "without Guter for the Weli the 7 of trump is an ordinary trump", 6, 0, Situation.Plain, "7/0 14/3", "4:9/0", "7/0" },
        { "with Guter for the Weli the 7 of trump is free", 6, 0, Situation.WeliHasGueten, "7/0 14/3", "4:9/0", "7/0 14/3" },
        { "weliIsTrumpf: the Weli beside the Rechter is an ordinary trump", 10, 1, Situation.WeliIsTrumpf, "10/1 W 8/0", "4:9/1", "10/1 W" },
        { "weliIsTrumpf: a led Weli demands trump", 10, 1, Situation.WeliIsTrumpf, "12/1 8/0", "4:W", "12/1" },
        { "weliIsTrumpf: the Weli as Schlag is the Rechter", 6, 3, Situation.WeliIsTrumpf, "W 8/0", "4:12/3", "W 8/0" },
    };

    /// <summary>
    /// In the cases the Rechter is the card with the Schlag's number in the trump colour and the
    /// Guter is the next number up in that colour, with 7 following 14. For Schlag 10 and trump 1
    /// these are 10/1 and 11/1; for Schlag 14 the Guter is 7/1. Schlag 6 has a Guter, the 7 of
    /// trump, only with weli_has_gueten.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Seat_may_play(string name, int schlag, int trumpf, Situation situation, string hand, string trick, string playable)
    {
        using var table = new CardTable();
        // The flag is inverted here, so a case that doesn't mention the rule runs with it switched
        // on.
        table.Match.setting_BeiGutenZugeben = !situation.HasFlag(Situation.BeiGutenZugebenOff);
        table.Match.weli_has_gueten = situation.HasFlag(Situation.WeliHasGueten);
        table.Seat(1).isBlind = situation.HasFlag(Situation.Blind);
        table.Deal(1, Notation.Cards(hand));
        table.Announce(schlag, trumpf, situation.HasFlag(Situation.WeliIsTrumpf));
        table.PlayTrick(trick);
        // Placing a card books it to currentPlayerNr and moves the turn on, so the turn under test
        // is set only after the trick has been played.
        table.Match.currentPlayerNr = situation.HasFlag(Situation.NotMyTurn) ? 3 : 1;
        table.Match.gamePaused = situation.HasFlag(Situation.Paused);

        // The comparison is of text, so expected cards must stand in hand order, and an empty
        // string means that no card may be played. For Schlag 10, trump 1 and 9/1 led, the hand
        // 12/1 10/3 8/0 gives 12/1 as trump and 10/3 as Schlag card, while 8/0 drops out. The
        // message carries the case name and the actual cards.
        Assert.True(playable == Notation.Names(table.Playable(1)), $"{name}: {Notation.Names(table.Playable(1))}");
    }

    [Fact]
    public void A_playable_card_reacts_and_is_plain_white_while_any_other_is_dimmed_to_70_percent()
    {
        using var table = new CardTable();
        table.Deal(1, Notation.Cards("12/1 8/0"));
        var cards = table.Seat(1).RemainingCards();
        var picture = cards[1].GetComponent<Image>()!;
        // An off-white start colour shows whether dimming keeps red, green and blue or overwrites
        // them.
        picture.color = new Rgba(0.9f, 0.8f, 0.7f);

        cards[1].SetCardPlacingEnabled(false);
        Assert.False(cards[1].GetComponent<Button>()!.interactable);
        Assert.Equal(new Rgba(0.9f, 0.8f, 0.7f, 0.7f), picture.color);
        // The button's own tint must stay white, or a disabled card would be dimmed twice.
        Assert.Equal(Rgba.White, cards[1].GetComponent<Button>()!.CurrentTint);

        cards[1].SetCardPlacingEnabled(true);
        Assert.True(cards[1].GetComponent<Button>()!.interactable);
        // Enabling sets full white; it does not bring back the colour the picture had before.
        Assert.Equal(Rgba.White, picture.color);
    }

    [Fact]
    public void A_played_slot_no_longer_counts_as_held()
    {
        using var table = new CardTable();
        table.Announce(10, 1);
        table.Deal(1, Notation.Cards("10/1 12/1 8/0"));
        table.PlayTrick("4:9/1");
        table.Match.currentPlayerNr = 1;
        // With 12/1 beside it the Rechter 10/1 is bound to the trump lead, so 8/0 is barred.
        Assert.Equal("10/1 12/1", Notation.Names(table.Playable(1)));

        table.Seat(1).HandCards()[1].gameObject.SetActive(false);
        // Hiding the slot of 12/1 leaves the Rechter as the only trump, which is never forced, so
        // 8/0 becomes playable. A slot counts as held only while its game object is active.
        Assert.Equal("10/1 8/0", Notation.Names(table.Playable(1)));
    }
}
