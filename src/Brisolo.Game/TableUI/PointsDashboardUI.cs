using System.Globalization;
using Brisolo.Game.Cards;
using Brisolo.Game.Match;
using Brisolo.Platform.Engine;
using Brisolo.Platform.Net;
using Brisolo.Platform.UI;

namespace Brisolo.Game.TableUI;

/// <summary>
/// The points of the match: one entry per won game round and team, the totals, the target, the struck lines, the
/// players' names, the last announcement, and at the end the winner with a countdown back to the room's "Start" scene.
/// </summary>
public sealed partial class PointsDashboardUI : Component
{
    public const string EntryTemplate = "Prefabs/PointsDashboard/Point";
    public const string AvatarUnlockCounterKey = "AVATAR_UNLOCK_COUNTER";
    public const float GameWonSeconds = 10f;

    public Text? Txt_Title;
    public Text? Txt_WonCounter;
    public float counter;
    public bool is_counting;
    /// <summary>The dashboard; the first child of its parent's parent is its backdrop.</summary>
    public GameObject? PointsDashboard;
    public GameObject? PointsTeam1;
    public GameObject? PointsTeam2;
    public GameObject? SumTeam1;
    public GameObject? SumTeam2;
    /// <summary>Its first child is the winner text.</summary>
    public GameObject? SectionGameWon;
    public GameObject? ButtonClose;
    public GameObject? ButtonOkay;
    public GameObject? LineGestrichen1;
    public GameObject? LineGestrichen2;
    public Text? Txt_TeamNames1;
    public Text? Txt_TeamNames2;
    public GameObject? GO_WinnerCrown1;
    public GameObject? GO_WinnerCrown2;
    /// <summary>Child 1 is the colour picture, child 2 the Schlag's name.</summary>
    public GameObject? GO_SectionLastColorAndNumber;
    public GameControll? gameControll;
    public int TotalTeam1;
    public int TotalTeam2;
    public Text? Txt_MaxPoints;
    /// <summary>How the last game round ended: who won it, how many points, and whether a raise was refused.</summary>
    public Text? Txt_RoundResult;
    public bool teamNamesSet1;
    public bool teamNamesSet2;

    /// <summary>Height of one entry in a team's list.</summary>
    public const float EntryHeight = 38f;

    protected override void Awake()
    {
        gameControll = Device.FindWithTag(GameControll.Tag)?.GetComponent<GameControll>();
        if (gameControll == null) Device.Log.Error("The points dashboard found no match controller");
        CleanTeamPlayerName();
        TotalTeam1 = TotalTeam2 = 0;
        SetTeamsSum();
        SetPointsDashboardActive(false);
        foreach (var list in new[] { PointsTeam1, PointsTeam2 })
            foreach (var entry in list?.Children.ToArray() ?? []) Device.Destroy(entry);
        LineGestrichen1?.SetActive(false);
        LineGestrichen2?.SetActive(false);
        if (Txt_MaxPoints != null && gameControll != null) Txt_MaxPoints.text = gameControll.maxPoints.ToString(CultureInfo.InvariantCulture);
        GO_SectionLastColorAndNumber?.SetActive(false);
    }

    public bool IsShowing => PointsDashboard?.activeSelf == true;

    /// <summary>The points button and the close buttons.</summary>
    public void SetPointsDashboardActive(bool active)
    {
        SetBackdropActive(active);
        PointsDashboard?.SetActive(active);
        if (!active) GO_SectionLastColorAndNumber?.SetActive(false);
    }

    /// <summary>The dashboard's close buttons: once it is gone, play goes on unless something else holds it.</summary>
    public void OnClick_Close()
    {
        SetPointsDashboardActive(false);
        gameControll?.controllerUI?.OnDashboardClosed();
    }

    /// <summary>As <see cref="SetPointsDashboardActive"/>, with the last announcement while this game round has one.</summary>
    public void SetPointsDashboardActiveInfo(bool active)
    {
        SetPointsDashboardActive(active);
        if (gameControll?.Deck is not { } deck || deck.cardCurrColor == CardIds.None || deck.cardCurrNumber == CardIds.None || deck.AnnouncementHidden) return;
        if (GO_SectionLastColorAndNumber is not { Children.Count: >= 3 } section) return;
        if (section.Children[1].GetComponent<Image>() is { } picture)
            picture.sprite = deck.lastCurrColor >= 0 && deck.lastCurrColor < deck.colorsSprites.Count ? deck.colorsSprites[deck.lastCurrColor] : null;
        if (section.Children[2].GetComponent<Text>() is { } label)
            label.text = CardsController.cardNumberNames.GetValueOrDefault(deck.lastCurrNumber, "");
        section.SetActive(true);
    }

    /// <summary>Team 1 or 2 won a game round worth the current stake: a new marked entry and the new totals.</summary>
    public void SetTeamsWon(int teamNr)
    {
        if (gameControll == null) return;
        HideAllWonOutlines();
        int points = gameControll.currentPoints;
        if (teamNr == 1) TotalTeam1 += points; else TotalTeam2 += points;
        AddEntry(teamNr == 1 ? PointsTeam1 : PointsTeam2, points);
        SetTeamsSum();
        CheckGestrichen();
    }

    private void AddEntry(GameObject? list, int points)
    {
        if (list == null) return;
        var entry = Device.Resources.Instantiate(EntryTemplate, list);
        entry.Rect.AnchoredPosition = new System.Numerics.Vector2(0, (list.Children.Count - 1) * EntryHeight);
        if (entry.GetComponentInChildren<Text>(includeInactive: true) is { } label) label.text = points.ToString(CultureInfo.InvariantCulture);
    }

