using Brisolo.Protocol;

namespace Brisolo.Server.Connections;

/// <summary>Checks of texts that come from clients. Each answers null when the text is acceptable.</summary>
internal static class TextRules
{
    /// <summary>A name: not blank, at most <paramref name="maxLength"/> characters, no control characters.</summary>
    public static OperationResult? Name(string? value, int maxLength, string what)
    {
        if (string.IsNullOrWhiteSpace(value))
            return Invalid($"{what} is empty.");
        return Bounded(value, maxLength, what);
    }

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

    public static OperationResult Invalid(string message) => OperationResult.Fail(ErrorCode.InvalidArgument, message);
}
