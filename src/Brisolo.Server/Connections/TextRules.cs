using Brisolo.Protocol;

namespace Brisolo.Server.Connections;

/// <summary>
/// Checks of texts that come from clients, each answering null when the text is acceptable, and the bounds put on
/// free text that is passed on.
/// </summary>
internal static class TextRules
{
    /// <summary>A name: not blank, at most <paramref name="maxLength"/> characters, no control characters.</summary>
    public static OperationResult? Name(string? value, int maxLength, string what)
    {
        if (string.IsNullOrWhiteSpace(value))
            return Invalid($"{what} is empty.");
        return Bounded(value, maxLength, what);
    }

    /// <summary>
    /// A player's name, given in its <see cref="PlayerNames.Normal"/> form: the refusal says what is wrong with it in
    /// its error code, which the app words for the player.
    /// </summary>
    public static OperationResult? PlayerName(string normal, int maxLength, string what) =>
        PlayerNames.Problem(normal, maxLength) is { } problem ? PlayerNames.Refusal(problem, what, maxLength) : null;

    /// <summary>Any text of 1 to <paramref name="maxLength"/> characters without control characters.</summary>
    public static OperationResult? Bounded(string? value, int maxLength, string what)
    {
        if (string.IsNullOrEmpty(value))
            return Invalid($"{what} is empty.");
        if (value.Length > maxLength)
            return Invalid($"{what} is longer than {maxLength} characters.");
        return value.Any(char.IsControl) ? Invalid($"{what} contains control characters.") : null;
    }

    /// <summary>Free text such as a chat line: line breaks are fine, other control characters are not.</summary>
    public static OperationResult? Message(string? value, int maxLength, string what)
    {
        if (string.IsNullOrEmpty(value))
            return Invalid($"{what} is empty.");
        if (value.Length > maxLength)
            return Invalid($"{what} is longer than {maxLength} characters.");
        return value.Any(c => char.IsControl(c) && c != '\n') ? Invalid($"{what} contains control characters.") : null;
    }

    /// <summary>The text with its first <paramref name="maxBreaks"/> line breaks kept and each later one as a space.</summary>
    public static string WithLineBreaks(string text, int maxBreaks)
    {
        var chars = text.ToCharArray();
        var breaks = 0;
        for (var i = 0; i < chars.Length; i++)
        {
            if (chars[i] == '\n' && ++breaks > maxBreaks)
                chars[i] = ' ';
        }

        return breaks > maxBreaks ? new string(chars) : text;
    }

    public static OperationResult Invalid(string message) => OperationResult.Fail(ErrorCode.InvalidArgument, message);
}
