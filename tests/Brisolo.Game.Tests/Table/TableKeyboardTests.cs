using System.Numerics;
using Brisolo.Game.Cards;
using Brisolo.Game.Match;
using Brisolo.Game.Scenes;
using Brisolo.Game.TableUI;
using Brisolo.Game.Tests.Leaving;
using Brisolo.Platform.Engine;
using Brisolo.Platform.UI;

namespace Brisolo.Game.Tests.Table;

/// <summary>Playing by keys against the computer: one human on seat 1, on a real loopback server.</summary>
public class TableKeyboardTests
{
    /// <summary>
    /// Plays the human's cards of the running game round by clicks, leaving every trick to its countdown; a raise of the
    /// computer is held. Tells whether the last click was on a hand card.
    /// </summary>
    private static bool PlayRoundByClicks(MixedTable table, Device device, GameControll match)
    {
        var view = new GameSceneView(device);
        int round = match.currentGameRound;
        bool lastWasCard = false;
        while (true)
        {
            table.Until(() => match.currentGameRound != round || view.RaiseQuestionAnswer != null || view.DialogClose != null
                || (view.MustPlay && view.PlayableCards.Count > 0), "the human may play or must answer", 60);
            if (match.currentGameRound != round) return lastWasCard;
            var card = view.RaiseQuestionAnswer == null && view.DialogClose == null ? view.PlayableCards[0].gameObject : null;
            device.Input.Tap(card ?? view.RaiseQuestionAnswer ?? view.DialogClose!);
            lastWasCard = card != null;
            table.Run(0.2);
        }
    }

    /// <summary>A key at a person's pace: what came to the front a moment ago has been seen.</summary>
    private static void PressAfterAMoment(MixedTable table, Device device, UiKey key)
    {
        table.Run(2 * OverlayOrder.SettleSeconds);
        device.Input.Key(key);
    }

    /// <summary>Tab round the whole ring of stops once (and one more), noting where the selection went.</summary>
    private static List<Button> TabAround(Device device)
    {
        var seen = new List<Button>();
        for (int i = 0; i < 40; i++)
        {
            device.Input.Key(UiKey.Tab);
            if (device.Input.Selected is not { } selected || seen.Contains(selected)) break;
            seen.Add(selected);
        }
        return seen;
    }

    [Fact]
    public async Task Enter_closes_what_is_in_front_and_never_announces_with_the_card_clicked_last()
    {
        await using var table = await MixedTable.StartAsync(new MatchSettings { IsBlindWatten = false }, 1);
        var device = table.Humans[1];
        var match = MixedTable.MatchOf(device);
        var view = new GameSceneView(device);
        table.Until(() => match.Deck?.HasAnnouncements == true && !match.gamePaused, "play starts");
        MixedTable.Bot(device).enabled = false;
        if (view.InfoClose is { } info) device.Input.Tap(info);

        Assert.True(PlayRoundByClicks(table, device, match), "the last click of game round 1 was on a hand card");
        // Game round 2: the computer announces the Schlag while the points of game round 1 are open.
        table.Until(() => match.Deck?.cardCurrNumber != CardIds.None && match.controllerUI!.ChooseDashboard!.activeSelf, "the computer's Schlag reaches the human");
        Assert.Equal(CardIds.None, match.Deck!.cardCurrColor);
        Assert.True(match.controllerUI!.SC_PointsDashboardUI!.PointsDashboard!.activeSelf, "the points of game round 1 are open");
        Assert.StartsWith("Spieler hat Schlag gewählt", view.DialogText);
        int inHand = view.Hand.Count;

        for (int press = 0; press < 3; press++) PressAfterAMoment(table, device, UiKey.Enter);
        table.Run(0.5);

        Assert.Equal(CardIds.None, match.Deck.cardCurrColor);
        Assert.Equal(inHand, view.Hand.Count);
        Assert.NotNull(view.ChoosePanel);
    }

    [Theory]
    [InlineData(UiKey.Enter)]
    [InlineData(UiKey.Space)]
    public async Task Enter_and_space_cut(UiKey key)
    {
        await using var table = await MixedTable.StartAsync(new MatchSettings(), 1);
        var device = table.Humans[1];
        MixedTable.Bot(device).enabled = false;
        var view = new GameSceneView(device);
        var match = MixedTable.MatchOf(device);
        table.Until(() => view.CutButton != null, "the human is asked to cut", 30);
        var stops = TabAround(device);
        Assert.Contains(stops, b => b.gameObject == view.CutButton);
        Assert.DoesNotContain(stops, b => b.GetComponent<Card>() != null);
        device.Input.Tap(new Vector2(5, 540)); // a click beside everything: the selection lets go

        PressAfterAMoment(table, device, key);

        Assert.Null(view.CutButton);
        table.Until(() => view.Hand.All(c => c.cardId != CardIds.None) && match.controllerUI!.ChooseDashboard!.activeSelf, "the cut deals", 30);
    }

