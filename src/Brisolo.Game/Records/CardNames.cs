using Brisolo.Game.Cards;

namespace Brisolo.Game.Records;

/// <summary>
/// The stable text ids a record names cards and colours by: "herz-7" … "herz-14" for the colour and the number, "weli",
/// and "nichts" for an announced "Nichts". Colours 0..3 are herz, laub, schell, eichel, as the card pictures draw them.
/// </summary>
public static class CardNames
{
    public const string Weli = "weli";
    public const string Nichts = "nichts";
    private static readonly string[] Colors = ["herz", "laub", "schell", "eichel", Nichts];

    public static string Of(int cardId) => cardId switch
    {
        CardIds.Weli => Weli,
        CardIds.Nichts => Nichts,
        >= 0 and < CardIds.Weli => $"{Colors[CardIds.ColorOf(cardId)]}-{CardIds.NumberOf(cardId)}",
        _ => throw new ArgumentOutOfRangeException(nameof(cardId), cardId, "no card"),
    };

    public static string ColorName(int color) =>
        color >= 0 && color < Colors.Length ? Colors[color] : throw new ArgumentOutOfRangeException(nameof(color), color, "no colour");

    /// <summary>The card id of a text id, or null for a text that names no card.</summary>
    public static int? IdOf(string? name)
    {
        if (name == Weli) return CardIds.Weli;
        if (name == Nichts) return CardIds.Nichts;
        int dash = name?.IndexOf('-') ?? -1;
        if (dash < 0) return null;
        int color = Array.IndexOf(Colors, name![..dash]);
        if (color is < 0 or > 3 || !int.TryParse(name[(dash + 1)..], out int number)
            || number is < CardIds.LowestNumber or > CardIds.HighestNumber) return null;
        return CardIds.IdOf(color, number);
    }
}
