using Brisolo.Game.TableUI;
using Brisolo.Platform.Net;
using Brisolo.Protocol.Rooms;

namespace Brisolo.Game.Match;

/// <summary>
/// Who may send each match message, judged by the receiving device against its own copy of the match, which is in step
/// with the sender's when the message arrives. The room refuses what is not the sender's to send before it reaches
/// anyone; this is the second line. What acts for a seat comes from the device that plays that seat (its human's, or the
/// master client's for a computer seat); what only the master client does comes from the master client; what every copy
/// sends may come from any member; hands, the cut card and what the room reveals come from the room alone. A text that
/// would show on this device comes only as one of the table's own. The service stamps each message with its sender, so
/// a member who plays, announces or asks for someone else is found out on every receiver.
/// </summary>
internal static class MatchMessageSenders
{
    private delegate bool Rule(Judge judge, object?[] args);
    private delegate bool SeatRule(Judge judge, Player seat, object?[] args);

    private static readonly Dictionary<string, Rule> OnController = new(StringComparer.Ordinal)
    {
        [nameof(GameControll.RPC_PreStartGame)] = (j, a) => a[0] is false || j.IsMaster,
        [nameof(GameControll.RPC_SetOfflinePlayerInfo)] = (j, a) => j.IsMaster && a[2] is string name && TableTexts.IsComputerName(name),
        [nameof(ControllerUI.RPC_HideMessageDashboard)] = (j, _) => j.PlaysSeat(j.Match.currentLastCardPlayerNr),
        // A computer announcer announces from the master client, which holds its hand, whoever announced first.
        [nameof(GameControll.RPC_SetCurrNumber)] = (j, _) => j.PlaysSeat(j.Match.currentNumberPlayerNr),
        [nameof(GameControll.RPC_SetCurrColor)] = (j, _) => j.PlaysSeat(j.Match.currentColorPlayerNr),
        [nameof(GameControll.RPC_PlaceCard)] = (j, _) => j.PlaysSeat(j.Match.currentPlayerNr),
        [nameof(GameControll.RPC_OnClickNextRound)] = (j, _) => j.IsHumanAtTable,
        [nameof(GameControll.RPC_SetIsSwitchChoose)] = (j, _) => j.IsMaster,
        [nameof(ControllerUI.RPC_SwitchNumberAndColorPlayer)] = (j, a) => a[0] is int seat && j.Match.IsAnnouncer(seat) && j.PlaysSeat(seat),
        [nameof(ControllerUI.RPC_DoBetterCards)] = (j, _) => j.PlaysSeat(j.Match.currentNumberPlayerNr) || j.PlaysSeat(j.Match.currentColorPlayerNr),
        [nameof(GameControll.RPC_IncreaseCurrentPoints)] = (j, _) => j.PlaysAtTable,
        // The team that refuses a raise lets the raising team score: nobody scores for his own team this way.
        [nameof(GameControll.RPC_NextGameRoundBieten)] = (j, a) => a[0] is int team and (1 or 2) && j.PlaysForTeam(3 - team),
        [nameof(GameControll.RPC_SetEsGehenDie4)] = (j, _) => j.PlaysAtTable,
        [nameof(GameControll.RPC_SetCurrentPointsEsGehenDie4)] = (j, _) => j.PlaysAtTable,
        [nameof(GameControll.RPC_PrevGameRound)] = (j, _) => j.IsMaster,
        [nameof(GameControll.RPC_InitOfflinePlayer)] = (j, _) => j.IsMaster,
        [nameof(GameControll.RPC_ReturnSeat)] = (j, _) => j.IsMaster,
        [nameof(GameControll.RPC_PointsDashboard_SetTeamPlayerName)] = (j, a) => a[0] is int team && a[1] is string name && j.NamesSeatOfTeam(team, name),
        [nameof(GameControll.RPC_SetPlayerInfoIsWritingActive)] = (j, a) => a[1] is int seat && (Player.SeatPropertyOf(j.Sender) ?? -1) == seat,
    };

    /// <summary>The room alone sends these: what a device may know of the deal and of a game round that is over.</summary>
    private static readonly HashSet<string> FromRoom = new(StringComparer.Ordinal)
    {
        nameof(GameControll.RPC_InitializeCards), nameof(GameControll.RPC_TakeHand), nameof(GameControll.RPC_ShowDeal),
        nameof(GameControll.RPC_TrickWinner), nameof(GameControll.RPC_ShowAnnouncement), nameof(ControllerUI.RPC_ShowCutCard),
    };

    /// <summary>Every copy of the match sends these on every seat.</summary>
    private static readonly HashSet<string> OnSeatFromAnyMember = new(StringComparer.Ordinal)
    {
        nameof(Player.RPC_SetAvatar), nameof(Player.RPC_SetGestrichen), nameof(Player.RPC_SetCurrPoints4),
    };

