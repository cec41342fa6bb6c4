using Brisolo.Platform.UI;
using Brisolo.Rules;

namespace Brisolo.Game.Match;

/// <summary>
/// What the table always shows, whatever overlay comes and goes: the stake, the match score with the target, and while
/// four go the line that says so and why. They follow the match each frame, so no path that changes the totals (a
/// scored game round, a late joiner's catch-up) can leave them behind.
/// </summary>
public sealed partial class ControllerUI
{
    /// <summary>The match score, team 1 first, with the target points.</summary>
    public Text? Txt_Score;
    /// <summary>The line under the opposite seat that tells every player that four go, and why; its parent is its box.</summary>
    public Text? Txt_EsGehenDie4;

    private (int Team1, int Team2, int Target) shownScore = (-1, -1, -1);

    public static string StakeText(int points) => "Einsatz " + points;

    public static string ScoreText(int team1, int team2, int target) => "Stand " + team1 + ":" + team2 + " · Ziel " + target;

    /// <summary>Four go: the struck team leads by four or more and must hold four, or the other team scores.</summary>
    public static string EsGehenDie4Text(int struckTeam, int struckTotal, int otherTotal, int pointsIfNot4) =>
        "<color=#FFB100>Es gehen die 4:</color> Team " + struckTeam + " ist gestrichen und führt " + struckTotal + ":" + otherTotal + ".\n"
        + "Team " + struckTeam + " hält 4, oder Team " + (struckTeam == 1 ? 2 : 1) + " bekommt " + pointsIfNot4 + " Punkte.";

    protected override void Update()
    {
        if (Match is not { } match) return;
        RefreshScore(match);
        bool fourGo = match.esGehenDie4;
        if (Txt_EsGehenDie4?.gameObject.Parent is not { } line || line.activeSelf == fourGo) return;
        if (fourGo) Txt_EsGehenDie4.text = EsGehenDie4LineFor(match);
        line.SetActive(fourGo);
    }

    private void RefreshScore(GameControll match)
    {
        var score = (match.TeamTotal(1), match.TeamTotal(2), match.maxPoints);
        if (Txt_Score == null || score == shownScore) return;
        shownScore = score;
        Txt_Score.text = ScoreText(score.Item1, score.Item2, score.maxPoints);
    }

    /// <summary>The struck team is the one that leads: the other is at most at the target minus five.</summary>
    private string EsGehenDie4LineFor(GameControll match)
    {
        int total1 = SC_PointsDashboardUI?.TotalTeam1 ?? match.TeamTotal(1), total2 = SC_PointsDashboardUI?.TotalTeam2 ?? match.TeamTotal(2);
        int struck = ScoreRules.IsGestrichen(total1, match.maxPoints) && total1 >= total2 ? 1 : 2;
        return struck == 1
            ? EsGehenDie4Text(1, total1, total2, match.setting_PointsIfNot4)
            : EsGehenDie4Text(2, total2, total1, match.setting_PointsIfNot4);
    }
}
