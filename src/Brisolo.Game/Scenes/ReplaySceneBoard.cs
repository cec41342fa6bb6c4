using Brisolo.Game.Cards;
using Brisolo.Game.Match;
using Brisolo.Game.Records;
using Brisolo.Platform.Engine;
using Brisolo.Platform.UI;

namespace Brisolo.Game.Scenes;

/// <summary>
/// The replay's table: shows one step of a record at a time, every hand open, and moves a step on or back by its
/// buttons and the arrow keys. A record that cannot be read shows why instead.
/// </summary>
public sealed partial class ReplayBoard : Component
{
    public const string TextNoFile = "Keine Aufzeichnung gewählt.";

    public Text? Txt_Title;
    public Text? Txt_Step;
    public Text? Txt_Announcement;
    public Image? Img_Trumpf;
    public Text? Txt_Score;
    public Text? Txt_Caption;
    /// <summary>By table position (0 in front, 1 opposite, 2 right, 3 left): the seat's name and its five card places.</summary>
    public Text?[] Txt_SeatNames = new Text?[4];
    public Image[][] L_HandCards = [[], [], [], []];
    /// <summary>By table position: the card that seat put on the table, and the mark of the trick's winner behind it.</summary>
    public Image?[] L_TableCards = new Image?[4];
    public GameObject?[] L_WinnerMarks = new GameObject?[4];
    public Button? BTN_Back;
    public Button? BTN_Forward;
    public GameObject? GO_Message;
    public Text? Txt_Message;
    /// <summary>The record file to show.</summary>
    public string? path;

    private IReadOnlyList<Sprite> cardPictures = [];
    private IReadOnlyList<Sprite> colorSymbols = [];
    private MatchRecordFile? record;
    private IReadOnlyList<ReplayStep> steps = [];

    /// <summary>The step shown, counted from 0.</summary>
    public int Index { get; private set; }
    public int StepCount => steps.Count;
    public ReplayStep? Current => Index < steps.Count ? steps[Index] : null;

    protected override void Awake()
    {
        cardPictures = Device.Resources.LoadAll<Sprite>(GameResources.CardPictures);
        colorSymbols = Device.Resources.LoadAll<Sprite>(GameResources.ColorSymbols);
    }

    protected override void Start() => Load(path);

    protected override void OnEnable() => Device.Input.UnhandledKey += OnKey;
    protected override void OnDisable() => Device.Input.UnhandledKey -= OnKey;

    /// <summary>Esc closes the list of mistakes in front, else goes back to the list of records; the arrows step while
    /// nothing is in front.</summary>
    private void OnKey(UiKey key)
    {
        if (key == UiKey.Escape)
        {
            if (GO_Mistakes?.activeSelf == true) ShowMistakes(false);
            else Device.Scenes.LoadScene(RecordListScene.Name);
            return;
        }
        if (GO_Mistakes?.activeSelf == true) return;
        if (key == UiKey.Right) Forward();
        else if (key == UiKey.Left) Back();
    }

    /// <summary>Reads the record and shows its first step, or the German reason it cannot be shown.</summary>
    public void Load(string? file)
    {
        if (file == null)
        {
            ShowMessage(TextNoFile);
            return;
        }
        try
        {
            record = RecordReader.Read(file);
            steps = ReplayTimeline.StepsOf(record);
        }
        catch (RecordException e)
        {
            Device.Log.Warning($"Replay of {file} refused: {e.Message}");
            ShowMessage(e.Message);
            return;
        }
        Device.Log.Info($"Replay of {file}: {steps.Count} steps");
        GO_Message?.SetActive(false);
        Show(0);
    }

    public void Forward() => Show(Index + 1);
    public void Back() => Show(Index - 1);

    private void ShowMessage(string message)
    {
        record = null;
        BTN_Analyse?.gameObject.SetActive(false);
        steps = [];
        if (Txt_Message != null) Txt_Message.text = message;
        GO_Message?.SetActive(true);
        Show(0);
    }

    private void Show(int index)
    {
        Index = Math.Clamp(index, 0, Math.Max(0, steps.Count - 1));
        if (BTN_Back != null) BTN_Back.interactable = Index > 0;
        if (BTN_Forward != null) BTN_Forward.interactable = Index < steps.Count - 1;
        var step = Current;
        int seats = record?.Header.Settings.NumberPlayers ?? 0;
        SetText(Txt_Title, step?.Title ?? "");
        SetText(Txt_Step, step == null ? "" : $"Schritt {Index + 1} von {steps.Count}");
        SetText(Txt_Announcement, step == null ? "" : $"Schlag: {NumberName(step.Schlag)} · Trumpf:");
        if (Img_Trumpf != null)
        {
            Img_Trumpf.enabled = step is { Farbe: >= 0 } && step.Farbe < colorSymbols.Count;
            if (Img_Trumpf.enabled) Img_Trumpf.sprite = colorSymbols[step!.Farbe];
        }
        SetText(Txt_Score, step == null ? "" : $"Einsatz {step.Stake} · Stand {step.Totals[0]}:{step.Totals[1]}");
        SetText(Txt_Caption, step?.Caption ?? "");
        for (int position = 0; position < 4; position++) ShowPosition(position, step, seats);
        ShowAnalysis(step, seats);
    }

    private void ShowPosition(int position, ReplayStep? step, int seats)
    {
        int seat = SeatAt(position, seats);
        var hand = seat > 0 && step != null && step.Hands.TryGetValue(seat, out var cards) ? cards : [];
        SetText(Txt_SeatNames[position], seat > 0 && record != null ? $"{NameOf(seat)} · Team {SeatRules.TeamOf(seat)}" : "");
        for (int slot = 0; slot < L_HandCards[position].Length; slot++)
            ShowCard(L_HandCards[position][slot], slot < hand.Count ? hand[slot] : CardIds.None);
        var played = step?.Table.FirstOrDefault(p => p.Seat == seat);
        ShowCard(L_TableCards[position], seat > 0 && played is { Seat: > 0 } p ? p.CardId : CardIds.None);
        L_WinnerMarks[position]?.SetActive(seat > 0 && step?.Winner == seat);
    }

    private string NameOf(int seat) =>
        record?.Header.Seats.LastOrDefault(s => s.Seat == seat) is { } s ? s.Name + (s.Computer ? " (Computer)" : "") : $"Platz {seat}";

    /// <summary>Seat 1 sits in front; with two seats the other sits opposite.</summary>
    private static int SeatAt(int position, int seats)
    {
        for (int seat = 1; seat <= seats; seat++)
            if (SeatRules.TablePosition(seat, 1, seats) == position) return seat;
        return 0;
    }

    private static string NumberName(int number) => CardsController.cardNumberNames.GetValueOrDefault(number, "–");

    private void ShowCard(Image? image, int cardId)
    {
        if (image == null) return;
        image.gameObject.SetActive(cardId >= 0 && cardId < cardPictures.Count);
        if (image.gameObject.activeSelf) image.sprite = cardPictures[cardId];
    }

    private static void SetText(Text? text, string value)
    {
        if (text != null) text.text = value;
    }
}
