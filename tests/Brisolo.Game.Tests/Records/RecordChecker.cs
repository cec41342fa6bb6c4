using Brisolo.Game.Records;

namespace Brisolo.Game.Tests.Records;

/// <summary>
/// Plays a record through again with rules of its own, written from the game's rules and not from its code: every deal,
/// every card's owner, turn and legality, every trick's winner, every stake, every raise's right, result and total.
/// Returns what is wrong.
/// </summary>
internal sealed class RecordChecker
{
    private readonly RecordSettings settings;
    private readonly List<string> faults = [];
    private Dictionary<int, List<int>> hands = [];
    private readonly List<(int Seat, int Card)> trick = [];
    private int round, schlag = -1, trump = -1, schlagSeat, farbeSeat, turn, stake = 2, lastRaisingTeam;
    private bool fourGo;
    private readonly int[] tricksWon = new int[2], totals = new int[2];
    private int? pendingRoundWinner;
    /// <summary>Which team may raise now, by team index.</summary>
    private readonly bool[] mayRaise = new bool[2];
    private readonly Dictionary<int, RecordSeat> players;

    private RecordChecker(MatchLine header)
    {
        settings = header.Settings;
        players = header.Seats.ToDictionary(s => s.Seat);
    }

    public static List<string> Check(MatchRecordFile record)
    {
        var checker = new RecordChecker(record.Header);
        int n = 1;
        foreach (var line in record.Lines)
        {
            n++;
            int before = checker.faults.Count;
            checker.Take(line);
            for (int i = before; i < checker.faults.Count; i++) checker.faults[i] = $"line {n}: {checker.faults[i]}";
        }
        return checker.faults;
    }

    private int Seats => settings.NumberPlayers;
    private static int TeamOf(int seat) => seat % 2 == 1 ? 1 : 2;
    private static int Id(string card) => CardNames.IdOf(card) ?? throw new InvalidOperationException($"no card {card}");

    private void Fault(string text) => faults.Add(text);

    private void Take(RecordLine line)
    {
        switch (line)
        {
            case DealLine d: Deal(d); break;
            case ShownLine s: Shown(s); break;
            case SchlagLine s:
                if (s.Seat != schlagSeat) Fault("the Schlag from a seat that does not announce it");
                schlag = s.Number;
                break;
            case FarbeLine f:
                if (f.Seat != farbeSeat) Fault("the trump colour from a seat that does not announce it");
                trump = f.Color;
                break;
            case ExchangeAcceptedLine { Kind: "schlagtausch" } e:
                (schlagSeat, farbeSeat, turn, schlag, trump) = (e.SchlagSeat, e.FarbeSeat, e.SchlagSeat, -1, -1);
                break;
            case BietenLine b: Raise(b); break;
            case HaltenLine h:
                if (h.Stake != stake + 1) Fault($"held at {h.Stake}, stake was {stake}");
                stake = h.Stake;
                break;
            case EsGehenDie4Line:
                fourGo = true;
                stake = 3;
                break;
            case GehenLine g: pendingRoundWinner = g.Team; break;
            case CardLine c: Play(c); break;
            case TrickLine t: Trick(t); break;
            case ResultLine r: Result(r); break;
            case SeatLine s: players[s.Seat] = new RecordSeat(s.Seat, s.Name, s.Computer); break;
            case EndLine e:
                int winner = totals[0] >= settings.SettingPointsMax ? 1 : totals[1] >= settings.SettingPointsMax ? 2 : -1;
                if (e.Winner != winner || !e.Totals.SequenceEqual(totals)) Fault($"end {e.Winner} {string.Join(":", e.Totals)}, checked {winner} {string.Join(":", totals)}");
                break;
        }
    }

