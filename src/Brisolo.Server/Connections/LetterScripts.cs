namespace Brisolo.Server.Connections;

/// <summary>The writing systems a name's letters are told apart by.</summary>
internal enum LetterScript
{
    /// <summary>Letters of a script the table below does not name; they count as one script of their own.</summary>
    Other,
    Latin, Greek, Cyrillic, Armenian, Hebrew, Arabic, Syriac, Thaana, Nko,
    Devanagari, Bengali, Gurmukhi, Gujarati, Oriya, Tamil, Telugu, Kannada, Malayalam, Sinhala,
    Thai, Lao, Tibetan, Myanmar, Georgian, Hangul, Ethiopic, Cherokee, CanadianSyllabics, Khmer, Mongolian,
    Hiragana, Katakana, Bopomofo, Han,
}

/// <summary>
/// Which script a letter belongs to, by the Unicode blocks of the scripts in use, and which scripts may share a name:
/// one, or Latin with the scripts that Chinese, Japanese and Korean write together (as Unicode's "highly restrictive"
/// level has it). Letters that imitate Latin ones come from other scripts (Cyrillic "а", Greek "ο", Cherokee "Ꭺ",
/// Lisu "ꓮ"), so a Latin name with one of them is refused.
/// </summary>
internal static class LetterScripts
{
    private static readonly HashSet<LetterScript>[] MayWriteTogether =
    [
        [LetterScript.Latin, LetterScript.Han, LetterScript.Hiragana, LetterScript.Katakana],
        [LetterScript.Latin, LetterScript.Han, LetterScript.Bopomofo],
        [LetterScript.Latin, LetterScript.Han, LetterScript.Hangul],
    ];

