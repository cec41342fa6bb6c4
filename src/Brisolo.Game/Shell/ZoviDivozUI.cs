using System.Globalization;
using Brisolo.Game.Scenes;
using Brisolo.Platform.Engine;
using Brisolo.Platform.Net;
using Brisolo.Platform.UI;

namespace Brisolo.Game.Shell;

/// <summary>
/// The score sheet for a match played with real cards: each team's column of entries and running sum, the line mark
/// close to the target, and the crown and win text once a team reaches it. Nothing of it outlives the scene.
/// </summary>
public sealed class ZoviDivozUI : Component
{
    public const string EntryTemplate = "Prefabs/Zovidivoz/Point";
    public const string UndoButtonName = "ButtonPointsUndo";
    public const string MinusButtonName = "ButtonMinus";
    public const string AnalyticsEvent = "Zovidivoz";
    /// <summary>A team this close to the target gets its line mark.</summary>
    public const int LineMargin = 2;
    /// <summary>Entries that took points off are written in red ink.</summary>
    private static readonly Rgba TakenOffColor = new(0.72f, 0.1f, 0.08f);

    public Text? TXT_SumTeam1;
    public Text? TXT_SumTeam2;
    public GameObject? GO_PointsTeam1;
    public GameObject? GO_PointsTeam2;
    public GameObject? GO_LineTeam1;
    public GameObject? GO_LineTeam2;
    public GameObject? GO_TextWon;
    public GameObject? GO_CrownTeam1;
    public GameObject? GO_CrownTeam2;
    public Button? GO_ButtonReset;
    public Button? GO_ButtonUndoTeam1;
    public Button? GO_ButtonUndoTeam2;
    public Button? GO_ButtonMinusTeam1;
    public Button? GO_ButtonMinusTeam2;
    public GameObject? GO_ButtonsPointsTeam1;
    public GameObject? GO_ButtonsPointsTeam2;
    public GameObject? Go_ChooseMaxPointsParent;
    public GameObject? GO_TextMaxPoints;
    /// <summary>The template of one entry: an object whose text is the amount it added.</summary>
    public string PFB_ZovidivozPoint = EntryTemplate;
    public readonly List<GameObject> L_PointsTeam1 = [];
    public readonly List<GameObject> L_PointsTeam2 = [];
    public int maxPoints = 15;
    public int sumTeam1;
    public int sumTeam2;

    protected override void Awake() => CheckDisconnections();

    protected override void Start()
    {
        GO_ButtonsPointsTeam1 = GO_ButtonUndoTeam1?.gameObject.Parent;
        GO_ButtonsPointsTeam2 = GO_ButtonUndoTeam2?.gameObject.Parent;
        ClearAll();
        Reset(false);
    }

    /// <summary>The sheet is for a table of real cards: the room's chat and the room service have no part in it.</summary>
    private void CheckDisconnections()
    {
        Device.Destroy(Device.Find(ChatOverlay.ObjectName));
        // A connection still being set up is dropped too, or it would finish behind the sheet's back.
        if (Device.Network.State != ClientState.Disconnected) Device.Network.Disconnect();
    }

    public void SetMaxPoints(int maxPoints)
    {
        this.maxPoints = maxPoints;
        SetText(GO_TextMaxPoints, "Ziel: " + Decimal(maxPoints));
        GO_TextMaxPoints?.SetActive(true);
        Go_ChooseMaxPointsParent?.SetActive(false);
        SetButtonsPointsInteractable(true);
    }

    public void AddPointsTeam1(int points) => AddPoints(Team1, points);
    public void AddPointsTeam2(int points) => AddPoints(Team2, points);
    public void UndoTeam1() => Undo(Team1);
    public void UndoTeam2() => Undo(Team2);

    /// <summary>Clears the sheet and asks for a target again; the reset button's flag also shows an advertisement.</summary>
    public void Reset(bool showInsterstitial)
    {
        ClearAll();
        GO_CrownTeam1?.SetActive(false);
        GO_CrownTeam2?.SetActive(false);
        GO_TextWon?.SetActive(false);
        GO_ButtonReset?.gameObject.SetActive(false);
        SetInteractable(GO_ButtonUndoTeam1, false);
        SetInteractable(GO_ButtonUndoTeam2, false);
        SetButtonsPointsInteractable(false);
        SetInteractable(GO_ButtonMinusTeam1, false);
        SetInteractable(GO_ButtonMinusTeam2, false);
        GO_TextMaxPoints?.SetActive(false);
        Go_ChooseMaxPointsParent?.SetActive(true);
        if (showInsterstitial) Advertising.ShowInterstitial(Device);
        Device.Analytics.Record(AnalyticsEvent, new Dictionary<string, string> { ["Reset"] = showInsterstitial.ToString() });
    }

    public void LeaveScene() => Device.Scenes.LoadScene(StartScene.Name);

    private bool IsWon => sumTeam1 >= maxPoints || sumTeam2 >= maxPoints;

    private void AddPoints(TeamSide team, int points)
    {
        if (IsWon) return;
        int previous = team.Sum;
        var entry = Device.Resources.Instantiate(PFB_ZovidivozPoint, team.Column);
        team.Entries.Add(entry);
        team.Sum = previous + points;
        string record = Decimal(points);
        SetInteractable(team.Minus, true);
        if (team.Sum <= 0)
        {
            // The entry keeps exactly what was taken off, so undoing it gives the previous sum back.
            team.Sum = 0;
            record = "-" + Decimal(previous);
            SetInteractable(team.Minus, false);
        }
        ShowEntry(entry, record);
        UpdateUI();
        SetInteractable(team.Undo, true);
        team.Column?.GetComponentInParent<ScrollList>()?.ScrollToBottom();
        if (team.Sum >= maxPoints) ShowWon(team);
    }