    private void Deal(DealLine d)
    {
        if (d.GameRound != round)
        {
            round = d.GameRound;
            stake = 2;
            fourGo = false;
            tricksWon[0] = tricksWon[1] = 0;
            pendingRoundWinner = null;
            for (int team = 1; team <= 2; team++) mayRaise[team - 1] = !Struck(team) && !FourGo;
        }
        hands = d.Hands.ToDictionary(h => h.Key, h => h.Value.Select(Id).ToList());
        (schlagSeat, farbeSeat, turn, schlag, trump) = (d.SchlagSeat, d.FarbeSeat, d.SchlagSeat, -1, -1);
        trick.Clear();
        var dealt = hands.Values.SelectMany(h => h).ToList();
        if (hands.Count != Seats || hands.Values.Any(h => h.Count != 5) || dealt.Distinct().Count() != dealt.Count)
            Fault("the deal is not five different cards for every seat");
        if (d.SchlagSeat != (d.FarbeSeat % Seats) + 1 || d.FarbeSeat != (d.Cutter % Seats) + 1) Fault("roles not in seat order");
    }

    /// <summary>Seat s gets deck positions (s−1)·5 … s·5−1; the cut card is the bottom one.</summary>
    private void Shown(ShownLine s)
    {
        if (s.Deck.Count != 33 || s.Deck.Distinct().Count() != 33 || s.Cut != s.Deck[^1] || s.Hands.Count != Seats
            || s.Hands.Any(h => !h.Value.SequenceEqual(s.Deck.Skip((h.Key - 1) * 5).Take(5))))
            Fault("the hands shown are not the deck's");
    }

    /// <summary>A team two points or less from the target may not raise; when it also leads by four, nobody may.</summary>
    private bool Struck(int team) => totals[team - 1] >= settings.SettingPointsMax - 2;
    private bool FourGo => Math.Abs(totals[0] - totals[1]) >= 4 && (Struck(1) || Struck(2));

    /// <summary>A raise takes the raising team's right away; only a human's raise hands the other team the right back.</summary>
    private void Raise(BietenLine b)
    {
        lastRaisingTeam = b.Team;
        if (b.Stake != stake + 1) Fault($"raise to {b.Stake} at stake {stake}");
        if (!mayRaise[b.Team - 1]) Fault($"team {b.Team} raised ({b.By}, to {b.Stake}) without the right to");
        mayRaise[b.Team - 1] = false;
        int other = 3 - b.Team;
        bool byHuman = players.Values.Any(s => TeamOf(s.Seat) == b.Team && s.Name == b.By && !s.Computer);
        if (byHuman && !Struck(other) && !FourGo) mayRaise[other - 1] = true;
    }

    /// <summary>
    /// Ids 0 to 31 are eight cards per colour, numbered 7 to 14; 32 is the Weli, number 6, which
    /// has colour 2 unless the settings make it trump. Id 15 gives colour 15 / 8 = 1 and number 7 +
    /// 15 % 8 = 14.
    /// </summary>
    private int ColorOf(int card) => card == 32 ? (settings.WeliIsTrumpf ? trump : 2) : card / 8;
    private static int NumberOf(int card) => card == 32 ? 6 : 7 + card % 8;
    /// <summary>
    /// The Guter is the trump one above the Schlag, wrapping from 14 to 7. With Schlag 6 that is
    /// the trump 7, which IsGuter accepts only if WeliHasGueten is set.
    /// </summary>
    private int GuterNumber => schlag == 14 ? 7 : schlag + 1;
    private bool IsGuter(int card) => (schlag != 6 || settings.WeliHasGueten) && ColorOf(card) == trump && NumberOf(card) == GuterNumber;
    private bool IsRechter(int card) => ColorOf(card) == trump && NumberOf(card) == schlag;
    private bool IsTrump(int card) => ColorOf(card) == trump;

