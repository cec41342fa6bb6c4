namespace Brisolo.Game.TableUI;

/// <summary>What the table says around a switch of announcers ("Schlagtausch") and a new deal ("Schönere").</summary>
public static class ExchangeTexts
{
    public const string WaitForAnswer = "Bitte warten bis Spielgegner eine Entscheidung getroffen hat";
    public const string SwitchAccepted = TableTexts.SwitchAccepted;
    public const string SwitchRefused = TableTexts.SwitchRefused;
    public const string BetterCardsAccepted = TableTexts.BetterCardsAccepted;
    public const string BetterCardsRefused = TableTexts.BetterCardsRefused;

    /// <summary>The switch question, by what the asked seat announces now.</summary>
    public static string SwitchQuestion(bool announcesFarbe) => Announces(announcesFarbe) + "\n<color=#FFB100>Schlagtausch</color>?";

    /// <summary>The better-cards question, by what the asked seat announces now.</summary>
    public static string BetterCardsQuestion(bool announcesFarbe) => Announces(announcesFarbe) + "\n<color=#FFB100>Schönere</color>?";

    private static string Announces(bool farbe) => farbe
        ? "Du sagst <color=#FFB100>Farbe</color> an."
        : "Du sagst <color=#FFB100>Schlag</color> an.";
}
