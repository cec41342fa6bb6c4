using Brisolo.Game.Cards;
using Brisolo.Platform.Engine;
using Brisolo.Platform.UI;

namespace Brisolo.Game.Tests.Cards;

public sealed class TrickTableTests
{
    /// <summary>
    /// The slots and the won-trick panel are children of the same object, so the panel is filtered
    /// out by name. The list index is the place on the table, not the seat number: seat 3 is at
    /// index 1, seat 2 at index 2 and seat 4 at index 3.
    /// </summary>
    private static List<GameObject> Slots(CardTable table) =>
        table.Table.gameObject.Children.Where(c => c.Name != CardPlacings.WonRoundPanelName).ToList();

    private static GameObject Panel(CardTable table) => table.Table.GO_DashboardWonRound!;

    private static string Counter(CardTable table) => Panel(table).FindChild("ButtonWonRound/Counter")!.GetComponent<Text>()!.text;

    /// <summary>
    /// The first child of a slot is its winning mark.
    /// </summary>
    private static bool Marked(GameObject slot) => slot.Children[0].activeSelf;

    [Theory]
    [InlineData(2)]
    [InlineData(4)]
    public void The_table_keeps_one_slot_per_seat_and_the_trick_is_complete_with_one_card_per_seat(int playerNr)
    {
        using var table = new CardTable(playerNr);
        Assert.Equal(playerNr, Slots(table).Count);
        Assert.Equal(CardPlacings.WonRoundPanelName, table.Table.gameObject.Children[^1].Name);

        table.Match.currentPlayerNr = 1;
        // The loop counter doubles as card id, so each seat plays a different card. Completeness
        // is checked before each card, the empty table included.
        for (int played = 0; played < playerNr; played++)
        {
            Assert.False(table.Table.checkAllCardsPlaced());
            table.Table.PlaceCard(played);
        }
        Assert.True(table.Table.checkAllCardsPlaced());
    }

    [Fact]
    public void Cards_lie_in_front_of_their_seats_keyed_by_placement_order_and_the_first_one_leads()
    {
        using var table = new CardTable();
        table.Announce(10, 0);
        table.Match.currentPlayerNr = 3;
        foreach (var card in Notation.Cards("9/1 W 14/2 10/0")) table.Table.PlaceCard(card);

        var trick = table.Table.placedCards;
        Assert.Equal([0, 1, 2, 3], trick.Keys.Order());
        // Keys count placements, not seats: starting at seat 3 the turn wraps after seat 4, so key
        // 2 belongs to seat 1.
        Assert.Equal([3, 4, 1, 2], Enumerable.Range(0, 4).Select(k => trick[k].PlayerNr));
        Assert.Equal("9/1 W 14/2 10/0", Notation.Names(Enumerable.Range(0, 4).Select(k => trick[k].CardId)));
        // Only the first card sets the led colour and number; the three after it leave them at
        // 9/1.
        Assert.Equal((1, 9), (table.Deck.cardFirstColor, table.Deck.cardFirstNumber));

        // Seat 3 sits opposite seat 1, seat 4 at position 3.
        var slots = Slots(table);
        // 9/1 is id 1 * 8 + 9 - 7 = 10, so the sprite is called card10.
        Assert.Equal($"card{Notation.Card("9/1")}", slots[1].GetComponent<Image>()!.sprite!.Name);
        Assert.Equal($"card{CardIds.Weli}", slots[3].GetComponent<Image>()!.sprite!.Name);
        Assert.All(slots, s => Assert.True(s.GetComponent<Image>()!.enabled));
    }

    [Fact]
    public void Clearing_the_table_hides_the_cards_and_starts_a_new_trick()
    {
        using var table = new CardTable();
        // Two cards of four: clearing must also work on a trick that is not complete.
        table.PlayTrick("1:9/1 2:13/3");
        table.Table.resetTable();
        Assert.Empty(table.Table.placedCards);
        Assert.All(Slots(table), s => Assert.False(s.GetComponent<Image>()!.enabled));

        table.PlayTrick("2:8/0");
        table.Table.ResetCardsPlaced();
        Assert.Empty(table.Table.placedCards);
        Assert.False(Slots(table)[2].GetComponent<Image>()!.enabled);
    }

    [Fact]
    public void A_card_of_a_seat_without_a_place_or_outside_the_deck_is_not_placed()
    {
        using var table = new CardTable();
        // Takes away seat 4's place, so its card has nowhere to lie.
        table.Table.placingCardsPlayerPos.Remove(4);
        table.Play(4, 3);
        table.Play(1, CardIds.Nichts);
        Assert.Empty(table.Table.placedCards);
        // A refused card must not become the led card either, or it would bind the seats that
        // follow.
        Assert.Equal(-1, table.Deck.cardFirstColor);
    }

