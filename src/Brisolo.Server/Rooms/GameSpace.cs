using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;

namespace Brisolo.Server.Rooms;

/// <summary>The rooms and the lobby of one game version; clients of other versions never meet these.</summary>
internal sealed class GameSpace(ServerLimits limits, ChatTickets chatTickets)
{
    private readonly ConcurrentDictionary<string, Room> _rooms = new(StringComparer.Ordinal);

    public Lobby Lobby { get; } = new();

    public ServerLimits Limits { get; } = limits;

    public ChatTickets ChatTickets { get; } = chatTickets;

    public bool TryGetRoom(string name, [MaybeNullWhen(false)] out Room room) => _rooms.TryGetValue(name, out room);

    public bool TryAdd(Room room)
    {
        if (!_rooms.TryAdd(room.Name, room))
            return false;
        Lobby.CountRooms(+1);
        return true;
    }

    public void Remove(Room room)
    {
        if (_rooms.TryRemove(new KeyValuePair<string, Room>(room.Name, room)))
            Lobby.CountRooms(-1);
    }
}
