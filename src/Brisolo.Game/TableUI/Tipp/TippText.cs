using Brisolo.Game.Cards;
using Brisolo.Rules.Stark;

namespace Brisolo.Game.TableUI.Tipp;

/// <summary>What the Tipp says: the card by its German name, how often it takes the trick (or why it is the tip all
/// the same) and how often it wins the game round.</summary>
public static class TippText
{
    public const string Computing = "Tipp: Ich überlege …";
    public const string Failed = "Leider gibt es gerade keinen Tipp.";

    /// <summary>"Herz-König", "Laub-Sieben", or "Weli".</summary>
    public static string CardName(int cardId) => CardGermanNames.Of(cardId);

    /// <summary>The card, how often it takes the trick and how often it wins the game round; a card that never takes
    /// the trick comes with the reason it is the tip all the same: no card takes the trick, or the card that does costs
    /// the game round more often.</summary>
    public static string Of(CardAdvice advice)
    {
        string card = CardName(advice.CardId);
        // Judged on no sampled deal at all there is no share to tell.
        if (advice.Worlds == 0) return $"Tipp: {card}";
        int percent = Percent(advice.TrickShare), round = Percent(advice.GameRoundShare);
        if (percent > 0) return $"Tipp: {card} – gewinnt den Stich in {percent} %, die Runde in {round} % der Fälle";
        return Percent(advice.BestTrickShare) == 0
            ? $"Tipp: Keine Karte gewinnt den Stich; {card} gibt am wenigsten her und gewinnt die Runde in {round} %"
            : $"Tipp: {card} – gewinnt den Stich nicht, aber am häufigsten die Runde: in {round} %";
    }

    /// <summary>The share as the whole percent the player reads.</summary>
    private static int Percent(double share) => (int)Math.Round(100 * share);
}
