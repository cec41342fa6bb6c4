using Brisolo.Rules.Stark;

namespace Brisolo.Game.Records;

/// <summary>What a seat decided: a card to play, the Schlag, the trump colour, or the answer to a raise.</summary>
public enum DecisionKind
{
    Card,
    Schlag,
    Farbe,
    Answer,
}

/// <summary>How a raise was answered, as a decision's choice.</summary>
public static class AnswerChoice
{
    public const int Gehen = 0;
    public const int Halten = 1;
}

/// <summary>
/// What the answer to a raise weighed: held, the stake becomes <paramref name="Stake"/> + 1 and the game round is played
/// on; refused, the raising team scores <paramref name="RefusalPoints"/>, which hands it the match when
/// <paramref name="RefusalEndsMatch"/>.
/// </summary>
public readonly record struct AnswerTerms(int Stake, int RefusalPoints, bool RefusalEndsMatch);

/// <summary>One decision of a record: at which line it shows, whose it was, what was chosen and what the seat had seen
/// of the game round at that moment (its own hand, the announcement as far as it knew it, the cards played).</summary>
public sealed record RecordDecision(int Line, int GameRound, int Trick, int Seat, DecisionKind Kind, int Choice, SeatSight Sight,
    AnswerTerms Answer = default);

/// <summary>
/// Finds the decisions in a record by following its lines: every card played, the Schlag and the trump colour that
/// stood when play began (an announcement taken back or voided by a Schlagtausch was not the seat's last word), and
/// every answer to a raise, the struck team's answer when four go included. In four seats the announcer of the asked
/// team answers, in two the asked seat.
/// </summary>
public sealed class RecordDecisions
{
    private readonly MatchRecordFile record;
    private readonly MatchRules rules;
    private readonly List<RecordDecision> decisions = [];
    private readonly List<(int Seat, int Card)> played = [];
    private Dictionary<int, int[]> hands = [];
    private Roles roles;
    private bool switched;
    private int schlag = CardIds.None, farbe = CardIds.None, stake = ScoreRules.StartPoints, trick = 1;
    private int[] totals = [0, 0];
    private bool esGehenDie4;
    private RecordDecision? standingSchlag, standingFarbe;
    /// <summary>The raising team and the stake before the raise, while its answer is awaited.</summary>
    private (int Team, int Stake)? raise;

    private RecordDecisions(MatchRecordFile record)
    {
        this.record = record;
        var s = record.Header.Settings;
        rules = new MatchRules(s.IsBlindWatten, s.NumberPlayers, s.SettingPointsMax, s.WeliHasGueten, s.PointsIfNot4,
            s.BeiGutenZugeben, s.WeliIsTrumpf, s.CanChooseNothing);
    }

    public static IReadOnlyList<RecordDecision> Of(MatchRecordFile record)
    {
        var reader = new RecordDecisions(record);
        for (int i = 0; i < record.Lines.Count; i++) reader.Take(i, record.Lines[i]);
        return reader.decisions;
    }

    private int N => rules.NumberPlayers;

