using System.Text.RegularExpressions;

namespace Brisolo.Game.Accounts;

/// <summary>The text checks of every form; each answers true when the text passes.</summary>
public static partial class Validations
{
    /// <summary>Longer addresses are no addresses (and a bound keeps the check quick whatever is pasted).</summary>
    public const int MaxEmailLength = 254;

    public static bool stringNotEmpty(string? text) => !string.IsNullOrWhiteSpace(text);

    /// <summary>ASCII letters and digits only; the empty text passes.</summary>
    public static bool stringHasSpecialChars(string? text) => !NotLetterOrDigit().IsMatch(text ?? "");

    /// <summary>Letters a–z, German umlauts, digits and spaces only; the empty text passes.</summary>
    public static bool stringHasSpecialChars2(string? text) => !NameRefused().IsMatch(text ?? "");

    /// <summary>No space character (other white space is not looked at).</summary>
    public static bool stringHasWhitespace(string? text) => !(text ?? "").Contains(' ');

    /// <summary>
    /// A plausible e-mail address: dotted word groups (with "+" and "-") before the "@", then four numbers or a domain
    /// whose labels start with a letter and whose last label has two letters or more. The pattern runs without
    /// backtracking, so no input can make it slow.
    /// </summary>
    public static bool stringIsEmail(string? email) => email is { Length: <= MaxEmailLength } && Email().IsMatch(email);

    [GeneratedRegex("[^a-zA-Z0-9]")]
    private static partial Regex NotLetterOrDigit();

    [GeneratedRegex("[^a-zA-Z0-9ÜüÄäÖö ]")]
    private static partial Regex NameRefused();

    [GeneratedRegex(@"^(([\w+-]+\.)*[\w+-]+)@((([0-1]?[0-9]{1,2}|25[0-5]|2[0-4][0-9])\.([0-1]?[0-9]{1,2}|25[0-5]|2[0-4][0-9])\.([0-1]?[0-9]{1,2}|25[0-5]|2[0-4][0-9])\.([0-1]?[0-9]{1,2}|25[0-5]|2[0-4][0-9]))|([a-zA-Z][\w-]*\.)+[a-zA-Z]{2,})$",
        RegexOptions.NonBacktracking)]
    private static partial Regex Email();
}