    public void SetTeamsSum()
    {
        ShowSum(SumTeam1, TotalTeam1);
        ShowSum(SumTeam2, TotalTeam2);
    }

    private static void ShowSum(GameObject? sum, int total)
    {
        if (sum == null) return;
        sum.SetActive(true);
        if (sum.GetComponentInChildren<Text>(includeInactive: true) is { } label) label.text = total.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Only the latest win keeps its outline.</summary>
    public void HideAllWonOutlines()
    {
        foreach (var list in new[] { PointsTeam1, PointsTeam2 })
            foreach (var entry in list?.Children ?? [])
                foreach (var outline in entry.Children) outline.SetActive(false);
    }

    /// <summary>A team this close to the target is struck: its line shows, and when four go every seat learns its side.</summary>
    public void CheckGestrichen()
    {
        for (int team = 1; team <= 2; team++)
        {
            if (!CheckGestrichenTeam(team)) continue;
            // A team that reached the target has won: its total is no longer struck.
            (team == 1 ? LineGestrichen1 : LineGestrichen2)?.SetActive((team == 1 ? TotalTeam1 : TotalTeam2) < gameControll!.maxPoints);
            if (!CheckEsGehenDie4() || gameControll == null) continue;
            foreach (var seat in gameControll.TableSeats())
            {
                if (seat.View is not { } view) continue;
                if (seat.myTeamNr == team) view.RPC("RPC_SetGestrichen", true);
                else view.RPC("RPC_SetCurrPoints4", true);
            }
        }
    }

    public bool CheckGestrichenTeam(int teamnr) =>
        gameControll != null && ScoreRules.IsGestrichen(teamnr == 1 ? TotalTeam1 : TotalTeam2, gameControll.maxPoints);

    public bool CheckEsGehenDie4() =>
        gameControll != null && ScoreRules.EsGehenDie4(TotalTeam1, TotalTeam2, gameControll.maxPoints);

    public void SetRoundResult(int gameRound, int teamNr, int points, bool raiseRefused)
    {
        if (Txt_RoundResult == null) return;
        string team = "<color=#FFB100>Team " + teamNr + "</color>";
        Txt_RoundResult.text = "Runde " + gameRound + ": " + (raiseRefused
            ? "Bieten abgelehnt, " + team + " bekommt " + points + " Punkte."
            : team + " gewinnt " + points + " Punkte.");
    }

    /// <summary>Adds a player's name to the team's line; a line keeps the first two names.</summary>
    public void SetTeamPlayerName(int teamNr, string playerName)
    {
        var names = teamNr == 1 ? Txt_TeamNames1 : Txt_TeamNames2;
        if (names == null) return;
        bool full = teamNr == 1 ? teamNamesSet1 : teamNamesSet2;
        playerName = Platform.UI.RichText.Escape(playerName);
        if (names.text.Length == 0) names.text = playerName;
        else if (!full)
        {
            // The flag marks a line that holds two names; set with the first name, it kept a four-seat team's partner out.
            names.text += "\n" + playerName;
            if (teamNr == 1) teamNamesSet1 = true; else teamNamesSet2 = true;
        }
    }

    public void CleanTeamPlayerName()
    {
        if (Txt_TeamNames1 != null) Txt_TeamNames1.text = "";
        if (Txt_TeamNames2 != null) Txt_TeamNames2.text = "";
    }

    /// <summary>The end of the match: the winner, its crown and a countdown back to the room.</summary>
    public void ShowGameWon(int teamWon)
    {
        if (Txt_Title != null) Txt_Title.text = "Spiel Ende";
        ButtonClose?.SetActive(false);
        ButtonOkay?.SetActive(false);
        if (SectionGameWon is { Children.Count: > 0 } section && section.Children[0].GetComponent<Text>() is { } label)
            label.text = "Team " + teamWon + " hat das Spiel gewonnen!";
        SectionGameWon?.SetActive(true);
        counter = GameWonSeconds;
        is_counting = true;
        ShowCounter();
        if (gameControll?.OwnSeat() is { } own && SeatRules.TeamOf(own.SeatNumber) == teamWon)
            Device.Preferences.SetInt(AvatarUnlockCounterKey, Device.Preferences.GetInt(AvatarUnlockCounterKey, 0) - 1);
        GO_WinnerCrown1?.SetActive(teamWon == 1);
        GO_WinnerCrown2?.SetActive(teamWon != 1);
    }

    protected override void Update()
    {
        if (!is_counting) return;
        if (counter > 0)
        {
            counter -= Device.Time.DeltaTime;
            ShowCounter();
            return;
        }
        is_counting = false;
        OnClick_LoadLobby();
    }

    private void ShowCounter()
    {
        if (Txt_WonCounter != null) Txt_WonCounter.text = Countdown.Shown(counter);
    }

    /// <summary>The master client opens the room again and takes everyone back to the "Start" scene, with nothing of the
    /// match left for a new joiner to replay.</summary>
    public void OnClick_LoadLobby()
    {
        if (!Device.Network.IsMasterClient || Device.Network.CurrentRoom is not { } room) return;
        Device.Network.DestroyAll();
        room.IsOpen = true;
        room.IsVisible = true;
        Device.Network.LoadLevel(Scenes.StartScene.Name);
    }

    private void SetBackdropActive(bool active)
    {
        if (PointsDashboard?.Parent?.Parent is { Children.Count: > 0 } outer) outer.Children[0].SetActive(active);
    }
}
