using Brisolo.Game.Records;
using Brisolo.Platform.Engine;
using Brisolo.Platform.Services;
using Brisolo.Platform.UI;

namespace Brisolo.Game.Scenes;

/// <summary>
/// "Analyse" in the replay: Meister judges every card, announcement and answer to a raise of the record from what its
/// seat had seen, on worker threads while the replay goes on, with its progress shown; the result is kept beside the
/// record, so a second look costs nothing. Analysed, the replay steps card by card, each decision's step says what it
/// was worth, mistakes show in red, and "Fehlerliste" (opened by itself at the end of the match) lists each seat's
/// mistakes and its accuracy; a mistake in the list leads to its step.
/// </summary>
public sealed partial class ReplayBoard
{
    public const string TextAnalyse = "Analyse";
    public const string TextMistakes = "Fehlerliste";
    public const string TextAnalysisFailed = "Die Analyse ist nicht gelungen.";
    public const string TextNoMistakes = "Keine Fehler";
    public const string TextExplained = "Fehler: mehr als 15 Punkte Gewinnchance verschenkt. Genauigkeit: Anteil der Entscheidungen, "
        + "die höchstens 5 Punkte unter der besten lagen. Jede Entscheidung ist mit dem Wissen des Platzes in dem Moment bewertet.";
    private static readonly Rgba MistakeFrame = new(1f, 0.48f, 0.42f);

    public Button? BTN_Analyse;
    public Text? Txt_Analyse;
    /// <summary>The progress bar's fill, as wide as the share of decisions judged; its parent is the bar's track.</summary>
    public Image? Img_AnalyseBar;
    public float analyseBarWidth;
    /// <summary>The list of each seat's mistakes, over the table.</summary>
    public GameObject? GO_Mistakes;
    public ScrollList? SC_Mistakes;
    /// <summary>By table position: the red frame behind a card that was a mistake.</summary>
    public GameObject?[] L_MistakeMarks = new GameObject?[4];

    private Task<(MatchAnalysis Analysis, int Failed)>? analysing;
    private CancellationTokenSource? cancelAnalysis;
    private int judged, toJudge;
    private bool listShownAtEnd;

    /// <summary>The record's analysis, once it is there.</summary>
    public MatchAnalysis? Analysis { get; private set; }

    public bool IsAnalysing => analysing is { IsCompleted: false };

    /// <summary>Starts the analysis, or opens the list of mistakes once it is done.</summary>
    public void OnClick_Analyse()
    {
        if (Analysis != null)
        {
            ShowMistakes(true);
            return;
        }
        if (record is not { } file || analysing != null) return;
        cancelAnalysis = new CancellationTokenSource();
        var cancel = cancelAnalysis.Token;
        var log = Device.Log;
        // One core stays with the window.
        int workers = Math.Max(1, Environment.ProcessorCount - 1);
        analysing = Task.Run(() => Analyse(file, workers, log, cancel), cancel);
        if (BTN_Analyse != null) BTN_Analyse.interactable = false;
        ShowProgress(0);
        Device.Log.Info($"Analysis of {file.Path} started on {workers} threads");
    }

    private (MatchAnalysis, int) Analyse(MatchRecordFile file, int workers, Logger log, CancellationToken cancel)
    {
        if (AnalysisCache.Read(file, log) is { } kept) return (kept, 0);
        var analysis = RecordAnalyzer.Analyse(file, workers, (done, total) =>
        {
            Volatile.Write(ref toJudge, total);
            Interlocked.Exchange(ref judged, Math.Max(done, Volatile.Read(ref judged)));
        }, cancel, out int failed);
        AnalysisCache.Write(file, analysis, log);
        return (analysis, failed);
    }

    /// <summary>Follows the analysis each frame and takes its result in on the main thread.</summary>
    protected override void Update()
    {
        if (analysing == null) return;
        if (!analysing.IsCompleted)
        {
            int total = Volatile.Read(ref toJudge);
            ShowProgress(total == 0 ? 0 : (float)Volatile.Read(ref judged) / total);
            return;
        }
        var done = analysing;
        analysing = null;
        if (!done.IsCompletedSuccessfully)
        {
            Device.Log.Error("The analysis of the record failed", done.Exception);
            SetText(Txt_Analyse, TextAnalysisFailed);
            ProgressBar?.SetActive(false);
            if (BTN_Analyse != null) BTN_Analyse.interactable = true;
            return;
        }
        var (analysis, failed) = done.Result;
        if (failed > 0) Device.Log.Warning($"The analysis left {failed} decisions unjudged: no deal fitted what the seat saw");
        Apply(analysis, failed);
    }

