using System.Globalization;
using Brisolo.Game.Scenes;
using Brisolo.Game.Shell;
using Brisolo.Game.Tests.Lobby;
using Brisolo.Platform.Engine;
using Brisolo.Platform.Net;
using Brisolo.Platform.UI;

namespace Brisolo.Game.Tests.Shell;

/// <summary>The score sheet on a headless device, driven by taps on its buttons.</summary>
public class ScoreSheetTests
{
    /// <summary>The sheet's scene on a fresh device, with an advertising object that counts what it was asked to show.</summary>
    private sealed class Sheet : IDisposable
    {
        public readonly Device Device = new();
        /// <summary>The house advertisements, loaded before the sheet opens.</summary>
        public readonly MobileAdsScript Ads;

        /// <summary>
        /// The advertisements run for their full loading time plus one frame before the scene
        /// loads, so one is ready when a reset asks for it.
        /// </summary>
        public Sheet()
        {
            BrisoloGame.Install(Device);
            Ads = MobileAdsScript.Ensure(Device);
            AdsDevice.Run(Device, HouseAdLoader.LoadSeconds + AdsDevice.Frame);
            Device.Scenes.LoadScene(ScoreSheetScene.Name);
            // One frame builds the scene, the next starts it.
            Device.Tick(0.1);
            Device.Tick(0.1);
        }

        public ZoviDivozUI UI => Device.FindObjectOfType<ZoviDivozUI>()!;

        /// <summary>
        /// The frame after the tap lets the sheet show the result before a test reads it.
        /// </summary>
        public void Tap(GameObject target)
        {
            Device.Input.Tap(target);
            Device.Tick(0.1);
        }

        public void Target(int points) => Tap(Device.Find($"ButtonTarget{points}")!);

        /// <summary>Taps the team's button for that amount: a negative amount is the minus button.</summary>
        public void Add(int team, int points) => Tap(Panel(team).FindChild(points < 0 ? ZoviDivozUI.MinusButtonName : $"ButtonPoints{points}")!);

        public void Undo(int team) => Tap(Panel(team).FindChild(ZoviDivozUI.UndoButtonName)!);

        /// <summary>
        /// Undo, minus and point buttons are looked up inside this panel, which lets both teams use
        /// the same button names.
        /// </summary>
        public GameObject Panel(int team) => Device.Find($"ButtonsPointsTeam{team}")!;

        public Button Button(int team, string name) => Panel(team).FindChild(name)!.GetComponent<Button>()!;

        /// <summary>
        /// The undo button is left out because it opens and closes by its own rule. One closed
        /// point button is enough to make the answer false.
        /// </summary>
        public bool PointButtonsOpen(int team) =>
            Panel(team).Children.Where(c => c.Name.StartsWith("ButtonPoints", StringComparison.Ordinal) && c.Name != ZoviDivozUI.UndoButtonName)
                .All(c => c.GetComponent<Button>()!.interactable);

        public int Sum(int team) => int.Parse(Shown($"TXT_SumTeam{team}"), CultureInfo.InvariantCulture);

        /// <summary>
        /// Entries come in the order of the content's children, so the last element is the newest
        /// entry.
        /// </summary>
        public string[] Entries(int team) =>
            Device.Find($"PointsTeam{team}/Content")!.Children.Select(e => e.GetComponent<Text>()!.text).ToArray();

        /// <summary>
        /// Visibility is judged by whether Find returns the object, so call this before Shown for
        /// anything that may be hidden.
        /// </summary>
        public bool Shows(string name) => Device.Find(name) != null;

        public string Shown(string name) => Device.Find(name)!.GetComponentInChildren<Text>()!.text;

        /// <summary>
        /// Each recorded event gives its "Reset" value as text: "False" for opening the sheet,
        /// "True" for a reset.
        /// </summary>
        public string[] ResetEvents() => Device.Analytics.Events.Where(e => e.Name == ZoviDivozUI.AnalyticsEvent).Select(e => e.Values["Reset"]).ToArray();

        public void Dispose() => Device.Dispose();
    }


    [Fact]
    public void No_points_before_a_target_is_chosen_and_the_chosen_target_opens_the_sheet()
    {
        using var sheet = new Sheet();
        Assert.Equal(15, sheet.UI.maxPoints);
        Assert.True(sheet.Shows("ChooseMaxPoints"));
        Assert.False(sheet.Shows("GO_TextMaxPoints"));
        Assert.False(sheet.PointButtonsOpen(1) || sheet.PointButtonsOpen(2));
        Assert.Equal(["False"], sheet.ResetEvents());
        // Passes both when there is no overlay yet and when the overlay shows nothing.
        Assert.Null(sheet.Ads.overlay?.Shown);

        // These taps land on closed buttons and must change neither the sums nor the entries.
        sheet.Add(1, 2);
        sheet.Add(2, 3);
        Assert.Equal((0, 0), (sheet.Sum(1), sheet.Sum(2)));
        Assert.Empty(sheet.Entries(1));

        sheet.Target(13);
        Assert.Equal(13, sheet.UI.maxPoints);
        Assert.False(sheet.Shows("ChooseMaxPoints"));
        Assert.Equal("Ziel: 13", sheet.Shown("GO_TextMaxPoints"));
        Assert.True(sheet.PointButtonsOpen(1) && sheet.PointButtonsOpen(2));
        Assert.False(sheet.Button(1, ZoviDivozUI.MinusButtonName).interactable, "nothing to take off a sum of 0");
        Assert.False(sheet.Button(1, ZoviDivozUI.UndoButtonName).interactable);

        // Called directly because the button is closed: undo on an empty list must neither throw
        // nor push the sum below zero.
        sheet.UI.UndoTeam2();
        Assert.Empty(sheet.Entries(2));
        Assert.Equal(0, sheet.Sum(2));
    }

