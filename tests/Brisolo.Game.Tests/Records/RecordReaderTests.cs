using Brisolo.Game.Records;

namespace Brisolo.Game.Tests.Records;

public sealed class RecordReaderTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("brisolo-reader-").FullName;

    internal const string Header = """{"type":"match","format":1,"app":"0.1.44","date":"2025-05-01T12:00:00+02:00","seed":7,"settings":{"isBlindWatten":false,"numberPlayers":2,"settingPointsMax":15,"weliHasGueten":false,"pointsIfNot4":3,"beiGutenZugeben":true,"weliIsTrumpf":false,"canChooseNothing":true},"seats":[{"seat":1,"name":"Anna","computer":false},{"seat":2,"name":"Sepp","computer":true}]}""";
    internal const string Deal = """{"type":"deal","gameRound":1,"schlagSeat":1,"farbeSeat":2,"cutter":1,"cut":null,"deck":null,"hands":{"1":["herz-7","herz-8","laub-14","weli","eichel-10"],"2":["schell-9","schell-10","herz-14","laub-7","eichel-12"]}}""";
    internal const string Card = """{"type":"card","gameRound":1,"trick":1,"seat":1,"card":"laub-14"}""";

    public static TheoryData<string?, string> Broken => new()
    {
        { null, "Die Aufzeichnung „broken.jsonl“ wurde nicht gefunden." },
        { "Hallo Welt\n" + Deal, "Die Datei „broken.jsonl“ ist keine Brisolo-Aufzeichnung." },
        { Deal + "\n" + Card, "Die Datei „broken.jsonl“ ist keine Brisolo-Aufzeichnung." },
        { Header + "\n{\"type\":\"card\",\"gameRound\":1\n" + Card, "Die Aufzeichnung „broken.jsonl“ ist in Zeile 2 beschädigt." },
        { Header + "\n" + Deal.Replace("laub-14", "laub-15") + "\n" + Card, "Die Aufzeichnung „broken.jsonl“ ist in Zeile 2 beschädigt." },
        { Header + "\n" + Deal + "\n" + Card.Replace("\"seat\":1", "\"seat\":3") + "\n" + Card, "Die Aufzeichnung „broken.jsonl“ ist in Zeile 3 beschädigt." },
        { Header.Replace("\"format\":1", "\"format\":3"), "Die Aufzeichnung „broken.jsonl“ stammt aus einer neueren Brisolo-Version." },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_file_that_is_no_readable_record_gives_a_message_that_says_why(string? content, string message)
    {
        string path = Path.Combine(folder, "broken.jsonl");
        if (content != null) File.WriteAllText(path, content);
        Assert.Equal(message, Assert.Throws<RecordException>(() => RecordReader.Read(path)).Message);
    }

    [Fact]
    public void A_record_whose_last_line_broke_off_is_read_up_to_there()
    {
        string path = Path.Combine(folder, "cut.jsonl");
        // The first 20 characters end in the middle of the key gameRound, so the last line is not
        // complete JSON.
        File.WriteAllText(path, Header + "\n" + Deal + "\n" + Card[..20]);
        var record = RecordReader.Read(path);
        Assert.Equal("Sepp", record.Header.Seats[1].Name);
        Assert.IsType<DealLine>(Assert.Single(record.Lines));
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);
}
