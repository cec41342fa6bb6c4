using Brisolo.Game.Cards;
using Brisolo.Game.Records;
using Brisolo.Game.TableUI;
using Brisolo.Platform.Net;

namespace Brisolo.Game.Match;

/// <summary>Play: turns pass seat by seat; a complete trick pauses until every human device confirmed it.</summary>
public sealed partial class GameControll
{
    /// <summary>Lets every hand card of this device's seats at the table decide whether it may be played now (one who
    /// only watches has no cards to play).</summary>
    public void CheckCardsPlacingEnabled()
    {
        foreach (var seat in TableSeats().Where(s => s.IsMine))
            foreach (var card in seat.HandCards()) card.CheckCardPlacingEnabled();
    }

    /// <summary>Message handler: the seat whose turn it is played this card.</summary>
    [RemoteCall]
    public void RPC_PlaceCard(int cardId)
    {
        if (cardPlacings == null) return;
        int seatNr = currentPlayerNr;
        var from = SeatOf(seatNr)?.PoseOfCardInHand(cardId);
        MatchObservers.Tell(this, new CardPlayed(seatNr, cardId));
        cardPlacings.PlaceCard(cardId);
        if (from is { } start && cardPlacings.SlotOfSeat(seatNr) is { enabled: true } slot)
            controllerUI?.SC_TableAnimations?.Fly(slot.sprite, start, CardPose.Of(slot.gameObject), slot);
        if (cardPlacings.checkAllCardsPlaced()) Bieten?.SetButtonBietenActive(false);
        if (SeatOf(currentPlayerNr) is { isOfflinePlayer: true }) cardsController?.SortCardsByImportance();
    }

    /// <summary>Called by the trick table after it recorded a card: the turn passes on, or the complete trick is shown.</summary>
    public void NextPlayer()
    {
        if (cardPlacings == null || playerNr < 1) return;
        if (currentRound == 1) CopyToFirstTrick(cardPlacings);
        if (cardPlacings.checkAllCardsPlaced())
        {
            // Without a network identity there is no match to hold up: the card rules only need the trick.
            if (!IsNetworked) return;
            // A device that does not know the announcement shows the winner once the room has told it.
            if (cardsController is { AnnouncementHidden: true, toldTrickWinner: CardIds.None }) awaitingTrickWinner = true;
            else PreNextRound();
            SetGamePaused(true);
        }
        else
        {
            currentPlayerNr = SeatRules.After(currentPlayerNr, playerNr);
            ShowPlayerMyTurn();
            UpdateCurrentPlayerScript();
        }
        CheckCardsPlacingEnabled();
    }

    /// <summary>The complete trick waits for the room to tell its winner.</summary>
    private bool awaitingTrickWinner;

    /// <summary>Message handler, from the room, just before a trick's last card: the seat that wins it.</summary>
    [RemoteCall]
    public void RPC_TrickWinner(int playerNr)
    {
        if (cardsController == null) return;
        cardsController.toldTrickWinner = playerNr;
        if (!awaitingTrickWinner) return;
        awaitingTrickWinner = false;
        PreNextRound();
    }

    /// <summary>The info dashboard keeps the first trick of the game round at the same table positions.</summary>
    private void CopyToFirstTrick(CardPlacings table)
    {
        if (InfoDashboard == null || cardsController == null || table.placedCards.Count == 0) return;
        var last = table.placedCards[table.placedCards.Count - 1];
        if (table.placingCardsPlayerPos.TryGetValue(last.PlayerNr, out int position) && last.CardId < cardsController.cardsSprites.Count)
            InfoDashboard.PlaceFirstRoundCard(position, cardsController.cardsSprites[last.CardId]);
    }

    /// <summary>Shows the trick's winner with the won-trick panel and its countdown, once the last card has landed.</summary>
    private void PreNextRound()
    {
        if (cardPlacings == null || cardsController == null) return;
        int winner = cardsController.checkWinner(cardPlacings.placedCards);
        MatchObservers.Tell(this, new TrickWon(winner));
        var seat = SeatOf(winner);
        string name = seat?.myPlayerName ?? "";
        int team = seat?.myTeamNr ?? SeatRules.TeamOf(winner);
        // During the pause nobody is to play: the turn frame leaves the last player, and the winner comes with the last card.
        foreach (var s in TableSeats()) s.SetMyTurnActive(false);
        cardPlacings.ShowWinnerWhenLanded(winner, name, team);
        if (currentRound == 1 && cardPlacings.placingCardsPlayerPos.TryGetValue(winner, out int position))
            InfoDashboard?.SetFirstRoundCardsWinner(position, name, team);
    }

