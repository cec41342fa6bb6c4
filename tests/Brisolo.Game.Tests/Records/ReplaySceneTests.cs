using Brisolo.Game.Records;
using Brisolo.Game.Scenes;
using Brisolo.Platform.Engine;
using Brisolo.Platform.UI;
using static Brisolo.Game.Tests.Records.RecordReaderTests;

namespace Brisolo.Game.Tests.Records;

public sealed class ReplaySceneTests : IDisposable
{
    private readonly string data = Directory.CreateTempSubdirectory("brisolo-replay-").FullName;
    private readonly Device device;

    /// <summary>Two tricks of a game round under a held raise, its result and the end.</summary>
    private static readonly string Record = string.Join("\n",
        Header, Deal,
        """{"type":"schlag","gameRound":1,"seat":1,"number":10,"card":"eichel-10"}""",
        """{"type":"farbe","gameRound":1,"seat":2,"color":2,"colorName":"schell","card":"schell-9"}""",
        """{"type":"bieten","gameRound":1,"team":2,"by":"Sepp","stake":3}""",
        """{"type":"halten","gameRound":1,"stake":3}""",
        Card,
        """{"type":"card","gameRound":1,"trick":1,"seat":2,"card":"laub-7"}""",
        """{"type":"trick","gameRound":1,"trick":1,"winner":1,"team":1}""",
        """{"type":"card","gameRound":1,"trick":2,"seat":1,"card":"herz-7"}""",
        """{"type":"card","gameRound":1,"trick":2,"seat":2,"card":"schell-10"}""",
        """{"type":"trick","gameRound":1,"trick":2,"winner":2,"team":2}""",
        """{"type":"result","gameRound":1,"team":1,"points":3,"refused":false,"totals":[3,0]}""",
        """{"type":"end","winner":1,"totals":[3,0]}""");

    public ReplaySceneTests()
    {
        device = new Device(new DeviceOptions { DataFolder = data });
        BrisoloGame.Install(device);
    }

    private string Write(string name, string content)
    {
        var folder = Directory.CreateDirectory(Path.Combine(data, "records")).FullName;
        string path = Path.Combine(folder, name);
        File.WriteAllText(path, content);
        return path;
    }

    private string TextOf(string name) => device.Find(name)!.GetComponent<Text>()!.text;

    /// <summary>The card ids shown in a row of card places, by the pictures they show.</summary>
    private List<int> Shown(params string[] places)
    {
        // A picture's place in the loaded list is taken as the card id, so the pictures must load
        // in id order. Places that are not found are skipped, which is why a hand gets shorter as
        // cards are played.
        var pictures = device.Resources.LoadAll<Sprite>(GameResources.CardPictures).ToList();
        return places.Select(device.Find).Where(o => o != null).Select(o => pictures.IndexOf(o!.GetComponent<Image>()!.sprite!)).ToList();
    }

    private List<int> Hand(int position) => Shown(Enumerable.Range(0, 5).Select(slot => $"Hand{position}Card{slot}").ToArray());

    private void Open(string path)
    {
        ReplayScene.Open(device, path);
        device.Tick(0.1);
        device.Tick(0.1);
    }

