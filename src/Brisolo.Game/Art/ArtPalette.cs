using Brisolo.Platform.UI;

namespace Brisolo.Game.Art;

/// <summary>The colours of the card art, so faces, figures and symbols agree.</summary>
internal static class ArtPalette
{
    public static readonly Rgba CardFace = Hex("#FBF6E9");
    public static readonly Rgba CardEdge = Hex("#2B2622");
    public static readonly Rgba WeliFace = Hex("#F8E3A0");
    public static readonly Rgba WeliFrame = Hex("#B3262E");
    public static readonly Rgba Gold = Hex("#E9B23C");
    public static readonly Rgba GoldDark = Hex("#8A5A10");
    public static readonly Rgba Skin = Hex("#F3CBA5");
    public static readonly Rgba Ink = Hex("#2B2622");
    public static readonly Rgba Linen = Hex("#FFFDF7");
    public static readonly Rgba BackRed = Hex("#7C1322");
    public static readonly Rgba BackLattice = Hex("#A8394A");
    public static readonly Rgba BackDeep = Hex("#560B17");
    public static readonly Rgba Forbidden = Hex("#C62833");
    public static readonly Rgba Muted = Hex("#6E6660");

    /// <summary>The colour of the corner index of each suit: the suit's own colour, dark enough to read on the cream face.</summary>
    public static Rgba IndexInk(int color) => color switch
    {
        0 => Hex("#C0182A"),
        1 => Hex("#1E7A2E"),
        2 => Hex("#C26A00"),
        _ => Hex("#5A3210"),
    };

    /// <summary>
    /// The pale ground behind a suit's big symbol (figure panels, the Ass): pink, green, yellow and tan, each far from
    /// the others, so the suit shows even before the symbol is made out. Herz must stay pink: a warmer tint reads as Schell.
    /// </summary>
    public static Rgba SuitTint(int color) => color switch
    {
        0 => Hex("#F8D5D8"),
        1 => Hex("#D6ECCF"),
        2 => Hex("#FCE9A0"),
        _ => Hex("#E3CFBA"),
    };

    /// <summary>The colour a fraction <paramref name="t"/> of the way from <paramref name="a"/> to <paramref name="b"/>.</summary>
    public static Rgba Mix(Rgba a, Rgba b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    public static Rgba Hex(string hex) => Rgba.FromHex(hex) ?? throw new ArgumentException($"not a colour: {hex}", nameof(hex));
}
