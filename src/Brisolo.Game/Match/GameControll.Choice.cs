using System.Collections;
using Brisolo.Game.Cards;
using Brisolo.Game.Records;
using Brisolo.Platform.Engine;
using Brisolo.Platform.Net;
using Brisolo.Protocol.Match;

namespace Brisolo.Game.Match;

/// <summary>The choice: the Schlag announcer announces the Schlag and the seat before him the trump colour, each by
/// tapping a card (or "Nichts"); in Blindwatten both choose at once and may withdraw. Then play starts.</summary>
public sealed partial class GameControll
{
    public const string TextChooseSchlag = TableTexts.ChooseSchlag;
    public const string TextChooseFarbe = TableTexts.ChooseFarbe;
    public const string TextChooseSchlagAgain = "Tippe auf eine Karte, um <color=#FFB100>Schlag</color> zu wählen.";
    public const string TextChooseFarbeAgain = "Tippe auf eine Karte, um <color=#FFB100>Farbe</color> zu wählen.";
    public const string TextBlindWaitForSchlag = "Bitte warten bis Spielgegner <color=#FFB100>Schlag</color> gewählt hat.";
    public const string TextWaitForSchlag = "Bitte warten bis Spielgegner Schlag gewählt hat";
    public const string TextBlindWaitForFarbe = "Bitte warten bis Spielgegner <color=#FFB100>Farbe</color> gewählt hat.";
    public const string TextWaitForFarbe = "Bitte warten bis Spielgegner Farbe gewählt hat";
    public const string TextWaitAfterSchlag = "Bitte warten bis Spielgegner gewählt hat...\n";

    /// <summary>The dialog that tells the colour announcer which Schlag was announced.</summary>
    public static string TextSchlagChosen(int number) =>
        "Spieler hat Schlag gewählt:\n<color=#FFB100>" + CardsController.cardNumberNames.GetValueOrDefault(number, "") + "</color>";

    /// <summary>Announces the Schlag from this device.</summary>
    public void SetCurrNumber(int number, int cardId)
    {
        if (is_blindwatten) ShowOwnBlindAnnouncement(TextBlindWaitForFarbe);
        else controllerUI?.ShowMessageDashboard(TextWaitForFarbe);
        Send("RPC_SetCurrNumber", number, cardId);
        UpdateCurrentPlayerScript();
    }

    /// <summary>Announces the trump colour from this device.</summary>
    public void SetCurrColor(int color, int cardId)
    {
        if (is_blindwatten) ShowOwnBlindAnnouncement(TextBlindWaitForSchlag);
        else controllerUI?.ShowMessageDashboard(TextWaitForSchlag);
        Send("RPC_SetCurrColor", color, cardId);
        UpdateCurrentPlayerScript();
    }

    /// <summary>In Blindwatten an own announcement may be withdrawn until the other human's arrives. A computer answers
    /// from the master client as soon as the announcement gets there, so a withdrawal would only cross its answer.</summary>
    private void ShowOwnBlindAnnouncement(string waiting)
    {
        controllerUI?.SetUndoChooseActive(controllerUI.OtherAnnouncer(SC_MyPlayer) is { isOfflinePlayer: false });
        controllerUI?.SetSwitchPanelActive(false);
        controllerUI?.SetButtonChooseNothingActive(false);
        controllerUI?.ShowChooseDashboard(waiting);
    }

    /// <summary>
    /// On the master client, which alone holds the computer-controlled seats' hands: a computer announcer answers the
    /// human one once the human has announced, whichever device he plays on, and once its own hand has arrived. The Schlag
    /// is answered in either variant, the trump colour only in Blindwatten, where it may come first.
    /// </summary>
    private void AnswerHumanAnnouncer()
    {
        if (!Device.Network.IsMasterClient || cardsController is not { } deck) return;
        var schlag = SeatOf(currentNumberPlayerNr);
        var farbe = SeatOf(currentColorPlayerNr);
        if (schlag is { isOfflinePlayer: false } && deck.cardCurrNumber != CardIds.None
            && farbe is { isOfflinePlayer: true, HandDealt: true } && deck.cardCurrColor == CardIds.None)
            StartOfflineChoice(farbe, forSchlag: false, color =>
            {
                if (deck.cardCurrColor == CardIds.None) Send("RPC_SetCurrColor", color.Color, color.CardId);
            });
        else if (is_blindwatten && farbe is { isOfflinePlayer: false } && deck.cardCurrColor != CardIds.None
            && schlag is { isOfflinePlayer: true, HandDealt: true } && deck.cardCurrNumber == CardIds.None)
            StartOfflineChoice(schlag, forSchlag: true, number =>
            {
                if (deck.cardCurrNumber == CardIds.None) Send("RPC_SetCurrNumber", number.Number, number.CardId);
            });
    }

