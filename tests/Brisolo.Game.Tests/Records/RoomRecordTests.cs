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
        }
        finally
        {
            foreach (var folder in folders) Directory.Delete(folder, recursive: true);
        }
    }
}
