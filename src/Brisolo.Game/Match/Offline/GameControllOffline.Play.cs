using System.Collections;
using Brisolo.Game.Cards;
using Brisolo.Game.Match.Offline;
using Brisolo.Platform.Engine;
using Brisolo.Platform.UI;

namespace Brisolo.Game.Match;

/// <summary>A computer-controlled seat's move: perhaps a raise first, then a card after its thinking time.</summary>
public sealed partial class GameControllOffline
{
    /// <summary>The seat's turn has come (or its card fell due again): it raises instead, or plays after a delay. A
    /// level that raises by search weighs the raise when its thinking time is over, unless every seat is to raise
    /// whenever it may.</summary>
    public void PlaceCard(int playerNr, bool ignoreBieten)
    {
        foreach (var seat in L_PlayersOffline.Where(s => s.myPlayerNr == playerNr).ToList())
        {
            bool searchedRaise = !ignoreBieten && !raiseOften && RaisesBySearch;
            if (!ignoreBieten && !searchedRaise && CheckOfflinePlayerBieten(seat))
            {
                placeCardAfterBieten = playerNr;
                continue;
            }
            StartCoroutine(WaitFor_PlaceTheCard(seat, searchedRaise));
        }
    }

    /// <summary>When play resumes: a card that waited for a raise to end, or for the pause to end, is played now.</summary>
    public void CheckPlaceCardAfterBieten()
    {
        FindMatch();
        if (SC_gameControll == null || SC_cardsController?.HasAnnouncements != true) return;
        if (placeCardAfterBieten == CardIds.None && OfflineSeat(SC_gameControll.currentPlayerNr) != null)
            placeCardAfterBieten = SC_gameControll.currentPlayerNr;
        if (placeCardAfterBieten != CardIds.None && !isDuringBieten) PlaceCard(placeCardAfterBieten, ignoreBieten: true);
    }

    /// <summary>
    /// The raise was held: a computer's raise is over, and the card its seat held back is played now if play already runs.
    /// Otherwise the end of the pause plays it; but the answer's dialog may have been closed before the answer itself
    /// arrived, and then nothing else would.
    /// </summary>
    public void RaiseHeld()
    {
        bool computerRaised = isDuringBieten;
        isDuringBieten = false;
        FindMatch();
        if (computerRaised && SC_gameControll is { gamePaused: false }) CheckPlaceCardAfterBieten();
    }

    /// <summary>Raises for the seat when the raise rules say so; the raise then runs as a tap on the raise button would.</summary>
    private bool CheckOfflinePlayerBieten(Player seat) => seat.isOfflinePlayer && ShouldRaise(seat, seat.bietenIsAllowed) && Raise(seat);

    private bool Raise(Player seat)
    {
        if (Bieten == null)
        {
            Device.Log.Error($"Computer-controlled seat {seat.myPlayerNr} would raise, but the table has no raise dashboard");
            return false;
        }
        isDuringBieten = true;
        Bieten.SetQuestionBietenActivePlayer(true, seat);
        return true;
    }

    /// <summary>
    /// Whether the seat raises now by the computer's rule, with <paramref name="allowed"/> its team's permission. A struck
    /// team, and anyone while four go, never raises, even before the start of play has withdrawn the permission.
    /// </summary>
    public bool ShouldRaise(Player seat, bool allowed) => RaiseSituationOf(seat, allowed) is { } situation && RaiseRules.ShouldRaise(situation, Random, raiseOften);

    /// <summary>What the raise rules weigh for the seat now; null without a match.</summary>
    private RaiseSituation? RaiseSituationOf(Player seat, bool allowed)
    {
        FindMatch();
        if (SC_gameControll is not { } match) return null;
        var points = match.controllerUI?.SC_PointsDashboardUI;
        bool struck = points?.CheckGestrichenTeam(seat.myTeamNr) == true;
        bool fourGo = match.esGehenDie4 || points?.CheckEsGehenDie4() == true;
        return new RaiseSituation(allowed && !struck, fourGo, seat.currPoints4,
            match.cardPlacings?.placedCards.Count ?? 0, match.playerNr, seat.isBlind,
            TeamScore(seat.myTeamNr), TeamScore(OtherTeam(seat.myTeamNr)), match.currentRound);
    }

    /// <summary>The seat's team may raise now: it is its turn, play runs and the raise rules' conditions hold.</summary>
    private bool MayRaiseNow(Player seat, int gameRound) =>
        SC_gameControll is { gamePaused: false } match && match.currentGameRound == gameRound && match.currentPlayerNr == seat.myPlayerNr
        && !isDuringBieten && RaiseSituationOf(seat, seat.bietenIsAllowed) is { } situation && RaiseRules.MayRaise(situation);

