using System.Diagnostics;
using Brisolo.Rules.Computer;

namespace Brisolo.Rules.Stark;

/// <summary>What a match between Stark's team and the rule-based computer's came to.</summary>
public sealed record StarkMatchResult(int Winner, int Total1, int Total2, int GameRounds1, int GameRounds2)
{
    public int GameRounds => GameRounds1 + GameRounds2;

    public int GameRoundsOf(int team) => team == 1 ? GameRounds1 : GameRounds2;
}

/// <summary>
/// A whole match on the rules alone, one team played by Stark and the other by the rule-based computer. The deals come
/// from their own generator, apart from every decision, so two matches with the same deal seed see the same cards
/// game round by game round whoever sits where: the ground for duplicate matches. Both kinds of seat raise by the
/// rule-based raise rules; Stark announces, answers raises and plays its cards by search.
/// </summary>
public sealed class StarkMatch
{
    private readonly MatchRules rules;
    private readonly int starkTeam;
    private readonly StarkPlayer stark;
    private readonly Action<TimeSpan>? decisionTimed;
    private readonly Random dealGenerator, decisionGenerator;
    private readonly RandomRange deal, decide;
    private readonly int[] playedSeats = new int[SeatSight.MaxPlays], playedCards = new int[SeatSight.MaxPlays];
    private readonly bool[] raiseAllowed = new bool[5];
    private readonly int[] knowsFrom = new int[5];
    private MatchState state;
    private int played;

    /// <param name="starkTeam">The team Stark plays (1 or 2); 0 seats the rule-based computer everywhere.</param>
    /// <param name="decisionTimed">Told how long each of Stark's decisions took.</param>
    public StarkMatch(MatchRules rules, int dealSeed, int starkTeam, StarkOptions options, Action<TimeSpan>? decisionTimed = null)
    {
        this.rules = rules;
        this.starkTeam = starkTeam;
        this.decisionTimed = decisionTimed;
        stark = new StarkPlayer(options);
        dealGenerator = new Random(dealSeed);
        decisionGenerator = new Random(options.Seed);
        deal = (min, max) => max <= min ? min : dealGenerator.Next(min, max);
        decide = (min, max) => max <= min ? min : decisionGenerator.Next(min, max);
    }

    public StarkMatchResult Play()
    {
        state = MatchState.Start(rules, deal);
        int rounds1 = 0, rounds2 = 0;
        while (true)
        {
            PlayGameRound();
            if (state.LastScoredTeam == 1) rounds1++;
            else rounds2++;
            if (state.Phase == MatchPhase.MatchOver) break;
            state.NextGameRound(deal);
        }
        return new StarkMatchResult(state.Winner, state.Total1, state.Total2, rounds1, rounds2);
    }

    private int N => rules.NumberPlayers;

    private bool IsStark(int seat) => SeatRules.TeamOf(seat) == starkTeam;

    private void PlayGameRound()
    {
        played = 0;
        for (int s = 1; s <= N; s++) knowsFrom[s] = decide(1, 5);
        Announce();
        StartOfPlay();
        while (state.Phase == MatchPhase.Playing)
        {
            int seat = state.Turn;
            if (ConsiderRaise(seat))
            {
                Answer(SeatRules.TeamOf(seat));
                if (state.Phase != MatchPhase.Playing) return;
            }
            int card = IsStark(seat) ? Timed(() => stark.ChooseCard(Sight(seat)).CardId)
                : NormalSeat.ChooseCard(in state, seat, state.TrickNumber >= knowsFrom[seat], decide);
            playedSeats[played] = seat;
            playedCards[played++] = card;
            state.Play(card);
        }
    }

    /// <summary>The Schlag is announced first, and the colour announcer hears it before naming the colour.</summary>
    private void Announce()
    {
        int schlagSeat = state.Roles.Schlag, colorSeat = state.Roles.Color;
        int schlag = IsStark(schlagSeat) ? Timed(() => stark.ChooseSchlag(Sight(schlagSeat)))
            : AnnouncementChoice.SchlagCard(NormalSeat.DealtHand(in state, schlagSeat))!.Value.Number;
        int trumpf;
        if (IsStark(colorSeat))
        {
            var sight = Sight(colorSeat);
            sight.Announced(schlag, CardIds.None);
            trumpf = Timed(() => stark.ChooseTrumpf(sight));
        }
        else trumpf = AnnouncementChoice.FarbeCard(NormalSeat.DealtHand(in state, colorSeat))!.Value.Color;
        state.Announce(schlag, trumpf);
    }

    /// <summary>Raising is open to every team that is not struck, unless four go; then the struck team must answer
    /// whether it holds four before the first card.</summary>
    private void StartOfPlay()
    {
        for (int s = 1; s <= N; s++) raiseAllowed[s] = !state.IsGestrichen(SeatRules.TeamOf(s)) && !state.FourGo;
        if (!state.FourGo) return;
        state.DeclareEsGehenDie4();
        Answer(state.IsGestrichen(1) ? 2 : 1);
    }

    private bool ConsiderRaise(int seat)
    {
        int team = SeatRules.TeamOf(seat), other = SeatRules.OtherTeam(team);
        var situation = new RaiseSituation(raiseAllowed[seat] && !state.IsGestrichen(team), state.EsGehenDie4 || state.FourGo,
            false, state.TrickCount, N, state.IsBlind(seat), NormalSeat.TeamScore(in state, team),
            NormalSeat.TeamScore(in state, other), state.TrickNumber);
        if (!RaiseRules.ShouldRaise(situation, decide)) return false;
        for (int s = 1; s <= N; s++)
            if (SeatRules.TeamOf(s) == team) raiseAllowed[s] = false;
        return true;
    }

    /// <summary>The asked team holds or goes: in two seats the asked seat decides, in four its announcer after the
    /// partner's tip.</summary>
    private void Answer(int raisingTeam)
    {
        int asked = SeatRules.OtherTeam(raisingTeam);
        int decider = N == 2 ? asked : SeatRules.TeamOf(state.Roles.Schlag) == asked ? state.Roles.Schlag : state.Roles.Color;
        bool hold;
        if (IsStark(decider))
        {
            int refusal = ScoreRules.RefusalPoints(state.Stake, state.EsGehenDie4, rules.PointsIfNot4);
            hold = Timed(() => stark.ShouldHold(Sight(decider), state.Stake, refusal, state.Total(raisingTeam)));
        }
        else
        {
            int own = NormalSeat.TeamScore(in state, asked), other = NormalSeat.TeamScore(in state, raisingTeam);
            int partner = N == 2 ? CardIds.None : SeatRules.After(SeatRules.After(decider, N), N);
            string? tip = partner == CardIds.None ? null
                : RaiseRules.Tip(own, other, state.IsBlind(partner), state.TrickNumber >= knowsFrom[partner]);
            hold = RaiseRules.ShouldHold(new AnswerSituation(own, other, state.IsGestrichen(asked), state.EsGehenDie4, tip), decide);
        }
        if (hold) state.Hold();
        else state.Refuse(raisingTeam);
    }

    private SeatSight Sight(int seat) => SeatSight.Of(in state, seat, playedSeats.AsSpan(0, played), playedCards.AsSpan(0, played));

    private T Timed<T>(Func<T> decision)
    {
        long started = Stopwatch.GetTimestamp();
        var result = decision();
        decisionTimed?.Invoke(Stopwatch.GetElapsedTime(started));
        return result;
    }
}