    private void ShowWon(TeamSide team)
    {
        team.Crown?.SetActive(true);
        SetText(GO_TextWon, $"Team {team.Number} hat gewonnen");
        GO_TextWon?.SetActive(true);
        GO_ButtonReset?.gameObject.SetActive(true);
        SetButtonsPointsInteractable(false);
        SetInteractable(GO_ButtonMinusTeam1, false);
        SetInteractable(GO_ButtonMinusTeam2, false);
        SetInteractable(team.Undo, true);
        SetInteractable(Other(team).Undo, false);
    }

    private void Undo(TeamSide team)
    {
        if (team.Entries.Count == 0) return;
        var entry = team.Entries[^1];
        team.Sum -= int.Parse(EntryText(entry), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
        team.Entries.RemoveAt(team.Entries.Count - 1);
        Device.Destroy(entry);
        UpdateUI();
        // After a win the other team's undo had been closed; it opens again (on an empty column it does nothing).
        SetInteractable(GO_ButtonUndoTeam2, true);
        SetInteractable(GO_ButtonUndoTeam1, true);
        if (team.Entries.Count == 0) SetInteractable(team.Undo, false);
        team.Crown?.SetActive(false);
        GO_TextWon?.SetActive(false);
        GO_ButtonReset?.gameObject.SetActive(false);
        SetButtonsPointsInteractable(true);
        SetInteractable(GO_ButtonMinusTeam1, sumTeam1 != 0);
        SetInteractable(GO_ButtonMinusTeam2, sumTeam2 != 0);
    }

    private void ClearAll()
    {
        foreach (var column in new[] { GO_PointsTeam1, GO_PointsTeam2 })
            foreach (var entry in column?.Children.ToArray() ?? []) Device.Destroy(entry);
        L_PointsTeam1.Clear();
        L_PointsTeam2.Clear();
        sumTeam1 = sumTeam2 = 0;
        UpdateUI();
    }

    private void UpdateUI()
    {
        if (TXT_SumTeam1 != null) TXT_SumTeam1.text = Decimal(sumTeam1);
        if (TXT_SumTeam2 != null) TXT_SumTeam2.text = Decimal(sumTeam2);
        SetLineTeam1Active(IsStruck(sumTeam1));
        SetLineTeam2Active(IsStruck(sumTeam2));
    }

    /// <summary>Struck ("gestrichen") close before the target; a total that reached it has won and is never struck.</summary>
    private bool IsStruck(int sum) => sum >= maxPoints - LineMargin && sum < maxPoints;

    private void SetLineTeam1Active(bool active) => GO_LineTeam1?.SetActive(active);
    private void SetLineTeam2Active(bool active) => GO_LineTeam2?.SetActive(active);

    /// <summary>The point buttons of both teams; their undo and minus buttons are left as they are.</summary>
    private void SetButtonsPointsInteractable(bool active)
    {
        foreach (var panel in new[] { GO_ButtonsPointsTeam1, GO_ButtonsPointsTeam2 })
            foreach (var child in panel?.Children ?? [])
                if (child.Name is not (UndoButtonName or MinusButtonName)) SetInteractable(child.GetComponent<Button>(), active);
    }

    private static void SetInteractable(Button? button, bool active)
    {
        if (button != null) button.interactable = active;
    }

    private static void SetText(GameObject? holder, string text)
    {
        if (holder?.GetComponentInChildren<Text>(includeInactive: true) is { } label) label.text = text;
    }

    private static string EntryText(GameObject entry) => entry.GetComponentInChildren<Text>(includeInactive: true)?.text ?? "0";

    private static void ShowEntry(GameObject entry, string record)
    {
        if (entry.GetComponentInChildren<Text>(includeInactive: true) is not { } label) return;
        label.text = record;
        if (record.StartsWith('-')) label.color = TakenOffColor;
    }

    private static string Decimal(int value) => value.ToString(CultureInfo.InvariantCulture);

    // The two teams' operations are mirror images: each works on one side's fields through this view of them.
    private TeamSide Team1 => new(this, 1);
    private TeamSide Team2 => new(this, 2);
    private TeamSide Other(TeamSide team) => team.Number == 1 ? Team2 : Team1;

    private readonly struct TeamSide(ZoviDivozUI sheet, int number)
    {
        public int Number => number;
        public int Sum
        {
            get => number == 1 ? sheet.sumTeam1 : sheet.sumTeam2;
            set { if (number == 1) sheet.sumTeam1 = value; else sheet.sumTeam2 = value; }
        }
        public List<GameObject> Entries => number == 1 ? sheet.L_PointsTeam1 : sheet.L_PointsTeam2;
        public GameObject? Column => number == 1 ? sheet.GO_PointsTeam1 : sheet.GO_PointsTeam2;
        public GameObject? Crown => number == 1 ? sheet.GO_CrownTeam1 : sheet.GO_CrownTeam2;
        public Button? Undo => number == 1 ? sheet.GO_ButtonUndoTeam1 : sheet.GO_ButtonUndoTeam2;
        public Button? Minus => number == 1 ? sheet.GO_ButtonMinusTeam1 : sheet.GO_ButtonMinusTeam2;
    }
}
