using Brisolo.Platform.UI;

namespace Brisolo.Game.TableUI;

/// <summary>What the table says while a raise is asked and answered. The stake named is the one after the raise; an
/// empty raiser's name gives the team form. Names are shown as typed, never read as markup.</summary>
public static class BietenTexts
{
    public const string Raised = TableTexts.Raised;
    public const string EsGehenDie4PartnerDecides = "Es gehen die 4.\nDein Mitspieler entscheidet ob Halten oder Gehen.\nBitte warten...";
    public const string EsGehenDie4OtherTeamDecides = "Es gehen die 4. Anderes Team muss entscheiden, ob halten oder gehen.\nBitte warten..";
    public const string Held = TableTexts.Held;
    public const string Refused = TableTexts.Refused;

    /// <summary>The raiser's partner waits.</summary>
    public static string PartnerRaised(string raiserName, int raiserTeam) => TableTexts.PartnerRaised(raiserName, raiserTeam);

    /// <summary>The title of the question: who raised to what, and whether to hold.</summary>
    public static string Question(string raiserName, int raiserTeam, int stake) => WhoRaised(raiserName, raiserTeam, stake) + "\nHalten?";

    /// <summary>The announcer of the asked team waits for the tip of its partner.</summary>
    public static string WaitForTip(string raiserName, int raiserTeam, int stake) =>
        WhoRaised(raiserName, raiserTeam, stake) + "\nDein Mitspieler gibt dir einen Tipp.\nBitte warten...";

    /// <summary>The seat that gave the tip waits for its partner's answer.</summary>
    public static string PartnerDecides(string raiserName, int raiserTeam, int stake) =>
        "Spieler <color=#EEA500>" + RichText.Escape(raiserName) + " (Team " + raiserTeam + ")</color> hat " + stake + " geboten.\nDein Mitspieler muss entscheiden.\nBitte warten...";

    /// <summary>The line with the partner's tip above the answer buttons.</summary>
    public static string PartnerSays(string partnerName, string tip) => "Spieler " + RichText.Escape(partnerName) + " sagt:\n<color=#EEA500>" + tip + "</color>";

    private static string WhoRaised(string raiserName, int raiserTeam, int stake) => raiserName.Length == 0
        ? "<color=#EEA500>Team " + raiserTeam + "</color> hat " + stake + " geboten."
        : "Spieler <color=#EEA500>" + RichText.Escape(raiserName) + " (Team " + raiserTeam + ")</color> hat " + stake + " geboten.";
}
