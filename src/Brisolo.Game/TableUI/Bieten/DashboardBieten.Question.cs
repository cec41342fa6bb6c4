using Brisolo.Game.TableUI;
using Brisolo.Platform.UI;

namespace Brisolo.Game.Match;

/// <summary>What the asked team sees: the tip question for the seat that is not an announcer, the answer question for
/// the announcer (with the partner's tip), and the waiting messages.</summary>
public sealed partial class DashboardBieten
{
    /// <summary>The asked seat that is not an announcer gives a tip; <paramref name="teamNr"/> is its own team.</summary>
    public void ShowQuestionBlind(int teamNr, string otherPlayerName)
    {
        int raisingTeam = OtherTeam(teamNr);
        lastBietenTeamNr = raisingTeam;
        lastBietenPlayerName = otherPlayerName;
        lastBietenBlindPlayerName = FindMatch()?.SC_MyPlayer?.myPlayerName ?? "";
        SetTitle(BietenTexts.Question(otherPlayerName, raisingTeam, RaisedStake));
        GO_ButtonsBietenBlind?.SetActive(true);
        GO_ButtonsBietenNotBlind?.SetActive(false);
        ShowQuestion();
    }

    /// <summary>The deciding seat: hold or go, with its partner's tip when there is one.</summary>
    public void ShowQuestionNotBlind(int otherTeamNr, string otherPlayerName, string friendPlayerName, string message)
    {
        SetButtonBietenActive(false);
        lastBietenPlayerName = otherPlayerName;
        lastBietenTeamNr = otherTeamNr;
        SetTitle(BietenTexts.Question(otherPlayerName, otherTeamNr, RaisedStake));
        if (TipLine is { } tipLine)
        {
            tipLine.gameObject.SetActive(message.Length > 0);
            if (message.Length > 0) tipLine.text = BietenTexts.PartnerSays(friendPlayerName, message);
        }
        GO_ButtonsBietenBlind?.SetActive(false);
        GO_ButtonsBietenNotBlind?.SetActive(true);
        ShowQuestion();
    }

    /// <summary>The announcer of the asked team waits for its partner's tip; <paramref name="teamNr"/> is its own team.</summary>
    public void ShowMessageNotBlind(int teamNr, string otherPlayerName) =>
        Messages?.ShowMessageDashboard(BietenTexts.WaitForTip(otherPlayerName, OtherTeam(teamNr), RaisedStake));

    /// <summary>The seat of a struck team that is not an announcer waits while its partner answers the raise to four.</summary>
    public void ShowMessageBlindEsGehenDie4() => Messages?.ShowMessageDashboard(BietenTexts.EsGehenDie4PartnerDecides);

    private void SetTitle(string text)
    {
        if (Txt_TitleDashboardBieten != null) Txt_TitleDashboardBieten.text = text;
        else Device.Log.Warning("DashboardBieten has no title text");
    }

    private Text? TipLine => GO_ButtonsBietenNotBlind is { Children.Count: > 0 } answers ? answers.Children[0].GetComponent<Text>() : null;
}
