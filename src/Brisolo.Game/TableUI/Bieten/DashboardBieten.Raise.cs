using Brisolo.Game.TableUI;
using Brisolo.Platform.Net;

namespace Brisolo.Game.Match;

/// <summary>A raise from this device (its human's button or a computer-controlled seat on the master client), the tip
/// that is passed on, and the answer that ends the raise.</summary>
public sealed partial class DashboardBieten
{
    /// <summary>The raise button.</summary>
    public void OnClick_SetQuestionBietenActivePlayer(bool active) => SetQuestionBietenActivePlayer(active, null);

    /// <summary>Puts the question to the other team. A human's raise hands the asked team the right to raise back (unless
    /// it is struck or four go); a computer's raise does not.</summary>
    public void SetQuestionBietenActivePlayer(bool active, Player? SC_OfflinePLayer)
    {
        SetButtonBietenActive(false);
        var match = FindMatch();
        var raiser = SC_OfflinePLayer ?? match?.SC_MyPlayer;
        if (match == null || raiser == null)
        {
            Device.Log.Error("A raise without a match or a raising seat");
            return;
        }
        MatchEvents.Report(Device, MatchEvent.Raise, match.currentGameRound);
        int askedTeam = OtherTeam(raiser.myTeamNr);
        bool askedMayRaiseBack = SC_OfflinePLayer == null && Points is { } points
            && !points.CheckGestrichenTeam(askedTeam) && !points.CheckEsGehenDie4();
        foreach (var seat in match.TableSeats())
        {
            if (seat.myTeamNr == askedTeam)
            {
                Send(seat, "RPC_SetQuestionBietenActive", true, raiser.myPlayerName);
                if (askedMayRaiseBack) Send(seat, "RPC_SetButtonBietenIsAllowed", true);
                continue;
            }
            Send(seat, "RPC_SetButtonBietenIsAllowed", false);
            if (seat.isOfflinePlayer) continue;
            Send(seat, "RPC_ShowMessageDashboardBieten",
                seat == raiser ? BietenTexts.Raised : BietenTexts.PartnerRaised(raiser.myPlayerName, raiser.myTeamNr));
        }
        SetButtonBietenActive(false);
    }

    /// <summary>A tip button.</summary>
    public void OnClickButton_ShowQuestionNotBlind(string message) => OnClick_ShowQuestionNotBlind(message, null);

    /// <summary>Passes the tip of this device's human (or of a computer-controlled seat) to the partner, who decides.</summary>
    public void OnClick_ShowQuestionNotBlind(string message, Player? SC_PlayerOffline)
    {
        bool local = SC_PlayerOffline == null;
        if (local) SetButtonBietenActive(false);
        var match = FindMatch();
        var tipper = SC_PlayerOffline ?? match?.SC_MyPlayer;
        var partner = tipper == null ? null : match?.TableSeats().FirstOrDefault(s => s != tipper && s.myTeamNr == tipper.myTeamNr);
        if (partner == null)
        {
            Device.Log.Error("A tip without a partner to decide");
            return;
        }
        // Sent on the partner's seat in every case, so a computer partner decides on the master client that holds the hands.
        // The tip is named by its own seat: the question to a computer seat may have named the raiser here meanwhile.
        Send(partner, "RPC_Bieten_ShowQuestionNotBlind", lastBietenTeamNr, lastBietenPlayerName, tipper!.myPlayerName, message);
        if (!local) return;
        Messages?.ShowMessageDashboard(BietenTexts.PartnerDecides(lastBietenPlayerName, lastBietenTeamNr, RaisedStake));
        HideQuestionBieten();
    }

    /// <summary>Halten.</summary>
    public void DoBieten() => CheckVotingComplete(true);

    /// <summary>Gehen.</summary>
    public void DoNotBieten() => CheckVotingComplete(false);

    /// <summary>The first answer ends the raise: held, the stake grows by one; refused, the raising team scores.</summary>
    public void CheckVotingComplete(bool accepted)
    {
        Messages?.HideMessageDashboard();
        HideQuestionBieten();
        var match = FindMatch();
        match?.SetGamePaused(true);
        MatchEvents.Report(Device, accepted ? MatchEvent.RaiseHeld : MatchEvent.RaiseRefused, match?.currentGameRound ?? 0);
        ShowDialogMessagePlayer(accepted);
        if (match?.GetComponent<NetworkView>() is not { } controller)
        {
            Device.Log.Error("The answer to the raise cannot be sent: no match controller");
            return;
        }
        if (accepted) controller.RPC("RPC_IncreaseCurrentPoints");
        else controller.RPC("RPC_NextGameRoundBieten", lastBietenTeamNr);
    }

    /// <summary>Tells every human seat how the raise was answered.</summary>
    public void ShowDialogMessagePlayer(bool accepted)
    {
        if (FindMatch() is not { } match) return;
        foreach (var seat in match.TableSeats().Where(s => !s.isOfflinePlayer))
        {
            if (accepted) Send(seat, "RPC_ShowDialogMessage", BietenTexts.Held);
            else Send(seat, "RPC_ShowDialogMessageDoNotBieten", BietenTexts.Refused);
            Send(seat, "RPC_HideMessageDashboard");
        }
    }

    private void Send(Player seat, string method, params object[] args)
    {
        if (seat.View is { } view) view.RPC(method, args);
        else Device.Log.Error($"{method} not sent: seat {seat.myPlayerNr} has no network identity");
    }
}
