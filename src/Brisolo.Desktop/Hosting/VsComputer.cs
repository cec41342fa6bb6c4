using Brisolo.Game.Match.Offline;
using Brisolo.Platform.Engine;

namespace Brisolo.Desktop.Hosting;

/// <summary>A game against the computer straight from the command line, as the start dashboard's offline game does it.</summary>
public static class VsComputer
{
    /// <summary>In a window the bot taps slowly enough for a person to follow the table.</summary>
    public const float WindowThinkSeconds = 1.5f;

    /// <summary>Starts the game; with <paramref name="autoPlay"/>, the moments of the table are reported by what it returns.</summary>
    public static TableMoments? Start(Device device, int seats, bool autoPlay)
    {
        var settings = OfflineRoomSettings.FromPreferences(device.Preferences) with { NumberPlayers = seats };
        OfflineMatchStarter.Create(device, settings);
        if (!autoPlay) return null;
        AutoPlayer.Create(device).thinkSeconds = WindowThinkSeconds;
        return TableMoments.Create(device);
    }
}
