using Brisolo.Game.Cards;
using Brisolo.Game.Match;
using Brisolo.Game.Match.Offline;
using Brisolo.Game.Scenes;
using Brisolo.Game.TableUI;
using Brisolo.Game.Tests.Leaving;
using Brisolo.Platform.Engine;
using Brisolo.Platform.UI;

namespace Brisolo.Game.Tests.Table;

/// <summary>How the table shows play to the human on seat 1 against the computer, on a real loopback server: what
/// stays on the table, what opens over it and when, and where the won-trick panel stands.</summary>
public class TablePresentationTests
{
    private static async Task<(MixedTable Table, Device Device, GameControll Match, GameSceneView View)> Start(MatchSettings settings)
    {
        var table = await MixedTable.StartAsync(settings, 1);
        var device = table.Humans[1];
        return (table, device, MixedTable.MatchOf(device), new GameSceneView(device));
    }

    private static bool Playing(GameControll match) => match.Deck?.HasAnnouncements == true && !match.gamePaused;

    [Theory]
    [InlineData(2, false)]
    [InlineData(4, false)]
    [InlineData(4, true)]
    public async Task Nothing_opens_over_the_table_while_the_cards_of_a_game_round_are_played(int seats, bool blind)
    {
        var (table, _, match, view) = await Start(new MatchSettings { NumberPlayers = seats, IsBlindWatten = blind });
        await using var _t = table;
        int framesOfPlay = 0;
        table.Until(() =>
        {
            if (Playing(match))
            {
                framesOfPlay++;
                Assert.Null(view.InfoDashboard);
                Assert.Null(view.PointsDashboard);
            }
            return match.currentGameRound > 1;
        }, "the first game round is played");
        Assert.True(framesOfPlay > 10, $"only {framesOfPlay} frames of play");
    }

    /// <summary>The info dashboard's shown sections: each column starts at the top, and it is no wider than they are.</summary>
    private static void AssertNoEmptySpace(InfoDashboardUI info)
    {
        var shown = new[] { info.CurrentCards, info.Txt_RoomInfoName!.gameObject.Parent, info.OtherPlayerCard, info.FirstRoundCards }
            .Where(s => s!.activeSelf).Select(s => s!.Rect).ToList();
        var columns = shown.GroupBy(r => r.AnchoredPosition.X).ToList();
        foreach (var column in columns) Assert.Equal(120, column.Min(r => r.AnchoredPosition.Y));
        float right = shown.Max(r => r.AnchoredPosition.X + r.SizeDelta.X);
        Assert.InRange(info.InfoDashboard!.Rect.SizeDelta.X - right, 0, 61);
        Assert.Equal(columns.Count == 1, info.InfoDashboard.Rect.SizeDelta.X < 700);
    }

    [Fact]
    public async Task In_Blindwatten_the_announcer_opens_the_info_on_both_announced_cards_and_it_keeps_them_after_the_first_trick()
    {
        var (table, device, match, view) = await Start(new MatchSettings { NumberPlayers = 4, IsBlindWatten = true });
        await using var _t = table;
        table.Until(() => match.Deck?.HasAnnouncements == true, "play starts");
        var info = match.controllerUI!.infoDashboardUI!;
        Assert.True(match.IsAnnouncer(1), "seat 1 announces in the first game round");
        var bot = MixedTable.Bot(device);
        bot.enabled = false;

        device.Input.Tap(match.controllerUI.ButtonInfo!);
        Assert.NotNull(view.InfoDashboard);
        // The computer seats this device runs are listed after the human's own seat; the human's seat decides.
        Assert.True(info.CurrentCards!.activeSelf, "the announcement");
        Assert.True(info.OtherPlayerCard!.activeSelf, "both announced cards");
        AssertNoEmptySpace(info);
        device.Input.Tap(view.InfoClose!);

        bot.enabled = true;
        table.Until(() => match.currentRound == 2 && view.InfoDashboard == null && Playing(match), "the second trick is played");
        bot.enabled = false;
        device.Input.Tap(match.controllerUI.ButtonInfo!);
        Assert.True(info.OtherPlayerCard.activeSelf, "the announced cards are kept for the game round");
        Assert.True(info.FirstRoundCards!.activeSelf, "the first trick");
        AssertNoEmptySpace(info);
    }

