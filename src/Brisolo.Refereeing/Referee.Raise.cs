using Brisolo.Rules;

namespace Brisolo.Refereeing;

/// <summary>
/// The raise: a device raises for a seat it plays while its team may; the other team's deciding seat answers (in a
/// four-seat match after its partner's tip), and that answer alone holds or ends the game round. While four go, the
/// struck team's announcer answers the raise to four before any card.
/// </summary>
public sealed partial class Referee
{
    /// <summary>A raise of <see cref="Team"/> from the device <see cref="Sender"/>; <see cref="FourGo"/> for the raise to
    /// four that a struck team must answer.</summary>
    private sealed class Raise(int team, int sender, bool fourGo, int gameRound)
    {
        public int Team { get; } = team;
        public int Sender { get; } = sender;
        public bool FourGo { get; } = fourGo;
        public int GameRound { get; } = gameRound;
        public string RaiserName { get; set; } = "";
        public bool Tipped { get; set; }
        public int AskedTeam => SeatRules.OtherTeam(Team);

        /// <summary>The messages of the raise's burst that reached the room, each once per seat.</summary>
        public HashSet<(Burst Part, int Seat)> Sent { get; } = [];

        /// <summary>The messages every burst has: the question to each asked seat, the button taken from each raising
        /// seat, the waiting message to each raising human. A raise back is optional.</summary>
        public HashSet<(Burst Part, int Seat)> Expected { get; } = [];

        public bool Complete => Expected.IsSubsetOf(Sent);
    }

    /// <summary>The parts of a raise's burst, one per seat: the question to an asked seat, the raise button taken from a
    /// raising seat or given back to an asked one, the waiting message to a raising human.</summary>
    private enum Burst : byte { Question, Denied, Granted, Message }

    /// <summary>The raise waiting for its answer.</summary>
    private Raise? raise;

    /// <summary>The latest raise, answered or not: the asked device may answer before the last messages of the raise's
    /// burst reach the room, and those still belong to it.</summary>
    private Raise? lastRaise;

    private int gameRounds;

    /// <summary>Whether each team (index 1, 2) may raise in this game round, as far as the raises so far allow.</summary>
    private readonly bool[] mayRaise = new bool[3];

    private bool fourGoDeclared;

    private void BeginRaising()
    {
        raise = null;
        gameRounds++;
        mayRaise[1] = mayRaise[2] = true;
        fourGoDeclared = false;
    }

    /// <summary>
    /// Null when the sender's message is a part of a raise of the team, else why not. A raise's messages come from the
    /// raising device in one burst, one of each kind per seat: the first opens the raise when the team may raise, the
    /// others belong to the raise it opened until the burst is complete, even when the raise was answered meanwhile.
    /// </summary>
    private string? WhyNoRaise(int sender, int team, Burst part, int seat)
    {
        bool ofLast = lastRaise is { FourGo: false } latest && latest.Team == team && latest.Sender == sender
            && (raise == null || raise == latest) && (part == Burst.Granted || !latest.Complete);
        if (ofLast && lastRaise!.Sent.Add((part, seat)) && lastRaise is { } last)
        {
            // A question after its game round ended would ask for an answer that can no longer be given.
            return part == Burst.Question && last.GameRound != gameRounds ? "that raise belongs to an earlier game round" : null;
        }
        if (raise != null) return "another raise is open";
        if (part == Burst.Granted) return "no raise of this device gives that team a raise back";
        if (state.Phase != MatchPhase.Playing) return "no raise outside play";
        if (state.FourGo || state.IsGestrichen(team)) return $"team {team} may not raise: four go, or it is struck";
        if (!mayRaise[team]) return $"team {team} raised already in this game round";
        if (!PlaysForTeam(sender, team)) return $"the device plays no seat of team {team}";
        raise = lastRaise = new Raise(team, sender, fourGo: false, gameRounds);
        for (int s = 1; s <= PlayerNr; s++)
        {
            if (SeatRules.TeamOf(s) != team) raise.Expected.Add((Burst.Question, s));
            else
            {
                raise.Expected.Add((Burst.Denied, s));
                if (IsHuman(s)) raise.Expected.Add((Burst.Message, s));
            }
        }
        raise.Sent.Add((part, seat));
        mayRaise[team] = false;
        return null;
    }

    /// <summary>The question to a seat of the asked team, naming the raiser: a seat of the raising team the sender plays.</summary>
    private Verdict PutRaise(int sender, SeatObject asked, bool active, string raiserName)
    {
        int team = SeatRules.TeamOf(asked.Number);
        if (!active || team == 0) return Verdict.Refuse("a raise is put to a seat of the table");
        int raising = SeatRules.OtherTeam(team);
        if (!NamesPlayedBy(sender, raising).Contains(raiserName)) return Verdict.Refuse($"\"{raiserName}\" is no seat of team {raising} this device plays");
        if (WhyNoRaise(sender, raising, Burst.Question, asked.Number) is { } why) return Verdict.Refuse(why);
        if (lastRaise!.RaiserName.Length > 0 && lastRaise.RaiserName != raiserName) return Verdict.Refuse("one raise has one raiser");
        lastRaise.RaiserName = raiserName;
        return Verdict.Pass;
    }