    [Fact]
    public void Winning_marks_add_up_and_are_cleared_together_also_by_hiding_the_panel()
    {
        using var table = new CardTable();
        var slots = Slots(table);
        table.Table.SetCardsPlacingWonCoverActive(true, 2);
        Assert.Equal([false, false, true, false], slots.Select(Marked));
        table.Table.SetCardsPlacingWonCoverActive(true, 4);
        Assert.Equal([false, false, true, true], slots.Select(Marked));
        // Switching off clears the marks of both seats at once; the -1 names no seat.
        table.Table.SetCardsPlacingWonCoverActive(false, -1);
        Assert.DoesNotContain(true, slots.Select(Marked));

        table.Table.SetDashboardWonRoundActive(true, "Anna", 2);
        table.Table.SetCardsPlacingWonCoverActive(true, 3);
        table.Table.SetDashboardWonRoundActive(false, "", 0);
        Assert.False(Panel(table).activeSelf);
        Assert.DoesNotContain(true, slots.Select(Marked));
    }

    [Fact]
    public void The_won_trick_panel_names_the_winner_and_offers_the_confirmation()
    {
        using var table = new CardTable();
        table.Table.SetDashboardWonRoundActive(true, "Anna", 2);
        var panel = Panel(table);
        Assert.True(panel.activeInHierarchy);
        Assert.Equal(" Stich für <color=#FFB100>Anna</color>, Team\u00A02", panel.Children[0].Children[0].GetComponent<Text>()!.text);
        Assert.True(panel.Children[1].activeSelf);
        Assert.False(panel.Children[2].activeSelf);

        table.Table.HideDashboardWonRoundButton();
        Assert.False(panel.Children[1].activeSelf);
        Assert.True(panel.Children[2].activeSelf);

        table.Table.SetDashboardWonRoundActive(true, "Bert", 1);
        Assert.True(panel.Children[1].activeSelf);
        Assert.False(panel.Children[2].activeSelf);
    }

    [Fact]
    public void The_countdown_shows_whole_seconds_halves_to_even_and_confirms_on_the_first_frame_after_zero()
    {
        using var table = new CardTable();
        table.Table.SetDashboardWonRoundActive(true, "Anna", 1);
        var confirm = Panel(table).Children[1];
        var shown = new List<string> { Counter(table) };
        for (int frame = 0; frame < 10; frame++)
        {
            table.Device.Tick(0.5);
            shown.Add(Counter(table));
        }
        // The values left after each half second are 4.5, 4, 3.5, 3, 2.5, 2, 1.5, 1, 0.5 and 0.
        // Halves round to the even neighbour, so 4.5 and 3.5 both show 4, and 0.5 already shows 0.
        Assert.Equal(["5", "4", "4", "4", "3", "2", "2", "2", "1", "0", "0"], shown);
        // Exactly zero left does not confirm yet; the next frame, which goes below zero, does.
        Assert.True(confirm.activeSelf);

        table.Device.Tick(0.5);
        Assert.False(confirm.activeSelf);
        Assert.True(Panel(table).Children[2].activeSelf);
        table.Device.Tick(0.5);
        Assert.Equal("0", Counter(table));
    }

    [Fact]
    public void Over_short_frames_the_countdown_counts_5_to_0_and_confirms_after_five_seconds()
    {
        using var table = new CardTable();
        table.Table.SetDashboardWonRoundActive(true, "Anna", 1);
        var confirm = Panel(table).Children[1];
        var shown = new List<string>();
        double elapsed = 0;
        // The ten-second limit ends the loop if the confirmation never comes, and the range check
        // below then fails.
        while (confirm.activeSelf && elapsed < 10)
        {
            // Noted before the tick and only on a change, so the starting 5 is included and
            // repeats are left out.
            if (shown.Count == 0 || shown[^1] != Counter(table)) shown.Add(Counter(table));
            table.Device.Tick(0.1);
            elapsed += 0.1;
        }
        Assert.Equal(["5", "4", "3", "2", "1", "0"], shown);
        // Steps of 0.1 do not add up exactly in binary, and the confirmation falls on a frame
        // after zero, so the range leaves room for a little more than five seconds.
        Assert.InRange(elapsed, 5.0, 5.25);
    }

    [Fact]
    public void A_stopped_countdown_never_confirms()
    {
        using var table = new CardTable();
        table.Table.SetDashboardWonRoundActive(true, "Anna", 1);
        table.Device.Tick(1);
        table.Table.StopCounting();
        for (int frame = 0; frame < 10; frame++) table.Device.Tick(1);
        Assert.Equal("4", Counter(table));
        Assert.True(Panel(table).Children[1].activeSelf);
    }

    [Fact]
    public void Tapping_confirm_stops_the_countdown_and_shows_the_waiting_state()
    {
        using var table = new CardTable();
        table.Table.SetDashboardWonRoundActive(true, "Anna", 1);
        table.Device.Tick(1.2);
        table.Device.Input.Tap(Panel(table).Children[1]);
        Assert.False(Panel(table).Children[1].activeSelf);
        Assert.True(Panel(table).Children[2].activeSelf);
        table.Device.Tick(3);
        // 5 - 1.2 = 3.8 shows as 4. Had the countdown run on for the three further seconds, 0.8
        // would show as 1.
        Assert.Equal("4", Counter(table));
    }
}
