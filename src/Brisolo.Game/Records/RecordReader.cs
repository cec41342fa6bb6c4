using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Brisolo.Game.Cards;

namespace Brisolo.Game.Records;

/// <summary>A match record as read back: its first line and the lines after it, in order.</summary>
public sealed record MatchRecordFile(string Path, MatchLine Header, IReadOnlyList<RecordLine> Lines)
{
    /// <summary>The SHA-256 of the bytes these lines were read from, as hexadecimal.</summary>
    public string Digest { get; init; } = "";

    /// <summary>The totals the record ends with.</summary>
    public int[] FinalTotals => Lines.OfType<EndLine>().Select(e => e.Totals).LastOrDefault()
        ?? Lines.OfType<ResultLine>().Select(r => r.Totals).LastOrDefault() ?? [0, 0];

    public int Winner => Lines.OfType<EndLine>().LastOrDefault()?.Winner ?? -1;
}

/// <summary>What a player reads when a record cannot be shown.</summary>
public sealed class RecordException(string message) : Exception(message);

/// <summary>Reads a record file and checks what the replay relies on: the first line, the seats and every card name. A
/// deal line comes back with every hand, taken from the line that showed its deal at the end of its game round, and an
/// announcement the writing device learned only then comes back before the game round's first card.</summary>
public static class RecordReader
{
    public static MatchRecordFile Read(string path)
    {
        string name = System.IO.Path.GetFileName(path);
        string[] lines;
        string digest;
        try
        {
            // One read gives the lines and the digest of exactly those bytes, even while a running match writes on.
            byte[] bytes = File.ReadAllBytes(path);
            digest = Convert.ToHexStringLower(SHA256.HashData(bytes));
            lines = LinesOf(bytes);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            throw new RecordException($"Die Aufzeichnung „{name}“ wurde nicht gefunden.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new RecordException($"Die Aufzeichnung „{name}“ kann nicht gelesen werden.");
        }
        var parsed = new List<RecordLine>(lines.Length);
        for (int i = 0; i < lines.Length; i++)
        {
            if (lines[i].Length == 0) continue;
            if (Parse(lines[i]) is { } line && IsValid(line, parsed.FirstOrDefault() as MatchLine)) parsed.Add(line);
            // A match that broke off while its last line was written still replays up to there.
            else if (i == lines.Length - 1 && parsed.Count > 1) break;
            else if (i == 0) throw new RecordException($"Die Datei „{name}“ ist keine Brisolo-Aufzeichnung.");
            else throw new RecordException($"Die Aufzeichnung „{name}“ ist in Zeile {i + 1} beschädigt.");
        }
        if (parsed.FirstOrDefault() is not MatchLine header) throw new RecordException($"Die Datei „{name}“ ist keine Brisolo-Aufzeichnung.");
        if (header.Format > MatchLine.CurrentFormat)
            throw new RecordException($"Die Aufzeichnung „{name}“ stammt aus einer neueren Brisolo-Version.");
        return new MatchRecordFile(path, header, AnnouncedBeforePlay(WithShownHands(parsed.Skip(1).ToList()))) { Digest = digest };
    }

    /// <summary>In Blindwatten a device without an announcer's seat hears the announcement when the game round ends;
    /// the game round was played with it from its first card.</summary>
    private static List<RecordLine> AnnouncedBeforePlay(List<RecordLine> lines)
    {
        var firstCard = new Dictionary<int, int>();
        for (int i = 0; i < lines.Count; i++)
        {
            if (lines[i] is CardLine card) firstCard.TryAdd(card.GameRound, i);
            if (lines[i] is not (SchlagLine or FarbeLine) || !firstCard.TryGetValue(((RoundLine)lines[i]).GameRound, out int first)) continue;
            var announced = lines[i];
            lines.RemoveAt(i);
            lines.Insert(first, announced);
            firstCard[((RoundLine)announced).GameRound] = first + 1;
        }
        return lines;
    }

    /// <summary>The k-th deal of a game round is the k-th deal shown at its end.</summary>
    private static List<RecordLine> WithShownHands(List<RecordLine> lines)
    {
        var shown = lines.OfType<ShownLine>().GroupBy(s => s.GameRound).ToDictionary(g => g.Key, g => g.ToList());
        var dealsSoFar = new Dictionary<int, int>();
        for (int i = 0; i < lines.Count; i++)
        {
            if (lines[i] is not DealLine deal) continue;
            int k = dealsSoFar[deal.GameRound] = dealsSoFar.GetValueOrDefault(deal.GameRound) + 1;
            if (shown.TryGetValue(deal.GameRound, out var ofRound) && ofRound.Count >= k)
                lines[i] = deal with { Hands = ofRound[k - 1].Hands, Cut = ofRound[k - 1].Cut };
        }
        return lines;
    }

    /// <summary>The lines as reading the file line by line gives them: every line break ends one, a last one without
    /// a break counts too.</summary>
    private static string[] LinesOf(byte[] bytes)
    {
        using var reader = new StreamReader(new MemoryStream(bytes), Encoding.UTF8);
        var lines = new List<string>();
        while (reader.ReadLine() is { } line) lines.Add(line);
        return [.. lines];
    }

    private static RecordLine? Parse(string text)
    {
        // JSON "null" also gives null, so the caller treats it like unparsable text.
        try { return RecordLine.FromJson(text); }
        catch (Exception e) when (e is JsonException or NotSupportedException) { return null; }
    }

    private static bool IsValid(RecordLine line, MatchLine? header)
    {
        if (line is MatchLine first)
            return header == null && first.Settings is { NumberPlayers: 2 or 4 } && first.Seats is not null;
        if (header == null) return false;
        int seats = header.Settings.NumberPlayers;
        bool Seat(int seat) => seat >= 1 && seat <= seats;
        bool Card(string? card) => CardNames.IdOf(card) is not null;
        bool Hands(IReadOnlyDictionary<int, IReadOnlyList<string>>? hands) =>
            hands is not null && hands.All(h => Seat(h.Key) && h.Value is not null && h.Value.All(Card));
        return line switch
        {
            DealLine d => Hands(d.Hands),
            ShownLine s => Hands(s.Hands) && s.Deck is { Count: CardIds.DeckSize } deck && deck.All(Card) && deck.Distinct().Count() == deck.Count && Card(s.Cut),
            CardLine c => Seat(c.Seat) && CardNames.IdOf(c.Card) is < CardIds.DeckSize,
            TrickLine t => Seat(t.Winner),
            SchlagLine s => Seat(s.Seat) && (s.Card is null || Card(s.Card)),
            FarbeLine f => Seat(f.Seat) && (f.Card is null || Card(f.Card)),
            ResultLine r => r.Totals is { Length: 2 },
            EndLine e => e.Totals is { Length: 2 },
            _ => true,
        };
    }
}
