using Brisolo.Game.Cards;
using Brisolo.Game.Match;

namespace Brisolo.Game.Records;

/// <summary>One picture of the replay: the table as it stood at that moment, with every hand open.</summary>
public sealed record ReplayStep
{
    public required string Title { get; init; }
    /// <summary>The cards each seat still holds, by seat number, in deal order.</summary>
    public required IReadOnlyDictionary<int, IReadOnlyList<int>> Hands { get; init; }
    /// <summary>The cards on the table in the order played.</summary>
    public IReadOnlyList<(int Seat, int CardId)> Table { get; init; } = [];
    /// <summary>The seat that took the trick on the table, or −1.</summary>
    public int Winner { get; init; } = CardIds.None;
    public int Schlag { get; init; } = CardIds.None;
    public int Farbe { get; init; } = CardIds.None;
    public int Stake { get; init; }
    public required int[] Totals { get; init; }
    /// <summary>What happened since the step before, in words.</summary>
    public string Caption { get; init; } = "";
    /// <summary>The last record line the step shows.</summary>
    public int Line { get; init; }
    /// <summary>The analysed decisions the step tells of.</summary>
    public IReadOnlyList<DecisionNote> Notes { get; init; } = [];
}

/// <summary>
/// Turns a record into the replay's steps: the start of each game round once it is announced, every trick, every
/// result, and the end of the match. The record's own lines decide everything; nothing is played again. With an
/// analysis every card is a step of its own, and each decision's step says what it was worth.
/// </summary>
public sealed class ReplayTimeline
{
    private readonly MatchRecordFile record;
    private readonly IReadOnlyDictionary<int, DecisionNote> notes;
    private readonly List<ReplayStep> steps = [];
    private readonly List<string> captions = [];
    private readonly List<DecisionNote> shownNotes = [];
    /// <summary>The standing announcements' notes, told when the game round's first step shows.</summary>
    private readonly List<DecisionNote> announcementNotes = [];
    private int lineIndex;
    /// <summary>
    /// Replaced at each deal and shortened as cards are played, so a step must hold copies of these
    /// lists, or earlier pictures would lose cards too.
    /// </summary>
    private Dictionary<int, List<int>> hands = [];
    private readonly List<(int Seat, int CardId)> table = [];
    private int gameRound, schlag = CardIds.None, farbe = CardIds.None, stake = GameControll.StartPoints, schlagSeat, farbeSeat;
    private int[] totals = [0, 0];
    /// <summary>
    /// Stays true from the round's start step until its result or void line; a deal alone does not
    /// reset it.
    /// </summary>
    private bool roundShown;

    private ReplayTimeline(MatchRecordFile record, MatchAnalysis? analysis)
    {
        this.record = record;
        notes = analysis?.Notes.ToDictionary(n => n.Line) ?? [];
        Analysed = analysis != null;
    }

    private bool Analysed { get; }

    public static IReadOnlyList<ReplayStep> StepsOf(MatchRecordFile record, MatchAnalysis? analysis = null)
    {
        var timeline = new ReplayTimeline(record, analysis);
        for (int i = 0; i < record.Lines.Count; i++)
        {
            timeline.lineIndex = i;
            timeline.Take(record.Lines[i]);
        }
        if (timeline.captions.Count > 0 || timeline.steps.Count == 0) timeline.Add("Ende der Aufzeichnung");
        return timeline.steps;
    }

    /// <summary>
    /// If the header names a seat more than once, the last entry counts; a missing or empty name
    /// becomes the seat number, as in "Platz 2".
    /// </summary>
    private string NameOf(int seat) =>
        record.Header.Seats.LastOrDefault(s => s.Seat == seat)?.Name is { Length: > 0 } name ? name : $"Platz {seat}";