    [Fact]
    public void The_winning_total_is_never_struck_the_losers_near_total_stays_struck_and_undo_strikes_again()
    {
        using var sheet = new Sheet();
        sheet.Target(15);
        foreach (var p in new[] { 7, 6 }) sheet.Add(1, p);
        foreach (var p in new[] { 7, 6, 2 }) sheet.Add(2, p);

        Assert.True(sheet.Shows("GO_CrownTeam2"));
        Assert.False(sheet.Shows("GO_LineTeam2"));
        Assert.True(sheet.Shows("GO_LineTeam1"));

        sheet.Undo(2);
        Assert.Equal(13, sheet.Sum(2));
        Assert.True(sheet.Shows("GO_LineTeam2"));
    }

    [Theory]
    [InlineData(15, new[] { 5, 7 }, 12, false, false)]
    [InlineData(15, new[] { 6, 7 }, 13, true, false)]
    [InlineData(15, new[] { 7, 7 }, 14, true, false)]
    [InlineData(15, new[] { 7, 6, 2 }, 15, false, true)]
    [InlineData(15, new[] { 7, 7, 2 }, 16, false, true)]
    [InlineData(11, new[] { 5, 4 }, 9, true, false)]
    [InlineData(21, new[] { 7, 7, 4 }, 18, false, false)]
    [InlineData(21, new[] { 7, 7, 5 }, 19, true, false)]
    public void The_line_marks_two_points_before_the_target_and_reaching_or_passing_it_wins_unstruck(int target, int[] points, int sum, bool line, bool won)
    {
        using var sheet = new Sheet();
        sheet.Target(target);
        foreach (var p in points) sheet.Add(2, p);

        Assert.Equal(sum, sheet.Sum(2));
        Assert.Equal(points.Select(p => p.ToString(CultureInfo.InvariantCulture)), sheet.Entries(2));
        Assert.Equal(line, sheet.Shows("GO_LineTeam2"));
        Assert.False(sheet.Shows("GO_LineTeam1"));
        Assert.Equal(won, sheet.Shows("GO_CrownTeam2"));
        Assert.False(sheet.Shows("GO_CrownTeam1"));
        Assert.Equal(won, sheet.Shows("ButtonReset"));
        Assert.Equal(won ? "Team 2 hat gewonnen" : null, sheet.Shows("GO_TextWon") ? sheet.Shown("GO_TextWon") : null);
        Assert.Equal(!won, sheet.PointButtonsOpen(1) && sheet.PointButtonsOpen(2));
    }

    /// <summary>
    /// In the second row 3 - 2 leaves 1, so the next minus can take off only 1 and the entry reads
    /// "-1". Undo must then give back that 1 and not the 2 that were asked for.
    /// </summary>
    [Theory]
    [InlineData(new[] { 5 }, 3, "-2", true)]
    [InlineData(new[] { 3, -2 }, 0, "-1", false)]
    [InlineData(new[] { 2 }, 0, "-2", false)]
    public void A_sum_never_drops_below_zero_the_entry_records_what_was_taken_off_and_undo_restores_it(int[] before, int after, string entry, bool minusOpen)
    {
        using var sheet = new Sheet();
        sheet.Target(15);
        foreach (var p in before) sheet.Add(1, p);
        // Kept from just before the last minus, as this is the sum undo has to return to: 5, 1 and
        // 2 in the three rows.
        int previous = sheet.Sum(1);

        sheet.Add(1, -2);
        Assert.Equal(after, sheet.Sum(1));
        Assert.Equal(entry, sheet.Entries(1)[^1]);
        Assert.Equal(minusOpen, sheet.Button(1, ZoviDivozUI.MinusButtonName).interactable);

        sheet.Undo(1);
        Assert.Equal(previous, sheet.Sum(1));
        Assert.Equal(before.Length, sheet.Entries(1).Length);
        // Each restored sum is above zero, so there is something to take off again.
        Assert.True(sheet.Button(1, ZoviDivozUI.MinusButtonName).interactable);
    }

