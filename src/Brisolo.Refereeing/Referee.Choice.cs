using Brisolo.Protocol;
using Brisolo.Protocol.Match;
using Brisolo.Protocol.Rooms;
using Brisolo.Rules;

namespace Brisolo.Refereeing;

/// <summary>
/// The choice of Schlag and trump colour, and the two exchanges before play. Each device hears only what its seats may
/// know. The card a part was announced with is its announcer's, as any card in hand: in the plain variant everyone hears
/// the value and only the announcer the card. In Blindwatten the announcers hear their own part, and the other part
/// with its card once their own is made (the table shows both announced cards to both); the master client hears both
/// values once play begins when it plays a computer seat; everyone else only that a part was made, until the game round
/// ends and every device is shown all of it.
/// </summary>
public sealed partial class Referee
{
    /// <summary>What a member heard of one part of the announcement: nothing, that it was made, its value, its value and card.</summary>
    private enum View : byte { None, Hidden, Value, Real }

    /// <summary>A part of the announcement: its value and card, and the call that made it (−1: not made).</summary>
    private readonly record struct Part(int Value, int Card, RpcEvent? Call)
    {
        public static Part Empty => new(CardIds.None, CardIds.None, null);

        public bool IsMade => Value != CardIds.None;
    }

    private Part schlag = Part.Empty, farbe = Part.Empty;
    private readonly Dictionary<int, (View Schlag, View Farbe)> told = [];

    /// <summary>A Schlagtausch was taken in this game round: the Schönere is no longer offered, and the master client
    /// tells both announcers their new parts.</summary>
    private bool switched;

    /// <summary>An exchange asked of the announcer <see cref="Question.Asked"/> and not yet answered.</summary>
    private sealed record Question(bool Switch, int Asked);

    /// <summary>The open questions: both announcers may ask each other at the same moment, and each the two exchanges.</summary>
    private readonly List<Question> questions = [];

    private Question? OpenQuestion(bool switchAnnouncers, Func<int, bool> asked) =>
        questions.FirstOrDefault(q => q.Switch == switchAnnouncers && asked(q.Asked));

    private bool ChoiceIsOpen => dealt && state.Phase == MatchPhase.Announcing;

    private bool BothAnnounced => schlag.IsMade && farbe.IsMade;

    private int OtherAnnouncer(int seat) =>
        seat == state.Roles.Schlag ? state.Roles.Color : seat == state.Roles.Color ? state.Roles.Schlag : CardIds.None;

    private bool IsHumanAnnouncer(int seat) => state.IsAnnouncer(seat) && IsHuman(seat);

    /// <summary>The announcer's device announces its part with a card of its seat's hand (or "Nichts"), or withdraws it
    /// (−1, −1) while the other part is still to come.</summary>
    private Verdict Announce(int sender, RpcEvent call, bool isSchlag, int value, int card)
    {
        int seat = isSchlag ? state.Roles.Schlag : state.Roles.Color;
        string what = isSchlag ? "the Schlag" : "the trump colour";
        if (!Plays(sender, seat)) return Verdict.Refuse($"{what} is seat {seat}'s to announce");
        if (!ChoiceIsOpen) return Crossed(sender, isSchlag) ?? Verdict.Refuse($"{what} is not announced now");
        if (value == CardIds.None && card == CardIds.None) return Withdraw(sender, call, isSchlag);
        if ((isSchlag ? schlag : farbe).IsMade) return Verdict.Refuse($"{what} is announced already");
        if (!Blindwatten && !isSchlag && !schlag.IsMade) return Verdict.Refuse("the Schlag is announced first");
        if (!IsAnnouncement(seat, isSchlag, value, card)) return Verdict.Refuse($"{value} with card {card} is no announcement of seat {seat}'s hand");
        if (isSchlag) schlag = new Part(value, card, call);
        else farbe = new Part(value, card, call);
        if (BothAnnounced) state.Announce(schlag.Value, farbe.Value);
        var heard = Told(sender);
        told[sender] = isSchlag ? (View.Real, heard.Farbe) : (heard.Schlag, View.Real);
        table.Keep(Heard(call, Blindwatten ? View.Hidden : View.Value), sender);
        TellAnnouncement();
        return Verdict.Routed;
    }

    /// <summary>
    /// A withdrawal, or the new announcement that followed it, that reached the room once both parts were in: a part may
    /// be taken back only until the other arrives, and what arrived first is the room's order. The announcer's device
    /// ran its call already, so it is told its part as the room holds it, and starts play on it as every other does.
    /// </summary>
    private Verdict? Crossed(int sender, bool isSchlag)
    {
        if (state.Phase != MatchPhase.Playing || !BothAnnounced) return null;
        table.Send([sender], Announcement(isSchlag ? View.Real : View.None, isSchlag ? View.None : View.Real));
        return Verdict.Refuse($"{(isSchlag ? "the Schlag" : "the trump colour")} stands: the other part reached the room first");
    }