    private void Take(RecordLine line)
    {
        switch (line)
        {
            case DealLine d:
                if (d.GameRound != gameRound) stake = GameControll.StartPoints;
                gameRound = d.GameRound;
                hands = d.Hands.ToDictionary(h => h.Key, h => h.Value.Select(c => CardNames.IdOf(c)!.Value).ToList());
                schlag = farbe = CardIds.None;
                (schlagSeat, farbeSeat) = (d.SchlagSeat, d.FarbeSeat);
                table.Clear();
                break;
            case SchlagLine s:
                (schlag, schlagSeat) = (s.Number, s.Seat);
                NoteAnnouncement();
                break;
            case FarbeLine f:
                (farbe, farbeSeat) = (f.Color, f.Seat);
                NoteAnnouncement();
                break;
            case WithdrawLine w:
                if (w.What == "schlag") schlag = CardIds.None; else farbe = CardIds.None;
                break;
            case ExchangeAskedLine e: captions.Add($"{ExchangeName(e.Kind)}: {NameOf(e.Seat)} wird gefragt"); break;
            case ExchangeAcceptedLine e:
                captions.Add($"{ExchangeName(e.Kind)} angenommen");
                schlag = farbe = CardIds.None;
                (schlagSeat, farbeSeat) = (e.SchlagSeat, e.FarbeSeat);
                break;
            case BietenLine b:
                // Analysed, a raise and its answer make a step of their own after the game round's first.
                if (Analysed) ShowRoundStart();
                captions.Add($"{b.By} (Team {b.Team}) bietet");
                break;
            case HaltenLine h:
                stake = h.Stake;
                TellNote();
                captions.Add($"Gehalten: es geht um {h.Stake} Punkte");
                AddAnswer(h.GameRound);
                break;
            case GehenLine g:
                TellNote();
                captions.Add($"Gegangen: Team {g.Team} bekommt die Punkte");
                AddAnswer(g.GameRound);
                break;
            case EsGehenDie4Line e:
                if (Analysed) ShowRoundStart();
                stake = e.Stake;
                captions.Add("Es gehen die 4");
                break;
            case CardLine c:
                ShowRoundStart();
                if (hands.TryGetValue(c.Seat, out var hand)) hand.Remove(CardNames.IdOf(c.Card)!.Value);
                table.Add((c.Seat, CardNames.IdOf(c.Card)!.Value));
                if (!Analysed) break;
                TellNote();
                Add($"Runde {c.GameRound} · Stich {c.Trick}");
                break;
            case TrickLine t when Analysed:
                // The trick's last card shows its winner at once.
                var last = steps[^1];
                steps[^1] = last with
                {
                    Winner = t.Winner, Line = lineIndex,
                    Caption = string.Join("\n", new[] { last.Caption, $"Stich an {NameOf(t.Winner)} (Team {t.Team})" }.Where(c => c.Length > 0)),
                };
                table.Clear();
                break;
            case TrickLine t:
                captions.Insert(0, $"Stich an {NameOf(t.Winner)} (Team {t.Team})");
                Add($"Runde {t.GameRound} · Stich {t.Trick}", t.Winner);
                table.Clear();
                break;
            case ResultLine r:
                ShowRoundStart();
                totals = r.Totals;
                captions.Insert(0, $"Team {r.Team} gewinnt die Runde: {r.Points} Punkte" + (r.Refused ? " (Bieten nicht gehalten)" : ""));
                Add($"Runde {r.GameRound} · Ergebnis");
                roundShown = false;
                break;
            case VoidLine v:
                captions.Add($"Runde {v.GameRound} zählt nicht und wird neu gegeben");
                table.Clear();
                roundShown = false;
                break;
            case SeatLine s: captions.Add(s.Computer ? $"Der Computer spielt jetzt für {NameOf(s.Seat)}" : $"{s.Name} spielt wieder selbst"); break;
            case EndLine e:
                totals = e.Totals;
                captions.Insert(0, $"Team {e.Winner} hat das Spiel gewonnen!");
                Add("Spielende");
                break;
        }
    }

    private static string ExchangeName(string kind) => kind == "schlagtausch" ? "Schlagtausch" : "Schönere";

    /// <summary>Analysed, the answer to a raise is a step of its own.</summary>
    private void AddAnswer(int round)
    {
        if (Analysed) Add($"Runde {round} · Bieten");
    }

    /// <summary>The analysis' word on the decision of the current line, for the next step.</summary>
    private void TellNote()
    {
        if (!notes.TryGetValue(lineIndex, out var note)) return;
        captions.Add(AnalysisText.Caption(note, NameOf(note.Seat)));
        shownNotes.Add(note);
    }

    private void NoteAnnouncement()
    {
        if (notes.TryGetValue(lineIndex, out var note)) announcementNotes.Add(note);
    }

    /// <summary>The first card or the result of a game round shows its hands as dealt, with the announcement.</summary>
    private void ShowRoundStart()
    {
        if (roundShown) return;
        roundShown = true;
        captions.Insert(0, $"Schlag sagt {NameOf(schlagSeat)} an, Farbe {NameOf(farbeSeat)}");
        captions.InsertRange(1, announcementNotes.Select(n => AnalysisText.Caption(n, NameOf(n.Seat))));
        shownNotes.AddRange(announcementNotes);
        announcementNotes.Clear();
        Add($"Runde {gameRound}");
    }

    private void Add(string title, int winner = CardIds.None)
    {
        steps.Add(new ReplayStep
        {
            Title = title,
            Hands = hands.ToDictionary(h => h.Key, h => (IReadOnlyList<int>)h.Value.ToList()),
            Table = table.ToList(),
            Winner = winner,
            Schlag = schlag,
            Farbe = farbe,
            Stake = stake,
            Totals = totals.ToArray(),
            Caption = string.Join("\n", captions),
            Line = lineIndex,
            Notes = shownNotes.ToList(),
        });
        captions.Clear();
        shownNotes.Clear();
    }
}
