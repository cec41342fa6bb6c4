using Brisolo.Rules.Computer;

namespace Brisolo.Rules;

/// <summary>
/// The texts one device may put on another's table through a match message: the table's own words, with at most a
/// seat's name or team put in. The room refuses any other text, and a device drops one that reaches it, so no player
/// can write on another's screen.
/// </summary>
public static class TableTexts
{
    public const string ChooseSchlag = "Tippe auf eine Karte um <color=#FFB100>Schlag</color> zu wählen";
    public const string ChooseFarbe = "Tippe auf eine Karte um <color=#FFB100>Farbe</color> zu wählen";
    public const string WaitForSchlagToChooseFarbe = "Du darfst Farbe wählen sobald dein Spielgegner Schlag gewählt hat.\nBitte warten...";

    public const string SwitchAccepted = "Spieler hat Schlagtausch angenommen";
    public const string SwitchRefused = "Spieler hat Schlagtausch abgelehnt";
    public const string BetterCardsAccepted = "Spieler hat Schönere angenommen. Die Karten wurden neu gemischt.";
    public const string BetterCardsRefused = "Spieler hat Schönere abgelehnt";

    public const string Raised = "<color=#EEA500>Du hast geboten.</color>\nBitte warten.";
    public const string Held = "Team hat <color=#FFB100>Bieten angenommen</color>";
    public const string Refused = "Team hat <color=#FFB100>Bieten abgelehnt</color>";

    /// <summary>The raiser's partner waits. The name is shown as typed: its angle brackets become the tags that draw
    /// them, so a name can open no markup of its own.</summary>
    public static string PartnerRaised(string raiserName, int raiserTeam) =>
        "Spieler <color=#EEA500>" + AsTyped(raiserName) + " (Team " + raiserTeam + ")</color> hat geboten, bitte warten";

    private static string AsTyped(string name) => string.Concat(name.Select(c => c switch { '<' => "<lt>", '>' => "<gt>", _ => c.ToString() }));

    /// <summary>The tips one seat of the asked team gives its partner: a human's three and the computer's.</summary>
    public static readonly IReadOnlyList<string> Tips =
        [RaiseRules.TipHold, RaiseRules.TipNothing, RaiseRules.TipUnsure, RaiseRules.TipNotHold];

    /// <summary>The names computer-controlled seats play under.</summary>
    public static readonly IReadOnlyList<string> ComputerNames =
    [
        "Crescentia", "Dorothea", "Emerentia", "Filomena", "Genoveva", "Kunigunde", "Ludmilla", "Ottilie", "Scholastika",
        "Zita", "Ambros", "Baptist", "Kassian", "Cosmas", "Pangraz", "Silvester", "Stanislaus", "Urban", "Walburg",
    ];

    /// <summary>A computer-controlled seat is named from the list, or nameless when a table has no list.</summary>
    public static bool IsComputerName(string name) => name.Length == 0 || ComputerNames.Contains(name);

    /// <summary>What the dialog of another device may say.</summary>
    public static bool IsDialog(string text) =>
        text is SwitchAccepted or SwitchRefused or BetterCardsAccepted or BetterCardsRefused or Held;

    /// <summary>What the choose prompt of another device may say.</summary>
    public static bool IsChoosePrompt(string text) => text is ChooseSchlag or ChooseFarbe;
}
