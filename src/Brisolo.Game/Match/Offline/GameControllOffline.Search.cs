using System.Collections;
using Brisolo.Game.Cards;
using Brisolo.Game.Match.Offline;
using Brisolo.Game.TableUI.Tipp;
using Brisolo.Platform.Engine;
using Brisolo.Rules.Stark;

namespace Brisolo.Game.Match;

/// <summary>In a room created with the computer level "Stark" or "Meister" the computer-controlled seats announce,
/// answer raises and play their cards by search over what their seat has seen; Meister decides its raises by search as
/// well, Stark by the rules, and both tip and answer exchanges by the rules. Every search runs on the thread pool on a
/// view taken when it starts (one takes up to a quarter of a second, which the window must not wait for); the routine
/// that asked waits for it.</summary>
public sealed partial class GameControllOffline
{
    private (ComputerLevel Level, ISearchPlayer Player)? searcher;

    /// <summary>How many decisions a searching level has made at this table.</summary>
    public int SearchedDecisions { get; private set; }

    /// <summary>The searches started and not yet seen finished; an announcement's and a raise's may overlap.</summary>
    private readonly List<Task> searches = [];

    /// <summary>
    /// A computer seat's decision is being searched off the main thread. The search takes real time: a device that runs
    /// on a virtual clock (a test's) lets it finish before it moves the clock on, or the table's timers would race ahead.
    /// </summary>
    public bool IsThinking => searches.Exists(s => !s.IsCompleted);

    /// <summary>The room's computer level; Normal outside a room.</summary>
    public ComputerLevel Level => Device.Network.CurrentRoom is { } room ? OfflineRoomSettings.LevelOf(room.CustomProperties) : ComputerLevel.Normal;

    /// <summary>The searching player of the room's level (one per table, so its decisions share one seed), or null for
    /// the rule-based level.</summary>
    private ISearchPlayer? Searcher()
    {
        var level = Level;
        // The rule-based level draws nothing here, so a seeded table plays as it always did.
        if (level == ComputerLevel.Normal) return null;
        if (searcher is { } known && known.Level == level) return known.Player;
        if (SearchPlayers.Of(level, Random(0, int.MaxValue)) is not { } player) return null;
        searcher = (level, player);
        return player;
    }

    /// <summary>The seat's view when it is a computer-controlled seat of a room that plays a searching level, else null
    /// (and the rule-based choice stands; the bot that taps for a human keeps it too).</summary>
    private SeatSight? SearchSight(int playerNr)
    {
        if (Level == ComputerLevel.Normal || OfflineSeat(playerNr) == null) return null;
        FindMatch();
        if (SC_gameControll is not { } match) return null;
        var sight = SeatSights.Of(Device)?.SightOf(match, playerNr);
        if (sight == null) Device.Log.Warning($"{Level} has no view of seat {playerNr}: the rule-based choice stands");
        else SearchedDecisions++;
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
            Device.Log.Warning($"{Level}'s search for {what} failed ({search.Exception?.GetBaseException().Message}); the rule-based choice stands");
            use(null);
        }
    }

    /// <summary>
    /// Chooses the Schlag (<paramref name="schlag"/>) or the Farbe of a computer-controlled seat and hands the card that
    /// carries it to <paramref name="announce"/> (null: none). By the rules that happens at once; a searching level
    /// searches first, and may announce "Nichts" where the room allows it.
    /// </summary>
    private IEnumerator ChooseAnnouncement(int playerNr, bool schlag, Action<MappedDictionaryValue?> announce)
    {
        int? searched = null;
        if (SearchSight(playerNr) is { } sight && Searcher() is { } player)
        {
            yield return Await(Track(Task.Run(() => schlag ? player.ChooseSchlag(sight) : player.ChooseTrumpf(sight))),
                $"the announcement of seat {playerNr}", value => searched = value);
        }
        if (searched == (schlag ? CardIds.NichtsNumber : CardIds.NichtsColor))
        {
            announce(new MappedDictionaryValue(CardIds.NichtsColor, CardIds.NichtsNumber, CardIds.Nichts));
            yield break;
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

    /// <summary>The searched card for the seat, by a player of its own at the full budget; null when this room plays
    /// by the rules.</summary>
    private Task<CardAdvice>? StartSearchedCard(Player seat) =>
        SearchSight(seat.myPlayerNr) is { } sight ? Track(SearchPlayers.SearchCardAsync(Level, sight, Random(0, int.MaxValue))) : null;

    /// <summary>The searched answer to a raise, or null where the rule-based answer stands.</summary>
    private Task<bool>? StartSearchedHold(Player seat)
    {
        if (SearchSight(seat.myPlayerNr) is not { } sight || SC_gameControll is not { } match || Searcher() is not { } player) return null;
        int raisingTeam = OtherTeam(seat.myTeamNr);
        int raisingTotal = match.TeamTotal(raisingTeam);
        int refusal = ScoreRules.RefusalPoints(match.currentPoints, match.esGehenDie4, match.setting_PointsIfNot4);
        int stake = match.currentPoints;
        return Track(Task.Run(() => player.ShouldHold(sight, stake, refusal, raisingTotal)));
    }

    /// <summary>The room's level decides the seat's raises by search (Meister).</summary>
    private bool RaisesBySearch => Searcher() is ISearchRaiser;

    /// <summary>Whether the seat raises now, by search; null where the search does not decide it.</summary>
    private Task<bool>? StartSearchedRaise(Player seat)
    {
        if (Searcher() is not ISearchRaiser raiser || SearchSight(seat.myPlayerNr) is not { } sight || SC_gameControll is not { } match) return null;
        int stake = match.currentPoints;
        return Track(Task.Run(() => raiser.ShouldRaise(sight, stake)));
    }
}
