using System.Collections;
using Brisolo.Game.Cards;
using Brisolo.Game.Match.Offline;
using Brisolo.Game.TableUI.Tipp;
using Brisolo.Platform.Engine;
using Brisolo.Rules.Stark;

namespace Brisolo.Game.Match;

/// <summary>In a room created with the computer level "Stark" the computer-controlled seats announce, answer raises
/// and play their cards by search over what their seat has seen; they raise, tip and answer exchanges by the rules.
/// Every search runs on the thread pool on a view taken when it starts (one takes up to a quarter of a second, which
/// the window must not wait for); the routine that asked waits for it.</summary>
public sealed partial class GameControllOffline
{
    private StarkPlayer? stark;

    /// <summary>How many decisions Stark has made at this table.</summary>
    public int StarkDecisions { get; private set; }

    /// <summary>The searches started and not yet seen finished; an announcement's and a raise's may overlap.</summary>
    private readonly List<Task> searches = [];

    /// <summary>
    /// A computer seat's decision is being searched off the main thread. The search takes real time: a device that runs
    /// on a virtual clock (a test's) lets it finish before it moves the clock on, or the table's timers would race ahead.
    /// </summary>
    public bool IsThinking => searches.Exists(s => !s.IsCompleted);

    private StarkPlayer Stark => stark ??= new StarkPlayer(StarkOptions.Default(Random(0, int.MaxValue)));

    /// <summary>The seat's view when it is a computer-controlled seat of a room that plays Stark, else null (and the
    /// rule-based choice stands; the bot that taps for a human keeps it too).</summary>
    private SeatSight? StarkSight(int playerNr)
    {
        if (Device.Network.CurrentRoom is not { } room || !OfflineRoomSettings.PlaysStark(room.CustomProperties)) return null;
        if (OfflineSeat(playerNr) == null) return null;
        FindMatch();
        if (SC_gameControll is not { } match) return null;
        var sight = SeatSights.Of(Device)?.SightOf(match, playerNr);
        if (sight == null) Device.Log.Warning($"Stark has no view of seat {playerNr}: the rule-based choice stands");
        else StarkDecisions++;
        return sight;
    }

    private Task<T> Track<T>(Task<T> search)
    {
        searches.RemoveAll(s => s.IsCompleted);
        searches.Add(search);
        return search;
    }

    /// <summary>Waits for the search, then hands its result to <paramref name="use"/>, or null when it failed (logged).</summary>
    private IEnumerator Await<T>(Task<T> search, string what, Action<T?> use) where T : struct
    {
        yield return new WaitUntil(() => search.IsCompleted);
        if (search.IsCompletedSuccessfully) use(search.Result);
        else
        {
            Device.Log.Warning($"Stark's search for {what} failed ({search.Exception?.GetBaseException().Message}); the rule-based choice stands");
            use(null);
        }
    }

    /// <summary>
    /// Chooses the Schlag (<paramref name="schlag"/>) or the Farbe of a computer-controlled seat and hands the card that
    /// carries it to <paramref name="announce"/> (null: none). By the rules that happens at once; Stark searches first.
    /// </summary>
    private IEnumerator ChooseAnnouncement(int playerNr, bool schlag, Action<MappedDictionaryValue?> announce)
    {
        int? searched = null;
        if (StarkSight(playerNr) is { } sight)
        {
            var player = Stark;
            yield return Await(Track(Task.Run(() => schlag ? player.ChooseSchlag(sight) : player.ChooseTrumpf(sight))),
                $"the announcement of seat {playerNr}", value => searched = value);
        }
        announce(Announce(playerNr, hand => (searched is { } value ? CardCarrying(hand, value, schlag) : null)
            ?? (schlag ? AnnouncementChoice.SchlagCard(hand) : AnnouncementChoice.FarbeCard(hand))));
    }

    /// <summary>The card of the hand that carries the chosen number or colour.</summary>
    private static KnownCard? CardCarrying(IReadOnlyList<KnownCard> hand, int value, bool schlag)
    {
        // The Weli announces whatever colour it carries at the moment, so a colour is named with a plain card when there is one.
        foreach (var card in hand.Reverse().OrderBy(c => c.IsWeli))
            if ((schlag ? card.Number : CardIds.ColorOf(card.CardId)) == value) return card;
        return null;
    }

    /// <summary>Stark's card for the seat, searched by a player of its own at the full budget; null when this room does not play Stark.</summary>
    private Task<CardAdvice>? StartStarkCard(Player seat) =>
        StarkSight(seat.myPlayerNr) is { } sight ? Track(StarkPlayer.SearchCardAsync(sight, Random(0, int.MaxValue))) : null;

    /// <summary>Stark's answer to a raise, or null where the rule-based answer stands.</summary>
    private Task<bool>? StartStarkHold(Player seat)
    {
        if (StarkSight(seat.myPlayerNr) is not { } sight || SC_gameControll is not { } match) return null;
        int raisingTeam = OtherTeam(seat.myTeamNr);
        int raisingTotal = match.TeamTotal(raisingTeam);
        int refusal = ScoreRules.RefusalPoints(match.currentPoints, match.esGehenDie4, match.setting_PointsIfNot4);
        int stake = match.currentPoints;
        var player = Stark;
        return Track(Task.Run(() => player.ShouldHold(sight, stake, refusal, raisingTotal)));
    }
}
