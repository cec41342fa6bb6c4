using Brisolo.Game.Cards;

namespace Brisolo.Game.Shell;

/// <summary>What the card gallery tells a player about the cards: their order, the Weli, and what Schlag, Rechter and
/// Guter mean, each shown on an example.</summary>
public static class CardGalleryText
{
    public const string Title = "<b>Kartengalerie</b>";

    public const string Cards =
        "Gespielt wird mit <b>33 Karten</b>: vier Farben zu je acht Karten, von oben nach unten Ass, König, Ober, Unter, "
        + "Zehn, Neun, Acht und Sieben, dazu der <b>Weli</b>. Er hat den Wert Sechs und ist die kleinste Schell-Karte – "
        + "oder, wenn der Raum es so will, der kleinste Trumpf.";

    public const string Announcements =
        "Vor jeder Runde werden ein <b>Schlag</b> (ein Wert) und eine <b>Trumpffarbe</b> angesagt. Dann gilt im Stich, "
        + "von der stärksten Karte an:";

    public const string Guter =
        "<color=#FFB100><b>Guter</b></color>: die Trumpfkarte eine Stufe über dem Schlag; ist das Ass der Schlag, die "
        + "Trumpf-Sieben. Er sticht sogar den Rechten.";

    public const string Rechter = "<color=#FFB100><b>Rechter</b></color>: der Schlag in der Trumpffarbe.";

    public const string Schlag =
        "<color=#FFB100><b>Schlag</b></color>: jede Karte mit dem angesagten Wert. Von zwei Schlägen sticht der, der "
        + "zuerst im Stich lag. Danach kommen die Trümpfe, dann die ausgespielte Farbe.";

    public const string Example = "<b>Beispiel</b>: Schlag Ober, Trumpf Herz";

    /// <summary>The example's cards with the role each has under it: Herz-König, Herz-Ober, Eichel-Ober, Laub-Ober.</summary>
    public static readonly IReadOnlyList<(int CardId, string Role)> ExampleCards =
        [(CardIds.IdOf(0, 13), "Guter"), (CardIds.IdOf(0, 12), "Rechter"), (CardIds.IdOf(3, 12), "Schlag"), (CardIds.IdOf(1, 12), "Schlag")];
}