    /// <summary>The raise's waiting message to the raising team's humans: the raiser's own, or its partner's naming it.</summary>
    private Verdict RaiseMessage(int sender, SeatObject to, string text)
    {
        int team = SeatRules.TeamOf(to.Number);
        bool fits = IsHuman(to.Number) && team != 0
            && (text == TableTexts.Raised ? Plays(sender, to.Number)
                : NamesPlayedBy(sender, team).Any(name => text == TableTexts.PartnerRaised(name, team)));
        return fits && WhyNoRaise(sender, team, Burst.Message, to.Number) == null
            ? Verdict.Pass : Verdict.Refuse("not the waiting message of a raise from this device");
    }

    /// <summary>The raising team loses its permission; the asked team gains it back after a human's raise, unless struck.</summary>
    private Verdict RaisePermission(int sender, SeatObject seat, bool allowed)
    {
        int team = SeatRules.TeamOf(seat.Number);
        if (team == 0) return Verdict.Refuse("not a seat of the table");
        if (!allowed) return WhyNoRaise(sender, team, Burst.Denied, seat.Number) == null ? Verdict.Pass : Verdict.Refuse("not the raising team's device");
        if (state.IsGestrichen(team) || state.FourGo || WhyNoRaise(sender, SeatRules.OtherTeam(team), Burst.Granted, seat.Number) != null)
            return Verdict.Refuse("no raise of this device gives that team a raise back");
        if (lastRaise!.GameRound == gameRounds) mayRaise[team] = true;
        return Verdict.Pass;
    }

    /// <summary>The seat that answers: the asked team's announcer (its only seat in a two-seat match).</summary>
    private int Decider(int team)
    {
        for (int seat = 1; seat <= PlayerNr; seat++)
            if (SeatRules.TeamOf(seat) == team && (PlayerNr == 2 || state.IsAnnouncer(seat))) return seat;
        return CardIds.None;
    }

    /// <summary>The device that answers the open raise.</summary>
    private bool Answers(int sender) => raise is { } open && Plays(sender, Decider(open.AskedTeam));

    /// <summary>In a four-seat match the asked team's other seat passes its tip to the deciding one.</summary>
    private Verdict Tip(int sender, SeatObject decider, int raisingTeam, string raiserName, string tipperName, string tip)
    {
        if (raise is not { FourGo: false, Tipped: false } open || PlayerNr != 4) return Verdict.Refuse("no raise waits for a tip");
        int asked = open.AskedTeam, deciding = Decider(asked);
        int tipper = Enumerable.Range(1, PlayerNr).FirstOrDefault(s => SeatRules.TeamOf(s) == asked && s != deciding);
        bool fits = decider.Number == deciding && Plays(sender, tipper) && raisingTeam == open.Team
            && raiserName == open.RaiserName && tipperName == NameOf(tipper) && TableTexts.Tips.Contains(tip);
        if (!fits) return Verdict.Refuse("not this device's tip to give, or not one of the table's");
        open.Tipped = true;
        return Verdict.Pass;
    }

    /// <summary>Halten: the stake grows by one.</summary>
    private Verdict Hold(int sender)
    {
        if (!Answers(sender)) return Verdict.Refuse("no raise is this device's to answer");
        raise = null;
        state.Hold();
        return Verdict.Pass;
    }

    /// <summary>Gehen: the raising team scores and the game round ends at once.</summary>
    private Verdict Go(int sender, int raisingTeam)
    {
        if (!Answers(sender) || raise!.Team != raisingTeam) return Verdict.Refuse("no raise of that team is this device's to answer");
        raise = null;
        awaitingConfirmation = false;
        state.Refuse(raisingTeam);
        Scored();
        ShowGameRound(sender);
        if (state.Phase == MatchPhase.GameRoundOver)
        {
            state.NextGameRound(Dealer.Shuffled(random));
            BeginGameRound();
        }
        return Verdict.Pass;
    }

    /// <summary>
    /// Four go: the struck team's announcer (its device, or the master client for a computer) sets the stake to three and
    /// must hold four or let the other team score; no card is played until it has answered.
    /// </summary>
    private Verdict DeclareEsGehenDie4(int sender, bool declare)
    {
        int struck = state.IsGestrichen(1) ? 1 : 2;
        bool asks = state.Phase == MatchPhase.Playing && state.FourGo && Plays(sender, Decider(struck))
            && (declare ? !fourGoDeclared && raise == null : raise == null || (raise.FourGo && raise.Sender == sender));
        if (!asks) return Verdict.Refuse("four do not go now, or not from this device");
        if (!declare) return Verdict.Pass;
        fourGoDeclared = true;
        state.DeclareEsGehenDie4();
        raise = lastRaise = new Raise(SeatRules.OtherTeam(struck), sender, fourGo: true, gameRounds);
        return Verdict.Pass;
    }
}