    [Fact]
    public async Task After_the_second_trick_the_info_is_one_column_of_the_announcement_and_the_room()
    {
        var (table, device, match, view) = await Start(new MatchSettings { NumberPlayers = 2, IsBlindWatten = false });
        await using var _t = table;
        table.Until(() => match.currentRound == 3 && Playing(match), "the third trick is played");
        MixedTable.Bot(device).enabled = false;
        var info = match.controllerUI!.infoDashboardUI!;

        device.Input.Tap(match.controllerUI.ButtonInfo!);

        Assert.True(info.CurrentCards!.activeSelf);
        Assert.False(info.FirstRoundCards!.activeSelf);
        AssertNoEmptySpace(info);
    }

    [Theory]
    [InlineData(13, 9, 1)] // the human's team is struck and must answer
    [InlineData(9, 13, 2)] // the computer's team is struck and answers
    public async Task When_four_go_a_line_of_its_own_says_so_and_why_for_the_whole_game_round(int total1, int total2, int struck)
    {
        var (table, device, match, _) = await Start(new MatchSettings { NumberPlayers = 2, SettingPointsMax = 15, PointsIfNot4 = 3 });
        await using var _t = table;
        MixedTable.SetTotals(match, total1, total2);
        var line = match.controllerUI!.Txt_EsGehenDie4!;
        Assert.False(line.gameObject.activeInHierarchy);
        table.Until(() => match.esGehenDie4, "four go");
        device.Tick(0);

        Assert.True(line.gameObject.activeInHierarchy);
        Assert.Equal(ControllerUI.EsGehenDie4Text(struck, Math.Max(total1, total2), Math.Min(total1, total2), 3), line.text);
        Assert.StartsWith("<color=#FFB100>Es gehen die 4:</color> Team " + struck + " ist gestrichen und führt 13:9.", line.text);
        table.Until(() => match.currentGameRound == 2 || match.CheckGameOver() != -1, "the game round is scored", 120);
        device.Tick(0);
        Assert.Equal(match.esGehenDie4, line.gameObject.activeInHierarchy);
    }

    [Fact]
    public async Task The_stake_and_the_score_are_labelled_and_stay_on_the_table_paused_or_not()
    {
        var (table, device, match, view) = await Start(new MatchSettings { NumberPlayers = 2, SettingPointsMax = 11 });
        await using var _t = table;
        var ui = match.controllerUI!;
        var stake = ui.Txt_CurrentPoints!;
        var score = ui.Txt_Score!;
        bool sawPaused = false, sawChoosing = false;
        table.Until(() =>
        {
            // The score follows the match each frame: a frame with no time shows what the last one's messages changed.
            device.Tick(0);
            Assert.True(UiTree.IsShown(stake.gameObject), "the stake is on the table");
            Assert.True(UiTree.IsShown(score.gameObject), "the score is on the table");
            Assert.Equal(ControllerUI.StakeText(match.currentPoints), stake.text);
            Assert.Equal(ControllerUI.ScoreText(match.TeamTotal(1), match.TeamTotal(2), 11), score.text);
            sawPaused |= match.gamePaused;
            sawChoosing |= match.gameChoosing;
            return match.currentGameRound > 1 && match.Deck?.HasAnnouncements == true;
        }, "a game round is scored and the next one is played");
        Assert.True(sawPaused && sawChoosing);
        Assert.StartsWith("Einsatz ", stake.text);
        Assert.Equal($"Stand {match.TeamTotal(1)}:{match.TeamTotal(2)} · Ziel 11", score.text);
        Assert.NotEqual(0, match.TeamTotal(1) + match.TeamTotal(2));
    }

