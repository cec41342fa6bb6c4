using Brisolo.Game.Cards;
using Brisolo.Game.Records;
using Brisolo.Game.TableUI;
using Brisolo.Platform.Net;

namespace Brisolo.Game.Match;

/// <summary>Scoring: a team's third trick (or a refused raise) scores the stake; the first team at the target wins.</summary>
public sealed partial class GameControll
{
    private void setTeamsRoundsWon(int playerWinnerNr)
    {
        int team = SeatRules.TeamOf(playerWinnerNr);
        if (team == 0) Device.Log.Warning($"setTeamsRoundsWon: seat {playerWinnerNr} has no team");
        else teamsRoundsWon[team - 1]++;
    }

    /// <summary>Team number (1 or 2) that has three tricks in this game round, or −1.</summary>
    private int checkGameRoundOver()
    {
        return ScoreRules.GameRoundWinner(teamsRoundsWon[0], teamsRoundsWon[1]);
    }

    /// <summary>Closing an overlay may let play go on: not into a finished trick, and not once the match is decided.</summary>
    public bool MayResume => cardPlacings?.checkAllCardsPlaced() != true && CheckGameOver() == CardIds.None;

    /// <summary>Team number whose total reached the target points, the later team when both did; −1 while none has.</summary>
    public int CheckGameOver()
    {
        return ScoreRules.MatchWinner(TeamTotal(1), TeamTotal(2), maxPoints);
    }

    /// <summary>The match total of a team (1 or 2).</summary>
    public int TeamTotal(int team) => teamsPoints.TryGetValue(team - 1, out var points) ? points.Sum() : 0;

    private void EndGameRound(int teamWon)
    {
        ScoreGameRound(teamWon, raiseRefused: false);
        int matchWon = CheckGameOver();
        if (matchWon == CardIds.None) NextGameRound(showPointsDashboard: true, isPrev: false);
        else GameOver(matchWon);
    }

    private void ScoreGameRound(int teamWon, bool raiseRefused)
    {
        PointsDashboard?.SetRoundResult(currentGameRound, teamWon, currentPoints, raiseRefused);
        PointsDashboard?.SetTeamsWon(teamWon);
        teamsPoints[teamWon - 1].Add(currentPoints);
        MatchObservers.Tell(this, new GameRoundScored(teamWon, currentPoints, raiseRefused));
    }

    /// <summary>Starts the next game round: roles move on (or stay for a replay) and the cut is offered; the room shuffles.</summary>
    public void NextGameRound(bool showPointsDashboard, bool isPrev)
    {
        currentGameRound++;
        if (Bieten != null) Bieten.bietenAllowed = true;
        controllerUI?.SetButtonBetterCardsActive(true);
        controllerUI?.SetButtonSwitchActive(true);
        controllerUI?.SetButtonChooseNothingActive(setting_canChooseNothing);
        controllerUI?.HideAllMessages();
        if (showPointsDashboard) PointsDashboard?.SetPointsDashboardActiveInfo(true);
        else PointsDashboard?.SetPointsDashboardActive(false);

        cardsController?.ClearLedCard();
        cardsController?.ClearAnnouncements();
        if (cardsController != null) cardsController.toldTrickWinner = CardIds.None;
        awaitingTrickWinner = false;
        esGehenDie4 = false;
        currentPoints = StartPoints;
        currentRound = 1;

        controllerUI?.RefreshCurrentPoints();
        cardPlacings?.ResetCardsPlaced();
        controllerUI?.ResetTopBarInfoCurrent();
        Bieten?.SetButtonBietenActive(false);
        controllerUI?.SetButtonInfoActive(false);

        teamsRoundsWon[0] = 0;
        teamsRoundsWon[1] = 0;
        RotateRoles(isPrev);
        UpdateCurrentPlayerScript();

        foreach (var seat in TableSeats())
        {
            seat.ResetPlayerWon();
            seat.SetMyTurnActive(false);
            seat.SetPlayerInfoCurrentNumberActive(false);
            seat.SetPlayerInfoCurrentColorActive(false);
            if (is_blindwatten) seat.isBlind = true;
            seat.ShowCardBacks();
        }
        ShowPlayerInfoCurrent();
        HandBackReturnedSeats();
        foreach (var seat in TableSeats().Where(s => s.IsMine && !IsReturnDue(s))) OfferCut(seat);

        CheckCardsPlacingEnabled();
        UpdateCurrentPlayerScript();
        if (BothAnnouncersOffline()) SetGameChoosing(true);
    }