    private void Play(CardLine c)
    {
        int card = Id(c.Card);
        if (schlag < 0 || trump < 0) Fault("a card before both announcements");
        if (c.Seat != turn) Fault($"seat {c.Seat} played in seat {turn}'s turn");
        if (!hands.TryGetValue(c.Seat, out var hand) || !hand.Contains(card))
        {
            Fault($"seat {c.Seat} played {c.Card}, which it does not hold");
            return;
        }
        if (!IsLegal(card, hand, Blind(c.Seat))) Fault($"seat {c.Seat} may not play {c.Card} to {string.Join(",", trick.Select(t => CardNames.Of(t.Card)))}");
        hand.Remove(card);
        trick.Add((c.Seat, card));
        turn = c.Seat % Seats + 1;
    }

    /// <summary>In Blindwatten only the two announcers know what is trump, and only who knows must follow it.</summary>
    private bool Blind(int seat) => settings.IsBlindWatten && seat != schlagSeat && seat != farbeSeat;

    private bool IsLegal(int card, List<int> hand, bool blind)
    {
        if (trick.Count == 0) return true;
        int led = trick[0].Card;
        bool holdsTop = hand.Any(c => IsRechter(c) || IsGuter(c));
        // A hand whose trumps are all Rechter or Guter may play any card, so it is not forced to
        // give them up.
        if (holdsTop && !hand.Any(c => IsTrump(c) && !IsRechter(c) && !IsGuter(c))) return true;
        if (blind || !hand.Any(IsTrump)) return true;
        if (!settings.BeiGutenZugeben && ColorOf(led) == trump && NumberOf(led) == GuterNumber) return true;
        // A led Weli counts as trump while it is the Schlag, even if another colour is trump.
        bool trumpLed = IsTrump(led) || (led == 32 && ColorOf(led) == 2 && schlag == 6);
        if (!trumpLed) return true;
        // To a led trump, a card of the Schlag number may replace a trump until a Guter or Rechter
        // lies in the trick.
        return IsTrump(card) || (NumberOf(card) == schlag && !trick.Any(t => IsGuter(t.Card) || IsRechter(t.Card)));
    }

    private int Winner()
    {
        int Highest(Func<int, bool> of) => trick.Where(t => of(t.Card)).OrderByDescending(t => NumberOf(t.Card)).Select(t => t.Seat).DefaultIfEmpty(-1).First();
        // The roles are tried from strongest to weakest, and among several cards of the Schlag
        // number the first one played wins. With no match FirstOrDefault gives seat 0, which the
        // pattern rejects because seats start at 1.
        foreach (var role in new Func<int, bool>[] { IsGuter, IsRechter, c => NumberOf(c) == schlag })
            if (trick.FirstOrDefault(t => role(t.Card)) is { Seat: > 0 } found) return found.Seat;
        int ledColor = ColorOf(trick[0].Card);
        int byTrump = Highest(IsTrump);
        return byTrump > 0 ? byTrump : Highest(c => ColorOf(c) == ledColor);
    }

    private void Trick(TrickLine t)
    {
        if (trick.Count != Seats) Fault($"a trick of {trick.Count} cards");
        else if (Winner() is var winner && winner != t.Winner) Fault($"trick {t.Trick} goes to seat {winner}, recorded {t.Winner}");
        tricksWon[TeamOf(t.Winner) - 1]++;
        turn = t.Winner;
        trick.Clear();
    }

    private void Result(ResultLine r)
    {
        // A refused raise goes to the team named when the other gave up, or else to the last team
        // that raised; a round played out goes to the team with three tricks.
        int team = r.Refused ? pendingRoundWinner ?? lastRaisingTeam : tricksWon[0] >= 3 ? 1 : tricksWon[1] >= 3 ? 2 : -1;
        // If four go and the stake is still 3, a refusal is worth PointsIfNot4; once a raise to 4
        // is held, the plain stake counts again.
        int points = r.Refused && fourGo && stake == 3 ? settings.PointsIfNot4 : stake;
        if (r.Team != team || r.Points != points) Fault($"result team {r.Team} {r.Points} points, checked team {team} {points} points");
        totals[r.Team - 1] += r.Points;
        if (!r.Totals.SequenceEqual(totals)) Fault($"totals {string.Join(":", r.Totals)}, checked {string.Join(":", totals)}");
    }
}
