using System.Diagnostics;
using Brisolo.Rules.Computer;
using Brisolo.Rules.Stark;

namespace Brisolo.Rules.Simulation;

/// <summary>What a match between two computer teams came to.</summary>
public sealed record ComputerMatchResult(int Winner, int Total1, int Total2, int GameRounds1, int GameRounds2)
{
    public int GameRounds => GameRounds1 + GameRounds2;

    public int GameRoundsOf(int team) => team == 1 ? GameRounds1 : GameRounds2;
}

/// <summary>
/// A whole match on the rules alone between two computer teams, each played by a searching player or, without one, by
/// the rule-based computer. The deals come from their own generator, apart from every decision, so two matches with the
/// same deal seed see the same cards game round by game round whoever sits where: the ground for duplicate matches.
/// Every seat raises by the rule-based raise rules; a searching player announces, answers raises and plays its cards
/// by search.
/// </summary>
public sealed class ComputerMatch
{
    private readonly MatchRules rules;
    private readonly ISearchPlayer?[] players = new ISearchPlayer?[3];
    private readonly Action<int, TimeSpan>? decisionTimed;
    private readonly Random dealGenerator, decisionGenerator;
    private readonly RandomRange deal, decide;
    private readonly int[] playedSeats = new int[SeatSight.MaxPlays], playedCards = new int[SeatSight.MaxPlays];
    private readonly bool[] raiseAllowed = new bool[5];
    private readonly int[] knowsFrom = new int[5];
    private MatchState state;
    private int played;

    /// <param name="team1">The player of team 1's seats; null: the rule-based computer.</param>
    /// <param name="team2">The player of team 2's seats; null: the rule-based computer.</param>
    /// <param name="decisionSeed">Seeds the rule-based decisions.</param>
    /// <param name="decisionTimed">Told how long each searched decision took, with the team that made it.</param>
    public ComputerMatch(MatchRules rules, int dealSeed, int decisionSeed, ISearchPlayer? team1, ISearchPlayer? team2,
        Action<int, TimeSpan>? decisionTimed = null)
    {
        this.rules = rules;
        players[1] = team1;
        players[2] = team2;
        this.decisionTimed = decisionTimed;
        dealGenerator = new Random(dealSeed);
        decisionGenerator = new Random(decisionSeed);
        deal = (min, max) => max <= min ? min : dealGenerator.Next(min, max);
        decide = (min, max) => max <= min ? min : decisionGenerator.Next(min, max);
    }

    public ComputerMatchResult Play()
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
        return new ComputerMatchResult(state.Winner, state.Total1, state.Total2, rounds1, rounds2);
    }

    private int N => rules.NumberPlayers;

    private ISearchPlayer? PlayerOf(int seat) => players[SeatRules.TeamOf(seat)];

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
            int card = PlayerOf(seat) is { } player ? Timed(seat, () => player.ChooseCard(Sight(seat)).CardId)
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
        int schlag = PlayerOf(schlagSeat) is { } schlagPlayer ? Timed(schlagSeat, () => schlagPlayer.ChooseSchlag(Sight(schlagSeat)))
            : AnnouncementChoice.SchlagCard(NormalSeat.DealtHand(in state, schlagSeat))!.Value.Number;
        int trumpf;
        if (PlayerOf(colorSeat) is { } colorPlayer)
        {
            var sight = Sight(colorSeat);
            sight.Announced(schlag, CardIds.None);
            trumpf = Timed(colorSeat, () => colorPlayer.ChooseTrumpf(sight));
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
        bool raises = PlayerOf(seat) is ISearchRaiser raiser
            ? RaiseRules.MayRaise(situation) && Timed(seat, () => raiser.ShouldRaise(Sight(seat), state.Stake))
            : RaiseRules.ShouldRaise(situation, decide);
        if (!raises) return false;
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
        if (PlayerOf(decider) is { } player)
        {
            int refusal = ScoreRules.RefusalPoints(state.Stake, state.EsGehenDie4, rules.PointsIfNot4);
            hold = Timed(decider, () => player.ShouldHold(Sight(decider), state.Stake, refusal, state.Total(raisingTeam)));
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

    private T Timed<T>(int seat, Func<T> decision)
    {
        long started = Stopwatch.GetTimestamp();
        var result = decision();
        decisionTimed?.Invoke(SeatRules.TeamOf(seat), Stopwatch.GetElapsedTime(started));
        return result;
    }
}