    private void Take(int index, RecordLine line)
    {
        switch (line)
        {
            case DealLine d:
                hands = d.Hands.ToDictionary(h => h.Key, h => h.Value.Select(c => CardNames.IdOf(c)!.Value).ToArray());
                roles = new Roles(d.SchlagSeat, d.FarbeSeat, d.Cutter);
                // No deal follows a Schlagtausch within its game round, so every deal starts unswitched.
                switched = false;
                played.Clear();
                schlag = farbe = CardIds.None;
                standingSchlag = standingFarbe = null;
                raise = null;
                trick = 1;
                if (IsFirstDealOf(index, d.GameRound))
                {
                    stake = ScoreRules.StartPoints;
                    esGehenDie4 = false;
                }
                break;
            // An announcer knows of the other announcement what was announced before its own.
            case SchlagLine s:
                standingSchlag = !Knows(s.Seat) ? null : new(index, s.GameRound, 0, s.Seat, DecisionKind.Schlag, s.Number, Sight(s.Seat, CardIds.None, farbe, CardIds.None));
                schlag = s.Number;
                break;
            case FarbeLine f:
                standingFarbe = !Knows(f.Seat) ? null : new(index, f.GameRound, 0, f.Seat, DecisionKind.Farbe, f.Color, Sight(f.Seat, schlag, CardIds.None, CardIds.None));
                farbe = f.Color;
                break;
            case WithdrawLine w when w.What == "schlag":
                schlag = CardIds.None;
                standingSchlag = null;
                break;
            case WithdrawLine:
                farbe = CardIds.None;
                standingFarbe = null;
                break;
            case ExchangeAcceptedLine e:
                if (e.Kind == "schlagtausch") switched = true;
                roles = roles with { Schlag = e.SchlagSeat, Color = e.FarbeSeat };
                schlag = farbe = CardIds.None;
                standingSchlag = standingFarbe = null;
                break;
            case BietenLine b:
                raise = (b.Team, stake);
                break;
            case EsGehenDie4Line e:
                esGehenDie4 = true;
                stake = e.Stake;
                // The struck team is asked to hold four; the other team raises.
                int struck = totals[0] >= totals[1] ? 1 : 2;
                raise = (SeatRules.OtherTeam(struck), stake);
                break;
            case HaltenLine h:
                Answered(index, h.GameRound, AnswerChoice.Halten);
                stake = h.Stake;
                break;
            case GehenLine g:
                Answered(index, g.GameRound, AnswerChoice.Gehen);
                break;
            case CardLine c:
                CommitAnnouncements();
                trick = c.Trick;
                if (Knows(c.Seat)) decisions.Add(new(index, c.GameRound, trick, c.Seat, DecisionKind.Card, CardNames.IdOf(c.Card)!.Value, Sight(c.Seat, schlag, farbe, c.Seat)));
                played.Add((c.Seat, CardNames.IdOf(c.Card)!.Value));
                break;
            case ResultLine r:
                CommitAnnouncements();
                totals = r.Totals;
                break;
        }
    }

    /// <summary>A Schönere deals again within the game round, which keeps its stake.</summary>
    private bool IsFirstDealOf(int index, int gameRound)
    {
        for (int i = index - 1; i >= 0; i--)
            if (record.Lines[i] is DealLine d) return d.GameRound != gameRound;
        return true;
    }

    /// <summary>The announcements that stood when play began were the announcers' decisions.</summary>
    private void CommitAnnouncements()
    {
        if (standingSchlag != null) decisions.Add(standingSchlag);
        if (standingFarbe != null) decisions.Add(standingFarbe);
        standingSchlag = standingFarbe = null;
    }

    private void Answered(int index, int gameRound, int choice)
    {
        if (raise is not { } r) return;
        raise = null;
        int asked = SeatRules.OtherTeam(r.Team);
        int decider = N == 2 ? asked : SeatRules.TeamOf(roles.Schlag) == asked ? roles.Schlag : roles.Color;
        int refusal = ScoreRules.RefusalPoints(r.Stake, esGehenDie4, rules.PointsIfNot4);
        var terms = new AnswerTerms(r.Stake, refusal, totals[r.Team - 1] + refusal >= rules.SettingPointsMax);
        int trickNow = Math.Min(played.Count / N + 1, CardIds.HandSize);
        if (Knows(decider)) decisions.Add(new(index, gameRound, trickNow, decider, DecisionKind.Answer, choice, Sight(decider, schlag, farbe, CardIds.None), terms));
    }

    /// <summary>The record holds the seat's hand of this deal: a game round the match broke off in holds only the hands
    /// the writing device held, and a seat's decision cannot be judged without what it saw.</summary>
    private bool Knows(int seat) => hands.ContainsKey(seat);

    /// <summary>What the seat had seen at the moment: its dealt hand, the announcement as far as it was made and the
    /// seat may know it, the cards played; <paramref name="turn"/> is the seat to play, −1 where that is not asked.</summary>
    private SeatSight Sight(int seat, int knownSchlag, int knownFarbe, int turn)
    {
        var sight = new SeatSight(rules, seat);
        sight.Dealt(roles, switched, hands[seat]);
        sight.Announced(knownSchlag, knownFarbe);
        foreach (var (s, card) in played) sight.Played(s, card);
        sight.Turn = turn;
        return sight;
    }
}
