using Brisolo.Game.Cards;
using Brisolo.Rules;
using Brisolo.Game.Match;
using Brisolo.Game.Records;
using Brisolo.Game.Match.Offline;
using Brisolo.Game.Tests.Match;
using Brisolo.Game.Tests.Records;
using Brisolo.Game.TableUI.Tipp;
using Brisolo.Platform.Engine;
using Brisolo.Platform.UI;

namespace Brisolo.Game.Tests.Stark;

public sealed class StarkTableTests
{
    [Theory]
    [InlineData(2, false, OfflineRoomSettings.LevelStark, true)]
    [InlineData(4, true, OfflineRoomSettings.LevelStark, true)]
    [InlineData(2, true, OfflineRoomSettings.LevelMeister, false)]
    [InlineData(4, false, OfflineRoomSettings.LevelMeister, false)]
    public void A_game_against_a_searching_level_is_played_to_game_over_with_the_search_deciding(int seats, bool blind, string level, bool raiseOften)
    {
        // The window must not wait for a search: an announcement is searched while the table goes on ticking.
        int announcementSearches = 0;
        using var table = ComputerTable.Play(new MatchSettings { NumberPlayers = seats, IsBlindWatten = blind }, seed: 3,
            raiseOften, prepare: d => OfflineRoomSettings.StoreComputerLevel(d.Preferences, level),
            afterTick: m =>
            {
                if (m.SC_GameControllOffline!.IsThinking && m.GetComponent<CardsController>()!.cardCurrNumber == CardIds.None) announcementSearches++;
            });
        Assert.True(announcementSearches > 0, "no announcement was searched off the main thread");
        var match = table.Match;
        int winner = match.CheckGameOver();
        Assert.True(match.TeamTotal(winner) >= match.maxPoints);
        // A computer seat announces in every game round, so the search decides at least once in each.
        Assert.True(match.SC_GameControllOffline!.SearchedDecisions >= match.currentGameRound,
            $"{match.SC_GameControllOffline.SearchedDecisions} decisions in {match.currentGameRound} game rounds");
        Assert.DoesNotContain(table.Device.Log.Recent, l => l.Contains(level + " ") || l.Contains(level + "'s"));
        var computers = table.Record().Header.Seats.Where(s => s.Computer).Select(s => s.Name).ToHashSet();
        var raises = table.Record().Lines.OfType<BietenLine>().Count(b => computers.Contains(b.By));
        if (!raiseOften) Assert.True(raises > 0, "the computer never raised");
    }

    [Fact]
    public void A_room_without_a_level_keeps_the_rule_based_computer()
    {
        using var table = ComputerTable.Play(new MatchSettings { NumberPlayers = 2 }, seed: 4, raiseOften: false);
        Assert.Equal(0, table.Match.SC_GameControllOffline!.SearchedDecisions);
    }

    private static TippControl? Tipp(Device device) => MatchTable.View(device).Match?.GetComponent<TippControl>();

    private static GameObject? TippButton(Device device) => Tipp(device)?.BTN_Tipp?.gameObject;

    /// <summary>
    /// The property pattern turns a missing match or player into false instead of an exception, so
    /// the helper can be polled from the very start of a table. A missing CardsController gives
    /// null, which is not equal to true, so it counts as no turn as well.
    /// </summary>
    private static bool OwnTurn(Device device) =>
        MatchTable.View(device).Match is { SC_MyPlayer: { } me, gamePaused: false } m && m.currentPlayerNr == me.myPlayerNr
        && m.GetComponent<Brisolo.Game.Cards.CardsController>()?.HasAnnouncements == true;

    [Fact]
    public async Task The_Tipp_marks_a_playable_card_of_the_own_hand_and_says_how_often_it_takes_the_trick()
    {
        await using var table = await MatchTable.StartAsync(new MatchSettings { NumberPlayers = 2, IsBlindWatten = false });
        bool Offered(Device d) => TippButton(d)?.activeSelf == true && MatchTable.View(d).InfoDashboard == null;
        table.Until(() => table.Seats.Any(Offered), "a seat to play is offered the Tipp, nothing open over the table", wallSeconds: 60);
        table.SetAutoPlay(false);
        var device = table.Seats.First(Offered);
        MatchTable.Tap(device, TippButton(device));
        var line = Tipp(device)!.Txt_Tipp!;
        table.Until(() => line.text != TippText.Computing, "the Tipp answers");

        var me = MatchTable.MatchOf(device).SC_MyPlayer!;
        var playable = me.RemainingCards().Where(c => c.GetComponent<Button>() is { interactable: true }).ToList();
        var named = Assert.Single(playable, c => line.text.Contains(TippText.CardName(c.cardId)));
        Assert.Matches(@"^Tipp: (.+ – gewinnt den Stich (in \d{1,3} %, die Runde in \d{1,3} % der Fälle|nicht, .+)|Keine Karte gewinnt den Stich; .+)$", line.text);
        Assert.NotEqual(Rgba.White, named.GetComponent<Image>()!.color);
    }

    [Fact]
    public async Task In_Blindwatten_a_seat_that_does_not_know_the_announcement_is_not_offered_the_Tipp()
    {
        await using var table = await MatchTable.StartAsync(new MatchSettings { NumberPlayers = 4, IsBlindWatten = true });
        // Seat 1 announces the Schlag and leads; seat 2 announced nothing and plays second.
        var announcer = table.SeatDevice(1);
        var blind = table.SeatDevice(2);
        // Seeing the button at the announcer first proves that this match offers the Tipp at all,
        // so its absence at the blind seat means something.
        table.Until(() => OwnTurn(announcer) && TippButton(announcer)?.activeSelf == true, "the announcer is offered the Tipp", wallSeconds: 60);
        table.Until(() => OwnTurn(blind), "the blind seat's turn", wallSeconds: 60);
        table.SetAutoPlay(false);
        // The extra second gives a wrongly offered button time to appear. The turn is checked
        // again afterwards, because a hidden button proves nothing once the turn has passed on.
        table.Run(1);
        Assert.True(OwnTurn(blind));
        Assert.False(TippButton(blind)!.activeSelf);
    }
}
