using Brisolo.Platform.Engine;

namespace Brisolo.Game.Scenes;

/// <summary>A chance a player at the table takes at most once a game round: drawn the first time it is asked in the game
/// round, so however often the table is looked at the answer stays until it is spent.</summary>
public struct GameRoundDraw
{
    /// <summary>How often the bots that play whole matches announce "Nichts", and take an announcement back.</summary>
    public const float NichtsChance = 0.05f, WithdrawChance = 0.25f;

    private int drawnFor;
    private bool due;

    public bool IsDue(GameRandom random, int gameRound, float chance)
    {
        if (drawnFor != gameRound)
        {
            drawnFor = gameRound;
            due = chance > 0 && random.Value < chance;
        }
        return due;
    }

    /// <summary>Taken: not again in this game round.</summary>
    public void Spend() => due = false;
}
