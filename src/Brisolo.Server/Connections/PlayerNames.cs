using System.Globalization;
using System.Text;
using Brisolo.Protocol;

namespace Brisolo.Server.Connections;

/// <summary>
/// The form a player's name is shown and compared in, and what makes a name unusable. A name must not pass for
/// another: compatibility forms are folded to the plain letters they look like (fullwidth "Ｆｒｉｄａ", a no-break
/// space), blanks around a name go and blanks inside it count once; a name with characters nobody sees (control and
/// format characters, zero-width and direction marks, fillers) or with letters of more than one script is refused.
/// </summary>
internal static class PlayerNames
{
    /// <summary>
    /// The name folded (Unicode NFKC), without blanks around it and with each run of blanks inside it as one space.
    /// A text that is not valid UTF-16 stays as it is, for <see cref="Problem"/> to refuse.
    /// </summary>
    public static string Normal(string? name)
    {
        if (string.IsNullOrEmpty(name) || HasLoneSurrogate(name))
            return name ?? "";
        var folded = name.Normalize(NormalizationForm.FormKC);
        var normal = new StringBuilder(folded.Length);
        var blank = false;
        foreach (var c in folded)
        {
            if (char.IsWhiteSpace(c))
            {
                blank = normal.Length > 0;
                continue;
            }

            if (blank)
                normal.Append(' ');
            blank = false;
            normal.Append(c);
        }

        return normal.ToString();
    }

    /// <summary>Why a name in its <see cref="Normal"/> form cannot be used, or null when it can.</summary>
    public static ErrorCode? Problem(string normal, int maxLength)
    {
        if (normal.Length == 0)
            return ErrorCode.NameBlank;
        if (normal.Length > maxLength)
            return ErrorCode.NameTooLong;
        if (HasLoneSurrogate(normal))
            return ErrorCode.NameHiddenCharacters;
        var scripts = new HashSet<LetterScript>();
        foreach (var rune in normal.EnumerateRunes())
        {
            if (IsHidden(rune))
                return ErrorCode.NameHiddenCharacters;
            if (Rune.IsLetter(rune))
                scripts.Add(LetterScripts.Of(rune.Value));
        }

        return LetterScripts.MayMeet(scripts) ? null : ErrorCode.NameMixedScripts;
    }

    /// <summary>The refusal of a name that has a <see cref="Problem"/>, worded for the log.</summary>
    public static OperationResult Refusal(ErrorCode problem, string what, int maxLength) => OperationResult.Fail(problem, problem switch
    {
        ErrorCode.NameBlank => $"{what} is empty.",
        ErrorCode.NameTooLong => $"{what} is longer than {maxLength} characters.",
        ErrorCode.NameHiddenCharacters => $"{what} contains control, format or invisible characters.",
        _ => $"{what} mixes letters of several scripts.",
    });

    /// <summary>
    /// Characters that show as nothing or change how the others show: control, format (zero-width, direction and
    /// joiner marks), private and unassigned ones, and the default-ignorable marks and fillers of other categories.
    /// </summary>
    private static bool IsHidden(Rune rune) =>
        Rune.GetUnicodeCategory(rune) is UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.PrivateUse
            or UnicodeCategory.OtherNotAssigned or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator
        || rune.Value is 0x034F // combining grapheme joiner
            or 0x115F or 0x1160 or 0x3164 or 0xFFA0 // Hangul fillers
            or 0x17B4 or 0x17B5 // Khmer inherent vowels
            or >= 0x180B and <= 0x180F // Mongolian variation selectors
            or 0x2800 // braille blank
            or >= 0xFE00 and <= 0xFE0F or >= 0xE0100 and <= 0xE01EF; // variation selectors

    private static bool HasLoneSurrogate(string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                i++;
            else if (char.IsSurrogate(text[i]))
                return true;
        }

        return false;
    }
}
