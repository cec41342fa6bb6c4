namespace Brisolo.Game.TableUI;

/// <summary>The regions a player may name in the profile, by region index; index 0 means no region.</summary>
public static class RegionNames
{
    public static readonly IReadOnlyList<string> All =
    [
        "", "Burggrafenamt", "Bozen", "Eisacktal", "Überetsch-Unterland", "Pustertal", "Salten-Schlern", "Wipptal",
        "Vinschgau", "Ahrntal", "Passeiertal", "Ultental", "Sarntal", "Grödnertal", "Eggental", "Etschtal", "Martelltal",
        "Schnalstal", "Suldental", "Österreich", "Schweiz", "Deutschland",
    ];

    /// <summary>The region's name, or null for 0 and for an index outside the table.</summary>
    public static string? Of(int region) => region > 0 && region < All.Count ? All[region] : null;
}
