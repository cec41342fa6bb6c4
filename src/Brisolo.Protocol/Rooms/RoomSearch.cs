namespace Brisolo.Protocol.Rooms;

/// <summary>How the lobby's search by name matches a room, alike in the app's list and on the server.</summary>
public static class RoomSearch
{
    /// <summary>The room's name contains the search text, ignoring letter case and blanks around the text.</summary>
    public static bool Matches(string roomName, string text) => roomName.Contains(text.Trim(), StringComparison.OrdinalIgnoreCase);
}
