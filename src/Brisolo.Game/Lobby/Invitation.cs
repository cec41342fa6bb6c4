namespace Brisolo.Game.Lobby;

/// <summary>The texts and the link of the invitations, and reading a link that comes back.</summary>
public static class Invitation
{
    public const string InvitationPageKey = "InvitationPageUrl", DownloadPageKey = "DownloadPageUrl", WebsiteKey = "WebsiteUrl";
    public const string GeneralSubject = "Einladung: Online Brisolo App";
    public const string RoomSubject = "Einladung: Brisolo App";
    /// <summary>Links come from anyone; longer ones are not read at all.</summary>
    public const int MaxLinkLength = 2048;

    public static string GeneralText(string nickname, string downloadPage, string website) =>
        "Hey,\nich möchte dich einladen Watten zu spielen."
        + (nickname.Length > 0 ? "👑⚔️\nMein Spielername ist \"" + nickname + "\"." : "")
        + "\n\nHier kannst du die Online Brisolo App kostenlos herunterladen: ⬇️ \n" + downloadPage
        + "\n\nMehr Infos: ⬇️\n " + website;

    public static string RoomText(string nickname, string roomName, string? password, string link) =>
        "Hey,\nich habe gerade ein Spiel erstellt und möchte dich beim Watten herausfordern! ⚔️\n\nMein Spielername: " + nickname
        + "\nSpiel: " + roomName
        + (password != null ? "\nPasswort: " + password : "")
        + "\n\nEinladung annehmen: " + link;

    public static string Link(string invitationPage, string roomName, string? password) =>
        invitationPage + "?room=" + Uri.EscapeDataString(roomName) + "&pass=" + Uri.EscapeDataString(password ?? "");

    private static readonly string[] LinkSchemes = ["http", "https", "brisolo"];

    /// <summary>The room and password a link names; null for anything that is not a web or brisolo:// link with a room.</summary>
    public static (string Room, string? Password)? Read(string link)
    {
        if (link.Length > MaxLinkLength || !Uri.TryCreate(link, UriKind.Absolute, out var uri) || !LinkSchemes.Contains(uri.Scheme)) return null;
        string? room = null, pass = null;
        foreach (var pair in uri.Query.TrimStart('?').Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            int eq = pair.IndexOf('=');
            string key = eq < 0 ? pair : pair[..eq];
            string value = eq < 0 ? "" : Decode(pair[(eq + 1)..]);
            if (key == "room") room ??= value;
            else if (key == "pass") pass ??= value;
        }
        return string.IsNullOrEmpty(room) ? null : (room, string.IsNullOrEmpty(pass) ? null : pass);
    }

    /// <summary>The link as the usage record may keep it: without its password.</summary>
    public static string WithoutPassword(string link)
    {
        int at = link.IndexOf("&pass=", StringComparison.Ordinal);
        if (at < 0) at = link.IndexOf("?pass=", StringComparison.Ordinal);
        if (at < 0) return link;
        int end = link.IndexOf('&', at + 1);
        return link[..(at + 6)] + (end < 0 ? "" : link[end..]);
    }

    private static string Decode(string value)
    {
        try { return Uri.UnescapeDataString(value.Replace('+', ' ')); }
        catch (UriFormatException) { return value; }
    }
}
