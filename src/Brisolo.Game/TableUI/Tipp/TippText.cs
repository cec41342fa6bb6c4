using Brisolo.Game.Cards;

namespace Brisolo.Game.TableUI.Tipp;

/// <summary>What the Tipp says: the card by its German name and how often it took the trick.</summary>
public static class TippText
{
    public const string Computing = "Tipp: Ich überlege …";
    public const string Failed = "Leider gibt es gerade keinen Tipp.";

    /// <summary>"Herz-König", "Laub-Sieben", or "Weli".</summary>
    public static string CardName(int cardId) => CardGermanNames.Of(cardId);

    public static string Of(int cardId, double trickShare) =>
        $"Tipp: {CardName(cardId)} – gewinnt den Stich in {Math.Round(100 * trickShare):0} % der Fälle";
}
