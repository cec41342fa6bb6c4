using System.Collections;
using Brisolo.Game.Cards;
using Brisolo.Game.Match.Offline;
using Brisolo.Game.TableUI;
using Brisolo.Platform.Engine;
using Brisolo.Platform.Net;
using Brisolo.Platform.UI;

namespace Brisolo.Game.Match;

/// <summary>
/// The two exchanges an announcer may propose to the other announcer before play: the switch of announcers
/// ("Schlagtausch") and a new deal ("Schönere"). Only humans ask; the asked seat answers on its own device, a computer
/// on the master client. Each exchange button serves once per game round on each device.
/// </summary>
public sealed partial class ControllerUI
{
    /// <summary>Binds the two exchange buttons and the answers of both questions (the yes and no buttons, by name) to
    /// the exchange. Each button gets exactly this one action, however often it is bound.</summary>
    public void BindExchangeControls()
    {
        Bind(ButtonSwitch, () => SetSwitchDashboardActivePlayer(true));
        Bind(ButtonBettercards, () => SetBettercardsDashboardActivePlayer(true));
        Bind(SwitchDashboard?.FindChild(YesButtonName), OnClick_SwitchNumberAndColorPlayer);
        Bind(SwitchDashboard?.FindChild(NoButtonName), OnClick_DoNotSwitchNumberAndColor);
        Bind(BettercardsDashboard?.FindChild(YesButtonName), OnClick_DoBetterCards);
        Bind(BettercardsDashboard?.FindChild(NoButtonName), OnClick_DoNotBetterCards);
    }

    public const string YesButtonName = "ButtonYes";
    public const string NoButtonName = "ButtonNo";

    private void Bind(GameObject? control, Action action)
    {
        if (control?.GetComponent<Button>() is not { } button)
        {
            Device.Log.Warning($"An exchange control is missing on the table ({control?.Name ?? "none"})");
            return;
        }
        button.RemoveAllListeners();
        button.onClick += action;
    }

    /// <summary>The Schlagtausch button: this device's human waits while the other announcer is asked.</summary>
    public void SetSwitchDashboardActivePlayer(bool active) => Ask(active, ButtonSwitch, "RPC_ShowSwitchDashboard", MatchEvent.SwitchAsked);

    /// <summary>The Schönere button.</summary>
    public void SetBettercardsDashboardActivePlayer(bool active) => Ask(active, ButtonBettercards, "RPC_ShowBetterCardsDashboard", MatchEvent.BetterCardsAsked);

    private void Ask(bool active, GameObject? button, string question, MatchEvent askedEvent)
    {
        MatchEvents.Report(Device, askedEvent, Match?.currentGameRound ?? 0);
        ShowMessageDashboard(ExchangeTexts.WaitForAnswer);
        button?.SetActive(false);
        if (!active) return;
        if (OtherAnnouncer(Match?.SC_MyPlayer) is { } asked) SendOn(asked, question);
        else Device.Log.Warning($"{question}: this device's seat is no announcer, nobody to ask");
    }

    /// <summary>Opens or closes the switch question on the asked human's device.</summary>
    public void SetSwitchDashboardActive(bool active) => SetQuestionActive(SwitchDashboard, active, ExchangeTexts.SwitchQuestion);

    /// <summary>Opens or closes the better-cards question on the asked human's device.</summary>
    public void SetBettercardsDashboardActive(bool active) => SetQuestionActive(BettercardsDashboard, active, ExchangeTexts.BetterCardsQuestion);

    private void SetQuestionActive(GameObject? question, bool active, Func<bool, string> text)
    {
        if (active)
        {
            if (QuestionText(question) is { } label) label.text = text(Match?.SC_MyPlayer?.SeatNumber == Match?.currentColorPlayerNr);
            Match?.SetGamePaused(true);
        }
        SetBackdropActive(question, active);
        question?.SetActive(active);
        if (!active) ResumeUnlessOtherMessage();
    }

    /// <summary>The first child of the question's first child.</summary>
    private static Text? QuestionText(GameObject? question) =>
        question is { Children.Count: > 0 } q && q.Children[0].Children.Count > 0 ? q.Children[0].Children[0].GetComponent<Text>() : null;

    /// <summary>The asked human takes the switch.</summary>
    public void OnClick_SwitchNumberAndColorPlayer()
    {
        SetSwitchDashboardActive(false);
        SwitchNumberAndColorPlayer(null);
    }

