namespace Brisolo.Rules;

/// <summary>
/// The roles cards take under one announcement of Schlag and trump colour: Guter, Rechter, Schlag card and trump.
/// A card is given by the colour and number it carries now (the Weli may carry the trump colour).
/// </summary>
public readonly record struct CardRoles(int Schlag, int Trumpf, bool WeliHasGueten)
{
    /// <summary>With the Weli as Schlag there is a Guter only under the weli_has_gueten rule.</summary>
    public bool GuterCounts => Schlag != CardIds.WeliNumber || WeliHasGueten;

    /// <summary>The number the Guter would have: one above the Schlag, the 7 above the Ass.</summary>
    public int GuterNumber => Schlag == CardIds.HighestNumber ? CardIds.LowestNumber : Schlag + 1;

    public bool IsGuter(int color, int number) => GuterCounts && LooksLikeGuter(color, number);

    /// <summary>The Guter's colour and number, whether or not the Guter counts under the Weli rule.</summary>
    public bool LooksLikeGuter(int color, int number) => color == Trumpf && number == GuterNumber;

    public bool IsRechter(int color, int number) => color == Trumpf && number == Schlag;

    public bool IsSchlag(int number) => number == Schlag;

    public bool IsTrumpf(int color) => color == Trumpf;

    public bool IsGuter(KnownCard c) => IsGuter(c.Color, c.Number);

    public bool IsRechter(KnownCard c) => IsRechter(c.Color, c.Number);
}