    /// <summary>An announcer's hand has arrived: on the master client a computer announcer may now choose.</summary>
    private void OnAnnouncerDealt()
    {
        if (!Device.Network.IsMasterClient) return;
        if (!BothAnnouncersOffline()) AnswerHumanAnnouncer();
        else if (gameChoosing && SeatOf(currentNumberPlayerNr) is { HandDealt: true } && SeatOf(currentColorPlayerNr) is { HandDealt: true })
            StartCoroutine(ChooseColorAndNumberOfflinePlayers());
    }

    /// <summary>
    /// A routine that hands the computer announcer's choice to <paramref name="announce"/>, once it is made (at once by
    /// the rules; the routine waits for a Stark search). A round that has moved on by then is left alone by the caller.
    /// </summary>
    private IEnumerator OfflineChoice(Player seat, bool forSchlag, Action<MappedDictionaryValue> announce)
    {
        if (SC_GameControllOffline is not { } computer)
        {
            Device.Log.Error($"No computer logic to announce for seat {seat.SeatNumber}");
            return Enumerable.Empty<object>().GetEnumerator();
        }
        Action<MappedDictionaryValue?> chosen = card => { if (card != null) announce(card); };
        return forSchlag ? computer.GetCurrentNumberCard(seat.SeatNumber, chosen) : computer.GetCurrentColorCard(seat.SeatNumber, chosen);
    }

    private void StartOfflineChoice(Player seat, bool forSchlag, Action<MappedDictionaryValue> announce) =>
        StartCoroutine(OfflineChoice(seat, forSchlag, announce));

    /// <summary>The "Nichts" button: announces no trump colour or no Schlag, whichever this seat announces.</summary>
    public void OnClick_ChooseNone()
    {
        // A recorded announcement changes only by withdrawing it, never by a second choice (the same guard as a card tap).
        if (cardsController == null || gamePaused) return;
        int ownSeat = SC_MyPlayer?.SeatNumber ?? CardIds.None;
        if (ownSeat == currentColorPlayerNr && cardsController.cardCurrColor == CardIds.None) SetCurrColor(CardIds.NichtsColor, CardIds.Nichts);
        else if (ownSeat == currentNumberPlayerNr && cardsController.cardCurrNumber == CardIds.None) SetCurrNumber(CardIds.NichtsNumber, CardIds.Nichts);
    }

    /// <summary>The withdraw button (Blindwatten): takes the own announcement back everywhere and asks again.</summary>
    public void UndoChoose()
    {
        controllerUI?.SetUndoChooseActive(false);
        controllerUI?.SetSwitchPanelActive(true);
        controllerUI?.SetButtonChooseNothingActive(setting_canChooseNothing);
        int ownSeat = SC_MyPlayer?.SeatNumber ?? CardIds.None;
        if (ownSeat == currentNumberPlayerNr)
        {
            controllerUI?.ShowChooseDashboard(TextChooseSchlagAgain);
            Send("RPC_SetCurrNumber", CardIds.None, CardIds.None);
        }
        if (ownSeat == currentColorPlayerNr)
        {
            controllerUI?.ShowChooseDashboard(TextChooseFarbeAgain);
            Send("RPC_SetCurrColor", CardIds.None, CardIds.None);
        }
    }

    /// <summary>Message handler: records the Schlag (−1 withdraws it); play starts once the trump colour is there too, else
    /// a computer colour announcer answers.</summary>
    [RemoteCall]
    public void RPC_SetCurrNumber(int number, int cardId)
    {
        if (cardsController == null) return;
        cardsController.AnnounceNumber(number, cardId);
        if (number != MatchCalls.Hidden) MatchObservers.Tell(this, new Announced(IsSchlag: true, currentNumberPlayerNr, number, cardId));
        if (!is_blindwatten && OwnSeat() is { } own)
        {
            if (own.SeatNumber == currentColorPlayerNr)
            {
                controllerUI?.ShowDialogMessage(TextSchlagChosen(number));
                controllerUI?.ShowChooseDashboard(TextChooseFarbe);
                controllerUI?.HideMessageDashboard();
            }
            else if (own.SeatNumber == currentNumberPlayerNr) controllerUI?.ShowMessageDashboard(TextWaitAfterSchlag);
        }
        // A withdrawal never starts play, even when it crosses the other announcement on its way.
        if (number == CardIds.None) return;
        if (cardsController.cardCurrColor != CardIds.None) EndChoice();
        else AnswerHumanAnnouncer();
    }