    [Theory]
    [InlineData(2)]
    [InlineData(4)]
    public async Task The_won_trick_panel_comes_once_the_last_card_has_landed_beside_the_trick_with_no_turn_frame_meanwhile(int seats)
    {
        var (table, device, match, view) = await Start(new MatchSettings { NumberPlayers = seats });
        await using var _t = table;
        var trick = match.cardPlacings!;
        var flights = match.controllerUI!.SC_TableAnimations!;
        bool sawFlight = false, sawPanel = false;
        table.Until(() =>
        {
            if (trick.checkAllCardsPlaced())
            {
                bool flying = trick.ShownSlots().Concat(SlotPictures(trick)).Any(flights.IsLandingOn);
                sawFlight |= flying;
                if (flying)
                {
                    Assert.Null(view.WonTrickPanel);
                    Assert.DoesNotContain(SlotPictures(trick), p => p.gameObject.Children[0].activeSelf);
                }
                if (view.WonTrickPanel is { } panel)
                {
                    sawPanel = true;
                    Assert.Contains(SlotPictures(trick), p => p.gameObject.Children[0].activeSelf);
                    AssertCoversNoSeat(device, match, panel);
                }
                Assert.All(match.TableSeats(), s => Assert.False(s.infoMyTurn!.activeSelf || s.handTurnMark!.activeSelf, $"seat {s.SeatNumber} keeps the turn frame"));
            }
            return match.currentRound == 3;
        }, "two tricks are played");
        Assert.True(sawFlight, "the last card of a trick flew");
        Assert.True(sawPanel);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(4)]
    public async Task Every_hand_with_its_turn_frame_and_every_seat_panel_lies_inside_the_screen(int seats)
    {
        var (table, _, match, _) = await Start(new MatchSettings { NumberPlayers = seats });
        await using var _t = table;
        table.Until(() => match.Deck?.HasAnnouncements == true, "play starts");
        var screen = new RectangleF(0, 0, 1920, 1080);
        foreach (var seat in match.TableSeats())
            foreach (var part in new[] { seat.handTurnMark!, seat.infoMyTurn! })
            {
                // Shown or not, the frame's place: its own rect through the hand's move, turn and scale.
                var whole = part.Rect.WorldBounds;
                Assert.True(whole.X >= 0 && whole.Y >= 0 && whole.Right <= screen.Right && whole.Bottom <= screen.Bottom,
                    $"seat {seat.SeatNumber}: {part.Name} at {whole}");
            }
    }

    private static List<Image> SlotPictures(CardPlacings trick) =>
        trick.gameObject.Children.Where(c => c.Name != CardPlacings.WonRoundPanelName).Select(c => c.GetComponent<Image>()!).ToList();

    private static RectangleF BoundsOf(Device device, GameObject element) =>
        UiTree.Placements(device).First(p => p.Object == element).Bounds;

    private static void AssertCoversNoSeat(Device device, GameControll match, GameObject panel)
    {
        var won = BoundsOf(device, panel);
        foreach (var seat in match.TableSeats())
        {
            foreach (var card in seat.cards!.Children.Where(c => c.activeSelf))
                Assert.False(won.Overlaps(BoundsOf(device, card)), $"the panel covers a card of seat {seat.SeatNumber}");
            Assert.False(won.Overlaps(BoundsOf(device, seat.PlayerInfos!)), $"the panel covers the panel of seat {seat.SeatNumber}");
        }
        foreach (var slot in SlotPictures(match.cardPlacings!).Where(p => p.enabled))
            Assert.False(won.Overlaps(BoundsOf(device, slot.gameObject)), "the panel covers the trick");
    }

    [Fact]
    public async Task The_menu_opens_with_a_click_on_the_top_bar()
    {
        var (table, device, match, _) = await Start(new MatchSettings { NumberPlayers = 2 });
        await using var _t = table;
        table.Until(() => Playing(match), "play runs");
        MixedTable.Bot(device).enabled = false;
        var menu = match.controllerUI!.SC_TableMenu!;

        device.Input.Tap(match.gameObject.FindChild("TopBar/ButtonMenu")!);

        Assert.True(UiTree.IsShown(menu.GO_Menu));
    }

    [Fact]
    public async Task The_first_trick_tooltip_stands_clear_of_the_Schlag_name_and_the_last_trick_button()
    {
        var (table, device, match, _) = await Start(new MatchSettings { NumberPlayers = 2, IsBlindWatten = false });
        await using var _t = table;
        var ui = match.controllerUI!;
        var tooltip = ui.ButtonInfo!.Children[0];
        table.Until(() => UiTree.IsShown(tooltip), "the tooltip shows in the second trick");

        var schlagName = ui.TopBarInfoCurrent!.Children[0];
        Assert.True(UiTree.IsShown(schlagName) && UiTree.IsShown(ui.SC_LastTrick!.GO_Button));
        var around = BoundsOf(device, tooltip);
        Assert.False(around.Overlaps(BoundsOf(device, schlagName)));
        Assert.False(around.Overlaps(BoundsOf(device, ui.SC_LastTrick.GO_Button!)));
    }
}