    /// <summary>Takes the switch for this device's human (none) or for a computer-controlled seat.</summary>
    public void SwitchNumberAndColorPlayer(Player? offlinePlayer)
    {
        if (offlinePlayer == null) ButtonSwitch?.SetActive(false);
        var acceptor = offlinePlayer ?? Match?.SC_MyPlayer;
        if (acceptor == null)
        {
            Device.Log.Error("SwitchNumberAndColorPlayer: no accepting seat");
            return;
        }
        MatchEvents.Report(Device, MatchEvent.SwitchAccepted, Match?.currentGameRound ?? 0);
        SendOnMatch("RPC_SwitchNumberAndColorPlayer", acceptor.SeatNumber);
    }

    /// <summary>Message handler: the announcers swap roles everywhere; what was announced is void and the new Schlag
    /// announcer announces first.</summary>
    [RemoteCall]
    public void RPC_SwitchNumberAndColorPlayer(int myPlayerNr)
    {
        if (Match is not { } match) return;
        ButtonBettercards?.SetActive(false);
        match.Deck?.ClearAnnouncements();
        SetUndoChooseActive(false);
        SetSwitchPanelActive(true);
        SetButtonChooseNothingActive(match.setting_canChooseNothing);
        if (Device.Network.IsMasterClient) TellAnnouncersOfSwitch(match, myPlayerNr);
        match.SwitchAnnouncerRoles();
        match.currentPlayerNr = match.currentNumberPlayerNr;
        Records.MatchObservers.Tell(match, new Records.ExchangeAccepted(Records.Exchange.Schlagtausch));
        match.UpdateCurrentPlayerScript();
        match.ShowPlayerMyTurn();
        match.ShowPlayerInfoCurrent();
        if (Device.Network.IsMasterClient && !match.is_blindwatten && match.SeatOf(match.currentNumberPlayerNr) is { isOfflinePlayer: true })
            StartCoroutine(OfflineWatiForAfterSwitch());
    }

    /// <summary>The master client tells both human announcers their new role (by the roles before the switch).</summary>
    private void TellAnnouncersOfSwitch(GameControll match, int acceptorNr)
    {
        foreach (var seat in match.TableSeats())
        {
            int n = seat.SeatNumber;
            if (n == match.currentColorPlayerNr && !seat.isOfflinePlayer)
            {
                SendOn(seat, "RPC_HideMessageDashboard");
                if (n != acceptorNr) SendOn(seat, "RPC_ShowDialogMessage", ExchangeTexts.SwitchAccepted);
                SendOn(seat, "RPC_ShowChooseDashboard", GameControll.TextChooseSchlag);
            }
            else if (n == match.currentNumberPlayerNr && !seat.isOfflinePlayer)
            {
                if (n != acceptorNr)
                {
                    SendOn(seat, "RPC_HideMessageDashboard");
                    SendOn(seat, "RPC_ShowDialogMessage", ExchangeTexts.SwitchAccepted);
                }
                if (match.is_blindwatten) SendOn(seat, "RPC_ShowChooseDashboard", GameControll.TextChooseFarbe);
                else SendOn(seat, "RPC_ShowMessageDashboard", Player.TextChooseWaitSchlag);
            }
            SendOnMatch("RPC_SetIsSwitchChoose", true);
        }
    }

    /// <summary>A computer that became Schlag announcer by the switch announces after 2..3 seconds, with the number of
    /// the card its Farbe rule picks.</summary>
    public IEnumerator OfflineWatiForAfterSwitch()
    {
        yield return new WaitForSeconds(OfflineDelays.Answer(Device.Random.Range));
        if (Match is not { } match) yield break;
        int seatNr = match.currentNumberPlayerNr;
        MappedDictionaryValue? card = null;
        if (match.SC_GameControllOffline is { } computer) yield return computer.GetCurrentColorCard(seatNr, chosen => card = chosen);
        if (card != null) SendOnMatch("RPC_SetCurrNumber", card.Number, card.CardId);
        else Device.Log.Error($"The computer-controlled seat {seatNr} has no Schlag to announce after the switch");
    }

    /// <summary>The asked human refuses the switch.</summary>
    public void OnClick_DoNotSwitchNumberAndColor() => DoNotSwitchNumberAndColor(null);

    public void DoNotSwitchNumberAndColor(Player? offlinePlayer)
    {
        ButtonSwitch?.SetActive(false);
        SetSwitchDashboardActive(false);
        TellAsker(offlinePlayer ?? Match?.SC_MyPlayer, ExchangeTexts.SwitchRefused, onlyHuman: true);
    }