    /// <summary>Message handler: records the trump colour (−1 withdraws it) and, when the Weli is trump, the Weli's colour;
    /// play starts once the Schlag is there too, else (in Blindwatten) a computer Schlag announcer answers.</summary>
    [RemoteCall]
    public void RPC_SetCurrColor(int color, int cardId)
    {
        if (cardsController == null) return;
        cardsController.AnnounceColor(color, cardId);
        // A colour this device may not know yet leaves the Weli as it is.
        if (color != MatchCalls.Hidden)
        {
            MatchObservers.Tell(this, new Announced(IsSchlag: false, currentColorPlayerNr, color, cardId));
            if (weli_is_trumpf) SetWeliColor(color);
        }
        if (color == CardIds.None) return;
        if (cardsController.cardCurrNumber != CardIds.None) EndChoice();
        else AnswerHumanAnnouncer();
    }

    /// <summary>Message handler, from the room: more of the parts this device heard were announced, once it may know it
    /// (at the end of the game round at the latest): their values, and the cards they were announced with unless still
    /// withheld (−2); −1 leaves a part as it is. It also gives this device's own part as the room holds it, when a
    /// withdrawal came too late: play starts on it, or goes on with it.</summary>
    [RemoteCall]
    public void RPC_ShowAnnouncement(int number, int numberCardId, int color, int colorCardId)
    {
        if (cardsController is not { } deck) return;
        bool playing = deck.HasAnnouncements;
        if (TakeUpOwnPart(schlag: true, number, numberCardId) | TakeUpOwnPart(schlag: false, color, colorCardId))
        {
            controllerUI?.ShowHint(TextWithdrawTooLate);
            if (!playing && deck.HasAnnouncements) EndChoice();
            else if (playing)
            {
                ShowAnnouncements();
                CheckCardsPlacingEnabled();
            }
            return;
        }
        if (number != CardIds.None && deck.cardCurrNumber == MatchCalls.Hidden)
        {
            deck.AnnounceNumber(number, numberCardId);
            MatchObservers.Tell(this, new Announced(IsSchlag: true, currentNumberPlayerNr, number, numberCardId));
        }
        else if (numberCardId >= 0 && deck.currNumberCardId == MatchCalls.Hidden) deck.currNumberCardId = numberCardId;
        if (color != CardIds.None && deck.cardCurrColor == MatchCalls.Hidden)
        {
            deck.AnnounceColor(color, colorCardId);
            MatchObservers.Tell(this, new Announced(IsSchlag: false, currentColorPlayerNr, color, colorCardId));
            if (weli_is_trumpf) SetWeliColor(color);
        }
        else if (colorCardId >= 0 && deck.currColorCardId == MatchCalls.Hidden) deck.currColorCardId = colorCardId;
    }

    private void SetWeliColor(int color)
    {
        cardsController?.SetWeliColor(color);
        foreach (var seat in Seats()) seat.SetWeliColor(color);
    }

    private void EndChoice()
    {
        controllerUI?.HideChooseDashboard();
        controllerUI?.SetUndoChooseActive(false);
        controllerUI?.SetSwitchPanelActive(true);
        controllerUI?.SetButtonChooseNothingActive(setting_canChooseNothing);
        StartGame();
    }

