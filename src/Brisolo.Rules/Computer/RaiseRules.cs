namespace Brisolo.Rules.Computer;

/// <summary>What a computer-controlled seat knows when it considers raising before it plays.</summary>
public readonly record struct RaiseSituation(
    bool BietenIsAllowed, bool EsGehenDie4, bool CurrPoints4, int CardsOnTable, int PlayerNr,
    bool IsBlind, int OwnTeamScore, int OtherTeamScore, int TrickNumber);

/// <summary>What a computer-controlled seat knows when its team is asked to hold a raise.</summary>
public readonly record struct AnswerSituation(int OwnTeamScore, int OtherTeamScore, bool Gestrichen, bool EsGehenDie4, string? Tip);

/// <summary>When computer-controlled seats raise, how they answer a raise and what tip they give their partner.</summary>
public static class RaiseRules
{
    public const string TipHold = "Ja, ich würde halten";
    public const string TipNotHold = "Nein, ich würde nicht halten";
    public const string TipUnsure = "Ich bin mir nicht sicher";
    /// <summary>The negative tip a partner's answer takes into account; the computer's own negative tip reads differently.</summary>
    public const string TipNothing = "Nein, ich habe nichts";
    public const int TipBonus = 10;

    /// <summary>Roughly one play in six is considered for a raise; a seat that sees its cards raises on a bluff now and
    /// then, otherwise only with a clear lead in strength (a blind seat not before the third trick). An eager seat (soak
    /// runs that must raise on most rounds) raises whenever it may.</summary>
    public static bool ShouldRaise(RaiseSituation s, RandomRange random, bool eager = false)
    {
        if (!MayRaise(s)) return false;
        if (eager) return true;
        int a = random(0, 100);
        if (a > 17) return false;
        if (a <= 3 && !s.IsBlind) return true;
        if (s.OwnTeamScore <= s.OtherTeamScore) return false;
        int margin = random(10, 40);
        return s.OwnTeamScore - s.OtherTeamScore > margin && (!s.IsBlind || s.TrickNumber >= 3);
    }

    /// <summary>The seat's team may raise, four do not go, and the trick on the table is not complete.</summary>
    public static bool MayRaise(RaiseSituation s) =>
        s.BietenIsAllowed && !s.EsGehenDie4 && !s.CurrPoints4 && s.CardsOnTable <= s.PlayerNr - 1;

    /// <summary>Holds with the stronger cards (a partner's tip weighs 10), holds when struck outside es gehen die 4,
    /// holds two times in three when four go, and goes otherwise.</summary>
    public static bool ShouldHold(AnswerSituation s, RandomRange random)
    {
        if (s.OwnTeamScore + TipWeight(s.Tip) > s.OtherTeamScore) return true;
        if (s.Gestrichen && !s.EsGehenDie4) return true;
        if (s.EsGehenDie4) return random(0, 3) != 0;
        return false;
    }

    public static int TipWeight(string? tip) => tip?.Trim() switch
    {
        TipHold => TipBonus,
        TipNothing => -TipBonus,
        _ => 0,
    };

    /// <summary>The tip a computer-controlled seat that is not an announcer gives the partner who decides.</summary>
    public static string Tip(int ownTeamScore, int otherTeamScore, bool isBlind, bool offlineKnows)
    {
        if (isBlind && !offlineKnows) return TipUnsure;
        return ownTeamScore > otherTeamScore ? TipHold : TipNotHold;
    }
}
