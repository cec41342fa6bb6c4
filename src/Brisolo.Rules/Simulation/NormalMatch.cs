using Brisolo.Rules.Computer;
using Brisolo.Rules.Meister;
using Brisolo.Rules.Stark;

namespace Brisolo.Rules.Simulation;

/// <summary>How a simulated table is seated.</summary>
/// <param name="Rules">The eight settings.</param>
/// <param name="AutoPlayerSeat1">Seat 1 is played as the table's bot plays for a human: the same rules, but it asks for
/// exchanges, its raise lets the other team raise back, and it answers a raise without waiting for a tip. Without it
/// every seat is a computer-controlled seat.</param>
/// <param name="ExchangeChance">With <paramref name="AutoPlayerSeat1"/>: the chance that seat 1 asks for each exchange
/// when it announces.</param>
/// <param name="RaiseOften">Every seat raises whenever it may.</param>
/// <param name="Level">How the computer-controlled seats play: a searching level announces, answers raises and plays
/// its cards by search (Meister raises by search too); tips and exchanges stay with the rules.</param>
public sealed record SimulationTable(MatchRules Rules, bool AutoPlayerSeat1 = false, double ExchangeChance = 0.15, bool RaiseOften = false,
    ComputerLevel Level = ComputerLevel.Normal);

/// <summary>
/// Plays a whole match on the rules alone with the computer's decisions: the same rule classes (or, at a searching
/// level, the same search players) the table's computer-controlled seats use, fed from the match state instead of the
/// scene. The order of decisions follows the table's: a raise is considered before each card, answered (in four seats
/// after the partner's tip) before the card falls, and at the start of play a struck team facing four must answer
/// first. The searches run without a time box, so a seed plays the same match on any machine.
/// </summary>
public sealed class NormalMatch
{
    private readonly SimulationTable table;
    private readonly Random generator;
    private readonly RandomRange random;
    private MatchState state;
    private readonly SeatMind[] seats = new SeatMind[5];
    private readonly List<SimulatedGameRound> rounds = [];
    private readonly int[] importance = new int[CardIds.DeckSize];
    private readonly List<KnownCard> playable = new(CardIds.HandSize);
    private readonly List<KnownCard> trick = new(4);
    private readonly ISearchPlayer? searcher;
    private readonly int[] playedSeats = new int[SeatSight.MaxPlays], playedCards = new int[SeatSight.MaxPlays];
    private int played;
    private ulong cardHash = 14695981039346656037UL;
    private int raises, held, refused, esGehenDie4, switchesAsked, switchesAccepted, betterAsked, betterAccepted;
    // What the current game round saw, for its record.
    private int roundRaises;
    private bool roundRefused, roundExchange, roundEs4;

    /// <summary>What a seat carries from decision to decision.</summary>
    private struct SeatMind
    {
        public bool RaiseAllowed;
        /// <summary>A blind computer seat counts as knowing the announcement from trick <see cref="KnowsFrom"/> on.</summary>
        public bool Knows;
        public int KnowsFrom;
        /// <summary>Its team was struck while four went; stays for the match.</summary>
        public bool Gestrichen;
        /// <summary>The other team was struck while four went; stays for the match.</summary>
        public bool CurrPoints4;
    }

    public NormalMatch(SimulationTable table, int seed)
    {
        this.table = table;
        Seed = seed;
        generator = new Random(seed);
        random = (min, max) => max <= min ? min : generator.Next(min, max);
        for (int s = 1; s <= 4; s++) seats[s].RaiseAllowed = true;
        searcher = table.Level switch
        {
            ComputerLevel.Stark => new StarkPlayer(new StarkOptions(StarkOptions.Default(seed).MaxWorlds, null, seed)),
            ComputerLevel.Meister => new MeisterPlayer(new MeisterOptions(MeisterOptions.DefaultWorlds, null, seed)),
            _ => null,
        };
    }

    public int Seed { get; }

    /// <summary>A whole match, at once.</summary>
    public static SimulatedMatch Play(SimulationTable table, int seed) => new NormalMatch(table, seed).Play();

