using System.Text.RegularExpressions;

namespace Brisolo.Game.Lobby;

/// <summary>The text checks of the forms.</summary>
public static partial class Validations
{
    public static bool stringNotEmpty(string? text) => !string.IsNullOrWhiteSpace(text);

    /// <summary>Letters a–z, German umlauts, digits and spaces only; the empty text passes.</summary>
    public static bool stringHasSpecialChars2(string? text) => !NameRefused().IsMatch(text ?? "");

    /// <summary>Letters a–z and digits only; the empty text passes. Room passwords follow it.</summary>
    public static bool stringHasSpecialChars(string? text) => !PasswordRefused().IsMatch(text ?? "");

    [GeneratedRegex("[^a-zA-Z0-9ÜüÄäÖö ]")]
    private static partial Regex NameRefused();

    [GeneratedRegex("[^a-zA-Z0-9]")]
    private static partial Regex PasswordRefused();
}
