using Brisolo.Game.Records;
using Brisolo.Rules.Meister;
using Brisolo.Rules.Stark;

namespace Brisolo.Game.Tests.Records;

/// <summary>Records for the analysis: one built card by card around a thrown-away trick, and game rounds that Meister
/// played against itself on the rules library.</summary>
internal static class AnalysedRecords
{
    private static int Id(int color, int number) => CardIds.IdOf(color, number);

    /// <summary>The index of the line in <see cref="ThrownAwayTrick"/> where Sepp throws the game round away.</summary>
    public const int ThrownAwayLine = 13;

    /// <summary>
    /// Two seats, Schlag Ass, trump Herz. After three tricks Anna has two and Sepp one; Anna leads the Laub-Ass into the
    /// fourth, and Sepp, who holds the Guter (Herz-Sieben), plays his Schell-Unter instead: Anna takes her third trick.
    /// With the Guter Sepp would have taken the fourth and led the Unter into the last, which Anna's one unseen card
    /// beats only now and then.
    /// </summary>
    public static MatchRecordFile ThrownAwayTrick(string path = "thrown.jsonl")
    {
        var settings = new RecordSettings(false, 2, 15, false, 3, true, false, true);
        var header = new MatchLine(MatchLine.CurrentFormat, "test", DateTimeOffset.UnixEpoch, null, settings,
            [new RecordSeat(1, "Anna", false), new RecordSeat(2, "Sepp", false)]);
        string[] anna = ["eichel-9", "schell-14", "eichel-13", "laub-14", "laub-8"];
        string[] sepp = ["eichel-14", "schell-9", "schell-10", "herz-7", "schell-11"];
        var lines = new List<RecordLine>
        {
            new DealLine(1, 1, 2, 1, null, new SortedDictionary<int, IReadOnlyList<string>> { [1] = anna, [2] = sepp }),
            new SchlagLine(1, 1, 14, "schell-14"),
            new FarbeLine(1, 2, 0, "herz", "herz-7"),
        };
        void Trick(int trick, int first, string a, string b, int winner)
        {
            lines.Add(new CardLine(1, trick, first, a));
            lines.Add(new CardLine(1, trick, 3 - first, b));
            lines.Add(new TrickLine(1, trick, winner, winner));
        }
        Trick(1, 1, "eichel-9", "eichel-14", 2);
        Trick(2, 2, "schell-9", "schell-14", 1);
        Trick(3, 1, "eichel-13", "schell-10", 1);
        Trick(4, 1, "laub-14", "schell-11", 1);
        lines.Add(new ResultLine(1, 1, 2, false, [2, 0]));
        return new MatchRecordFile(path, header, lines);
    }

    /// <summary>
    /// Game rounds in which Meister (seeded apart from the analysis) announces and plays every card of every seat,
    /// written as the app writes a record. Nobody raises, so the decisions are the announcements and the cards.
    /// </summary>
    public static MatchRecordFile SelfPlay(MatchRules rules, int gameRounds, int seed)
    {
        var meister = new MeisterPlayer(new MeisterOptions(MeisterOptions.DefaultWorlds, null, seed));
        var random = new Random(seed);
        int Draw(int min, int max) => max <= min ? min : random.Next(min, max);
        var state = MatchState.Start(rules, Draw);
        var settings = new RecordSettings(rules.IsBlindWatten, rules.NumberPlayers, rules.SettingPointsMax, rules.WeliHasGueten,
            rules.PointsIfNot4, rules.BeiGutenZugeben, rules.WeliIsTrumpf, rules.CanChooseNothing);
        var seats = Enumerable.Range(1, rules.NumberPlayers).Select(s => new RecordSeat(s, $"Meister {s}", true)).ToList();
        var lines = new List<RecordLine>();
        for (int round = 1; round <= gameRounds && state.Phase != MatchPhase.MatchOver; round++)
        {
            var hands = new SortedDictionary<int, IReadOnlyList<string>>();
            var dealt = new KnownCard[CardIds.HandSize];
            for (int seat = 1; seat <= rules.NumberPlayers; seat++)
            {
                state.DealtHand(seat, dealt);
                hands[seat] = dealt.Select(c => CardNames.Of(c.CardId)).ToList();
            }
            var roles = state.Roles;
            lines.Add(new DealLine(round, roles.Schlag, roles.Color, roles.Cutter, null, hands));
            int schlag = meister.ChooseSchlag(SeatSight.Of(state, roles.Schlag, [], []));
            lines.Add(new SchlagLine(round, roles.Schlag, schlag, CardCarrying(hands[roles.Schlag], c => CardIds.NumberOf(c) == schlag)));
            var colorSight = SeatSight.Of(state, roles.Color, [], []);
            colorSight.Announced(schlag, CardIds.None);
            int farbe = meister.ChooseTrumpf(colorSight);
            lines.Add(new FarbeLine(round, roles.Color, farbe, CardNames.ColorName(farbe),
                CardCarrying(hands[roles.Color], c => CardIds.ColorOf(c) == farbe)));
            state.Announce(schlag, farbe);
            var playedSeats = new List<int>();
            var playedCards = new List<int>();
            while (state.Phase == MatchPhase.Playing)
            {
                int seat = state.Turn, trick = state.TrickNumber;
                int card = meister.ChooseCard(SeatSight.Of(state, seat, [.. playedSeats], [.. playedCards])).CardId;
                lines.Add(new CardLine(round, trick, seat, CardNames.Of(card)));
                playedSeats.Add(seat);
                playedCards.Add(card);
                state.Play(card);
                if (state.LastTrickWinner != CardIds.None && (state.TrickNumber != trick || state.Phase != MatchPhase.Playing))
                    lines.Add(new TrickLine(round, trick, state.LastTrickWinner, SeatRules.TeamOf(state.LastTrickWinner)));
            }
            lines.Add(new ResultLine(round, state.LastScoredTeam, state.LastScoredPoints, false, [state.Total1, state.Total2]));
            if (state.Phase == MatchPhase.GameRoundOver) state.NextGameRound(Draw);
        }
        var header = new MatchLine(MatchLine.CurrentFormat, "test", DateTimeOffset.UnixEpoch, seed, settings, seats);
        return new MatchRecordFile($"selfplay-{seed}.jsonl", header, lines);
    }

    /// <summary>The card an announcement was made with; "nichts" for "Nichts".</summary>
    private static string CardCarrying(IReadOnlyList<string> hand, Func<int, bool> carries) =>
        hand.Select(c => CardNames.IdOf(c)!.Value).Where(carries).Select(CardNames.Of).LastOrDefault() ?? CardNames.Nichts;

    /// <summary>Writes the record as the app does, one JSON line each.</summary>
    public static string Write(MatchRecordFile record, string folder)
    {
        Directory.CreateDirectory(folder);
        string path = Path.Combine(folder, Path.GetFileName(record.Path));
        File.WriteAllLines(path, new RecordLine[] { record.Header }.Concat(record.Lines).Select(l => l.ToJson()));
        return path;
    }
}