/// <summary>The end of a game round by a refused raise, whoever refused it: the points dashboard follows the dialog.</summary>
public class RefusedRaiseTests
{
    [Theory]
    [InlineData(2, false, false)]
    [InlineData(2, false, true)]
    [InlineData(2, true, false)]
    [InlineData(4, false, false)]
    [InlineData(4, false, true)]
    public async Task When_the_human_goes_the_points_dashboard_opens_once_the_refusal_is_read(int seats, bool struck, bool readLate)
    {
        await using var table = await MixedTable.StartAsync(new MatchSettings { NumberPlayers = seats }, 1);
        var device = table.Humans[1];
        var match = MixedTable.MatchOf(device);
        var view = new GameSceneView(device);
        var bieten = match.controllerUI!.SC_DashboardBieten!;
        // Struck and four ahead, the human's team is asked to hold four as play starts.
        if (struck) MixedTable.SetTotals(match, 13, 9);
        table.Until(() => match.Deck?.HasAnnouncements == true && (bieten.IsQuestionOpen || !match.gamePaused), "play starts");
        var bot = MixedTable.Bot(device);
        bot.enabled = false;
        // The colour announcer may still have the announced Schlag or an exchange to read.
        while (view.DialogClose is { } read) device.Input.Tap(read);
        if (!struck) bieten.SetQuestionBietenActivePlayer(true, match.TableSeats().First(s => s.isOfflinePlayer && s.myTeamNr == 2));
        table.Until(() => bieten.IsQuestionOpen && bieten.GO_ButtonsBietenNotBlind!.activeSelf, "the human decides", 30);
        device.Input.Tap(bieten.GO_ButtonsBietenNotBlind!.Children[2]);
        Assert.Equal(BietenTexts.Refused, view.DialogText);
        int round = match.currentGameRound;
        // Read late, the dialog is closed only after the computer cut and dealt the next game round.
        if (readLate) table.Run(12);

        device.Input.Tap(view.DialogClose!);

        Assert.NotNull(view.PointsDashboard);
        Assert.StartsWith($"Runde {round - 1}: Bieten abgelehnt", match.controllerUI.SC_PointsDashboardUI!.Txt_RoundResult!.text);
    }

    [Fact]
    public async Task A_refusal_read_only_once_the_next_game_round_is_played_still_opens_the_points_dashboard()
    {
        // Humans on seats 1 and 3, one team; seat 3 announces and goes, seat 1 has no part in the next game round's cut
        // and announcements, so that round is played while seat 1 has not yet read the refusal.
        // Deals in which seat 3 comes to announce with play running.
        await using var table = await MixedTable.StartAsync(new MatchSettings { NumberPlayers = 4 }, dealSeed: 3, [1, 3]);
        Device reader = table.Humans[1], decider = table.Humans[3];
        var match = MixedTable.MatchOf(reader);
        var view = new GameSceneView(reader);
        AutoPlayer readerBot = MixedTable.Bot(reader), deciderBot = MixedTable.Bot(decider);
        table.Until(() => match.Deck?.HasAnnouncements == true && !match.gamePaused && match.currentNumberPlayerNr == 3
            && view.Dialog == null && new GameSceneView(decider).Dialog == null, "seat 3 announces the Schlag and play runs", 120);
        readerBot.enabled = deciderBot.enabled = false;
        var bieten = match.controllerUI!.SC_DashboardBieten!;
        bieten.SetQuestionBietenActivePlayer(true, match.SeatOf(2));
        table.Until(() => bieten.IsQuestionOpen && bieten.GO_ButtonsBietenBlind!.activeSelf, "seat 1 gives its tip", 30);
        reader.Input.Tap(bieten.GO_ButtonsBietenBlind!.Children[0]);
        var answer = MixedTable.MatchOf(decider).controllerUI!.SC_DashboardBieten!;
        table.Until(() => answer.IsQuestionOpen && answer.GO_ButtonsBietenNotBlind!.activeSelf, "seat 3 decides", 30);
        decider.Input.Tap(answer.GO_ButtonsBietenNotBlind!.Children[2]);
        table.Until(() => view.DialogText == BietenTexts.Refused, "seat 1 is told", 30);
        deciderBot.enabled = true;
        table.Until(() => match.Deck?.HasAnnouncements == true, "the next game round is cut, dealt and announced without seat 1", 60);

        reader.Input.Tap(view.DialogClose!);

        Assert.NotNull(view.PointsDashboard);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(4)]
    public async Task In_a_match_of_raises_every_refusal_is_followed_by_the_points_dashboard(int seats)
    {
        await using var table = await MixedTable.StartAsync(new MatchSettings { NumberPlayers = seats, SettingPointsMax = 11 }, 1);
        var device = table.Humans[1];
        var match = MixedTable.MatchOf(device);
        var view = new GameSceneView(device);
        var bieten = match.controllerUI!.SC_DashboardBieten!;
        MixedTable.Bot(device).raiseOften = true;
        var refusedBy = new List<int>();
        bool refusalShown = false;
        table.Until(() =>
        {
            bool shown = view.Dialog != null && view.DialogText == BietenTexts.Refused;
            if (shown && !refusalShown) refusedBy.Add(bieten.lastBietenTeamNr == 1 ? 2 : 1);
            if (refusalShown && !shown) Assert.True(view.PointsDashboard != null, $"no points after refusal {refusedBy.Count}");
            refusalShown = shown;
            return view.GameWon;
        }, "the match is played to its end", 300);
        Assert.Contains(1, refusedBy);
        Assert.Contains(2, refusedBy);
    }
}

