using System.Text.Json.Serialization;
using Brisolo.Game.Cards;
using Brisolo.Rules.Meister;

namespace Brisolo.Game.Records;

/// <summary>
/// What the analysis found for one decision: how often the seat's team takes the game round with the choice made and
/// with the best choice, each judged by Meister from what that seat had seen at the moment (never from the open hands).
/// Going after a raise ends the game round; it counts as the chance at which holding would bring as many points.
/// </summary>
public sealed record DecisionNote(int Line, int GameRound, int Trick, int Seat, DecisionKind Kind, int Choice, double ChoiceShare,
    int Best, double BestShare, int Options)
{
    /// <summary>A decision that gives away more chance than this is a mistake.</summary>
    public const double MistakeLoss = 0.15;
    /// <summary>A decision within this of the best counts as accurate: closer than the sampled deals can tell.</summary>
    public const double CloseEnough = 0.05;

    [JsonIgnore] public double Loss => Math.Max(0, BestShare - ChoiceShare);
    [JsonIgnore] public bool IsMistake => Loss > MistakeLoss;
    /// <summary>There was more than one thing the seat could do.</summary>
    [JsonIgnore] public bool HadChoice => Options > 1;
}

/// <summary>The analysis of a whole record: a note for each decision that could be judged.</summary>
public sealed record MatchAnalysis(IReadOnlyList<DecisionNote> Notes)
{
    /// <summary>The share of the seat's decisions with a choice that came within <see cref="DecisionNote.CloseEnough"/>
    /// of the best; null for a seat that never had a choice.</summary>
    public double? Accuracy(int seat)
    {
        var decided = Notes.Where(n => n.Seat == seat && n.HadChoice).ToList();
        return decided.Count == 0 ? null : (double)decided.Count(n => n.Loss <= DecisionNote.CloseEnough) / decided.Count;
    }

    public IReadOnlyList<DecisionNote> MistakesOf(int seat) => Notes.Where(n => n.Seat == seat && n.IsMistake).ToList();
}

/// <summary>
/// Analyses a record decision by decision with Meister at its full number of deals and without a time box, so the
/// figures depend on the record alone; the decisions are judged side by side on <paramref name="workers"/> threads.
/// </summary>
public static class RecordAnalyzer
{
    public const int Worlds = MeisterOptions.DefaultWorlds;
    private const int Seed = 29;

    /// <param name="record">The record.</param>
    /// <param name="workers">Threads to judge on.</param>
    /// <param name="progress">Told of each decision judged: how many are done, of how many.</param>
    /// <param name="cancel">Ends the analysis early (leaving the replay).</param>
    /// <param name="failed">Decisions the search could not judge (none fitted what the seat saw): left without a note.</param>
    public static MatchAnalysis Analyse(MatchRecordFile record, int workers, Action<int, int>? progress, CancellationToken cancel, out int failed)
    {
        var decisions = RecordDecisions.Of(record);
        var meister = new MeisterPlayer(new MeisterOptions(Worlds, null, Seed));
        var notes = new DecisionNote?[decisions.Count];
        int done = 0;
        Parallel.For(0, decisions.Count, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, workers), CancellationToken = cancel }, i =>
        {
            notes[i] = Judge(meister, decisions[i]);
            progress?.Invoke(Interlocked.Increment(ref done), decisions.Count);
        });
        failed = notes.Count(n => n == null);
        return new MatchAnalysis(notes.OfType<DecisionNote>().ToList());
    }

    private static DecisionNote? Judge(MeisterPlayer meister, RecordDecision d)
    {
        var shares = d.Kind switch
        {
            DecisionKind.Card => meister.JudgeCards(d.Sight),
            DecisionKind.Schlag => meister.JudgeSchlag(d.Sight, d.Choice),
            DecisionKind.Farbe => meister.JudgeTrumpf(d.Sight, d.Choice),
            _ => AnswerShares(meister, d),
        };
        if (shares.Worlds == 0 || shares.Choices.All(c => c.Choice != d.Choice)) return null;
        double chosen = shares.ShareOf(d.Choice);
        var best = shares.Best;
        // Of choices that are worth the same, the one made is the best.
        if (best.Share <= chosen) best = new ChoiceShare(d.Choice, chosen);
        return new DecisionNote(d.Line, d.GameRound, d.Trick, d.Seat, d.Kind, d.Choice, chosen, best.Choice, best.Share, shares.Choices.Count);
    }

    /// <summary>Holding plays the game round on at one point more; going gives the raising team its points, which
    /// (2c − 1)·(stake + 1) = −refusal turns into the chance c that holding would need to be worth as much, and which
    /// is no chance at all when it hands the other team the match.</summary>
    private static ChoiceShares AnswerShares(MeisterPlayer meister, RecordDecision d)
    {
        if (meister.HoldShare(d.Sight) is not { } hold) return new ChoiceShares([], 0);
        var terms = d.Answer;
        double go = terms.RefusalEndsMatch ? 0 : Math.Clamp((1 - (double)terms.RefusalPoints / (terms.Stake + 1)) / 2, 0, 1);
        return new ChoiceShares([new ChoiceShare(AnswerChoice.Halten, hold), new ChoiceShare(AnswerChoice.Gehen, go)], Worlds);
    }
}

/// <summary>What the replay says of a decision, in German: "Herz-Ass: 31 % – besser Schell-Sieben: 72 %".</summary>
public static class AnalysisText
{
    public const string MistakeColor = "#FF7A6B";

    /// <summary>The choice and its chance, and the better choice where there was one worth a whole point more.</summary>
    public static string Of(DecisionNote note)
    {
        string text = $"{ChoiceName(note.Kind, note.Choice)}: {Percent(note.ChoiceShare)} %";
        return Percent(note.BestShare) > Percent(note.ChoiceShare)
            ? $"{text} – besser {ChoiceName(note.Kind, note.Best)}: {Percent(note.BestShare)} %" : text;
    }

    /// <summary>The caption line of a decision in the replay, a mistake in red.</summary>
    public static string Caption(DecisionNote note, string seatName)
    {
        string line = $"{seatName} {Verb(note.Kind)} {Of(note)}";
        return note.IsMistake ? $"<color={MistakeColor}>Fehler – {line}</color>" : line;
    }

    /// <summary>Where a decision stands in the match: "Runde 2 · Stich 3", "Runde 2 · Ansage".</summary>
    public static string Where(DecisionNote note) =>
        note.Kind is DecisionKind.Schlag or DecisionKind.Farbe ? $"Runde {note.GameRound} · Ansage" : $"Runde {note.GameRound} · Stich {note.Trick}";

    public static string Accuracy(double? accuracy) => accuracy is { } a ? $"Genauigkeit {Percent(a)} %" : "Genauigkeit –";

    private static string Verb(DecisionKind kind) => kind == DecisionKind.Card ? "spielt" : "wählt";

    public static string ChoiceName(DecisionKind kind, int choice) => kind switch
    {
        DecisionKind.Card => CardGermanNames.Of(choice),
        DecisionKind.Schlag => "Schlag " + CardsController.cardNumberNames.GetValueOrDefault(choice, "?"),
        DecisionKind.Farbe => "Farbe " + (choice == CardIds.NichtsColor ? "Nichts" : CardGermanNames.Colors.ElementAtOrDefault(choice) ?? "?"),
        _ => choice == AnswerChoice.Halten ? "Halten" : "Gehen",
    };

    /// <summary>A share as the whole percent the player reads.</summary>
    public static int Percent(double share) => (int)Math.Round(100 * share);
}