    private static readonly Dictionary<string, SeatRule> OnSeat = new(StringComparer.Ordinal)
    {
        [nameof(Player.RPC_DestroyCard)] = (j, s, _) => j.PlaysFor(s),
        // Once, by the seat's creator, for the seat it holds in the room (or none): no seat moves to another number later.
        [nameof(Player.RPC_AnnounceSeat)] = (j, s, a) => !s.SeatAnnounced && s.View?.OwnerActorNr == j.Sender.ActorNumber
            && a[0] is int seatNr && (seatNr == SeatClaims.NoSeat || Player.SeatPropertyOf(j.Sender) == seatNr),
        // An announcer asks the other one for an exchange before both have announced, never during play.
        [nameof(Player.RPC_ShowSwitchDashboard)] = (j, s, _) => j.ChoiceIsOpen && j.PlaysFor(j.Match.controllerUI?.OtherAnnouncer(s)),
        [nameof(Player.RPC_ShowBetterCardsDashboard)] = (j, s, _) => j.ChoiceIsOpen && j.PlaysFor(j.Match.controllerUI?.OtherAnnouncer(s)),
        [nameof(Player.RPC_ShowMessageDashboard)] = (j, _, a) => j.IsMaster && a[0] is TableTexts.WaitForSchlagToChooseFarbe,
        [nameof(Player.RPC_ShowChooseDashboard)] = (j, _, a) => j.IsMaster && a[0] is string text && TableTexts.IsChoosePrompt(text),
        [nameof(Player.RPC_ShowMessageDashboardBieten)] = (j, s, a) => a[0] is string text && j.RaiseMessageFits(s, text),
        [nameof(Player.RPC_SetQuestionBietenActive)] = (j, s, a) => a[1] is string raiser && j.NamesSeatOfTeam(3 - SeatRules.TeamOf(s.SeatNumber), raiser),
        [nameof(Player.RPC_Bieten_ShowQuestionNotBlind)] = (j, s, a) => a[3] is string tip && TableTexts.Tips.Contains(tip) && j.PlaysFor(j.Match.TableSeats()
            .FirstOrDefault(p => p != s && SeatRules.TeamOf(p.SeatNumber) == SeatRules.TeamOf(s.SeatNumber))),
        [nameof(Player.RPC_HideMessageDashboard)] = (j, _, _) => j.PlaysAtTable,
        [nameof(Player.RPC_ShowDialogMessage)] = (j, _, a) => j.PlaysAtTable && a[0] is string text && TableTexts.IsDialog(text),
        [nameof(Player.RPC_ShowDialogMessageDoNotBieten)] = (j, _, a) => j.PlaysAtTable && a[0] is TableTexts.Refused,
        [nameof(Player.RPC_SetButtonBietenIsAllowed)] = (j, _, _) => j.PlaysAtTable,
    };

    /// <summary>Messages on the match controller's object (its own and the table messages').</summary>
    public static bool MaySendOnController(GameControll match, NetPlayer sender, string method, object?[] args) =>
        sender.IsRoom ? FromRoom.Contains(method)
        : OnController.TryGetValue(method, out var rule) && rule(new Judge(match, sender), args);

    /// <summary>Messages on a seat; a seat that has not found its match yet takes only what every copy sends.</summary>
    public static bool MaySendOnSeat(Player seat, NetPlayer sender, string method, object?[] args) =>
        !sender.IsRoom && (OnSeatFromAnyMember.Contains(method)
            || (seat.gameControll is { } match && OnSeat.TryGetValue(method, out var rule) && rule(new Judge(match, sender), seat, args)));

    /// <summary>One sender, seen from the receiving device's match.</summary>
    private sealed record Judge(GameControll Match, NetPlayer Sender)
    {
        public bool IsMaster => Sender.IsMasterClient;

        /// <summary>The sender plays that seat: it owns it, or it is the master client and the seat is the computer's
        /// (also while a computer seat has no owner after the master client left).</summary>
        public bool PlaysFor(Player? seat) =>
            seat != null && (seat.View?.OwnerActorNr == Sender.ActorNumber || (seat.isOfflinePlayer && IsMaster));

        public bool PlaysSeat(int seatNr) => PlaysFor(Match.SeatOf(seatNr));

        public bool PlaysForTeam(int team) => Match.TableSeats().Any(s => SeatRules.TeamOf(s.SeatNumber) == team && PlaysFor(s));

        public bool PlaysAtTable => IsMaster || Match.TableSeats().Any(PlaysFor);

        public bool ChoiceIsOpen => Match.Deck is { HasAnnouncements: false };

        public bool IsHumanAtTable => Match.TableSeats().Any(s => !s.isOfflinePlayer && s.View?.OwnerActorNr == Sender.ActorNumber);

        /// <summary>The name is the table's name of a seat of that team the sender plays.</summary>
        public bool NamesSeatOfTeam(int team, string name) => Match.TableSeats().Any(s =>
            SeatRules.TeamOf(s.SeatNumber) == team && PlaysFor(s) && name == (s.isOfflinePlayer ? s.myPlayerName : s.Owner?.NickName ?? s.myPlayerName));

        /// <summary>A raise's waiting message to a seat of the raising team: the raiser's own, or one naming the raiser.</summary>
        public bool RaiseMessageFits(Player seat, string text)
        {
            int team = SeatRules.TeamOf(seat.SeatNumber);
            return text == TableTexts.Raised ? PlaysFor(seat)
                : Match.TableSeats().Any(s => SeatRules.TeamOf(s.SeatNumber) == team && PlaysFor(s)
                    && text == TableTexts.PartnerRaised(s.myPlayerName, team));
        }
    }
}
