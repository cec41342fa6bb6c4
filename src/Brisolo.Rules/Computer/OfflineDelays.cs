namespace Brisolo.Rules.Computer;

/// <summary>How long a computer-controlled seat seems to think, in whole seconds, so the table looks natural.</summary>
public static class OfflineDelays
{
    public const int LastTrick = 5;

    /// <summary>1..3 seconds before a card; 1 second in the fifth trick, where there is nothing left to think about.</summary>
    public static int CardPlay(int trickNumber, RandomRange random) => trickNumber == LastTrick ? 1 : random(1, 4);

    /// <summary>2..3 seconds before answering a raise, tipping, answering an exchange or announcing after a switch.</summary>
    public static int Answer(RandomRange random) => random(2, 4);
}