    protected override void OnDestroy() => cancelAnalysis?.Cancel();

    private void Apply(MatchAnalysis analysis, int failed)
    {
        Analysis = analysis;
        int line = Current?.Line ?? 0;
        steps = ReplayTimeline.StepsOf(record!, analysis);
        int mistakes = analysis.Notes.Count(n => n.IsMistake);
        SetText(Txt_Analyse, $"{mistakes} Fehler · {analysis.Notes.Count} Entscheidungen" + (failed > 0 ? $" · {failed} ohne Bewertung" : ""));
        ProgressBar?.SetActive(false);
        if (BTN_Analyse != null)
        {
            BTN_Analyse.interactable = true;
            if (BTN_Analyse.GetComponentInChildren<Text>() is { } label) label.text = TextMistakes;
        }
        BuildMistakeList(analysis);
        // The step that shows the same moment of the match, now counted card by card; the first stays the first.
        int index = 0;
        while (Index > 0 && index < steps.Count - 1 && steps[index].Line < line) index++;
        Show(index);
    }

    private void ShowProgress(float share)
    {
        SetText(Txt_Analyse, $"Analyse läuft … {(int)(100 * share)} %");
        if (Img_AnalyseBar == null) return;
        ProgressBar?.SetActive(true);
        var rect = Img_AnalyseBar.gameObject.Rect;
        rect.SizeDelta = rect.SizeDelta with { X = analyseBarWidth * share };
    }

    private GameObject? ProgressBar => Img_AnalyseBar?.gameObject.Parent;

    /// <summary>For each seat: its name, team and accuracy, then its mistakes, each leading to its step.</summary>
    private void BuildMistakeList(MatchAnalysis analysis)
    {
        if (SC_Mistakes == null || record == null) return;
        foreach (var row in SC_Mistakes.content.Children.ToList()) Device.Destroy(row);
        var content = SC_Mistakes.content;
        var rowPlace = Placement.At(Anchor.Top, System.Numerics.Vector2.Zero, new System.Numerics.Vector2(0, 64));
        for (int seat = 1; seat <= record.Header.Settings.NumberPlayers; seat++)
        {
            var heading = SceneWidgets.Line(content, $"Seat{seat}", $"<b>{RichText.Escape(NameOf(seat))}</b> · Team {SeatRules.TeamOf(seat)} · "
                + AnalysisText.Accuracy(analysis.Accuracy(seat)), 34, rowPlace, TextAlign.Left, SceneWidgets.Accent);
            heading.gameObject.Rect.SizeDelta = heading.gameObject.Rect.SizeDelta with { Y = 70 };
            var mistakes = analysis.MistakesOf(seat);
            if (mistakes.Count == 0) SceneWidgets.Line(content, $"Seat{seat}None", TextNoMistakes, 28, rowPlace, TextAlign.Left);
            foreach (var note in mistakes)
            {
                var target = note;
                SceneWidgets.Action(content, $"MistakeAt{note.Line}", $"{AnalysisText.Where(note)}: {AnalysisText.Of(note)}", () => JumpTo(target), rowPlace);
            }
        }
        SC_Mistakes.Refresh();
    }

    private void JumpTo(DecisionNote note)
    {
        int index = steps.ToList().FindIndex(s => s.Notes.Contains(note));
        ShowMistakes(false);
        if (index >= 0) Show(index);
    }

    /// <summary>Opens or closes the list of mistakes.</summary>
    public void ShowMistakes(bool shown) => GO_Mistakes?.SetActive(shown && Analysis != null);

    /// <summary>The red frames behind cards that were mistakes, and the list at the end of the match.</summary>
    private void ShowAnalysis(ReplayStep? step, int seats)
    {
        for (int position = 0; position < 4; position++)
        {
            int seat = SeatAt(position, seats);
            var played = step?.Table.FirstOrDefault(p => p.Seat == seat);
            bool mistake = seat > 0 && played is { Seat: > 0 } p
                && step!.Notes.Any(n => n is { Kind: DecisionKind.Card, IsMistake: true } && n.Seat == seat && n.Choice == p.CardId);
            L_MistakeMarks[position]?.SetActive(mistake);
        }
        bool atEnd = Analysis != null && Index == steps.Count - 1;
        if (atEnd && !listShownAtEnd) ShowMistakes(true);
        listShownAtEnd = atEnd;
    }

    /// <summary>The frame's colour, for the scene that builds it.</summary>
    public static Rgba MistakeColor => MistakeFrame;
}