    [Fact]
    public void The_replay_steps_trick_by_trick_with_every_hand_open_by_buttons_and_arrow_keys()
    {
        Open(Write("match.jsonl", Record));

        Assert.Equal("Runde 1", TextOf("Txt_Title"));
        // The five steps are the deal with everything up to the first card, two tricks, the result
        // and the end.
        Assert.Equal("Schritt 1 von 5", TextOf("Txt_Step"));
        Assert.Equal("Schlag: Zehn · Trumpf:", TextOf("Txt_Announcement"));
        Assert.Equal("Einsatz 3 · Stand 0:0", TextOf("Txt_Score"));
        Assert.Equal("Schlag sagt Anna an, Farbe Sepp\nSepp (Team 2) bietet\nGehalten: es geht um 3 Punkte", TextOf("Txt_Caption"));
        Assert.Equal("Sepp (Computer) · Team 2", TextOf("Txt_Seat1"));
        // An id is the colour times 8 plus the number minus 7, with herz 0, laub 1, schell 2 and
        // eichel 3: laub-14 is 8 + 7 = 15 and eichel-10 is 24 + 3 = 27. The Weli is 32.
        Assert.Equal([0, 1, 15, 32, 27], Hand(0));
        Assert.Equal([18, 19, 7, 8, 29], Hand(1));
        Assert.Empty(Shown("Table0", "Table1"));
        Assert.False(device.Find("ButtonBack")!.GetComponent<Button>()!.interactable);

        device.Input.Tap(device.Find("ButtonForward")!);
        Assert.Equal("Runde 1 · Stich 1", TextOf("Txt_Title"));
        Assert.Equal([15, 8], Shown("Table0", "Table1"));
        Assert.Equal([0, 1, 32, 27], Hand(0));
        Assert.NotNull(device.Find("Winner0"));
        Assert.Null(device.Find("Winner1"));
        Assert.Equal("Stich an Anna (Team 1)", TextOf("Txt_Caption"));

        // From the first trick, step 2, two keys lead past the second trick to the result, step 4.
        device.Input.Key(UiKey.Right);
        device.Input.Key(UiKey.Right);
        Assert.Equal("Runde 1 · Ergebnis", TextOf("Txt_Title"));
        Assert.Equal("Team 1 gewinnt die Runde: 3 Punkte", TextOf("Txt_Caption"));
        Assert.Equal("Einsatz 3 · Stand 3:0", TextOf("Txt_Score"));
        Assert.Equal([1, 32, 27], Hand(0));

        // The first key reaches the last step; the second must change nothing.
        device.Input.Key(UiKey.Right);
        device.Input.Key(UiKey.Right);
        Assert.Equal("Spielende", TextOf("Txt_Title"));
        Assert.False(device.Find("ButtonForward")!.GetComponent<Button>()!.interactable);

        // One step back by key and one by button lead from step 5 to step 3, the second trick,
        // with herz-7 (0) and schell-10 (19) on the table.
        device.Input.Key(UiKey.Left);
        device.Input.Tap(device.Find("ButtonBack")!);
        Assert.Equal("Runde 1 · Stich 2", TextOf("Txt_Title"));
        Assert.Equal([0, 19], Shown("Table0", "Table1"));
        Assert.NotNull(device.Find("Winner1"));
    }

    [Fact]
    public void Analysed_the_replay_steps_card_by_card_marks_the_mistake_and_lists_each_seat_s_mistakes_at_the_end()
    {
        string path = AnalysedRecords.Write(AnalysedRecords.ThrownAwayTrick(), Path.Combine(data, "records"));
        Open(path);
        var board = device.Find("ReplayCanvas")!.GetComponent<ReplayBoard>()!;
        Assert.Equal("Schritt 1 von 6", TextOf("Txt_Step"));

        device.Input.Tap(device.Find("ButtonAnalyse")!);
        Assert.StartsWith("Analyse läuft … ", TextOf("Txt_Analyse"));
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (board.IsAnalysing && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(5);
            device.Tick(0.05);
        }
        device.Tick(0.05);

        var analysis = board.Analysis!;
        int mistakes = analysis.Notes.Count(n => n.IsMistake);
        Assert.Equal($"{mistakes} Fehler · {analysis.Notes.Count} Entscheidungen", TextOf("Txt_Analyse"));
        Assert.True(File.Exists(AnalysisCache.PathOf(path)));
        // The game round's start, each of its eight cards and its result.
        Assert.Equal("Schritt 1 von 10", TextOf("Txt_Step"));
        Assert.Contains("Anna wählt Schlag Ass: ", TextOf("Txt_Caption"));
        Assert.Equal(TextMistakesButton, device.Find("ButtonAnalyse/Text")!.GetComponent<Text>()!.text);

        device.Input.Tap(device.Find("ButtonAnalyse")!);
        Assert.NotNull(device.Find("MistakesReplay"));
        device.Input.Tap(device.Find($"MistakeAt{AnalysedRecords.ThrownAwayLine}")!);
        Assert.Null(device.Find("MistakesReplay"));
        Assert.Equal("Runde 1 · Stich 4", TextOf("Txt_Title"));
        Assert.StartsWith($"<color={AnalysisText.MistakeColor}>Fehler – Sepp spielt Schell-Unter: 0 % – besser Herz-Sieben: ", TextOf("Txt_Caption"));
        Assert.EndsWith("Stich an Anna (Team 1)", TextOf("Txt_Caption"));
        Assert.NotNull(device.Find("MistakeMark1"));
        Assert.Null(device.Find("MistakeMark0"));

        for (int i = 0; i < 2; i++) device.Input.Key(UiKey.Right);
        Assert.Equal("Runde 1 · Ergebnis", TextOf("Txt_Title"));
        Assert.NotNull(device.Find("MistakesReplay"));
        Assert.StartsWith("<b>Sepp</b> · Team 2 · Genauigkeit ", TextOf("Seat2"));
        Assert.Equal(ReplayBoard.TextNoMistakes, TextOf("Seat1None"));
        device.Input.Key(UiKey.Escape);
        device.Tick(0.1);
        Assert.Null(device.Find("MistakesReplay"));
        Assert.Equal(ReplayScene.Name, device.Scenes.ActiveScene);
        device.Input.Key(UiKey.Escape);
        device.Tick(0.1);
        Assert.Equal(RecordListScene.Name, device.Scenes.ActiveScene);
    }

