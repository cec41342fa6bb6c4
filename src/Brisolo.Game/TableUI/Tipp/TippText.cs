using Brisolo.Game.Cards;
using Brisolo.Rules.Stark;

namespace Brisolo.Game.TableUI.Tipp;

/// <summary>What the Tipp says: the card by its German name and how often it took the trick, or why it is the tip.</summary>
public static class TippText
{
    public const string Computing = "Tipp: Ich überlege …";
    public const string Failed = "Leider gibt es gerade keinen Tipp.";

    /// <summary>"Herz-König", "Laub-Sieben", or "Weli".</summary>
    public static string CardName(int cardId) => CardGermanNames.Of(cardId);

    /// <summary>The card and how often it took the trick; a card that never took it comes with the reason it is the tip
    /// all the same: no card takes the trick, or the card that does costs the game round more often.</summary>
    public static string Of(CardAdvice advice)
    {
        string card = CardName(advice.CardId);
        // Judged on no sampled deal at all there is no share to tell.
        if (advice.Worlds == 0) return $"Tipp: {card}";
        int percent = Percent(advice.TrickShare);
        if (percent > 0) return $"Tipp: {card} – gewinnt den Stich in {percent} % der Fälle";
        return Percent(advice.BestTrickShare) == 0
            ? $"Tipp: Keine Karte gewinnt den Stich; {card} gibt am wenigsten her"
            : $"Tipp: {card} – gewinnt den Stich nicht, aber am häufigsten die Runde";
    }

    /// <summary>The share as the whole percent the player reads.</summary>
    private static int Percent(double share) => (int)Math.Round(100 * share);
}