    /// <summary>First and last code point of each block, in ascending order.</summary>
    private static readonly (int First, int Last, LetterScript Script)[] Blocks =
    [
        (0x0041, 0x007A, LetterScript.Latin),
        (0x00AA, 0x00AA, LetterScript.Latin),
        (0x00BA, 0x00BA, LetterScript.Latin),
        (0x00C0, 0x02AF, LetterScript.Latin),
        (0x0370, 0x03FF, LetterScript.Greek),
        (0x0400, 0x052F, LetterScript.Cyrillic),
        (0x0530, 0x058F, LetterScript.Armenian),
        (0x0590, 0x05FF, LetterScript.Hebrew),
        (0x0600, 0x06FF, LetterScript.Arabic),
        (0x0700, 0x074F, LetterScript.Syriac),
        (0x0750, 0x077F, LetterScript.Arabic),
        (0x0780, 0x07BF, LetterScript.Thaana),
        (0x07C0, 0x07FF, LetterScript.Nko),
        (0x0870, 0x08FF, LetterScript.Arabic),
        (0x0900, 0x097F, LetterScript.Devanagari),
        (0x0980, 0x09FF, LetterScript.Bengali),
        (0x0A00, 0x0A7F, LetterScript.Gurmukhi),
        (0x0A80, 0x0AFF, LetterScript.Gujarati),
        (0x0B00, 0x0B7F, LetterScript.Oriya),
        (0x0B80, 0x0BFF, LetterScript.Tamil),
        (0x0C00, 0x0C7F, LetterScript.Telugu),
        (0x0C80, 0x0CFF, LetterScript.Kannada),
        (0x0D00, 0x0D7F, LetterScript.Malayalam),
        (0x0D80, 0x0DFF, LetterScript.Sinhala),
        (0x0E00, 0x0E7F, LetterScript.Thai),
        (0x0E80, 0x0EFF, LetterScript.Lao),
        (0x0F00, 0x0FFF, LetterScript.Tibetan),
        (0x1000, 0x109F, LetterScript.Myanmar),
        (0x10A0, 0x10FF, LetterScript.Georgian),
        (0x1100, 0x11FF, LetterScript.Hangul),
        (0x1200, 0x139F, LetterScript.Ethiopic),
        (0x13A0, 0x13FF, LetterScript.Cherokee),
        (0x1400, 0x167F, LetterScript.CanadianSyllabics),
        (0x1780, 0x17FF, LetterScript.Khmer),
        (0x1800, 0x18AF, LetterScript.Mongolian),
        (0x18B0, 0x18FF, LetterScript.CanadianSyllabics),
        (0x19E0, 0x19FF, LetterScript.Khmer),
        (0x1C80, 0x1C8F, LetterScript.Cyrillic),
        (0x1C90, 0x1CBF, LetterScript.Georgian),
        (0x1D00, 0x1DBF, LetterScript.Latin),
        (0x1E00, 0x1EFF, LetterScript.Latin),
        (0x1F00, 0x1FFF, LetterScript.Greek),
        (0x2071, 0x2071, LetterScript.Latin),
        (0x207F, 0x207F, LetterScript.Latin),
        (0x2090, 0x209C, LetterScript.Latin),
        (0x2C60, 0x2C7F, LetterScript.Latin),
        (0x2D00, 0x2D2F, LetterScript.Georgian),
        (0x2D80, 0x2DDF, LetterScript.Ethiopic),
        (0x2DE0, 0x2DFF, LetterScript.Cyrillic),
        (0x2E80, 0x2FDF, LetterScript.Han),
        (0x3005, 0x3007, LetterScript.Han),
        (0x3021, 0x3029, LetterScript.Han),
        (0x3038, 0x303B, LetterScript.Han),
        (0x3040, 0x309F, LetterScript.Hiragana),
        (0x30A0, 0x30FF, LetterScript.Katakana),
        (0x3100, 0x312F, LetterScript.Bopomofo),
        (0x3130, 0x318F, LetterScript.Hangul),
        (0x31A0, 0x31BF, LetterScript.Bopomofo),
        (0x31F0, 0x31FF, LetterScript.Katakana),
        (0x3400, 0x4DBF, LetterScript.Han),
        (0x4E00, 0x9FFF, LetterScript.Han),
        (0xA640, 0xA69F, LetterScript.Cyrillic),
        (0xA720, 0xA7FF, LetterScript.Latin),
        (0xA8E0, 0xA8FF, LetterScript.Devanagari),
        (0xA960, 0xA97F, LetterScript.Hangul),
        (0xA9E0, 0xA9FF, LetterScript.Myanmar),
        (0xAA60, 0xAA7F, LetterScript.Myanmar),
        (0xAB00, 0xAB2F, LetterScript.Ethiopic),
        (0xAB30, 0xAB6F, LetterScript.Latin),
        (0xAB70, 0xABBF, LetterScript.Cherokee),
        (0xAC00, 0xD7FF, LetterScript.Hangul),
        (0xF900, 0xFAFF, LetterScript.Han),
        (0xFB00, 0xFB06, LetterScript.Latin),
        (0xFB13, 0xFB17, LetterScript.Armenian),
        (0xFB1D, 0xFB4F, LetterScript.Hebrew),
        (0xFB50, 0xFDFF, LetterScript.Arabic),
        (0xFE70, 0xFEFF, LetterScript.Arabic),
        (0x20000, 0x323AF, LetterScript.Han),
    ];

    public static LetterScript Of(int codePoint)
    {
        var (low, high) = (0, Blocks.Length - 1);
        while (low <= high)
        {
            var middle = (low + high) / 2;
            var (first, last, script) = Blocks[middle];
            if (codePoint < first)
                high = middle - 1;
            else if (codePoint > last)
                low = middle + 1;
            else
                return script;
        }

        return LetterScript.Other;
    }

    /// <summary>Whether letters of all these scripts may stand in one name.</summary>
    public static bool MayMeet(IReadOnlySet<LetterScript> scripts) =>
        scripts.Count <= 1 || Array.Exists(MayWriteTogether, allowed => scripts.IsSubsetOf(allowed));
}