    [Fact]
    public async Task Tab_stops_on_buttons_and_playable_own_cards_only_and_enter_plays_the_card_it_is_on()
    {
        // Deals in which the human comes to follow a led trump holding a card that may not.
        await using var table = await MixedTable.StartAsync(new MatchSettings(), dealSeed: 3, [1]);
        var device = table.Humans[1];
        var match = MixedTable.MatchOf(device);
        var view = new GameSceneView(device);
        var bot = MixedTable.Bot(device);
        table.Until(() => match.Deck?.HasAnnouncements == true && !match.gamePaused && match.currentPlayerNr == 2
            && match.cardPlacings!.placedCards.Count < 2, "the computer's turn to play a card");
        bot.enabled = false;
        if (view.InfoClose is { } info) device.Input.Tap(info);
        var whileWaiting = TabAround(device);
        Assert.Contains(whileWaiting, b => b.gameObject == match.controllerUI!.ButtonPoints);
        Assert.DoesNotContain(whileWaiting, b => b.GetComponent<Card>() != null);
        // This device holds the computer's cards too, but a click plays none of them for it.
        var computer = match.SeatOf(2)!;
        int onTable = match.cardPlacings!.placedCards.Count, computerHolds = computer.RemainingCards().Count;
        device.Input.Tap(computer.RemainingCards()[0].gameObject);
        Assert.Equal(onTable, match.cardPlacings.placedCards.Count);
        Assert.Equal(computerHolds, computer.RemainingCards().Count);

        bot.enabled = true;
        table.Until(() => view.MustPlay && !match.gamePaused && view.PlayableCards.Count > 0 && view.PlayableCards.Count < view.Hand.Count,
            "the human must follow a led trump and holds a card that may not");
        bot.enabled = false;
        if (view.InfoClose is { } open) device.Input.Tap(open);
        var stops = TabAround(device);
        var cards = stops.Select(b => b.GetComponent<Card>()).OfType<Card>().ToList();
        Assert.Equal(view.PlayableCards, cards);

        while (device.Input.Selected?.GetComponent<Card>() != cards[0]) device.Input.Key(UiKey.Tab);
        int inHand = view.Hand.Count;
        device.Input.Key(UiKey.Enter);
        Assert.False(cards[0].gameObject.activeSelf, "Enter played the card the selection was on");
        Assert.Equal(inHand - 1, view.Hand.Count);
    }

    [Fact]
    public async Task Escape_closes_the_panel_in_front_first_and_then_opens_the_menu()
    {
        await using var table = await MixedTable.StartAsync(new MatchSettings(), 1);
        var device = table.Humans[1];
        var match = MixedTable.MatchOf(device);
        var view = new GameSceneView(device);
        table.Until(() => match.Deck?.HasAnnouncements == true && !match.gamePaused, "play starts");
        MixedTable.Bot(device).enabled = false;
        var ui = match.controllerUI!;
        var menu = ui.SC_TableMenu!;
        if (view.InfoDashboard == null) ui.infoDashboardUI!.SetDashboardActive(true);
        ui.SC_PointsDashboardUI!.SetPointsDashboardActive(true);

        PressAfterAMoment(table, device, UiKey.Escape);
        Assert.Null(view.PointsDashboard);
        Assert.NotNull(view.InfoDashboard);
        Assert.False(menu.IsMenuOpen);
        PressAfterAMoment(table, device, UiKey.Escape);
        Assert.Null(view.InfoDashboard);
        Assert.False(menu.IsMenuOpen);
        Assert.False(match.gamePaused, "play goes on once the panels are closed");

        PressAfterAMoment(table, device, UiKey.Escape);
        Assert.True(UiTree.IsShown(menu.GO_Menu));
        PressAfterAMoment(table, device, UiKey.Escape);
        Assert.False(menu.IsMenuOpen);
    }

    [Fact]
    public async Task A_key_leaves_an_overlay_alone_that_only_just_came_to_the_front()
    {
        await using var table = await MixedTable.StartAsync(new MatchSettings(), 1);
        var device = table.Humans[1];
        var match = MixedTable.MatchOf(device);
        var view = new GameSceneView(device);
        table.Until(() => match.Deck?.HasAnnouncements == true && !match.gamePaused, "play starts");
        MixedTable.Bot(device).enabled = false;
        var ui = match.controllerUI!;
        if (view.InfoClose is { } info) device.Input.Tap(info);
        ui.SC_PointsDashboardUI!.SetPointsDashboardActive(true);
        table.Run(1);

        // The player reaches for Enter to close the points as a message comes up in front of them.
        ui.ShowDialogMessage("Eine Nachricht");
        table.Run(0.1);
        device.Input.Key(UiKey.Enter);
        device.Input.Key(UiKey.Escape);
        Assert.Equal("Eine Nachricht", view.DialogText);
        Assert.NotNull(view.Dialog);
        Assert.False(ui.SC_TableMenu!.IsMenuOpen);

        PressAfterAMoment(table, device, UiKey.Enter);
        Assert.Null(view.Dialog);
        Assert.NotNull(view.PointsDashboard);
        PressAfterAMoment(table, device, UiKey.Enter);
        Assert.Null(view.PointsDashboard);
    }
}