    /// <summary>Both announcements are there: the play phase begins with the Schlag announcer's lead.</summary>
    public void StartGame()
    {
        // The table is needed now: the last round's result gives way; a refusal still being read brings it back once read.
        if (PointsDashboard?.IsShowing == true && CheckGameOver() == CardIds.None) PointsDashboard.SetPointsDashboardActive(false);
        InfoDashboard?.HideFirstRoundCards();
        controllerUI?.HideMessageDashboard();
        controllerUI?.SetCurrentPointsActive(true);
        ShowAnnouncements();
        if (PointsDashboard?.CheckEsGehenDie4() != true) Bieten?.SetButtonBietenActive(true);
        controllerUI?.SetButtonInfoActive(true);
        controllerUI?.SetButtonPointsActive(true);
        // Who may raise in this game round is settled before any seat acts: a computer that leads raises as soon as its
        // turn is shown, and its raise takes its team's right away for the rest of the game round.
        foreach (var seat in TableSeats().Where(s => s.IsMine))
        {
            seat.StartOfPlay();
            if (!seat.gestrichen) seat.bietenIsAllowed = true;
        }
        ShowPlayerMyTurn();
        ShowPlayerInfoCurrent();
        InitTeamsandPlayerInfo();
        controllerUI?.RefreshCurrentPoints();
        foreach (var seat in TableSeats())
        {
            seat.SetPlayerInfosActive(true);
            if (seat.IsMine && !IsAnnouncer(seat.SeatNumber)) seat.InitializeCardsLater();
        }
        UpdateCurrentPlayerScript();
        if (SC_MyPlayer != null && SC_MyPlayer.SeatNumber == currentPlayerNr) SC_MyPlayer.SetAllCardsCardPlacingEnabled();
    }

    /// <summary>
    /// Who sees the announcement: everyone, but in Blindwatten only the two announcers, who see both announced cards in
    /// the info dashboard too. This device's own seat decides, not a computer-controlled seat it runs. The dashboard
    /// waits for its button: nothing opens over the table while the first cards are played.
    /// </summary>
    private void ShowAnnouncements()
    {
        bool knows = !is_blindwatten || OwnSeat() is { isOfflinePlayer: false } own && IsAnnouncer(own.SeatNumber);
        controllerUI?.SetTopBarInfoCurrent(knows);
        InfoDashboard?.SetCurrentCardsActive(knows);
        if (is_blindwatten && knows) InfoDashboard?.ShowAnnouncedCards();
        else InfoDashboard?.HideAnnouncedCards();
    }

    public bool IsAnnouncer(int seatNr) => seatNr == currentNumberPlayerNr || seatNr == currentColorPlayerNr;

    /// <summary>Both announcers are computer-controlled (on the master client, once both hands are there): after a pause
    /// of 3 or 4 seconds both announce.</summary>
    public IEnumerator ChooseColorAndNumberOfflinePlayers()
    {
        yield return new WaitForSeconds(Device.Random.Range(3, 5));
        // The Schlag announcer may have announced at the deal already: a part is announced once.
        if (SeatOf(currentNumberPlayerNr) is { } numberSeat)
            yield return OfflineChoice(numberSeat, forSchlag: true, number =>
            {
                if (cardsController?.cardCurrNumber == CardIds.None) Send("RPC_SetCurrNumber", number.Number, number.CardId);
            });
        if (SeatOf(currentColorPlayerNr) is { } colorSeat)
            yield return OfflineChoice(colorSeat, forSchlag: false, color =>
            {
                if (cardsController?.cardCurrColor == CardIds.None) Send("RPC_SetCurrColor", color.Color, color.CardId);
            });
    }

    /// <summary>Message handler: the announcers were switched in this game round (the value is always true).</summary>
    [RemoteCall]
    public void RPC_SetIsSwitchChoose(bool value) => IsSwitchChoose = true;

    /// <summary>While an announcement is chosen the stake and the raise button are hidden.</summary>
    public void SetGameChoosing(bool choosing)
    {
        gameChoosing = choosing;
        controllerUI?.SetCurrentPointsActive(!choosing);
    }

    /// <summary>While paused no card can be played; the raise button and the stake show only while play runs.</summary>
    public void SetGamePaused(bool paused)
    {
        gamePaused = paused;
        if (!paused && cardsController?.HasAnnouncements == true) CheckCardsPlacingEnabled();
        if (gameChoosing)
        {
            Bieten?.SetButtonBietenActive(false);
            controllerUI?.SetCurrentPointsActive(false);
        }
        else
        {
            Bieten?.SetButtonBietenActive(!paused);
            controllerUI?.SetCurrentPointsActive(!paused);
        }
        if (!paused && Device.Network.IsMasterClient && offlinePlayersCount > 0) OnResumeForComputers();
    }

    /// <summary>On the master client: a computer-controlled seat plays a card that waited for play to resume.</summary>
    partial void OnResumeForComputers();
}