    /// <summary>This device confirms the finished trick: by the confirm button of the won-trick panel or by its countdown.</summary>
    public void OnClickNextRound()
    {
        if (cardPlacings == null)
        {
            Device.Log.Error("OnClickNextRound: no trick table");
            return;
        }
        cardPlacings.StopCounting();
        // Only the devices of the table's humans are counted; one that only watches would confirm twice for someone.
        if (HasTableSeat) Send("RPC_OnClickNextRound");
        cardPlacings.HideDashboardWonRoundButton();
    }

    /// <summary>Message handler: one more device confirmed; with every human's confirmation the next trick begins.</summary>
    [RemoteCall]
    public void RPC_OnClickNextRound()
    {
        // Each device counts once, however often its confirmation comes.
        nextRoundConfirmedBy.Add(view?.Sender?.ActorNumber ?? 0);
        if (nextRoundConfirmedBy.Count < playerNr - offlinePlayersCount) return;
        cardPlacings?.StopCounting();
        nextRoundConfirmedBy.Clear();
        cardPlacings?.SetDashboardWonRoundActive(false, "", 0);
        NextRound();
    }

    /// <summary>The trick winner leads the next trick, or the game round ends with a team's third trick.</summary>
    private void NextRound()
    {
        if (cardPlacings == null || cardsController == null) return;
        cardPlacings.StopCounting();
        nextRoundConfirmedBy.Clear();
        int winner = cardsController.checkWinner(cardPlacings.placedCards);
        currentPlayerNr = winner;
        gamePaused = false;
        cardsController.ClearLedCard();
        cardsController.toldTrickWinner = CardIds.None;
        cardsController.currColorCardId = CardIds.None;
        cardsController.currNumberCardId = CardIds.None;
        SetPlayerWon(winner);
        RememberTrick(winner);
        CollectTrick(winner);
        setTeamsRoundsWon(winner);
        int teamWon = checkGameRoundOver();
        if (teamWon == CardIds.None)
        {
            Bieten?.SetButtonBietenActive(true);
            currentRound++;
            ShowPlayerMyTurn();
            UpdateCurrentPlayerScript();
            cardPlacings.resetTable();
            controllerUI?.SetCurrentPointsActive(true);
        }
        else EndGameRound(teamWon);
        if (currentRound == 2)
        {
            controllerUI?.SetTooltipFirstRoundActive(true);
            InfoDashboard?.SetFirstRoundCardsActive(true);
        }
        else if (currentRound == 3) InfoDashboard?.HideFirstRoundCards();
        CheckCardsPlacingEnabled();
    }

    private void SetPlayerWon(int playerNr) => SeatOf(playerNr)?.SetPlayerWon();

    /// <summary>The finished trick stays to be looked at until the next one is complete.</summary>
    private void RememberTrick(int winner)
    {
        if (controllerUI?.SC_LastTrick is not { } view || cardPlacings == null || cardsController == null) return;
        var trick = cardPlacings.placedCards.Values
            .Where(p => cardPlacings.placingCardsPlayerPos.ContainsKey(p.PlayerNr))
            .Select(p => (cardPlacings.placingCardsPlayerPos[p.PlayerNr], p.CardId >= 0 && p.CardId < cardsController.cardsSprites.Count ? cardsController.cardsSprites[p.CardId] : null));
        var seat = SeatOf(winner);
        view.Remember(trick, seat?.myPlayerName ?? "", seat?.myTeamNr ?? SeatRules.TeamOf(winner));
    }

    /// <summary>The finished trick's cards go over to the winner's side of the table.</summary>
    private void CollectTrick(int winner)
    {
        if (controllerUI?.SC_TableAnimations is not { } animations || cardPlacings == null || SeatOf(winner)?.cards is not { } hand) return;
        var handPose = CardPose.Of(hand);
        foreach (var slot in cardPlacings.ShownSlots())
        {
            var start = CardPose.Of(slot.gameObject);
            animations.Fly(slot.sprite, start, start with { Center = handPose.Center, Size = start.Size * 0.6f, Rotation = handPose.Rotation });
        }
    }
}
