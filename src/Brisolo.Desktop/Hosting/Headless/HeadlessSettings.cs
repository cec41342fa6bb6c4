using Brisolo.Game.Match;
using Brisolo.Game.Match.Offline;
using Brisolo.Platform.Services;
using Brisolo.Platform.Storage;

namespace Brisolo.Desktop.Hosting.Headless;

/// <summary>The settings whole matches without a window are played with: the create form's last choices as it stores
/// them in the data folder's preferences (<c>--data</c>, else the user's config folder), the eight room settings and
/// the computer level, the seats from <c>--vs-computer</c>.</summary>
public static class HeadlessSettings
{
    /// <summary>The settings and the computer level ("Normal", "Stark" or "Meister"), or null (with the reason in
    /// <paramref name="error"/>) when the preferences cannot be read.</summary>
    public static (MatchSettings Settings, string Level)? Read(LaunchOptions options, out string? error)
    {
        string path = PreferenceStore.PathIn(options.DataFolder ?? DesktopApp.DefaultDataFolder());
        using var log = new Logger("settings", null, toConsole: false);
        var preferences = new PreferenceStore(path, log);
        // An unreadable file would leave the form's defaults, which are not the settings asked for.
        error = log.ErrorCount > 0 ? $"Die Einstellungen in \"{path}\" sind nicht lesbar." : null;
        if (error != null) return null;
        return (OfflineRoomSettings.FromPreferences(preferences) with { NumberPlayers = options.VsComputer ?? 4 },
            OfflineRoomSettings.ComputerLevel(preferences));
    }
}
