using Brisolo.Game.Match.Offline;
using Brisolo.Game.TableUI.Tipp;
using Brisolo.Rules.Stark;

namespace Brisolo.Game.Match;

/// <summary>In a room created with the computer level "Stark" the computer-controlled seats announce, answer raises
/// and play their cards by search over what their seat has seen; they raise, tip and answer exchanges by the rules.</summary>
public sealed partial class GameControllOffline
{
    private StarkPlayer? stark;

    /// <summary>How many decisions Stark has made at this table.</summary>
    public int StarkDecisions { get; private set; }

    private Task<CardAdvice>? starkSearch;

    /// <summary>
    /// A computer seat's card is being searched off the main thread. The search takes real time: a device that runs on
    /// a virtual clock (a test's) lets it finish before it moves the clock on, or the table's timers would race ahead.
    /// </summary>
    public bool IsThinking => starkSearch is { IsCompleted: false };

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

    /// <summary>Stark's announcement, as the card of the seat's hand that carries the chosen number or colour.</summary>
    private KnownCard? StarkAnnouncement(int playerNr, IReadOnlyList<KnownCard> hand, bool schlag)
    {
        if (StarkSight(playerNr) is not { } sight) return null;
        int value = schlag ? Stark.ChooseSchlag(sight) : Stark.ChooseTrumpf(sight);
        // The Weli announces whatever colour it carries at the moment, so a colour is named with a plain card when there is one.
        foreach (var card in hand.Reverse().OrderBy(c => c.IsWeli))
            if ((schlag ? card.Number : CardIds.ColorOf(card.CardId)) == value) return card;
        return null;
    }

    /// <summary>
    /// Stark's card for the seat, searched off the main thread on a view taken now (a search may take a quarter of a
    /// second, which the window must not wait for); null when this room does not play Stark.
    /// </summary>
    private Task<CardAdvice>? StartStarkCard(Player seat) =>
        StarkSight(seat.myPlayerNr) is { } sight ? starkSearch = StarkPlayer.SearchCardAsync(sight, Random(0, int.MaxValue)) : null;

    /// <summary>Stark's answer to a raise, or null where the rule-based answer stands.</summary>
    private bool? StarkHolds(Player seat)
    {
        if (StarkSight(seat.myPlayerNr) is not { } sight || SC_gameControll is not { } match) return null;
        int raisingTeam = OtherTeam(seat.myTeamNr);
        int raisingTotal = match.TeamTotal(raisingTeam);
        int refusal = ScoreRules.RefusalPoints(match.currentPoints, match.esGehenDie4, match.setting_PointsIfNot4);
        return Stark.ShouldHold(sight, match.currentPoints, refusal, raisingTotal);
    }
}
