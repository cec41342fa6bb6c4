using Brisolo.Game.Lobby;
using Brisolo.Platform.UI;

namespace Brisolo.Game.Shell;

/// <summary>The colophon's two columns: the game and who made it, and the libraries it is built on with their licences.</summary>
public static class ColophonText
{
    private const string Accent = "<color=#FFB100>";

    /// <summary>The libraries in the program, the embedded server's included, with their licences.</summary>
    public static readonly IReadOnlyList<(string Library, string Licence)> Libraries =
    [
        ("Raylib-cs und raylib", "zlib-Lizenz"),
        (".NET", "MIT-Lizenz"),
        ("ASP.NET Core und SignalR", "MIT-Lizenz"),
        ("MessagePack für C#", "MIT-Lizenz"),
        ("Microsoft.Data.Sqlite", "MIT-Lizenz"),
        ("SQLitePCLRaw", "Apache-Lizenz 2.0"),
        ("SQLite", "gemeinfrei"),
        ("MailKit und MimeKit", "MIT-Lizenz"),
        ("BouncyCastle", "MIT-Lizenz"),
    ];

    /// <summary>The game, its version, who made it, the pictures and the font; the web site's address is named so it can
    /// also be typed in by hand.</summary>
    public static string About(string website)
    {
        var lines = new List<string>
        {
            "<b>Brisolo</b> – Watten, das Kartenspiel",
            Accent + "Version:</color> " + NetConnect.GameVersion,
            Accent + "Entwicklung:</color> Das Brisolo-Team",
            "Alle Bilder – Karten, Farbzeichen, Avatare und Emojis – sind unsere eigenen.",
            Accent + "Schrift:</color> vom System (z. B. DejaVu Sans)",
        };
        if (website.Length > 0) lines.Add(Accent + "Webseite:</color> " + RichText.Escape(website));
        return string.Join("\n", lines);
    }

    public static readonly string Credits =
        "<b>Mit Dank an diese Bibliotheken:</b>\n" + string.Join("\n", Libraries.Select(l => "• " + l.Library + " – <i>" + l.Licence + "</i>"));
}
