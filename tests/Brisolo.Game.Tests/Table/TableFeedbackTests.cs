using Brisolo.Game.Match;
using Brisolo.Game.Match.Offline;
using Brisolo.Game.Scenes;
using Brisolo.Game.Tests.Leaving;
using Brisolo.Platform.Engine;
using Brisolo.Platform.UI;

namespace Brisolo.Game.Tests.Table;

/// <summary>What the table tells and offers a player: one human on seat 1 against the computer, on a real loopback server.</summary>
public class TableFeedbackTests
{
    private static async Task<(MixedTable Table, Device Device, GameControll Match, AutoPlayer Bot)> PlayRunning(int seats)
    {
        // Deals in which the human comes to follow a led trump holding a card that may not.
        var table = await MixedTable.StartAsync(new MatchSettings { NumberPlayers = seats }, dealSeed: 3, [1]);
        var device = table.Humans[1];
        var match = MixedTable.MatchOf(device);
        table.Until(() => match.Deck?.HasAnnouncements == true && !match.gamePaused, "play starts");
        var bot = device.FindObjectOfType<AutoPlayer>()!;
        bot.enabled = false;
        if (new GameSceneView(device).InfoClose is { } info) device.Input.Tap(info);
        return (table, device, match, bot);
    }

    [Fact]
    public async Task Only_the_front_overlay_shows_and_the_one_behind_comes_forward_when_it_closes()
    {
        var (table, device, match, _) = await PlayRunning(2);
        // A deconstructed tuple cannot be declared with await using, so a second variable takes
        // care of disposing the table.
        await using var _t = table;
        var ui = match.controllerUI!;
        var view = new GameSceneView(device);
        ui.SC_PointsDashboardUI!.SetPointsDashboardActiveInfo(true);
        ui.ShowDialogMessage("Erste Nachricht");
        ui.ShowDialogMessage("Zweite Nachricht");

        // The points dashboard was switched on first but lies behind the dialogs, so the view does
        // not report it until both messages are closed. The messages come in the order they were
        // given: the second waits and does not replace the first.
        Assert.Null(view.PointsDashboard);
        Assert.Equal("Erste Nachricht", view.DialogText);
        device.Input.Tap(view.DialogClose!);
        Assert.Equal("Zweite Nachricht", view.DialogText);
        device.Input.Tap(view.DialogClose!);
        Assert.Null(view.Dialog);
        Assert.NotNull(view.PointsDashboard);
    }

    [Fact]
    public async Task A_refused_raise_states_the_round_result_on_the_points_dashboard()
    {
        var (table, device, match, _) = await PlayRunning(2);
        await using var _t = table;
        var bieten = match.controllerUI!.SC_DashboardBieten!;
        var view = new GameSceneView(device);
        bieten.SetQuestionBietenActivePlayer(true, match.SeatOf(2)!);
        table.Until(() => bieten.IsQuestionOpen, "the raise is put to the human", 20);
        // Child 2 is the refusal. Team 2 raised through seat 2, so it is team 2 that gets the 2
        // points in the result text below.
        device.Input.Tap(bieten.GO_ButtonsBietenNotBlind!.Children[2]);

        Assert.Equal(Brisolo.Game.TableUI.BietenTexts.Refused, view.DialogText);
        Assert.Null(view.PointsDashboard);
        device.Input.Tap(view.DialogClose!);
        Assert.NotNull(view.PointsDashboard);
        Assert.Equal("Runde 1: Bieten abgelehnt, <color=#FFB100>Team 2</color> bekommt 2 Punkte.",
            match.controllerUI.SC_PointsDashboardUI!.Txt_RoundResult!.text);
    }

    [Fact]
    public async Task Keys_play_the_hand_and_press_the_button_in_front()
    {
        var (table, device, match, _) = await PlayRunning(2);
        await using var _t = table;
        var view = new GameSceneView(device);
        // Key 1 stands for the first position in the hand, so it is not enough that some card is
        // playable: this one must be.
        table.Until(() => view.MustPlay && view.PlayableCards.Contains(view.Hand[0]), "the human may play its first card", 30);
        // The card is remembered before the key is pressed, because a played card leaves the hand
        // and Hand[0] would then be another one.
        var first = view.Hand[0];
        int inHand = view.Hand.Count;

        device.Input.Key(UiKey.D1);
        Assert.False(first.gameObject.activeSelf, "key 1 played the hand's first card");
        Assert.Equal(inHand - 1, view.Hand.Count);
        table.Until(() => view.ConfirmTrickButton != null, "the computer answers and the trick is complete", 20);
        device.Input.Key(UiKey.Enter);
        Assert.Null(view.ConfirmTrickButton);
    }