    private bool IsAnnouncement(int seat, bool isSchlag, int value, int card)
    {
        if (card == CardIds.Nichts)
            return state.Rules.CanChooseNothing && value == (isSchlag ? CardIds.NichtsNumber : CardIds.NichtsColor);
        if (!InHand(seat, card)) return false;
        if (isSchlag) return value == CardIds.NumberOf(card);
        // The Weli announces its own colour, Schell; under weliIsTrumpf a computer names the colour it carries.
        return value == CardIds.ColorOf(card) || (card == CardIds.Weli && value is >= 0 and < CardIds.NichtsColor);
    }

    private bool InHand(int seat, int card)
    {
        for (int slot = 0; slot < CardIds.HandSize; slot++)
            if (state.HandCard(seat, slot) == card) return true;
        return false;
    }

    /// <summary>The part is taken back: whoever heard of it hears of the withdrawal.</summary>
    private Verdict Withdraw(int sender, RpcEvent call, bool isSchlag)
    {
        bool wasMade = (isSchlag ? schlag : farbe).IsMade;
        if (isSchlag) schlag = Part.Empty;
        else farbe = Part.Empty;
        var heard = table.Members.Where(m => m != sender && (isSchlag ? Told(m).Schlag : Told(m).Farbe) != View.None).ToList();
        table.Send(heard, call);
        foreach (int member in table.Members)
        {
            var before = Told(member);
            told[member] = isSchlag ? (View.None, before.Farbe) : (before.Schlag, View.None);
        }
        if (wasMade) table.Keep(call, sender);
        return Verdict.Routed;
    }

    private (View Schlag, View Farbe) Told(int member) => told.GetValueOrDefault(member, (View.None, View.None));

    /// <summary>A member joined: the buffer gave it the parts made so far as everyone without a seat hears them.</summary>
    public void MemberJoined(int actor)
    {
        var kept = Blindwatten ? View.Hidden : View.Value;
        told[actor] = (schlag.IsMade ? kept : View.None, farbe.IsMade ? kept : View.None);
    }

    /// <summary>What the member may know of a part now.</summary>
    private View Allowed(int member, bool isSchlag)
    {
        if (!(isSchlag ? schlag : farbe).IsMade) return View.None;
        int own = isSchlag ? state.Roles.Schlag : state.Roles.Color;
        int other = OtherAnnouncer(own);
        if (Plays(member, own)) return View.Real;
        if (!Blindwatten) return View.Value;
        if (BothAnnounced && Plays(member, other)) return View.Real;
        // A blind computer seat counts as learning the announcement during the game round; the master client plays it.
        if (BothAnnounced && member == table.Master && TableHasComputer) return View.Value;
        // A human announcer chooses without knowing even that the other part is made (his device would start play on a
        // part it cannot show); the master client's computer announcer is told it is, to answer it.
        if (Plays(member, other) && !IsComputer(other)) return View.None;
        return View.Hidden;
    }

    /// <summary>
    /// Tells every member what more it may now know: first more of the parts it heard of, then the parts it had not
    /// heard of, so a device that starts play on them starts with every value it may know.
    /// </summary>
    private void TellAnnouncement()
    {
        foreach (int member in table.Members)
        {
            var heard = Told(member);
            var now = (Schlag: Max(heard.Schlag, Allowed(member, true)), Farbe: Max(heard.Farbe, Allowed(member, false)));
            Tell(member, heard, now);
            told[member] = now;
        }
    }

    private void Tell(int member, (View Schlag, View Farbe) heard, (View Schlag, View Farbe) now)
    {
        var more = (Schlag: heard.Schlag != View.None && now.Schlag > heard.Schlag ? now.Schlag : View.None,
            Farbe: heard.Farbe != View.None && now.Farbe > heard.Farbe ? now.Farbe : View.None);
        if (more != (View.None, View.None)) table.Send([member], Announcement(more.Schlag, more.Farbe));
        if (heard.Schlag == View.None && now.Schlag != View.None) table.Send([member], Heard(schlag.Call!, now.Schlag));
        if (heard.Farbe == View.None && now.Farbe != View.None) table.Send([member], Heard(farbe.Call!, now.Farbe));
    }

    private static View Max(View a, View b) => a > b ? a : b;

    /// <summary>The announcer's call as a member hears it: from the announcer, as sent, or with its card or value withheld.</summary>
    private static RpcEvent Heard(RpcEvent call, View view) => view switch
    {
        View.Real => call,
        // "Nichts" is announced with no card of the hand.
        View.Value when call.Args[1].Int32 == CardIds.Nichts => call,
        View.Value => call with { Args = [call.Args[0], NetValue.Of(MatchCalls.Hidden)] },
        _ => call with { Args = [NetValue.Of(MatchCalls.Hidden), NetValue.Of(MatchCalls.Hidden)] },
    };

