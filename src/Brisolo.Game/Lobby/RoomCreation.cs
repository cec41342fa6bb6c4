using Brisolo.Game.Match;
using Brisolo.Game.Match.Offline;
using Brisolo.Platform.Net;

namespace Brisolo.Game.Lobby;

/// <summary>What every room of the app is created with, from the form or from the command line.</summary>
public static class RoomCreation
{
    /// <summary>The room options for these properties. A game against the computer is never listed in anyone's lobby;
    /// the password stays with the server, which checks it at join, and is never a listed property.</summary>
    public static RoomOptions Options(IReadOnlyDictionary<string, object> properties, int maxPlayers, bool offline, string? password = null)
    {
        var withMode = new Dictionary<string, object>(properties) { [MatchSettings.IsOfflineModeKey] = offline };
        return new RoomOptions
        {
            MaxPlayers = maxPlayers,
            IsVisible = !offline,
            Password = password,
            CustomRoomProperties = withMode,
            CustomRoomPropertiesForLobby = OfflineRoomSettings.LobbyKeys,
        };
    }

    public const string OfflineTitle = "Gegen den Computer";

    /// <summary>What screens call a room: its name as typed, or for a game against the computer what it is, not the
    /// device's hash it is named by.</summary>
    public static string DisplayName(string roomName, IReadOnlyDictionary<string, object> properties) =>
        IsOffline(properties) ? OfflineTitle : Brisolo.Platform.UI.RichText.Escape(roomName);

    /// <summary>True for a room created for a game against the computer.</summary>
    public static bool IsOffline(IReadOnlyDictionary<string, object> properties) =>
        properties.TryGetValue(MatchSettings.IsOfflineModeKey, out var v) && v is true;
}
