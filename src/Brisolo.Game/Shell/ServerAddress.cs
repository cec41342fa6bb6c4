namespace Brisolo.Game.Shell;

/// <summary>What a typed room server address must look like: empty for the app's own server, else an absolute http
/// or https address of a host, without sign-in details, query or fragment.</summary>
public static class ServerAddress
{
    public const int MaxLength = 300;

    /// <summary>The address as it is kept (trimmed, without a trailing slash), or null when the text is none.</summary>
    public static string? Normalize(string text)
    {
        var trimmed = text.Trim();
        if (trimmed.Length == 0) return "";
        if (trimmed.Length > MaxLength || !Uri.TryCreate(trimmed, UriKind.Absolute, out var uri)) return null;
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) return null;
        if (uri.Host.Length == 0 || uri.UserInfo.Length > 0 || uri.Query.Length > 0 || uri.Fragment.Length > 0) return null;
        return trimmed.TrimEnd('/');
    }
}
