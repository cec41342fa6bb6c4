using Brisolo.Protocol;
using Brisolo.Protocol.Match;
using Brisolo.Protocol.Rooms;
using Brisolo.Rules;

namespace Brisolo.Refereeing;

/// <summary>
/// The referee of one running match. It follows the match on the rules library from the match messages that pass
/// through its room, deals every deal, hands each hand only to the device that holds its seat, and refuses what a
/// device has no right to send at that moment: a refused call reaches nobody and is not buffered. The room holds it
/// and calls it under its lock; everything else about the room stays the room's. This file: the entry point and what
/// the partial files share; seats, the deal, the choice, the play and the raise are in the others.
/// </summary>
public sealed partial class Referee
{
    private readonly IMatchTable table;
    private readonly RandomRange random;
    private readonly int controller;
    private MatchState state;

    public Referee(IMatchTable table, MatchRules rules, int controllerView, RandomRange random)
    {
        this.table = table;
        this.random = random;
        controller = controllerView;
        state = MatchState.Start(rules, random);
        state.Redeal(Dealer.Shuffled(random));
        BeginGameRound();
    }

    /// <summary>The match as the referee follows it.</summary>
    public MatchState State => state;

    public int ControllerView => controller;

    private int PlayerNr => state.PlayerNr;

    private bool Blindwatten => state.Rules.IsBlindWatten;

    /// <summary>A test's match that is taken up at these totals, as its devices are.</summary>
    public void ResumeAt(int total1, int total2) => state.ResumeAt(total1, total2);

    /// <summary>Calls on this object are match messages: the controller's and every seat's.</summary>
    public bool Follows(int viewId) => viewId == controller || seats.ContainsKey(viewId);

    /// <summary>A member's call on the controller or a seat: refused, passed on as it is, or delivered by the referee.</summary>
    public Verdict Take(int sender, RpcEvent call)
    {
        var args = new Args(call.Args);
        return call.ViewId == controller ? OnController(sender, call, args) : OnSeat(sender, seats[call.ViewId], call, args);
    }

    private Verdict OnController(int sender, RpcEvent call, Args a) => call.Method switch
    {
        MatchCalls.Cut when a.Fit() => Cut(sender),
        MatchCalls.Deal when a.Fit() => Deal(sender),
        MatchCalls.PreStartGame when a.Fit(out bool reset) => reset && sender != table.Master
            ? Verdict.Refuse("only the master client places the seats again") : Verdict.Pass,
        MatchCalls.SetOfflinePlayerInfo when a.Fit(out int viewId, out int seat, out string name) => SetOfflinePlayerInfo(sender, viewId, seat, name),
        MatchCalls.InitOfflinePlayer when a.Fit(out int seat) => InitOfflinePlayer(sender, seat),
        MatchCalls.HideMessageDashboard when a.Fit() => Plays(sender, state.Roles.Cutter)
            ? Verdict.Pass : Verdict.Refuse("only the cutter's device ends the cut"),
        MatchCalls.SetCurrNumber when a.Fit(out int number, out int card) => Announce(sender, call, isSchlag: true, number, card),
        MatchCalls.SetCurrColor when a.Fit(out int color, out int card) => Announce(sender, call, isSchlag: false, color, card),
        MatchCalls.PlaceCard when a.Fit(out int card) => PlaceCard(sender, card),
        MatchCalls.OnClickNextRound when a.Fit() => ConfirmTrick(sender),
        MatchCalls.SetIsSwitchChoose when a.Fit(out bool _) => SwitchFollowUp(sender),
        MatchCalls.SwitchNumberAndColorPlayer when a.Fit(out int seat) => AcceptSwitch(sender, seat),
        MatchCalls.DoBetterCards when a.Fit() => AcceptBetterCards(sender),
        MatchCalls.IncreaseCurrentPoints when a.Fit() => Hold(sender),
        MatchCalls.NextGameRoundBieten when a.Fit(out int team) => Go(sender, team),
        MatchCalls.SetEsGehenDie4 when a.Fit(out bool _) => DeclareEsGehenDie4(sender, declare: true),
        MatchCalls.SetCurrentPointsEsGehenDie4 when a.Fit() => DeclareEsGehenDie4(sender, declare: false),
        MatchCalls.PrevGameRound when a.Fit() => ReplayGameRound(sender),
        MatchCalls.PointsDashboardSetTeamPlayerName when a.Fit(out int team, out string name) => TeamPlayerName(sender, team, name),
        MatchCalls.ReturnSeat when a.Fit(out int seat, out int returner) => ReturnSeat(sender, seat, returner),
        MatchCalls.SetPlayerInfoIsWritingActive when a.Fit(out bool _, out int seat) => table.SeatClaimOf(sender) == seat
            ? Verdict.Pass : Verdict.Refuse("a writing mark for another seat"),
        MatchCalls.InitializeCards or MatchCalls.TakeHand or MatchCalls.ShowCutCard or MatchCalls.TrickWinner
            or MatchCalls.ShowAnnouncement or MatchCalls.ShowDeal => Verdict.Refuse($"only the room sends {call.Method}"),
        _ => Verdict.Refuse($"{call.Method} with {call.Args.Length} arguments is no match message of the controller"),
    };