    [Fact]
    public async Task Escape_opens_the_menu_and_leaving_a_running_match_asks_first()
    {
        var (table, device, match, _) = await PlayRunning(2);
        await using var _t = table;
        var menu = match.controllerUI!.SC_TableMenu!;

        device.Input.Key(UiKey.Escape);
        Assert.True(UiTree.IsShown(menu.GO_Menu));
        device.Input.Tap(menu.GO_Menu!.FindChild("ButtonLeave")!);
        Assert.True(UiTree.IsShown(menu.GO_Confirm));
        Assert.Equal(Brisolo.Game.TableUI.TableMenu.TextConfirmLeave, menu.Txt_Confirm!.text);
        device.Input.Tap(menu.GO_Confirm!.FindChild("ButtonNo")!);
        Assert.True(device.Network.InRoom);

        // Asking to close does not quit. It returns false and puts the quit question into the same
        // confirm panel that asked about leaving, so ButtonYes now means quit. The text check
        // makes sure that the question really changed.
        Assert.False(device.MayClose(), "closing the window during a running match asks first");
        Assert.Equal(Brisolo.Game.TableUI.TableMenu.TextConfirmQuit, menu.Txt_Confirm.text);
        device.Input.Tap(menu.GO_Confirm.FindChild("ButtonYes")!);
        Assert.True(device.QuitRequested);
    }

    [Fact]
    public async Task The_last_trick_can_be_looked_at_after_it_was_confirmed()
    {
        var (table, device, match, bot) = await PlayRunning(4);
        await using var _t = table;
        var view = new GameSceneView(device);
        bot.enabled = true;
        // Four cards left in the hand mean that the human has played to the first trick and not
        // yet to the second.
        table.Until(() => match.currentRound == 2 && view.Hand.Count == 4, "the first trick is confirmed");
        bot.enabled = false;
        var last = match.controllerUI!.SC_LastTrick!;
        table.Until(() => UiTree.IsShown(last.GO_Button), "the top bar offers the last trick", 10);

        device.Input.Tap(last.GO_Button!);

        Assert.True(UiTree.IsShown(last.GO_Panel));
        // Only enabled images with a sprite count, so an empty slot is not taken for a card; four
        // seats give four cards.
        Assert.Equal(4, last.Img_Cards.Count(c => c is { enabled: true, sprite: not null }));
        Assert.StartsWith("Stich für ", last.Txt_Winner!.text);
    }

    [Fact]
    public async Task A_card_that_may_not_follow_a_led_trump_says_why_when_tapped()
    {
        var (table, device, match, bot) = await PlayRunning(2);
        await using var _t = table;
        var view = new GameSceneView(device);
        bot.enabled = true;
        // Fewer playable cards than cards in the hand means that at least one is refused. The
        // AutoPlayer plays on, through several game rounds if need be, until this comes up on the
        // human's turn.
        table.Until(() => view.MustPlay && !match.gamePaused && view.PlayableCards.Count < view.Hand.Count,
            "the human must follow a led trump and holds a card that may not");
        bot.enabled = false;
        var refused = view.Hand.First(c => !view.PlayableCards.Contains(c));
        var hint = match.controllerUI!.Txt_Hint!;

        device.Input.Tap(refused.gameObject);

        Assert.True(refused.gameObject.activeSelf, "the refused card stays in the hand");
        Assert.True(UiTree.IsShown(hint.gameObject));
        Assert.Equal(Brisolo.Game.Cards.Card.TextMustPlayTrumpf, hint.text);
        // Nothing is tapped here, so the hint has to disappear by the passing of time alone.
        table.Until(() => !hint.gameObject.activeSelf, "the hint goes away by itself");
    }
}
