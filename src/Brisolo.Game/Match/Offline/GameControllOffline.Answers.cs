using System.Collections;
using Brisolo.Game.Match.Offline;
using Brisolo.Platform.Engine;

namespace Brisolo.Game.Match;

/// <summary>A computer-controlled seat that is asked something: a raise to hold, a tip to give, an exchange to take.
/// Each answer comes after 2..3 seconds, through the operation the human's button would call.</summary>
public sealed partial class GameControllOffline
{
    /// <summary>The seat decides whether its team holds the raise, taking its partner's tip into account.</summary>
    public void WaitFor_AskBieten(Player seat, string? message) => StartCoroutine(AskBieten(seat, message));

    public IEnumerator AskBieten(Player seat, string? message)
    {
        yield return new WaitForSeconds(OfflineDelays.Answer(Random));
        FindMatch();
        if (Bieten is not { } bieten)
        {
            Device.Log.Error($"Computer-controlled seat {seat.myPlayerNr} cannot answer the raise: no raise dashboard");
            yield break;
        }
        bool? strong = null;
        if (StartSearchedHold(seat) is { } thinking)
            yield return Await(thinking, $"the answer of seat {seat.myPlayerNr} to the raise", hold => strong = hold);
        if (strong ?? ShouldHold(seat, message)) bieten.DoBieten();
        else bieten.DoNotBieten();
    }

    /// <summary>Whether the seat's team holds the raise by the computer's rule, with the partner's tip when there is one.</summary>
    public bool ShouldHold(Player seat, string? tip)
    {
        FindMatch();
        var situation = new AnswerSituation(TeamScore(seat.myTeamNr), TeamScore(OtherTeam(seat.myTeamNr)),
            seat.gestrichen, SC_gameControll?.esGehenDie4 ?? false, tip);
        return RaiseRules.ShouldHold(situation, Random);
    }

    /// <summary>The tip the seat gives by the computer's rule.</summary>
    public string TipFor(Player seat)
    {
        FindMatch();
        return RaiseRules.Tip(TeamScore(seat.myTeamNr), TeamScore(OtherTeam(seat.myTeamNr)), seat.isBlind, seat.offlineKnows);
    }

    /// <summary>Whether the seat takes a switch of announcers by the computer's rule.</summary>
    public bool AcceptsSwitch(Player seat)
    {
        FindMatch();
        return ExchangeRules.AcceptSwitch(RoleOf(seat), FullHand(seat));
    }

    /// <summary>Whether the seat takes new cards by the computer's rule.</summary>
    public bool AcceptsBetterCards(Player seat)
    {
        FindMatch();
        return ExchangeRules.AcceptBetterCards(RoleOf(seat), FullHand(seat), Random);
    }

    /// <summary>The seat that is not an announcer tells its partner what it thinks of the raise.</summary>
    public void WaitFor_AskBietenQuestion(Player seat) => StartCoroutine(AskBietenQuestion(seat));

    public IEnumerator AskBietenQuestion(Player seat)
    {
        yield return new WaitForSeconds(OfflineDelays.Answer(Random));
        FindMatch();
        if (Bieten is not { } bieten)
        {
            Device.Log.Error($"Computer-controlled seat {seat.myPlayerNr} cannot tip: no raise dashboard");
            yield break;
        }
        string tip = TipFor(seat);
        bieten.lastBietenBlindPlayerName = seat.myPlayerName;
        bieten.OnClick_ShowQuestionNotBlind(tip, seat);
    }

    /// <summary>The seat answers the other announcer's request to switch the announcements.</summary>
    public void WaitFor_AskSwitchColorAndNumber(Player seat) => StartCoroutine(AskSwitchColorAndNumber(seat));

    public IEnumerator AskSwitchColorAndNumber(Player seat)
    {
        yield return new WaitForSeconds(OfflineDelays.Answer(Random));
        FindMatch();
        if (SC_gameControll?.controllerUI is not { } ui)
        {
            Device.Log.Error($"Computer-controlled seat {seat.myPlayerNr} cannot answer the switch: no table messages");
            yield break;
        }
        if (AcceptsSwitch(seat)) ui.SwitchNumberAndColorPlayer(seat);
        else ui.DoNotSwitchNumberAndColor(seat);
    }

    /// <summary>The seat answers the other announcer's request to throw the hands in.</summary>
    public void WaitFor_AskBetterCards(Player seat) => StartCoroutine(AskBetterCards(seat));

    public IEnumerator AskBetterCards(Player seat)
    {
        yield return new WaitForSeconds(OfflineDelays.Answer(Random));
        FindMatch();
        if (SC_gameControll?.controllerUI is not { } ui)
        {
            Device.Log.Error($"Computer-controlled seat {seat.myPlayerNr} cannot answer better cards: no table messages");
            yield break;
        }
        if (AcceptsBetterCards(seat)) ui.DoBetterCards(seat);
        else ui.DoNotBetterCards(seat);
    }
}