    /// <summary>The asked human takes new cards: its own announcement is withdrawn first.</summary>
    public void OnClick_DoBetterCards()
    {
        SetBettercardsDashboardActive(false);
        if (Match is { } match && OwnAnnouncementMade(match)) match.UndoChoose();
        DoBetterCards(null);
    }

    /// <summary>Takes new cards for this device's human (none) or for a computer-controlled seat.</summary>
    public void DoBetterCards(Player? offlinePlayer)
    {
        ButtonBettercards?.SetActive(false);
        TellAsker(offlinePlayer ?? Match?.SC_MyPlayer, ExchangeTexts.BetterCardsAccepted, onlyHuman: true);
        if (Match?.Deck is { } deck && (deck.cardCurrNumber != CardIds.None || deck.cardCurrColor != CardIds.None))
            HideMessageDashboard();
        MatchEvents.Report(Device, MatchEvent.BetterCardsAccepted, Match?.currentGameRound ?? 0);
        SendOnMatch("RPC_DoBetterCards");
    }

    /// <summary>Message handler: the hands are thrown in and the cutter cuts again, from a deck the room shuffled anew;
    /// the game round and its announcers stay. A question still open here is moot: both announcers may have asked each
    /// other, and the new deal ends the other one unanswered.</summary>
    [RemoteCall]
    public void RPC_DoBetterCards()
    {
        if (Match is not { } match || match.Deck is not { } deck) return;
        Records.MatchObservers.Tell(match, new Records.ExchangeAccepted(Records.Exchange.Schoenere));
        if (SwitchDashboard is { activeSelf: true }) SetSwitchDashboardActive(false);
        if (BettercardsDashboard is { activeSelf: true }) SetBettercardsDashboardActive(false);
        deck.ClearAnnouncements();
        foreach (var seat in match.TableSeats().Where(s => s.IsMine))
        {
            seat.ShowCardBacks();
            if (seat.SeatNumber == match.currentLastCardPlayerNr) match.OfferCut(seat);
            else if (!seat.isOfflinePlayer)
            {
                match.SetGamePaused(true);
                ShowMessageDashboard(TextWaitForCut);
            }
        }
    }

    /// <summary>The asked human refuses new cards.</summary>
    public void OnClick_DoNotBetterCards() => DoNotBetterCards(null);

    public void DoNotBetterCards(Player? offlinePlayer)
    {
        ButtonBettercards?.SetActive(false);
        SetBettercardsDashboardActive(false);
        TellAsker(offlinePlayer ?? Match?.SC_MyPlayer, ExchangeTexts.BetterCardsRefused, onlyHuman: false);
    }

    /// <summary>The answer reaches the announcer who asked: its waiting message goes and a dialog tells the answer.</summary>
    private void TellAsker(Player? answering, string answer, bool onlyHuman)
    {
        if (OtherAnnouncer(answering) is not { } asker) return;
        if (onlyHuman && asker.isOfflinePlayer) return;
        SendOn(asker, "RPC_HideMessageDashboard");
        SendOn(asker, "RPC_ShowDialogMessage", answer);
    }

    /// <summary>The other announcer of an announcer's seat; none for a seat without an announcement.</summary>
    public Player? OtherAnnouncer(Player? seat)
    {
        if (seat == null || Match is not { } match) return null;
        if (seat.SeatNumber == match.currentNumberPlayerNr) return match.SeatOf(match.currentColorPlayerNr);
        if (seat.SeatNumber == match.currentColorPlayerNr) return match.SeatOf(match.currentNumberPlayerNr);
        return null;
    }

    private static bool OwnAnnouncementMade(GameControll match)
    {
        int own = match.SC_MyPlayer?.SeatNumber ?? CardIds.None;
        var deck = match.Deck;
        return deck != null && ((own == match.currentNumberPlayerNr && deck.cardCurrNumber != CardIds.None)
            || (own == match.currentColorPlayerNr && deck.cardCurrColor != CardIds.None));
    }

    private void SendOn(Player seat, string method, params object[] args)
    {
        if (seat.View is { } view) view.RPC(method, args);
        else Device.Log.Error($"{method} not sent: seat {seat.SeatNumber} has no network identity");
    }

    private void SendOnMatch(string method, params object[] args)
    {
        if (GetComponent<NetworkView>() is { } view) view.RPC(method, args);
        else Device.Log.Error($"{method} not sent: the match controller has no network identity");
    }
}
