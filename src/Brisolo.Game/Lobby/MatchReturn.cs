using Brisolo.Platform.Engine;
using Brisolo.Platform.Net;

namespace Brisolo.Game.Lobby;

/// <summary>
/// The way back into the match this device last sat at, kept with the device's secrets (the ticket proves the seat is
/// this device's, and the room may have a password) so that it outlives a closed app. Whether the match still runs and
/// keeps the place, only the server knows; a place it no longer keeps is forgotten.
/// </summary>
public static class MatchReturn
{
    private const string RoomKey = "RETURN_ROOM", PasswordKey = "RETURN_ROOM_PASS", TicketKey = "RETURN_TICKET";

    /// <summary>At the table of an online match: the ticket of this membership replaces any earlier one.</summary>
    public static void Keep(Device device, RoomReturn place)
    {
        var store = device.Credentials;
        store.SetString(RoomKey, place.RoomName);
        store.SetString(TicketKey, place.Ticket);
        if (place.Password != null) store.SetString(PasswordKey, place.Password);
        else store.DeleteKey(PasswordKey);
    }

    public static RoomReturn? Kept(Device device)
    {
        var store = device.Credentials;
        string room = store.GetString(RoomKey), ticket = store.GetString(TicketKey);
        if (room.Length == 0 || ticket.Length == 0) return null;
        return new RoomReturn(room, store.HasKey(PasswordKey) ? store.GetString(PasswordKey) : null, ticket);
    }

    public static void Forget(Device device)
    {
        foreach (var key in new[] { RoomKey, PasswordKey, TicketKey }) device.Credentials.DeleteKey(key);
    }
}
