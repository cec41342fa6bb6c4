namespace Brisolo.Desktop.Hosting;

/// <summary>The user's own folders where a freedesktop desktop looks for programs and their defaults.</summary>
public sealed record DesktopFolders(string DataHome, string ConfigHome)
{
    public string Applications => Path.Combine(DataHome, "applications");
    public string MimeApps => Path.Combine(ConfigHome, "mimeapps.list");

    /// <summary>The XDG folders of the user running the program, with the usual ones where XDG names none.</summary>
    public static DesktopFolders OfUser()
    {
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        static string? Named(string variable) => Environment.GetEnvironmentVariable(variable) is { Length: > 0 } d ? d : null;
        return new DesktopFolders(Named("XDG_DATA_HOME") ?? Path.Combine(home, ".local", "share"), Named("XDG_CONFIG_HOME") ?? Path.Combine(home, ".config"));
    }
}

/// <summary>
/// Makes the desktop open brisolo:// invitation links with this program: a desktop entry for the scheme and the user's
/// default for it. A copy run from where it was built gets a hidden entry (<c>--register-links</c>); an installed copy
/// gets the menu entry with the app's icon, which opens the links too (<c>--desktop-entry</c>, run by the installer,
/// and <c>--remove-desktop-entry</c> by the uninstaller). Written only when asked, into the user's own folders.
/// </summary>
public static class LinkRegistration
{
    public const string Scheme = "brisolo";
    public const string LinkEntryName = "brisolo-link.desktop";
    public const string MenuEntryName = "brisolo.desktop";
    /// <summary>The icon's name in the user's icon theme (the installer puts it under hicolor).</summary>
    public const string IconName = "brisolo";

    private static string SchemeKey => $"x-scheme-handler/{Scheme}=";

    /// <summary>Writes the entry (the menu entry, or the hidden one for links only) and the default; the path of the
    /// entry, or an error text.</summary>
    public static (string? Entry, string? Error) Register(string command, bool menu, DesktopFolders folders)
    {
        if (!OperatingSystem.IsLinux()) return (null, "Links lassen sich nur unter Linux so eintragen.");
        if (command.Any(char.IsControl)) return (null, "Der Pfad des Programms lässt sich nicht in einen Desktop-Eintrag schreiben.");
        try
        {
            Directory.CreateDirectory(folders.Applications);
            string name = menu ? MenuEntryName : LinkEntryName;
            string entry = Path.Combine(folders.Applications, name);
            File.WriteAllText(entry, (menu ? MenuEntry(command) : LinkEntry(command)) + $"MimeType=x-scheme-handler/{Scheme};\n");
            // The menu entry opens the links itself; a hidden entry left from an earlier registration would be a second handler.
            if (menu) File.Delete(Path.Combine(folders.Applications, LinkEntryName));
            SetDefault(folders.MimeApps, name);
            return (entry, null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return (null, "Die Verknüpfung ließ sich nicht eintragen: " + e.Message);
        }
    }

    /// <summary>Takes both entries out and the scheme's default where it names one of them; null, or an error text.</summary>
    public static string? Unregister(DesktopFolders folders)
    {
        try
        {
            foreach (var name in new[] { MenuEntryName, LinkEntryName }) File.Delete(Path.Combine(folders.Applications, name));
            if (!File.Exists(folders.MimeApps)) return null;
            var lines = File.ReadAllLines(folders.MimeApps).ToList();
            if (lines.RemoveAll(l => l == SchemeKey + MenuEntryName || l == SchemeKey + LinkEntryName) > 0) File.WriteAllLines(folders.MimeApps, lines);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "Die Verknüpfung ließ sich nicht austragen: " + e.Message;
        }
    }

    private static string LinkEntry(string command) => $"""
        [Desktop Entry]
        Type=Application
        Name=Brisolo
        Comment=Watten – das Kartenspiel
        Exec={ExecArgument(command)} %u
        NoDisplay=true

        """;

    private static string MenuEntry(string command) => $"""
        [Desktop Entry]
        Type=Application
        Name=Brisolo
        GenericName=Kartenspiel
        Comment=Watten – das Kartenspiel
        Keywords=Watten;Karten;Kartenspiel;Brisolo;
        Exec={ExecArgument(command)} %u
        Icon={IconName}
        Terminal=false
        Categories=Game;CardGame;
        StartupWMClass=Brisolo

        """;

    /// <summary>Characters that make an argument of an Exec line need quotes.</summary>
    private const string Reserved = " \t\"'\\><~|&;$*?#()`";

    /// <summary>
    /// The program's path as one argument of an Exec line: as it is where it holds no reserved character (the simple
    /// openers, xdg-open without a desktop among them, take the first word as it stands and cannot take quotes); else
    /// quoted, with ", `, $ and \ given a backslash inside the quotes. Then every backslash is doubled as in any value,
    /// and % is written %%.
    /// </summary>
    public static string ExecArgument(string command)
    {
        var argument = new System.Text.StringBuilder();
        bool quote = command.Length == 0 || command.IndexOfAny(Reserved.ToCharArray()) >= 0;
        if (quote) argument.Append('"');
        foreach (char c in command)
        {
            if (quote && c is '"' or '`' or '$' or '\\') argument.Append('\\');
            argument.Append(c);
        }
        if (quote) argument.Append('"');
        return argument.ToString().Replace("\\", "\\\\").Replace("%", "%%");
    }

    /// <summary>Adds or replaces the scheme's line under [Default Applications], keeping every other line.</summary>
    private static void SetDefault(string mimeapps, string entryName)
    {
        var lines = File.Exists(mimeapps) ? File.ReadAllLines(mimeapps).ToList() : [];
        lines.RemoveAll(l => l.StartsWith(SchemeKey, StringComparison.Ordinal));
        int section = lines.FindIndex(l => l.Trim() == "[Default Applications]");
        if (section < 0)
        {
            lines.Add("[Default Applications]");
            section = lines.Count - 1;
        }
        lines.Insert(section + 1, SchemeKey + entryName);
        Directory.CreateDirectory(Path.GetDirectoryName(mimeapps)!);
        File.WriteAllLines(mimeapps, lines);
    }
}
