namespace Brisolo.Desktop.Hosting;

/// <summary>
/// Makes the desktop open brisolo:// invitation links with this program (freedesktop: a .desktop entry for the scheme
/// and the user's default for it). Written only when the player asks for it, into the user's own folders.
/// </summary>
public static class LinkRegistration
{
    public const string Scheme = "brisolo";
    public const string EntryName = "brisolo-link.desktop";

    /// <summary>Writes the entry and the default; the path of the entry, or an error text.</summary>
    public static (string? Entry, string? Error) Register(string command)
    {
        if (!OperatingSystem.IsLinux()) return (null, "Links lassen sich nur unter Linux so eintragen.");
        try
        {
            string applications = Path.Combine(DataHome(), "applications");
            Directory.CreateDirectory(applications);
            string entry = Path.Combine(applications, EntryName);
            File.WriteAllText(entry, $"""
                [Desktop Entry]
                Type=Application
                Name=Brisolo
                Comment=Watten – das Kartenspiel
                Exec="{command}" %u
                NoDisplay=true
                MimeType=x-scheme-handler/{Scheme};

                """);
            SetDefault(Path.Combine(ConfigHome(), "mimeapps.list"));
            return (entry, null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return (null, "Die Verknüpfung ließ sich nicht eintragen: " + e.Message);
        }
    }

    /// <summary>Adds or replaces the scheme's line under [Default Applications], keeping every other line.</summary>
    private static void SetDefault(string mimeapps)
    {
        var lines = File.Exists(mimeapps) ? File.ReadAllLines(mimeapps).ToList() : [];
        string key = $"x-scheme-handler/{Scheme}=";
        lines.RemoveAll(l => l.StartsWith(key, StringComparison.Ordinal));
        int section = lines.FindIndex(l => l.Trim() == "[Default Applications]");
        if (section < 0)
        {
            lines.Add("[Default Applications]");
            section = lines.Count - 1;
        }
        lines.Insert(section + 1, key + EntryName);
        Directory.CreateDirectory(Path.GetDirectoryName(mimeapps)!);
        File.WriteAllLines(mimeapps, lines);
    }

    private static string DataHome() => Environment.GetEnvironmentVariable("XDG_DATA_HOME") is { Length: > 0 } d ? d
        : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");

    private static string ConfigHome() => Environment.GetEnvironmentVariable("XDG_CONFIG_HOME") is { Length: > 0 } c ? c
        : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config");
}
