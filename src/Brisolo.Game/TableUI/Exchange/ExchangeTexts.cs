namespace Brisolo.Game.TableUI;

/// <summary>What the table says around a switch of announcers ("Schlagtausch") and a new deal ("Schönere").</summary>
public static class ExchangeTexts
{
    public const string WaitForAnswer = "Bitte warten bis Spielgegner eine Entscheidung getroffen hat";
    public const string SwitchAccepted = "Spieler hat Schlagtausch angenommen";
    public const string SwitchRefused = "Spieler hat Schlagtausch abgelehnt";
    public const string BetterCardsAccepted = "Spieler hat Schönere angenommen. Die Karten wurden neu gemischt.";
    public const string BetterCardsRefused = "Spieler hat Schönere abgelehnt";

    /// <summary>The switch question, by what the asked seat announces now.</summary>
    public static string SwitchQuestion(bool announcesFarbe) => Announces(announcesFarbe) + "\n<color=#FFB100>Schlagtausch</color>?";

    /// <summary>The better-cards question, by what the asked seat announces now.</summary>
    public static string BetterCardsQuestion(bool announcesFarbe) => Announces(announcesFarbe) + "\n<color=#FFB100>Schönere</color>?";

    private static string Announces(bool farbe) => farbe
        ? "Du sagst <color=#FFB100>Farbe</color> an."
        : "Du sagst <color=#FFB100>Schlag</color> an.";
}
