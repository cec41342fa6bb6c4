using Brisolo.Game.Match;
using Brisolo.Game.Records;
using Brisolo.Game.Tests.Match;

namespace Brisolo.Game.Tests.Records;

public sealed class RoomRecordTests
{
    [Fact]
    public async Task In_a_room_of_humans_every_device_records_every_hand_and_only_the_cutter_the_deck()
    {
        await using var table = await MatchTable.StartAsync(new MatchSettings { NumberPlayers = 4, IsBlindWatten = false }, autoPlay: false);
        var folders = table.Seats.Select(_ => Directory.CreateTempSubdirectory("brisolo-room-").FullName).ToList();
        try
        {
            for (int i = 0; i < table.Seats.Count; i++) MatchRecordWriter.Attach(table.Seats[i], new RecordStore(folders[i], keep: null));
            table.SetAutoPlay(true);
            table.Until(() => table.Seats.All(d => MatchTable.View(d).GameWon), "game over on every device", wallSeconds: 90);

            var records = folders.Select(f => RecordReader.Read(Assert.Single(Directory.GetFiles(f)))).ToList();
            Assert.Empty(RecordChecker.Check(records[0]));
            // The deal message carries every hand to every device, so each device's record is complete; the deck order
            // stays on the device that cut and dealt. Messages of different senders may interleave differently on each
            // device (an announcement and a declaration that four go), but the play itself is in one order everywhere.
            static string WithoutDeck(RecordLine line) => (line is DealLine d ? d with { Deck = null, Cut = null } : line).ToJson();
            static IEnumerable<string> Play(MatchRecordFile r) =>
                r.Lines.Where(l => l is DealLine or CardLine or TrickLine or ResultLine or EndLine).Select(WithoutDeck);
            for (int seat = 1; seat <= 4; seat++)
            {
                var record = records[seat - 1];
                Assert.Equal(Play(records[0]), Play(record));
                Assert.Equal(records[0].Lines.Select(WithoutDeck).Order(), record.Lines.Select(WithoutDeck).Order());
                Assert.All(record.Lines.OfType<DealLine>(), d => Assert.Equal(d.Cutter == seat, d.Deck != null));
                Assert.Equal($"Spieler{seat}", record.Header.Seats[seat - 1].Name);
            }
        }
        finally
        {
            foreach (var folder in folders) Directory.Delete(folder, recursive: true);
        }
    }
}