    [Fact]
    public void A_won_sheet_takes_no_more_points_until_the_winning_entry_is_undone_and_reset_starts_over_with_an_advertisement()
    {
        using var sheet = new Sheet();
        sheet.Target(11);
        sheet.Add(1, 7);
        // 7 + 4 = 11 meets the target exactly, which is enough to win.
        sheet.Add(1, 4);
        Assert.Equal("Team 1 hat gewonnen", sheet.Shown("GO_TextWon"));
        Assert.False(sheet.Button(1, ZoviDivozUI.MinusButtonName).interactable || sheet.Button(2, ZoviDivozUI.MinusButtonName).interactable);
        Assert.False(sheet.Button(2, ZoviDivozUI.UndoButtonName).interactable, "only the winner may take back its last entry");

        // The buttons are closed by now, so the methods are called directly to show that they
        // refuse points themselves.
        sheet.UI.AddPointsTeam1(2);
        sheet.UI.AddPointsTeam2(2);
        Assert.Equal((11, 0), (sheet.Sum(1), sheet.Sum(2)));
        Assert.Equal(["7", "4"], sheet.Entries(1));
        Assert.Empty(sheet.Entries(2));

        // Taking back the 4 leaves 7, below the target, so every sign of the win must go and
        // scoring opens again for both teams.
        sheet.Undo(1);
        Assert.Equal(7, sheet.Sum(1));
        Assert.False(sheet.Shows("GO_CrownTeam1") || sheet.Shows("GO_TextWon") || sheet.Shows("ButtonReset"));
        Assert.True(sheet.PointButtonsOpen(1) && sheet.PointButtonsOpen(2));
        Assert.True(sheet.Button(1, ZoviDivozUI.MinusButtonName).interactable);
        // Team 2 still stands at 0, so its minus button stays closed although its point buttons
        // open.
        Assert.False(sheet.Button(2, ZoviDivozUI.MinusButtonName).interactable);
        Assert.True(sheet.Button(1, ZoviDivozUI.UndoButtonName).interactable);
        Assert.True(sheet.Button(2, ZoviDivozUI.UndoButtonName).interactable, "open again after the win, though team 2 has nothing to take back");
        sheet.Undo(2);
        Assert.Equal((7, 0), (sheet.Sum(1), sheet.Sum(2)));

        // 6 + 5 = 11 makes the other team win on the same sheet, which shows that the undone win
        // left nothing behind.
        sheet.Add(2, 6);
        sheet.Add(2, 5);
        Assert.Equal("Team 2 hat gewonnen", sheet.Shown("GO_TextWon"));
        Assert.True(sheet.Shows("GO_CrownTeam2"));
        Assert.False(sheet.Shows("GO_CrownTeam1"));
        Assert.False(sheet.Button(1, ZoviDivozUI.UndoButtonName).interactable);

        // A reset shows an advertisement, records a second event and returns to the choice of
        // target with everything closed.
        sheet.Tap(sheet.Device.Find("ButtonReset")!);
        Assert.NotNull(sheet.Ads.overlay?.Shown);
        Assert.Equal(["False", "True"], sheet.ResetEvents());
        Assert.Equal((0, 0), (sheet.Sum(1), sheet.Sum(2)));
        Assert.Empty(sheet.Entries(1));
        Assert.Empty(sheet.Entries(2));
        Assert.False(sheet.Shows("GO_CrownTeam2") || sheet.Shows("GO_TextWon") || sheet.Shows("ButtonReset") || sheet.Shows("GO_LineTeam2"));
        Assert.True(sheet.Shows("ChooseMaxPoints"));
        Assert.False(sheet.Shows("GO_TextMaxPoints"));
        Assert.False(sheet.PointButtonsOpen(1) || sheet.Button(1, ZoviDivozUI.UndoButtonName).interactable || sheet.Button(2, ZoviDivozUI.UndoButtonName).interactable);
        // The old target stays stored after the reset, and choosing the next one replaces it.
        Assert.Equal(11, sheet.UI.maxPoints);
    }

    [Fact]
    public async Task Entering_from_a_room_drops_the_chat_and_the_room_service_and_both_ways_back_lead_to_the_start_screens()
    {
        await using var table = await LobbyTable.StartAsync();
        var anna = table.Open("Anna");
        table.CreateRoom(anna, "Stube", 2);
        // Makes sure the chat exists first, so that its absence below is due to the score sheet.
        Assert.NotNull(anna.Find(ChatOverlay.ObjectName));

        anna.Scenes.LoadScene(ScoreSheetScene.Name);
        table.Run(0.2);
        Assert.Null(anna.Find(ChatOverlay.ObjectName));
        Assert.Equal(ClientState.Disconnected, anna.Network.State);

        anna.Input.Tap(anna.Find("ButtonBack")!);
        table.Run(0.2);
        Assert.Equal(StartScene.Name, anna.Scenes.ActiveScene);

        // Opens the sheet a second time, because the back button has already left it and Escape
        // needs its own visit.
        anna.Scenes.LoadScene(ScoreSheetScene.Name);
        table.Run(0.2);
        anna.Input.Key(UiKey.Escape);
        table.Run(0.2);
        Assert.Equal(StartScene.Name, anna.Scenes.ActiveScene);
    }
}
