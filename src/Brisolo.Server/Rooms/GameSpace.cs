using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;

namespace Brisolo.Server.Rooms;

/// <summary>The rooms and the lobby of one game version; clients of other versions never meet these.</summary>
internal sealed class GameSpace(string gameVersion, RoomServices services)
{
    private readonly ConcurrentDictionary<string, Room> _rooms = new(StringComparer.Ordinal);

    public string GameVersion { get; } = gameVersion;

    public Lobby Lobby { get; } = new(services.Limits);

    public RoomServices Services { get; } = services;

    public ServerLimits Limits => Services.Limits;

    /// <summary>Connected clients of this version; the space is dropped with the last. Guarded by the store.</summary>
    internal int Clients { get; set; }

    public bool TryGetRoom(string name, [MaybeNullWhen(false)] out Room room) => _rooms.TryGetValue(name, out room);

    public bool TryAdd(Room room)
    {
        if (!_rooms.TryAdd(room.Name, room))
            return false;
        Lobby.CountRooms(+1);
        Services.Metrics.RoomOpened();
        return true;
    }

    public void Remove(Room room)
    {
        if (_rooms.TryRemove(new KeyValuePair<string, Room>(room.Name, room)))
        {
            Lobby.CountRooms(-1);
            Services.Metrics.RoomEnded();
        }
    }
}