    private const string TextMistakesButton = ReplayBoard.TextMistakes;

    [Fact]
    public void A_broken_record_shows_why_and_leads_back_to_the_list()
    {
        Open(Write("broken.jsonl", "kein JSON"));
        Assert.Equal("Die Datei „broken.jsonl“ ist keine Brisolo-Aufzeichnung.", TextOf("Txt_Message"));
        device.Input.Tap(device.Find("MessageReplay/Box/ButtonClose")!);
        device.Tick(0.1);
        Assert.Equal(RecordListScene.Name, device.Scenes.ActiveScene);
    }

    [Fact]
    public void Letzte_Spiele_lists_the_stored_records_newest_first_by_team_with_the_winners_marked_and_opens_the_one_tapped()
    {
        Write("20250501-100000-000-desktop.jsonl", Record);
        Write("20250502-100000-000-desktop.jsonl", Header + "\n" + Deal);
        Write("20250503-100000-000-desktop.jsonl", "kaputt");
        Write("20250504-100000-000-desktop.jsonl", FourSeats + "\n" + """{"type":"end","winner":2,"totals":[9,15]}""");
        device.Scenes.LoadScene(RecordListScene.Name);
        device.Tick(0.1);

        string date = DateTimeOffset.Parse("2025-05-01T12:00:00+02:00").LocalDateTime.ToString("dd.MM.yyyy HH:mm");
        var entries = device.Find("Records/Content")!.Children.Select(e => e.GetComponentInChildren<Text>()!.text).ToList();
        Assert.Equal([
            $"{date} · Team 1: Anna, Hans · <color=#FFB100>Team 2 (Sieger): Sepp, Maria</color> · 9:15",
            "Die Datei „20250503-100000-000-desktop.jsonl“ ist keine Brisolo-Aufzeichnung.",
            $"{date} · Team 1: Anna · Team 2: Sepp · 0:0 (nicht beendet)",
            $"{date} · <color=#FFB100>Team 1 (Sieger): Anna</color> · Team 2: Sepp · 3:0",
        ], entries);

        device.Input.Tap(device.Find("Records/Content")!.Children[3]);
        device.Tick(0.1);
        device.Tick(0.1);
        Assert.Equal(ReplayScene.Name, device.Scenes.ActiveScene);
        Assert.Equal("Schritt 1 von 5", TextOf("Txt_Step"));

        device.Input.Key(UiKey.Right);
        device.Input.Key(UiKey.Escape);
        device.Tick(0.1);
        Assert.Equal(RecordListScene.Name, device.Scenes.ActiveScene);
        device.Input.Key(UiKey.Escape);
        device.Tick(0.1);
        Assert.Equal(StartScene.Name, device.Scenes.ActiveScene);
    }

    /// <summary>The first line of a four-seat match, its seats in seat order 1, 2, 3, 4.</summary>
    private static readonly string FourSeats = Header.Replace("\"numberPlayers\":2", "\"numberPlayers\":4").Replace(
        """{"seat":2,"name":"Sepp","computer":true}""",
        """{"seat":2,"name":"Sepp","computer":true},{"seat":3,"name":"Hans","computer":true},{"seat":4,"name":"Maria","computer":false}""");

    public void Dispose()
    {
        // The device goes first, because the folder deleted next is its data folder.
        device.Dispose();
        Directory.Delete(data, recursive: true);
    }
}
