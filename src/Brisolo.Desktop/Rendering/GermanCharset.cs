namespace Brisolo.Desktop.Rendering;

/// <summary>The characters German texts use: ASCII, Latin-1 (umlauts, ß) and the typographic marks of German print.</summary>
public static class GermanCharset
{
    private static readonly int[] Marks =
    [
        0x20AC, // €
        0x2013, 0x2014, // – —
        0x201E, 0x201C, 0x201D, 0x201A, 0x2018, 0x2019, // „ “ ” ‚ ‘ ’
        0x2039, 0x203A, // ‹ ›
        0x2026, 0x2022, 0x00B7, // … • (· is Latin-1, listed for clarity)
        0x1E9E, // ẞ
        0x2212, 0x2030, 0x2122, // − ‰ ™
        0x0152, 0x0153, 0x0160, 0x0161, 0x017D, 0x017E, 0x0178, // the remaining Windows-1252 letters
        0x2190, 0x2191, 0x2192, 0x2193, // arrows
    ];

    public static readonly int[] Codepoints =
        Enumerable.Range(0x20, 0x7F - 0x20).Concat(Enumerable.Range(0xA0, 0x100 - 0xA0)).Concat(Marks).Distinct().ToArray();
}