    public SimulatedMatch Play()
    {
        state = MatchState.Start(table.Rules, random);
        while (true)
        {
            PlayGameRound();
            rounds.Add(new SimulatedGameRound(state.LastScoredTeam, state.LastScoredPoints, roundRaises, roundRefused, roundExchange, roundEs4));
            MarkStruckTeams();
            if (state.Phase == MatchPhase.MatchOver) break;
            state.NextGameRound(random);
        }
        return new SimulatedMatch
        {
            Seed = Seed, Total1 = state.Total1, Total2 = state.Total2, Winner = state.Winner, Rounds = rounds, CardHash = cardHash,
            Raises = raises, RaisesHeld = held, RaisesRefused = refused, EsGehenDie4 = esGehenDie4,
            SwitchesAsked = switchesAsked, SwitchesAccepted = switchesAccepted, BetterCardsAsked = betterAsked, BetterCardsAccepted = betterAccepted,
        };
    }

    private int N => state.PlayerNr;

    private bool IsBot(int seat) => table.AutoPlayerSeat1 && seat == 1;

    /// <summary>The search player of a computer-controlled seat, at a searching level.</summary>
    private ISearchPlayer? SearcherOf(int seat) => IsBot(seat) ? null : searcher;

    private SeatSight Sight(int seat) => SeatSight.Of(in state, seat, playedSeats.AsSpan(0, played), playedCards.AsSpan(0, played));

    private void PlayGameRound()
    {
        roundRaises = 0;
        played = 0;
        roundRefused = roundExchange = roundEs4 = false;
        Dealt();
        Announce();
        StartOfPlay();
        while (state.Phase == MatchPhase.Playing) Turn();
    }

    /// <summary>A blind computer seat draws from which trick on it counts as knowing the announcement.</summary>
    private void Dealt()
    {
        if (!table.Rules.IsBlindWatten) return;
        for (int s = 1; s <= N; s++)
        {
            if (IsBot(s)) continue;
            seats[s].Knows = false;
            seats[s].KnowsFrom = random(1, 5);
        }
    }

    private void Announce()
    {
        bool switchUsed = false, betterUsed = false, switched = false;
        // The bot may ask the other announcer for an exchange first, each kind once per game round.
        while (table.AutoPlayerSeat1 && state.IsAnnouncer(1))
        {
            double roll = generator.NextDouble();
            int asked = state.Roles.Schlag == 1 ? state.Roles.Color : state.Roles.Schlag;
            var role = asked == state.Roles.Schlag ? AnnouncerRole.Schlag : AnnouncerRole.Farbe;
            if (roll < table.ExchangeChance && !switchUsed)
            {
                switchUsed = roundExchange = true;
                switchesAsked++;
                if (!ExchangeRules.AcceptSwitch(role, DealtHand(asked))) continue;
                switchesAccepted++;
                state.SwitchAnnouncers();
                switched = true;
                // After a switch there is no new deal.
                betterUsed = true;
            }
            else if (roll < 2 * table.ExchangeChance && !betterUsed)
            {
                betterUsed = roundExchange = true;
                betterAsked++;
                if (!ExchangeRules.AcceptBetterCards(role, DealtHand(asked), random)) continue;
                betterAccepted++;
                state.ThrowIn(random);
                Dealt();
            }
            else break;
        }
        int schlagSeat = state.Roles.Schlag, colorSeat = state.Roles.Color;
        // A computer that became Schlag announcer by a switch in the plain variant announces the number of its Farbe card.
        var schlagCard = switched && !table.Rules.IsBlindWatten && !IsBot(schlagSeat)
            ? AnnouncementChoice.FarbeCard(DealtHand(schlagSeat)) : AnnouncementChoice.SchlagCard(DealtHand(schlagSeat));
        int schlag = SearcherOf(schlagSeat) is { } schlagSearcher ? schlagSearcher.ChooseSchlag(Sight(schlagSeat)) : schlagCard!.Value.Number;
        int color;
        if (SearcherOf(colorSeat) is { } colorSearcher)
        {
            var sight = Sight(colorSeat);
            sight.Announced(schlag, CardIds.None);
            color = colorSearcher.ChooseTrumpf(sight);
        }
        else
        {
            var farbeCard = AnnouncementChoice.FarbeCard(DealtHand(colorSeat))!.Value;
            // A tap on the Weli announces its own colour; a computer announces the colour its card carries.
            color = IsBot(colorSeat) && farbeCard.IsWeli ? CardIds.WeliColor : farbeCard.Color;
        }
        state.Announce(schlag, color);
    }