    /// <summary>The cut goes to the cutter: a human gets the cut panel, the others wait; a computer cuts by itself.</summary>
    public void OfferCut(Player seat)
    {
        var cut = controllerUI?.LastCard;
        if (seat.SeatNumber == currentLastCardPlayerNr)
        {
            if (seat.isOfflinePlayer)
            {
                if (Device.Network.IsMasterClient) cut?.StartAutomaticCut();
                return;
            }
            controllerUI?.HideChooseDashboard();
            controllerUI?.HideMessageDashboard();
            cut?.SetLastCardDashboardActive(true);
            SetGamePaused(true);
        }
        else if (!seat.isOfflinePlayer)
        {
            controllerUI?.ShowMessageDashboard(ControllerUI.TextWaitForCut);
            SetGamePaused(true);
        }
    }

    /// <summary>Ends the match: play stops and the points dashboard names the winner.</summary>
    private void GameOver(int teamWon)
    {
        Device.Log.Info("SPIEL IST FERTIG. Team  " + teamWon + " hat gewonnen");
        MatchObservers.Tell(this, new MatchWon(teamWon));
        SetGamePaused(true);
        controllerUI?.SetAllTopBarButtonsActive(false);
        PointsDashboard?.SetPointsDashboardActiveInfo(true);
        PointsDashboard?.ShowGameWon(teamWon);
    }

    /// <summary>Message handler: a raise was held; the stake grows by one and a computer's raise is over.</summary>
    [RemoteCall]
    public void RPC_IncreaseCurrentPoints()
    {
        currentPoints++;
        MatchObservers.Tell(this, new RaiseHeld());
        controllerUI?.RefreshCurrentPoints();
        SC_GameControllOffline?.RaiseHeld();
    }

    /// <summary>Message handler: a raise was refused; the raising team scores the stake and the next game round starts.</summary>
    [RemoteCall]
    public void RPC_NextGameRoundBieten(int teamRoundWonNr)
    {
        if (teamRoundWonNr is not (1 or 2))
        {
            Device.Log.Warning($"RPC_NextGameRoundBieten: no team {teamRoundWonNr}");
            return;
        }
        MatchObservers.Tell(this, new RaiseRefused(teamRoundWonNr));
        currentPoints = ScoreRules.RefusalPoints(currentPoints, esGehenDie4, setting_PointsIfNot4);
        ScoreGameRound(teamRoundWonNr, raiseRefused: true);
        int matchWon = CheckGameOver();
        // The round's result waits behind the refused-raise dialog and comes forward when the dialog is closed.
        if (matchWon == CardIds.None) NextGameRound(showPointsDashboard: true, isPrev: false);
        else GameOver(matchWon);
        if (SC_GameControllOffline != null)
        {
            SC_GameControllOffline.isDuringBieten = false;
            SC_GameControllOffline.placeCardAfterBieten = CardIds.None;
        }
    }

    /// <summary>Message handler: four go in this game round (the value is always true).</summary>
    [RemoteCall]
    public void RPC_SetEsGehenDie4(bool value)
    {
        SetGamePaused(true);
        esGehenDie4 = true;
        MatchObservers.Tell(this, new Records.EsGehenDie4());
    }

    /// <summary>Message handler: after a seat was taken over the game round is dealt again with the same roles.</summary>
    [RemoteCall]
    public void RPC_PrevGameRound()
    {
        MatchObservers.Tell(this, new GameRoundVoid());
        Device.Find(CanvasMessagePlayerLeft.ObjectName)?.GetComponent<CanvasMessagePlayerLeft>()?.Set_ButtonCloseActive(true);
        controllerUI?.HideDialogMessage();
        controllerUI?.HideMessageDashboard();
        controllerUI?.HideAllMessages();
        controllerUI?.HideChooseDashboard();
        InfoDashboard?.SetDashboardActive(false);
        cardPlacings?.StopCounting();
        nextRoundConfirmedBy.Clear();
        cardPlacings?.SetDashboardWonRoundActive(false, "", 0);
        NextGameRound(showPointsDashboard: false, isPrev: true);
        ShowPlayerInfoCurrent();
    }

    /// <summary>Message handler: the seat's owner adds its name to its team's line of the points dashboard.</summary>
    [RemoteCall]
    public void RPC_PointsDashboard_SetTeamPlayerName(int teamNr, string playerName) =>
        PointsDashboard?.SetTeamPlayerName(teamNr, playerName);

    /// <summary>Message handler of the room chat: shows or hides the typing mark of the writer's seat.</summary>
    [RemoteCall]
    public void RPC_SetPlayerInfoIsWritingActive(bool active, int __playerNr)
    {
        foreach (var seat in Seats().Where(s => !s.isOfflinePlayer && s.Owner is { } owner && Player.SeatPropertyOf(owner) == __playerNr))
            seat.SetInfoIsWritingActive(active);
    }
}