    /// <summary>Thinks 1..3 seconds (1 in the last trick), then plays; the card play itself refuses out of turn or while
    /// paused. A human may raise while the seat thinks: when the answer ends the game round, the card is no longer due.</summary>
    /// <param name="seat">The computer-controlled seat.</param>
    /// <param name="searchedRaise">The seat first weighs a raise by search; raising, it plays its card once the raise
    /// is answered.</param>
    public IEnumerator WaitFor_PlaceTheCard(Player seat, bool searchedRaise = false)
    {
        FindMatch();
        int gameRound = SC_gameControll?.currentGameRound ?? 0;
        yield return new WaitForSeconds(OfflineDelays.CardPlay(SC_gameControll?.currentRound ?? 1, Random));
        if ((SC_gameControll?.currentGameRound ?? 0) != gameRound) yield break;
        if (searchedRaise && MayRaiseNow(seat, gameRound) && StartSearchedRaise(seat) is { } weighing)
        {
            bool raises = false;
            yield return Await(weighing, $"the raise of seat {seat.myPlayerNr}", r => raises = r ?? false);
            // A human may have raised, or the turn moved on, while the search ran.
            if (raises && MayRaiseNow(seat, gameRound) && Raise(seat))
            {
                placeCardAfterBieten = seat.myPlayerNr;
                yield break;
            }
        }
        // Another routine of the same seat may have played already, play is paused, the game round that started this
        // routine is over, or a leaver's seat is being handed over (the round is dealt again then): the card play would
        // refuse or find no place, and a search would look at a deal that is gone.
        bool MayPlay() => SC_gameControll is { gamePaused: false, SeatsPlaced: true } match && match.currentGameRound == gameRound
            && match.currentPlayerNr == seat.myPlayerNr && SC_cardsController?.HasAnnouncements == true;
        int? searchedChoice = null;
        if (MayPlay() && StartSearchedCard(seat) is { } thinking)
            yield return Await(thinking, $"the card of seat {seat.myPlayerNr}", advice => searchedChoice = advice?.CardId);
        if (MayPlay() && ChooseCard(seat, searchedChoice) is { } card) card.PlaceCard();
        placeCardAfterBieten = CardIds.None;
    }

    /// <summary>
    /// The card the seat plays, among the cards play legality allows now: <paramref name="searchedChoice"/> when it is one
    /// of them, else by the computer's rules.
    /// </summary>
    public Card? ChooseCard(Player seat, int? searchedChoice = null)
    {
        FindMatch();
        if (SC_gameControll is not { } match || SC_cardsController is not { } deck) return null;
        var playable = seat.RemainingCards().Where(IsPlayable).ToList();
        if (playable.Count == 0)
        {
            Device.Log.Warning($"Computer-controlled seat {seat.myPlayerNr} has no playable card");
            return null;
        }
        if (searchedChoice is { } searched)
        {
            if (playable.FirstOrDefault(c => c.cardId == searched) is { } strong) return strong;
            Device.Log.Warning($"{Level} chose card {searched} for seat {seat.myPlayerNr}, which the table does not allow now");
        }
        deck.SortCardsByImportance();
        var table = TableCards();
        int winnerSeat = match.cardPlacings is { } placings && placings.placedCards.Count > 0
            ? deck.checkWinner(placings.placedCards) : CardIds.None;
        KnownCard? winningCard = table.Where(t => t.Seat == winnerSeat).Select(t => (KnownCard?)t.Card).FirstOrDefault();
        var situation = new PlaySituation(playable.Select(c => c.Known).ToList(),
            deck.cardsListImportance.Select(c => c.CardId).ToList(), table.Select(t => t.Card).ToList(),
            winningCard, winnerSeat == CardIds.None ? 0 : SeatRules.TeamOf(winnerSeat), seat.myTeamNr,
            deck.CurrentRoles, seat.isBlind, seat.offlineKnows, match.currentGameRound);
        var chosen = CardPlayRules.ChooseCard(situation, Random);
        return chosen == null ? null : playable.FirstOrDefault(c => c.cardId == chosen.Value.CardId);
    }

    /// <summary>Play legality has spoken through the card's button and picture.</summary>
    private static bool IsPlayable(Card card) =>
        card.GetComponent<Button>() is { interactable: true } && card.GetComponent<Image>() is { enabled: true, raycastTarget: true };
}