    /// <summary>
    /// The start of play: every seat's permission is set by the totals before anyone acts, a struck team facing four
    /// answers, and then the leader takes its turn, a computer leader weighing its raise first.
    /// </summary>
    private void StartOfPlay()
    {
        for (int s = 1; s <= N; s++)
        {
            int team = SeatRules.TeamOf(s);
            seats[s].RaiseAllowed = !state.IsGestrichen(team) && !state.FourGo;
        }
        if (state.FourGo)
        {
            int announcer = seats[state.Roles.Schlag].Gestrichen ? state.Roles.Schlag : seats[state.Roles.Color].Gestrichen ? state.Roles.Color : CardIds.None;
            if (announcer != CardIds.None)
            {
                esGehenDie4++;
                roundEs4 = true;
                state.DeclareEsGehenDie4();
                int team = SeatRules.TeamOf(announcer);
                bool hold = SearchedHold(announcer, SeatRules.OtherTeam(team))
                    ?? RaiseRules.ShouldHold(new AnswerSituation(TeamScore(team), TeamScore(SeatRules.OtherTeam(team)), true, true, null), random);
                Answered(hold, SeatRules.OtherTeam(team));
                if (state.Phase != MatchPhase.Playing) return;
            }
        }
        Turn();
    }

    private void Turn()
    {
        int seat = state.Turn;
        if (ConsiderRaise(seat, out int raisingTeam))
        {
            Answer(raisingTeam);
            if (state.Phase != MatchPhase.Playing) return;
        }
        PlayCard(seat);
    }

    /// <summary>The seat whose turn it is raises if the raise rules say so; the other team is asked.</summary>
    private bool ConsiderRaise(int seat, out int raisingTeam)
    {
        raisingTeam = SeatRules.TeamOf(seat);
        ref var mind = ref seats[seat];
        if (!IsBot(seat) && mind.KnowsFrom > 0 && state.TrickNumber >= mind.KnowsFrom) mind.Knows = true;
        int team = raisingTeam;
        // A computer seat weighs its raise the moment the card before it lands, while that card's slot still shows in
        // its player's hand: the table counts that card twice.
        bool lastCardTwice = !IsBot(seat) && state.TrickCount > 0;
        // And a computer seat that leads a later trick weighs it while the last trick still lies on the table, so it
        // never raises then.
        int onTable = !IsBot(seat) && state.TrickCount == 0 && state.TrickNumber > 1 ? N : state.TrickCount;
        var situation = new RaiseSituation(mind.RaiseAllowed && !state.IsGestrichen(team), state.EsGehenDie4 || state.FourGo,
            mind.CurrPoints4, onTable, N, state.IsBlind(seat), TeamScore(team, lastCardTwice),
            TeamScore(SeatRules.OtherTeam(team), lastCardTwice), state.TrickNumber);
        bool raising = SearcherOf(seat) is ISearchRaiser raiser && !table.RaiseOften
            ? RaiseRules.MayRaise(situation) && raiser.ShouldRaise(Sight(seat), state.Stake)
            : RaiseRules.ShouldRaise(situation, random, table.RaiseOften);
        if (!raising) return false;
        raises++;
        roundRaises++;
        int asked = SeatRules.OtherTeam(team);
        bool mayRaiseBack = IsBot(seat) && !state.IsGestrichen(asked) && !state.FourGo;
        for (int s = 1; s <= N; s++)
        {
            if (SeatRules.TeamOf(s) == team) seats[s].RaiseAllowed = false;
            else if (mayRaiseBack) seats[s].RaiseAllowed = true;
        }
        return true;
    }

    /// <summary>The asked team holds or goes: in two seats the asked seat decides; in four the announcer decides after
    /// the partner's tip.</summary>
    private void Answer(int raisingTeam)
    {
        int askedTeam = SeatRules.OtherTeam(raisingTeam);
        int own = TeamScore(askedTeam), other = TeamScore(raisingTeam);
        int decider, tipper = CardIds.None;
        if (N == 2) decider = askedTeam;
        else
        {
            decider = SeatRules.TeamOf(state.Roles.Schlag) == askedTeam ? state.Roles.Schlag : state.Roles.Color;
            tipper = decider + 2 > 4 ? decider - 2 : decider + 2;
        }
        string? tip = null;
        if (tipper != CardIds.None)
        {
            tip = IsBot(tipper)
                ? (RaiseRules.Tip(own, other, state.IsBlind(tipper), false) == RaiseRules.TipHold ? RaiseRules.TipHold : RaiseRules.TipNothing)
                : RaiseRules.Tip(own, other, state.IsBlind(tipper), seats[tipper].Knows);
        }
        bool hold = SearchedHold(decider, raisingTeam)
            ?? RaiseRules.ShouldHold(new AnswerSituation(own, other, seats[decider].Gestrichen, state.EsGehenDie4, IsBot(decider) ? null : tip), random);
        Answered(hold, raisingTeam);
    }