    private Verdict OnSeat(int sender, SeatObject seat, RpcEvent call, Args a) => call.Method switch
    {
        MatchCalls.AnnounceSeat when a.Fit(out int number, out string _) => AnnounceSeat(sender, seat, number),
        MatchCalls.DestroyCard when a.Fit(out int slot) => DestroyCard(sender, seat, slot),
        MatchCalls.SetAvatar when a.Fit(out string _) => Verdict.Pass,
        MatchCalls.SetGestrichen when a.Fit(out bool struck) => MarkStruck(seat, struck, ownTeam: true),
        MatchCalls.SetCurrPoints4 when a.Fit(out bool fourGo) => MarkStruck(seat, fourGo, ownTeam: false),
        MatchCalls.ShowSwitchDashboard when a.Fit() => Ask(sender, seat, switchAnnouncers: true),
        MatchCalls.ShowBetterCardsDashboard when a.Fit() => Ask(sender, seat, switchAnnouncers: false),
        MatchCalls.HideMessageDashboard when a.Fit() => AtTable(sender) ? Verdict.Pass : Verdict.Refuse("not at the table"),
        MatchCalls.ShowMessageDashboard when a.Fit(out string text) => SwitchMessage(sender, seat, text, TableTexts.WaitForSchlagToChooseFarbe),
        MatchCalls.ShowChooseDashboard when a.Fit(out string text) => SwitchMessage(sender, seat, text, TableTexts.IsChoosePrompt(text) ? text : null),
        MatchCalls.ShowDialogMessage when a.Fit(out string text) => Dialog(sender, seat, text),
        MatchCalls.ShowDialogMessageDoNotBieten when a.Fit(out string text) => text == TableTexts.Refused && Answers(sender) && IsHuman(seat.Number)
            ? Verdict.Pass : Verdict.Refuse("not this device's refusal to tell"),
        MatchCalls.ShowMessageDashboardBieten when a.Fit(out string text) => RaiseMessage(sender, seat, text),
        MatchCalls.SetQuestionBietenActive when a.Fit(out bool active, out string raiser) => PutRaise(sender, seat, active, raiser),
        MatchCalls.SetButtonBietenIsAllowed when a.Fit(out bool allowed) => RaisePermission(sender, seat, allowed),
        MatchCalls.BietenShowQuestionNotBlind when a.Fit(out int team, out string raiser, out string tipper, out string tip) =>
            Tip(sender, seat, team, raiser, tipper, tip),
        _ => Verdict.Refuse($"{call.Method} with {call.Args.Length} arguments is no match message of a seat"),
    };

    /// <summary>A call the room itself sends: to the controller, from no member.</summary>
    private RpcEvent FromRoom(string method, params NetValue[] args) =>
        new() { Sender = MatchCalls.FromRoom, ViewId = controller, Method = method, Args = args };

    /// <summary>To every member, and into the buffer for those who join later.</summary>
    private void ToAllAndKept(RpcEvent call, int payer)
    {
        table.SendToAllBut(0, call);
        table.Keep(call, payer);
    }

    /// <summary>The arguments of a call, read by the types of the handler they are meant for.</summary>
    private readonly ref struct Args(NetValue[] values)
    {
        private readonly NetValue[] values = values;

        public bool Fit() => values.Length == 0;

        public bool Fit(out int a) { a = 0; return values.Length == 1 && Int(0, out a); }

        public bool Fit(out bool a) { a = false; return values.Length == 1 && Bool(0, out a); }

        public bool Fit(out string a) { a = ""; return values.Length == 1 && Text(0, out a); }

        public bool Fit(out int a, out int b)
        {
            b = 0;
            return Fit2(out a) && Int(1, out b);
        }

        public bool Fit(out int a, out string b)
        {
            b = "";
            return Fit2(out a) && Text(1, out b);
        }

        public bool Fit(out bool a, out int b)
        {
            a = false;
            b = 0;
            return values.Length == 2 && Bool(0, out a) && Int(1, out b);
        }

        public bool Fit(out bool a, out string b)
        {
            a = false;
            b = "";
            return values.Length == 2 && Bool(0, out a) && Text(1, out b);
        }

        public bool Fit(out int a, out int b, out string c)
        {
            a = b = 0;
            c = "";
            return values.Length == 3 && Int(0, out a) && Int(1, out b) && Text(2, out c);
        }

        public bool Fit(out int a, out string b, out string c, out string d)
        {
            a = 0;
            b = c = d = "";
            return values.Length == 4 && Int(0, out a) && Text(1, out b) && Text(2, out c) && Text(3, out d);
        }

        private bool Fit2(out int a)
        {
            a = 0;
            return values.Length == 2 && Int(0, out a);
        }

        private bool Int(int i, out int v)
        {
            v = values[i].Int32;
            return values[i].Kind == NetValueKind.Int32;
        }

        private bool Bool(int i, out bool v)
        {
            v = values[i].Bool;
            return values[i].Kind == NetValueKind.Bool;
        }

        private bool Text(int i, out string v)
        {
            v = values[i].Text ?? "";
            return values[i].Kind == NetValueKind.String && values[i].Text is not null;
        }
    }
}