/// <summary>Every text on the table, as a 1280×720 window shows it: at least 14 pixels high, after any shrinking to fit.</summary>
public class TableTextSizeTests
{
    private const float WindowScale = 720f / 1080f, Smallest = 14f;

    /// <summary>Wider than the window's font for German text (which averages under half its size a character), so a text
    /// found to fit here fits there at least as large.</summary>
    private sealed class WideMeasurer : ITextMeasurer
    {
        public float Width(string text, float fontSize, bool bold) => text.Length * fontSize * (bold ? 0.6f : 0.55f);
        public float LineHeight(float fontSize) => fontSize * 1.2f;
    }

    private static readonly WideMeasurer Measurer = new();

    /// <summary>The texts on screen smaller than the smallest size, with their window pixel size.</summary>
    private static IEnumerable<string> TooSmall(Device device)
    {
        foreach (var e in UiTree.Placements(device))
        {
            if (e.Object.GetComponent<Text>() is not { isActiveAndEnabled: true, text.Length: > 0 } text) continue;
            var layout = TextLayout.Layout(text, new System.Numerics.Vector2(e.Rect.Width, e.Rect.Height), Measurer);
            float size = layout.FontSize * new System.Numerics.Vector2(e.World.M11, e.World.M12).Length() * WindowScale;
            if (size < Smallest) yield return $"'{text.text}' ({e.Object.Parent?.Name}/{e.Object.Name}, {e.Rect.Width:F0}x{e.Rect.Height:F0}) {size:F1} px";
        }
    }

    [Theory]
    [InlineData(2)]
    [InlineData(4)]
    public async Task Every_text_at_the_table_is_at_least_14_pixels_high_in_a_1280x720_window(int seats)
    {
        // Deals in which a second trick is played with the table free to look at, however often the bot raises.
        await using var table = await MixedTable.StartAsync(new MatchSettings { NumberPlayers = seats, SettingPointsMax = 11, IsBlindWatten = seats == 4 }, dealSeed: 3, [1]);
        var device = table.Humans[1];
        var match = MixedTable.MatchOf(device);
        var view = new GameSceneView(device);
        var ui = match.controllerUI!;
        var bot = MixedTable.Bot(device);
        bot.raiseOften = true;
        var small = new HashSet<string>();
        bool looked = false;
        table.Until(() =>
        {
            small.UnionWith(TooSmall(device));
            if (!looked && match.currentRound == 2 && !match.gamePaused && view.Dialog == null)
            {
                // What the player opens: the info with the first trick, the last trick, the points.
                looked = true;
                foreach (var button in new[] { ui.ButtonInfo, ui.SC_LastTrick!.GO_Button, ui.ButtonPoints })
                {
                    device.Input.Tap(button!);
                    small.UnionWith(TooSmall(device));
                    device.Input.Tap((view.InfoClose ?? view.PointsClose ?? ui.SC_LastTrick.GO_Panel!.FindChild("ButtonClose"))!);
                }
            }
            return view.GameWon;
        }, "the match is played to its end", 300);
        small.UnionWith(TooSmall(device));
        Assert.True(looked);
        Assert.Empty(small);
    }
}
