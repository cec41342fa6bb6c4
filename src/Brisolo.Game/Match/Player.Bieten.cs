using Brisolo.Game.TableUI;
using Brisolo.Platform.Net;

namespace Brisolo.Game.Match;

/// <summary>The seat's part of a raise: the question put to it, the tip passed to it, and the raise to four that a
/// struck team must answer at the start of play while four go.</summary>
public sealed partial class Player
{
    /// <summary>The other team raised. A computer-controlled seat tips or answers on the master client; a human is asked
    /// on its own device: in a four-seat match the announcer decides after the tip of the seat that is not one.</summary>
    [RemoteCall]
    public void RPC_SetQuestionBietenActive(bool active, string playerName)
    {
        if (gameControll is not { } match || match.controllerUI?.SC_DashboardBieten is not { } bieten) return;
        if (active) Records.MatchObservers.Tell(match, new Records.RaiseAsked(SeatNumber, playerName));
        int raisingTeam = OtherTeamNr;
        if (isOfflinePlayer)
        {
            bieten.lastBietenTeamNr = raisingTeam;
            bieten.lastBietenPlayerName = playerName;
            bieten.lastBietenBlindPlayerName = playerName;
            if (!Device.Network.IsMasterClient || match.SC_GameControllOffline is not { } offline) return;
            if (match.playerNr == 2) offline.WaitFor_AskBieten(this, null);
            else if (!match.IsAnnouncer(SeatNumber)) offline.WaitFor_AskBietenQuestion(this);
            return;
        }
        if (!IsMine) return;
        match.SetGamePaused(active);
        if (match.playerNr == 2) bieten.ShowQuestionNotBlind(raisingTeam, playerName, "", "");
        else if (match.IsAnnouncer(SeatNumber)) bieten.ShowMessageNotBlind(myTeamNr, playerName);
        else bieten.ShowQuestionBlind(myTeamNr, playerName);
    }

    /// <summary>The partner's tip has come: the human decides with it in view, a computer-controlled seat on the master client.</summary>
    [RemoteCall]
    public void RPC_Bieten_ShowQuestionNotBlind(int bietenTeamNr, string bietenPlayerName, string friendPlayerName, string message)
    {
        if (!IsMine || gameControll is not { } match) return;
        if (isOfflinePlayer)
        {
            match.SC_GameControllOffline?.WaitFor_AskBieten(this, message);
            return;
        }
        match.controllerUI?.SC_DashboardBieten?.ShowQuestionNotBlind(bietenTeamNr, bietenPlayerName, friendPlayerName, message);
    }

    partial void CheckRaisePermission() => CheckGestrichen();

    /// <summary>
    /// At the start of play, for a seat of this device: a struck team may not raise, nor may anyone while four go. While
    /// four go the stake is three and the struck team must hold four or let the other team score: its announcer is asked
    /// (a computer one answers on the master client), its other seat waits, and the other team's humans wait too.
    /// </summary>
    public void CheckGestrichen()
    {
        if (gameControll is not { } match || match.controllerUI is not { } ui || ui.SC_PointsDashboardUI is not { } points) return;
        bool esGehenDie4 = points.CheckEsGehenDie4();
        bool allowed = !points.CheckGestrichenTeam(myTeamNr) && !esGehenDie4;
        var bieten = ui.SC_DashboardBieten;
        if (isOfflinePlayer) bietenIsAllowed = allowed;
        else if (bieten != null)
        {
            bieten.bietenAllowed = allowed;
            bieten.SetButtonBietenActive(allowed);
        }
        if (!esGehenDie4) return;
        if (gestrichen && !isOfflinePlayer)
        {
            match.currentPoints = EsGehenDie4Stake;
            MatchEvents.Report(Device, MatchEvent.EsGehenDie4, match.currentGameRound);
            if (match.IsAnnouncer(SeatNumber))
            {
                bieten?.ShowQuestionNotBlind(OtherTeamNr, "", "", "");
                DeclareEsGehenDie4(match);
            }
            else bieten?.ShowMessageBlindEsGehenDie4();
        }
        else if (gestrichen && match.IsAnnouncer(SeatNumber) && Device.Network.IsMasterClient)
        {
            if (bieten != null) bieten.lastBietenTeamNr = OtherTeamNr;
            match.SC_GameControllOffline?.WaitFor_AskBieten(this, null);
            MatchEvents.Report(Device, MatchEvent.EsGehenDie4, match.currentGameRound);
            DeclareEsGehenDie4(match);
        }
        if (currPoints4 && !isOfflinePlayer)
        {
            match.currentPoints = EsGehenDie4Stake;
            ui.ShowMessageDashboard(BietenTexts.EsGehenDie4OtherTeamDecides);
        }
    }

    /// <summary>
    /// Four go: the stake is three everywhere and play pauses until the answer. Only the device that asks the struck team
    /// declares it, before the answer it sends; a declaration from the partner's device could arrive after the answer and
    /// pause the table for good, or set a held stake of four back to three.
    /// </summary>
    private void DeclareEsGehenDie4(GameControll match)
    {
        SendOnMatch(match, "RPC_SetCurrentPointsEsGehenDie4");
        SendOnMatch(match, "RPC_SetEsGehenDie4", true);
    }

    /// <summary>The stake while the struck team is asked to hold four.</summary>
    public const int EsGehenDie4Stake = ScoreRules.EsGehenDie4Stake;

    private int OtherTeamNr => myTeamNr == 1 ? 2 : 1;

    private void SendOnMatch(GameControll match, string method, params object[] args)
    {
        if (match.GetComponent<NetworkView>() is { } view) view.RPC(method, args);
        else Device.Log.Error($"{method} not sent: the match controller has no network identity");
    }
}
