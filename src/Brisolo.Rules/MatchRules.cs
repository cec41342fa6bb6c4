namespace Brisolo.Rules;

/// <summary>The eight settings a match is played under.</summary>
public readonly record struct MatchRules(bool IsBlindWatten, int NumberPlayers, int SettingPointsMax, bool WeliHasGueten,
    int PointsIfNot4, bool BeiGutenZugeben, bool WeliIsTrumpf, bool CanChooseNothing)
{
    /// <summary>The settings of a room that sets none of them.</summary>
    public static MatchRules Default => new(true, 2, 15, false, 3, true, false, true);
}

/// <summary>The stake, striking, es gehen die 4, the end of a game round and of the match.</summary>
public static class ScoreRules
{
    /// <summary>Points at stake at the start of every game round.</summary>
    public const int StartPoints = 2;
    /// <summary>Tricks that win a game round.</summary>
    public const int TricksToWin = 3;
    /// <summary>A team this close to the target (or closer) is struck and may not raise.</summary>
    public const int GestrichenMargin = 2;
    /// <summary>While a struck team is in play and one team leads by this much, four go.</summary>
    public const int EsGehenDie4Lead = 4;
    /// <summary>The stake while the struck team is asked to hold four.</summary>
    public const int EsGehenDie4Stake = 3;

    public static bool IsGestrichen(int teamTotal, int maxPoints) => teamTotal >= maxPoints - GestrichenMargin;

    /// <summary>A team is struck and the totals lie four or more apart.</summary>
    public static bool EsGehenDie4(int total1, int total2, int maxPoints) =>
        Math.Abs(total2 - total1) >= EsGehenDie4Lead && (IsGestrichen(total1, maxPoints) || IsGestrichen(total2, maxPoints));

    /// <summary>Team number (1 or 2) that has three tricks, or −1.</summary>
    public static int GameRoundWinner(int tricks1, int tricks2)
    {
        int won = CardIds.None;
        if (tricks1 >= TricksToWin) won = 1;
        if (tricks2 >= TricksToWin) won = 2;
        return won;
    }

    /// <summary>Team number whose total reached the target, the later team when both did; −1 while none has.</summary>
    public static int MatchWinner(int total1, int total2, int maxPoints)
    {
        int won = CardIds.None;
        if (total1 >= maxPoints) won = 1;
        if (total2 >= maxPoints) won = 2;
        return won;
    }

    /// <summary>What the raising team scores when its raise is refused: the stake, or the setting's points when four go
    /// and the raise to four was refused.</summary>
    public static int RefusalPoints(int stake, bool esGehenDie4, int pointsIfNot4) =>
        esGehenDie4 && stake == EsGehenDie4Stake ? pointsIfNot4 : stake;
}
