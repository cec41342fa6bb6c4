using Brisolo.Game.Match;
using Brisolo.Game.Records;
using Brisolo.Game.Tests.Match;

namespace Brisolo.Game.Tests.Records;

public sealed class RoomRecordTests
{
    [Fact]
    public async Task In_a_room_of_humans_a_device_records_its_own_hand_at_each_deal_and_every_hand_when_the_round_is_over()
    {
        await using var table = await MatchTable.StartAsync(new MatchSettings { NumberPlayers = 4, IsBlindWatten = false }, autoPlay: false);
        var folders = table.Seats.Select(_ => Directory.CreateTempSubdirectory("brisolo-room-").FullName).ToList();
        try
        {
            for (int i = 0; i < table.Seats.Count; i++) MatchRecordWriter.Attach(table.Seats[i], new RecordStore(folders[i], keep: null));
            table.SetAutoPlay(true);
            table.Until(() => table.Seats.All(d => MatchTable.View(d).GameWon), "game over on every device", wallSeconds: 90);

            var files = folders.Select(f => Assert.Single(Directory.GetFiles(f))).ToList();
            var records = files.Select(RecordReader.Read).ToList();
            Assert.Empty(RecordChecker.Check(records[0]));
            // Read back, every deal holds every hand: the room showed them all when its game round was over. Messages of
            // different senders may interleave differently on each device (an announcement and a declaration that four go,
            // a deal shown and the card that ended the round), but the play itself is in one order everywhere.
            static IEnumerable<string> Play(MatchRecordFile r) =>
                r.Lines.Where(l => l is DealLine or CardLine or TrickLine or ResultLine or EndLine).Select(l => l.ToJson());
            // The card an announcement was made with reaches only its announcer's record.
            static string WithoutCard(RecordLine line) => (line switch
            {
                SchlagLine s => s with { Card = null },
                FarbeLine f => f with { Card = null },
                _ => line,
            }).ToJson();
            for (int seat = 1; seat <= 4; seat++)
            {
                var record = records[seat - 1];
                Assert.Equal(Play(records[0]), Play(record));
                Assert.Equal(records[0].Lines.Select(WithoutCard).Order(), record.Lines.Select(WithoutCard).Order());
                Assert.All(record.Lines.OfType<SchlagLine>(), s => Assert.Equal(s.Seat == seat || s.Card == "nichts", s.Card != null));
                Assert.Equal($"Spieler{seat}", record.Header.Seats[seat - 1].Name);
                // As written, each deal holds the device's own hand only, and the cut card on the cutter's device.
                var written = File.ReadAllLines(files[seat - 1]).Select(RecordLine.FromJson).ToList();
                var deals = written.OfType<DealLine>().ToList();
                Assert.All(deals, d => Assert.Equal([seat], d.Hands.Keys));
                Assert.All(deals, d => Assert.Equal(d.Cutter == seat, d.Cut != null));
                Assert.Equal(deals.Count, written.OfType<ShownLine>().Count());
            }

            // The replay's analysis judges each decision from what its seat saw, whichever device's record it reads.
            static MatchRecordFile FirstGameRound(MatchRecordFile r) =>
                r with { Lines = [.. r.Lines.TakeWhile(l => l is not ResultLine), r.Lines.OfType<ResultLine>().First()] };
            var analyses = new[] { records[0], records[2] }.Select(r =>
            {
                var analysis = RecordAnalyzer.Analyse(FirstGameRound(r), Environment.ProcessorCount, null, CancellationToken.None, out int failed);
                Assert.Equal(0, failed);
                return analysis.Notes.Select(n => n with { Line = 0 }).OrderBy(n => (n.Trick, n.Kind, n.Seat)).ToList();
            }).ToList();
            Assert.Equal(4, analyses[0].Select(n => n.Seat).Distinct().Count());
            Assert.Equal(analyses[0], analyses[1]);

            // A record that breaks off in a game round, before the room showed its deal, holds its own hand only there:
            // the analysis judges that seat's decisions of the round and no other seat's.
            var rounds = File.ReadAllLines(files[2]).TakeWhile(l => RecordLine.FromJson(l) is not ShownLine { GameRound: 2 }).ToList();
            string cut = Path.Combine(folders[2], "cut.jsonl");
            File.WriteAllLines(cut, rounds.Take(rounds.Count - 2));
            var decisions = RecordDecisions.Of(RecordReader.Read(cut));
            Assert.Equal([1, 2, 3, 4], decisions.Where(d => d.GameRound == 1).Select(d => d.Seat).Distinct().Order());
            Assert.All(decisions.Where(d => d.GameRound == 2), d => Assert.Equal(3, d.Seat));
            Assert.Contains(decisions, d => d.GameRound == 2);
        }
        finally
        {
            foreach (var folder in folders) Directory.Delete(folder, recursive: true);
        }
    }
}