    /// <summary>The searched answer of a computer-controlled seat at a searching level, else null.</summary>
    private bool? SearchedHold(int decider, int raisingTeam)
    {
        if (SearcherOf(decider) is not { } player) return null;
        int refusal = ScoreRules.RefusalPoints(state.Stake, state.EsGehenDie4, table.Rules.PointsIfNot4);
        return player.ShouldHold(Sight(decider), state.Stake, refusal, state.Total(raisingTeam));
    }

    /// <summary>A raise, or the raise to four, held or refused.</summary>
    private void Answered(bool hold, int raisingTeam)
    {
        if (hold)
        {
            held++;
            state.Hold();
            return;
        }
        refused++;
        roundRefused = true;
        state.Refuse(raisingTeam);
    }

    private void PlayCard(int seat)
    {
        Span<int> legal = stackalloc int[CardIds.HandSize];
        int n = state.LegalMoves(legal);
        playable.Clear();
        for (int i = 0; i < n; i++) playable.Add(state.Face(legal[i]));
        ImportanceOrder.Fill(importance, state.CardRoles, state.LedColor, state.WeliColor);
        trick.Clear();
        for (int i = 0; i < state.TrickCount; i++) trick.Add(state.Face(state.TrickCard(i)));
        int winnerSeat = state.TrickWinnerSoFar();
        KnownCard? winning = null;
        for (int i = 0; i < state.TrickCount; i++)
            if (state.SeatOfTrickCard(i) == winnerSeat) winning = trick[i];
        var situation = new PlaySituation(playable, importance, trick, winning,
            winnerSeat == CardIds.None ? 0 : SeatRules.TeamOf(winnerSeat), SeatRules.TeamOf(seat), state.CardRoles,
            state.IsBlind(seat), !IsBot(seat) && seats[seat].Knows, state.GameRound);
        var ruled = CardPlayRules.ChooseCard(situation, random) ?? throw new InvalidOperationException($"Seat {seat} has no card to play");
        int card = SearcherOf(seat) is { } player ? player.ChooseCard(Sight(seat)).CardId : ruled.CardId;
        cardHash = (cardHash ^ (ulong)(seat * 64 + card)) * 1099511628211UL;
        playedSeats[played] = seat;
        playedCards[played++] = card;
        state.Play(card);
    }

    /// <summary>A team struck while four go is marked for the rest of the match, and the other team with it.</summary>
    private void MarkStruckTeams()
    {
        if (!state.FourGo) return;
        for (int team = 1; team <= 2; team++)
        {
            if (!state.IsGestrichen(team)) continue;
            for (int s = 1; s <= N; s++)
            {
                if (SeatRules.TeamOf(s) == team) seats[s].Gestrichen = true;
                else seats[s].CurrPoints4 = true;
            }
        }
    }

    /// <summary>The strength of a team's cards: its hands and its cards in the current trick.</summary>
    private int TeamScore(int team, bool lastCardTwice = false)
    {
        var roles = state.CardRoles;
        int score = 0;
        Span<KnownCard> hand = stackalloc KnownCard[CardIds.HandSize];
        for (int s = 1; s <= N; s++)
        {
            if (SeatRules.TeamOf(s) != team) continue;
            int h = state.Hand(s, hand);
            for (int i = 0; i < h; i++) score += HandMeasures.CardScore(hand[i], roles);
        }
        for (int i = 0; i < state.TrickCount; i++)
            if (SeatRules.TeamOf(state.SeatOfTrickCard(i)) == team)
                score += HandMeasures.CardScore(state.Face(state.TrickCard(i)), roles) * (lastCardTwice && i == state.TrickCount - 1 ? 2 : 1);
        return score;
    }

    private List<KnownCard> DealtHand(int seat)
    {
        Span<KnownCard> hand = stackalloc KnownCard[CardIds.HandSize];
        state.DealtHand(seat, hand);
        return [.. hand];
    }
}