    /// <summary>More of parts a member heard of, from the room: its value, and its card when <see cref="View.Real"/>;
    /// −1 for a part it learns nothing more of.</summary>
    private RpcEvent Announcement(View schlagView, View farbeView)
    {
        NetValue Value(Part part, View view) => NetValue.Of(view >= View.Value ? part.Value : CardIds.None);
        NetValue Card(Part part, View view) =>
            NetValue.Of(view == View.Real ? part.Card : view == View.Value ? MatchCalls.Hidden : CardIds.None);
        return FromRoom(MatchCalls.ShowAnnouncement,
            Value(schlag, schlagView), Card(schlag, schlagView), Value(farbe, farbeView), Card(farbe, farbeView));
    }

    /// <summary>The game round is over: every member, and whoever joins later, learns what it was played with.</summary>
    private void RevealAnnouncement(int payer)
    {
        if (!schlag.IsMade && !farbe.IsMade) return;
        foreach (int member in table.Members)
        {
            var heard = Told(member);
            var now = (Schlag: heard.Schlag == View.None ? View.None : View.Real, Farbe: heard.Farbe == View.None ? View.None : View.Real);
            Tell(member, heard, now);
            told[member] = now;
        }
        table.Keep(Announcement(schlag.IsMade ? View.Real : View.None, farbe.IsMade ? View.Real : View.None), payer);
    }

    private void ClearAnnouncement()
    {
        schlag = farbe = Part.Empty;
        told.Clear();
    }

    /// <summary>An announcer's device asks the other announcer for an exchange, while the choice is open.</summary>
    private Verdict Ask(int sender, SeatObject asked, bool switchAnnouncers)
    {
        int asker = OtherAnnouncer(asked.Number);
        if (!ChoiceIsOpen) return Verdict.Refuse("no exchange can be asked now");
        if (asker == CardIds.None || !IsHuman(asker) || !Plays(sender, asker)) return Verdict.Refuse("only the other, human, announcer asks");
        if (!switchAnnouncers && switched) return Verdict.Refuse("no Schönere after a Schlagtausch");
        if (OpenQuestion(switchAnnouncers, seat => seat == asked.Number) != null) return Verdict.Refuse("this exchange is asked already");
        questions.Add(new Question(switchAnnouncers, asked.Number));
        return Verdict.Pass;
    }

    private Verdict AcceptSwitch(int sender, int seat)
    {
        if (OpenQuestion(true, asked => asked == seat) is not { } question || !Plays(sender, seat) || !ChoiceIsOpen)
            return Verdict.Refuse($"no Schlagtausch was asked of seat {seat}");
        questions.Remove(question);
        state.SwitchAnnouncers();
        switched = true;
        ClearAnnouncement();
        return Verdict.Pass;
    }

    /// <summary>The Schönere is taken: the hands are thrown in and the room shuffles a new deck for the same roles.</summary>
    private Verdict AcceptBetterCards(int sender)
    {
        if (OpenQuestion(false, asked => Plays(sender, asked)) == null || !ChoiceIsOpen)
            return Verdict.Refuse("no Schönere was asked of this device's seat");
        state.Redeal(Dealer.Shuffled(random));
        NewDeal();
        return Verdict.Pass;
    }

    /// <summary>An answer's dialog to the asker: only from the asked seat's device, to the announcer that asked.</summary>
    private Verdict ExchangeAnswer(int sender, SeatObject to, bool switchAnnouncers, bool answered)
    {
        if (OpenQuestion(switchAnnouncers, asked => Plays(sender, asked) && to.Number == OtherAnnouncer(asked)) is not { } question)
            return Verdict.Refuse("no such question is this device's to answer");
        if (answered) questions.Remove(question);
        return Verdict.Pass;
    }

    private Verdict SwitchFollowUp(int sender) =>
        sender == table.Master && switched ? Verdict.Pass : Verdict.Refuse("only the master client carries out a Schlagtausch");

    /// <summary>After a Schlagtausch the master client prompts both human announcers for their new parts.</summary>
    private Verdict SwitchMessage(int sender, SeatObject to, string text, string? expected) =>
        sender == table.Master && switched && text == expected && IsHumanAnnouncer(to.Number)
            ? Verdict.Pass : Verdict.Refuse("not the table's prompt after a Schlagtausch");

    /// <summary>A dialog on a human seat: the answer to an exchange or a raise, from the device that gave it.</summary>
    private Verdict Dialog(int sender, SeatObject to, string text)
    {
        if (!IsHuman(to.Number)) return Verdict.Refuse("a dialog goes to a human seat");
        return text switch
        {
            TableTexts.SwitchAccepted => sender == table.Master && switched && IsHumanAnnouncer(to.Number)
                ? Verdict.Pass : Verdict.Refuse("no Schlagtausch to tell of"),
            TableTexts.SwitchRefused => ExchangeAnswer(sender, to, switchAnnouncers: true, answered: true),
            TableTexts.BetterCardsRefused => ExchangeAnswer(sender, to, switchAnnouncers: false, answered: true),
            TableTexts.BetterCardsAccepted => ExchangeAnswer(sender, to, switchAnnouncers: false, answered: false),
            TableTexts.Held => Answers(sender) ? Verdict.Pass : Verdict.Refuse("not this device's raise to answer"),
            _ => Verdict.Refuse("not one of the table's dialogs"),
        };
    }
}
